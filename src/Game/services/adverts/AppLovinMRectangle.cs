using System.Numerics;
using Engine;
using Sdk;
using Sdk.Adverts;

namespace Marvok;

/// <summary>The medium rectangle: created hidden on its first load, then shown and hidden on request.</summary>
public class AppLovinMRectangle
{
    bool isLoaded;
    bool isEnable;
    Vector2 size;
    readonly AdEvents events;

    public bool IsLoaded => isLoaded;
    public bool IsEnable => isEnable;
    public Vector2 Size => isLoaded ? size : Vector2.Zero;

    static string Unit => AppLovinConstants.MRecAdUnitId;
    static AdNetwork Net => AdNetwork.Current;

    public AppLovinMRectangle()
    {
        isLoaded = false;
        isEnable = false;
        events = Net.MRec;
        events.OnAdLoadedEvent += OnAdLoaded;
        events.OnAdLoadFailedEvent += OnAdLoadFailed;
        events.OnAdClickedEvent += OnAdClicked;
        events.OnAdRevenuePaidEvent += OnAdRevenuePaid;
    }

    public void Load()
    {
        if (isLoaded) return;
        Net.CreateMRec(Unit, AdViewPosition.Centered);
        Net.HideMRec(Unit);
        isEnable = false;
    }

    public void EnableMRec(bool enable)
    {
        if (!isLoaded) return;
        if (enable) Net.ShowMRec(Unit);
        else Net.HideMRec(Unit);
        isEnable = enable;
    }

    public void Destroy()
    {
        if (isLoaded) Net.DestroyMRec(Unit);
        events.OnAdLoadedEvent -= OnAdLoaded;
        events.OnAdLoadFailedEvent -= OnAdLoadFailed;
        events.OnAdClickedEvent -= OnAdClicked;
        events.OnAdRevenuePaidEvent -= OnAdRevenuePaid;
        isLoaded = false;
        isEnable = false;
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
        Debug.Log("AppLovinMRectangle -- load failed: " + error.CodeName + " " + error.Message);
    }

    void OnAdClicked(string unit, AdInfo info) => Debug.Log("AppLovinMRectangle -- clicked");

    // Only the attribution record: the medium rectangle sends no impression event.
    void OnAdRevenuePaid(string unit, AdInfo info) => AdRevenueReport.Attribution(info);
}
