namespace Marvok;

/// <summary>
/// What the result screen asks of the advert manager. The advert manager implements it and sets
/// <see cref="AdvertManager.Current"/>; while none is set, continues are free and the result
/// needs no interstitial.
/// </summary>
public interface IAdvertManager
{
    void LoadReward();
    bool IsRewardReady();
    /// <summary>Shows a rewarded advert; false when the request was not taken (then no callback runs).</summary>
    bool ShowReward(Action onSuccess, Action onCancel, Action onFailure);
    void ShowInterstitialAd(string placement, Action? onStarted, Action? onFinished);
    void PretendToShowNextInterstitial();
    void EnableBanner(bool enable);
}

/// <summary>The slot of the advert manager.</summary>
public static class AdvertManager
{
    public static IAdvertManager? Current { get; set; }

    /// <summary>
    /// A rewarded advert at a named place. While the login bonus's advert-free period runs no
    /// advert is shown and the reward is granted at once; without a manager the request is refused.
    /// </summary>
    public static bool ShowReward(string place, Action onSuccess, Action onCancel, Action onFailure)
    {
        if (LoginBonusManager.IsAdFreeNow)
        {
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.SkipAdLoginBonus, Sdk.EventParameter.Of("type", "reward"));
            onSuccess();
            return true;
        }
        return Current != null && Current.ShowReward(onSuccess, onCancel, onFailure);
    }

    public static bool ShowReward(Action onSuccess, Action onCancel, Action onFailure) => ShowReward("", onSuccess, onCancel, onFailure);

    /// <summary>An interstitial break; during the advert-free period it is skipped and the game goes on.</summary>
    public static void ShowInterstitialAd(string placement, Action? onStarted, Action? onFinished)
    {
        if (LoginBonusManager.IsAdFreeNow)
        {
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.SkipAdLoginBonus, Sdk.EventParameter.Of("type", "inste"));
            onFinished?.Invoke();
            return;
        }
        if (Current != null) Current.ShowInterstitialAd(placement, onStarted, onFinished);
        else onFinished?.Invoke();
    }
}
