/*
 * Lays out a message box vertically in a single pass of Arrange. It collects the active parts with
 * a height for each, derives the box height from their sum, and then places the parts, and the
 * buttons inside their group, from top to bottom. The result is a snapshot, so Arrange has to run
 * again after a text, an icon or an active flag changes.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>
/// Stacks a message box's shown parts from the top (title, icon, message, buttons) and sizes the
/// card and its shadow to hold them.
/// </summary>
public class PopupFit : Component
{
    public RectTransform? box;
    public RectTransform? shadow;
    public RectTransform? card;
    public RectTransform? title;
    public RectTransform? icon;
    public RectTransform? message;
    public RectTransform? buttons;
    public float padding = 64f;
    public float spacing = 36f;
    public float buttonHeight = 128f;
    public float buttonSpacing = 24f;
    public float minHeight = 360f;

    public void Arrange()
    {
        if (box == null) return;
        var parts = new List<(RectTransform rt, float h)>();
        void Add(RectTransform? rt, float h) { if (rt != null && rt.Object.ActiveSelf) parts.Add((rt, h)); }
        Add(title, TextHeight(title));
        Add(icon, icon?.SizeDelta.Y ?? 0);
        Add(message, TextHeight(message));
        int n = 0;
        if (buttons != null) foreach (var c in buttons.Children) if (c.Object.ActiveSelf) n++;
        // The group is as tall as its active buttons and the gaps between them: two buttons give 2
        // * 128 + 24 = 280.
        if (buttons != null && n > 0) Add(buttons, n * buttonHeight + (n - 1) * buttonSpacing);

        float content = parts.Sum(p => p.h) + Math.Max(0, parts.Count - 1) * spacing;
        float height = Math.Max(minHeight, content + 2 * padding);
        box.SizeDelta = new Vector2(box.SizeDelta.X, height);
        if (card != null) card.SizeDelta = new Vector2(box.SizeDelta.X, height);
        if (shadow != null) shadow.SizeDelta = new Vector2(box.SizeDelta.X + 40, height + 40);
        // Top edge of the first part, measured up from the centre; the last term shares out the
        // slack when minHeight wins. Content of 100 gives height 360 and y = 180 - 64 - 66 = 50.
        float y = height / 2f - padding - (height - 2 * padding - content) / 2f;
        foreach (var (rt, h) in parts)
        {
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, h);
            rt.AnchoredPosition = new Vector2(0, y - h / 2f);
            y -= h + spacing;
        }
        if (buttons == null) return;
        // Uses the group height set in the loop above: at 280 two buttons land at 76 and -76.
        float by = buttons.SizeDelta.Y / 2f - buttonHeight / 2f;
        foreach (var c in buttons.Children)
        {
            if (c is not RectTransform b || !c.Object.ActiveSelf) continue;
            b.AnchoredPosition = new Vector2(0, by);
            by -= buttonHeight + buttonSpacing;
        }
    }

    static float TextHeight(RectTransform? rt) =>
        rt?.Object.GetComponent<Text>() is { } t ? MathF.Ceiling(t.PreferredHeight) + 8 : 0;
}
