/*
 * Supplies colours and the per-pixel colour functions that shapes are filled with. Col is an
 * immutable value, so adjusting one gives a new one. Paints wraps colours in Paint delegates: the
 * gradients reduce a pixel to a single position t, and Stop turns that t into a colour.
 */
namespace AssetGen;

/// <summary>Straight-alpha colour, components 0..1.</summary>
public readonly record struct Col(float R, float G, float B, float A = 1f)
{
    public static Col Hex(string hex, float a = 1f)
    {
        hex = hex.TrimStart('#');
        // Only the low 24 bits are read, so alpha comes from the parameter: "#FFB347" gives 255,
        // 179 and 71, each divided by 255.
        int v = Convert.ToInt32(hex, 16);
        return new Col(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, a);
    }
    public static readonly Col White = new(1, 1, 1);
    public static readonly Col Black = new(0, 0, 0);
    public static readonly Col Clear = new(0, 0, 0, 0);

    public Col WithA(float a) => this with { A = a };
    public Col Mul(float a) => this with { A = A * a };
    public static Col Lerp(Col a, Col b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    /// <summary>Towards white by t.</summary>
    public Col Light(float t) => Lerp(this, White with { A = A }, t);
    /// <summary>Towards black by t, keeping some saturation.</summary>
    public Col Dark(float t) => new(R * (1 - t), G * (1 - t), B * (1 - t), A);
    /// <summary>Deeper shade: darker and a little more saturated.</summary>
    public Col Deep(float t)
    {
        // The lowest channel stays put while the others move away from it: (0.8, 0.4, 0.2) with t
        // = 0.5 spreads by 1.3 to (0.98, 0.46, 0.2), then Dark halves it.
        float m = MathF.Min(R, MathF.Min(G, B));
        float s = 1 + t * 0.6f;
        Col c = new(MathF.Max(0, m + (R - m) * s), MathF.Max(0, m + (G - m) * s), MathF.Max(0, m + (B - m) * s), A);
        return new Col(MathF.Min(1, c.R), MathF.Min(1, c.G), MathF.Min(1, c.B), A).Dark(t);
    }
}

public delegate Col Paint(float x, float y);

public static class Paints
{
    public static Paint Solid(Col c) => (_, _) => c;

    /// <summary>Gradient along the line p0→p1 through colour stops.</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, params (float t, Col c)[] stops)
    {
        // Projecting on the line and dividing by its squared length gives t = 0 at p0 and 1 at p1.
        float dx = x1 - x0, dy = y1 - y0, l2 = dx * dx + dy * dy;
        return (x, y) => Stop(((x - x0) * dx + (y - y0) * dy) / l2, stops);
    }

    public static Paint Vertical(float y0, Col c0, float y1, Col c1) => Linear(0, y0, 0, y1, (0, c0), (1, c1));

    public static Paint Radial(float cx, float cy, float r, params (float t, Col c)[] stops) =>
        (x, y) => Stop(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r, stops);

    public static Col Stop(float t, (float t, Col c)[] stops)
    {
        // Stops must be non-empty and ascending; a t outside them takes the nearest end's colour.
        if (t <= stops[0].t) return stops[0].c;
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].t)
            {
                float u = (t - stops[i - 1].t) / (stops[i].t - stops[i - 1].t);
                // Smoothstep flattens the blend at each stop, so u = 0.25 becomes about 0.156.
                u = u * u * (3 - 2 * u);
                return Col.Lerp(stops[i - 1].c, stops[i].c, u);
            }
        return stops[^1].c;
    }
}
