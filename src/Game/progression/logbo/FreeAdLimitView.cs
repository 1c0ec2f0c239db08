/*
 * Shows the time left until the login reward's end date. SetTimer takes the first reading and
 * starts Refresh, which works out the difference from the clock after each wait instead of
 * counting down, so late ticks add no drift. When the manager is gone or reports the reward
 * inactive, Refresh closes the view. While isSetLogboTimer is true SetTimer does nothing, and
 * savedSetting tells OnEnable whether a disable cut a timer off.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>The overlay's countdown of the running advert-free period, refreshed every second.</summary>
public class FreeAdLimitView : Component
{
    public Text? limitText;
    public TimeSpan remain;
    public LoginBonusSetting? savedSetting;
    Routine? refresh;
    bool isSetLogboTimer;

    public bool IsSetLogboTimer => isSetLogboTimer;

    /// <summary>Hours (days counted in), minutes and seconds; a finished period shows zeros.</summary>
    public static string FormatRemain(TimeSpan t)
    {
        if (t < TimeSpan.Zero) t = TimeSpan.Zero;
        // A span of 1 day, 2 hours, 3 minutes and 4 seconds has Days 1 and Hours 2, so it shows
        // 26:03:04.
        long hours = (long)t.Days * 24 + t.Hours;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", hours, t.Minutes, t.Seconds);
    }

    public void SetTimer(LoginBonusSetting setting)
    {
        var logbo = LoginBonusManager.Current;
        if (logbo == null || !logbo.IsActivatingLogboReward)
        {
            Debug.LogError("FreeAdLimitView: the advert-free period is not running");
            return;
        }
        if (isSetLogboTimer) return;
        remain = logbo.EndLogboRewardDateTime - TimeManager.Now;
        Object.SetActive(true);
        UpdateText();
        isSetLogboTimer = true;
        savedSetting = setting;
        refresh = StartRoutine(Refresh());
    }

    void UpdateText()
    {
        if (limitText != null) limitText.Content = FormatRemain(remain);
    }

    IEnumerator Refresh()
    {
        while (true)
        {
            yield return Wait.Seconds(1);
            var logbo = LoginBonusManager.Current;
            if (logbo == null || !logbo.IsActivatingLogboReward)
            {
                CloseTimer();
                yield break;
            }
            remain = logbo.EndLogboRewardDateTime - TimeManager.Now;
            UpdateText();
        }
    }

    public void CloseTimer()
    {
        isSetLogboTimer = false;
        // Clearing savedSetting is what keeps OnEnable from bringing a closed timer back.
        savedSetting = null;
        if (refresh != null) StopRoutine(refresh);
        refresh = null;
        Object.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (isSetLogboTimer || savedSetting == null) return;
        if (LoginBonusManager.Current is { IsActivatingLogboReward: true }) SetTimer(savedSetting);
    }

    protected override void OnDisable()
    {
        // savedSetting is kept here, unlike in CloseTimer, so the next OnEnable can restart the
        // countdown.
        if (refresh != null) StopRoutine(refresh);
        refresh = null;
        isSetLogboTimer = false;
    }
}
