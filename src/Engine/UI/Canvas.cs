using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Root of a UI tree. A root canvas covers the screen: its rectangle is the screen size divided
/// by the scale factor of its <see cref="CanvasScaler"/>, and canvases draw over everything in
/// <see cref="SortOrder"/>. Canvas space has its origin at the lower-left corner, Y up, in canvas units.
/// A canvas under another canvas is part of that tree; with <see cref="OverrideSorting"/> its
/// subtree draws at its own sort order.
/// </summary>
public sealed class Canvas : Component
{
    internal int registration;

    /// <summary>Canvases draw lowest first; ties go by creation.</summary>
    public int SortOrder { get; set; }

    /// <summary>For a nested canvas: draw its subtree at <see cref="SortOrder"/> instead of in place.</summary>
    public bool OverrideSorting { get; set; }

    public RectTransform RectTransform => Object.RectTransform;

    /// <summary>True when no ancestor has a canvas.</summary>
    public bool IsRootCanvas => FindAbove(Transform.Parent) == null;

    /// <summary>The outermost canvas of this tree (this one when it is a root).</summary>
    public Canvas RootCanvas => FindAbove(Transform.Parent) is { } above ? above.RootCanvas : this;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.Object.GetComponent<CanvasScaler>();
            var screen = Runtime.Current.Screen;
            return scaler is { Enabled: true } ? scaler.ScaleFactorFor(new Vector2(screen.Width, screen.Height)) : 1f;
        }
    }

    /// <summary>Size of the root rectangle in canvas units.</summary>
    public Vector2 Size => RootCanvas.RectTransform.Size;

    /// <summary>Screen pixels (origin lower left) to canvas space.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    /// <summary>Canvas space to screen pixels (origin lower left).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    protected internal override void OnEnable()
    {
        var rt = Runtime.Current;
        rt.System<UISystem>().Register(this);
        rt.System<EventSystem>();
        UpdateRoot();
    }

    protected internal override void OnDisable()
    {
        if (Runtime.HasCurrent) Runtime.Current.FindSystem<UISystem>()?.Unregister(this);
    }

    /// <summary>Sizes the root rectangle from the screen and the scaler.</summary>
    internal void UpdateRoot()
    {
        if (!IsRootCanvas) { RectTransform.rootSize = null; return; }
        var screen = Runtime.Current.Screen;
        RectTransform.SetRootSize(new Vector2(MathF.Max(1, screen.Width), MathF.Max(1, screen.Height)) / ScaleFactor);
    }

    static Canvas? FindAbove(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The root canvas above (or on) a transform, or null when it is not under one.</summary>
    public static Canvas? RootOf(Transform t)
    {
        Canvas? found = null;
        for (Transform? p = t; p != null; p = p.Parent)
            if (p.Object.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }
}
