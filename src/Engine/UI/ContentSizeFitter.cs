namespace Engine.UI;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes the element to its own min or preferred size on each axis (e.g. a text or a list's content).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    protected internal override void OnEnable() => UISystem.Current.AddLayoutDriver();
    protected internal override void OnDisable() => UISystem.RemoveLayoutDriverIfAny();

    internal void Apply(int axis)
    {
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained) return;
        var rt = Object.RectTransform;
        float v = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var size = rt.Size;
        if (axis == 0) size.X = v; else size.Y = v;
        rt.SetSize(size);
    }
}
