using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// What a graphic draws into: takes points in the element's local space (Y up) and writes
/// screen commands (top-left origin, Y down) with the element's transform, tint and group alpha applied.
/// </summary>
public sealed class UIDrawContext
{
    DrawList list = null!;
    Matrix4x4 toScreen;
    float screenHeight;
    Color multiplier;

    /// <summary>The element's rectangle in local space.</summary>
    public Rect LocalRect { get; private set; }

    /// <summary>Screen pixels per local unit, vertically.</summary>
    public float Scale => new Vector2(toScreen.M21, toScreen.M22).Length();

    internal void Begin(DrawList target, Matrix4x4 m, float height, Color mul, Rect local)
    {
        list = target; toScreen = m; screenHeight = height; multiplier = mul; LocalRect = local;
    }

    /// <summary>A local point in screen pixels, top-left origin.</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        var v = Vector2.Transform(local, toScreen);
        return new Vector2(v.X, screenHeight - v.Y);
    }

    /// <summary>A quad by four local corners; P0 takes uv0, P2 takes uv1 (texture top-left origin).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Quad(Texture? tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Color color, float grey = 0, float hue = 0)
    {
        var c = color * multiplier;
        if (c.A <= 0) return;
        list.Quad(tex ?? Texture.White, ToScreen(p0), ToScreen(p1), ToScreen(p2), ToScreen(p3), uv0, uv1, c, grey, hue);
    }

    /// <summary>Clips what follows to a local rectangle (its screen bounding box) until <see cref="PopClip"/>.</summary>
    public void PushClip(Rect local)
    {
        var a = ToScreen(new Vector2(local.XMin, local.YMin));
        var b = ToScreen(new Vector2(local.XMax, local.YMax));
        var c = ToScreen(new Vector2(local.XMin, local.YMax));
        var d = ToScreen(new Vector2(local.XMax, local.YMin));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        list.PushClip(Engine.Rect.FromMinMax(min, max));
    }

    public void PopClip() => list.PopClip();

    /// <summary>A local rectangle; uv0 is the texture point of its upper-left corner, uv1 of its lower-right.</summary>
    public void Rect(Texture? tex, Rect r, Vector2 uv0, Vector2 uv1, Color color) =>
        Quad(tex, new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin), new(r.XMin, r.YMin), uv0, uv1, color);

    /// <summary>One run of text whose box has its upper-left corner at a local point.</summary>
    public void Text(string text, FontFace? font, float size, Vector2 localTopLeft, Color color, float lineSpacing = 1f, float outlineWidth = 0, Color outlineColor = default)
    {
        var c = color * multiplier;
        if (c.A <= 0 || text.Length == 0) return;
        float scale = Scale;
        float rotation = MathF.Atan2(-toScreen.M12, toScreen.M11) * MathX.Rad2Deg;
        if (MathF.Abs(rotation) < 1e-3f) rotation = 0;
        list.Text(text, font, size * scale, ToScreen(localTopLeft), c, lineSpacing, outlineWidth * scale, outlineColor * multiplier, rotation);
    }
}
