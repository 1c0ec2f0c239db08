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
}
