/*
 * Advances the picture's UV offset each frame along Angle, in degrees, at ScrollSpeed UV units per
 * second. The first enable with a pattern sizes the UV window from the rectangle, and later size
 * changes are not followed.
 */
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>A repeating pattern that scrolls through its picture at an angle.</summary>
public class ScrollPattern : Component
{
    public float ScrollSpeed;
    public int Angle;
    public RawImage? pattern;
    public RectTransform? selfRectTransform;
    public Rect uvRect;
    bool started;

    protected override void OnEnable()
    {
        if (started || pattern == null) return;
        started = true;
        selfRectTransform ??= Object.RectTransform;
        var r = pattern.UvRect;
        var size = selfRectTransform.Size;
        // The pattern keeps its own aspect whatever the rectangle's shape.
        uvRect = r with { Width = size.Y > 0 ? r.Height * (size.X / size.Y) : r.Width };
        pattern.UvRect = uvRect;
    }

    protected override void OnUpdate()
    {
        if (pattern == null) return;
        float rad = Angle * MathF.PI / 180f;
        float x = uvRect.X + ScrollSpeed * Time.DeltaTime * MathF.Cos(rad);
        float y = uvRect.Y + ScrollSpeed * Time.DeltaTime * MathF.Sin(rad);
        uvRect = uvRect with { X = Wrap(x), Y = Wrap(y) };
        pattern.UvRect = uvRect;
    }

    /// <summary>
    /// A shift of one whole unit looks the same on a repeating texture, so 1.02 becomes 0.02 and
    /// the offset stays small.
    /// </summary>
    static float Wrap(float v) => v > 1f ? v - 1f : v < -1f ? v + 1f : v;
}
