/*
 * Generates the game's art and audio under a repository folder. Main parses the arguments, settles
 * the root, then draws the sprites through one shared Output, which saves each picture and
 * remembers it for the index. The index is written once the sprite builders have run, because it
 * lists what Put has recorded so far. Contact sheets are optional and reuse the canvases kept from
 * the drawing steps; videos and audio come last.
 */
using System.Diagnostics;
using System.Text;

namespace AssetGen;

public static class Program
{
    /// <summary>What a run was asked for: the repository folder to write under (null: found), and the contact sheets.</summary>
    public sealed record Arguments(string? Root, bool Sheets);

    /// <summary>
    /// [--sheets] [ROOT]: ROOT is the one argument that is not an option; an unknown option or a
    /// second folder is an error (null, with the reason), so an option is never taken for a folder.
    /// </summary>
    public static Arguments? Parse(IReadOnlyList<string> args, out string error)
    {
        string? root = null;
        bool sheets = false;
        error = "";
        // The order of arguments is free and repeating --sheets changes nothing. An empty list is
        // valid and leaves Root null, so Main searches for the folder itself.
        foreach (var a in args)
        {
            if (a == "--sheets") sheets = true;
            else if (a.StartsWith('-')) { error = $"unknown option {a}"; return null; }
            else if (root != null) { error = $"one output folder only, not {root} and {a}"; return null; }
            else root = a;
        }
        return new Arguments(root, sheets);
    }

    /// <summary>
    /// Returns 0 when done, or 2 for bad arguments, before anything is written.
    /// </summary>
    public static int Main(string[] args)
    {
        var sw = Stopwatch.StartNew();
        var parsed = Parse(args, out var error);
        if (parsed == null)
        {
            Console.Error.WriteLine(error + "\nusage: AssetGen [--sheets] [REPOSITORY_FOLDER]");
            return 2;
        }
        string root = parsed.Root ?? FindRoot();
        bool sheets = parsed.Sheets;
        var res = Path.Combine(root, "assets", "Resources");
        var out_ = new Output(Path.Combine(res, "Sprites"));

        var tiles = new List<Canvas>(); var fruit = new List<Canvas>(); var nums = new List<Canvas>();
        // Two-digit numbering keeps names in numeric order under the ordinal sort of the index:
        // block_02 comes before block_10.
        for (int d = 0; d < 30; d++)
        {
            tiles.Add(out_.Put($"Blocks/Default/block_{d:00}", Tiles.Default(d)));
            fruit.Add(out_.Put($"Blocks/Fruit_0001/block_{d:00}", Tiles.FruitTile(d)));
            nums.Add(out_.Put($"Numbers/number_{d:00}", Numbers.Number(d)));
        }
        var glyphs = new List<Canvas>();
        foreach (var ch in "0123456789KMGTPEZY+,")
            glyphs.Add(out_.Put($"Glyphs/glyph_{ch}", Numbers.Glyph(ch)));
        var misc = new List<Canvas>
        {
            out_.Put("Blocks/outline", Tiles.Outline()),
            out_.Put("Blocks/flash", Tiles.Flash()),
            out_.Put("Blocks/plain", Tiles.Plain()),
        };
        Extra.Build(out_, misc);
        MapArt.Build(out_, misc);
        MapPages.Build(out_, misc);
        Missions.Build(out_, misc, res);
        Ads.Build(out_, misc);
        TipArt.Build(out_, misc, res);
        Promo.Build(out_, misc);
        ThemeArt.Build(out_, misc);

        // Must follow the last Put, or later sprites would be saved but missing from the index.
        out_.WriteIndex();
        // Saves straight to the content folder without Output, so this picture is in neither the
        // index nor the count.
        Promo.BuildContent(root);
        Console.WriteLine($"sprites: {out_.Count} in {sw.ElapsedMilliseconds} ms");

        // Sheets go to fixed paths under /tmp, whatever the root is.
        if (sheets)
        {
            var combo = new List<Canvas>();
            // Tile and number are combined on a new canvas, which leaves the kept ones unchanged.
            for (int d = 0; d < 30; d++) { var c = new Canvas(200, 200); c.Draw(tiles[d], 0, 0); c.Draw(nums[d], 0, 0); combo.Add(c); }
            Sheet.Save("/tmp/sheet_tiles.png", combo, 10, 206);
            var fc = new List<Canvas>();
            for (int d = 0; d < 30; d++) { var c = new Canvas(200, 200); c.Draw(fruit[d], 0, 0); c.DrawScaled(nums[d], 65, 131, 0.35f); fc.Add(c); }
            Sheet.Save("/tmp/sheet_fruit.png", fc, 10, 206);
            Sheet.Save("/tmp/sheet_glyphs.png", glyphs, 10, 140);
            Sheet.Save("/tmp/sheet_misc.png", misc, 8, 210, null, 1);
        }

        HouseAdVideos.Build(res, Path.Combine(root, "content"));
        Audio.Build(Path.Combine(res, "Audio"));
        // The stopwatch is not restarted, so this time includes the sprites.
        Console.WriteLine($"done in {sw.ElapsedMilliseconds} ms");
        return 0;
    }

    static string FindRoot()
    {
        // Climbs from the program's own folder to the nearest parent holding the solution file; if
        // none has it, the current directory is used.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Marvok.slnx"))) d = d.Parent;
        return d?.FullName ?? Directory.GetCurrentDirectory();
    }
}

/// <summary>Writes sprites and keeps the manifest.</summary>
public sealed class Output(string dir)
{
    public string Dir => dir;
    /// <summary>
    /// Kept in Put order; a name put twice is listed and counted twice.
    /// </summary>
    readonly List<(string name, int w, int h, int[]? border)> items = new();
    public int Count => items.Count;

    /// <summary>
    /// Hands back the canvas it was given, so callers can save and collect it in one expression. A
    /// border is also written to a small JSON file beside the picture.
    /// </summary>
    public Canvas Put(string name, Canvas c, int[]? border = null)
    {
        c.Save(Path.Combine(dir, name + ".png"));
        if (border != null)
            File.WriteAllText(Path.Combine(dir, name + ".json"), $"{{\"border\":[{string.Join(",", border)}]}}\n");
        items.Add((name, c.W, c.H, border));
        return c;
    }

    public void WriteIndex()
    {
        var sb = new StringBuilder("{\n  \"sprites\": [\n");
        // Sorting makes the index independent of the order in which builders run.
        var sorted = items.OrderBy(i => i.name, StringComparer.Ordinal).ToList();
        for (int i = 0; i < sorted.Count; i++)
        {
            var (n, w, h, b) = sorted[i];
            // Names go into the JSON as they stand, so they must not contain quotes or
            // backslashes. A sprite without a border gets four zeros.
            sb.Append($"    {{\"name\":\"{n}\",\"width\":{w},\"height\":{h},\"border\":[{string.Join(",", b ?? [0, 0, 0, 0])}]}}");
            sb.Append(i < sorted.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        File.WriteAllText(Path.Combine(dir, "index.json"), sb.ToString());
    }
}
