using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Axis-aligned rectangle: X, Y is the lower-left corner (Y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y), x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>
/// Transform of a UI element: placed by anchors in the parent's rectangle. The pivot sits at
/// the anchor reference point plus <see cref="AnchoredPosition"/>.
/// </summary>
public class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    float z;

    /// <summary>Set by a canvas for its root: the rectangle that children anchor to.</summary>
    internal Vector2? rootSize;
    Vector3 rootPosition;

    public void SetRootSize(Vector2 size) => rootSize = size;

    Rect ParentRect => parent is RectTransform pr ? pr.LocalRect : new Rect(0, 0, 0, 0);

    // The same sums as Size / LocalRect / LocalPosition, for walks that already know the parent's
    // rectangle (so no climb to the root for every element).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Rect LocalRectIn(Rect parentRect)
    {
        var s = rootSize ?? parentRect.Size * (AnchorMax - AnchorMin) + SizeDelta;
        return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Matrix4x4 LocalMatrixIn(Rect parentRect)
    {
        Vector3 p;
        if (rootSize != null) p = rootPosition;
        else
        {
            var reference = parentRect.Min + parentRect.Size * (AnchorMin + (AnchorMax - AnchorMin) * Pivot);
            var a = reference + AnchoredPosition;
            p = new Vector3(a.X, a.Y, z);
        }
        return LocalMatrixAt(p);
    }

    /// <summary>The element's size after anchoring.</summary>
    public Vector2 Size
    {
        get
        {
            if (rootSize is { } rs) return rs;
            var pr = ParentRect;
            return pr.Size * (AnchorMax - AnchorMin) + SizeDelta;
        }
    }

    /// <summary>The rectangle in the element's own local space (the pivot is the origin).</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            if (rootSize != null) return rootPosition;
            var pr = ParentRect;
            var reference = pr.Min + pr.Size * (AnchorMin + (AnchorMax - AnchorMin) * Pivot);
            var p = reference + AnchoredPosition;
            return new Vector3(p.X, p.Y, z);
        }
        set
        {
            z = value.Z;
            if (rootSize != null) { rootPosition = value; return; }
            var pr = ParentRect;
            var reference = pr.Min + pr.Size * (AnchorMin + (AnchorMax - AnchorMin) * Pivot);
            AnchoredPosition = new Vector2(value.X, value.Y) - reference;
        }
    }

    /// <summary>Sets the size along one axis, keeping anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var pr = ParentRect;
        SizeDelta = size - pr.Size * (AnchorMax - AnchorMin);
    }

    /// <summary>Stretches over the whole parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = LocalRect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>Axis-aligned bounds of the element in world space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }
}
