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

    Sprite? sprite;

    /// <summary>A large picture from a file starts decoding on a worker when an image takes it.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set { sprite = value; value?.Texture.DecodeSoon(); }
    }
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

    /// <summary>Rows a swaying image is cut into.</summary>
    public const int TwistStrips = 16;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected internal override void Populate(UIDrawContext ctx)
    {
        var tex = Sprite?.Texture ?? Texture.White;
        var list = BuildQuads(ctx.LocalRect);
        var color = Color;
        var m = Material;
        float shift = 0, grey = 0, hue = 0, twist = 0, wave = 0;
        if (m != null)
        {
            grey = Math.Clamp(m.GetFloat(Material.BlendRate), 0f, 1f);
            shift = m.GetFloat(Material.VerticalPos) * ctx.LocalRect.Height;
            hue = m.GetFloat(Material.DegOffset) % 360f;
            twist = m.GetFloat(Material.Twist);
            wave = m.GetFloat(Material.SinWave);
        }
        var d = new Vector2(0, shift);
        if (shift != 0)
        {
            // A rolled picture shows only the part still inside its own rectangle.
            if (MathF.Abs(shift) >= ctx.LocalRect.Height) return;
            ctx.PushClip(ctx.LocalRect);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var q = list[i];
            if (twist != 0) Sway(ctx, tex, q, d, color, grey, hue, twist, wave);
            else ctx.Quad(tex, q.P0 + d, q.P1 + d, q.P2 + d, q.P3 + d, q.Uv0, q.Uv1, color, grey, hue);
        }
        if (shift != 0) ctx.PopClip();
    }

    /// <summary>Cuts a piece into rows, each edge moved sideways by the sway at its height in the image.</summary>
    static void Sway(UIDrawContext ctx, Texture tex, in UIQuad q, Vector2 d, Color color, float grey, float hue, float twist, float wave)
    {
        var r = ctx.LocalRect;
        float amp = twist / 360f * r.Width;
        Vector2 Offset(float y) => new(amp * MathF.Sin(wave * (r.Height > 0 ? (y - r.YMin) / r.Height : 0)), 0);
        for (int k = 0; k < TwistStrips; k++)
        {
            // t runs from the piece's lower edge (P3, P2) to its upper edge (P0, P1).
            float t0 = k / (float)TwistStrips, t1 = (k + 1) / (float)TwistStrips;
            var bl = Vector2.Lerp(q.P3, q.P0, t0); var br = Vector2.Lerp(q.P2, q.P1, t0);
            var tl = Vector2.Lerp(q.P3, q.P0, t1); var tr = Vector2.Lerp(q.P2, q.P1, t1);
            var lo = Offset(bl.Y); var hi = Offset(tl.Y);
            var uvTop = q.Uv1.Y + (q.Uv0.Y - q.Uv1.Y) * t1;
            var uvBottom = q.Uv1.Y + (q.Uv0.Y - q.Uv1.Y) * t0;
            ctx.Quad(tex, tl + hi + d, tr + hi + d, br + lo + d, bl + lo + d, new Vector2(q.Uv0.X, uvTop), new Vector2(q.Uv1.X, uvBottom), color, grey, hue);
        }
    }

    public float GetMinSize(int axis) => 0;
    public float GetPreferredSize(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;
    public float GetFlexibleSize(int axis) => 0;
}
