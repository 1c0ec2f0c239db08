/*
 * Sends the revenue of one paid advert impression onwards. Attribution builds the record for the
 * attribution service alone; Full makes that same call first and then logs an ad_impression event
 * with the same amount and currency.
 */
using Sdk;
using Sdk.Adverts;
using Sdk.Attribution;
using Sdk.Cloud;

namespace Marvok;

/// <summary>The report of one paid impression: attribution and analytics; a revenue of -1 reports nothing.</summary>
static class AdRevenueReport
{
    public const string Source = "applovin_max_sdk";
    public const string Currency = "USD";

    public static void Attribution(AdInfo info)
    {
        if (info.Revenue == -1) return;
        var rev = new AttributionAdRevenue(Source)
        {
            AdRevenueNetwork = info.NetworkName,
            AdRevenueUnit = info.AdUnitIdentifier,
            AdRevenuePlacement = info.Placement,
        };
        rev.SetRevenue(info.Revenue, Currency);
        Sdk.Attribution.Attribution.TrackAdRevenue(rev);
    }

    public static void Full(AdInfo info)
    {
        // Attribution repeats this test for itself, so without it here a -1 would still reach
        // analytics as the event's value.
        if (info.Revenue == -1) return;
        Attribution(info);
        // Straight to the service, not through the game's queue.
        CloudApp.Current.Analytics.LogEvent("ad_impression",
            EventParameter.Of("ad_platform", "AppLovin"),
            EventParameter.Of("ad_source", info.NetworkName),
            EventParameter.Of("ad_unit_name", info.AdUnitIdentifier),
            EventParameter.Of("ad_format", info.AdFormat),
            EventParameter.Of("value", info.Revenue),
            EventParameter.Of("currency", Currency));
    }

    /// <summary>
    /// Falls back to an empty string when no stage manager exists or its place name is null, so
    /// callers get text either way.
    /// </summary>
    public static string PlaceName => StageDataManager.Instance?.PlaceName ?? "";
}
