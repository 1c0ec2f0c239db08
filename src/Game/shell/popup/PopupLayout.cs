/*
 * Holds the description of a message box as plain data and offers ready-made ones. The two short
 * constructors add the default colours and sizes and lead into the full one. The ready-made boxes
 * are properties that build a new layout on each read, so their texts are looked up at that moment
 * and a field changed on one does not show up in the next.
 */
using Engine;

namespace Marvok;

/// <summary>
/// A message box as its callers describe it: title, message, colours, font sizes, an optional icon
/// and any number of buttons. Shown through <see cref="CommonUI.OpenPopup"/>.
/// </summary>
public class PopupLayout
{
    /// <summary>
    /// A constructed Color cannot be a const, hence static readonly here while the sizes below are
    /// constants.
    /// </summary>
    public static readonly Color DefaultBackground = new(1, 1, 1, 1);
    public static readonly Color DefaultTitleColor = new(0.4f, 0.4f, 0.4f, 1);
    public static readonly Color DefaultMessageColor = new(0.6f, 0.6f, 0.6f, 1);
    public const int DefaultTitleSize = 64;
    public const int DefaultMessageSize = 48;
    public const string RewardFailureIconPath = "Textures/Icon/wifi_noreception_pink";

    public Color backgroundColor;
    public Color titleTextColor;
    public Color messageTextColor;
    public string? titleText;
    public string? messageText;
    public int titleFontSize;
    public int messageFontSize;
    public Sprite? icon;
    public PopupButtonLayout[]? buttons;

    /// <summary>
    /// Stores what it is given without checks; null text, icon or buttons are accepted, and the
    /// buttons array is kept by reference, so a later change to it shows here too.
    /// </summary>
    public PopupLayout(Color backgroundColor, Color titleTextColor, Color messageTextColor, string? titleText, string? messageText,
        int titleFontSize, int messageFontSize, Sprite? icon, PopupButtonLayout[]? buttons)
    {
        this.backgroundColor = backgroundColor;
        this.titleTextColor = titleTextColor;
        this.messageTextColor = messageTextColor;
        this.titleText = titleText;
        this.messageText = messageText;
        this.titleFontSize = titleFontSize;
        this.messageFontSize = messageFontSize;
        this.icon = icon;
        this.buttons = buttons;
    }

    public PopupLayout(string? messageText, Sprite? icon, string? titleText, PopupButtonLayout[]? buttons)
        : this(DefaultBackground, DefaultTitleColor, DefaultMessageColor, titleText, messageText, DefaultTitleSize, DefaultMessageSize, icon, buttons) { }

    /// <summary>
    /// A null or empty path means no icon and skips the load.
    /// </summary>
    public PopupLayout(string? messageText, string? iconPath, string? titleText, PopupButtonLayout[]? buttons)
        : this(messageText, string.IsNullOrEmpty(iconPath) ? null : Sprites.Load(iconPath), titleText, buttons) { }

    static string T(string id) => LanguageText.Get(id);

    /// <summary>
    /// Passes a path, so the string overload is chosen and the icon is requested again on each
    /// read.
    /// </summary>
    public static PopupLayout REWARD_OPEN_FAILURE =>
        new(T("MSG_REWARD_OPEN_FAILURE_NEW"), RewardFailureIconPath, T("MSG_REWARD_OPEN_FAILURE_TITLE"), new[] { PopupButtonLayout.CLOSE });

    /// <summary>
    /// The cast on null is needed: a bare null would fit both the Sprite and the string overload
    /// and would not compile.
    /// </summary>
    public static PopupLayout CACHE_CLEAR => new(T("MSG_CACHE_NEW"), (Sprite?)null, null, new[] { PopupButtonLayout.CLOSE });

    public static PopupLayout EVALUATE => new(T("MSG_EVALUATE_NEW"), (Sprite?)null, T("MSG_EVALUATE_TITLE"), new[]
    {
        PopupButtonLayout.GetYesButtonDefault(T("MSG_EVAL_REVIEW"), null),
        PopupButtonLayout.GetNoButtonDefault(T("CANCEL"), null),
        PopupButtonLayout.GetNoButtonDefault(T("MSG_EVAL_MAIL"), null),
    });

    public static PopupLayout APP_UPDATE_JP => new(T("APP_UPDATE_NEW"), (Sprite?)null, null, new[] { PopupButtonLayout.GetYesButtonDefault(T("GOTO_STORE"), null) });

    /// <summary>Without a button this box could never be left; it carries the same store button as the Japanese one.</summary>
    public static PopupLayout APP_UPDATE_EN => new(T("APP_UPDATE_NEW"), (Sprite?)null, null, new[] { PopupButtonLayout.GetYesButtonDefault(T("GOTO_STORE"), null) });
}
