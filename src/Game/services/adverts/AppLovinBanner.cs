/*
 * Drives one bottom-centre banner through the advert network. Load creates and shows it,
 * EnableBanner toggles it, and Destroy removes it and stops the listening; each consults the
 * inherited isLoaded flag first.
 */
using Engine;
using Sdk.Adverts;

namespace Marvok;

/// <summary>The bottom banner: created and shown on its first load; its size is known once loaded.</summary>
public class AppLovinBanner : AdViewFormat
{
    static string Unit => AppLovinConstants.BannerAdUnitId;

    public AppLovinBanner() : base(AdNetwork.Current.Banner, "AppLovinBanner") { }

    public void Load()
    {
        if (isLoaded) return;
        Net.CreateBanner(Unit, AdViewPosition.BottomCenter);
        // Alpha 0 makes the backing fully transparent.
        Net.SetBannerBackgroundColor(Unit, new Color(1, 1, 1, 0));
        Net.ShowBanner(Unit);
    }

    public void EnableBanner(bool enable)
    {
        // A request made before the banner is loaded is dropped, not remembered.
        if (!isLoaded) return;
        if (enable) Net.ShowBanner(Unit);
        else Net.HideBanner(Unit);
    }

    public void Destroy()
    {
        if (isLoaded) Net.DestroyBanner(Unit);
        StopListening();
    }

    protected override void OnAdRevenuePaid(string unit, AdInfo info) => AdRevenueReport.Full(info);
}
