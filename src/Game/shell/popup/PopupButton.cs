using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>One button of a message box, set up from its layout.</summary>
public class PopupButton : Component
{
    public Button? button;
    public Image? buttonImage;
    public Image? iconImage;
    public Text? label;
    /// <summary>Outline in the label's colour, shown on light buttons so a white button stands out on the white card.</summary>
    public Image? rimImage;
    public Popup? popup;
    public PopupButtonData? data;

    public void Init(PopupButtonLayout layout, Popup box)
    {
        popup = box;
        data = layout.buttonData;
        if (data == null)
        {
            Debug.LogError("PopupButtonData is null. Use default.");
            data = new PopupButtonData();
        }
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.Interactable = data.isActive;
            if (data.isActive) button.OnClick.AddListener(OnClick);
        }
        if (label != null)
        {
            label.Content = layout.labelText ?? "";
            label.Color = layout.labelTextColor;
            label.FontSize = layout.labelFontSize;
        }
        if (buttonImage != null) buttonImage.Color = ThemeDress.BoxColour(layout.buttonColor, button: true);
        if (rimImage != null)
        {
            var c = layout.buttonColor;
            rimImage.Color = layout.labelTextColor;
            rimImage.Enabled = c.R + c.G + c.B > 2.7f;
        }
        if (iconImage != null)
        {
            if (layout.icon != null) { iconImage.Sprite = layout.icon; iconImage.Object.SetActive(true); }
            else iconImage.Object.SetActive(false);
        }
    }

    /// <summary>Runs the action and closes the box; a box already closing takes no more presses.</summary>
    public void OnClick()
    {
        if (popup == null || data == null || popup.IsClosing) return;
        data.onClickAction?.Invoke();
        if (data.closePopup) popup.Close();
    }

    protected override void OnDestroy() => button?.OnClick.RemoveAllListeners();
}
