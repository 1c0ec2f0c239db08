using System.Numerics;

namespace Engine.UI;

/// <summary>Keeps the element's rectangle on the screen's safe area (clear of notches and bars).</summary>
public sealed class SafeArea : Component
{
    protected internal override void OnEnable() => UISystem.Current.AddLayoutDriver();
    protected internal override void OnDisable() => UISystem.RemoveLayoutDriverIfAny();

    /// <summary>Sets the anchors so the element covers the safe area; layout calls this each frame.</summary>
    public void Apply()
    {
        var rt = Object.RectTransform;
        if (rt.Parent is not RectTransform parent) return;
        var pr = UISystem.GetScreenRect(parent);
        if (pr.Width <= 0 || pr.Height <= 0) return;
        var safe = Runtime.Current.Screen.SafeArea;
        rt.AnchorMin = new Vector2((safe.XMin - pr.X) / pr.Width, (safe.YMin - pr.Y) / pr.Height);
        rt.AnchorMax = new Vector2((safe.XMax - pr.X) / pr.Width, (safe.YMax - pr.Y) / pr.Height);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }
}
