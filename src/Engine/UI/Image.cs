using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// Draws a sprite (or a plain colour without one): simple, nine-slice sliced, or filled
/// horizontally, vertically or radially by <see cref="FillAmount"/>.
/// </summary>
public class Image : Graphic, ILayoutSource
{
    readonly record struct GeometryKey(Sprite? Sprite, ImageType Type, FillMethod Method, FillOrigin Origin, bool Clockwise, float Amount, bool PreserveAspect, Rect Rect);

    readonly List<UIQuad> quads = new();
    float fillAmount = 1f;
    // The quads depend only on these; sprites are immutable, so a steady image is cut once.
    GeometryKey geometryKey;
    bool geometryValid;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Start of the fill; the default suits each method (left, bottom, top).</summary>
    public FillOrigin? FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }
    /// <summary>Simple and filled images keep the sprite's aspect, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The sprite's size in UI units (zero without a sprite).</summary>
    public Vector2 PreferredSize => Sprite?.NativeSize ?? Vector2.Zero;
    public float PreferredWidth => PreferredSize.X;
    public float PreferredHeight => PreferredSize.Y;

    /// <summary>Sizes the element to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) RectTransform.SetSize(Sprite.NativeSize);
    }

    FillOrigin EffectiveOrigin => FillOrigin ?? FillMethod switch
    {
        FillMethod.Horizontal => UI.FillOrigin.Left,
        FillMethod.Vertical => UI.FillOrigin.Bottom,
        _ => UI.FillOrigin.Top,
    };

    /// <summary>The pieces this image draws, in local space.</summary>
    public IReadOnlyList<UIQuad> BuildQuads() => BuildQuads(RectTransform.LocalRect);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    List<UIQuad> BuildQuads(Rect r)
    {
        var key = new GeometryKey(Sprite, Type, FillMethod, EffectiveOrigin, FillClockwise, fillAmount, PreserveAspect, r);
        if (geometryValid && key == geometryKey) return quads;
        quads.Clear();
        geometryKey = key;
        geometryValid = true;
        var uv = ImageGeometry.UvBox.Of(Sprite);
        var spriteSize = Sprite != null ? new Vector2(Sprite.Width, Sprite.Height) : Vector2.Zero;
        if (PreserveAspect && Type != ImageType.Sliced && Sprite != null) r = ImageGeometry.PreserveAspect(r, spriteSize);
        switch (Type)
        {
            case ImageType.Sliced when Sprite != null:
                ImageGeometry.Sliced(r, uv, Sprite.Border, spriteSize, Sprite.PixelsPerUnit, quads);
                break;
            case ImageType.Filled:
                ImageGeometry.Filled(r, uv, FillMethod, EffectiveOrigin, FillClockwise, fillAmount, quads);
                break;
            default:
                ImageGeometry.Simple(r, uv, quads);
                break;
        }
        return quads;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected internal override void Populate(UIDrawContext ctx)
    {
        var tex = Sprite?.Texture ?? Texture.White;
        var list = BuildQuads(ctx.LocalRect);
        var color = Color;
        var m = Material;
        float shift = 0, grey = 0;
        if (m != null)
        {
            grey = Math.Clamp(m.GetFloat(Material.BlendRate), 0f, 1f);
            shift = m.GetFloat(Material.VerticalPos) * ctx.LocalRect.Height;
        }
        if (shift != 0)
        {
            // A rolled picture shows only the part still inside its own rectangle.
            if (MathF.Abs(shift) >= ctx.LocalRect.Height) return;
            ctx.PushClip(ctx.LocalRect);
            var d = new Vector2(0, shift);
            for (int i = 0; i < list.Count; i++)
            {
                var q = list[i];
                ctx.Quad(tex, q.P0 + d, q.P1 + d, q.P2 + d, q.P3 + d, q.Uv0, q.Uv1, color, grey);
            }
            ctx.PopClip();
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var q = list[i];
            ctx.Quad(tex, q.P0, q.P1, q.P2, q.P3, q.Uv0, q.Uv1, color, grey);
        }
    }

    public float GetMinSize(int axis) => 0;
    public float GetPreferredSize(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;
    public float GetFlexibleSize(int axis) => 0;
}
