using Engine;
using Engine.Bundles;
using TarvishFramework.AppManifest;
using TarvishFramework.AssetBundles;

namespace Marvok;

/// <summary>
/// The first reading or writing of each record type builds its metadata and compiles its
/// accessors, tens of milliseconds apiece. Started on a worker before the window opens, this does
/// that for the types the first frames read and write, so the main thread and the scene's build
/// find them ready. It makes only throw-away records and touches no game state; a type still
/// being warmed when it is first really used is simply built twice.
/// </summary>
public static class JsonWarmUp
{
    public static Task Begin() => Task.Run(Run);

    public static void Run()
    {
        try
        {
            // Written while the remote configuration's defaults are collected.
            Json.ToJson(new LoginBonusPlacement { settings = new[] { new LoginBonusSetting() } });
            _ = AdInterstitialPlacement.HOME_TO_MAP.GetDefault();
            // Read in the first frame, in this order.
            Json.WarmUp(typeof(BuildManifestObject), "{}");
            // Its constructor asks the game for an address: only the metadata, and its rows.
            Json.WarmUp(typeof(RuntimeManifestObject));
            Json.WarmUp(typeof(AssetBundleListInfo[]), "[{}]");
            Json.WarmUp(typeof(AssetBundleList), """{"assetBundles":[{"assetNames":["a"],"dependsBundleNames":[]}]}""");
            // Read in the next frames and by the content's loading.
            Json.WarmUp(typeof(VersionConfigJson), """{"versions":[{}]}""");
            Json.WarmUp(typeof(LoginBonusPlacement), """{"settings":[{}]}""");
            Json.WarmUp(typeof(VideoHouseAdRemoteConfigItemList), """{"configItemList":[{}]}""");
            Json.WarmUp(typeof(BundleIndex), """{"assets":[{}]}""");
            Json.WarmUp(typeof(LanguageTextDataSet), """{"datas":[{}]}""");
            Json.WarmUp(typeof(MissionDailyDataSet), """{"DataList":[{"days":[{"datas":[{}],"rewards":[{}]}]}]}""");
            Json.WarmUp(typeof(InAppMessageNewDataSet), """{"DataList":[{}]}""");
            Json.WarmUp(typeof(InAppButtonDataSet), """{"DataList":[{}]}""");
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // Only a head start: the real reading reports its own trouble.
        }
    }
}
