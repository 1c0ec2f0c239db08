/*
 * Drives a milestone dialog of two pages that lie side by side. Show parks the second page one
 * screen width to the right, gives the first page a callback that brings the second one in, and
 * starts Open. Open waits, reports the start and plays the first page. The second page passes on
 * the activate callback and, when closed, has the dialog faded out and destroyed.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>The milestone dialog: the first page counts the day, the second grants the advert-free time.</summary>
public class LoginBonusAchievePopup : CommonDialog
{
    /// <summary>
    /// Chooses when the background fades in: on the change to the second page if true, together
    /// with the burst on the first page if false.
    /// </summary>
    public bool isSurprise;
    public CanvasGroup? achieveBgCanvas;
    public LogboAchieveFirstHalf? firstHalf;
    public LogboAchieveSecondHalf? secondHalf;
    public ParticleSystem? bubbleParticle;
    public ParticleSystem? bubbleParticleDm;
    public ParticleLimitArea[] continuousParticles = Array.Empty<ParticleLimitArea>();
    public ParticleLimitArea[] loopParticles = Array.Empty<ParticleLimitArea>();
    public float waitFadeInSec;
    public float bgDuration = 0.5f;
    public float moveLeftDuration = 0.4f;
    public float screenWidthDefault = 1080;

    // The dialog's canvas is as wide as the screen in layout units; a wide window is wider than the reference.
    float ScreenWidth => Math.Max(screenWidthDefault, (Object.Transform.Parent as RectTransform)?.SizeDelta.X ?? 0);

    public void Show(Action? start, Action? activate, Action? close)
    {
        if (achieveBgCanvas != null) achieveBgCanvas.Alpha = 0;
        // The width never falls below screenWidthDefault: a parent 1440 wide gives 1440, while one
        // 800 wide, or a parent that is no RectTransform, gives 1080.
        SetX(secondHalf?.Object, ScreenWidth);
        firstHalf?.Init(() =>
        {
            // ScreenWidth is worked out again here, so the slide fits the parent's width at this
            // moment, not the one when Show ran.
            if (firstHalf != null) firstHalf.Object.RectTransform.AnchorPos(new Vector2(-ScreenWidth, 0), moveLeftDuration);
            SetX(secondHalf?.Object, 0);
            if (isSurprise) achieveBgCanvas?.Fade(1, bgDuration);
            secondHalf?.StartAnim();
        });
        secondHalf?.Init(activate, () =>
        {
            close?.Invoke();
            LoginBonusDialogs.CloseWithFade(Object);
        });
        // Activated after both pages are initialised, so a dialog that was inactive appears with
        // its pages already in place.
        Object.SetActive(true);
        StartRoutine(Open(start));
    }

    static void SetX(SceneObject? o, float x)
    {
        if (o == null) return;
        // The with expression copies the position and replaces X alone, so the page keeps its
        // height.
        o.RectTransform.AnchoredPosition = o.RectTransform.AnchoredPosition with { X = x };
    }

    IEnumerator Open(Action? start)
    {
        if (waitFadeInSec > 0) yield return Wait.Seconds(waitFadeInSec);
        start?.Invoke();
        firstHalf?.StartAnim(() =>
        {
            LoginBonusDialogs.Burst(bubbleParticle, bubbleParticleDm, continuousParticles);
            if (!isSurprise) achieveBgCanvas?.Fade(1, bgDuration);
        }, () =>
        {
            foreach (var a in loopParticles) a.DoParticle();
        });
    }
}
