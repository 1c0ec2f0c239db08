/*
 * Keeps the content lists of the running instance: builds their URLs from the runtime manifest,
 * downloads them, stores them as JSON files and drives assetBundleFeatState. The public entry
 * points check that state, then start one coroutine per URL on the dispatcher. An arrived list is
 * stored first, then its version goes into the manifest, then the loader receives it; a failure in
 * any of these steps puts the state back to None. A version asked for in advance waits in
 * requiredListVersions and affects only the list URL until that list is stored.
 */
using System.Collections;
using System.Text.Json;
using Engine;
using Engine.Bundles;
using TarvishFramework.AssetBundles;
using TarvishFramework.Content;
using TarvishFramework.Settings;

namespace TarvishFramework;

/// <summary>
/// Ready means the lists of the last run, or those found at boot, are stored and handed to the
/// loader. A failed run ends in None, so a retry is accepted without state_reset.
/// </summary>
public enum AssetBundlesFeatureState { None = 0, ListDownoading = 1, Ready = 2 }

/// <summary>An answer of the new-list override point: request the list at url, or not.</summary>
public readonly record struct ShouldRequestOrNot(bool doOrNot, string url)
{
    public ShouldRequestOrNot(string url) : this(true, url) { }
    /// <summary>
    /// Runs for new ShouldRequestOrNot() and gives an empty url; default(ShouldRequestOrNot) skips
    /// it and leaves url null. doOrNot is false either way.
    /// </summary>
    public ShouldRequestOrNot() : this(false, "") { }
    public static ShouldRequestOrNot Yes(string url) => new(true, url);
    public static ShouldRequestOrNot No() => new(false, "");
}

// Content lists: their files, their download, and the state they drive.
public partial class Tarvish
{
    /// <summary>
    /// Set at boot by InitializeAssetBundleFeature; both download paths also create it on demand,
    /// so they work without that call having run.
    /// </summary>
    internal AssetBundleListDownloader? _assetBundleListDownloader;
    /// <summary>List versions asked for (by the version file) but not yet stored; the manifest takes them once the list is stored.</summary>
    public readonly Dictionary<string, string> requiredListVersions = new(StringComparer.Ordinal);

    /// <summary>Tests make storing a downloaded list fail.</summary>
    internal static bool forceFailStoreAssetBundleList;

    /// <summary>
    /// Passed with failures detected here, where no download supplies a status; a failed download
    /// passes on its own status instead.
    /// </summary>
    static readonly TarvishStatus NoFlags = new(false, false);

    internal static int DlListCount => tarvish?.dlListCount ?? 0;
    internal static int LoadedListCount => tarvish?.loadedListCount ?? 0;
    /// <summary>
    /// The zero check avoids 0/0, which would be NaN. The cast comes before the division, so 1 of 4
    /// lists gives 0.25 and not an integer 0.
    /// </summary>
    internal static float LoadListProgress => tarvish == null || tarvish.dlListCount == 0 ? 0f : (float)tarvish.loadedListCount / tarvish.dlListCount;
    internal static AssetBundlesFeatureState FeatState => tarvish?.assetBundleFeatState ?? AssetBundlesFeatureState.None;

    /// <summary>
    /// Throws both for an unknown identity and when there is no manifest store. Methods that must
    /// answer softly, such as OnRequireAssetBundleListVersion, do their own lookup and test for
    /// null.
    /// </summary>
    AppManifest.AssetBundleListInfo ManifestEntry(string identity) =>
        _appManifestStore?.GetRuntimeManifest().resourceInfos?.FirstOrDefault(i => i.listIdentity == identity)
        ?? throw new InvalidOperationException("failed to detect bundle info from runtime manifest. requested listIdentity:" + identity + " is not contained in runtime manifest.");

    /// <summary>
    /// A version asked for wins over the manifest's: with main at 1.1.0 and 1.2.0 asked for, the
    /// folder ends in /1.2.0/. Bundle URLs come from OnAssetBundleDownloadUrlRequired, which
    /// ignores the asked version.
    /// </summary>
    internal string OnAssetBundleListDownloadUrlRequired(string listIdentity)
    {
        var e = ManifestEntry(listIdentity);
        var version = requiredListVersions.TryGetValue(listIdentity, out var v) ? v : e.listVersion;
        return e.listDownloadUrl + "/" + listIdentity + "/" + AssetBundlesSettings.PLATFORM_STR + "/" + version + "/";
    }

    /// <summary>
    /// Gives one URL per manifest entry, in manifest order; the list main is the file main.json
    /// inside its version folder.
    /// </summary>
    internal string[] OnAssetBundleListUrlsRequired() =>
        LoadAppUsingAssetBundleListIdentities().Select(id => OnAssetBundleListDownloadUrlRequired(id) + id + ".json").ToArray();

    /// <summary>
    /// The identity serves as the file name, so the versions of one list share a single name.
    /// Storage errors of the caught kinds become a log entry and false; other exceptions reach the
    /// caller.
    /// </summary>
    internal bool StoreAssetBundleListToStorage(AssetBundleList list)
    {
        if (forceFailStoreAssetBundleList) return false;
        try
        {
            return _tarvishFilePersistence.Update(AssetBundlesSettings.ASSETBUNDLES_LIST_STORED_DOMAIN, list.identity, Json.ToJson(list));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            FrameworkLog.Error("failed to store assetBundleList " + list.identity + ": " + e.Message);
            return false;
        }
    }

    internal AssetBundleList[] LoadAssetBundleListsFromStorage() =>
        ReadStoredListFiles(_tarvishFilePersistence, FrameworkLog.Warning).Where(f => f.list != null).Select(f => f.list!).ToArray();

    /// <summary>One file of the list folder as read: its name, its text, and its list (none when it holds "null").</summary>
    internal sealed record StoredListFile(string name, string text, AssetBundleList? list);

    /// <summary>Reads every file of the list folder, in the folder's order; a file that cannot be read is told to <paramref name="unreadable"/> and left out.</summary>
    internal static List<StoredListFile> ReadStoredListFiles(Persistence.Files.FilePersistence files, Action<string> unreadable)
    {
        var read = new List<StoredListFile>();
        foreach (var file in files.FileNamesInDomain(AssetBundlesSettings.ASSETBUNDLES_LIST_STORED_DOMAIN))
        {
            // Load takes a name inside the domain, so any folder part of the enumerated path is
            // cut off.
            var name = Path.GetFileName(file);
            try
            {
                var text = files.Load(AssetBundlesSettings.ASSETBUNDLES_LIST_STORED_DOMAIN, name);
                var l = Json.FromJson<AssetBundleList>(text);
                // JSON without assetBundles yields an empty array, so later loops over the bundles
                // need no null check.
                if (l != null) l.assetBundles ??= Array.Empty<AssetBundleInfo>();
                // A file holding "null" is still added, with its text and no list;
                // LoadAssetBundleListsFromStorage filters it out.
                read.Add(new StoredListFile(name, text, l));
            }
            catch (Exception e) when (e is JsonException or ArgumentException or IOException)
            {
                // The loop goes on after this report, so one damaged file does not hide the other
                // lists.
                unreadable("stored assetBundleList " + name + " could not be read: " + e.Message);
            }
        }
        return read;
    }

    /// <summary>
    /// Removes files only. The loader keeps its lists in memory and assetBundleFeatState stays as
    /// it is, so a caller that wants a new download must reset the state itself.
    /// </summary>
    internal bool DeleteAssetBundleListsFromStorage() =>
        _tarvishFilePersistence.DeleteByDomain(AssetBundlesSettings.ASSETBUNDLES_LIST_STORED_DOMAIN);

    internal static AssetBundleList[] AssetBundle_AssetBundleLists() => tarvish?.LoadAssetBundleListsFromStorage() ?? Array.Empty<AssetBundleList>();

    /// <summary>
    /// Call this only after the list is stored: at boot a stored list counts only if its version
    /// equals the manifest's. Returns true only when the version changed; an unknown identity or an
    /// equal version gives false.
    /// </summary>
    internal bool OnUpdateToNewAssetBundleList(string identity, string newVersion)
    {
        if (_appManifestStore == null) return false;
        var manifest = _appManifestStore.GetRuntimeManifest();
        bool changed = false;
        var entry = manifest.resourceInfos?.FirstOrDefault(i => i.listIdentity == identity && i.listVersion != newVersion);
        if (entry != null)
        {
            manifest.ChangeVersion(identity, newVersion);
            FrameworkLog.Log(identity + " update version=" + newVersion);
            changed = true;
        }
        _appManifestStore.UpdateRuntimeManifest(manifest);
        // A request is dropped only when its own version has arrived. If 1.3.0 was asked for and
        // 1.2.0 was stored, the request stays and the next list URL still points to 1.3.0.
        if (requiredListVersions.TryGetValue(identity, out var asked) && asked == newVersion) requiredListVersions.Remove(identity);
        return changed;
    }

    /// <summary>
    /// Asks for a list version before its list is downloaded. The manifest keeps the stored list's
    /// version until the new list is stored, so a failed download never pairs an old list with a
    /// new folder. True when the version differs from the manifest's (a download is due).
    /// </summary>
    internal bool OnRequireAssetBundleListVersion(string identity, string version)
    {
        var entry = _appManifestStore?.GetRuntimeManifest().resourceInfos?.FirstOrDefault(i => i.listIdentity == identity);
        if (entry == null) return false;
        // The version becomes a folder name in the download URL, so it is checked before it is
        // recorded.
        if (!AssetBundleListRules.IsValidVersion(version))
        {
            FrameworkLog.Warning(identity + " version is not digits and dots; ignored.");
            return false;
        }
        // Asking for the manifest's own version cancels an earlier request: after asking for 1.2.0
        // and then for the stored 1.1.0, the URL points to 1.1.0 again.
        if (entry.listVersion == version)
        {
            requiredListVersions.Remove(identity);
            return false;
        }
        requiredListVersions[identity] = version;
        return true;
    }

    public static bool AssetBundle_RequireListVersion(string identity, string version) =>
        tarvish?.OnRequireAssetBundleListVersion(identity, version) ?? false;

    /// <summary>
    /// In Ready this answers AlreadyDownloaded at once, without a request. Requiring a new version
    /// does not change the state, so in Ready that version is fetched only with state_reset true.
    /// </summary>
    public static void AssetBundle_DownloadAssetBundleListsIfNeed(Action<ListDownloadResult> downloadSucceeded,
        Action<ListDownloadErrorAndCode, string, TarvishStatus> downloadFailed, double timeoutSec, bool state_reset)
    {
        var t = tarvish;
        if (t == null)
        {
            downloadFailed(new ListDownloadErrorAndCode(ListDownloadError.TarvishNotReady, 0), "Tarvish not ready.", NoFlags);
            return;
        }
        if (state_reset) t.assetBundleFeatState = AssetBundlesFeatureState.None;
        else
        {
            switch (t.assetBundleFeatState)
            {
                case AssetBundlesFeatureState.Ready:
                    downloadSucceeded(ListDownloadResult.AlreadyDownloaded);
                    return;
                case AssetBundlesFeatureState.ListDownoading:
                    downloadFailed(new ListDownloadErrorAndCode(ListDownloadError.AlreadyDownloading, 0), "already downloading.", NoFlags);
                    return;
                case AssetBundlesFeatureState.None:
                    break;
                default:
                    downloadFailed(new ListDownloadErrorAndCode(ListDownloadError.FailedToDownload, 0), "unexpected state:" + t.assetBundleFeatState, NoFlags);
                    return;
            }
        }
        // Covers the whole manifest, so lists already on the device are downloaded again along
        // with a missing one.
        t.Internal_AssetBundle_DownloadAssetBundleListFromUrl(t.OnAssetBundleListUrlsRequired(), downloadSucceeded, downloadFailed, timeoutSec);
    }

    /// <summary>
    /// Unlike the call above, this also accepts Ready, so one list can be fetched again. The state
    /// leaves Ready meanwhile, and gated calls fail with ListLoading until the run ends.
    /// </summary>
    internal static void AssetBundle_DownloadAssetBundleListFromUrlManually(string listUrl, Action<ListDownloadResult> downloadSucceeded,
        Action<ListDownloadErrorAndCode, string, TarvishStatus> downloadFailed, double timeoutSec)
    {
        var t = tarvish;
        if (t == null)
        {
            downloadFailed(new ListDownloadErrorAndCode(ListDownloadError.TarvishNotReady, 0), "Tarvish not ready.", NoFlags);
            return;
        }
        switch (t.assetBundleFeatState)
        {
            case AssetBundlesFeatureState.None:
            case AssetBundlesFeatureState.Ready:
                t.Internal_AssetBundle_DownloadAssetBundleListFromUrl(new[] { listUrl }, downloadSucceeded, downloadFailed, timeoutSec);
                return;
            case AssetBundlesFeatureState.ListDownoading:
                downloadFailed(new ListDownloadErrorAndCode(ListDownloadError.AlreadyDownloading, 0), "already downloading another AssetBundleList. please wait finish downloading.", NoFlags);
                return;
            default:
                downloadFailed(new ListDownloadErrorAndCode(ListDownloadError.FailedToDownload, 0), "unexpected state:" + t.assetBundleFeatState, NoFlags);
                return;
        }
    }

    /// <summary>
    /// Shared by the callbacks of one run. Once failed is set, the run can no longer reach Ready,
    /// even if its remaining lists arrive.
    /// </summary>
    sealed class ListDownloadRun
    {
        public bool failed;
        /// <summary>
        /// Holds identities instead of a count, so a list that arrives twice is counted once.
        /// </summary>
        public readonly List<string> finished = new();
    }

    void Internal_AssetBundle_DownloadAssetBundleListFromUrl(string[] listUrls, Action<ListDownloadResult> downloadSucceeded,
        Action<ListDownloadErrorAndCode, string, TarvishStatus> downloadFailed, double timeoutSec)
    {
        // Set before any coroutine is committed, so another call that checks the state is refused
        // from here on.
        assetBundleFeatState = AssetBundlesFeatureState.ListDownoading;
        dlListCount = listUrls.Length;
        loadedListCount = 0;
        var run = new ListDownloadRun();
        var downloader = _assetBundleListDownloader ??= MakeListDownloader();

        void Done(string url, AssetBundleList list)
        {
            if (!StoreAssetBundleListToStorage(list))
            {
                // The list is not on the device, so the feature cannot be ready: back to None.
                if (run.failed) return;
                run.failed = true;
                assetBundleFeatState = AssetBundlesFeatureState.None;
                downloadFailed(new ListDownloadErrorAndCode(ListDownloadError.FailedToStoreDownloadedAssetBundleList, 0),
                    "failed to store assetBundleList info to device. downloaded list identity:" + list.identity, NoFlags);
                return;
            }
            try
            {
                // The manifest goes first because the loader builds bundle URLs from the
                // manifest's version. An exception in either step fails the run and passes its
                // message to the caller.
                OnUpdateToNewAssetBundleList(list.identity, list.version);
                ReadyLoaderAndPreloader(list);
            }
            catch (Exception e)
            {
                run.failed = true;
                assetBundleFeatState = AssetBundlesFeatureState.None;
                downloadFailed(new ListDownloadErrorAndCode(ListDownloadError.NotCointainedInRuntimeManifestOrOther, 0), e.Message, NoFlags);
                return;
            }
            if (!run.finished.Contains(list.identity)) run.finished.Add(list.identity);
            loadedListCount = run.finished.Count;
            // With three lists the count goes 1, 2, 3 and only the third sets Ready. After a
            // failure the other lists are still stored and handed over, but the state stays None.
            if (loadedListCount == dlListCount && !run.failed)
            {
                assetBundleFeatState = AssetBundlesFeatureState.Ready;
                downloadSucceeded(ListDownloadResult.ListDownloaded);
            }
        }

        foreach (var url in listUrls)
        {
            var u = url;
            // Lists may finish in any order; Done relies on the count and not on which list comes
            // last.
            mainthreadDispatcher.Commit(downloader.DownloadAssetBundleList(u, Done, (code, reason, status) =>
            {
                // With two failing downloads in one run, downloadFailed is called for the first
                // and the second is dropped.
                if (run.failed) return;
                run.failed = true;
                assetBundleFeatState = AssetBundlesFeatureState.None;
                downloadFailed(new ListDownloadErrorAndCode(ListDownloadError.FailedToDownload, code), reason + " url:" + u, status);
            }, timeoutSec));
        }
    }

    /// <summary>
    /// The lambdas read the delegate fields at each call, so a delegate installed later takes
    /// effect without a new downloader. Without one, headers pass unchanged and
    /// HttpResponseHandling judges the response.
    /// </summary>
    AssetBundleListDownloader MakeListDownloader() => new(
        (url, h) => assetBundleListGetRequestHeaderDelegate != null ? assetBundleListGetRequestHeaderDelegate(url, h) : h,
        (id, h, code, data, reason, ok, ng) => (httpResponseHandlingDelegate ?? HttpResponseHandling)(id, h, code, data, reason, ok, ng));
}
