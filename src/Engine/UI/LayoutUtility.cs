namespace Engine.UI;

/// <summary>Reads an element's min, preferred and flexible sizes from its components.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0);
    /// <summary>Never less than the min size.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => MathF.Max(Get(rt, axis, 0), Get(rt, axis, 1));
    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, 2);

    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    /// <summary>True when layout groups should place this element.</summary>
    public static bool TakesPart(RectTransform rt)
    {
        if (!rt.Object.ActiveInHierarchy) return false;
        var le = rt.Object.GetComponent<LayoutElement>();
        return le is not { Enabled: true, IgnoreLayout: true };
    }

    static float Get(RectTransform rt, int axis, int kind)
    {
        float best = 0;
        var components = rt.Object.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A layout element's value wins over every other source.
            if (c is LayoutElement { Enabled: true } le)
            {
                var v = kind switch { 0 => le.Min(axis), 1 => le.Preferred(axis), _ => le.Flexible(axis) };
                if (v >= 0) return v;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is ILayoutSource s && c.Enabled)
                best = MathF.Max(best, kind switch { 0 => s.GetMinSize(axis), 1 => s.GetPreferredSize(axis), _ => s.GetFlexibleSize(axis) });
        }
        return best;
    }
}
