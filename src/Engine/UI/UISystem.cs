using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// Lays out every canvas (safe areas, size fitters, layout groups) after the late per-frame
/// hooks, then builds the frame's <see cref="DrawList"/>: canvases in sort order, objects in
/// hierarchy order, masks as clip rectangles. Also answers hit tests and screen rectangles.
/// </summary>
public sealed class UISystem : FrameSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> roots = new();
    readonly List<UIEntry> entries = new();
    readonly UIDrawContext ctx = new();
    int nextRegistration;
    int refreshedFrame = -1;
    // Safe areas, size fitters and layout groups that are enabled and active; with none the
    // layout walk has nothing to do.
    int layoutDrivers;

    public override FramePhase Phase => FramePhase.AfterLateUpdate;

    /// <summary>The current runtime's UI system.</summary>
    public static UISystem Current => Runtime.Current.System<UISystem>();

    /// <summary>This frame's UI drawing, in screen pixels (top-left origin).</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>Measures text for layout; the desktop host installs one that knows its fonts.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new EstimateMeasurer();

    /// <summary>Enabled root canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases { get { CollectRoots(); return roots; } }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registration = nextRegistration++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void AddLayoutDriver() => layoutDrivers++;
    internal static void RemoveLayoutDriverIfAny()
    {
        if (Runtime.HasCurrent) Runtime.Current.FindSystem<UISystem>()?.RemoveLayoutDriver();
    }

    void RemoveLayoutDriver() => layoutDrivers = Math.Max(0, layoutDrivers - 1);

    protected internal override void Step(Runtime runtime)
    {
        Refresh();
        BuildDrawList(runtime.Screen);
    }

    /// <summary>Runs layout and recomputes what is drawn where (hit tests use this).</summary>
    public void Refresh()
    {
        Layout();
        UITraversal.Build(roots, entries);
        refreshedFrame = Runtime.Current.Time.FrameCount;
    }

    /// <summary>Sizes the canvases and runs safe areas, size fitters and layout groups.</summary>
    public void Layout()
    {
        CollectRoots();
        foreach (var c in roots)
        {
            c.UpdateRoot();
            if (layoutDrivers > 0) UILayout.Run(c.RectTransform);
        }
    }

    void CollectRoots()
    {
        roots.Clear();
        foreach (var c in canvases)
            if (c.IsAlive && c.IsActiveAndEnabled && c.IsRootCanvas) roots.Add(c);
        roots.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.registration.CompareTo(b.registration));
    }

    void EnsureFresh()
    {
        if (refreshedFrame != Runtime.Current.Time.FrameCount) Refresh();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BuildDrawList(ScreenInfo screen)
    {
        DrawList.Clear();
        DrawList.ClearColor = CameraBackground.Active?.BackgroundColor ?? Color.Black;
        DrawList.ScreenSize = new Vector2(screen.Width, screen.Height);
        float h = screen.Height;
        bool clipOn = false;
        Rect current = default;
        foreach (ref readonly var e in CollectionsMarshal.AsSpan(entries))
        {
            if (!e.Visible || e.Alpha <= 0) continue;
            if (e.Clipped && (e.Clip.Width <= 0 || e.Clip.Height <= 0)) continue;
            if (e.Clipped != clipOn || (e.Clipped && e.Clip != current))
            {
                // One clip at a time: nested masks are already intersected.
                if (clipOn) DrawList.PopClip();
                if (e.Clipped) DrawList.PushClip(new Rect(e.Clip.X, h - e.Clip.YMax, e.Clip.Width, e.Clip.Height));
                clipOn = e.Clipped;
                current = e.Clip;
            }
            var g = e.Graphic;
            var tint = g.TintColor;
            ctx.Begin(DrawList, e.ToScreen, h, tint with { A = tint.A * e.Alpha }, e.LocalRect);
            try { g.Populate(ctx); }
            catch (Exception ex) { EngineLog.Exception(ex, g); }
        }
        if (clipOn) DrawList.PopClip();
    }

    /// <summary>The topmost raycast target under a screen point (pixels, origin lower left), or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        EnsureFresh();
        for (int i = entries.Count - 1; i >= 0; i--)
            if (Hits(entries[i], screen)) return entries[i].Graphic;
        return null;
    }

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screen)
    {
        EnsureFresh();
        var list = new List<Graphic>();
        for (int i = entries.Count - 1; i >= 0; i--)
            if (Hits(entries[i], screen)) list.Add(entries[i].Graphic);
        return list;
    }

    static bool Hits(in UIEntry e, Vector2 screen)
    {
        var g = e.Graphic;
        if (!e.Blocks || !g.RaycastTarget || !g.IsAlive || !g.IsActiveAndEnabled) return false;
        if (e.Clipped && !e.Clip.Contains(screen)) return false;
        return UITraversal.TryToLocal(e.ToScreen, screen, out var local) && g.IsRaycastHit(local);
    }

    /// <summary>The element's bounds in screen pixels (origin lower left, Y up); empty when not under a canvas.</summary>
    public static Rect GetScreenRect(RectTransform rt) =>
        UITraversal.TryGetToScreen(rt, out var m, out _) ? UITraversal.ScreenBounds(rt.LocalRect, m) : default;

    /// <summary>A screen point (pixels, origin lower left) in the element's local space.</summary>
    public static bool ScreenToLocal(RectTransform rt, Vector2 screen, out Vector2 local)
    {
        local = default;
        return UITraversal.TryGetToScreen(rt, out var m, out _) && UITraversal.TryToLocal(m, screen, out local);
    }

    /// <summary>A point of the element's local space in screen pixels (origin lower left).</summary>
    public static Vector2 LocalToScreen(RectTransform rt, Vector2 local) =>
        UITraversal.TryGetToScreen(rt, out var m, out _) ? Vector2.Transform(local, m) : local;
}
