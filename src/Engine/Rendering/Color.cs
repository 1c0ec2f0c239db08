/*
 * Holds a colour as an immutable value, so fading, tinting and blending each return a new one.
 * Channels are stored as given: only Lerp limits its factor, and products or unclamped blends can
 * leave 0..1. Hex integers and HTML text are split into bytes and divided by 255.
 */
namespace Engine;

/// <summary>Colour as four floats in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// Extrapolates when t is outside 0..1: a channel going from 0 to 1 gives 1.5 at t = 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha too, so opaque white times 0.5 is half-transparent grey.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>From 0xRRGGBB and an alpha of 0..255.</summary>
    public static Color FromHex(int rgb, int alpha = 255) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha / 255f);

    /// <summary>Parses #RGB, #RRGGBB, #RGBA or #RRGGBBAA; false on anything else.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Callers get white when parsing fails.
        color = White;
        if (string.IsNullOrEmpty(text) || text[0] != '#') return false;
        var h = text[1..];
        // Doubles each digit of the short forms: F80 becomes FF8800.
        if (h.Length is 3 or 4) h = string.Concat(h.Select(c => new string(c, 2)));
        if (h.Length is not (6 or 8)) return false;
        if (!uint.TryParse(h, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        // Appends opaque alpha so both lengths unpack alike: FF8800 becomes FF8800FF.
        if (h.Length == 6) v = (v << 8) | 0xFF;
        color = new(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
