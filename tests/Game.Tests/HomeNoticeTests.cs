/*
 * Drives the home scene headless to see when its buttons respond and in which order its arrival
 * notices appear. The nested Home fixture writes the agreement and notice prefs, builds the fade,
 * ranking manager and common UI, and loads the scene last, so that the arrival code finds them
 * ready. Popups and ScriptedAds stand in for the overlay and the adverts and record the requests
 * made of them. The login-reward test sets up its own host instead, because it needs a fixed clock
 * and login-bonus data before the managers exist.
 */
using Engine;
using Marvok;
using Sdk.Games;

namespace Game.Tests;

/// <summary>The home screen's guards on its buttons and the notices it runs at arrival, played headless.</summary>
public class HomeNoticeTests
{
    /// <summary>
    /// Counts the requests for two of the pop-ups and opens nothing, so a test can tell a repeated
    /// request from a single one.
    /// </summary>
    sealed class Popups : IRankingPopups
    {
        public int Release, NotLogin;
        public void OpenReleaseRankingModePopup1() => Release++;
        public void OpenFirstPlayRankingModePopup() { }
        public void OpenNotLoginRankingModePopup() => NotLogin++;
    }

    /// <summary>Home with the title's overlay and fade; the ranking manager signed out of an unreachable service.</summary>
    sealed class Home : GameTest, IDisposable
    {
        public readonly Popups Popups = new();
        public readonly ScriptedAds Ads = new();

        /// <summary>
        /// Each flag set to true stores a notice as already dealt with; the defaults leave only the
        /// ranking release notice pending.
        /// </summary>
        public Home(bool termsAgreed = true, bool darkIntroSeen = true, bool releaseShown = false)
        {
            Prefs.DeleteAll();
            // Marks the first game as played, so the map button is not held back by the play-first
            // state.
            Prefs.SetInt(UserGameData.FIRST_START_GAME_KEY, 1);
            if (termsAgreed) Prefs.SetInt(CommonUI.KEY_AGREEMENT, 1);
            if (darkIntroSeen) Prefs.SetInt(CommonUI.PREF_DARKMODE_INFO_OPEN, 1);
            if (releaseShown) Prefs.SetInt(RankingDataManager.FIRST_RELEASE_POPUP_OPEN_CHECK_KEY, 1);
            GameSetup.Register();
            var analytics = new SceneObject("FirebaseAnalyticsManager");
            analytics.AddComponent<FirebaseAnalyticsManager>().Init();
            analytics.KeepAcrossLoads();
            AdvertManager.Current = Ads;
            var fade = new SceneObject("Fade");
            fade.AddComponent<FadeManager>(f => f.root = new SceneObject("Plane", fade.Transform));
            fade.KeepAcrossLoads();
            var ranking = new SceneObject("RankingDataManager").AddComponent<RankingDataManager>(m => m.gamesService = new GamesService("http://127.0.0.1:9", Host.App.DataPath));
            ranking.Object.KeepAcrossLoads();
            CommonUIScene.Build();
            // Must be in place before the load, since the release notice is raised by the arrival
            // itself and would otherwise miss the counter.
            RankingPopups.Overlay = Popups;
            Host.LoadScene(ModeSelectScene.SceneName);
            Host.RunFrame();
        }

        public ModeSelectMain M => Scenes.FindFirst<ModeSelectMain>()!;

        /// <summary>
        /// Hides the base method, and listing IDisposable again on the class routes interface calls
        /// here too. The static hooks are cleared before the base shuts the run down, so they do
        /// not reach the next test.
        /// </summary>
        public new void Dispose()
        {
            RankingPopups.Overlay = null;
            AdvertManager.Current = null;
            GamesPlatform.Deactivate();
            base.Dispose();
        }
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# requires to be at
    /// least as accessible as that method.
    /// </summary>
    public enum Tap { Normal, Map, Ranking }

    static void Press(ModeSelectMain m, Tap t)
    {
        switch (t)
        {
            case Tap.Normal: m.OnTapNormalGame(); break;
            case Tap.Map: m.OnTapMap(); break;
            default: m.OnTapRankingGame(); break;
        }
    }

    [Theory]
    // first tap, second tap during the move: the scene that opens
    [InlineData(Tap.Normal, Tap.Map, GameMainScene.SceneName)]
    [InlineData(Tap.Map, Tap.Normal, MapScene.SceneName)]
    [InlineData(Tap.Map, Tap.Map, MapScene.SceneName)]
    [InlineData(Tap.Normal, Tap.Normal, GameMainScene.SceneName)]
    public void Taps_before_the_header_do_nothing_and_a_second_tap_during_the_move_is_ignored(Tap first, Tap second, string scene)
    {
        // Without the stored agreement the header stays down, which gives a steady state in which
        // to try the dead buttons.
        using var h = new Home(termsAgreed: false);
        h.Host.RunFrames(30);
        var m = h.M;
        // The header waits for the terms: every button is dead until then.
        Assert.False(m.IsLoaded);
        foreach (var t in Enum.GetValues<Tap>()) Press(m, t);
        Assert.True(m.SceneMove);
        // The ranking button would have asked for the sign-in pop-up, so a count of 0 shows it was
        // dead as well.
        Assert.Equal(0, h.Popups.NotLogin);
        OverlayFlow.AgreeTerms(h.Host);
        Assert.True(h.Host.RunUntil(() => m.IsLoaded, 120));
        Press(m, first);
        Press(m, second);
        Assert.False(m.SceneMove);
        Assert.True(h.Host.RunUntil(() => Scenes.Active.Name != ModeSelectScene.SceneName, 120));
        Assert.Equal(scene, Scenes.Active.Name);
        // The list is filtered to the map's placement because the route into the game may request
        // breaks of its own.
        Assert.Equal(first == Tap.Map ? new[] { "HOME_TO_MAP" } : Array.Empty<string>(), h.Ads.Placements.Where(p => p == "HOME_TO_MAP"));
        var events = Sdk.EventLog.Current.From(Sdk.Cloud.CloudAnalytics.SOURCE).Select(r => r.Name).ToArray();
        // One tap event in the whole log covers both halves: the early presses and the ignored
        // second tap sent none.
        Assert.Single(events, e => e is FirebaseEvent.TapHomeGameStart or FirebaseEvent.TapHomeMap or FirebaseEvent.TapHomeMapOpen);
    }

    [Fact]
    public void Ranking_while_signed_out_opens_the_sign_in_pop_up_and_stays_home()
    {
        using var h = new Home();
        Assert.True(h.Host.RunUntil(() => h.M.IsLoaded, 120));
        Assert.False(RankingDataManager.Live!.IsLogined);
        h.M.OnTapRankingGame();
        h.M.OnTapRankingGame();
        h.Host.RunFrames(60);
        // Opening the pop-up does not start a move, so the second tap is not swallowed and the
        // count reaches 2.
        Assert.Equal(2, h.Popups.NotLogin);
        Assert.True(h.M.SceneMove);
        Assert.Equal(ModeSelectScene.SceneName, Scenes.Active.Name);
        // The other buttons still work.
        h.M.OnTapNormalGame();
        Assert.True(h.Host.RunUntil(() => Scenes.Active.Name == GameMainScene.SceneName, 120));
    }

    /// <summary>
    /// The third case stores the notice as shown before the load, so it expects 0 openings on both
    /// visits.
    /// </summary>
    [Theory]
    // dark-mode intro seen, release notice shown before: the notice opens (once), the intro in the way first
    [InlineData(true, false, 1)]
    [InlineData(false, false, 1)]
    [InlineData(true, true, 0)]
    public void The_ranking_release_notice_opens_once_after_the_header_and_never_over_another_window(bool introSeen, bool shownBefore, int opens)
    {
        using var h = new Home(darkIntroSeen: introSeen, releaseShown: shownBefore);
        var ui = CommonUI.Instance!;
        Assert.True(h.Host.RunUntil(() => h.M.IsLoaded, 120));
        // The intro opens only when its pref is missing, and it is already up by the time the
        // header has loaded.
        Assert.Equal(!introSeen, ui.IsOpenDarkModeInfo);
        if (!introSeen)
        {
            // The intro stays up for a while: the notice waits behind it.
            h.Host.RunSeconds(2);
            Assert.Equal(0, h.Popups.Release);
            OverlayFlow.CloseDarkModeIntro(h.Host);
        }
        h.Host.RunSeconds(1.2f);
        Assert.Equal(opens, h.Popups.Release);
        // Opening the notice stores the key that blocks it on the second visit; in the third case
        // the fixture wrote it beforehand.
        Assert.True(RankingDataManager.ExistsOpenReleasePopupKey());
        // A second visit opens nothing.
        h.Host.LoadScene(ModeSelectScene.SceneName);
        h.Host.RunSeconds(2);
        Assert.Equal(opens, h.Popups.Release);
    }

    [Fact]
    public void Home_arrival_records_the_first_opening_shows_the_footer_and_reports_the_screen()
    {
        using var h = new Home();
        Assert.True(h.Host.RunUntil(() => h.M.IsLoaded, 120));
        // The fixture wiped the prefs, so the key can only come from this arrival.
        Assert.True(Prefs.HasKey(UserGameData.FIRST_OPEN_HOME_KEY));
        Assert.True(CommonUI.Instance!.footer!.ActiveSelf);
        var screens = Sdk.EventLog.Current.From(Sdk.Cloud.CloudAnalytics.SOURCE)
            .Where(r => r.Name == FirebaseEvent.ScreenViewStart).Select(r => r["screen_name"]).ToArray();
        // Comparing the whole list also rules out a second report of the same screen.
        Assert.Equal(new object?[] { "Home" }, screens);
    }

    [Theory]
    // pre-check run since the start: after the reserved reward's dialog the day's check opens its dialog
    [InlineData(true)]
    [InlineData(false)]
    public void A_reserved_login_reward_comes_first_and_the_day_check_follows_only_after_a_pre_check(bool preChecked)
    {
        var day = new DateTime(2026, 3, 30, 9, 0, 0);
        using var host = new HeadlessHost();
        // The day is fixed before anything reads it, because the stored last login day is compared
        // with the clock.
        host.Clock.Set(day);
        LoginBonusPlacement.LOGIN_BONUS_SETTING.settings = LoginBonusFixture.Milestones();
        try
        {
            GameSetup.Register();
            Prefs.SetInt(UserGameData.FIRST_START_GAME_KEY, 1);
            Prefs.SetInt(CommonUI.KEY_AGREEMENT, 1);
            Prefs.SetInt(CommonUI.PREF_DARKMODE_INFO_OPEN, 1);
            // Pre-checked: yesterday was day 4, so today's check reaches the day-5 milestone and reserves it.
            // Otherwise a reservation left from earlier today waits in the store.
            Prefs.SetString(UserLoginBonusData.LAST_LOGIN_DAY_KEY, (preChecked ? day.AddDays(-1) : day).DateString());
            // With 4 stored and yesterday as the last login, today counts as day 5. The other case
            // already stands at 5 for today, so no new day is counted.
            Prefs.SetInt(UserLoginBonusData.CONTINUE_LOGIN_DAYS_KEY, preChecked ? 4 : 5);
            if (!preChecked) Prefs.SetInt(UserLoginBonusData.IS_RESERVATION_KEY, 1);
            FadePlane.Create(covered: true);
            CommonUIScene.Build();
            LoginBonusTemplates.CreateManagers();
            var logbo = LoginBonusManager.Current!;
            // The managers must exist and the prefs be written before this call, which reserves
            // the reward and sets IsCalledPrecheck.
            if (preChecked) logbo.PreCheckLoginBonus();
            Assert.True(logbo.IsReservationLogboReward);
            Assert.Equal(preChecked, logbo.IsCalledPrecheck);

            host.LoadScene(ModeSelectScene.SceneName);
            Assert.True(host.RunUntil(() => Scenes.FindFirst<LoginBonusDirectRewardPopup>() is { secondHalf.IsCloseReady: true }, 1200));
            // Neither day dialog may be open while the reserved reward is still on screen.
            Assert.Null(Scenes.FindFirst<LoginBonusPopup>());
            Assert.Null(Scenes.FindFirst<LoginBonusAchievePopup>());
            host.Tap(host.FromTopLeft(540, 1300));
            Assert.True(host.RunUntil(() => Scenes.FindFirst<LoginBonusDirectRewardPopup>() == null, 600));
            // Gives the day dialog time to open, so that its absence in the second case means
            // something.
            host.RunSeconds(2);
            bool dayDialog = Scenes.FindFirst<LoginBonusPopup>() != null || Scenes.FindFirst<LoginBonusAchievePopup>() != null;
            Assert.Equal(preChecked, dayDialog);
            // The flag is down after the visit in both cases, so a pre-check triggers the day's
            // check once.
            Assert.False(logbo.IsCalledPrecheck);
        }
        finally
        {
            // The settings are static and would otherwise leak into other tests, so they are
            // emptied even when an assertion fails.
            LoginBonusPlacement.LOGIN_BONUS_SETTING.settings = Array.Empty<LoginBonusSetting>();
            GameStatics.Reset();
        }
    }
}
