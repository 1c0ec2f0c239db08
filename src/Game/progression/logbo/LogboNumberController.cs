/*
 * Animates the step from the previous streak day to the current one with two DayCounterModule
 * widgets and a suffix picture. InitNumber must run first: it puts the old number at 0, the new
 * one at -1 and both in grey. DoRoll then moves the two at the same time.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>The day number with its "day" suffix: yesterday's number rolls out, today's rolls in.</summary>
public class LogboNumberController : Component
{
    public DayCounterModule? curDayModule;
    public DayCounterModule? preDayModule;
    public Image? daySuffixSprite;
    public float firstRollSec = 1.0f;
    public float secondRollSec = 0.2f;
    public float thirdRollSec = 0.2f;
    public float boundBottom = 0.1f;
    public float boundTop = -0.1f;
    public const float oneDigitShiftX = 0;
    public const float twoDigitShiftX = 65;
    Material? suffixMaterial;

    public void InitNumber(bool isAchieve)
    {
        if (daySuffixSprite != null)
        {
            suffixMaterial = new Material("DaySuffix (copy)");
            daySuffixSprite.Material = suffixMaterial;
            var cfg = LoginBonusConfig.Current;
            if (cfg != null) daySuffixSprite.Sprite = LanguageText.IsJP ? cfg.DaySuffixJp : cfg.DaySuffixEn;
        }
        // Capped before the previous day is worked out, so a streak of 120 rolls from 98 to 99.
        int n = Math.Min(LoginBonusDataAgent.Shared.ContinueLoginDays, DayCounterModule.MaxShown);
        var rt = Object.RectTransform;
        rt.AnchoredPosition = rt.AnchoredPosition with { X = n < 10 ? oneDigitShiftX : twoDigitShiftX };
        preDayModule?.SetNumber(n - 1, 0, isAchieve);
        curDayModule?.SetNumber(n, -1, isAchieve);
        SetGrayScale(true);
    }

    public void DoRoll(Action? callback)
    {
        preDayModule?.DoRoll(1, firstRollSec, Ease.InQuart, null);
        if (curDayModule == null) { callback?.Invoke(); return; }
        // The new number runs from -1 past its resting place to boundBottom, swings back to
        // boundTop and settles at 0. The callback fires at the first landing, before the two
        // settling rolls, so a caller's effects go with the sound and vibration.
        curDayModule.DoRoll(boundBottom, firstRollSec, Ease.InQuart, () =>
        {
            SoundRequests.Instance?.PlaySe("LOGBO_NUMBER");
            VibrationManager.PlayLongVibration();
            SetGrayScale(false);
            curDayModule.SetGrayScale(false);
            callback?.Invoke();
            curDayModule.DoRoll(boundTop, secondRollSec, Ease.OutQuad, () => curDayModule.DoRoll(0, thirdRollSec, Ease.InQuad, null));
        });
    }

    public void SetGrayScale(bool isGray) => suffixMaterial?.SetFloat(DayCounterModule.BLEND_RATE, isGray ? 1 : 0);
}
