/*
 * Offers a choice between two callbacks, one for watching an advert and one for declining. Show
 * hides the popup, prepares the crying monster's material, fills in the day count and starts
 * Sequence, which opens the popup and then unlocks the buttons. Either button leads to Choose,
 * which accepts one choice, runs its callback and lets ClosePopup shrink the popup and destroy the
 * dialog.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>The rescue offer after one missed day: watch an advert to keep the streak, or start over.</summary>
public class LoginBonusRestorePopup : CommonDialog
{
    public const string TEXT_ID = "LOGBO_RESTORE_TEXT";
    public const string TWIST = "_Twist";
    public const string SIN_WAVE = "_SinWave";

    public Transform? popup;
    public Image? bgImage;
    public Image? cryMonster;
    public Text? mainText;
    public LogboProgressController? logboProgressCtrl;
    public Button? showAdButton;
    public Button? cancelAdButton;
    public float bgFadeDuration = 0.2f;
    public float bgImageAlpha = 0.7f;
    public float waitOpenPopup = 0.5f;
    public float popupScaleDuration = 0.4f;
    public float firstTwist = 60;
    public float sinValue = 10;
    public float waitWaveInSec = 0.2f;
    public float waveInDuration = 0.5f;
    Material? cryMaterial;
    /// <summary>
    /// Set by the first accepted choice and not reset, so one dialog yields at most one callback.
    /// </summary>
    bool closing;

    public void Show(Action? seeAdCallback, Action? cancelAdCallback)
    {
        if (bgImage != null) bgImage.Color = new Color(0, 0, 0, 0);
        if (popup != null) popup.LocalScale = Vector3.Zero;
        if (cryMonster != null)
        {
            cryMaterial = new Material("CryMonster (copy)");
            cryMonster.Material = cryMaterial;
            cryMonster.Color = new Color(1, 1, 1, 0);
            cryMaterial.SetFloat(TWIST, firstTwist);
            cryMaterial.SetFloat(SIN_WAVE, sinValue);
        }
        SetButtons(false);
        showAdButton?.OnClick.AddListener(() => Choose(seeAdCallback));
        cancelAdButton?.OnClick.AddListener(() => Choose(cancelAdCallback));
        int days = LoginBonusDataAgent.Shared.ContinueLoginDays;
        // Replace swaps the {0} mark as plain text, so other braces in the translated sentence do
        // no harm, as they could with string.Format.
        if (mainText != null) mainText.Content = LanguageText.Get(TEXT_ID).Replace("{0}", days.ToString(System.Globalization.CultureInfo.InvariantCulture));
        logboProgressCtrl?.InitProgress();
        logboProgressCtrl?.SetProgressBar(days);
        StartRoutine(Sequence());
    }

    void SetButtons(bool on)
    {
        if (showAdButton != null) showAdButton.Interactable = on;
        if (cancelAdButton != null) cancelAdButton.Interactable = on;
    }

    public bool IsReady => showAdButton != null && showAdButton.Interactable;

    IEnumerator Sequence()
    {
        bgImage?.Fade(bgImageAlpha, bgFadeDuration);
        yield return Wait.Seconds(waitOpenPopup);
        Object.SetActive(true);
        popup?.Scale(1f, popupScaleDuration).SetEase(Ease.InOutCubic);
        SoundRequests.Instance?.PlaySe("OPEN");
        yield return Wait.Seconds(waitWaveInSec);
        SoundRequests.Instance?.PlaySe("LOGBO_RESTORE");
        // The image starts as transparent white, so this tween changes its alpha alone. The twist
        // below unwinds from 60 to 0 over the same time, while the sine value stays as Show set
        // it.
        cryMonster?.TweenColor(Color.White, waveInDuration).SetEase(Ease.Linear);
        cryMaterial?.TweenFloat(TWIST, 0, waveInDuration).SetEase(Ease.OutQuad);
        // Waits out the rest of the popup's growth: 0.4 - 0.2 = 0.2 s by default, so the buttons
        // unlock as it reaches full size. Max covers a waitWaveInSec longer than the growth, which
        // would give a negative wait.
        yield return Wait.Seconds(Math.Max(0, popupScaleDuration - waitWaveInSec));
        SetButtons(true);
    }

    void Choose(Action? action)
    {
        // Readiness is read from showAdButton for both choices, because SetButtons switches the
        // two buttons together.
        if (closing || showAdButton == null || !showAdButton.Interactable) return;
        closing = true;
        SetButtons(false);
        action?.Invoke();
        ClosePopup();
    }

    void ClosePopup()
    {
        SoundRequests.Instance?.PlaySe("CLOSE");
        // Without a popup there is no tween whose end could trigger the removal, so the dialog is
        // destroyed at once.
        if (popup == null) { SceneObject.Destroy(Object); return; }
        popup.Scale(0f, popupScaleDuration).SetEase(Ease.InOutCubic).OnComplete(() => SceneObject.Destroy(Object));
    }
}
