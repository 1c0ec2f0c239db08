using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>
/// Gives a built screen its dark look: every image and text drawn in a colour of the normal
/// palette gets a theme colour widget with the matching dark colour (alpha kept, so fades still
/// work), and the screen's clear colour follows the theme.
/// </summary>
public static class ThemeDress
{
    public static readonly Color DarkBackground = Color.FromHex(0x1C1A2B);
    public static readonly Color DarkPanel = Color.FromHex(0x2F2A45);
    public static readonly Color DarkText = Color.FromHex(0xF3EEFA);
    public static readonly Color NormalBackground = Color.FromHex(0xFFF4E4);
    // The warm gradient pictures multiplied down to the dark gradient.
    static readonly Color DarkPictureTint = Color.FromHex(0x2A2540);

    /// <summary>Normal colour (alpha ignored) -> its dark counterpart, for plain and panel pictures and texts.</summary>
    static readonly (Color normal, Color dark)[] Palette =
    {
        (Color.FromHex(0x4A3B35), DarkText),
        (Color.FromHex(0xFFF4E4), DarkBackground),
        (Color.FromHex(0xFFE3C8), Color.FromHex(0x2A2540)),
    };

    static readonly string[] PanelSprites = { "UI/panel", "UI/button_neutral", "UI/button_white", "UI/bubble" };
    static readonly string[] BackgroundSprites = { "Backgrounds/bg_normal" };

    public static void Dress(SceneObject root, bool clearColour = true)
    {
        foreach (var g in root.GetComponentsInChildren<Graphic>(true))
        {
            // Switches colour their own tracks; pictures with their own theme widget are dressed by it.
            if (g.Object.GetComponent<DesignThemeColor>() != null || g.Object.GetComponent<DesignThemeTexture>() != null
                || g.Object.GetComponent<ToggleButton>() != null) continue;
            if (DarkFor(g) is not { } dark) continue;
            var normal = g.Color;
            g.Object.AddComponent<DesignThemeColor>(w => { w.colors = new[] { normal, dark }; w.alphaIgnore = true; });
        }
        if (!clearColour || root.GetComponent<CameraBackground>() != null) return;
        root.AddComponent<CameraBackground>(b => b.BackgroundColor = NormalBackground);
        root.AddComponent<DesignThemeColor>(w => w.colors = new[] { NormalBackground, DarkBackground });
    }

    static Color? DarkFor(Graphic g)
    {
        var c = g.Color;
        var sprite = (g as Image)?.Sprite?.Name;
        if (g is Image && sprite != null)
        {
            // Only white-drawn panels and the warm backgrounds change; coloured pictures keep their hue.
            if (Near(c, Color.White) && PanelSprites.Any(s => sprite.EndsWith(Leaf(s), StringComparison.Ordinal))) return DarkPanel;
            if (Near(c, Color.White) && BackgroundSprites.Any(s => sprite.EndsWith(Leaf(s), StringComparison.Ordinal))) return DarkPictureTint;
            return null;
        }
        foreach (var (normal, dark) in Palette)
            if (Near(c, normal)) return dark;
        return null;
    }

    /// <summary>A raised button face on a dark card (the light theme's white buttons).</summary>
    public static readonly Color DarkButton = Color.FromHex(0x3B3558);
    public static readonly Color DarkSoftText = Color.FromHex(0xBDB3CC);

    /// <summary>Light box colours (card, titles, messages, white buttons) -> their dark counterparts.</summary>
    static readonly (Color normal, Color dark)[] BoxPalette =
    {
        (PopupLayout.DefaultBackground, DarkPanel),
        (PopupLayout.DefaultTitleColor, DarkText),
        (PopupLayout.DefaultMessageColor, DarkSoftText),
        (Color.FromHex(0x4A3B35), DarkText),
    };

    /// <summary>
    /// The colour a message box shows for a colour its layout names: the layout's own in the normal
    /// theme; in the dark theme the light box colours turn dark (alpha kept), every other colour stays.
    /// </summary>
    public static Color BoxColour(Color layout, bool button = false)
    {
        if (DesignTheme.Current != DesignTheme.Theme.DARK) return layout;
        if (button && Near(layout, Color.White)) return DarkButton with { A = layout.A };
        foreach (var (normal, dark) in BoxPalette)
            if (Near(layout, normal)) return dark with { A = layout.A };
        return layout;
    }

    static string Leaf(string path) => path[(path.LastIndexOf('/') + 1)..];

    static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f;
}
