using Engine;
using TarvishFramework.AppManifest;
using TarvishFramework.AssetBundles;
using TarvishFramework.Persistence.Files;
using TarvishFramework.Settings;

namespace TarvishFramework;

/// <summary>
/// What the first boot step reads from storage - the runtime manifest and the stored content
/// lists - read and parsed on a worker from the entry point on, while the window opens. The step
/// still reads the files (small, and cheap once the worker has been through the same code) and
/// takes a part only when the text is exactly what the worker parsed and everything in that part
/// was read cleanly. A missing, damaged or since-changed file so takes the usual path, with its
/// logs and its rewrite of the default. Nothing here logs, writes or calls into the game.
/// </summary>
internal sealed class BootReadAhead
{
    /// <summary>The runtime manifest's one stored field; <see cref="Absent"/> when the file does not name it.</summary>
    internal sealed class StoredManifest
    {
        // Its own instance: an empty array read from a file may be the shared empty array.
        internal static readonly AssetBundleListInfo[] Absent = new AssetBundleListInfo[0];
        public AssetBundleListInfo[]? resourceInfos = Absent;
    }

    string? manifestText;
    StoredManifest? manifest;
    List<Tarvish.StoredListFile>? listFiles;
    bool[]? listRulesOk;

    internal static Task<BootReadAhead> Begin(FilePersistence files) => Task.Run(() => Read(files));

    internal static BootReadAhead Read(FilePersistence files)
    {
        var r = new BootReadAhead();
        try
        {
            var text = files.Load(AppSettings.APP_STORED_RUNTIME_MANIFEST_DOMAIN, AppSettings.APP_STORED_RUNTIME_MANIFEST_FILENAME);
            if (text.Length > 0 && Json.FromJson<StoredManifest>(text) is { } m) (r.manifestText, r.manifest) = (text, m);
        }
        catch (Exception)
        {
            // Only a head start: the step reads the file itself and reports its trouble.
        }
        try
        {
            bool clean = true;
            var read = Tarvish.ReadStoredListFiles(files, _ => clean = false);
            if (clean)
            {
                r.listRulesOk = read.Select(f => f.list != null && AssetBundleListRules.Check(f.list, f.list.identity, out _)).ToArray();
                r.listFiles = read;
            }
        }
        catch (Exception)
        {
        }
        return r;
    }

    /// <summary>
    /// The manifest as reading <paramref name="text"/> gives it, when that is the text read ahead;
    /// else null. Made now, so its constructor sees the game as a read now would.
    /// </summary>
    internal RuntimeManifestObject? ManifestOf(string text)
    {
        var m = manifest;
        if (m == null || !string.Equals(text, manifestText, StringComparison.Ordinal)) return null;
        manifest = null;
        var record = new RuntimeManifestObject();
        if (!ReferenceEquals(m.resourceInfos, StoredManifest.Absent)) record.resourceInfos = m.resourceInfos;
        return record;
    }

    /// <summary>
    /// The stored lists with whether each passes the list rules, when the list folder holds the
    /// same files, in the same order, with the same text as read ahead; else null.
    /// </summary>
    internal (AssetBundleList[] lists, bool[] rulesOk)? TakeLists(FilePersistence files)
    {
        var read = listFiles;
        var ok = listRulesOk;
        listFiles = null;
        listRulesOk = null;
        if (read == null || ok == null) return null;
        try
        {
            var names = files.FileNamesInDomain(AssetBundlesSettings.ASSETBUNDLES_LIST_STORED_DOMAIN);
            if (names.Length != read.Count) return null;
            for (int i = 0; i < names.Length; i++)
            {
                var name = Path.GetFileName(names[i]);
                if (!string.Equals(name, read[i].name, StringComparison.Ordinal)) return null;
                if (!string.Equals(files.Load(AssetBundlesSettings.ASSETBUNDLES_LIST_STORED_DOMAIN, name), read[i].text, StringComparison.Ordinal)) return null;
            }
        }
        catch (Exception)
        {
            // The usual read meets the same trouble and answers it as it always has.
            return null;
        }
        var lists = new List<AssetBundleList>();
        var rules = new List<bool>();
        for (int i = 0; i < read.Count; i++)
        {
            if (read[i].list is not { } l) continue;
            lists.Add(l);
            rules.Add(ok[i]);
        }
        return (lists.ToArray(), rules.ToArray());
    }
}
