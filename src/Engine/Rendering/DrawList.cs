using System.Numerics;

namespace Engine;

public enum DrawKind { Quad, Text, PushClip, PopClip }

/// <summary>
/// One drawing command in screen pixels, origin at the TOP left, Y down (the host's space).
/// A quad has four corners (top-left, top-right, bottom-right, bottom-left) so rotation and
/// squeeze come for free; UV is the matching part of the texture (0..1, top-left origin).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1;       // top-left and bottom-right of the texture area
    public Color Color;
    /// <summary>How far the quad's colours go toward grey (0 = not at all, 1 = fully).</summary>
    public float Grey;
    /// <summary>Degrees the quad's colours turn around the colour wheel (0 = as drawn).</summary>
    public float Hue;
    // Text
    public string? Text;
    public FontFace? Font;
    public float FontSize;
    public float LineSpacing;
    public Vector2 Origin;          // top-left of the first line's box
    public float Rotation;          // degrees, clockwise in screen space, about Origin
    public Color OutlineColor;
    public float OutlineWidth;
    // Clip
    public Rect Clip;               // X, Y top-left, in pixels
}

/// <summary>The frame's drawing, filled in draw order by the UI and effects, consumed by the host.</summary>
public sealed class DrawList
{
    DrawCommand[] items = new DrawCommand[256];
    public int Count { get; private set; }
    public ReadOnlySpan<DrawCommand> Commands => items.AsSpan(0, Count);
    /// <summary>Screen size the commands were made for.</summary>
    public Vector2 ScreenSize { get; set; }
    public Color ClearColor { get; set; } = new(0, 0, 0, 1);

    public void Clear() => Count = 0;

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    public void Quad(Texture? tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Color color, float grey = 0, float hue = 0)
    {
        ref var c = ref Add(DrawKind.Quad);
        c.Texture = tex; c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3; c.Uv0 = uv0; c.Uv1 = uv1; c.Color = color; c.Grey = grey; c.Hue = hue;
    }

    /// <summary>An axis-aligned rectangle (top-left origin).</summary>
    public void Rect(Texture? tex, Rect r, Color color, Vector2? uv0 = null, Vector2? uv1 = null) =>
        Quad(tex, new(r.X, r.Y), new(r.XMax, r.Y), new(r.XMax, r.YMax), new(r.X, r.YMax), uv0 ?? Vector2.Zero, uv1 ?? Vector2.One, color);

    public void Text(string text, FontFace? font, float size, Vector2 origin, Color color, float lineSpacing = 1f, float outlineWidth = 0, Color outlineColor = default, float rotation = 0)
    {
        ref var c = ref Add(DrawKind.Text);
        c.Text = text; c.Font = font; c.FontSize = size; c.Origin = origin; c.Color = color; c.LineSpacing = lineSpacing;
        c.OutlineWidth = outlineWidth; c.OutlineColor = outlineColor; c.Rotation = rotation;
    }

    public void PushClip(Rect r) { ref var c = ref Add(DrawKind.PushClip); c.Clip = r; }
    public void PopClip() => Add(DrawKind.PopClip);
}

/// <summary>Text measuring. The desktop host installs one that knows its fonts; the default estimates.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of text at that size.</summary>
    Vector2 Measure(string text, FontFace? font, float size);
}

public sealed class EstimateMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, FontFace? font, float size)
    {
        float w = 0;
        foreach (var ch in text) w += ch < 0x2E80 ? (char.IsUpper(ch) || char.IsDigit(ch) ? 0.62f : 0.52f) * size : size;
        return new Vector2(w, size * 1.2f);
    }
}
