using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>
/// A message box: set up from a <see cref="PopupLayout"/>, scales in when it opens, scales out and
/// destroys its whole copy when a closing button is pressed.
/// </summary>
public class Popup : Component
{
    public SceneObject? popupOverlay;
    public Transform? buttonsParent;
    public Text? title;
    public Text? message;
    public Image? icon;
    public RectTransform? popup;
    /// <summary>The picture that takes the background colour: the box's own, or the card inside it.</summary>
    public Image? boxImage;
    public Template? buttonTemplate;
    public bool openOnInit = true;
    public float scaleDuration = 0.3f;

    public Image? mask;
    public Vector3 originScale = Vector3.One;
    public bool isInitialized;
    bool closing;
    Action closeCallback = () => { };

    public bool IsOpen { get; private set; }
    /// <summary>Scaling out: the box takes no more presses and no second close.</summary>
    public bool IsClosing => closing;
    public Action CloseCallback => closeCallback;

    public void Init(PopupLayout layout)
    {
        var card = boxImage ?? popup?.Object.GetComponent<Image>();
        // The layout names the light theme's colours; the dark theme shows their dark counterparts.
        if (card != null) card.Color = ThemeDress.BoxColour(layout.backgroundColor);
        IsOpen = false;
        SetText(title, layout.titleText, layout.titleFontSize, ThemeDress.BoxColour(layout.titleTextColor));
        SetText(message, layout.messageText, layout.messageFontSize, ThemeDress.BoxColour(layout.messageTextColor));
        if (icon != null)
        {
            if (layout.icon == null) { icon.Enabled = false; icon.Object.SetActive(false); }
            else { icon.Sprite = layout.icon; icon.Enabled = true; icon.Object.SetActive(true); }
        }
        if (layout.buttons != null && buttonTemplate != null && buttonsParent != null)
        {
            foreach (var b in layout.buttons)
            {
                if (b == null) continue;
                var copy = buttonTemplate.Instantiate(buttonsParent);
                copy.Name = "Button";
                copy.SetActive(true);
                copy.GetComponent<PopupButton>()?.Init(b, this);
            }
        }
        GetComponent<PopupFit>()?.Arrange();
        if (popup != null)
        {
            originScale = popup.LocalScale;
            popup.LocalScale = Vector3.Zero;
        }
        mask = GetComponent<Image>();
        closeCallback = () => { };
        isInitialized = true;
        if (openOnInit) Open();
    }

    static void SetText(Text? t, string? content, int size, Color color)
    {
        if (t == null) return;
        if (string.IsNullOrEmpty(content)) { t.Enabled = false; t.Object.SetActive(false); return; }
        t.Enabled = true;
        t.Object.SetActive(true);
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
    }

    public bool Open()
    {
        if (!isInitialized || IsOpen) return false;
        if (mask != null) mask.Enabled = true;
        if (popup != null)
        {
            popup.Object.SetActive(true);
            popup.LocalScale = Vector3.Zero;
            Tweens.Sequence().Append(popup.Scale(originScale, scaleDuration).SetEase(Ease.InOutCubic)).SetTarget(this);
        }
        UiSound.PlaySe("OPEN");
        IsOpen = true;
        return true;
    }

    /// <summary>Scales out and destroys the copy; a second call while scaling out does nothing.</summary>
    public void Close()
    {
        if (closing || !IsAlive) return;
        closing = true;
        if (popup == null) { Finish(); return; }
        popup.LocalScale = originScale;
        Tweens.Sequence().Append(popup.Scale(0f, scaleDuration).SetEase(Ease.InOutCubic)).OnComplete(Finish).SetTarget(this);
        UiSound.PlaySe("CLOSE");
    }

    void Finish()
    {
        IsOpen = false;
        var cb = closeCallback;
        closeCallback = () => { };
        cb();
        SceneObject.Destroy(popupOverlay ?? Object);
    }

    public void SetCloseCallback(Action? callback) => closeCallback = callback ?? (() => { });
}
