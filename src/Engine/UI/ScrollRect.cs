using System.Numerics;

namespace Engine.UI;

public enum MovementType { Unrestricted, Clamped }

/// <summary>Whether a scroll view's scrollbar shows while its content fits in the view.</summary>
public enum ScrollbarVisibility
{
    /// <summary>Always shown; a handle as long as the track when the content fits.</summary>
    Permanent,
    /// <summary>Hidden while the content fits along the bar's axis.</summary>
    AutoHide,
}

/// <summary>
/// Scrolls <see cref="Content"/> (a child of the viewport) by dragging, with simple inertia,
/// and clips it to the viewport. <see cref="NormalizedPosition"/> is (0, 0) at the lower left
/// of the content and (1, 1) at its upper right.
/// </summary>
public class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 pointerStart, contentStart, lastPosition, lastNormalized;
    bool dragging;
    Scrollbar? vbar, hbar;
    bool syncingBars;
    readonly Action<float> onVBar, onHBar;

    public ScrollRect()
    {
        onVBar = v => { if (!syncingBars && IsAlive) VerticalNormalizedPosition = v; };
        onHBar = v => { if (!syncingBars && IsAlive) HorizontalNormalizedPosition = v; };
    }

    // A bar that outlives its view no longer drives it.
    protected internal override void OnDestroy()
    {
        vbar?.OnValueChanged.RemoveListener(onVBar);
        hbar?.OnValueChanged.RemoveListener(onHBar);
    }

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Clamped;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the velocity left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Adds a <see cref="RectMask"/> to the viewport when it has no mask.</summary>
    public bool ClipViewport { get; set; } = true;
    /// <summary>Content speed in local units per second.</summary>
    public Vector2 Velocity { get; set; }
    public bool IsDragging => dragging;
    public UIEvent<Vector2> OnValueChanged { get; } = new();
    /// <summary>Local units the content moves for one notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 120;

    /// <summary>Shows and drives the vertical scroll position (value 1 = the top of the content).</summary>
    public Scrollbar? VerticalScrollbar
    {
        get => vbar;
        set { vbar?.OnValueChanged.RemoveListener(onVBar); vbar = value; vbar?.OnValueChanged.AddListener(onVBar); SyncScrollbars(); }
    }

    /// <summary>Shows and drives the horizontal scroll position (value 0 = the left of the content).</summary>
    public Scrollbar? HorizontalScrollbar
    {
        get => hbar;
        set { hbar?.OnValueChanged.RemoveListener(onHBar); hbar = value; hbar?.OnValueChanged.AddListener(onHBar); SyncScrollbars(); }
    }

    public ScrollbarVisibility VerticalScrollbarVisibility { get; set; }
    public ScrollbarVisibility HorizontalScrollbarVisibility { get; set; }

    protected RectTransform ViewRect => Viewport ?? Object.RectTransform;

    bool CanScroll => IsActiveAndEnabled && Content != null && Content.IsAlive && CanvasGroup.AllowsInteraction(Transform);

    public virtual void OnBeginDrag(PointerEventData e)
    {
        // From the press point, so the content keeps up with the finger over the drag threshold.
        if (!CanScroll || !UISystem.ScreenToLocal(ViewRect, e.PressPosition, out pointerStart)) return;
        dragging = true;
        Velocity = Vector2.Zero;
        contentStart = Content!.AnchoredPosition;
        lastPosition = contentStart;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!dragging || !CanScroll || !UISystem.ScreenToLocal(ViewRect, e.Position, out var local)) return;
        var delta = local - pointerStart;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var content = Content!;
        content.AnchoredPosition = contentStart + delta;
        if (MovementType == MovementType.Clamped) content.AnchoredPosition += ClampOffset();
        float dt = Runtime.Current.Time.UnscaledDeltaTime;
        if (dt > 0)
        {
            var v = (content.AnchoredPosition - lastPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, v, MathF.Min(1, dt * 10));
        }
        lastPosition = content.AnchoredPosition;
    }

    public virtual void OnEndDrag(PointerEventData e) => dragging = false;

    /// <summary>The wheel moves the content (a view that only scrolls sideways takes the vertical wheel too).</summary>
    public virtual void OnScroll(PointerEventData e)
    {
        if (!CanScroll) return;
        var d = e.ScrollDelta;
        if (!Vertical && Horizontal && d.X == 0) d = new Vector2(d.Y, 0);
        var move = new Vector2(Horizontal ? -d.X : 0, Vertical ? -d.Y : 0) * ScrollSensitivity;
        if (move == Vector2.Zero) return;
        Velocity = Vector2.Zero;
        Content!.AnchoredPosition += move;
        if (MovementType == MovementType.Clamped) Content.AnchoredPosition += ClampOffset();
        SyncScrollbars();
        NotifyIfMoved();
    }

    protected internal override void OnLateUpdate()
    {
        if (Content == null || !Content.IsAlive) return;
        if (ClipViewport && ViewRect.Object.GetComponent<RectMask>() == null && ViewRect.Object.GetComponent<Mask>() == null)
            ViewRect.Object.AddComponent<RectMask>();
        if (!dragging) Glide(Runtime.Current.Time.UnscaledDeltaTime);
        SyncScrollbars();
        NotifyIfMoved();
    }

    /// <summary>The bars follow the content: handle length from the share in view, value from the position.</summary>
    void SyncScrollbars()
    {
        if (Content == null || !Content.IsAlive || (vbar == null && hbar == null)) return;
        var view = ViewRect.LocalRect;
        var c = ContentBounds();
        var n = NormalizedPosition;
        syncingBars = true;
        try
        {
            Sync(vbar, VerticalScrollbarVisibility, view.Height, c.Height, n.Y);
            Sync(hbar, HorizontalScrollbarVisibility, view.Width, c.Width, n.X);
        }
        finally { syncingBars = false; }
    }

    static void Sync(Scrollbar? bar, ScrollbarVisibility visibility, float view, float content, float value)
    {
        if (bar == null || !bar.IsAlive) return;
        bool fits = content <= view + 0.01f;
        if (visibility == ScrollbarVisibility.AutoHide && bar.Object.ActiveSelf == fits) bar.Object.SetActive(!fits);
        // A bar being dragged sets the position itself.
        if (bar.IsDragging) return;
        bar.Size = fits || content <= 0 ? 1 : view / content;
        bar.SetValueWithoutNotify(fits ? 0 : value);
    }

    protected void NotifyIfMoved()
    {
        var n = NormalizedPosition;
        if (n != lastNormalized) { lastNormalized = n; OnValueChanged.Invoke(n); }
    }

    void Glide(float dt)
    {
        var content = Content!;
        if (Inertia && Velocity != Vector2.Zero)
        {
            content.AnchoredPosition += Velocity * dt;
            Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (Velocity.Length() < 1) Velocity = Vector2.Zero;
        }
        else if (!Inertia) Velocity = Vector2.Zero;
        if (MovementType != MovementType.Clamped) return;
        var off = ClampOffset();
        if (off == Vector2.Zero) return;
        content.AnchoredPosition += off;
        Velocity = new Vector2(off.X != 0 ? 0 : Velocity.X, off.Y != 0 ? 0 : Velocity.Y);
    }

    /// <summary>The content's rectangle in the viewport's local space.</summary>
    protected Rect ContentBounds()
    {
        var c = Content!;
        var lp = c.LocalPosition;
        var r = c.LocalRect;
        var s = new Vector2(c.LocalScale.X, c.LocalScale.Y);
        return new Rect(lp.X + r.X * s.X, lp.Y + r.Y * s.Y, r.Width * s.X, r.Height * s.Y);
    }

    /// <summary>How far the content must move to stay over the viewport (shorter content pins to the top left).</summary>
    protected Vector2 ClampOffset()
    {
        var view = ViewRect.LocalRect;
        var c = ContentBounds();
        var off = Vector2.Zero;
        if (Horizontal)
        {
            if (c.Width > view.Width)
            {
                if (c.XMin > view.XMin) off.X = view.XMin - c.XMin;
                else if (c.XMax < view.XMax) off.X = view.XMax - c.XMax;
            }
            else off.X = view.XMin - c.XMin;
        }
        if (Vertical)
        {
            if (c.Height > view.Height)
            {
                if (c.YMin > view.YMin) off.Y = view.YMin - c.YMin;
                else if (c.YMax < view.YMax) off.Y = view.YMax - c.YMax;
            }
            else off.Y = view.YMax - c.YMax;
        }
        return off;
    }

    /// <summary>Scroll position per axis, 0..1; 0 when the content fits.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null || !Content.IsAlive) return Vector2.Zero;
            var view = ViewRect.LocalRect;
            var c = ContentBounds();
            return new Vector2(
                c.Width > view.Width ? (view.XMin - c.XMin) / (c.Width - view.Width) : 0,
                c.Height > view.Height ? (view.YMin - c.YMin) / (c.Height - view.Height) : 0);
        }
        set
        {
            if (Content == null || !Content.IsAlive) return;
            var view = ViewRect.LocalRect;
            var c = ContentBounds();
            var shift = Vector2.Zero;
            if (c.Width > view.Width) shift.X = view.XMin - value.X * (c.Width - view.Width) - c.XMin;
            if (c.Height > view.Height) shift.Y = view.YMin - value.Y * (c.Height - view.Height) - c.YMin;
            var s = new Vector2(Content.LocalScale.X == 0 ? 1 : Content.LocalScale.X, Content.LocalScale.Y == 0 ? 1 : Content.LocalScale.Y);
            Content.AnchoredPosition += shift / s;
            Velocity = Vector2.Zero;
        }
    }

    public float HorizontalNormalizedPosition { get => NormalizedPosition.X; set => NormalizedPosition = NormalizedPosition with { X = value }; }
    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set => NormalizedPosition = NormalizedPosition with { Y = value }; }

    /// <summary>Stops gliding.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;
}
