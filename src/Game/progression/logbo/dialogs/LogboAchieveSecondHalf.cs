/*
 * Runs the reward page, from its hidden starting look to the running countdown. Init sets the
 * starting look and stores the two callbacks, so it has to come before StartAnim. StartAnim runs
 * Sequence, which starts Balloon and RewardTimer beside itself, stretches the monster and finally
 * unlocks the close button. RewardTimer invokes the activate callback and then refreshes the
 * remaining time once a second until the component is destroyed. The rolling flag it sets lets
 * OnUpdate turn the rainbow.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The reward page: names the advert-free time, starts it a moment after it opens (without a tap)
/// and counts it down.
/// </summary>
public class LogboAchieveSecondHalf : Component
{
    public const string DEG_OFFSET = "_DegOffset";
    public static readonly Color PinkColor = Color.FromHex(0xFF7690);
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    public Transform? monster;
    public Transform? balloonPopup;
    public Text? topText;
    public SceneObject? adFreeImageJp;
    public SceneObject? adFreeImageEn;
    public Image? timeBgRainbow;
    public Image? timeIcon;
    public Text? timeText;
    public ParticleSystem? heartParticle;
    public CanvasGroup? buttonCanvasGroup;
    public Button? closeButton;
    public float firstScaleY = 0.6f;
    public float waitAnimSec = 0.4f;
    public float saclePopupDuration = 0.5f;
    public float delayPopupSeSec = 0.2f;
    public float waitAppearMonsterSec = 0.2f;
    public float stretchMonsterScaleY = 1.2f;
    public float stretchMonsterDuration = 0.5f;
    public float shrinkMonsterDuration = 0.5f;
    public float fadeBgRainbowDuration = 0.2f;
    /// <summary>
    /// Added on each OnUpdate call without scaling by elapsed time, so the turning speed follows
    /// the update rate.
    /// </summary>
    public float rollRainbowAddNum = 0.2f;
    public float waitAppearButtonSec = 0.9f;
    public float appearButtonDuration = 0.3f;
    /// <summary>
    /// Counted from the end of waitAnimSec. With the defaults the reward starts 0.4 + 1.0 = 1.4 s
    /// after StartAnim, and the close button unlocks at 0.4 + 0.2 + 0.9 + 0.3 = 1.8 s. Keep that
    /// order when tuning, because destroying the page stops the routine that grants the reward.
    /// </summary>
    public float waitActivateRewardSec = 1.0f;
    Action? activate, close;
    Material? rainbowMaterial;
    /// <summary>
    /// rolling holds OnUpdate back until the reward is active; listening keeps a repeated Init from
    /// adding OnClose to the button twice.
    /// </summary>
    bool rolling, listening;
    public bool activated;

    /// <summary>"For the next 2hour 30minute " and the Japanese form; zero parts are left out.</summary>
    public static string TopText(LoginBonusSetting? target, bool jp)
    {
        if (target == null) return "";
        var span = target.RewardTimeSpan;
        var inv = CultureInfo.InvariantCulture;
        var s = jp ? "今から" : "For the next ";
        if (target.RewardHours > 0) s += target.RewardHours.ToString(inv) + (jp ? "時間" : "hour ");
        // Minutes and Seconds are the 0 to 59 parts of the span, not totals: a span of 90 minutes
        // gives 30 here, and the full hour has to come from RewardHours above.
        if (span.Minutes > 0) s += span.Minutes.ToString(inv) + (jp ? "分" : "minute ");
        if (span.Seconds > 0) s += span.Seconds.ToString(inv) + (jp ? "秒" : "second ");
        return s;
    }

    public void Init(Action? activate, Action? close)
    {
        if (balloonPopup != null) balloonPopup.LocalScale = Vector3.Zero;
        if (monster != null) monster.LocalScale = new Vector3(1, firstScaleY, 1);
        if (buttonCanvasGroup != null) buttonCanvasGroup.Alpha = 0;
        if (closeButton != null) closeButton.Interactable = false;
        if (timeBgRainbow != null)
        {
            rainbowMaterial = new Material("Rainbow (copy)");
            timeBgRainbow.Material = rainbowMaterial;
            // Transparent at first, so the fade in RewardTimer has something to reveal.
            timeBgRainbow.Color = new Color(1, 1, 1, 0);
        }
        if (timeIcon != null) timeIcon.Color = Grey;
        if (timeText != null) timeText.Color = Grey;
        var target = LoginBonusDataAgent.Shared.GetTargetLogboSetting();
        bool jp = LanguageText.IsJP;
        if (topText != null) topText.Content = TopText(target, jp);
        // Shows the full reward length while the page is still grey; RewardTimer replaces it with
        // the live remaining time.
        if (timeText != null && target != null) timeText.Content = FreeAdLimitView.FormatRemain(target.RewardTimeSpan);
        adFreeImageJp?.SetActive(jp);
        adFreeImageEn?.SetActive(!jp);
        this.activate = activate;
        this.close = close;
        // The listener is added once, but OnClose reads the close field when tapped, so a later
        // Init still takes effect with its new callback.
        if (!listening && closeButton != null) { closeButton.OnClick.AddListener(OnClose); listening = true; }
    }

    public void StartAnim() => StartRoutine(Sequence());

    IEnumerator Sequence()
    {
        yield return Wait.Seconds(waitAnimSec);
        // Neither routine is waited for, so their delays overlap with the ones below instead of
        // adding to them.
        StartRoutine(RewardTimer());
        StartRoutine(Balloon());
        yield return Wait.Seconds(waitAppearMonsterSec);
        if (monster != null)
        {
            var m = monster;
            // Only Y is animated: from firstScaleY 0.6 up to 1.2, then with a bounce down to 1.
            // The second tween starts in OnComplete because both write the same scale.
            Tween.To(() => m.LocalScale.Y, v => m.LocalScale = new Vector3(1, v, 1), stretchMonsterScaleY, stretchMonsterDuration)
                .OnComplete(() => Tween.To(() => m.LocalScale.Y, v => m.LocalScale = new Vector3(1, v, 1), 1f, shrinkMonsterDuration).SetEase(Ease.OutBounce));
        }
        // Counted from the start of the stretch, not its end: stretch and shrink take 1.0 s by
        // default, so the button begins to appear at 0.9 s, while the monster is still settling.
        yield return Wait.Seconds(waitAppearButtonSec);
        buttonCanvasGroup?.Fade(1, appearButtonDuration);
        yield return Wait.Seconds(appearButtonDuration);
        if (closeButton != null) closeButton.Interactable = true;
    }

    IEnumerator Balloon()
    {
        if (balloonPopup != null) balloonPopup.Scale(1f, saclePopupDuration).SetEase(Ease.InOutCubic);
        yield return Wait.Seconds(delayPopupSeSec);
        SoundRequests.Instance?.PlaySe("OPEN");
    }

    IEnumerator RewardTimer()
    {
        yield return Wait.Seconds(waitActivateRewardSec);
        activated = true;
        // Invoked before the loop below first reads RemainRewardTime, so the first live reading
        // already includes whatever the callback changed.
        activate?.Invoke();
        timeBgRainbow?.Fade(1, fadeBgRainbowDuration);
        rolling = true;
        if (timeIcon != null) timeIcon.Color = PinkColor;
        if (timeText != null) timeText.Color = PinkColor;
        SoundRequests.Instance?.PlaySe("LOGBO_REWARD");
        VibrationManager.PlayLongVibration();
        heartParticle?.Play();
        // The loop has no exit of its own and ends through StopAllRoutines in OnDestroy. It asks
        // for the remaining time anew on each pass rather than subtracting a second, so uneven
        // waits add up to no error.
        while (true)
        {
            if (timeText != null) timeText.Content = FreeAdLimitView.FormatRemain(LoginBonusDataAgent.Shared.RemainRewardTime);
            yield return Wait.Seconds(1);
        }
    }

    protected override void OnUpdate()
    {
        if (rolling && rainbowMaterial != null)
            rainbowMaterial.SetFloat(DEG_OFFSET, rainbowMaterial.GetFloat(DEG_OFFSET) + rollRainbowAddNum);
    }

    /// <summary>
    /// Becomes true at the end of Sequence and false again once OnClose has accepted a tap.
    /// </summary>
    public bool IsCloseReady => closeButton != null && closeButton.Interactable;

    void OnClose()
    {
        if (closeButton == null || !closeButton.Interactable) return;
        SoundRequests.Instance?.PlaySe("DECIDE");
        // Switched off before the callback, so a second tap during the closing fade stops at the
        // guard above and close runs once.
        closeButton.Interactable = false;
        close?.Invoke();
    }

    protected override void OnDestroy() => StopAllRoutines();
}
