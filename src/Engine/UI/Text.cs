using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A label: text with a font, size, colour, alignment, line spacing and outline, wrapped to the
/// rectangle, with optional &lt;color&gt; and &lt;size&gt; tags. Drawn as one command per run of a line.
/// </summary>
public sealed class Text : Graphic, ILayoutSource
{
    readonly record struct Key(string Content, FontFace? Font, float Size, float Width, float LineSpacing, bool Rich, Color Color, ITextMeasurer Measurer);

    // Two slots: layout asks for the unwrapped width while drawing uses the wrapped one, and
    // one slot would have them evict each other every frame.
    Key lastKey, otherKey;
    TextLayout? lastLayout, otherLayout;

    public Text() => Color = new Color(0.196f, 0.196f, 0.196f, 1f);

    /// <summary>The text shown (may hold rich-text tags).</summary>
    public string Content { get; set; } = "";
    public FontFace? Font { get; set; }
    public float FontSize { get; set; } = 40;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Line advance as a multiple of the line height.</summary>
    public float LineSpacing { get; set; } = 1f;
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness in UI units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    /// <summary>Break lines to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;
    public bool RichText { get; set; } = true;

    static ITextMeasurer Measurer => Runtime.Current.System<UISystem>().TextMeasurer;

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth => Layout(float.PositiveInfinity).Width;

    /// <summary>Height of the text wrapped to the current width.</summary>
    public float PreferredHeight => Layout(WrapWidth).Height;

    float WrapWidth => WordWrap ? RectTransform.Size.X : float.PositiveInfinity;

    /// <summary>The text laid out at a width (lines, runs and their sizes).</summary>
    public TextLayout Layout(float width)
    {
        var m = Measurer;
        var key = new Key(Content ?? "", Font, FontSize, width, LineSpacing, RichText, Color, m);
        if (lastLayout != null && key == lastKey) return lastLayout;
        if (otherLayout != null && key == otherKey)
        {
            (lastKey, otherKey) = (otherKey, lastKey);
            (lastLayout, otherLayout) = (otherLayout, lastLayout);
            return lastLayout!;
        }
        var spans = Engine.UI.RichText.Parse(Content, Color, FontSize, RichText);
        otherKey = lastKey;
        otherLayout = lastLayout;
        lastLayout = TextLayout.Build(spans, m, Font, FontSize, width, LineSpacing);
        lastKey = key;
        return lastLayout;
    }

    protected internal override void Populate(UIDrawContext ctx)
    {
        var r = ctx.LocalRect;
        var layout = Layout(WrapWidth);
        float top = r.YMax - (r.Height - layout.Height) * Alignment.FromTop();
        float h = Alignment.Horizontal();
        var lines = layout.Lines;
        var font = Font;
        float outline = OutlineWidth;
        var outlineColor = OutlineColor;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float x = r.XMin + (r.Width - line.Width) * h;
            var runs = line.Runs;
            for (int ri = 0; ri < runs.Count; ri++)
            {
                var run = runs[ri];
                ctx.Text(run.Text, font, run.Size, new Vector2(x + run.X, top - line.Top - run.Top), run.Color, 1f, outline, outlineColor);
            }
        }
    }

    public float GetMinSize(int axis) => 0;
    public float GetPreferredSize(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;
    public float GetFlexibleSize(int axis) => 0;
}
