using System.Text.Json;
using System.Text.Json.Nodes;
using TarvishFramework.Content;

namespace ContentServer;

/// <summary>Turns the content source folder into the served tree.</summary>
public static class ContentBuilder
{
    public const string VERSIONS_FILE = "versions.json";
    public const string DATASETS_FOLDER = "datasets";

    /// <summary>identity -> version of the version entries (the compact text).</summary>
    public static Dictionary<string, string> ListVersions(string compact)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in (JsonNode.Parse(compact)!["versions"] as JsonArray)!)
            d[(string)item!["identity"]!] = (string)item["version"]!;
        return d;
    }

    /// <summary>Builds into outDir; answers the number of version entries written. Throws on bad input.</summary>
    public static int Build(string contentDir, string outDir, string versionPath, string password, string salt)
    {
        var relative = ServedPath(versionPath);
        var source = Path.Combine(contentDir, VERSIONS_FILE);
        if (!File.Exists(source)) throw new FileNotFoundException($"No {VERSIONS_FILE} in {contentDir}.");
        var plain = VersionText(File.ReadAllText(source), out var count);

        Directory.CreateDirectory(outDir);
        var target = Path.Combine(outDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var cipher = ContentCipher.EncryptString(plain, password, salt);
        var tmp = target + ".tmp";
        File.WriteAllBytes(tmp, cipher);
        File.Move(tmp, target, overwrite: true);

        // Lists and bundles: one folder per list identity and version.
        Directory.CreateDirectory(Path.Combine(outDir, ContentLayout.ASSETBUNDLES_FOLDER));
        var lists = ListBuilder.BuildAll(Path.Combine(contentDir, DATASETS_FOLDER), outDir, ListVersions(plain));
        PreloadListBuilder.BuildAll(Path.Combine(contentDir, PreloadListBuilder.SOURCE_FOLDER), outDir, lists);
        WebPages.Copy(Path.Combine(contentDir, WebPages.SOURCE_FOLDER), outDir);
        VideoHouseAds.Copy(Path.Combine(contentDir, VideoHouseAds.SOURCE_FOLDER), outDir);
        RemoteConfigEndpoint.Build(contentDir, outDir);
        return count;
    }

    /// <summary>Where <see cref="BuildIfChanged"/> keeps the fingerprint of what it last built.</summary>
    public const string STAMP_FILE = ".build-stamp";

    /// <summary>
    /// Builds into outDir unless the last build there was of the same content files (names, sizes,
    /// times), with the same settings and the same builder; answers whether it built.
    /// </summary>
    public static bool BuildIfChanged(string contentDir, string outDir, string versionPath, string password, string salt)
    {
        var stampFile = Path.Combine(outDir, STAMP_FILE);
        var stamp = Stamp(contentDir, versionPath, password, salt);
        try
        {
            if (File.Exists(stampFile) && File.ReadAllText(stampFile) == stamp && File.Exists(Path.Combine(outDir, ServedPath(versionPath))))
                return false;
        }
        catch (IOException) { }
        // A build that fails halfway must not leave the old stamp claiming the tree is current.
        if (File.Exists(stampFile)) File.Delete(stampFile);
        Build(contentDir, outDir, versionPath, password, salt);
        File.WriteAllText(stampFile, stamp);
        return true;
    }

    /// <summary>A digest of the build's inputs; the settings go in only hashed, so no secret is written out.</summary>
    static string Stamp(string contentDir, string versionPath, string password, string salt)
    {
        using var h = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        void Add(string s)
        {
            h.AppendData(System.Text.Encoding.UTF8.GetBytes(s));
            h.AppendData([0]);
        }
        Add(typeof(ContentBuilder).Assembly.ManifestModule.ModuleVersionId.ToString());
        Add(versionPath);
        Add(password);
        Add(salt);
        var root = Path.GetFullPath(contentDir);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            var info = new FileInfo(f);
            Add(Path.GetRelativePath(root, f));
            Add(info.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Add(info.LastWriteTimeUtc.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return Convert.ToHexString(h.GetHashAndReset());
    }

    /// <summary>The version entries in the client's compact form, after checking each has text fields.</summary>
    public static string VersionText(string json, out int count)
    {
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
            ?? throw new InvalidDataException($"{VERSIONS_FILE} is not a JSON object.");
        if (root["versions"] is not JsonArray list) throw new InvalidDataException($"{VERSIONS_FILE} has no \"versions\" array.");
        var clean = new JsonArray();
        foreach (var item in list)
        {
            var identity = (string?)item?["identity"];
            var version = (string?)item?["version"];
            if (string.IsNullOrEmpty(identity) || version == null)
                throw new InvalidDataException($"{VERSIONS_FILE}: every entry needs text fields \"identity\" and \"version\".");
            clean.Add(new JsonObject { ["identity"] = identity, ["version"] = version });
        }
        count = clean.Count;
        return new JsonObject { ["versions"] = clean }.ToJsonString();
    }

    /// <summary>The version path as a relative path inside the tree; refuses one that leaves it.</summary>
    public static string ServedPath(string urlPath)
    {
        var segments = (urlPath ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0 || segments.Any(s => !ContentFiles.IsPlainSegment(s)))
            throw new ArgumentException($"The version path \"{urlPath}\" is not a plain path inside the served tree.");
        return Path.Combine(segments);
    }
}
