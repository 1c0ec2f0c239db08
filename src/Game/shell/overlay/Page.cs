/*
 * Fades a full-screen page in and out through the alpha of its CanvasGroup. Open activates the
 * object at once and returns a sequence whose last step makes the page interactable and raises
 * Opened; Close returns one that ends by deactivating the object. Closing is raised by Disable,
 * not by Close, so a caller runs Disable first.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>A full-screen page of the overlay: fades in on top, fades out and hides.</summary>
public class Page : Component
{
    public event Action? Opened;
    public event Action? Closing;

    CanvasGroup Group => GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();

    public Sequence Open(float duration, bool playSe)
    {
        if (playSe) UiSound.PlaySe("SELECT");
        Object.SetActive(true);
        Transform.SetAsLastSibling();
        var g = Group;
        var seq = Tweens.Sequence().SetTarget(this);
        seq.AppendCallback(() => { g.Alpha = 0f; g.Interactable = false; });
        seq.Append(g.Fade(1f, duration));
        seq.AppendCallback(() => { g.Interactable = true; Opened?.Invoke(); });
        return seq;
    }

    public Sequence Close(float duration, bool playSe)
    {
        if (playSe) UiSound.PlaySe("BACK");
        var g = Group;
        var seq = Tweens.Sequence().SetTarget(this);
        seq.AppendCallback(() => { g.Alpha = 1f; g.Interactable = false; });
        seq.Append(g.Fade(0f, duration));
        // Alpha returns to 1 only after the object is hidden, so the page does not flash.
        seq.AppendCallback(() => { Object.SetActive(false); g.Alpha = 1f; });
        return seq;
    }

    public void Disable()
    {
        Closing?.Invoke();
        Group.Interactable = false;
    }
}
