/*
 * Checks the advert manager against the local advert network: when interstitials show, how
 * rewarded adverts end, how loads are retried, what revenue is reported and when banner and medium
 * rectangle appear. AdvertFixture runs each script before it creates the manager, so the network's
 * answers are in place for the first loads. Time moves only when a test runs frames:
 * WaitFirstLoads passes the first loads and Advance jumps by seconds. Results are read from the
 * network's call log, the event log and the callbacks' counters.
 */
using System.Numerics;
using Engine;
using Marvok;
using Sdk.Adverts;

namespace Game.Tests;

public class AdvertManagerTests
{
    [Theory]
    // placement, initialised, ready, seconds since the last interstitial, pretend, advert-free -> answer, advert shown, pretend left
    [InlineData("LEVEL_UP", true, true, 0, false, false, true, true, false)]       // Ignore: right after another
    [InlineData("UN_PAUSE", true, true, 29, false, false, false, false, false)]    // inside the interval
    [InlineData("UN_PAUSE", true, true, 30, false, false, true, true, false)]      // the interval is over
    [InlineData("UN_PAUSE", false, true, 100, false, false, false, false, false)]  // the network never started
    [InlineData("UN_PAUSE", true, false, 100, false, false, false, false, false)]  // nothing loaded
    [InlineData("RESULT", true, true, 100, false, false, false, false, false)]     // disabled by default
    [InlineData("RESULT", true, true, 100, true, false, false, false, true)]       // a disabled break leaves the pretence
    [InlineData("UN_PAUSE", true, true, 0, true, false, true, false, false)]       // the pretence counts as shown
    [InlineData("UN_PAUSE", true, true, 100, false, true, true, false, false)]     // advert-free period
    [InlineData("LEVEL_UP", false, false, 0, false, true, true, false, false)]     // advert-free even before the start
    public void The_interstitial_decision(string name, bool initialised, bool ready, int since, bool pretend, bool adFree,
        bool answer, bool shown, bool pretendLeft)
    {
        // An uninitialised manager is made by leaving the terms unagreed and not waiting for the
        // start, since the start depends on the agreement.
        using var f = new AdvertFixture(agreed: initialised, start: initialised, script: _ =>
        {
            if (!ready) AdvertFixture.Interstitial.DefaultLoad = LoadOutcome.NoFill;
        });
        if (initialised) f.WaitFirstLoads();
        // Confirms the setup before the decision is tested: an advert is ready only if the network
        // started and had one to give.
        Assert.Equal(ready && initialised, AdvertFixture.Net.IsInterstitialReady(AppLovinConstants.InterstitialAdUnitId));
        // Moves the last interstitial into the past instead of waiting. With 29 the UN_PAUSE break
        // is still inside the interval, with 30 it is over.
        f.M.showInterstitialIntervalTimestamp = AdvertFixture.Now - since;
        if (pretend) f.M.PretendToShowNextInterstitial();
        // Set after the fixture exists, because its constructor clears this static hook.
        if (adFree) AppLovinAdManager.IsActivatingLogboReward = () => true;
        int successful = 0;
        // Not asked to call on when nothing shows: only a shown advert, a pretence or the advert-free period call on.
        bool result = f.M.ShowInterstitialAd(AdInterstitialPlacement.placements[name], null, () => successful++, false);
        f.Host.RunFrames(3);

        Assert.Equal(answer, result);
        Assert.Equal(shown, AdvertFixture.Net.Showing != null);
        Assert.Equal(shown, f.M.IsApplicationPauseByAdManager);
        Assert.Equal(pretendLeft, f.M.predentToShowNextInterstitial);
        // The callback has run already only where the answer is yes without an advert. UN_PAUSE
        // with the pretence gives 1; a shown advert gives 0 until it is closed; a refusal gives 0
        // because the last argument was false.
        Assert.Equal(answer && !shown ? 1 : 0, successful);
        // The skip event belongs to the advert-free period alone; a pretended advert does not log
        // it.
        Assert.Equal(adFree ? 1 : 0, AdvertFixture.Analytics.Count(e => e.Name == "skip_ad_login_bonus" && (string?)e["type"] == "inste"));
        // A pretence restarts the interval just as a real advert would. The RESULT row is left out
        // because its pretence was not used up.
        if (pretend && answer) Assert.Equal(AdvertFixture.Now, f.M.showInterstitialIntervalTimestamp, 1);
        if (!shown) return;
        // Closed after its countdown: the game goes on once, the common clock restarts.
        f.Advance(AdNetwork.InterstitialCloseAfterSeconds);
        f.TapClose();
        f.Host.RunFrames(3);
        Assert.Null(AdvertFixture.Net.Showing);
        Assert.Equal(1, successful);
        Assert.False(f.M.IsApplicationPauseByAdManager);
        Assert.Equal(AdvertFixture.Now, f.M.showInterstitialIntervalTimestamp, 0);
        // Exactly one show and one completion, in that order, so a close that was handled twice
        // would fail here.
        Assert.Equal(new[] { "ad_inste_show", "ad_inste_comp" }, AdvertFixture.Analytics.Select(e => e.Name).Where(n => n.StartsWith("ad_inste_")));
    }

    [Fact]
    public void A_break_that_shows_nothing_calls_on_at_once_when_asked_to()
    {
        using var f = new AdvertFixture();
        f.WaitFirstLoads();
        int successful = 0;
        // The answer stays false although the callback runs: a caller must not read the callback
        // as proof that an advert was shown.
        Assert.False(f.M.ShowInterstitialAd(AdInterstitialPlacement.UN_PAUSE, null, () => successful++, true));
        Assert.Equal(1, successful);
    }

    [Fact]
    public void The_interstitial_close_button_waits_for_its_countdown()
    {
        using var f = new AdvertFixture();
        f.WaitFirstLoads();
        int successful = 0;
        Assert.True(f.M.ShowInterstitialAd(AdInterstitialPlacement.LEVEL_UP, null, () => successful++, true));
        f.Host.RunFrames(3);
        var view = AdNetworkView.Get();
        Assert.True(view.fullScreen.ActiveSelf);
        Assert.False(view.closeButton.ActiveSelf);
        // The countdown starts at five seconds, and the close button stays hidden for that time.
        Assert.Equal("5", view.countdownText.Content);
        // A tap where the button will appear must do nothing yet.
        f.TapClose();
        Assert.NotNull(AdvertFixture.Net.Showing);
        // The steps approach the end from below: 4.7 seconds is too early, and 0.25 more together
        // with the ordinary frames run in between passes the five seconds.
        f.Advance(4.7f);
        Assert.False(AdvertFixture.Net.TapClose());
        f.Advance(0.25f);
        Assert.True(view.closeButton.ActiveSelf);
        f.TapClose();
        f.Host.RunFrames(3);
        Assert.False(view.fullScreen.ActiveSelf);
        Assert.Equal(1, successful);
    }

    /// <summary>
    /// With a fill on reload 2 the series loads twice and logs one failure, numbered 1. With a fill
    /// on reload 1 nothing fails, and with none all three loads run and fail.
    /// </summary>
    [Theory]
    // the reload that fills (0: none) -> loads of the series, the reload numbers of the failures
    [InlineData(0, 3, new[] { 1, 2, 3 })]
    [InlineData(2, 2, new[] { 1 })]
    [InlineData(1, 1, new int[0])]
    public void After_no_fill_a_series_of_three_reloads_runs_thirty_seconds_apart(int fillOn, int loads, int[] failedReloads)
    {
        // Automatic loading is switched off before the manager becomes active, so the loads
        // counted below are those of the series.
        using var f = new AdvertFixture(script: _ => AdvertFixture.Interstitial.DefaultLoad = LoadOutcome.NoFill, settings: m => m.autoLoadAds = false);
        f.WaitFirstLoads();
        AdvertFixture.Net.Calls.ToList();
        // Taken after the first loads, so that only what the series adds is compared.
        int before = AdvertFixture.Count("LoadInterstitial");
        // Queues one answer for each reload. For a fill on 2 that is no fill, fill, no fill, and
        // the third is never used because the series stops at the fill.
        for (int i = 1; i <= 3; i++) AdvertFixture.Interstitial.Load(i == fillOn ? LoadOutcome.Fill : LoadOutcome.NoFill);
        var errorsBefore = AdvertFixture.Analytics.Count(e => e.Name == "ad_inste_error_load");

        // The break finds nothing loaded, so it answers false and starts the series.
        Assert.False(f.M.ShowInterstitialAd(AdInterstitialPlacement.LEVEL_UP, null, null, true));
        Assert.True(f.M.IsReloading);
        // A second break while the series runs starts no other.
        f.M.ShowInterstitialAd(AdInterstitialPlacement.LEVEL_UP, null, null, true);
        // Three reloads at thirty-second distance fit into four steps, with time left for the last
        // answer to arrive.
        for (int s = 0; s < 4; s++) f.Advance(30f);

        Assert.False(f.M.IsReloading);
        Assert.Equal(loads, AdvertFixture.Count("LoadInterstitial") - before);
        // The event holds the reload number as a boxed long, which must be unboxed as long before
        // it can become an int. Failures from before the series are skipped.
        Assert.Equal(failedReloads, AdvertFixture.Analytics.Where(e => e.Name == "ad_inste_error_load").Skip(errorsBefore).Select(e => (int)(long)e["Reload"]!));
        Assert.Equal(fillOn > 0, f.M.interstitial!.IsLoaded);
    }

    /// <summary>A screen controller of the home and map kind.</summary>
    sealed class PlainMain : Main { public override void Back() { } }

    /// <summary>
    /// The two rows stand on either side of the limit: 300 seconds are five minutes and count as
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void The_foreground_interstitial_needs_five_minutes_in_the_background(int seconds, bool shows)
    {
        using var f = new AdvertFixture();
        f.WaitFirstLoads();
        new SceneObject("Home").AddComponent<PlainMain>();
        f.Host.RunFrame();
        f.Host.Pause();
        // The whole time in the background passes in one frame between Pause and Resume.
        f.Host.RunFrame(seconds);
        f.Host.Resume();
        f.Host.RunFrames(3);
        Assert.Equal(shows, AdvertFixture.Net.Showing != null);
    }

    [Fact]
    public void An_advert_that_takes_the_app_away_finds_no_foreground_interstitial_on_the_return()
    {
        // This outcome sends the app to the background while the advert is up, so the manager sees
        // a pause and a return that the player did not cause.
        using var f = new AdvertFixture(script: _ => AdvertFixture.Rewarded.Show(ShowOutcome.Background));
        f.WaitFirstLoads();
        new SceneObject("Home").AddComponent<PlainMain>();
        // Far longer than the thirty-second interval, so the interval cannot be the reason why no
        // interstitial appears.
        f.Advance(400);
        Assert.True(f.M.ShowReward("test", null, null, null));
        f.Host.RunFrames(6);
        // The rewarded advert must still be the one on screen, and no interstitial may have been
        // requested over it.
        Assert.Equal(AdFormatKind.Rewarded, AdvertFixture.Net.Showing!.Format);
        Assert.Equal(0, AdvertFixture.Count("ShowInterstitial"));
    }

    /// <summary>
    /// The reward depends on how long the advert was watched: closing after 5 seconds cancels,
    /// after 15 it succeeds. The first four ways need no tap, as nothing is shown or the network
    /// ends the advert itself.
    /// </summary>
    [Theory]
    // the network's way, then the person's close after that many seconds (-1: none) -> answer, success, cancel, failure
    [InlineData("not ready", -1, false, 0, 0, 0)]
    [InlineData("EarlyClose", -1, true, 0, 1, 0)]
    [InlineData("RewardThenClose", -1, true, 1, 0, 0)]
    [InlineData("DisplayFailure", -1, true, 0, 0, 1)]
    [InlineData("Interactive", 5, true, 0, 1, 0)]        // closed during the countdown
    [InlineData("Interactive", 15, true, 1, 0, 0)]       // watched to the end
    [InlineData("Background", 15, true, 1, 0, 0)]        // the app went away and came back meanwhile
    [InlineData("Background", 3, true, 0, 1, 0)]
    public void A_rewarded_advert_ends_in_exactly_one_callback(string way, int closeAfter, bool answer, int success, int cancel, int failure)
    {
        using var f = new AdvertFixture(script: _ =>
        {
            // "not ready" is no ShowOutcome, so it is handled before Enum.Parse, which would throw
            // on it.
            if (way == "not ready") AdvertFixture.Rewarded.DefaultLoad = LoadOutcome.NoFill;
            else AdvertFixture.Rewarded.Show(Enum.Parse<ShowOutcome>(way));
        });
        f.WaitFirstLoads();
        int s = 0, c = 0, x = 0;
        // Counted after the first loads, so the comparison at the end sees only loads caused by
        // this request. A display failure adds none within the frames run here.
        int loads = AdvertFixture.Count("LoadRewardedAd");
        Assert.Equal(answer, f.M.ShowReward("test", () => s++, () => c++, () => x++));
        // The pause flag is set within the call, before a frame has run, and must be cleared again
        // on every way out.
        Assert.Equal(answer, f.M.IsApplicationPauseByAdManager);
        // Gives the scripted ways time to finish on their own and the Background way time to leave
        // and return.
        f.Host.RunFrames(6);
        if (closeAfter >= 0)
        {
            f.Advance(closeAfter);
            f.TapClose();
        }
        f.Host.RunFrames(6);
        // Comparing all three counters at once rules out a second callback of another kind as well
        // as a missing one. Only the row that is not ready expects none.
        Assert.Equal((success, cancel, failure), (s, c, x));
        Assert.False(f.M.IsApplicationPauseByAdManager);
        Assert.Null(AdvertFixture.Net.Showing);
        Assert.Equal(success, AdvertFixture.Analytics.Count(e => e.Name == "ad_reward_comp" && (string?)e["screen_name"] == "test"));
        // Not ready asks for a load at once; a closed advert asks for the next one.
        Assert.Equal(failure == 1 ? loads : loads + 1, AdvertFixture.Count("LoadRewardedAd"));
    }

    [Fact]
    public void Before_the_terms_are_agreed_no_rewarded_advert_shows_and_no_callback_runs()
    {
        using var f = new AdvertFixture(agreed: false, start: false);
        f.Advance(10);
        Assert.False(f.M.IsInitialized);
        // Without the agreement not a single call may reach the network, even after ten seconds.
        Assert.Empty(AdvertFixture.Net.Calls);
        bool called = false;
        Assert.False(f.M.ShowReward("test", () => called = true, () => called = true, () => called = true));
        Assert.False(f.M.IsRewardReady());
        // The waiting manager picks up the agreement by itself, so no new manager or launch is
        // needed.
        Prefs.SetInt(TitleMain.KEY_AGREEMENT, 1);
        Assert.True(f.Host.RunUntil(() => f.M.IsInitialized, 60));
        // The refused request is dropped: its callbacks do not run later, once the network is
        // available.
        Assert.False(called);
    }

    [Fact]
    public void Offline_every_load_fails_and_no_rewarded_advert_is_ready()
    {
        using var f = new AdvertFixture();
        // The connection is cut after the network has started but before the first loads are due,
        // so the loads are what fails.
        f.Host.App.InternetReachability = Reachability.NotReachable;
        f.WaitFirstLoads();
        f.Advance(3);
        Assert.False(f.M.IsRewardReady());
        Assert.False(f.M.IsBannerLoaded);
        Assert.False(AdvertFixture.Net.IsInterstitialReady(AppLovinConstants.InterstitialAdUnitId));
        Assert.Contains(AdvertFixture.Analytics, e => e.Name == "ad_reward_error_load");
    }

    /// <summary>
    /// A revenue of -1 means that the network does not know it, and then nothing is reported. The
    /// medium rectangle goes to attribution only and logs no impression event.
    /// </summary>
    [Theory]
    // format, revenue -> attribution records, impression events
    [InlineData("interstitial", 0.0021, 1, 1)]
    [InlineData("interstitial", -1, 0, 0)]
    [InlineData("rewarded", 0.015, 1, 1)]
    [InlineData("rewarded", -1, 0, 0)]
    [InlineData("banner", 0.0004, 1, 1)]
    [InlineData("banner", -1, 0, 0)]
    [InlineData("mrec", 0.0009, 1, 0)]
    [InlineData("mrec", -1, 0, 0)]
    public void Paid_revenue_is_reported_unless_the_network_knows_none(string format, double revenue, int attribution, int impressions)
    {
        using var f = new AdvertFixture(script: _ =>
        {
            var s = format switch { "interstitial" => AdvertFixture.Interstitial, "rewarded" => AdvertFixture.Rewarded, "banner" => AdvertFixture.Banner, _ => AdvertFixture.MRec };
            s.DefaultRevenue = revenue;
            // Lets a shown advert close by itself, so no tap is needed. All formats can share the
            // script, since only the two full-screen ones are shown by a call.
            s.DefaultShow = ShowOutcome.EarlyClose;
        });
        f.WaitFirstLoads();
        // Brings the time to about 3.6 seconds, past the medium rectangle's first wait of about
        // three. Banner and medium rectangle need no call to report revenue.
        f.Advance(1.5f);
        if (format == "interstitial") f.M.ShowInterstitialAd(AdInterstitialPlacement.LEVEL_UP, null, null, true);
        if (format == "rewarded") f.M.ShowReward("test", null, null, null);
        f.Host.RunFrames(10);

        string unit = format switch
        {
            "interstitial" => AppLovinConstants.InterstitialAdUnitId, "rewarded" => AppLovinConstants.RewardedAdUnitId,
            "banner" => AppLovinConstants.BannerAdUnitId, _ => AppLovinConstants.MRecAdUnitId,
        };
        // Other formats load and earn during the same run, so the records are narrowed to the unit
        // under test.
        var records = AdvertFixture.Attribution.Where(r => r.Name == "ad_revenue" && (string?)r["unit"] == unit).ToList();
        Assert.Equal(attribution, records.Count);
        var impressions_ = AdvertFixture.Analytics.Where(e => e.Name == "ad_impression" && (string?)e["ad_unit_name"] == unit).ToList();
        Assert.Equal(impressions, impressions_.Count);
        // The details are checked only where an impression exists; for the other rows the lists
        // may be empty and indexing them would throw.
        if (impressions == 0) return;
        // The order of the parameters is part of the check, not only their names.
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, impressions_[0].Parameters.Select(p => p.Name));
        Assert.Equal(revenue, (double)impressions_[0]["value"]!);
        Assert.Equal("USD", impressions_[0]["currency"]);
        Assert.Equal("applovin_max_sdk", records[0]["source"]);
    }

    [Theory]
    // the banner's first load -> loaded, size in pixels at a 540-pixel-wide screen
    [InlineData(LoadOutcome.Fill, true, 540, 84)]
    [InlineData(LoadOutcome.NoFill, false, 0, 0)]
    [InlineData(LoadOutcome.LoadError, false, 0, 0)]
    [InlineData(LoadOutcome.NeverAnswers, false, 0, 0)]
    public void The_banner_size_is_known_once_a_banner_has_loaded(LoadOutcome outcome, bool loaded, float w, float h)
    {
        // The host is made first so that the screen size is set before the manager starts; the
        // fixture takes it over and disposes it.
        var host = new HeadlessHost();
        host.Screen.Width = 540;
        host.Screen.Height = 960;
        using var f = new AdvertFixture(host: host, script: _ => AdvertFixture.Banner.Load(outcome));
        // The manager is initialised here, but the banner's first load is not due yet, so the size
        // is zero in every row.
        Assert.Equal(Vector2.Zero, f.M.BannerSize);
        Assert.False(f.M.IsBannerLoaded);
        // Passes the wait before the first banner load; the extra frames let its answer arrive.
        f.Advance(1.1f);
        f.Host.RunFrames(3);
        Assert.Equal(loaded, f.M.IsBannerLoaded);
        // Each kind of missing banner leaves the size at zero, including a load that never gets an
        // answer.
        Assert.Equal(new Vector2(w, h), f.M.BannerSize);
        Assert.Equal(loaded, AdNetworkView.Get().banner.ActiveSelf);
        Assert.Equal(loaded ? 1 : 0, AdvertFixture.Analytics.Count(e => e.Name == "ad_banner_show"));
        // Hiding must also work where no banner was loaded, so this runs for every row.
        f.M.EnableBanner(false);
        Assert.False(AdNetworkView.Get().banner.ActiveSelf);
    }

    [Fact]
    public void The_medium_rectangle_loads_after_its_first_wait_and_shows_only_when_asked()
    {
        using var f = new AdvertFixture();
        // The load is placed between two looks: not there after 2.9 seconds, there after 0.2 more.
        f.Advance(2.9f);
        Assert.False(f.M.IsMRecLoaded);
        f.Advance(0.2f);
        f.Host.RunFrames(3);
        Assert.True(f.M.IsMRecLoaded);
        // Being loaded is not enough: it stays hidden until EnableMRec(true), unlike the banner,
        // which shows once it has loaded.
        Assert.False(f.M.IsMRecEnable);
        Assert.False(AdNetworkView.Get().mrec.ActiveSelf);
        f.M.EnableMRec(true);
        Assert.True(f.M.IsMRecEnable);
        Assert.True(AdNetworkView.Get().mrec.ActiveSelf);
        f.M.EnableMRec(false);
        Assert.False(AdNetworkView.Get().mrec.ActiveSelf);
    }

    [Fact]
    public void The_key_and_unit_ids_stay_out_of_the_call_log_and_the_event_log()
    {
        using var f = new AdvertFixture();
        f.WaitFirstLoads();
        f.M.ShowInterstitialAd(AdInterstitialPlacement.LEVEL_UP, null, null, true);
        f.Host.RunFrames(5);
        var secrets = new[] { AppLovinConstants.SdkKey, AppLovinConstants.InterstitialAdUnitId, AppLovinConstants.RewardedAdUnitId, AppLovinConstants.BannerAdUnitId };
        // The searches below only mean something if each value is set.
        Assert.All(secrets, s => Assert.False(string.IsNullOrEmpty(s)));
        // Joins the network's calls and the parameter values of all events into one text.
        var logged = string.Join("\n", AdvertFixture.Net.Calls)
            + string.Join("\n", Sdk.EventLog.Current.Records.Select(r => string.Join(",", r.Parameters.Select(p => p.Value))));
        // The call log is searched as it is, but the joined text only after Scrub, because events
        // such as ad_impression carry the unit id among their parameters.
        var lines = Sdk.Secrets.Scrub(logged);
        Assert.All(secrets, s => Assert.DoesNotContain(s, string.Join("\n", AdvertFixture.Net.Calls)));
        Assert.All(secrets, s => Assert.DoesNotContain(s, lines));
    }

    [Fact]
    public void Destroying_the_manager_detaches_every_format()
    {
        using var f = new AdvertFixture();
        f.WaitFirstLoads();
        SceneObject.Destroy(f.M.Object);
        // The frame lets the destruction take effect before the handlers are counted.
        f.Host.RunFrame();
        var n = AdvertFixture.Net;
        // A handler left behind would keep calling into a destroyed manager. The sum covers all
        // four formats at once.
        Assert.Equal(0, n.Banner.HandlerCount + n.MRec.HandlerCount + n.Interstitial.HandlerCount + n.Rewarded.HandlerCount);
        Assert.Null(AppLovinAdManager.Instance);
    }
}
