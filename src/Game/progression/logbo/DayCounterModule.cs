using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>
/// One day number as up to two digit pictures sharing one material: "_VerticalPos" rolls the
/// digits inside their rectangles, "_BlendRate" greys them.
/// </summary>
public class DayCounterModule : Component
{
    public const string VERTICAL_POS = "_VerticalPos";
    public const string BLEND_RATE = "_BlendRate";
    /// <summary>The widgets show streaks up to 99; a longer streak shows 99.</summary>
    public const int MaxShown = 99;

    public Image? oneDigitSprite;
    public Image? twoDigitSprite;
    public Material? material;
    public bool isInit;
    Tween? roll;

    public float VerticalPos => material?.GetFloat(VERTICAL_POS) ?? 0;

    public void SetNumber(int num, float initVerticalPos, bool isAchieve)
    {
        if (!isInit)
        {
            material = new Material((oneDigitSprite?.Material?.Name ?? "DayCounter") + " (copy)");
            if (oneDigitSprite != null) oneDigitSprite.Material = material;
            if (twoDigitSprite != null) twoDigitSprite.Material = material;
            isInit = true;
        }
        // Ten digit pictures cover 0 to 99.
        num = Math.Clamp(num, 0, MaxShown);
        var cfg = LoginBonusConfig.Current;
        var digits = cfg == null ? null : isAchieve ? cfg.PinkNumbers : cfg.OrangeNumbers;
        twoDigitSprite?.Object.SetActive(num > 9);
        if (digits != null && digits.Length >= 10)
        {
            if (oneDigitSprite != null) oneDigitSprite.Sprite = digits[num % 10];
            if (twoDigitSprite != null) twoDigitSprite.Sprite = digits[num / 10];
        }
        material!.SetFloat(VERTICAL_POS, initVerticalPos);
        material.SetFloat(BLEND_RATE, 1);
    }

    public void DoRoll(float endPos, float duration, Ease ease, Action? callback)
    {
        if (material == null) { callback?.Invoke(); return; }
        roll?.Kill();
        roll = material.TweenFloat(VERTICAL_POS, endPos, duration).SetEase(ease).OnComplete(() => callback?.Invoke());
    }

    public void SetGrayScale(bool isGray) => material?.SetFloat(BLEND_RATE, isGray ? 1 : 0);

    protected override void OnDestroy() => roll?.Kill();
}
