/*
 * Loads and shows the full-screen interstitial and reports each outcome through callbacks. Load
 * leaves its pair with the base class and Show keeps its own; the network's events, subscribed in
 * the base constructor, later reach OnLoadOutcome, OnHidden or OnAdDisplayFailed. When readiness
 * rules a call out, it returns false and neither stores nor runs a callback.
 */
using Sdk;
using Sdk.Adverts;

namespace Marvok;

/// <summary>The full-screen interstitial: readiness is always asked of the network; callbacks live until their outcome.</summary>
public class AppLovinInterstitial : FullScreenAdFormat
{
    Action? onClosed;

    /// <summary>
    /// Only reported with a failed load; nothing in this class changes it, so the count is the
    /// caller's to keep.
    /// </summary>
    public int ReloadCount { get; set; }
    public bool IsLoaded => Net.IsInterstitialReady(Unit);

    static string Unit => AppLovinConstants.InterstitialAdUnitId;

    public AppLovinInterstitial() : base(AdNetwork.Current.Interstitial) { }

    public bool Load(Action? onLoadSuccessed, Action? onLoadFailed)
    {
        if (IsLoaded) return false;
        SetLoadCallbacks(onLoadSuccessed, onLoadFailed);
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

    public override void Destroy()
    {
        onOpening = onClosed = null;
        base.Destroy();
    }

    protected override void OnLoadOutcome(bool loaded)
    {
        if (!loaded) FirebaseAnalyticsManager.LogEvent(FirebaseEvent.AdInsteErrorLoad, EventParameter.Of("Reload", (long)ReloadCount));
    }

    // A display failure runs both steps, so the caller's flow goes on.
    protected override void OnAdDisplayFailed(string unit, AdError error, AdInfo info)
    {
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.AdInsteErrorShow);
        // Copied and cleared before either call, so a callback that starts another Show does not
        // have its new callbacks wiped.
        var open = onOpening;
        var close = onClosed;
        onOpening = onClosed = null;
        open?.Invoke();
        close?.Invoke();
    }

    protected override void OnHidden()
    {
        var close = onClosed;
        onOpening = onClosed = null;
        close?.Invoke();
    }
}
