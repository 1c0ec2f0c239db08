/*
 * Measures and places children along a main axis, where sizes and spacing add up, and a cross
 * axis, where the largest child counts. ChildSizes supplies minimum, preferred and flexible sizes
 * to both Total, which answers the size queries, and SetLayout, which shares out the space. On the
 * main axis SetLayout first sums the sizes, then computes each child's final size, then places
 * them in order.
 */
namespace Engine.UI;

/// <summary>Lays children out in a row or a column with spacing, from the left or from the top.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Set the children's widths from their layout sizes (else keep them).</summary>
    public bool ChildControlWidth { get; set; }
    /// <summary>Set the children's heights from their layout sizes (else keep them).</summary>
    public bool ChildControlHeight { get; set; }

    protected abstract bool IsVertical { get; }
    (float min, float pref, float flex)[] sizes = Array.Empty<(float, float, float)>();
    /// <summary>
    /// Scratch space kept between layouts and grown together with sizes; entries past the current
    /// child count are stale.
    /// </summary>
    float[] final = Array.Empty<float>();
    int MainAxis => IsVertical ? 1 : 0;
    bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    (float min, float pref, float flex) ChildSizes(RectTransform child, int axis)
    {
        // An uncontrolled child reports its current size as both minimum and preferred, so the
        // sharing below can neither shrink nor stretch it.
        if (!Controls(axis)) { var s = CurrentSize(child, axis); return (s, s, 0); }
        return (LayoutUtility.GetMinSize(child, axis), LayoutUtility.GetPreferredSize(child, axis), LayoutUtility.GetFlexibleSize(child, axis));
    }

    float Total(int axis, int kind)
    {
        var children = LayoutChildren(measureList);
        float sum = 0, max = 0;
        foreach (var c in children)
        {
            var (min, pref, flex) = ChildSizes(c, axis);
            var v = kind switch { 0 => min, 1 => pref, _ => flex };
            sum += v; max = MathF.Max(max, v);
        }
        // Flexible sizes are weights rather than lengths, so spacing and padding are left out.
        if (kind == 2) return axis == MainAxis ? sum : max;
        if (axis == MainAxis) sum += Spacing * Math.Max(0, children.Count - 1);
        return PaddingOn(axis) + (axis == MainAxis ? sum : max);
    }

    public override float GetMinSize(int axis) => Total(axis, 0);
    public override float GetPreferredSize(int axis) => MathF.Max(Total(axis, 0), Total(axis, 1));
    public override float GetFlexibleSize(int axis) => Total(axis, 2);

    protected internal override void SetLayout(int axis)
    {
        var children = LayoutChildren(placeList);
        float inner = (axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y) - PaddingOn(axis);
        float start = PaddingStart(axis), align = AlignmentOn(axis);
        bool control = Controls(axis);
        if (axis != MainAxis)
        {
            foreach (var c in children)
            {
                var (min, pref, flex) = ChildSizes(c, axis);
                // The child gets its preferred size, or all the room if flexible, but never less
                // than its minimum: min 50, pref 200 and room for 120 give 120.
                float s = control ? MathF.Max(min, MathF.Min(inner, flex > 0 ? inner : pref)) : CurrentSize(c, axis);
                SetChildAlongAxis(c, axis, start + (inner - s) * align, control ? s : null);
            }
            return;
        }
        if (sizes.Length < children.Count) { sizes = new (float, float, float)[children.Count]; final = new float[children.Count]; }
        float tMin = 0, tPref = 0, tFlex = 0;
        for (int i = 0; i < children.Count; i++)
        {
            sizes[i] = ChildSizes(children[i], axis);
            // Preferred sizes are raised to the minimum here just as in the next loop, so the
            // total matches what is handed out.
            tMin += sizes[i].min; tPref += MathF.Max(sizes[i].min, sizes[i].pref); tFlex += sizes[i].flex;
        }
        float gaps = Spacing * Math.Max(0, children.Count - 1);
        float avail = inner - gaps;
        for (int i = 0; i < children.Count; i++)
        {
            var (min, pref, flex) = sizes[i];
            pref = MathF.Max(min, pref);
            // Short of room, children shrink from preferred towards minimum by one shared
            // fraction: minimums 50 and 50, preferred 100 and 200, and 200 available give 0.5, so
            // 75 and 125. With 400 available and weights 1 and 3, the spare 100 splits into 25 and
            // 75.
            if (avail < tPref)
                final[i] = MathX.Lerp(min, pref, tPref > tMin ? (avail - tMin) / (tPref - tMin) : 1);
            else
                final[i] = pref + (tFlex > 0 ? (avail - tPref) * flex / tFlex : 0);
        }
        double total = 0;
        for (int i = 0; i < children.Count; i++) total += final[i];
        float used = (float)total + gaps;
        // Alignment applies to leftover room; children that overflow start at the leading padding
        // and run past the far end.
        float pos = start + (used < inner ? (inner - used) * align : 0);
        for (int i = 0; i < children.Count; i++)
        {
            // The position advances by final even for an uncontrolled child, where it equals the
            // child's current size.
            SetChildAlongAxis(children[i], axis, pos, control ? final[i] : null);
            pos += final[i] + Spacing;
        }
    }
}
