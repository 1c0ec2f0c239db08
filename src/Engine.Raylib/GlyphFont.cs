using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>One glyph in the atlas, in atlas pixels and base-size metrics.</summary>
public readonly record struct Glyph(int X, int Y, int W, int H, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// A font file with a growing glyph atlas. Glyphs are rasterised at <see cref="BaseSize"/> pixels
/// to the em and scaled when drawn; unseen characters are queued and added in one batch, so a
/// frame full of new text costs one rasterisation call per font.
/// </summary>
public sealed unsafe class GlyphFont : IDisposable
{
    public const int BaseSize = 72;
    const int Pad = 6;            // keeps neighbours apart in the smaller mipmap levels
    const int AtlasWidth = 2048;
    const int MaxAtlasHeight = 4096;

    readonly byte[] file;
    readonly Dictionary<int, Glyph> glyphs = new();
    readonly HashSet<int> pending = new();
    readonly List<int> scratch = new();
    byte[] atlas;                  // gray + alpha, two bytes a pixel
    // Grows (doubling) as glyphs come; most screens need a small part of the largest atlas.
    int atlasHeight = 256;
    int shelfX = Pad, shelfY = Pad, shelfH;
    bool atlasDirty, atlasResized;
    Texture2D gpu;
    bool hasGpu;

    public string Path { get; }
    /// <summary>Line height as a multiple of the font size (ascender minus descender over the em).</summary>
    public float LineFactor { get; }
    /// <summary>Baseline below the line's top, as a multiple of the font size.</summary>
    public float AscentFactor { get; }
    /// <summary>Rasterisation height raylib is asked for, so that the em comes out at <see cref="BaseSize"/>.</summary>
    int pixelHeight;

    public GlyphFont(string path)
    {
        Path = path;
        file = File.ReadAllBytes(path);
        var (upem, asc, desc) = ReadVerticalMetrics(file);
        LineFactor = (asc - desc) / (float)upem;
        AscentFactor = asc / (float)upem;
        pixelHeight = (int)MathF.Round(BaseSize * LineFactor);
        atlas = new byte[AtlasWidth * atlasHeight * 2];
    }

    public int GlyphCount => glyphs.Count;
    public int AtlasHeight => atlasHeight;
    public bool HasPending => pending.Count > 0;

    /// <summary>Units per em, ascender and descender from the head and hhea tables.</summary>
    public static (int upem, int ascender, int descender) ReadVerticalMetrics(ReadOnlySpan<byte> f)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        int upem = 1000, asc = 800, desc = -200;
        for (int i = 0; i < tables; i++)
        {
            var rec = f.Slice(12 + i * 16, 16);
            var tag = Encoding.ASCII.GetString(rec[..4]);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            if (tag == "head") upem = BinaryPrimitives.ReadUInt16BigEndian(f[(off + 18)..]);
            else if (tag == "hhea")
            {
                asc = BinaryPrimitives.ReadInt16BigEndian(f[(off + 4)..]);
                desc = BinaryPrimitives.ReadInt16BigEndian(f[(off + 6)..]);
            }
        }
        return (upem, asc, desc);
    }

    /// <summary>The glyph, when already rasterised; otherwise queues it and answers false.</summary>
    public bool TryGet(int codepoint, out Glyph g)
    {
        if (glyphs.TryGetValue(codepoint, out g)) return true;
        pending.Add(codepoint);
        return false;
    }

    public void Request(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (!glyphs.ContainsKey(r.Value) && r.Value >= 32) pending.Add(r.Value);
    }

    /// <summary>Width of one line at <paramref name="size"/>, rasterising unseen characters first.</summary>
    public float MeasureLine(ReadOnlySpan<char> line, float size)
    {
        foreach (var r in line.EnumerateRunes())
            if (r.Value >= 32 && !glyphs.ContainsKey(r.Value)) pending.Add(r.Value);
        Rasterise();
        float w = 0;
        foreach (var r in line.EnumerateRunes())
            if (glyphs.TryGetValue(r.Value, out var g)) w += g.Advance;
        return w * size / BaseSize;
    }

    /// <summary>Rasterises every queued character in one call and copies them into the atlas.</summary>
    public void Rasterise()
    {
        if (pending.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(pending);
        pending.Clear();
        var cps = scratch.ToArray();
        GlyphInfo* infos;
        fixed (byte* data = file)
        fixed (int* cp = cps)
            infos = Raylib.LoadFontData(data, file.Length, pixelHeight, cp, cps.Length, FontType.Default);
        if (infos == null)
        {
            foreach (var c in cps) glyphs[c] = new Glyph(0, 0, 0, 0, 0, 0, BaseSize * 0.5f);
            return;
        }
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var info = infos[i];
                int w = info.Image.Width, h = info.Image.Height;
                bool blank = info.Image.Data == null || w <= 0 || h <= 0 || info.Value == 32;
                if (blank) { glyphs[cps[i]] = new Glyph(0, 0, 0, 0, 0, 0, info.AdvanceX); continue; }
                if (!Place(w, h, out int x, out int y))
                {
                    // Full: start a fresh atlas; glyphs drawn later come back through the queue.
                    EngineLog.Warning($"Glyph atlas of {System.IO.Path.GetFileName(Path)} is full; starting again.");
                    glyphs.Clear();
                    shelfX = Pad; shelfY = Pad; shelfH = 0;
                    Array.Clear(atlas);
                    if (!Place(w, h, out x, out y)) continue;
                }
                var src = (byte*)info.Image.Data;
                for (int row = 0; row < h; row++)
                {
                    int o = ((y + row) * AtlasWidth + x) * 2;
                    for (int col = 0; col < w; col++)
                    {
                        atlas[o++] = 255;
                        atlas[o++] = src[row * w + col];
                    }
                }
                glyphs[cps[i]] = new Glyph(x, y, w, h, info.OffsetX, info.OffsetY, info.AdvanceX);
            }
        }
        finally { Raylib.UnloadFontData(infos, cps.Length); }
        atlasDirty = true;
    }

    bool Place(int w, int h, out int x, out int y)
    {
        if (shelfX + w + Pad > AtlasWidth) { shelfX = Pad; shelfY += shelfH + Pad; shelfH = 0; }
        while (shelfY + h + Pad > atlasHeight)
        {
            if (atlasHeight >= MaxAtlasHeight) { x = y = 0; return false; }
            atlasHeight *= 2;
            Array.Resize(ref atlas, AtlasWidth * atlasHeight * 2);
            atlasResized = true;
        }
        x = shelfX; y = shelfY;
        shelfX += w + Pad;
        shelfH = Math.Max(shelfH, h);
        return true;
    }

    /// <summary>The atlas texture, uploaded again when glyphs were added. Needs the window.</summary>
    public Texture2D Atlas
    {
        get
        {
            if (!hasGpu || atlasResized)
            {
                if (hasGpu) Raylib.UnloadTexture(gpu);
                fixed (byte* p = atlas)
                {
                    var img = new Image { Data = p, Width = AtlasWidth, Height = atlasHeight, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                    gpu = Raylib.LoadTextureFromImage(img);
                }
                hasGpu = true;
                atlasResized = false;
                atlasDirty = true;
            }
            if (atlasDirty)
            {
                fixed (byte* p = atlas) Raylib.UpdateTexture(gpu, p);
                Raylib.GenTextureMipmaps(ref gpu);
                Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
                atlasDirty = false;
            }
            return gpu;
        }
    }

    public Vector2 AtlasSize => new(AtlasWidth, atlasHeight);

    public void Dispose()
    {
        if (hasGpu) Raylib.UnloadTexture(gpu);
        hasGpu = false;
    }
}
