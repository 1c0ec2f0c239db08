/*
 * Turns JSON files that name bundles into served preload lists. BuildAll needs the finished
 * content lists, because it checks each name against them. Sources are taken in ordinal order, and
 * each is validated and written before the next is read, so the first faulty file stops the run
 * with the earlier ones already in place.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using TarvishFramework.AssetBundles;

namespace ContentServer;

/// <summary>
/// Writes the preload lists: content/preload/NAME.json ({"bundleNames": [...]}) becomes Preload/NAME,
/// the JSON of a PreloadList. Every bundle it names must be a bundle of some built content list.
/// </summary>
public static class PreloadListBuilder
{
    public const string SOURCE_FOLDER = "preload";
    /// <summary>The folder of the served tree that the installation's preload base URL points at.</summary>
    public const string SERVED_FOLDER = "Preload";

    public static List<PreloadList> BuildAll(string sourceDir, string outDir, IEnumerable<AssetBundleList> lists)
    {
        var built = new List<PreloadList>();
        // Without a source folder there is nothing to build, and the served folder is not created
        // either.
        if (!Directory.Exists(sourceDir)) return built;
        // Names from all lists go into one set, so a preload list may mix bundles of several
        // lists. Upper and lower case must match.
        var known = lists.SelectMany(l => l.assetBundles).Select(b => b.bundleName).ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(sourceDir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // The name becomes the served file name. For example "level-1.json" gives "level-1"
            // and passes, while "a.b.json" gives "a.b" and is refused for its dot.
            if (!ContentFiles.IsPlainSegment(name) || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
                throw new InvalidDataException($"Preload list file {Path.GetFileName(file)}: the name must be letters, digits, '_' and '-'.");
            JsonObject root;
            try
            {
                root = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                    ?? throw new InvalidDataException($"{file} is not a JSON object.");
            }
            catch (JsonException e) { throw new InvalidDataException($"{file} is not valid JSON: {e.Message}"); }
            if (root["bundleNames"] is not JsonArray names) throw new InvalidDataException($"{file} has no \"bundleNames\" array.");
            var bundleNames = new List<string>();
            foreach (var n in names)
            {
                // A number, null or nested value becomes null here and is refused like an unknown
                // name. Order and repeats are kept as written.
                var b = n is JsonValue v && v.TryGetValue<string>(out var text) ? text : null;
                if (b == null || !known.Contains(b)) throw new InvalidDataException($"{file}: \"{b}\" is not a bundle of any content list.");
                bundleNames.Add(b);
            }
            var list = new PreloadList(name, bundleNames.ToArray());
            var target = Path.Combine(outDir, SERVED_FOLDER, name);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var tmp = target + ".tmp";
            File.WriteAllText(tmp, Json.ToJson(list));
            File.Move(tmp, target, overwrite: true);
            built.Add(list);
        }
        return built;
    }
}
