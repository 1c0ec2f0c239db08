/*
 * Shows the reward page by itself, with no counting page before it. Show wraps the callbacks so
 * that the looping particles start just before activate runs, and close runs before the dialog
 * fades out and is destroyed. Open then waits, reports the start and plays the page.
 */
using System.Collections;
using Engine;

namespace Marvok;

/// <summary>A reward reserved before the app closed, granted on the reward page alone.</summary>
public class LoginBonusDirectRewardPopup : CommonDialog
{
    public LogboAchieveSecondHalf? secondHalf;
    public ParticleLimitArea[] loopParticles = Array.Empty<ParticleLimitArea>();
    public float waitFadeInSec;

    public void Show(Action? start, Action? activate, Action? close)
    {
        secondHalf?.Init(() =>
        {
            foreach (var a in loopParticles) a.DoParticle();
            activate?.Invoke();
        }, () =>
        {
            close?.Invoke();
            LoginBonusDialogs.CloseWithFade(Object);
        });
        Object.SetActive(true);
        StartRoutine(Open(start));
    }

    IEnumerator Open(Action? start)
    {
        if (waitFadeInSec > 0) yield return Wait.Seconds(waitFadeInSec);
        start?.Invoke();
        secondHalf?.StartAnim();
    }
}
