using Sdk.Adverts;

namespace Marvok;

/// <summary>
/// The rewarded advert. A shown advert ends in exactly one of success (the reward arrived before
/// the close), cancel (closed without it) or failure (it could not be shown).
/// </summary>
public class AppLovinReward
{
    bool isReceiveReward;
    bool isLoading;
    Action? onLoadSuccessed, onLoadFailed, onOpening, onClosed, onSuccessed, onCancelled, onFailed;
    readonly AdEvents events;

    public bool IsLoaded => Net.IsRewardedAdReady(Unit) && Engine.Runtime.Current.App.InternetReachability != Engine.Reachability.NotReachable;
    public bool IsLoading => isLoading;

    static string Unit => AppLovinConstants.RewardedAdUnitId;
    static AdNetwork Net => AdNetwork.Current;

    public AppLovinReward()
    {
        events = Net.Rewarded;
        events.OnAdLoadedEvent += OnAdLoaded;
        events.OnAdLoadFailedEvent += OnAdLoadFailed;
        events.OnAdDisplayFailedEvent += OnAdDisplayFailed;
        events.OnAdHiddenEvent += OnAdHidden;
        events.OnAdDisplayedEvent += OnAdDisplayed;
        events.OnAdRevenuePaidEvent += OnAdRevenuePaid;
        events.OnAdReceivedRewardEvent += OnAdReceivedReward;
    }

    public bool Load(Action? onLoadSuccessed, Action? onLoadFailed)
    {
        if (isLoading || IsLoaded) return false;
        this.onLoadSuccessed = onLoadSuccessed;
        this.onLoadFailed = onLoadFailed;
        isLoading = true;
        Net.LoadRewardedAd(Unit);
        return true;
    }

    public bool Show(Action? onOpening, Action? onClosed, Action? onSuccessed, Action? onCancelled, Action? onFailed)
    {
        if (isLoading || !IsLoaded)
        {
            Debug.Log("AdmobReward.Show -- not loaded reward.");
            return false;
        }
        this.onOpening = onOpening;
        this.onClosed = onClosed;
        this.onSuccessed = onSuccessed;
        this.onCancelled = onCancelled;
        this.onFailed = onFailed;
        isReceiveReward = false;
        Net.ShowRewardedAd(Unit);
        return true;
    }

    public void Destroy()
    {
        ClearDisplay();
        onLoadSuccessed = onLoadFailed = null;
        events.OnAdLoadedEvent -= OnAdLoaded;
        events.OnAdLoadFailedEvent -= OnAdLoadFailed;
        events.OnAdDisplayFailedEvent -= OnAdDisplayFailed;
        events.OnAdHiddenEvent -= OnAdHidden;
        events.OnAdDisplayedEvent -= OnAdDisplayed;
        events.OnAdRevenuePaidEvent -= OnAdRevenuePaid;
        events.OnAdReceivedRewardEvent -= OnAdReceivedReward;
    }

    void ClearDisplay() => onOpening = onClosed = onSuccessed = onCancelled = onFailed = null;

    void OnAdLoaded(string unit, AdInfo info)
    {
        isLoading = false;
        var a = onLoadSuccessed;
        onLoadSuccessed = onLoadFailed = null;
        a?.Invoke();
    }

    void OnAdLoadFailed(string unit, AdError error)
    {
        isLoading = false;
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.AdRewardErrorLoad);
        var a = onLoadFailed;
        onLoadSuccessed = onLoadFailed = null;
        a?.Invoke();
    }

    void OnAdReceivedReward(string unit, AdReward reward, AdInfo info) => isReceiveReward = true;

    void OnAdDisplayed(string unit, AdInfo info)
    {
        SystemScreen.ActiveScreenRotate();
        onOpening?.Invoke();
    }

    void OnAdHidden(string unit, AdInfo info)
    {
        SystemScreen.DisableScreenRotate();
        var ok = onSuccessed;
        var cancel = onCancelled;
        var close = onClosed;
        bool rewarded = isReceiveReward;
        isReceiveReward = false;
        ClearDisplay();
        if (rewarded) ok?.Invoke();
        else cancel?.Invoke();
        close?.Invoke();
    }

    void OnAdDisplayFailed(string unit, AdError error, AdInfo info)
    {
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.AdRewardErrorShow);
        Debug.Log("AppLovinReward -- display failed: " + error.CodeName + " " + error.Message);
        var failed = onFailed;
        isReceiveReward = false;
        ClearDisplay();
        failed?.Invoke();
    }

    void OnAdRevenuePaid(string unit, AdInfo info) => AdRevenueReport.Full(info);
}
