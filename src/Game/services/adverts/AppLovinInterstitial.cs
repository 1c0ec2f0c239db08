using Sdk;
using Sdk.Adverts;

namespace Marvok;

/// <summary>The full-screen interstitial: readiness is always asked of the network; callbacks live until their outcome.</summary>
public class AppLovinInterstitial
{
    Action? onLoadSuccessed, onLoadFailed, onOpening, onClosed;
    readonly AdEvents events;

    public int ReloadCount { get; set; }
    public bool IsLoaded => Net.IsInterstitialReady(Unit);

    static string Unit => AppLovinConstants.InterstitialAdUnitId;
    static AdNetwork Net => AdNetwork.Current;

    public AppLovinInterstitial()
    {
        events = Net.Interstitial;
        events.OnAdLoadedEvent += OnAdLoaded;
        events.OnAdLoadFailedEvent += OnAdLoadFailed;
        events.OnAdDisplayFailedEvent += OnAdDisplayFailed;
        events.OnAdHiddenEvent += OnAdHidden;
        events.OnAdDisplayedEvent += OnAdDisplayed;
        events.OnAdRevenuePaidEvent += OnAdRevenuePaid;
    }

    public bool Load(Action? onLoadSuccessed, Action? onLoadFailed)
    {
        if (IsLoaded) return false;
        this.onLoadSuccessed = onLoadSuccessed;
        this.onLoadFailed = onLoadFailed;
        Net.LoadInterstitial(Unit);
        return true;
    }

    public bool Show(Action? onOpening, Action? onClosed)
    {
        if (!IsLoaded)
        {
            Debug.Log("AppLovinInterstitial.Show -- not loaded interstitial.");
            return false;
        }
        this.onOpening = onOpening;
        this.onClosed = onClosed;
        Net.ShowInterstitial(Unit);
        return true;
    }

    public void Destroy()
    {
        onLoadSuccessed = onLoadFailed = onOpening = onClosed = null;
        events.OnAdLoadedEvent -= OnAdLoaded;
        events.OnAdLoadFailedEvent -= OnAdLoadFailed;
        events.OnAdDisplayFailedEvent -= OnAdDisplayFailed;
        events.OnAdHiddenEvent -= OnAdHidden;
        events.OnAdDisplayedEvent -= OnAdDisplayed;
        events.OnAdRevenuePaidEvent -= OnAdRevenuePaid;
    }

    void OnAdLoaded(string unit, AdInfo info)
    {
        var a = onLoadSuccessed;
        onLoadSuccessed = onLoadFailed = null;
        a?.Invoke();
    }

    void OnAdLoadFailed(string unit, AdError error)
    {
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.AdInsteErrorLoad, EventParameter.Of("Reload", (long)ReloadCount));
        var a = onLoadFailed;
        onLoadSuccessed = onLoadFailed = null;
        a?.Invoke();
    }

    // A display failure runs both steps, so the caller's flow goes on.
    void OnAdDisplayFailed(string unit, AdError error, AdInfo info)
    {
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.AdInsteErrorShow);
        var open = onOpening;
        var close = onClosed;
        onOpening = onClosed = null;
        open?.Invoke();
        close?.Invoke();
    }

    void OnAdDisplayed(string unit, AdInfo info)
    {
        SystemScreen.ActiveScreenRotate();
        onOpening?.Invoke();
    }

    void OnAdHidden(string unit, AdInfo info)
    {
        SystemScreen.DisableScreenRotate();
        var close = onClosed;
        onOpening = onClosed = null;
        close?.Invoke();
    }

    void OnAdRevenuePaid(string unit, AdInfo info) => AdRevenueReport.Full(info);
}
