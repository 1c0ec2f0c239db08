namespace AssetGen;

public static class Numbers
{
    /// <summary>A digit's number picture for the 200 px tile: fits with a margin, smaller when longer.</summary>
    public static Canvas Number(int digit)
    {
        var text = Glyphs.NumberText(digit);
        const float outline = 0.085f, maxW = 200 - 2 * 24, maxH = 86;
        float units = Glyphs.Width(text) + 2 * outline;
        float h = MathF.Min(maxH, maxW / units);
        var c = new Canvas(Tiles.Size, Tiles.Size);
        float w = Glyphs.Width(text) * h;
        Glyphs.DrawOutlined(c, text, (Tiles.Size - w) / 2, (Tiles.Size - h) / 2 - 2, h, outline);
        return c;
    }

    /// <summary>One character for score text: cap height 96 px with room for the outline and shadow.</summary>
    public static Canvas Glyph(char ch)
    {
        const float h = 96, pad = 14;
        var g = Glyphs.Set[ch];
        var c = new Canvas((int)MathF.Ceiling(g.W * h + 2 * pad), (int)(h + 2 * pad + (ch == ',' ? 8 : 0)));
        Glyphs.DrawOutlined(c, ch.ToString(), pad, pad, h);
        return c;
    }
}
