/*
 * Plays the dialog for an ordinary counted day as one timed sequence. Show resets the number, bar,
 * popup and button, stores the close callback and starts Sequence. Sequence rolls the number, pops
 * up the progress panel, grows the bar and finally unlocks the close button. OnClose then runs the
 * stored callback and hands the dialog over to the shared closing fade.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>The dialog of a counted day that reaches no milestone: the day number rolls, the bar grows.</summary>
public class LoginBonusPopup : CommonDialog
{
    public LogboNumberController? logboNumberCtrl;
    public Transform? progressPopup;
    public LogboProgressController? logboProgressCtrl;
    public CanvasGroup? buttonCanvasGroup;
    public ParticleSystem? bubbleParticle;
    public ParticleSystem? bubbleParticleDm;
    public ParticleLimitArea[] continuousParticles = Array.Empty<ParticleLimitArea>();
    public SceneObject? challengeImageJp;
    public SceneObject? challengeImageEn;
    public Button? closeButton;
    public float waitFadeInSec;
    /// <summary>
    /// The waits from here down run one after another: with the defaults the close button unlocks
    /// 0.4 + 1.3 + 0.6 + 0.4 + 0.3 = 3.0 s after the start callback.
    /// </summary>
    public float waitAnimSec = 0.4f;
    public float waitPopupSec = 1.3f;
    public float saclePopupDuration = 0.5f;
    public float waitBarAnimSec = 0.6f;
    public float waitAppearButtonSec = 0.4f;
    public float appearButtonDuration = 0.3f;
    Action? closeAction;
    bool listening;

    public void Show(Action? start, Action? close)
    {
        logboNumberCtrl?.InitNumber(false);
        logboProgressCtrl?.InitProgress();
        if (progressPopup != null) progressPopup.LocalScale = Vector3.Zero;
        if (buttonCanvasGroup != null) buttonCanvasGroup.Alpha = 0;
        // Stays locked until Sequence has finished, so a tap cannot close the dialog halfway
        // through its animation.
        if (closeButton != null) closeButton.Interactable = false;
        bool jp = LanguageText.IsJP;
        challengeImageJp?.SetActive(jp);
        challengeImageEn?.SetActive(!jp);
        closeAction = close;
        if (!listening && closeButton != null) { closeButton.OnClick.AddListener(OnClose); listening = true; }
        Object.SetActive(true);
        StartRoutine(Sequence(start));
    }

    IEnumerator Sequence(Action? start)
    {
        if (waitFadeInSec > 0) yield return Wait.Seconds(waitFadeInSec);
        start?.Invoke();
        yield return Wait.Seconds(waitAnimSec);
        // The roll is not waited for: the burst hangs on its callback, while waitPopupSec counts
        // from the start of the roll. A longer roll therefore needs a longer waitPopupSec, or the
        // panel pops up over it.
        logboNumberCtrl?.DoRoll(() => LoginBonusDialogs.Burst(bubbleParticle, bubbleParticleDm, continuousParticles));
        yield return Wait.Seconds(waitPopupSec);
        if (progressPopup != null) progressPopup.Scale(1f, saclePopupDuration).SetEase(Ease.InOutCubic);
        yield return Wait.Seconds(waitBarAnimSec);
        logboProgressCtrl?.DoAnimationProgressBar();
        yield return Wait.Seconds(waitAppearButtonSec);
        buttonCanvasGroup?.Fade(1, appearButtonDuration);
        yield return Wait.Seconds(appearButtonDuration);
        if (closeButton != null) closeButton.Interactable = true;
    }

    public bool IsCloseReady => closeButton != null && closeButton.Interactable;

    void OnClose()
    {
        if (closeButton == null || !closeButton.Interactable) return;
        SoundRequests.Instance?.PlaySe("DECIDE");
        // Locked before the callback and the fade, so further taps are refused while the dialog is
        // still visible.
        closeButton.Interactable = false;
        closeAction?.Invoke();
        LoginBonusDialogs.CloseWithFade(Object);
    }
}
