/*
 * Describes one message-box button as plain data, which PopupButton.Init later reads to colour,
 * label and wire the real button. The factories differ only in colours, and YES, NO and CLOSE add
 * a label from LanguageText.
 */
using Engine;

namespace Marvok;

/// <summary>One button of a message box: colours, label, optional icon and what it does.</summary>
public class PopupButtonLayout
{
    /// <summary>
    /// The f suffix keeps the division in floating point; 247 / 255 in integers would give 0.
    /// </summary>
    public static readonly Color PinkButton = new(247 / 255f, 97 / 255f, 123 / 255f, 1f);
    public static readonly Color GreyButton = new(222 / 255f, 222 / 255f, 222 / 255f, 1f);
    public const int DefaultLabelSize = 48;

    public Color buttonColor;
    public Color labelTextColor;
    public string labelText;
    public int labelFontSize;
    public Sprite? icon;
    public PopupButtonData? buttonData;

    public PopupButtonLayout(Color buttonColor, Color labelTextColor, string labelText, int labelFontSize, Sprite? icon)
    {
        this.buttonColor = buttonColor;
        this.labelTextColor = labelTextColor;
        this.labelText = labelText;
        this.labelFontSize = labelFontSize;
        this.icon = icon;
        // Each layout starts with its own data, which closes the box and runs no action; callers
        // replace it to add one.
        buttonData = new PopupButtonData();
    }

    public static PopupButtonLayout GetYesButtonDefault(string labelText, Sprite? icon) => new(PinkButton, Color.White, labelText, DefaultLabelSize, icon);
    /// <summary>
    /// White sums to 3.0, above the 2.7 limit in PopupButton.Init, so this button gets a rim; pink
    /// (about 1.83) and grey (about 2.61) do not.
    /// </summary>
    public static PopupButtonLayout GetNoButtonDefault(string labelText, Sprite? icon) => new(Color.White, PinkButton, labelText, DefaultLabelSize, icon);
    public static PopupButtonLayout GetInactiveButtonDefault(string labelText, Sprite? icon) => new(GreyButton, Color.White, labelText, DefaultLabelSize, icon);

    /// <summary>
    /// Built anew on each access, so the label is looked up each time and changing one result's
    /// buttonData leaves others alone.
    /// </summary>
    public static PopupButtonLayout YES => GetYesButtonDefault(LanguageText.Get("YES"), null);
    public static PopupButtonLayout NO => GetNoButtonDefault(LanguageText.Get("NO"), null);
    public static PopupButtonLayout CLOSE => GetYesButtonDefault(LanguageText.Get("CLOSE"), null);
}
