/*
 * Runs the adverts from agreement to teardown on engine routines. Enabling the component starts a
 * wait for the agreement; Init then creates the formats and starts the network, whose initialized
 * event sets isInitialized and starts the first loads. Before that event loads are ignored, and a
 * show call succeeds only through the advert-free period. Later loads come from the polling
 * routines, the close callbacks and show calls that found nothing loaded. Interstitials and
 * rewarded adverts share isApplicationPauseByAdManager, which is raised around a full-screen show,
 * and the load and interval timestamps all use the Now clock.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Sdk;
using Sdk.Adverts;

namespace Marvok;

/// <summary>
/// The game's advert manager. It starts the advert network once the terms are agreed, keeps a
/// banner, an interstitial and a rewarded advert loaded, decides at every interstitial break
/// whether an advert may show, and shows rewarded adverts with success, cancel and failure
/// callbacks. The login bonus's advert-free period stands in for every advert.
/// </summary>
public class AppLovinAdManager : Component, IAdvertManager, IMRecAdvert
{
    static readonly ManagerSlot<AppLovinAdManager> instance = new();

    public float loadFirstBannerWait = 1f;
    public float loadFirstMRecWait = 3f;
    public float loadFirstInterstitialWait = 2f;
    public float loadFirstRewardWait = 2f;
    public bool autoLoadAds = true;
    public float loadInterstitialInterval = 30f;
    public float loadRewardInterval = 30f;
    public float autoLoadAdCheckingInterval = 60f;

    public float showInterstitialIntervalTimestamp;
    public float foregroundTime;
    public float loadInterstitialTimestamp;
    public float loadRewardTimestamp;
    public bool isApplicationPauseByAdManager;
    public bool predentToShowNextInterstitial;
    public bool isInitialized;
    public AppLovinBanner? banner;
    public AppLovinMRectangle? mrec;
    public AppLovinInterstitial? interstitial;
    public AppLovinReward? reward;
    /// <summary>
    /// Handle of the current reload series, read through IsReloading so that breaks in quick
    /// succession do not start several series at once. The series sets it to null when it ends.
    /// </summary>
    Routine? intersitialReload;
    bool started;

    /// <summary>Answers in place of the login bonus's advert-free period when set (tests script the period with it).</summary>
    public static Func<bool>? IsActivatingLogboReward { get; set; }

    public static AppLovinAdManager? Instance => ManagerLookup.Live(instance);

    public bool IsInitialized => isInitialized;
    public bool IsApplicationPauseByAdManager => isApplicationPauseByAdManager;
    public bool IsBannerLoaded => banner != null && banner.IsLoaded;
    public Vector2 BannerSize => banner?.Size ?? Vector2.Zero;
    public bool IsMRecLoaded => mrec != null && mrec.IsLoaded;
    public bool IsMRecEnable => mrec != null && mrec.IsEnable;
    /// <summary>A reload series after a missing interstitial is under way.</summary>
    public bool IsReloading => intersitialReload is { IsRunning: true };

    /// <summary>The one clock of every advert time: real seconds since start, unscaled, running in the background.</summary>
    static float Now => Time.RealtimeSinceStartup;

    /// <summary>
    /// An override that returns false is final: the fallback to the login bonus applies only when
    /// no override is set, because only then is the left side null.
    /// </summary>
    static bool AdFree => IsActivatingLogboReward?.Invoke() ?? LoginBonusManager.IsAdFreeNow;

    static string PlaceName => StageDataManager.Instance?.PlaceName ?? "";

    protected override void OnCreate()
    {
        // The first live manager keeps the slot. A later one leaves it alone, and OnDestroy clears
        // the slot only for the manager that holds it.
        if (!instance.IsPresent) instance.Set(this);
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
    }

    protected override void OnEnable()
    {
        // The component can be enabled many times, but a second pass would run Init again,
        // replacing the formats and subscribing to the network event twice.
        if (started) return;
        started = true;
        StartRoutine(WaitAgreement());
    }

    /// <summary>
    /// Checks once a frame and holds back the whole network start, including handing over the SDK
    /// key, until the first-start page is no longer needed.
    /// </summary>
    IEnumerator WaitAgreement()
    {
        while (TitleMain.NeedFirstStartPage()) yield return null;
        Init();
    }

    void Init()
    {
        var net = AdNetwork.Current;
        net.SetSdkKey(AppLovinConstants.SdkKey);
        // Subscribed, and the formats created, before InitializeSdk is called, so the handler and
        // the loads it starts find everything in place even if the event comes at once.
        net.OnSdkInitializedEvent += OnSdkInitialized;
        banner = new AppLovinBanner();
        mrec = new AppLovinMRectangle();
        interstitial = new AppLovinInterstitial();
        reward = new AppLovinReward();
        net.InitializeSdk();
    }

    void OnSdkInitialized()
    {
        AdNetwork.Current.OnSdkInitializedEvent -= OnSdkInitialized;
        // The event may arrive after this component is gone, when routines must no longer be
        // started on it.
        if (!IsAlive) return;
        // Normal placements measure from here until the first advert has been shown, so the first
        // one also waits out its full interval.
        showInterstitialIntervalTimestamp = Now;
        isInitialized = true;
        StartRoutine(LoadFirstBanner());
        StartRoutine(AutoLoadInterstitial());
        StartRoutine(AutoLoadReward());
        // Started here so the pause window has a medium rectangle to show.
        StartRoutine(LoadFirstMRec());
    }

    IEnumerator LoadFirstBanner()
    {
        yield return Wait.RealSeconds(loadFirstBannerWait);
        LoadBanner();
    }

    IEnumerator LoadFirstMRec()
    {
        yield return Wait.RealSeconds(loadFirstMRecWait);
        LoadMRec();
    }

    IEnumerator AutoLoadInterstitial()
    {
        yield return Wait.RealSeconds(loadFirstInterstitialWait);
        LoadInterstitial();
        // autoLoadAds is read just once, after the first load; changing it later neither starts
        // nor stops the polling.
        if (!autoLoadAds || !isInitialized) yield break;
        while (true)
        {
            // Two conditions limit requests: the check runs every autoLoadAdCheckingInterval, and
            // the last request must be at least loadInterstitialInterval old. With the defaults
            // the first load comes about 2 s after initialization, the check right after it sees
            // an age near 0 and skips, and the next check comes at about 62 s.
            if (interstitial != null && !interstitial.IsLoaded && Now - loadInterstitialTimestamp >= loadInterstitialInterval) LoadInterstitial();
            yield return Wait.RealSeconds(autoLoadAdCheckingInterval);
        }
    }

    IEnumerator AutoLoadReward()
    {
        yield return Wait.RealSeconds(loadFirstRewardWait);
        LoadReward();
        if (!autoLoadAds || !isInitialized) yield break;
        while (true)
        {
            if (reward != null && !reward.IsLoaded && Now - loadRewardTimestamp >= loadRewardInterval) LoadReward();
            yield return Wait.RealSeconds(autoLoadAdCheckingInterval);
        }
    }

    // ---- banner and medium rectangle ----

    public void LoadBanner() { if (isInitialized) banner?.Load(); }
    public void EnableBanner(bool enable) { if (isInitialized) banner?.EnableBanner(enable); }
    public void LoadMRec() { if (isInitialized) mrec?.Load(); }
    public void EnableMRec(bool enable) { if (isInitialized) mrec?.EnableMRec(enable); }

    // ---- interstitial ----

    public void LoadInterstitial()
    {
        if (!isInitialized || interstitial == null) return;
        interstitial.Load(null, null);
        // Stamped when the request is made, whatever its outcome, so a failed load is spaced out
        // like a successful one. Calls from the reload series and the close callback also push
        // back the next polled load.
        loadInterstitialTimestamp = Now;
    }

    /// <summary>
    /// Arms a single break to count as shown without an advert. Breaks that end earlier, through
    /// the advert-free period, a placement that may not show or a missing initialization, leave the
    /// flag armed for a later one.
    /// </summary>
    public void PretendToShowNextInterstitial() => predentToShowNextInterstitial = true;

    /// <summary>The interstitial break of <paramref name="placement"/>: true when an advert shows (or counts as shown).</summary>
    public bool ShowInterstitialAd(AdInterstitialPlacement placement, Action? started, Action? successful, bool call_successful)
    {
        // Tested before initialization and placement, so the period also covers breaks where no
        // advert could have shown. The successful callback runs here whatever call_successful
        // says.
        if (AdFree)
        {
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.SkipAdLoginBonus, EventParameter.Of("type", "inste"));
            successful?.Invoke();
            return true;
        }
        if (!placement.IsShow || !isInitialized || interstitial == null) return NotShown(successful, call_successful);
        if (predentToShowNextInterstitial)
        {
            // The pretended advert restarts the interval just as a real one does when it closes.
            showInterstitialIntervalTimestamp = Now;
            successful?.Invoke();
            predentToShowNextInterstitial = false;
            return true;
        }
        // Comes before the interval test, so a break that is still too early already starts the
        // reloads and an advert may be ready by the time the interval is over.
        if (!interstitial.IsLoaded)
        {
            if (!IsReloading) intersitialReload = StartRoutine(ReloadInterstitial(3));
            return NotShown(successful, call_successful);
        }
        if (!IntervalOver(placement)) return NotShown(successful, call_successful);
        // Raised before Show so that it already holds when the advert takes the screen. The close
        // callback, a refusal or the app's return from a pause lowers it.
        isApplicationPauseByAdManager = true;
        bool shown = interstitial.Show(
            () =>
            {
                SoundManager.Instance?.StopBgm();
                started?.Invoke();
                FirebaseAnalyticsManager.LogEvent(FirebaseEvent.AdInsteShow,
                    EventParameter.Of("screen_name", PlaceName), EventParameter.Of("ad_placement", placement.Name));
            },
            () =>
            {
                // The interval runs from the advert's end, not its start, so the time spent
                // watching does not count towards the next one.
                showInterstitialIntervalTimestamp = Now;
                FirebaseAnalyticsManager.LogEvent(FirebaseEvent.AdInsteComp,
                    EventParameter.Of("screen_name", PlaceName), EventParameter.Of("ad_placement", placement.Name));
                SoundRequests.Instance?.PlayBgm();
                LoadInterstitial();
                successful?.Invoke();
                isApplicationPauseByAdManager = false;
            });
        if (shown) return true;
        // Refused after all: the game is not paused for it and goes on as when nothing shows.
        isApplicationPauseByAdManager = false;
        return NotShown(successful, call_successful);
    }

    /// <summary>
    /// Shared ending of breaks without an advert. The result is false either way; call_successful
    /// decides whether the caller's continuation still runs.
    /// </summary>
    static bool NotShown(Action? successful, bool call_successful)
    {
        if (call_successful) successful?.Invoke();
        return false;
    }

    bool IntervalOver(AdInterstitialPlacement placement)
    {
        float reference;
        switch (placement.IntervalType)
        {
            case AdInterstitialPlacement.InterstitalIntervalType.Foreground: reference = foregroundTime; break;
            case AdInterstitialPlacement.InterstitalIntervalType.Normal: reference = showInterstitialIntervalTimestamp; break;
            case AdInterstitialPlacement.InterstitalIntervalType.Ignore: return true;
            default: return false;
        }
        // With a reference of 100 s and an interval of 60 s, a break at 159 s is refused and one
        // at 160 s passes.
        return Now >= reference + placement.IntervalTimeSec;
    }

    /// <summary>
    /// Makes up to count requests, loadInterstitialInterval apart, and stops at the first wake-up
    /// that finds an advert loaded. With 3 and 30 s, requests go out at 0, 30 and 60 s with
    /// ReloadCount 1, 2 and 3, and the series ends at 90 s; until then IsReloading stays true.
    /// </summary>
    IEnumerator ReloadInterstitial(int count)
    {
        int rest = count;
        while (true)
        {
            if (rest <= 0 || interstitial == null || interstitial.IsLoaded)
            {
                intersitialReload = null;
                yield break;
            }
            rest--;
            interstitial.ReloadCount = count - rest;
            LoadInterstitial();
            yield return Wait.RealSeconds(loadInterstitialInterval);
        }
    }

    // ---- rewarded ----

    public void LoadReward()
    {
        if (!isInitialized || reward == null) return;
        reward.Load(null, null);
        loadRewardTimestamp = Now;
    }

    public bool IsRewardReady() => isInitialized && reward != null && reward.IsLoaded;

    public bool ShowReward(Action? successful, Action? cancelled, Action? failed) =>
        ShowReward(PlaceName, successful, cancelled, failed);

    /// <summary>
    /// A rewarded advert: false at once (no callback) when none can show; otherwise exactly one of
    /// the three callbacks follows.
    /// </summary>
    public bool ShowReward(string place, Action? successful, Action? cancelled, Action? failed)
    {
        if (AdFree)
        {
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.SkipAdLoginBonus, EventParameter.Of("type", "reward"));
            successful?.Invoke();
            return true;
        }
        if (!isInitialized || reward == null) return false;
        if (!IsRewardReady())
        {
            // Nothing to show now, but the request gives a later attempt a chance. The caller
            // hears of it only through the false result.
            LoadReward();
            return false;
        }
        isApplicationPauseByAdManager = true;
        // The callbacks have separate duties: the second, on closing, restores the music, requests
        // the next advert and lowers the pause flag, while the third alone grants the reward. The
        // failure callback lowers the flag itself.
        bool shown = reward.Show(
            () =>
            {
                SoundManager.Instance?.StopBgm();
                FirebaseAnalyticsManager.LogEvent(FirebaseEvent.AdRewardShow, EventParameter.Of("screen_name", place));
            },
            () =>
            {
                SoundRequests.Instance?.PlayBgm();
                LoadReward();
                isApplicationPauseByAdManager = false;
            },
            () =>
            {
                successful?.Invoke();
                FirebaseAnalyticsManager.LogEvent(FirebaseEvent.AdRewardComp, EventParameter.Of("screen_name", place));
            },
            () => cancelled?.Invoke(),
            () =>
            {
                isApplicationPauseByAdManager = false;
                failed?.Invoke();
            });
        // A refused show must lower the flag here, or the game would go on counting as paused for
        // an advert.
        if (!shown) isApplicationPauseByAdManager = false;
        return shown;
    }

    public void OpenTestSuite() { }

    // ---- the older slot's calls ----

    void IAdvertManager.ShowInterstitialAd(string placement, Action? onStarted, Action? onFinished)
    {
        // Passing true makes onFinished run even when no advert shows, and an unknown placement
        // name finishes at once, so a caller that waits for onFinished can carry on.
        if (AdInterstitialPlacement.placements.TryGetValue(placement, out var p)) ShowInterstitialAd(p, onStarted, onFinished, true);
        else onFinished?.Invoke();
    }

    bool IMRecAdvert.IsMRecLoaded() => IsMRecLoaded;

    bool IAdvertManager.ShowReward(Action onSuccess, Action onCancel, Action onFailure) => ShowReward(onSuccess, onCancel, onFailure);

    // ---- life cycle ----

    protected override void OnAppPause(bool paused)
    {
        if (paused) foregroundTime = Now;
        else isApplicationPauseByAdManager = false;
    }

    protected override void OnDestroy()
    {
        // Removing a handler that was never added, or was already removed, has no effect, so this
        // also holds when the agreement never came. The formats are then still null, hence the
        // conditional calls.
        AdNetwork.Current.OnSdkInitializedEvent -= OnSdkInitialized;
        banner?.Destroy();
        interstitial?.Destroy();
        reward?.Destroy();
        mrec?.Destroy();
        isInitialized = false;
        if (instance.Value == this) instance.Clear();
    }
}
