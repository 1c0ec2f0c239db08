using System.Numerics;
using Engine;
using Sdk;
using Sdk.Adverts;

namespace Marvok;

/// <summary>
/// What the banner and the medium rectangle share: an advert drawn in a view of its own, whose
/// load, failure, click and size are handled alike; each reports its revenue its own way.
/// </summary>
public abstract class AdViewFormat
{
    protected bool isLoaded;
    Vector2 size;
    readonly AdEvents events;
    readonly string logName;

    public bool IsLoaded => isLoaded;
    public Vector2 Size => isLoaded ? size : Vector2.Zero;

    protected static AdNetwork Net => AdNetwork.Current;

    protected AdViewFormat(AdEvents events, string logName)
    {
        isLoaded = false;
        this.events = events;
        this.logName = logName;
        events.OnAdLoadedEvent += OnAdLoaded;
        events.OnAdLoadFailedEvent += OnAdLoadFailed;
        events.OnAdClickedEvent += OnAdClicked;
        events.OnAdRevenuePaidEvent += OnAdRevenuePaid;
    }

    /// <summary>Stops listening to the network; the format counts as not loaded.</summary>
    protected void StopListening()
    {
        events.OnAdLoadedEvent -= OnAdLoaded;
        events.OnAdLoadFailedEvent -= OnAdLoadFailed;
        events.OnAdClickedEvent -= OnAdClicked;
        events.OnAdRevenuePaidEvent -= OnAdRevenuePaid;
        isLoaded = false;
    }

    void OnAdLoaded(string unit, AdInfo info)
    {
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.AdBannerShow, EventParameter.Of("screen_name", AdRevenueReport.PlaceName));
        float w = Runtime.Current.Screen.Width;
        size = new Vector2(w, Net.GetAdaptiveBannerHeight(w));
        isLoaded = true;
    }

    void OnAdLoadFailed(string unit, AdError error)
    {
        isLoaded = false;
        Debug.Log(logName + " -- load failed: " + error.CodeName + " " + error.Message);
    }

    void OnAdClicked(string unit, AdInfo info) => Debug.Log(logName + " -- clicked");

    protected abstract void OnAdRevenuePaid(string unit, AdInfo info);
}
