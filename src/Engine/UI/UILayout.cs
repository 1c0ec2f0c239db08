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
        var children = rt.children;
        for (int i = 0; i < children.Count; i++) if (children[i] is RectTransform crt) SafeAreas(crt);
    }

    static void Axis(RectTransform rt, int axis)
    {
        if (!rt.Object.ActiveInHierarchy) return;
        var components = rt.Object.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ContentSizeFitter { Enabled: true } f) f.Apply(axis);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup { Enabled: true } g) g.SetLayout(axis);
        var children = rt.children;
        for (int i = 0; i < children.Count; i++) if (children[i] is RectTransform crt) Axis(crt, axis);
    }
}
