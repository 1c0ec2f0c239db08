namespace Engine.UI;

/// <summary>Base of the layout groups: places the active children that take part in layout.</summary>
public abstract class LayoutGroup : Component, ILayoutSource
{
    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    protected RectTransform RectTransform => Object.RectTransform;

    protected internal override void OnEnable() => UISystem.Current.AddLayoutDriver();
    protected internal override void OnDisable() => UISystem.RemoveLayoutDriverIfAny();

    // Reused every frame; placing and measuring have their own so a size query made while
    // placing does not clear the list being placed.
    protected readonly List<RectTransform> placeList = new(), measureList = new();

    /// <summary>Children placed by this group, in hierarchy order, filled into <paramref name="into"/>.</summary>
    protected List<RectTransform> LayoutChildren(List<RectTransform> into)
    {
        into.Clear();
        var children = RectTransform.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt && LayoutUtility.TakesPart(rt)) into.Add(rt);
        return into;
    }

    /// <summary>How many children this group places.</summary>
    protected int LayoutChildCount()
    {
        int n = 0;
        var children = RectTransform.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt && LayoutUtility.TakesPart(rt)) n++;
        return n;
    }

    /// <summary>Places children along one axis (0 width, 1 height).</summary>
    protected internal abstract void SetLayout(int axis);

    public abstract float GetMinSize(int axis);
    public abstract float GetPreferredSize(int axis);
    public abstract float GetFlexibleSize(int axis);

    protected float PaddingOn(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;
    protected float PaddingStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;
    protected float AlignmentOn(int axis) => axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.FromTop();

    /// <summary>
    /// Puts a child at <paramref name="pos"/> from the parent's left (axis 0) or top (axis 1) edge,
    /// and sets its size on that axis when <paramref name="size"/> is given.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size)
    {
        var aMin = child.AnchorMin; var aMax = child.AnchorMax;
        if (axis == 0) { aMin.X = 0; aMax.X = 0; } else { aMin.Y = 1; aMax.Y = 1; }
        child.AnchorMin = aMin; child.AnchorMax = aMax;
        var sd = child.SizeDelta;
        if (size is { } s) { if (axis == 0) sd.X = s; else sd.Y = s; child.SizeDelta = sd; }
        float own = axis == 0 ? sd.X : sd.Y;
        var ap = child.AnchoredPosition;
        if (axis == 0) ap.X = pos + own * child.Pivot.X;
        else ap.Y = -(pos + own * (1 - child.Pivot.Y));
        child.AnchoredPosition = ap;
    }

    /// <summary>A child's size on an axis after its anchors take part (its current size).</summary>
    protected static float CurrentSize(RectTransform child, int axis) => axis == 0 ? child.Size.X : child.Size.Y;
}
