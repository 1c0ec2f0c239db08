namespace Marvok;

/// <summary>
/// The advert calls the game's screens make. <see cref="AppLovinAdManager"/> implements it; a test
/// may put a stand-in of its own in <see cref="AdvertManager.Current"/>.
/// </summary>
public interface IAdvertManager
{
    void LoadReward();
    bool IsRewardReady();
    /// <summary>Shows a rewarded advert; false when the request was not taken (then no callback runs).</summary>
    bool ShowReward(Action onSuccess, Action onCancel, Action onFailure);
    /// <summary>The interstitial break of the named placement; <paramref name="onFinished"/> runs whether or not an advert showed.</summary>
    void ShowInterstitialAd(string placement, Action? onStarted, Action? onFinished);
    void PretendToShowNextInterstitial();
    void EnableBanner(bool enable);
}

/// <summary>Where the screens find the advert manager: the live one, unless a test has set its own.</summary>
public static class AdvertManager
{
    static IAdvertManager? stand;

    /// <summary>The test's stand-in when set, else <see cref="AppLovinAdManager.Instance"/> (none when there is no manager).</summary>
    public static IAdvertManager? Current
    {
        get => stand ?? AppLovinAdManager.Instance;
        set => stand = value;
    }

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
