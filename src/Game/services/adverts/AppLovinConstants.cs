using TarvishFramework.Settings;

namespace Marvok;

/// <summary>The advert network account's values; all are installation settings and never logged.</summary>
public static class AppLovinConstants
{
    static InstallSettings S => InstallSettings.Current;

    public static string SdkKey => S.advertSdkKey;
    public static string BannerAdUnitId => S.advertBannerUnitId;
    public static string MRecAdUnitId => S.advertMRecUnitId;
    public static string InterstitialAdUnitId => S.advertInterstitialUnitId;
    public static string RewardedAdUnitId => S.advertRewardedUnitId;
}
