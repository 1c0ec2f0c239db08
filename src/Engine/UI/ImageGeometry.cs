using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Splits an image into quads: plain, nine-slice, and filled (horizontal, vertical, radial).
/// UVs are texture points with the origin at the top left. Every piece keeps the texture
/// mapping exact, so radial wedges are cut into rectangles and axis-aligned right triangles.
/// </summary>
public static class ImageGeometry
{
    /// <summary>The texture area of a sprite: u and v of its left, top, right and bottom edges.</summary>
    public readonly record struct UvBox(float Left, float Top, float Right, float Bottom)
    {
        public static readonly UvBox Full = new(0, 0, 1, 1);

        public static UvBox Of(Sprite? s)
        {
            if (s == null) return Full;
            float w = MathF.Max(1, s.Texture.Width), h = MathF.Max(1, s.Texture.Height);
            return new(s.Rect.X / w, s.Rect.Y / h, s.Rect.XMax / w, s.Rect.YMax / h);
        }
    }

    /// <summary>A rectangle of <paramref name="area"/> whose texture spans <paramref name="uv"/> over the whole area.</summary>
    public static UIQuad Piece(Rect r, Rect area, UvBox uv)
    {
        float U(float x) => uv.Left + (uv.Right - uv.Left) * (area.Width <= 0 ? 0 : (x - area.X) / area.Width);
        float V(float y) => uv.Top + (uv.Bottom - uv.Top) * (area.Height <= 0 ? 0 : (area.YMax - y) / area.Height);
        return new UIQuad(new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin), new(r.XMin, r.YMin),
            new(U(r.XMin), V(r.YMax)), new(U(r.XMax), V(r.YMin)));
    }

    public static void Simple(Rect r, UvBox uv, List<UIQuad> into) => into.Add(Piece(r, r, uv));

    /// <summary>Nine-slice: corners keep their size, edges stretch one way, the middle both. Border is left, bottom, right, top.</summary>
    public static void Sliced(Rect r, UvBox uv, Vector4 border, Vector2 spriteSize, float pixelsPerUnit, List<UIQuad> into)
    {
        if (border == Vector4.Zero || spriteSize.X <= 0 || spriteSize.Y <= 0) { Simple(r, uv, into); return; }
        float ppu = pixelsPerUnit <= 0 ? 1 : pixelsPerUnit;
        float l = border.X / ppu, b = border.Y / ppu, rr = border.Z / ppu, t = border.W / ppu;
        // Shrink the borders in proportion when the rectangle is smaller than both together.
        if (l + rr > r.Width && l + rr > 0) { float k = r.Width / (l + rr); l *= k; rr *= k; }
        if (b + t > r.Height && b + t > 0) { float k = r.Height / (b + t); b *= k; t *= k; }
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - rr, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + b, r.YMax - t, r.YMax };
        float du = uv.Right - uv.Left, dv = uv.Bottom - uv.Top;
        Span<float> us = stackalloc float[] { uv.Left, uv.Left + du * border.X / spriteSize.X, uv.Right - du * border.Z / spriteSize.X, uv.Right };
        Span<float> vs = stackalloc float[] { uv.Bottom, uv.Bottom - dv * border.Y / spriteSize.Y, uv.Top + dv * border.W / spriteSize.Y, uv.Top };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                into.Add(new UIQuad(new(xs[x], ys[y + 1]), new(xs[x + 1], ys[y + 1]), new(xs[x + 1], ys[y]), new(xs[x], ys[y]),
                    new(us[x], vs[y + 1]), new(us[x + 1], vs[y])));
            }
    }

    /// <summary>A filled image at <paramref name="amount"/> (0..1).</summary>
    public static void Filled(Rect r, UvBox uv, FillMethod method, FillOrigin origin, bool clockwise, float amount, List<UIQuad> into)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * amount;
                var part = origin == FillOrigin.Right ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                into.Add(Piece(part, r, uv));
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * amount;
                var part = origin == FillOrigin.Top ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
                into.Add(Piece(part, r, uv));
                break;
            }
            default:
                Radial(r, uv, origin, clockwise, amount, into);
                break;
        }
    }

    static readonly Vector2[] RadialDirs = { new(0, 1), new(1, 0), new(0, -1), new(-1, 0) };

    static void Radial(Rect r, UvBox uv, FillOrigin origin, bool clockwise, float amount, List<UIQuad> into)
    {
        var c = r.Center;
        // Directions of the four edges, clockwise (Y up): top, right, bottom, left.
        ReadOnlySpan<Vector2> dirs = RadialDirs;
        int first = origin switch { FillOrigin.Top => 0, FillOrigin.Right => 1, FillOrigin.Bottom => 2, _ => 3 };
        float sweep = amount * 360f;
        for (int q = 0; q < 4 && sweep > 1e-4f; q++)
        {
            int ia = clockwise ? (first + q) % 4 : (first - q + 4) % 4;
            int ib = clockwise ? (ia + 1) % 4 : (ia + 3) % 4;
            Vector2 a = dirs[ia], b = dirs[ib];
            float ha = MathF.Abs(a.X) > 0 ? r.Width / 2 : r.Height / 2;
            float wb = MathF.Abs(b.X) > 0 ? r.Width / 2 : r.Height / 2;
            float angle = MathF.Min(90f, sweep);
            sweep -= angle;
            Vector2 P(float t, float s) => c + b * t + a * s;
            if (angle >= 90f - 1e-4f)
            {
                into.Add(Piece(Rect.FromMinMax(Vector2.Min(P(0, 0), P(wb, ha)), Vector2.Max(P(0, 0), P(wb, ha))), r, uv));
                continue;
            }
            float tan = MathF.Tan(angle * MathX.Deg2Rad);
            if (ha * tan <= wb)
                into.Add(Triangle(P(0, ha), P(ha * tan, ha), P(0, 0), r, uv));
            else
            {
                float sCut = wb / tan;
                into.Add(Piece(Rect.FromMinMax(Vector2.Min(P(0, sCut), P(wb, ha)), Vector2.Max(P(0, sCut), P(wb, ha))), r, uv));
                into.Add(Triangle(P(0, sCut), P(wb, sCut), P(0, 0), r, uv));
            }
        }
    }

    /// <summary>A right triangle with its right angle at <paramref name="corner"/> and legs along the axes.</summary>
    static UIQuad Triangle(Vector2 corner, Vector2 p, Vector2 q, Rect area, UvBox uv)
    {
        // The leg that keeps y goes to P0, the one that keeps x to P2, so each vertex gets its own UV.
        var (h, v) = MathF.Abs(p.Y - corner.Y) < MathF.Abs(q.Y - corner.Y) ? (p, q) : (q, p);
        float U(float x) => uv.Left + (uv.Right - uv.Left) * (area.Width <= 0 ? 0 : (x - area.X) / area.Width);
        float V(float y) => uv.Top + (uv.Bottom - uv.Top) * (area.Height <= 0 ? 0 : (area.YMax - y) / area.Height);
        return new UIQuad(h, corner, v, v, new(U(h.X), V(corner.Y)), new(U(corner.X), V(v.Y)));
    }

    /// <summary>The largest rectangle with the sprite's aspect that fits, centred in <paramref name="r"/>.</summary>
    public static Rect PreserveAspect(Rect r, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = spriteSize.X / spriteSize.Y;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.Center.X - w / 2, r.Center.Y - h / 2, w, h);
    }
}
