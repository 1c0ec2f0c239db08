using System.Numerics;
using Engine;
using Sdk;
using Sdk.Adverts;

namespace Marvok;

/// <summary>The bottom banner: created and shown on its first load; its size is known once loaded.</summary>
public class AppLovinBanner
{
    bool isLoaded;
    Vector2 size;
    readonly AdEvents events;

    public bool IsLoaded => isLoaded;
    public Vector2 Size => isLoaded ? size : Vector2.Zero;

    static string Unit => AppLovinConstants.BannerAdUnitId;
    static AdNetwork Net => AdNetwork.Current;

    public AppLovinBanner()
    {
        isLoaded = false;
        events = Net.Banner;
        events.OnAdLoadedEvent += OnAdLoaded;
        events.OnAdLoadFailedEvent += OnAdLoadFailed;
        events.OnAdClickedEvent += OnAdClicked;
        events.OnAdRevenuePaidEvent += OnAdRevenuePaid;
    }

    public void Load()
    {
        if (isLoaded) return;
        Net.CreateBanner(Unit, AdViewPosition.BottomCenter);
        Net.SetBannerBackgroundColor(Unit, new Color(1, 1, 1, 0));
        Net.ShowBanner(Unit);
    }

    public void EnableBanner(bool enable)
    {
        if (!isLoaded) return;
        if (enable) Net.ShowBanner(Unit);
        else Net.HideBanner(Unit);
    }

    public void Destroy()
    {
        if (isLoaded) Net.DestroyBanner(Unit);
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
        Debug.Log("AppLovinBanner -- load failed: " + error.CodeName + " " + error.Message);
    }

    void OnAdClicked(string unit, AdInfo info) => Debug.Log("AppLovinBanner -- clicked");

    void OnAdRevenuePaid(string unit, AdInfo info) => AdRevenueReport.Full(info);
}
