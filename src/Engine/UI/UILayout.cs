namespace Engine.UI;

/// <summary>
/// The layout pass of one canvas: safe areas first, then every width top-down, then every
/// height top-down (so heights that depend on widths, such as wrapped text, see final widths).
/// </summary>
internal static class UILayout
{
    public static void Run(RectTransform root)
    {
        SafeAreas(root);
        Axis(root, 0);
        Axis(root, 1);
    }

    static void SafeAreas(RectTransform rt)
    {
        if (!rt.Object.ActiveInHierarchy) return;
        if (rt.Object.GetComponent<SafeArea>() is { Enabled: true } sa) sa.Apply();
        foreach (var c in rt.Children) if (c is RectTransform crt) SafeAreas(crt);
    }

    static void Axis(RectTransform rt, int axis)
    {
        if (!rt.Object.ActiveInHierarchy) return;
        foreach (var c in rt.Object.Components)
            if (c is ContentSizeFitter { Enabled: true } f) f.Apply(axis);
        foreach (var c in rt.Object.Components)
            if (c is LayoutGroup { Enabled: true } g) g.SetLayout(axis);
        foreach (var c in rt.Children) if (c is RectTransform crt) Axis(crt, axis);
    }
}
