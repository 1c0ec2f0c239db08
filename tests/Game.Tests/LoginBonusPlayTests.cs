using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>
/// The login bonus played through the puzzle scene on a settable clock: each "day" is a new
/// start of "GameMain", the dialogs are answered by taps, the managers live across the loads.
/// </summary>
public class LoginBonusPlayTests
{
    static readonly DateTime Day1 = new(2026, 3, 30, 9, 0, 0);

    // Milestones at 1 (30 min), 4 (surprise, 2 h), 5 (6 h) and 7 days (24 h).
    static LoginBonusSetting[] Milestones()
    {
        var s = LoginBonusFixture.Milestones();
        s[0].need_days = 1;
        return s;
    }

    sealed class Play : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly RescueAds Ads = new();

        public Play()
        {
            PazzleConfig.currentSkinId = PazzleConfig.SKIN_DEFAULT;
            VibrationAndroid.Device = new HapticsDevice();
            GameSetup.Register();
            Rng.Seed(3);
            Host.Clock.Set(Day1);
            LoginBonusPlacement.LOGIN_BONUS_SETTING.settings = Milestones();
            FadePlane.Create(covered: true);
            // The title's overlay, on an installation past the terms and the dark-mode intro.
            CommonUIScene.Build();
            Prefs.SetInt(CommonUI.KEY_AGREEMENT, 1);
            Prefs.SetInt(CommonUI.PREF_DARKMODE_INFO_OPEN, 1);
            LoginBonusTemplates.CreateManagers();
            AdvertManager.Current = Ads;
        }

        public LoginBonusManager Logbo => LoginBonusManager.Current!;
        public T? Dialog<T>() where T : Component => Scenes.FindFirst<T>();
        public PazzleMain Main => Scenes.FindFirst<PazzleMain>()!;

        public void StartDay(DateTime at)
        {
            Host.Clock.Set(at);
            GameModeController.Instance!.StartNormalGame();
            Host.LoadScene(GameMainScene.SceneName);
            Host.RunFrame();
        }

        public void Tap(float x, float y) => Host.Tap(Host.FromTopLeft(x, y));

        public void Until(Func<bool> c, string what) => Assert.True(Host.RunUntil(c, 1200), what);

        public void Dispose()
        {
            LoginBonusPlacement.LOGIN_BONUS_SETTING.settings = Array.Empty<LoginBonusSetting>();
            AdvertManager.Current = null;
            Host.Dispose();
        }
    }

    [Fact]
    public void A_week_of_play_counts_the_streak_offers_the_rescue_and_runs_the_advert_free_periods()
    {
        using var p = new Play();

        // Day 1: the milestone at 1 day opens the achievement, whose second page starts 30 minutes.
        p.StartDay(Day1);
        p.Until(() => p.Dialog<LoginBonusAchievePopup>() != null, "day 1 opens the achievement");
        var achieve = p.Dialog<LoginBonusAchievePopup>()!;
        Assert.False(achieve.isSurprise);
        p.Until(() => achieve.firstHalf!.IsNextReady, "the next button becomes usable");
        Assert.False(p.Logbo.IsActivatingLogboReward);
        p.Tap(540, 1330);
        p.Until(() => achieve.secondHalf!.activated, "the reward starts on the second page");
        Assert.True(p.Logbo.IsActivatingLogboReward);
        Assert.Equal("For the next 30minute ", achieve.secondHalf!.topText!.Content);
        var countdown = CommonUI.Instance!.freeAdLimitView!;
        Assert.True(countdown.IsSetLogboTimer);
        // The end is kept to the second, and the clock has run on with the frames.
        Assert.Matches("^00:(30:00|29:5[0-9])$", countdown.limitText!.Content);
        p.Until(() => achieve.secondHalf!.IsCloseReady, "the close button becomes usable");
        p.Tap(540, 1300);
        p.Until(() => p.Dialog<LoginBonusAchievePopup>() == null, "the dialog closes");
        Assert.Equal(1, p.Logbo.ContinueLoginDays);

        // The period is honoured: no interstitial, a rewarded request succeeds without an advert.
        bool rewarded = false;
        // The game's own start break came before the period began.
        int shownBefore = p.Ads.Interstitials;
        AdvertManager.ShowInterstitialAd(AdInterstitialPlacement.RESULT.Name, null, null);
        Assert.True(AdvertManager.ShowReward(() => rewarded = true, () => { }, () => { }));
        Assert.True(rewarded);
        Assert.Equal(shownBefore, p.Ads.Interstitials);
        Assert.Equal(0, p.Ads.Requests);

        // It ends on time: the countdown reads the flag every second and hides.
        p.Host.Clock.Set(p.Logbo.EndLogboRewardDateTime.AddSeconds(-2));
        p.Host.RunSeconds(1.2f);
        Assert.True(countdown.IsSetLogboTimer);
        p.Host.Clock.Set(p.Logbo.EndLogboRewardDateTime.AddSeconds(1));
        p.Host.RunSeconds(1.2f);
        Assert.False(countdown.IsSetLogboTimer);
        Assert.False(countdown.Object.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt(UserLoginBonusData.IS_ACTIVATING_KEY));
        AdvertManager.ShowInterstitialAd(AdInterstitialPlacement.RESULT.Name, null, null);
        Assert.Equal(shownBefore + 1, p.Ads.Interstitials);

        // Days 2 and 3 continue the streak with the plain dialog.
        for (int day = 2; day <= 3; day++)
        {
            p.StartDay(Day1.AddDays(day - 1));
            p.Until(() => p.Dialog<LoginBonusPopup>() is { IsCloseReady: true }, $"day {day} opens the plain dialog");
            Assert.Equal(day, p.Logbo.ContinueLoginDays);
            p.Tap(540, 1340);
            p.Until(() => p.Dialog<LoginBonusPopup>() == null, $"day {day} closes");
        }
        // A second start on day 3 opens nothing.
        p.StartDay(Day1.AddDays(2).AddHours(5));
        p.Host.RunSeconds(3);
        Assert.Null(p.Dialog<LoginBonusPopup>());
        Assert.Equal(3, p.Logbo.ContinueLoginDays);

        // Day 4 missed: day 5 offers the rescue; the advert keeps the streak, and 4 is the surprise.
        p.StartDay(Day1.AddDays(4));
        p.Until(() => p.Dialog<LoginBonusRestorePopup>() is { IsReady: true }, "the rescue is offered");
        Assert.Equal("Your 3-day streak was broken.\nWatch a video to keep it.", p.Dialog<LoginBonusRestorePopup>()!.mainText!.Content);
        p.Tap(540, 1270);
        Assert.Equal(1, p.Ads.Requests);
        p.Ads.Success!();
        p.Until(() => p.Dialog<LoginBonusAchievePopup>() is { isSurprise: true }, "the surprise milestone follows the rescue");
        Assert.Equal(4, p.Logbo.ContinueLoginDays);
        Assert.False(p.Logbo.IsReservationLogboReward);
    }

    [Fact]
    public void A_refused_rescue_advert_ends_the_flow_and_the_puzzle_takes_touches_again()
    {
        using var p = new Play();
        Prefs.SetString(UserLoginBonusData.LAST_LOGIN_DAY_KEY, Day1.AddDays(-2).DateString());
        Prefs.SetInt(UserLoginBonusData.CONTINUE_LOGIN_DAYS_KEY, 2);
        SceneObject.Destroy(p.Logbo.Object);
        p.Host.RunFrame();
        new SceneObject("LoginBonusManager").AddComponent<LoginBonusManager>();
        p.Ads.Accept = false;
        p.StartDay(Day1);
        p.Until(() => p.Dialog<LoginBonusRestorePopup>() is { IsReady: true }, "the rescue is offered");
        var controller = Scenes.FindFirst<PazzleController>()!;
        Assert.True(controller.IsPause);
        p.Tap(540, 1270);
        p.Until(() => p.Dialog<LoginBonusRestorePopup>() == null, "the rescue closes");
        // The tap-to-resume overlay takes the next tap and the game plays on.
        p.Host.RunSeconds(1);
        Assert.True(controller.TouchEnable);
        p.Tap(540, 1200);
        p.Host.RunFrames(5);
        Assert.False(controller.IsPause);
        Assert.Equal(2, p.Logbo.ContinueLoginDays);
        Assert.Equal(Day1.AddDays(-2).DateString(), p.Logbo.LastLoginDateString);
    }

    [Fact]
    public void A_reservation_left_by_a_kill_comes_back_as_the_direct_reward_before_the_day_check()
    {
        using var p = new Play();
        Prefs.SetString(UserLoginBonusData.LAST_LOGIN_DAY_KEY, Day1.DateString());
        Prefs.SetInt(UserLoginBonusData.CONTINUE_LOGIN_DAYS_KEY, 5);
        Prefs.SetInt(UserLoginBonusData.IS_RESERVATION_KEY, 1);
        SceneObject.Destroy(p.Logbo.Object);
        p.Host.RunFrame();
        new SceneObject("LoginBonusManager").AddComponent<LoginBonusManager>();
        p.StartDay(Day1.AddHours(1));
        p.Until(() => p.Dialog<LoginBonusDirectRewardPopup>() != null, "the direct reward opens");
        var direct = p.Dialog<LoginBonusDirectRewardPopup>()!;
        p.Until(() => direct.secondHalf!.IsCloseReady, "its close becomes usable");
        Assert.True(p.Logbo.IsActivatingLogboReward);
        Assert.Equal(3, p.Logbo.SelectLogboSettingIdx);
        Assert.False(p.Logbo.IsReservationLogboReward);
        Assert.Matches("^(06:00:00|05:59:5[0-9])$", direct.secondHalf!.timeText!.Content);
        p.Tap(540, 1300);
        p.Until(() => p.Dialog<LoginBonusDirectRewardPopup>() == null, "it closes");
        // Same day: the check after it opens nothing more.
        p.Host.RunSeconds(2);
        Assert.Null(p.Dialog<LoginBonusPopup>());
    }

    [Fact]
    public void During_the_period_the_continue_takes_no_advert_and_shows_no_advert_icon()
    {
        var host = new HeadlessHost();
        host.Clock.Set(Day1);
        Prefs.SetInt(PazzleResult.CONTINUE_TIP_KEY, 1);
        Prefs.SetString(UserLoginBonusData.LAST_LOGIN_DAY_KEY, Day1.DateString());
        Prefs.SetInt(UserLoginBonusData.IS_ACTIVATING_KEY, 1);
        Prefs.SetString(UserLoginBonusData.END_REWARD_DATE_KEY, Day1.AddHours(1).DateString());
        new SceneObject("LoginBonusManager").AddComponent<LoginBonusManager>();
        var finished = DevResultScreen.FullBoardText(500);
        using var f = new SavedGameFixture(finished, host: host);
        var ads = new RescueAds();
        AdvertManager.Current = ads;
        // The items know the period from the block manager's start.
        var items = Scenes.FindFirst<PazzleItem>()!;
        Assert.All(items.items, i => Assert.True(i.adFree));
        Assert.True(f.Host.RunUntil(() => f.Result.continueButton!.Interactable && f.Result.continueButton.Transform.LocalScale.X > 0.99f, 900));
        Assert.False(f.Result.continueButtonIcon!.Object.ActiveSelf);
        f.Host.Tap(f.Host.FromTopLeft(540, 1260));
        Assert.True(f.Host.RunUntil(() => !f.Result.IsPlay, 300));
        Assert.Equal(0, ads.Requests);
        // The continue counts once the rows' removal has played.
        Assert.True(f.Host.RunUntil(() => f.Main.ContinueCount == 1, 300));

        // The period's end reaches the items through the close callback.
        f.Host.Clock.Set(Day1.AddHours(1).AddSeconds(1));
        Assert.False(LoginBonusManager.Current!.IsActivatingLogboReward);
        Assert.All(items.items, i => Assert.False(i.adFree));
    }

    [Fact]
    public async Task From_the_title_the_served_milestones_count_the_first_day_and_a_return_the_next_day_reaches_the_first()
    {
        await using var c = await ContentLaunch.StartAsync();
        var host = c.LaunchApp();
        host.Clock.Set(Day1);
        Assert.True(c.Until(() => Scenes.FindFirst<TitleMain>()?.MoveSceneEnabled == true && FirebaseRemoteConfigManager.FetchCompleted));
        // An installation that has agreed to the current terms and seen the dark-mode intro.
        Prefs.SetInt(CommonUI.KEY_AGREEMENT, 1);
        Prefs.SetInt(CommonUI.KEY_TERMS_UPDATE_VER, VersionConfig.Instance!.TermsUpdateVersion);
        Prefs.SetInt(CommonUI.PREF_DARKMODE_INFO_OPEN, 1);
        Scenes.FindFirst<TitleMain>()!.OnTapStart();
        Assert.True(c.Until(() => Scenes.FindFirst<PazzleMain>() != null));
        // The delivered launch message comes first; the login bonus follows its close.
        OverlayFlow.CloseInAppMessage(host);
        // The served list's first milestone is at 2 days: day 1 is a plain count.
        Assert.True(host.RunUntil(() => Scenes.FindFirst<LoginBonusPopup>() is { IsCloseReady: true }, 900));
        Assert.Equal(1, LoginBonusManager.Current!.ContinueLoginDays);
        Assert.Equal(1, Prefs.GetInt(UserLoginBonusData.LOGBO_VERSION_KEY));
        Scenes.FindFirst<LoginBonusPopup>()!.closeButton!.OnClick.Invoke();
        Assert.True(host.RunUntil(() => Scenes.FindFirst<LoginBonusPopup>() == null, 120));
        var controller = Scenes.FindFirst<PazzleController>()!;
        Assert.True(host.RunUntil(() => controller.TouchEnable, 300));
        host.Tap(host.FromTopLeft(540, 1200));
        Assert.True(host.RunUntil(() => !controller.IsPause, 60));

        // Back from the background on the next day: the check runs again and reaches 2 days.
        host.Pause();
        host.Clock.Set(Day1.AddDays(1));
        host.Resume();
        Assert.True(host.RunUntil(() => Scenes.FindFirst<LoginBonusAchievePopup>() != null, 900));
        Assert.Equal(2, LoginBonusManager.Current.ContinueLoginDays);
        Assert.True(LoginBonusManager.Current.IsReservationLogboReward);
        var achieve = Scenes.FindFirst<LoginBonusAchievePopup>()!;
        Assert.True(host.RunUntil(() => achieve.firstHalf!.IsNextReady, 600));
        achieve.firstHalf!.nextButton!.OnClick.Invoke();
        Assert.True(host.RunUntil(() => LoginBonusManager.Current.IsActivatingLogboReward, 300));

        var events = Sdk.EventLog.Current.From(Sdk.Cloud.CloudAnalytics.SOURCE).ToArray();
        Assert.Equal(new object?[] { "1day", "2day" }, events.Where(e => e.Name == FirebaseEvent.ContinueLoginBonus).Select(e => e["day"]));
        var reward = Assert.Single(events, e => e.Name == FirebaseEvent.RewardLoginBonus);
        Assert.Equal("0hours30minutes", reward["time"]);
        Assert.Equal("2day", reward["day"]);
    }
}
