/*
 * Scans styled spans character by character and gathers text into a unit, a stretch that must stay
 * together. Place moves the finished unit onto the current line, calling FinishLine first when the
 * unit would not fit. FinishLine turns the current line into runs and moves the top down for the
 * next one. These local functions share Build's variables, so a pending unit has to be placed
 * before its line is finished.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>One run of a line: text in one style, placed from the line's left edge and top.</summary>
public readonly record struct TextRun(string Text, Color Color, float Size, float X, float Top, float Width, float Height);

/// <summary>One laid-out line: its runs, width, height, and its top measured down from the first line's top.</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float Width, float Height, float Top);

/// <summary>
/// Breaks styled text into lines that fit a width: at spaces, at newlines, between CJK
/// characters, and inside a word only when the word alone is wider than the line.
/// </summary>
public sealed class TextLayout
{
    public IReadOnlyList<TextLine> Lines { get; }
    /// <summary>The widest line.</summary>
    public float Width { get; }
    /// <summary>From the first line's top to the last line's bottom.</summary>
    public float Height { get; }

    TextLayout(List<TextLine> lines, float width, float height) { Lines = lines; Width = width; Height = height; }

    /// <summary>
    /// Style is the index of the span in both spans and heights, so two spans that look alike still
    /// give separate runs.
    /// </summary>
    readonly record struct Piece(string Text, int Style, float Width, bool Space);

    public static TextLayout Build(IReadOnlyList<StyledSpan> spans, ITextMeasurer measurer, FontFace? font, float baseSize, float maxWidth, float lineSpacing)
    {
        var lines = new List<TextLine>();
        var current = new List<Piece>();
        // x is the width used on the current line, spaces included; top is where the next finished
        // line will start.
        float x = 0, top = 0, widest = 0, lastHeight = 0, lastAdvance = 0;
        bool afterWrap = false;
        float baseHeight = measurer.Measure("A", font, baseSize).Y;
        var heights = new float[spans.Count];
        for (int i = 0; i < spans.Count; i++) heights[i] = measurer.Measure("A", font, spans[i].Size).Y;

        void FinishLine()
        {
            while (current.Count > 0 && current[^1].Space) current.RemoveAt(current.Count - 1);
            var runs = new List<TextRun>();
            // A line left with no pieces, such as a blank one, still takes the height of the base
            // size.
            float h = current.Count == 0 ? baseHeight : 0, rx = 0;
            foreach (var p in current) h = MathF.Max(h, heights[p.Style]);
            int k = 0;
            while (k < current.Count)
            {
                int style = current[k].Style;
                var text = new System.Text.StringBuilder();
                float w = 0;
                while (k < current.Count && current[k].Style == style) { text.Append(current[k].Text); w += current[k].Width; k++; }
                var sp = spans[style];
                runs.Add(new TextRun(text.ToString(), sp.Color, sp.Size, rx, h - heights[style], w, heights[style]));
                rx += w;
            }
            lines.Add(new TextLine(runs, rx, h, top));
            widest = MathF.Max(widest, rx);
            lastHeight = h;
            lastAdvance = h * lineSpacing;
            top += lastAdvance;
            current.Clear();
            x = 0;
        }

        // Units are pieces with no break between them (a word may span several styles).
        var unit = new List<Piece>();
        void Place()
        {
            if (unit.Count == 0) return;
            float uw = 0;
            foreach (var p in unit) uw += p.Width;
            bool space = unit[0].Space;
            if (space)
            {
                // Spaces never cause a wrap. They are dropped at the start of a wrapped line but
                // kept at the start of the text or after a newline, as an indent.
                if (!(afterWrap && current.Count == 0)) { current.AddRange(unit); x += uw; }
                unit.Clear();
                return;
            }
            // The 0.01 absorbs rounding in the summed widths.
            if (x + uw > maxWidth + 0.01f && current.Count > 0 && ContentWidth() + uw > maxWidth + 0.01f)
            {
                FinishLine();
                afterWrap = true;
            }
            if (uw > maxWidth + 0.01f)
            {
                // A word wider than the line is broken between characters.
                foreach (var p in unit)
                    foreach (var ch in p.Text)
                    {
                        var s = ch.ToString();
                        float cw = measurer.Measure(s, font, spans[p.Style].Size).X;
                        // With a width of 100 and characters 9 wide, 11 fit (99) and the twelfth
                        // wraps. A character wider than the line is still placed on an empty one,
                        // so the loop always advances.
                        if (x + cw > maxWidth + 0.01f && current.Count > 0) { FinishLine(); afterWrap = true; }
                        current.Add(new Piece(s, p.Style, cw, false));
                        x += cw;
                    }
            }
            else { current.AddRange(unit); x += uw; }
            afterWrap = false;
            unit.Clear();
        }

        float ContentWidth()
        {
            float w = 0;
            foreach (var p in current) w += p.Width;
            return w;
        }

        for (int si = 0; si < spans.Count; si++)
        {
            var text = spans[si].Text;
            int i = 0;
            while (i < text.Length)
            {
                char ch = text[i];
                // Skipped without ending the unit, so "\r\n" counts as one line break.
                if (ch == '\r') { i++; continue; }
                if (ch == '\n') { Place(); FinishLine(); afterWrap = false; i++; continue; }
                if (ch == ' ' || ch == '\t' || ch == '\u3000')
                {
                    if (unit.Count > 0 && !unit[0].Space) Place();
                    int j = i;
                    while (j < text.Length && (text[j] == ' ' || text[j] == '\t' || text[j] == '\u3000')) j++;
                    var s = text[i..j].Replace('\t', ' ');
                    unit.Add(new Piece(s, si, measurer.Measure(s, font, spans[si].Size).X, true));
                    i = j;
                    continue;
                }
                if (unit.Count > 0 && unit[0].Space) Place();
                // The last character may come from an earlier span, so the break rules also hold
                // across style changes.
                char last = unit.Count > 0 ? unit[^1].Text[^1] : '\0';
                if (IsCjk(ch))
                {
                    // Lines may break between CJK characters, but not before closing or after opening punctuation.
                    if (unit.Count > 0 && !IsNoBreakBefore(ch) && !IsNoBreakAfter(last)) Place();
                    var s = ch.ToString();
                    unit.Add(new Piece(s, si, measurer.Measure(s, font, spans[si].Size).X, false));
                    i++;
                    continue;
                }
                if (unit.Count > 0 && IsCjk(last) && !IsNoBreakAfter(last)) Place();
                int e = i;
                while (e < text.Length && text[e] is not (' ' or '\t' or '\n' or '\r' or '\u3000') && !IsCjk(text[e])) e++;
                var word = text[i..e];
                // The word is not placed yet, because the next span may continue it.
                unit.Add(new Piece(word, si, measurer.Measure(word, font, spans[si].Size).X, false));
                i = e;
            }
        }
        Place();
        // Empty text still yields one line, and "a\n" yields two, the second blank.
        if (current.Count > 0 || lines.Count == 0 || spans.Count > 0 && spans[^1].Text.EndsWith('\n')) FinishLine();
        // Takes back the last line's spaced advance and adds its plain height: two lines of 20 at
        // spacing 1.5 give 60 - 30 + 20 = 50.
        float height = lines.Count == 0 ? 0 : top - lastAdvance + lastHeight;
        return new TextLayout(lines, widest, height);
    }

    /// <summary>
    /// Full-width letters and digits are excluded, so they form words like Latin text.
    /// </summary>
    static bool IsCjk(char c) => c >= 0x2E80 && c is not ('\u3000') && !(c >= 0xFF01 && c <= 0xFF5E && char.IsLetterOrDigit(c));
    static bool IsNoBreakBefore(char c) => "、。，．・：；？！ー）」』】〕〉》’”ぁぃぅぇぉっゃゅょァィゥェォッャュョ".Contains(c);
    static bool IsNoBreakAfter(char c) => "（「『【〔〈《‘“".Contains(c);
}
