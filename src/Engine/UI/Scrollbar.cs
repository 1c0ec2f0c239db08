using System.Numerics;

namespace Engine.UI;

/// <summary>Which end of the track a value of 0 puts the handle at.</summary>
public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A track with a handle whose length shows how much of the content is in view (<see cref="Size"/>)
/// and whose place is <see cref="Value"/> (0..1). The handle is dragged; a press on the track
/// beside it moves one page toward the press. Tied to a <see cref="ScrollRect"/> through its
/// <see cref="ScrollRect.VerticalScrollbar"/> or <see cref="ScrollRect.HorizontalScrollbar"/>.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    float value, size = 0.2f;
    int steps;
    RectTransform? handle;
    bool dragging;
    // Where the finger holds the handle, from the handle's lower end along the track (local units).
    float grab;

    /// <summary>The moving part; its parent's rectangle is the area it slides in.</summary>
    public RectTransform? HandleRect { get => handle; set { handle = value; UpdateHandle(); } }
    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.BottomToTop;
    public UIEvent<float> OnValueChanged { get; } = new();
    public bool IsDragging => dragging;

    /// <summary>0..1; with <see cref="NumberOfSteps"/> it snaps to the nearest step.</summary>
    public float Value { get => value; set => Set(value, notify: true); }

    /// <summary>The handle's share of the track, 0..1.</summary>
    public float Size
    {
        get => size;
        set { size = Math.Clamp(float.IsNaN(value) ? 1 : value, 0f, 1f); UpdateHandle(); }
    }

    /// <summary>Positions the value may take (0 or 1: any).</summary>
    public int NumberOfSteps
    {
        get => steps;
        set { steps = Math.Max(0, value); Set(this.value, notify: true); }
    }

    bool Vertical => Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
    bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    /// <summary>Sets the value without calling the listeners (for the scroll view that follows its content).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        v = Math.Clamp(float.IsNaN(v) ? 0 : v, 0f, 1f);
        if (steps > 1) v = MathF.Round(v * (steps - 1)) / (steps - 1);
        bool changed = v != value;
        value = v;
        UpdateHandle();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        UpdateHandle();
    }

    /// <summary>Anchors the handle inside its sliding area: its length is <see cref="Size"/>, its place <see cref="Value"/>.</summary>
    void UpdateHandle()
    {
        if (handle == null || !handle.IsAlive) return;
        int axis = Vertical ? 1 : 0;
        float start = value * (1 - size);
        if (Reversed) start = 1 - size - start;
        // Only the anchors along the track: across it the handle keeps its own.
        var min = handle.AnchorMin;
        var max = handle.AnchorMax;
        min[axis] = start;
        max[axis] = start + size;
        handle.AnchorMin = min;
        handle.AnchorMax = max;
    }

    RectTransform? Area => handle?.Parent as RectTransform;

    /// <summary>A screen point along the track, in the sliding area's local units from its lower (left) end.</summary>
    bool Along(Vector2 screen, out float along, out float length)
    {
        along = length = 0;
        var area = Area;
        if (area == null || !UISystem.ScreenToLocal(area, screen, out var local)) return false;
        var r = area.LocalRect;
        int axis = Vertical ? 1 : 0;
        along = axis == 1 ? local.Y - r.YMin : local.X - r.XMin;
        length = axis == 1 ? r.Height : r.Width;
        return true;
    }

    /// <summary>The handle's lower end and length along the track, in local units.</summary>
    (float start, float length) HandleSpan(float track)
    {
        float start = value * (1 - size);
        if (Reversed) start = 1 - size - start;
        return (start * track, size * track);
    }

    bool CanUse => IsActiveAndEnabled && IsInteractable() && handle != null && handle.IsAlive;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!CanUse || !Along(e.Position, out var at, out var track) || track <= 0) return;
        var (start, len) = HandleSpan(track);
        if (at >= start && at <= start + len) { grab = at - start; return; }
        // Beside the handle: one page toward the press, and a drag from here holds the handle's middle.
        float page = size <= 0 ? 0.1f : size;
        bool towardHigh = at > start + len;
        if (Reversed) towardHigh = !towardHigh;
        Value = value + (towardHigh ? page : -page);
        grab = HandleSpan(track).length / 2;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!CanUse) return;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || !CanUse || !Along(e.Position, out var at, out var track)) return;
        float free = track * (1 - size);
        if (free <= 0) return;
        float start = (at - grab) / free;
        Value = Reversed ? 1 - start : start;
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    protected internal override void OnDisable()
    {
        base.OnDisable();
        dragging = false;
    }

    /// <summary>
    /// A vertical bar along the right edge of <paramref name="parent"/>, tied to <paramref name="scroll"/> and
    /// hidden while the content fits: a touch strip <paramref name="touchWidth"/> wide holding a track and a
    /// handle <paramref name="width"/> wide, both drawn with <paramref name="pill"/> (sliced) in their colours.
    /// The pill keeps <paramref name="edgeInset"/> from the parent's right edge and the track the end insets
    /// from its top and bottom, so a parent that grows with its view keeps the bar beside the view.
    /// </summary>
    public static Scrollbar AddVertical(ScrollRect scroll, Transform parent, Sprite? pill, Color track, Color handle,
        float width = 16, float touchWidth = 44, float edgeInset = 10, float topInset = 10, float bottomInset = 10)
    {
        var o = SceneObject.CreateUI("Scrollbar", parent);
        var rt = o.RectTransform;
        rt.AnchorMin = new Vector2(1, 0);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(1, 0.5f);
        rt.SizeDelta = new Vector2(touchWidth, -(topInset + bottomInset));
        rt.AnchoredPosition = new Vector2(-edgeInset + (touchWidth - width) / 2, (bottomInset - topInset) / 2);
        // The strip takes the touches; only the pills are seen.
        o.AddComponent<Image>(i => { i.Color = Color.White.WithAlpha(0); i.RaycastTarget = true; });

        Image Pill(string name, Transform under, Color color)
        {
            var p = SceneObject.CreateUI(name, under);
            var prt = p.RectTransform;
            prt.AnchorMin = new Vector2(0.5f, 0);
            prt.AnchorMax = new Vector2(0.5f, 1);
            prt.SizeDelta = new Vector2(width, 0);
            return p.AddComponent<Image>(i => { i.Sprite = pill; i.Type = pill != null ? ImageType.Sliced : ImageType.Simple; i.Color = color; i.RaycastTarget = false; });
        }

        Pill("Track", o.Transform, track);
        var area = SceneObject.CreateUI("Sliding Area", o.Transform);
        area.RectTransform.Stretch();
        var h = Pill("Handle", area.Transform, handle);
        var bar = o.AddComponent<Scrollbar>(b =>
        {
            b.Direction = ScrollbarDirection.BottomToTop;
            b.TargetGraphic = h;
            b.Colors = b.Colors with { Pressed = new Color(0.85f, 0.85f, 0.85f, 1) };
        });
        bar.HandleRect = h.RectTransform;
        scroll.VerticalScrollbarVisibility = ScrollbarVisibility.AutoHide;
        scroll.VerticalScrollbar = bar;
        return bar;
    }
}
