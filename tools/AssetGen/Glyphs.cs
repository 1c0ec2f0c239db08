/*
 * Turns short strings into signed distance functions and paints them on a canvas. Build fills Set
 * once with strokes described only by their centre lines. Text lays those glyphs out and returns a
 * function that Canvas.Fill can sample, taking the smallest distance from Dist and thickening it
 * by half of Stroke. Width repeats the same advance rule without building anything, so the two
 * must change together. DrawOutlined paints one Text result three times, and NumberText makes
 * strings whose characters are all in Set.
 */
namespace AssetGen;

/// <summary>Our rounded bold display glyphs, built from strokes in a unit cap-height box (y down).</summary>
public static class Glyphs
{
    /// <summary>
    /// Full stroke width in cap heights. Centre lines that run from 0.1 to 0.9 therefore ink about
    /// 0 to 1, because half of 0.205 is added on each side.
    /// </summary>
    public const float Stroke = 0.205f;
    public const float Track = 0.035f;

    // kind 0 = segment (a,b,c,d = x0,y0,x1,y1); kind 1 = arc (cx,cy,r,a0,a1 in radians)
    public readonly record struct Prim(int Kind, float A, float B, float C, float D, float E);
    public sealed record Glyph(char Ch, float W, Prim[] Prims);

    static Prim Seg(float x0, float y0, float x1, float y1) => new(0, x0, y0, x1, y1, 0);
    /// <summary>
    /// Angles come in degrees and grow clockwise on screen because y points down: 0 is right, 90 is
    /// down, 270 is up. They may pass 360 to cross the right-hand side.
    /// </summary>
    static Prim Arc(float cx, float cy, float r, float a0, float a1) => new(1, cx, cy, r, a0 * MathF.PI / 180, a1 * MathF.PI / 180);

    /// <summary>
    /// Looking up a character that has no entry throws, so both Width and Text accept only the
    /// characters added in Build.
    /// </summary>
    public static readonly Dictionary<char, Glyph> Set = Build();

    static Dictionary<char, Glyph> Build()
    {
        var g = new Dictionary<char, Glyph>();
        void Add(char c, float w, params Prim[] p) => g[c] = new Glyph(c, w, p);
        Add('0', 0.64f, Arc(0.32f, 0.33f, 0.22f, 180, 360), Seg(0.1f, 0.33f, 0.1f, 0.67f), Seg(0.54f, 0.33f, 0.54f, 0.67f), Arc(0.32f, 0.67f, 0.22f, 0, 180));
        Add('1', 0.48f, Seg(0.32f, 0.1f, 0.32f, 0.9f), Seg(0.32f, 0.1f, 0.1f, 0.27f));
        // The arc ends at 395, that is 35 degrees: 0.32 + 0.22 cos 35 = 0.5 and 0.32 + 0.22 sin 35
        // = 0.446, which is where the diagonal starts. Move one and the other must follow.
        Add('2', 0.64f, Arc(0.32f, 0.32f, 0.22f, 195, 395), Seg(0.5f, 0.446f, 0.1f, 0.9f), Seg(0.1f, 0.9f, 0.55f, 0.9f));
        Add('3', 0.64f, Arc(0.31f, 0.3f, 0.2f, 205, 450), Seg(0.31f, 0.5f, 0.25f, 0.5f), Arc(0.31f, 0.685f, 0.215f, 270, 515));
        Add('4', 0.68f, Seg(0.43f, 0.1f, 0.43f, 0.9f), Seg(0.43f, 0.1f, 0.09f, 0.64f), Seg(0.09f, 0.64f, 0.58f, 0.64f));
        Add('5', 0.64f, Seg(0.53f, 0.1f, 0.17f, 0.1f), Seg(0.17f, 0.1f, 0.15f, 0.47f), Seg(0.15f, 0.47f, 0.19f, 0.47f), Arc(0.32f, 0.655f, 0.225f, 235, 510));
        Add('6', 0.64f, Arc(0.32f, 0.67f, 0.22f, 0, 360), Arc(0.66f, 0.64f, 0.56f, 182, 250));
        Add('7', 0.64f, Seg(0.1f, 0.1f, 0.54f, 0.1f), Seg(0.54f, 0.1f, 0.25f, 0.9f));
        Add('8', 0.64f, Arc(0.32f, 0.3f, 0.2f, 0, 360), Arc(0.32f, 0.685f, 0.215f, 0, 360));
        // This is the 6 turned by half a circle: its centres (0.32, 0.67) and (0.66, 0.64) become
        // (0.32, 0.33) and (-0.02, 0.36).
        Add('9', 0.64f, Arc(0.32f, 0.33f, 0.22f, 0, 360), Arc(-0.02f, 0.36f, 0.56f, 2, 70));
        Add('K', 0.66f, Seg(0.1f, 0.1f, 0.1f, 0.9f), Seg(0.54f, 0.1f, 0.12f, 0.57f), Seg(0.28f, 0.42f, 0.56f, 0.9f));
        Add('M', 0.86f, Seg(0.1f, 0.9f, 0.1f, 0.1f), Seg(0.1f, 0.1f, 0.43f, 0.6f), Seg(0.43f, 0.6f, 0.76f, 0.1f), Seg(0.76f, 0.1f, 0.76f, 0.9f));
        Add('G', 0.74f, Arc(0.37f, 0.37f, 0.27f, 180, 330), Seg(0.1f, 0.37f, 0.1f, 0.63f), Arc(0.37f, 0.63f, 0.27f, 0, 180), Seg(0.64f, 0.63f, 0.64f, 0.54f), Seg(0.64f, 0.54f, 0.42f, 0.54f));
        Add('T', 0.7f, Seg(0.1f, 0.1f, 0.6f, 0.1f), Seg(0.35f, 0.1f, 0.35f, 0.9f));
        Add('P', 0.64f, Seg(0.1f, 0.9f, 0.1f, 0.1f), Seg(0.1f, 0.1f, 0.32f, 0.1f), Arc(0.32f, 0.315f, 0.215f, 270, 450), Seg(0.32f, 0.53f, 0.1f, 0.53f));
        Add('R', 0.66f, Seg(0.1f, 0.9f, 0.1f, 0.1f), Seg(0.1f, 0.1f, 0.32f, 0.1f), Arc(0.32f, 0.315f, 0.215f, 270, 450), Seg(0.32f, 0.53f, 0.1f, 0.53f), Seg(0.3f, 0.53f, 0.56f, 0.9f));
        Add('E', 0.6f, Seg(0.5f, 0.1f, 0.1f, 0.1f), Seg(0.1f, 0.1f, 0.1f, 0.9f), Seg(0.1f, 0.9f, 0.5f, 0.9f), Seg(0.1f, 0.5f, 0.44f, 0.5f));
        Add('Z', 0.64f, Seg(0.1f, 0.1f, 0.54f, 0.1f), Seg(0.54f, 0.1f, 0.1f, 0.9f), Seg(0.1f, 0.9f, 0.55f, 0.9f));
        Add('Y', 0.7f, Seg(0.1f, 0.1f, 0.35f, 0.5f), Seg(0.6f, 0.1f, 0.35f, 0.5f), Seg(0.35f, 0.5f, 0.35f, 0.9f));
        Add('+', 0.66f, Seg(0.1f, 0.52f, 0.56f, 0.52f), Seg(0.33f, 0.29f, 0.33f, 0.75f));
        // The tail reaches 1.03, below the cap box, so a canvas needs spare room under the text.
        Add(',', 0.34f, Seg(0.2f, 0.82f, 0.2f, 0.86f), Seg(0.2f, 0.86f, 0.11f, 1.03f));
        return g;
    }

    static float Dist(Glyph g, float x, float y)
    {
        float d = float.MaxValue;
        foreach (var p in g.Prims)
        {
            float e = p.Kind == 0 ? Shapes.SegDist(x, y, p.A, p.B, p.C, p.D) : Shapes.ArcDist(x, y, p.A, p.B, p.C, p.D, p.E);
            if (e < d) d = e;
        }
        return d;
    }

    /// <summary>
    /// The result is in cap heights; multiply by h for pixels. "10" gives 0.48 + 0.64 + 0.035 =
    /// 1.155, and an empty string gives 0.
    /// </summary>
    public static float Width(string s) =>
        s.Sum(c => Set[c].W) + Track * Math.Max(0, s.Length - 1);

    /// <summary>SDF in pixels of a text laid out with its cap box top-left at (ox, oy), cap height h.</summary>
    public static Sdf Text(string s, float ox, float oy, float h)
    {
        // Layout happens once here, outside the returned function, which runs for each sampled
        // point.
        var items = new List<(Glyph g, float x)>();
        float pen = 0;
        foreach (var c in s) { var g = Set[c]; items.Add((g, pen)); pen += g.W + Track; }
        return (x, y) =>
        {
            float u = (x - ox) / h, v = (y - oy) / h, d = float.MaxValue;
            foreach (var (g, gx) in items)
            {
                float lu = u - gx;
                // Skips glyphs whose box is more than 0.4 cap heights away sideways. An outline or
                // blur reaching further than that would be cut off.
                if (lu < -0.4f || lu > g.W + 0.4f) continue;
                float e = Dist(g, lu, v);
                if (e < d) d = e;
            }
            // Scaling by h turns the distance back into pixels, so callers can Grow and blur in
            // pixels.
            return (d - Stroke / 2) * h;
        };
    }

    public static readonly Col Ink = Col.Hex("#3A2833");

    /// <summary>White glyphs with a dark outline and a soft drop shadow.</summary>
    public static void DrawOutlined(Canvas c, string s, float ox, float oy, float h, float outline = 0.085f)
    {
        var t = Text(s, ox, oy, h);
        float ow = outline * h;
        // Shadow, outline and face must be painted in this order, since each covers part of the
        // one before.
        c.Fill(t.Grow(ow).Move(0, h * 0.06f), Ink.WithA(0.35f), blur: MathF.Max(1.5f, h * 0.03f));
        c.Fill(t.Grow(ow), Ink);
        c.Fill(t, Paints.Vertical(oy, Col.White, oy + h, Col.Hex("#FFF0E8")));
    }

    /// <summary>Number text of a block digit: 2 &lt;&lt; digit, from 2048 up in units of 1024 with K, M, G...</summary>
    public static string NumberText(int digit)
    {
        // Eight letters allow digits up to 88, which gives 512Y. A further unit also needs a glyph
        // in Build.
        const string units = "KMGTPEZY";
        // 2048 is shown in full; from 4096 on, in units of 1024.
        if (digit <= 10) return (2L << digit).ToString();
        int u = (digit + 1) / 10; // 2^(10u) per unit
        // The value is 2^(digit + 1), and the unit takes 10u of that exponent. Digit 11 gives 1 <<
        // 2 = 4K, digit 18 gives 512K, and digit 19 moves on to 1M.
        long v = 1L << (digit + 1 - 10 * u);
        return v + units[u - 1].ToString();
    }
}
