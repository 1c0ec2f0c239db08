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

    /// <summary>A login-bonus day digit: white-rimmed, filled with a gradient of the accent (orange for a day, pink for a milestone).</summary>
    public static Canvas DayDigit(char ch, bool pink)
    {
        const float h = 150, pad = 20;
        var g = Glyphs.Set[ch];
        var c = new Canvas((int)MathF.Ceiling(g.W * h + 2 * pad), (int)(h + 2 * pad));
        var t = Glyphs.Text(ch.ToString(), pad, pad, h);
        var top = pink ? Col.Hex("#FF9DB0") : Col.Hex("#FFB347");
        var bottom = pink ? Col.Hex("#FF5C7E") : Col.Hex("#F5862A");
        c.Fill(t.Grow(0.1f * h).Move(0, h * 0.05f), Col.Hex("#4A3B35").WithA(0.25f), blur: 4);
        c.Fill(t.Grow(0.1f * h), Col.White);
        c.Fill(t, Paints.Vertical(pad, top, pad + h, bottom));
        return c;
    }
}
