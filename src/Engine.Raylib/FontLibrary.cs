using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The fonts the host has loaded, by file. A face with no file gets the shipped M+ 1 (Bold or
/// Regular by its flag); relative paths are taken from the assets folder. Also the text measurer
/// the UI uses, so layout matches what is drawn.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    public const string RegularFile = "fonts/Mplus1-Regular.otf";
    public const string BoldFile = "fonts/Mplus1-Bold.otf";

    readonly Dictionary<string, GlyphFont?> byPath = new(StringComparer.Ordinal);
    readonly Dictionary<FontFace, GlyphFont> byFace = new();
    readonly string assetsRoot;

    public FontLibrary(string assetsRoot) { this.assetsRoot = assetsRoot; }

    public IEnumerable<GlyphFont> Loaded => byPath.Values.OfType<GlyphFont>();

    public GlyphFont Get(FontFace? face)
    {
        if (face == null) return Default(false);
        if (byFace.TryGetValue(face, out var f)) return f;
        f = string.IsNullOrEmpty(face.FilePath) ? Default(face.Bold) : Load(face.FilePath) ?? Default(face.Bold);
        byFace[face] = f;
        return f;
    }

    public GlyphFont Default(bool bold) =>
        Load(bold ? BoldFile : RegularFile) ?? throw new FileNotFoundException($"The shipped font is missing from {assetsRoot}.");

    GlyphFont? Load(string path)
    {
        var full = Path.IsPathRooted(path) ? path : Path.Combine(assetsRoot, path);
        if (byPath.TryGetValue(full, out var f)) return f;
        try { f = new GlyphFont(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            EngineLog.Warning($"Could not load font {path}: {e.Message}");
            f = null;
        }
        byPath[full] = f;
        return f;
    }

    /// <summary>Width of the longest line and the height of all lines (one line when there is no line break).</summary>
    public Vector2 Measure(string text, FontFace? font, float size)
    {
        var f = Get(font);
        float w = 0;
        int lines = 1;
        var span = text.AsSpan();
        while (true)
        {
            int nl = span.IndexOf('\n');
            var line = nl < 0 ? span : span[..nl];
            w = MathF.Max(w, f.MeasureLine(line, size));
            if (nl < 0) break;
            lines++;
            span = span[(nl + 1)..];
        }
        return new Vector2(w, lines * size * f.LineFactor);
    }

    /// <summary>Rasterises the glyphs queued by this frame's drawing, one batch per font.</summary>
    public void Flush()
    {
        foreach (var f in Loaded) f.Rasterise();
    }

    public void Dispose()
    {
        foreach (var f in Loaded) f.Dispose();
        byPath.Clear();
        byFace.Clear();
    }
}
