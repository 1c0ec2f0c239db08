/*
 * Runs the timed opening of the achievement page and then lets the player move on. Init must come
 * first: it prepares the number and bar, hides the popup and button, and stores the next action.
 * StartAnim then starts Sequence, whose waits set the order of number roll, popup, bar and button.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>The achievement dialog's first page: the pink day number and the milestone bar.</summary>
public class LogboAchieveFirstHalf : Component
{
    public LogboNumberController? logboNumberCtrl;
    public Transform? progressPopup;
    public LogboProgressController? logboProgressCtrl;
    public CanvasGroup? buttonCanvasGroup;
    public SceneObject? achieveImageJp;
    public SceneObject? achieveImageEn;
    public Button? nextButton;
    public float waitAnimSec = 0.4f;
    public float waitPopupSec = 1.5f;
    public float saclePopupDuration = 0.5f;
    public float delayPopupSeSec = 0.2f;
    public float waitBarAnimSec = 0.6f;
    public float waitAppearButtonSec = 0.9f;
    public float appearButtonDuration = 0.3f;
    Action? next;
    bool listening;

    public void Init(Action? next)
    {
        logboNumberCtrl?.InitNumber(true);
        logboProgressCtrl?.InitProgress();
        if (progressPopup != null) progressPopup.LocalScale = Vector3.Zero;
        if (buttonCanvasGroup != null) buttonCanvasGroup.Alpha = 0;
        if (nextButton != null) nextButton.Interactable = false;
        bool jp = LanguageText.IsJP;
        achieveImageJp?.SetActive(jp);
        achieveImageEn?.SetActive(!jp);
        this.next = next;
        // Added once even if Init runs again; OnNext reads the next field, so it still calls the
        // latest action.
        if (!listening && nextButton != null) { nextButton.OnClick.AddListener(OnNext); listening = true; }
    }

    public void StartAnim(Action? particle, Action? loopParticle) => StartRoutine(Sequence(particle, loopParticle));

    IEnumerator Sequence(Action? particle, Action? loopParticle)
    {
        // With the default waits the roll starts at 0.4 s, the popup at 1.9, its sound at 2.1, the
        // bar at 2.5 and the fade at 3.4, and the button works from 3.7.
        yield return Wait.Seconds(waitAnimSec);
        logboNumberCtrl?.DoRoll(particle);
        yield return Wait.Seconds(waitPopupSec);
        if (progressPopup != null) progressPopup.Scale(1f, saclePopupDuration).SetEase(Ease.InOutCubic);
        yield return Wait.Seconds(delayPopupSeSec);
        SoundRequests.Instance?.PlaySe("OPEN");
        // The sound delay is already spent, so it is taken off this wait; a delay longer than the
        // wait gives 0, not a negative time.
        yield return Wait.Seconds(Math.Max(0, waitBarAnimSec - delayPopupSeSec));
        loopParticle?.Invoke();
        logboProgressCtrl?.DoAnimationProgressBar();
        yield return Wait.Seconds(waitAppearButtonSec);
        buttonCanvasGroup?.Fade(1, appearButtonDuration);
        yield return Wait.Seconds(appearButtonDuration);
        if (nextButton != null) nextButton.Interactable = true;
    }

    public bool IsNextReady => nextButton != null && nextButton.Interactable;

    void OnNext()
    {
        if (nextButton == null || !nextButton.Interactable) return;
        SoundRequests.Instance?.PlaySe("DECIDE");
        // Switched off before the action runs, so a second press is turned away by the check
        // above.
        nextButton.Interactable = false;
        next?.Invoke();
    }
}
