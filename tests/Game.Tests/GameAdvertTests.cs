/*
 * Plays the puzzle scene together with the advert manager and checks that the two agree on
 * pausing, continuing and restarting. Game builds both on one host, with the adverts loaded before
 * the scene starts, and a script may set how the network answers. The tests then tap screen
 * positions, let advert time pass with Ads.Advance and close the drawn advert with TapClose. What
 * the network is showing is compared with the state of the result, the main phase and the
 * controller. Further tests follow the medium rectangle in the pause window.
 */
using Engine;
using Marvok;
using Sdk.Adverts;

namespace Game.Tests;

/// <summary>The puzzle scene with the advert manager on the local advert network, played by taps.</summary>
public class GameAdvertTests
{
    /// <summary>
    /// Puts the number of continues into the saved text of a full board. Replace leaves the text
    /// alone when the pattern isn't found, so the pattern has to follow the format that
    /// FullBoardText writes.
    /// </summary>
    static string Finished(long score, int continues) =>
        DevResultScreen.FullBoardText(score).Replace("@0@0@3,9", $"@{continues}@0@3,9");

    sealed class Game : IDisposable
    {
        public readonly AdvertFixture Ads;
        public readonly SavedGameFixture F;

        /// <summary>
        /// The order matters: the tip's flag is stored and the first adverts are loaded before the
        /// saved game opens, so the result finds both in place. Passing the same host to both
        /// fixtures gives them one clock and one screen.
        /// </summary>
        public Game(string? saved, bool tipSeen = true, Action<AdNetwork>? script = null)
        {
            var host = new HeadlessHost();
            if (tipSeen) Prefs.SetInt(PazzleResult.CONTINUE_TIP_KEY, 1);
            Ads = new AdvertFixture(host: host, script: script);
            Ads.WaitFirstLoads();
            F = new SavedGameFixture(saved, host: host);
        }

        public HeadlessHost Host => F.Host;
        public void Tap(float x, float y) => Host.Tap(Host.FromTopLeft(x, y));
        /// <summary>
        /// Being interactable isn't enough: the button grows in, and the tests tap it only once it
        /// is almost at full size.
        /// </summary>
        public bool ContinueReady => F.Result.continueButton!.Interactable && F.Result.continueButton.Transform.LocalScale.X > 0.99f;

        public void Dispose()
        {
            // Placements are static and a test switches one on, so they are put back before the
            // fixtures go, in the reverse order of their creation.
            AdInterstitialPlacement.RestoreBuiltIn();
            F.Dispose();
            Ads.Dispose();
        }
    }

    [Theory]
    // how the advert goes -> continues taken, the continue button usable afterwards
    [InlineData("watched", 1)]
    [InlineData("cancelled", 0)]
    [InlineData("failed", 0)]
    public void A_game_is_continued_only_through_a_watched_advert(string way, int continues)
    {
        using var g = new Game(Finished(500, 0), script: _ =>
        {
            if (way == "failed") AdvertFixture.Rewarded.Show(ShowOutcome.DisplayFailure);
        });
        Assert.True(g.Host.RunUntil(() => g.ContinueReady, 900));
        g.Tap(540, 1260);
        // The tap marks the result as waiting for the advert's outcome. A cancelled or failed
        // advert must clear this mark again, or the result would stay stuck.
        Assert.True(g.F.Result.waitLifeLost);
        g.Host.RunFrames(5);
        if (way != "failed")
        {
            Assert.Equal(AdFormatKind.Rewarded, AdvertFixture.Net.Showing!.Format);
            // The drawn advert takes every tap: the result's buttons below do not react.
            g.Tap(540, 1440);
            Assert.False(g.F.Result.IsPlayResult);
            // Closing after the full RewardedSeconds earns the continue; closing after 4 seconds
            // counts as cancelled.
            g.Ads.Advance(way == "watched" ? AdNetwork.RewardedSeconds : 4);
            g.Ads.TapClose();
        }
        // A continue clears the top rows with their animation before the turn goes on.
        g.Host.RunUntil(() => !g.F.Result.IsPlay && g.F.Main.ContinueCount == continues, 600);
        g.Host.RunFrames(3);

        Assert.Null(AdvertFixture.Net.Showing);
        Assert.False(g.Ads.M.IsApplicationPauseByAdManager);
        Assert.Equal(continues, g.F.Main.ContinueCount);
        Assert.Equal(continues == 1 ? PazzleMain.Phase.PLAY : PazzleMain.Phase.RESULT, g.F.Main.CurrentPhase);
        if (continues == 0)
        {
            Assert.False(g.F.Result.waitLifeLost);
            Assert.True(g.F.Result.IsPlay);
        }
    }

    [Fact]
    public void Without_a_filled_advert_the_continue_waits_until_one_arrives()
    {
        // With no fill as the default, the first loads bring no rewarded advert, so the result
        // shows noContinueButton and a tap must not even reach the network.
        using var g = new Game(Finished(500, 0), script: _ => AdvertFixture.Rewarded.DefaultLoad = LoadOutcome.NoFill);
        Assert.True(g.Host.RunUntil(() => g.F.Result.noContinueButton!.Object.ActiveSelf, 900));
        g.Host.RunFrames(30);
        Assert.False(g.F.Result.continueButton!.Interactable);
        g.Tap(540, 1260);
        Assert.Equal(0, AdvertFixture.Count("ShowRewardedAd"));
        Assert.False(g.F.Result.waitLifeLost);

        AdvertFixture.Rewarded.DefaultLoad = LoadOutcome.Fill;
        // Fill affects later loads, so one has to be requested before the button can become ready.
        g.Ads.M.LoadReward();
        Assert.True(g.Host.RunUntil(() => g.ContinueReady, 120));
    }

    [Fact]
    public void The_result_interstitial_shows_once_and_the_next_break_inside_its_interval_shows_none()
    {
        // With three continues taken the result offers resultButton, and the tap at the same spot
        // now leads on to the final result instead of an advert for a continue.
        using var g = new Game(Finished(500, 3));
        AdInterstitialPlacement.RESULT.isShow = true;
        // Enough time passes for the first break to be allowed an advert. The break of the new
        // game follows directly after the first advert and is refused.
        g.Ads.Advance(31);
        Assert.True(g.Host.RunUntil(() => g.F.Result.resultButton!.Transform.LocalScale.X > 0.99f, 900));
        g.Tap(540, 1260);
        Assert.True(g.Host.RunUntil(() => AdvertFixture.Net.Showing != null, 1500));
        // The result must not count as finished while the advert covers it; that happens after the
        // close.
        Assert.False(g.F.Result.IsFinish);
        g.Ads.Advance(AdNetwork.InterstitialCloseAfterSeconds);
        g.Ads.TapClose();
        Assert.True(g.Host.RunUntil(() => g.F.Result.IsFinish, 60));
        Assert.Equal(1, AdvertFixture.Count("ShowInterstitial"));

        // A new game right after: its break is inside the interval, so the game restarts at once.
        g.Tap(540, 1320);
        g.Host.RunFrames(5);
        Assert.Null(AdvertFixture.Net.Showing);
        Assert.Equal(1, AdvertFixture.Count("ShowInterstitial"));
        Assert.Equal(PazzleMain.Phase.PLAY, g.F.Main.CurrentPhase);
        Assert.False(g.F.Main.resetWait);
        Assert.False(g.F.Result.IsPlay);
    }

    [Fact]
    public void The_puzzle_stays_paused_under_the_resume_advert_and_plays_on_after_it()
    {
        using var g = new Game(null);
        g.Host.RunFrames(60);
        // Pausing itself brings no advert. It comes on resuming, after the 31 seconds, and the
        // controller stays paused until the advert is closed.
        g.F.Main.OnPause();
        Assert.True(g.F.Controller.IsPause);
        Assert.Null(AdvertFixture.Net.Showing);
        g.Ads.Advance(31);
        g.F.Main.OnPlay();
        g.Host.RunFrames(5);
        Assert.Equal(AdFormatKind.Interstitial, AdvertFixture.Net.Showing!.Format);
        Assert.True(g.F.Controller.IsPause);
        g.Ads.Advance(AdNetwork.InterstitialCloseAfterSeconds);
        g.Ads.TapClose();
        g.Host.RunFrames(5);
        Assert.Null(AdvertFixture.Net.Showing);
        Assert.False(g.F.Controller.IsPause);
    }

    [Theory]
    // an advert's display fails (or it is still showing) -> the next trip to the background pauses the puzzle
    [InlineData("rewarded fails", true)]
    [InlineData("interstitial fails", true)]
    [InlineData("rewarded showing", false)]
    public void After_an_advert_the_background_pauses_the_puzzle_again(string way, bool pauses)
    {
        using var g = new Game(null, script: _ =>
        {
            if (way == "rewarded fails") AdvertFixture.Rewarded.Show(ShowOutcome.DisplayFailure);
            if (way == "interstitial fails") AdvertFixture.Interstitial.Show(ShowOutcome.DisplayFailure);
        });
        g.Host.RunFrames(60);
        int done = 0;
        // The three callbacks raise the same counter, so 1 means that exactly one outcome was
        // reported. Show answers true even when the display fails, because the failure arrives
        // later through a callback.
        if (way.StartsWith("rewarded")) Assert.True(g.Ads.M.ShowReward("test", () => done++, () => done++, () => done++));
        else Assert.True(g.Ads.M.ShowInterstitialAd(AdInterstitialPlacement.LEVEL_UP, null, () => done++, true));
        g.Host.RunFrames(5);
        Assert.Equal(pauses ? 1 : 0, done);
        Assert.False(g.F.Controller.IsPause);

        // Going to the background pauses the puzzle unless an advert is showing. A failed display
        // must not leave the manager believing that one is still up, or the puzzle would run on
        // unpaused.
        g.Host.Pause();
        g.Host.RunFrame();
        Assert.Equal(pauses, g.F.Controller.IsPause);
        Assert.Equal(pauses, g.F.Main.pauseBySleep);
        g.Host.Resume();
    }
    [Theory]
    // the game paused, asked to show -> the medium rectangle showing after the delay
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]   // resumed meanwhile: it stays hidden
    [InlineData(true, false, false)]
    public void The_delayed_medium_rectangle_shows_only_while_the_game_is_paused(bool paused, bool enable, bool showing)
    {
        using var g = new Game(null);
        g.Ads.Advance(1.5f);
        Assert.True(g.Ads.M.IsMRecLoaded);
        g.Host.RunFrames(60);
        if (paused) g.F.Main.OnPause();
        g.Host.RunFrames(2);
        // It starts the other way round (the pause window shows it at once).
        g.Ads.M.EnableMRec(!enable);
        // The delay is 0.5 s, about 30 frames. After 20 frames nothing may have changed; after 40
        // the routine has run and has checked the pause state at that moment, not at its start.
        g.F.Main.StartRoutine(g.F.Main.SetEnableMRecDelay(0.5f, enable));
        g.Host.RunFrames(20);
        Assert.Equal(!enable, g.Ads.M.IsMRecEnable);
        g.Host.RunFrames(20);
        Assert.Equal(showing, g.Ads.M.IsMRecEnable);
        Assert.Equal(showing, AdvertFixture.Net.IsMRecShowing);
    }
    [Fact]
    public void The_pause_window_shows_the_medium_rectangle_in_its_slot_while_open()
    {
        using var g = new Game(null);
        g.Ads.Advance(1.5f);
        Assert.True(g.Ads.M.IsMRecLoaded);
        g.Host.RunFrames(60);
        g.F.Main.OnPause();
        g.Host.RunFrames(3);
        Assert.True(AdvertFixture.Net.IsMRecShowing);
        var rect = AdNetworkView.Get().mrec.RectTransform;
        // The banner shows too, so the pause window is drawn shrunk above it: the rectangle covers its slot as drawn.
        var slot = Engine.UI.UISystem.GetScreenRect(Scenes.FindFirst<AdSlot>()!.Object.RectTransform!);
        var view = Engine.UI.UISystem.GetScreenRect(rect);
        Assert.True(AdvertFixture.Net.IsBannerShowing);
        Assert.Equal((slot.X, slot.Y, slot.Width, slot.Height), (view.X, view.Y, view.Width, view.Height));
        // Screen positions count from the bottom, so the slot's lower edge has to clear the
        // banner's height.
        Assert.True(slot.Y >= AdvertFixture.Net.GetAdaptiveBannerHeight(g.Host.Screen.Width));
        float fit = Scenes.FindFirst<BannerFit>()!.Transform.LocalScale.X;
        Assert.InRange(fit, 0.8f, 0.85f);
        // The slot measures 900 by 750 before shrinking. The rectangle must follow the scale, so a
        // fit of 0.8 would give 720 by 600.
        Assert.Equal(900 * fit, rect.SizeDelta.X, 0.01f);
        Assert.Equal(750 * fit, rect.SizeDelta.Y, 0.01f);
        // The tap goes to the button's place as drawn, since the shrunk window has moved it.
        // Resuming must hide the rectangle on the network and clear the manager's flag as well.
        g.Host.Tap(Engine.UI.UISystem.GetScreenRect(Scenes.FindObject("PlayButton")!.RectTransform!).Center);
        g.Host.RunFrames(5);
        Assert.False(AdvertFixture.Net.IsMRecShowing);
        Assert.False(g.Ads.M.IsMRecEnable);
    }
}
