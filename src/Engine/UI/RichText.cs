/*
 * Turns a tagged string into a flat list of spans, each with one colour and size. Parse scans left
 * to right, collecting plain characters in a buffer and keeping one stack of open colours and
 * another of open sizes. At each '<' it asks TryTag whether the bracketed text is a tag; an
 * accepted one ends the current span and pushes or pops one stack, while a rejected one stays as
 * text. Strip runs the same scan and joins the texts, so both agree on what counts as a tag.
 */
using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>A piece of text in one colour and size.</summary>
public readonly record struct StyledSpan(string Text, Color Color, float Size);

/// <summary>
/// Reads &lt;color=#RRGGBB&gt; / &lt;color=name&gt; and &lt;size=N&gt; tags. Each kind closes on its
/// own, so wrongly nested tags still work; an unclosed tag runs to the end, a stray closing tag
/// is dropped, and anything that is not a known tag is shown as it is. Never throws.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.FromHex(0x000000), ["white"] = Color.FromHex(0xFFFFFF), ["red"] = Color.FromHex(0xFF0000),
        ["green"] = Color.FromHex(0x008000), ["lime"] = Color.FromHex(0x00FF00), ["blue"] = Color.FromHex(0x0000FF),
        ["yellow"] = Color.FromHex(0xFFFF00), ["cyan"] = Color.FromHex(0x00FFFF), ["aqua"] = Color.FromHex(0x00FFFF),
        ["magenta"] = Color.FromHex(0xFF00FF), ["fuchsia"] = Color.FromHex(0xFF00FF), ["grey"] = Color.FromHex(0x808080),
        ["gray"] = Color.FromHex(0x808080), ["orange"] = Color.FromHex(0xFFA500), ["purple"] = Color.FromHex(0x800080),
        ["brown"] = Color.FromHex(0xA52A2A), ["navy"] = Color.FromHex(0x000080), ["teal"] = Color.FromHex(0x008080),
        ["silver"] = Color.FromHex(0xC0C0C0), ["maroon"] = Color.FromHex(0x800000), ["olive"] = Color.FromHex(0x808000),
        ["pink"] = Color.FromHex(0xFFC0CB),
    };

    /// <summary>
    /// Tries the HTML form first, then the name table, whose lookup ignores case. On failure the
    /// colour is left at its default, so callers must check the result.
    /// </summary>
    public static bool TryParseColor(string value, out Color color)
    {
        value = value.Trim().Trim('"', '\'');
        if (Color.TryParseHtml(value, out color)) return true;
        return names.TryGetValue(value, out color);
    }

    /// <summary>Splits text into styled spans; with <paramref name="rich"/> false the text is one span.</summary>
    public static List<StyledSpan> Parse(string? text, Color baseColor, float baseSize, bool rich = true)
    {
        var spans = new List<StyledSpan>();
        if (string.IsNullOrEmpty(text)) return spans;
        if (!rich) { spans.Add(new StyledSpan(text, baseColor, baseSize)); return spans; }
        var colors = new List<Color>();
        var sizes = new List<float>();
        var sb = new StringBuilder();
        // The innermost open colour wins, and its alpha is scaled by the base alpha so faded text
        // stays faded: 0.5 on a base of 0.5 gives 0.25. Outer tags don't add to the scaling.
        Color CurColor() => colors.Count > 0 ? colors[^1] with { A = colors[^1].A * baseColor.A } : baseColor;
        float CurSize() => sizes.Count > 0 ? sizes[^1] : baseSize;
        void Flush()
        {
            if (sb.Length == 0) return;
            spans.Add(new StyledSpan(sb.ToString(), CurColor(), CurSize()));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                int nextOpen = text.IndexOf('<', i + 1);
                // Another '<' before the '>' means this one is literal: in "a < b <size=20>" the
                // first is kept as text and the second is still read as a tag.
                if (close > i && (nextOpen < 0 || nextOpen > close))
                {
                    var tag = text.Substring(i + 1, close - i - 1).Trim();
                    if (TryTag(tag, out var kind, out var closing, out var c, out var s))
                    {
                        // Must run before the stacks change, since the buffered text belongs to
                        // the style in force before this tag. A dropped stray closing tag
                        // therefore still splits the text into two spans.
                        Flush();
                        var stackCount = kind == 0 ? colors.Count : sizes.Count;
                        if (closing) { if (stackCount > 0) { if (kind == 0) colors.RemoveAt(colors.Count - 1); else sizes.RemoveAt(sizes.Count - 1); } }
                        else if (kind == 0) colors.Add(c);
                        else sizes.Add(s);
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return spans;
    }

    /// <summary>Text without its tags (what a plain label would show).</summary>
    public static string Strip(string? text) => string.Concat(Parse(text, Color.White, 1).Select(s => s.Text));

    /// <summary>
    /// Sets kind to 0 for colour and 1 for size. The out values mean something only when it returns
    /// true.
    /// </summary>
    static bool TryTag(string tag, out int kind, out bool closing, out Color color, out float size)
    {
        kind = 0; closing = false; color = default; size = 0;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { closing = true; return true; }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { kind = 1; closing = true; return true; }
        int eq = tag.IndexOf('=');
        // Rejects a tag with no '=' or with nothing before it, so "<color>" is shown as text.
        if (eq <= 0) return false;
        var name = tag[..eq].Trim();
        var value = tag[(eq + 1)..].Trim().Trim('"', '\'');
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) return TryParseColor(value, out color);
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            kind = 1;
            if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
            // The range test also turns away NaN and infinity: "24px" gives 24, while "0", "-5"
            // and "10000" leave the tag visible. The invariant culture makes "1.5" read alike on
            // every machine.
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0 && size < 10000;
        }
        return false;
    }
}
