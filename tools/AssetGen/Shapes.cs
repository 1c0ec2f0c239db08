/*
 * Describes shapes as functions from a pixel to its distance from the edge, in a space where y
 * grows downwards. The makers capture their measurements in a closure, and the combining methods
 * wrap existing closures in new ones, so nothing is computed until a pixel is sampled. Zero is the
 * edge, which is why subtracting r from a distance grows a shape by r. Combined shapes keep the
 * right sign, but their distance can be approximate away from the edge.
 */
namespace AssetGen;

/// <summary>Signed distance in pixels: negative inside.</summary>
public delegate float Sdf(float x, float y);

/// <summary>Distance functions of the shapes the pictures are painted from, and their combinations.</summary>
public static class Shapes
{
    public static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    public static Sdf Circle(float cx, float cy, float r) => (x, y) => Len(x - cx, y - cy) - r;

    /// <summary>Rounded rectangle by its corners.</summary>
    public static Sdf RRect(float x0, float y0, float x1, float y1, float r)
    {
        // hx and hy are the half sizes left after removing the corner radius, so r must not exceed
        // half the shorter side. For (10, 8, 190, 188, 40) both are 50, and the point (195, 98)
        // gives 45 - 40 = 5 pixels outside.
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hx = (x1 - x0) / 2 - r, hy = (y1 - y0) / 2 - r;
        return (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
            // The first term measures outside the inner box, the second inside it; one of them is
            // always zero.
            return Len(MathF.Max(qx, 0), MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        };
    }

    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        // An approximation, exact on the edge: the scaled radius is divided by its rate of change
        // to get back to pixels.
        float px = (x - cx) / rx, py = (y - cy) / ry;
        float k0 = Len(px, py);
        float k1 = Len(px / rx, py / ry);
        // Near the centre the division below would be 0 / 0, so the shorter radius is returned as
        // the depth.
        if (k1 < 1e-6f) return -MathF.Min(rx, ry);
        return k0 * (k0 - 1) / k1;
    };

    public static float SegDist(float x, float y, float ax, float ay, float bx, float by)
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        float l2 = bax * bax + bay * bay;
        // h is the nearest position along the segment, 0 at a and 1 at b; a segment of no length
        // counts as the point a.
        float h = l2 < 1e-9f ? 0 : Math.Clamp((pax * bax + pay * bay) / l2, 0, 1);
        return Len(pax - bax * h, pay - bay * h);
    }

    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) =>
        (x, y) => SegDist(x, y, ax, ay, bx, by) - r;

    /// <summary>Distance to an arc from angle a0 to a1 (radians, increasing = clockwise on screen).</summary>
    public static float ArcDist(float x, float y, float cx, float cy, float r, float a0, float a1)
    {
        float dx = x - cx, dy = y - cy;
        float ang = MathF.Atan2(dy, dx) - a0;
        float span = a1 - a0;
        // The remainder keeps its sign in C#, so negative angles are shifted into one positive
        // turn. a1 must not be below a0: an arc from 200 to 520 degrees spans 320 and leaves a gap
        // around 180.
        ang %= MathF.Tau; if (ang < 0) ang += MathF.Tau;
        if (ang <= span) return MathF.Abs(Len(dx, dy) - r);
        // Beyond the span the nearer end point counts, which gives strokes round ends.
        float e0 = Len(x - (cx + r * MathF.Cos(a0)), y - (cy + r * MathF.Sin(a0)));
        float e1 = Len(x - (cx + r * MathF.Cos(a1)), y - (cy + r * MathF.Sin(a1)));
        return MathF.Min(e0, e1);
    }

    /// <summary>
    /// w is the full stroke width, whereas Capsule takes a radius.
    /// </summary>
    public static Sdf Arc(float cx, float cy, float r, float a0Deg, float a1Deg, float w)
    {
        float a0 = a0Deg * MathF.PI / 180, a1 = a1Deg * MathF.PI / 180;
        return (x, y) => ArcDist(x, y, cx, cy, r, a0, a1) - w / 2;
    }

    /// <summary>Exact polygon distance (points in order, either winding).</summary>
    public static Sdf Poly(params (float x, float y)[] v) => (x, y) =>
    {
        // d holds the squared distance until the end, and s flips at each edge crossed, so an odd
        // number of crossings means inside.
        float d = float.MaxValue; float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            float ex = v[j].x - v[i].x, ey = v[j].y - v[i].y;
            float wx = x - v[i].x, wy = y - v[i].y;
            // Divides by the squared edge length, so neighbouring points, including last and
            // first, must differ.
            float h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0, 1);
            float bx = wx - ex * h, by = wy - ey * h;
            d = MathF.Min(d, bx * bx + by * by);
            // Including one end of the edge and excluding the other makes a shared corner count
            // once.
            bool c1 = y >= v[i].y, c2 = y < v[j].y, c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>Polyline stroke of width w.</summary>
    public static Sdf Polyline(float w, params (float x, float y)[] v) => (x, y) =>
    {
        float d = float.MaxValue;
        for (int i = 1; i < v.Length; i++) d = MathF.Min(d, SegDist(x, y, v[i - 1].x, v[i - 1].y, v[i].x, v[i].y));
        return d - w / 2;
    };

    /// <summary>Five-pointed star, point up; inner = inner radius ratio.</summary>
    public static (float, float)[] StarPts(float cx, float cy, float r, float inner = 0.48f, int n = 5, float rotDeg = -90)
    {
        var p = new (float, float)[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            // Outer and inner points alternate, 36 degrees apart for five tips; -90 puts the first
            // at the top.
            float a = (rotDeg + i * 180f / n) * MathF.PI / 180;
            float rr = i % 2 == 0 ? r : r * inner;
            p[i] = (cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
        }
        return p;
    }

    /// <summary>
    /// The polygon is shrunk before rounding so the tips still reach r: 20 with round 1.5 is 18.5 +
    /// 1.5.
    /// </summary>
    public static Sdf Star(float cx, float cy, float r, float inner = 0.48f, float round = 0) =>
        Round(Poly(StarPts(cx, cy, r - round, inner)), round);

    /// <summary>Heart of total height s centred at (cx, cy), after the exact two-arc heart distance.</summary>
    public static Sdf Heart(float cx, float cy, float s)
    {
        // The unit heart is about 1.104 high with its tip at the origin; k scales it to s.
        float k = s / 1.104f, tip = cy + s / 2;
        return (x, y) =>
        {
            float px = MathF.Abs(x - cx) / k, py = (tip - y) / k;
            float d;
            // Above this diagonal the round lobe is nearest; below it, the notch or the straight
            // side, negative where px < py.
            if (py + px > 1) d = Len(px - 0.25f, py - 0.75f) - 0.35355f;
            else
            {
                float m = 0.5f * MathF.Max(px + py, 0);
                d = MathF.Sqrt(MathF.Min((px) * (px) + (py - 1) * (py - 1), (px - m) * (px - m) + (py - m) * (py - m))) * MathF.Sign(px - py);
            }
            return d * k;
        };
    }

    public static Sdf Union(params Sdf[] a) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var s in a) d = MathF.Min(d, s(x, y));
        return d;
    };
    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    public static Sdf Subtract(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), -b(x, y));
    public static Sdf SmoothUnion(Sdf a, Sdf b, float k) => (x, y) =>
    {
        float d1 = a(x, y), d2 = b(x, y);
        // Where the distances differ by k or more this equals Union; where they are equal it
        // bulges by k / 4.
        float h = Math.Clamp(0.5f + 0.5f * (d2 - d1) / k, 0, 1);
        return d2 + (d1 - d2) * h - k * h * (1 - h);
    };
    public static Sdf Round(Sdf a, float r) => (x, y) => a(x, y) - r;
    public static Sdf Grow(this Sdf a, float r) => (x, y) => a(x, y) - r;
    /// <summary>
    /// The band lies half on each side of the edge: a width of 3 reaches 1.5 pixels in and out.
    /// </summary>
    public static Sdf Ring(this Sdf a, float w) => (x, y) => MathF.Abs(a(x, y)) - w / 2;
    public static Sdf Move(this Sdf a, float dx, float dy) => (x, y) => a(x - dx, y - dy);
    public static Sdf Rotate(this Sdf a, float cx, float cy, float deg)
    {
        // The sample point is turned backwards, so a positive deg turns the shape clockwise on
        // screen.
        float c = MathF.Cos(-deg * MathF.PI / 180), s = MathF.Sin(-deg * MathF.PI / 180);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return a(cx + dx * c - dy * s, cy + dx * s + dy * c);
        };
    }
    /// <summary>Scale about a centre (distance stays in pixels).</summary>
    public static Sdf Scale(this Sdf a, float cx, float cy, float k) => (x, y) => a(cx + (x - cx) / k, cy + (y - cy) / k) * k;
    /// <summary>
    /// Below means lower on screen, where y is larger than y0.
    /// </summary>
    public static Sdf HalfPlaneBelow(float y0) => (x, y) => y0 - y;
    public static Sdf HalfPlaneAbove(float y0) => (x, y) => y - y0;
}
