using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns this frame's touches into pointer events on UI elements: down, up, click, and
/// begin-drag / drag / end-drag, each to the topmost raycast target under the finger (bubbling up
/// to the nearest handler). Runs before the per-frame hooks.
/// </summary>
public sealed class EventSystem : FrameSystem
{
    readonly Dictionary<int, PointerEventData> pointers = new();
    readonly List<int> gone = new();

    public override FramePhase Phase => FramePhase.BeforeUpdate;

    public static EventSystem Current => Runtime.Current.System<EventSystem>();

    /// <summary>Screen pixels a finger must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10;
    /// <summary>Screen pixels from the press beyond which the touch is no longer a tap.</summary>
    public float ClickSlop { get; set; } = 30;
    /// <summary>While false no pointer events are sent.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pointer state of a finger that is down, or null.</summary>
    public PointerEventData? GetPointer(int fingerId) => pointers.GetValueOrDefault(fingerId);

    /// <summary>The topmost UI raycast target at a screen point (pixels, origin lower left).</summary>
    public Graphic? HitTest(Vector2 screen) => Runtime.Current.System<UISystem>().Raycast(screen);

    /// <summary>True when that finger (any finger for -1) is touching this frame over a UI raycast target.</summary>
    public bool IsPointerOverUI(int fingerId = -1)
    {
        foreach (var t in Runtime.Current.Input.Touches)
            if ((fingerId < 0 || t.FingerId == fingerId) && HitTest(t.Position) != null) return true;
        return false;
    }

    protected internal override void Step(Runtime runtime)
    {
        var touches = runtime.Input.Touches;
        if (Enabled && runtime.Input.ScrollDelta != Vector2.Zero)
        {
            try { Wheel(runtime.System<UISystem>(), runtime.Input.ScrollPosition, runtime.Input.ScrollDelta); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        if (!Enabled || touches.Count == 0) { pointers.Clear(); return; }
        var ui = runtime.System<UISystem>();
        ui.Refresh();
        foreach (var t in touches)
        {
            try { Process(ui, t); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        // Fingers that vanished without an end (input cleared) are dropped.
        gone.Clear();
        foreach (var id in pointers.Keys)
        {
            bool seen = false;
            foreach (var t in touches) if (t.FingerId == id) { seen = true; break; }
            if (!seen) gone.Add(id);
        }
        foreach (var id in gone) pointers.Remove(id);
    }

    void Wheel(UISystem ui, Vector2 at, Vector2 notches)
    {
        ui.Refresh();
        var hit = ui.Raycast(at);
        var e = new PointerEventData
        {
            PointerId = -1, Position = at, PressPosition = at, Hovered = hit, ScrollDelta = notches,
            Canvas = hit?.Canvas ?? (ui.Canvases.Count > 0 ? ui.Canvases[^1] : null),
        };
        Send<IScrollHandler>(hit?.Object, h => h.OnScroll(e));
    }

    void Process(UISystem ui, Touch t)
    {
        if (t.Phase == TouchPhase.Began)
        {
            var hit = ui.Raycast(t.Position);
            var e = new PointerEventData
            {
                PointerId = t.FingerId, Position = t.Position, PressPosition = t.Position, Delta = Vector2.Zero,
                Hovered = hit, PressTarget = hit, EligibleForClick = true,
                Canvas = hit?.Canvas ?? (ui.Canvases.Count > 0 ? ui.Canvases[^1] : null),
            };
            pointers[t.FingerId] = e;
            var target = hit?.Object;
            e.PointerPress = Send<IPointerDownHandler>(target, h => h.OnPointerDown(e));
            e.clickHandler = Find<IPointerClickHandler>(target);
            e.PointerPress ??= e.clickHandler;
            e.PointerDrag = Find<IDragHandler>(target) ?? Find<IBeginDragHandler>(target);
            return;
        }
        if (!pointers.TryGetValue(t.FingerId, out var p)) return;
        p.Delta = t.Position - p.Position;
        p.Position = t.Position;
        if (p.Delta != Vector2.Zero) Move(p);
        if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            pointers.Remove(t.FingerId);
            Release(ui, p, t.Phase == TouchPhase.Canceled);
        }
    }

    void Move(PointerEventData p)
    {
        if (Vector2.Distance(p.Position, p.PressPosition) > ClickSlop) p.EligibleForClick = false;
        if (p.PointerDrag is { } drag && IsLive(drag))
        {
            if (!p.Dragging && Vector2.Distance(p.Position, p.PressPosition) >= DragThreshold)
            {
                p.Dragging = true;
                p.EligibleForClick = false;
                SendOn<IBeginDragHandler>(drag, h => h.OnBeginDrag(p));
            }
            if (p.Dragging) SendOn<IDragHandler>(drag, h => h.OnDrag(p));
        }
    }

    void Release(UISystem ui, PointerEventData p, bool cancelled)
    {
        var hit = ui.Raycast(p.Position);
        p.Hovered = hit;
        if (p.PointerPress is { } press && IsLive(press)) SendOn<IPointerUpHandler>(press, h => h.OnPointerUp(p));
        if (!cancelled && p.EligibleForClick && p.clickHandler is { } ch && IsLive(ch) && Find<IPointerClickHandler>(hit?.Object) == ch)
            SendOn<IPointerClickHandler>(ch, h => h.OnPointerClick(p));
        if (p.Dragging && p.PointerDrag is { } drag && IsLive(drag)) SendOn<IEndDragHandler>(drag, h => h.OnEndDrag(p));
        p.Dragging = false;
    }

    static bool IsLive(SceneObject o) => o.IsAlive && o.ActiveInHierarchy;

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled component implementing T.</summary>
    public static SceneObject? Find<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            foreach (var c in t.Object.Components)
                if (c is T && c.IsActiveAndEnabled) return t.Object;
        return null;
    }

    static SceneObject? Send<T>(SceneObject? start, Action<T> call) where T : class
    {
        var o = Find<T>(start);
        if (o != null) SendOn(o, call);
        return o;
    }

    static void SendOn<T>(SceneObject o, Action<T> call) where T : class
    {
        foreach (var c in o.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { EngineLog.Exception(e, c); }
        }
    }
}
