/*
 * Loads and shows the rewarded advert and turns the network's events into the caller's callbacks.
 * Load raises isLoading and OnLoadOutcome lowers it; Show stores its callbacks and lowers
 * isReceiveReward. The reward event only raises that flag, and OnHidden reads it when the advert
 * closes to pick the outcome.
 */
using Sdk.Adverts;

namespace Marvok;

/// <summary>
/// The rewarded advert. A shown advert ends in exactly one of success (the reward arrived before
/// the close), cancel (closed without it) or failure (it could not be shown).
/// </summary>
public class AppLovinReward : FullScreenAdFormat
{
    bool isReceiveReward;
    bool isLoading;
    Action? onClosed, onSuccessed, onCancelled, onFailed;

    /// <summary>
    /// Reachability counts too, so an advert already fetched reads as not loaded while the device
    /// is offline.
    /// </summary>
    public bool IsLoaded => Net.IsRewardedAdReady(Unit) && Engine.Runtime.Current.App.InternetReachability != Engine.Reachability.NotReachable;
    public bool IsLoading => isLoading;

    static string Unit => AppLovinConstants.RewardedAdUnitId;

    /// <summary>
    /// The base constructor has already set events; the reward event is the one subscription it
    /// does not make, so Destroy here must remove it.
    /// </summary>
    public AppLovinReward() : base(AdNetwork.Current.Rewarded) => events.OnAdReceivedRewardEvent += OnAdReceivedReward;

    public bool Load(Action? onLoadSuccessed, Action? onLoadFailed)
    {
        if (isLoading || IsLoaded) return false;
        SetLoadCallbacks(onLoadSuccessed, onLoadFailed);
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
        // A reward flag left from an earlier show must not count for this one.
        isReceiveReward = false;
        Net.ShowRewardedAd(Unit);
        return true;
    }

    public override void Destroy()
    {
        ClearDisplay();
        base.Destroy();
        events.OnAdReceivedRewardEvent -= OnAdReceivedReward;
    }

    void ClearDisplay() => onOpening = onClosed = onSuccessed = onCancelled = onFailed = null;

    protected override void OnLoadOutcome(bool loaded)
    {
        // Lowered on success and failure alike, before the base class runs the load callback, so
        // that callback is not turned away by isLoading if it calls Show or Load.
        isLoading = false;
        if (!loaded) FirebaseAnalyticsManager.LogEvent(FirebaseEvent.AdRewardErrorLoad);
    }

    void OnAdReceivedReward(string unit, AdReward reward, AdInfo info) => isReceiveReward = true;

    protected override void OnHidden()
    {
        var ok = onSuccessed;
        var cancel = onCancelled;
        var close = onClosed;
        // Read before the reset below. True runs onSuccessed and then onClosed; false runs
        // onCancelled and then onClosed.
        bool rewarded = isReceiveReward;
        isReceiveReward = false;
        ClearDisplay();
        if (rewarded) ok?.Invoke();
        else cancel?.Invoke();
        close?.Invoke();
    }

    protected override void OnAdDisplayFailed(string unit, AdError error, AdInfo info)
    {
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.AdRewardErrorShow);
        Debug.Log("AppLovinReward -- display failed: " + error.CodeName + " " + error.Message);
        // Only onFailed survives the clearing: onClosed does not run after a display failure, so a
        // caller waiting for the close must handle this path too.
        var failed = onFailed;
        isReceiveReward = false;
        ClearDisplay();
        failed?.Invoke();
    }
}
