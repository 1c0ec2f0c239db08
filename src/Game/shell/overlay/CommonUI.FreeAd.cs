/*
 * Starts the advert-free countdown from the active login-bonus reward and sets its height by scene
 * and device shape. The overlay's scene-load handler calls PlaceFreeAdLimitView, which takes the
 * height from FreeAdPosY; without a view these methods do nothing.
 */
using Engine;

namespace Marvok;

/// <summary>The advert-free countdown of the login bonus's reward, placed per scene.</summary>
public partial class CommonUI
{
    public FreeAdLimitView? freeAdLimitView;
    public float freeAdPosYDefault = -180;
    public float freeAdPosYInGamePhone = -30;
    public float freeAdPosYInGamePhoneDiffRate = 8;
    public float freeAdPosYMapPhone = -80;
    public float freeAdPosYDefaultTablet = -100;
    public float freeAdPosYTablet = -70;

    public bool IsSetLogboTimer => freeAdLimitView != null && freeAdLimitView.IsSetLogboTimer;

    public void SetFreeAdLimitView(LoginBonusSetting setting) => freeAdLimitView?.SetTimer(setting);

    public void RestoreFreeAdLimitView()
    {
        var logbo = LoginBonusManager.Current;
        // A timer already set is left alone, so calling this again does not restart a running
        // countdown.
        if (freeAdLimitView == null || logbo == null || !logbo.IsActivatingLogboReward || IsSetLogboTimer) return;
        var setting = logbo.GetCurLogboSetting();
        if (setting != null) freeAdLimitView.SetTimer(setting);
    }

    /// <summary>The countdown's height for the scene now shown.</summary>
    public float FreeAdPosY(string sceneName)
    {
        // Without a canvas scaler the device counts as a phone and the aspect difference as 0.
        bool tablet = canvasScaler != null && canvasScaler.MaybeTablet();
        // On a phone in the game scene the offset grows with the aspect difference: with the
        // defaults, 0.1 gives -30 + 0.1 * -30 * 8 = -54, and 0 gives -30.
        return sceneName switch
        {
            SceneManagerExt.SCENE_GAME_MAIN => tablet ? freeAdPosYTablet
                : freeAdPosYInGamePhone + (canvasScaler?.GetAspectDifference() ?? 0) * freeAdPosYInGamePhone * freeAdPosYInGamePhoneDiffRate,
            SceneManagerExt.SCENE_MAP => tablet ? freeAdPosYTablet : freeAdPosYMapPhone,
            _ => tablet ? freeAdPosYDefaultTablet : freeAdPosYDefault,
        };
    }

    /// <summary>Re-places the countdown on a scene load.</summary>
    public void PlaceFreeAdLimitView(string sceneName)
    {
        if (freeAdLimitView == null) return;
        var rt = freeAdLimitView.Object.RectTransform;
        // Y alone is replaced; X keeps its place.
        rt.AnchoredPosition = rt.AnchoredPosition with { Y = FreeAdPosY(sceneName) };
    }
}
