using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>One graphic as it is drawn this frame: where, under which clip, how opaque, in what order.</summary>
internal struct UIEntry
{
    public Graphic Graphic;
    public Canvas Canvas;
    /// <summary>Local space to screen pixels with the origin at the lower left.</summary>
    public Matrix4x4 ToScreen;
    /// <summary>The element's rectangle in its local space, as laid out this frame.</summary>
    public Rect LocalRect;
    public bool Clipped;
    /// <summary>Screen pixels, origin lower left.</summary>
    public Rect Clip;
    public float Alpha;
    public bool Blocks;
    public bool Visible;
    public int Layer;
    /// <summary>The graphic's material queue (<see cref="Material.DefaultRenderQueue"/> without one).</summary>
    public int Queue;
    public int Seq;
}

/// <summary>Walks the canvases into a flat list of graphics in draw order (first drawn first).</summary>
internal static class UITraversal
{
    struct State
    {
        public Canvas Canvas;
        public bool Clipped;
        public Rect Clip;
        public float Alpha;
        public bool Blocks;
        public int Layer;
    }

    public static void Build(IReadOnlyList<Canvas> roots, List<UIEntry> into)
    {
        into.Clear();
        int seq = 0;
        for (int ci = 0; ci < roots.Count; ci++)
        {
            var canvas = roots[ci];
            var rt = canvas.RectTransform;
            var root = rt.LocalRect;
            float sf = canvas.ScaleFactor;
            var m = Matrix4x4.CreateTranslation(-root.X, -root.Y, 0) * Matrix4x4.CreateScale(sf, sf, 1);
            var s = new State { Canvas = canvas, Alpha = 1, Blocks = true, Layer = canvas.SortOrder };
            if (rt.Object.ActiveInHierarchy) Visit(rt, root, m, true, s, into, ref seq);
        }
        // Entries go in by sequence, so with layers and queues already in order there is nothing to sort.
        var span = CollectionsMarshal.AsSpan(into);
        for (int i = 1; i < span.Length; i++)
            if (span[i].Layer < span[i - 1].Layer || (span[i].Layer == span[i - 1].Layer && span[i].Queue < span[i - 1].Queue))
            {
                into.Sort(static (a, b) =>
                    a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
                    : a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue)
                    : a.Seq.CompareTo(b.Seq));
                break;
            }
    }

    // The per-frame walks are compiled optimised at once: left to tiering they stay unoptimised
    // for as long as a scene keeps loading new code, which is most of a short session.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Visit(RectTransform rt, Rect rect, Matrix4x4 m, bool isRoot, State s, List<UIEntry> into, ref int seq)
    {
        var o = rt.Object;
        var components = o.ComponentList;
        bool clips = false, hideOwn = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            switch (c)
            {
                case CanvasGroup { Enabled: true } g:
                    if (g.IgnoreParentGroups) { s.Alpha = g.Alpha; s.Blocks = g.BlocksRaycasts; }
                    else { s.Alpha *= g.Alpha; s.Blocks &= g.BlocksRaycasts; }
                    break;
                case Canvas { Enabled: true, OverrideSorting: true } nested when !isRoot:
                    s.Layer = nested.SortOrder;
                    break;
                case Graphic { Enabled: true, OverrideSorting: true } gr:
                    s.Layer = gr.SortingOrder;
                    break;
                case Mask { Enabled: true } mask:
                    clips = true; hideOwn = !mask.ShowMaskGraphic;
                    break;
                case RectMask { Enabled: true }:
                    clips = true;
                    break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { Enabled: true } g) continue;
            into.Add(new UIEntry
            {
                Graphic = g, Canvas = s.Canvas, ToScreen = m, LocalRect = rect, Clipped = s.Clipped, Clip = s.Clip,
                Alpha = s.Alpha, Blocks = s.Blocks, Visible = !(hideOwn && IsMaskGraphic(o, g)), Layer = s.Layer,
                Queue = g.Material?.RenderQueue ?? Material.DefaultRenderQueue, Seq = seq++,
            });
        }
        if (clips)
        {
            var bounds = ScreenBounds(rect, m);
            s.Clip = s.Clipped ? s.Clip.Intersect(bounds) : bounds;
            s.Clipped = true;
        }
        var children = rt.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform crt || !crt.Object.ActiveInHierarchy) continue;
            Visit(crt, crt.LocalRectIn(rect), crt.LocalMatrixIn(rect) * m, false, s, into, ref seq);
        }
    }

    // A mask hides only the first graphic on its object.
    static bool IsMaskGraphic(SceneObject o, Graphic g) => o.GetComponent<Graphic>() == g;

    /// <summary>Axis-aligned screen bounds of a local rectangle.</summary>
    public static Rect ScreenBounds(Rect r, Matrix4x4 m)
    {
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Inverse of the 2D part of a local-to-screen matrix; false when the element is seen edge-on.</summary>
    public static bool TryToLocal(Matrix4x4 m, Vector2 screen, out Vector2 local)
    {
        float det = m.M11 * m.M22 - m.M21 * m.M12;
        if (MathF.Abs(det) < 1e-9f) { local = default; return false; }
        float x = screen.X - m.M41, y = screen.Y - m.M42;
        local = new Vector2((x * m.M22 - y * m.M21) / det, (y * m.M11 - x * m.M12) / det);
        return true;
    }

    /// <summary>Local-to-screen matrix of any element under a canvas; false when it is not under one.</summary>
    public static bool TryGetToScreen(RectTransform rt, out Matrix4x4 m, out Canvas? canvas)
    {
        canvas = Canvas.RootOf(rt);
        m = Matrix4x4.Identity;
        if (canvas == null) return false;
        canvas.UpdateRoot();
        var rootRt = canvas.RectTransform;
        for (Transform? t = rt; t != null && t != rootRt; t = t.Parent) m *= t.LocalMatrix;
        var root = rootRt.LocalRect;
        float sf = canvas.ScaleFactor;
        m = m * Matrix4x4.CreateTranslation(-root.X, -root.Y, 0) * Matrix4x4.CreateScale(sf, sf, 1);
        return true;
    }
}
