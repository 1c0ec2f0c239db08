/*
 * Turns dataset folders into served bundle files plus a JSON list that describes them. BuildAll
 * walks the manifest's list identities, ReadSources parses each folder's bundles.json and loads
 * the asset bytes, and Write encodes the bundles and then the list. All sources of one identity
 * are read and checked before Write starts on it, so a bad asset leaves that identity's served
 * files as they were. A failure ends the run with an exception, while lists finished earlier stay
 * on disk.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Bundles;
using TarvishFramework.AppManifest;
using TarvishFramework.AssetBundles;
using TarvishFramework.Content;
using TarvishFramework.Settings;

namespace ContentServer;

/// <summary>One bundle to build: its name, dependencies and assets.</summary>
public sealed record BundleSource(string BundleName, IReadOnlyList<BundleAsset> Assets, IReadOnlyList<string>? DependsBundleNames = null);

/// <summary>
/// Writes content lists and their bundles: per list identity, the bundles beside the list file
/// under AssetBundles/identity/Android/version/, each with its CRC-32, hash and size in the list.
/// </summary>
public static class ListBuilder
{
    public const string BUNDLES_FILE = "bundles.json";
    const string DEFAULT_VERSION = "1.0.0";

    /// <summary>Builds one list and its bundles into outDir; answers the list as written.</summary>
    public static AssetBundleList Write(string outDir, string identity, string version, IEnumerable<BundleSource> bundles)
    {
        // Identity and version become parts of the output path, so both are checked before any
        // folder is created.
        if (!AssetBundleListRules.IsValidIdentity(identity)) throw new ArgumentException($"List identity \"{identity}\" is not letters, digits and '_'.");
        if (!AssetBundleListRules.IsValidVersion(version)) throw new ArgumentException($"List version \"{version}\" of {identity} is not digits and dots.");
        var folder = Path.Combine(outDir, ContentLayout.ListFolder(identity, version).TrimEnd('/'));
        Directory.CreateDirectory(folder);
        var infos = new List<AssetBundleInfo>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in bundles)
        {
            // The bundle name is also the file name, so a repeated name would overwrite the first
            // bundle while the list described both.
            if (!names.Add(b.BundleName)) throw new ArgumentException($"Bundle \"{b.BundleName}\" appears twice in {identity}.");
            var bytes = BundleFormat.Write(b.BundleName, b.Assets);
            WriteAtomically(Path.Combine(folder, b.BundleName), bytes);
            var deps = (b.DependsBundleNames ?? Array.Empty<string>()).ToArray();
            // Only the form of a dependency name is tested, so bundles may be given in any order.
            foreach (var d in deps)
                if (!AssetBundleListRules.IsValidBundleName(d)) throw new ArgumentException($"Dependency \"{d}\" of {b.BundleName} is not a plain bundle name.");
            // Checksum, hash and size come from the same array that went to disk, so they describe
            // the stored file exactly. Paths are sorted ordinally to keep the list independent of
            // the order of assets in the source.
            infos.Add(new AssetBundleInfo(b.BundleName, b.Assets.Select(a => a.Path).OrderBy(p => p, StringComparer.Ordinal).ToArray(), deps,
                Crc32.Compute(bytes), Hash128.Compute(bytes).ToString(), bytes.LongLength, ""));
        }
        var list = new AssetBundleList(identity, AssetBundlesSettings.PLATFORM_STR, version, infos.ToArray());
        // The list goes last: a list that can be read then names bundles already in place, and an
        // exception in the loop leaves an earlier list untouched.
        WriteAtomically(Path.Combine(outDir, ContentLayout.ListFile(identity, version)), System.Text.Encoding.UTF8.GetBytes(Json.ToJson(list)));
        return list;
    }

    /// <summary>
    /// Every list identity of the runtime manifest, at the version the version entries name (else
    /// 1.0.0), from datasets/identity/bundles.json; an identity without a folder gets an empty list.
    /// </summary>
    public static List<AssetBundleList> BuildAll(string datasetsDir, string outDir, IReadOnlyDictionary<string, string> versions)
    {
        var lists = new List<AssetBundleList>();
        // The manifest decides which lists exist; an entry in versions for some other identity is
        // not looked at.
        foreach (var identity in RuntimeManifestObject.DEFAULT_LIST_IDENTITIES)
        {
            var version = versions.TryGetValue(identity, out var v) ? v : DEFAULT_VERSION;
            lists.Add(Write(outDir, identity, version, ReadSources(Path.Combine(datasetsDir, identity))));
        }
        return lists;
    }

    /// <summary>The bundles described by folder/bundles.json; none when the folder or file is missing.</summary>
    public static List<BundleSource> ReadSources(string folder)
    {
        var result = new List<BundleSource>();
        var file = Path.Combine(folder, BUNDLES_FILE);
        if (!File.Exists(file)) return result;
        // The literal null parses to a null node and is refused like an array would be. Malformed
        // text leaves as JsonException, not as InvalidDataException.
        var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
            ?? throw new InvalidDataException($"{file} is not a JSON object.");
        // A missing "bundles" member, or one that is not an array, counts as empty, so {}
        // describes no bundles.
        foreach (var b in root["bundles"] as JsonArray ?? new JsonArray())
        {
            var name = (string?)b?["bundleName"] ?? throw new InvalidDataException($"{file}: a bundle has no \"bundleName\".");
            var deps = (b!["dependsBundleNames"] as JsonArray)?.Select(d => (string?)d ?? "").ToList() ?? new List<string>();
            var assets = new List<BundleAsset>();
            foreach (var a in b["assets"] as JsonArray ?? new JsonArray())
            {
                var path = (string?)a?["path"] ?? throw new InvalidDataException($"{file}: an asset of {name} has no \"path\".");
                var type = (string?)a!["type"] ?? throw new InvalidDataException($"{file}: asset {path} has no \"type\".");
                var source = (string?)a["file"] ?? throw new InvalidDataException($"{file}: asset {path} has no \"file\".");
                // The name is joined to the folder just below, so it has to be checked before the
                // read.
                if (!ContentFiles.IsPlainSegment(source)) throw new InvalidDataException($"{file}: \"{source}\" is not a file of the same folder.");
                var bytes = File.ReadAllBytes(Path.Combine(folder, source));
                // The asset's path picks the format, not its "type" or the source file's name.
                // Whatever is not JSON must pass as PNG, so a further format needs its own branch
                // here.
                assets.Add(new BundleAsset(path, type, BundleFormat.FormatOf(path) == BundleFormat.FORMAT_JSON ? CompactJson(bytes, source) : CheckPng(bytes, source)));
            }
            result.Add(new BundleSource(name, assets, deps));
        }
        return result;
    }

    // The served form is compact and independent of how the source is laid out.
    static byte[] CompactJson(byte[] bytes, string source)
    {
        // Comments and trailing commas are accepted and then vanish, because only the parsed tree
        // is serialised.
        try
        {
            var node = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return JsonSerializer.SerializeToUtf8Bytes(node, Json.Options);
        }
        catch (JsonException e) { throw new InvalidDataException($"{source} is not valid JSON: {e.Message}"); }
    }

    /// <summary>
    /// The decoded picture is thrown away; decoding only proves the file readable, and the bundle
    /// gets the bytes unchanged.
    /// </summary>
    static byte[] CheckPng(byte[] bytes, string source)
    {
        try { Engine.Video.PngDecoder.Decode(bytes); }
        catch (InvalidDataException e) { throw new InvalidDataException($"{source} is not a readable PNG: {e.Message}"); }
        return bytes;
    }

    /// <summary>
    /// The temporary file lies beside the target, so the move stays within one folder and replaces
    /// the target in one step. If writing fails, the old target survives, and a leftover .tmp is
    /// overwritten by the next run.
    /// </summary>
    static void WriteAtomically(string target, byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var tmp = target + ".tmp";
        File.WriteAllBytes(tmp, data);
        File.Move(tmp, target, overwrite: true);
    }
}
