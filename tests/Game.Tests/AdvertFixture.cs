using Engine;
using Marvok;
using Sdk;
using Sdk.Adverts;
using Sdk.Cloud;

namespace Game.Tests;

/// <summary>
/// The advert manager on the local advert network in a headless host, with analytics and
/// attribution listening. The terms are agreed unless asked otherwise.
/// </summary>
sealed class AdvertFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly AppLovinAdManager M;

    public AdvertFixture(bool agreed = true, bool start = true, Action<AdNetwork>? script = null, Action<AppLovinAdManager>? settings = null, HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost();
        AdvertManager.Current = null;
        AppLovinAdManager.IsActivatingLogboReward = null;
        if (agreed) Prefs.SetInt(TitleMain.KEY_AGREEMENT, 1);
        Net.AnswerDelaySeconds = 0.05f;
        script?.Invoke(Net);
        var analytics = new SceneObject("FirebaseAnalyticsManager").AddComponent<FirebaseAnalyticsManager>();
        analytics.Init();
        new SceneObject("AdjustController").AddComponent<AdjustController>();
        var o = new SceneObject("AppLovinAdManager");
        o.SetActive(false);
        M = o.AddComponent<AppLovinAdManager>();
        settings?.Invoke(M);
        o.SetActive(true);
        if (start) Assert.True(Host.RunUntil(() => M.IsInitialized, 120));
    }

    public static AdNetwork Net => AdNetwork.Current;
    public static UnitScript Interstitial => Net.Script(AppLovinConstants.InterstitialAdUnitId);
    public static UnitScript Rewarded => Net.Script(AppLovinConstants.RewardedAdUnitId);
    public static UnitScript Banner => Net.Script(AppLovinConstants.BannerAdUnitId);
    public static UnitScript MRec => Net.Script(AppLovinConstants.MRecAdUnitId);

    public static IEnumerable<EventRecord> Analytics => EventLog.Current.From(CloudAnalytics.SOURCE);
    public static IEnumerable<EventRecord> Attribution => EventLog.Current.From(Sdk.Attribution.Attribution.SOURCE);
    public static int Count(string call) => Net.Calls.Count(c => c == call);
    public static float Now => Time.RealtimeSinceStartup;

    /// <summary>Real time moves on by that much in one frame, then a few ordinary frames let answers arrive.</summary>
    public void Advance(float seconds)
    {
        Host.RunFrame(seconds);
        Host.RunFrames(3);
    }

    /// <summary>Until the first interstitial and rewarded loads have been answered.</summary>
    public void WaitFirstLoads()
    {
        Advance(2.1f);
        Host.RunFrames(5);
    }

    /// <summary>A tap on the drawn advert's close button, as a person would.</summary>
    public void TapClose() => Host.Tap(Host.FromTopLeft(900, 240));

    public void Dispose()
    {
        AppLovinAdManager.IsActivatingLogboReward = null;
        AdvertManager.Current = null;
        Host.Dispose();
    }
}
