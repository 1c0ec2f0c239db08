/*
 * Gives login-bonus tests a headless host with a settable clock, a milestone list and a live
 * manager, plus a scripted advert manager. The constructor sets the clock and the shared static
 * settings before it creates the manager. Relaunch replaces the manager on the same host, so
 * stored progress carries over. Dispose clears the static settings and the current advert manager,
 * which would otherwise leak into later tests.
 */
using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>A login-bonus manager on a settable clock, with milestones at 2 (30 min), 4 (surprise, 2 h), 5 (6 h) and 7 days (24 h).</summary>
sealed class LoginBonusFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public LoginBonusManager Manager { get; private set; }

    /// <summary>
    /// Builds new objects on each call, so a test may edit its copy. Despite its name, reward_sec
    /// holds h:mm:ss text.
    /// </summary>
    public static LoginBonusSetting[] Milestones() => new[]
    {
        new LoginBonusSetting { idx = 1, name = "day2", need_days = 2, reward_sec = "0:30:00" },
        new LoginBonusSetting { idx = 2, name = "day4_surprise", need_days = 4, reward_sec = "2:00:00", is_surprise = true },
        new LoginBonusSetting { idx = 3, name = "day5", need_days = 5, reward_sec = "6:00:00" },
        new LoginBonusSetting { idx = 4, name = "day7", need_days = 7, reward_sec = "24:00:00" },
    };

    public LoginBonusFixture(DateTime now, LoginBonusSetting[]? settings = null, IPrefsStore? prefs = null, HeadlessHost? host = null)
    {
        // A passed host wins and prefs is then ignored; Dispose disposes that host too.
        Host = host ?? new HeadlessHost(prefs: prefs);
        Host.Clock.Set(now);
        LoginBonusPlacement.LOGIN_BONUS_SETTING.settings = settings ?? Milestones();
        LoginBonusPlacement.LOGIN_BONUS_SETTING.version = 1;
        Manager = NewManager();
    }

    public LoginBonusManager NewManager() => new SceneObject("LoginBonusManager").AddComponent<LoginBonusManager>();

    /// <summary>A relaunch: the old manager goes, a new one reads the store again.</summary>
    public void Relaunch()
    {
        SceneObject.Destroy(Manager.Object);
        Host.RunFrame();
        Manager = NewManager();
    }

    public void At(DateTime t) => Host.Clock.Set(t);

    public void Dispose()
    {
        LoginBonusPlacement.LOGIN_BONUS_SETTING.settings = Array.Empty<LoginBonusSetting>();
        LoginBonusPlacement.LOGIN_BONUS_SETTING.version = 0;
        AdvertManager.Current = null;
        Host.Dispose();
    }
}

/// <summary>A rewarded advert whose outcome the test picks.</summary>
sealed class RescueAds : IAdvertManager
{
    public bool Accept = true;
    /// <summary>
    /// Stored by ShowReward and left uncalled, even on a refusal; the test invokes the outcome it
    /// wants.
    /// </summary>
    public Action? Success, Cancel, Failure;
    public int Requests, Interstitials;
    public void LoadReward() { }
    public bool IsRewardReady() => Accept;
    public bool ShowReward(Action s, Action c, Action f) { Requests++; Success = s; Cancel = c; Failure = f; return Accept; }
    /// <summary>
    /// Finishes at once, inside the call, and leaves started uncalled.
    /// </summary>
    public void ShowInterstitialAd(string placement, Action? started, Action? finished) { Interstitials++; finished?.Invoke(); }
    public void PretendToShowNextInterstitial() { }
    public void EnableBanner(bool enable) { }
}
