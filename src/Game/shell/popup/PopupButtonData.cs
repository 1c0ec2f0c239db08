namespace Marvok;

/// <summary>What a message-box button does: its action, whether it closes the box, whether it can be pressed.</summary>
public class PopupButtonData
{
    public Action? onClickAction;
    public bool closePopup = true;
    public bool isActive = true;

    public PopupButtonData() { }

    public PopupButtonData(Action? action, bool closePopup, bool isActive)
    {
        onClickAction = action;
        this.closePopup = closePopup;
        this.isActive = isActive;
    }
}
