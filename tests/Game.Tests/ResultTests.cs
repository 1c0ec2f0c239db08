/*
 * Drives the result screen that follows a finished turn, from the continue offer to the next game.
 * Apart from the gauge arithmetic, which needs no scene, each test restores a finished turn
 * through SavedGameFixture, runs frames until a button has grown in, taps it by position and then
 * checks the screen, the main phase and the stage. FakeAds takes the place of the advert service
 * and keeps the callbacks it is given, so a test decides when and how an advert ends. Tests that
 * must reach the plain continue button go through NewWithTipSeen, because without that key the tip
 * comes up first.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class ResultTests
{
    // A finished turn: a full board, the spawn cell taken.
    static string Finished(long score, int continues) =>
        DevResultScreen.FullBoardText(score).Replace("@0@0@3,9", $"@{continues}@0@3,9");

    /// <summary>
    /// The needs are 100, 200 and 300, so the top is reached at 600 in total. Starting at 120 means
    /// 20 into level 1, which leaves 200 - 20 = 180. Starting at 0 with 101 fills level 0 and puts
    /// 1 into level 1, which leaves 199.
    /// </summary>
    [Theory]
    // start, game score -> levels gained, rest shown at the end ("MAX" as -1)
    [InlineData(0, 50, 0, 50)]
    [InlineData(0, 99, 0, 1)]
    [InlineData(0, 100, 1, 200)]     // exactly the need: the level is gained
    [InlineData(0, 101, 1, 199)]
    [InlineData(50, 250, 2, 300)]    // 50 to finish level 0, then exactly level 1's 200
    [InlineData(0, 1000, 3, -1)]     // past the top: the fill stops there
    [InlineData(600, 10, 0, -1)]     // already at the top
    [InlineData(120, 0, 0, 180)]     // no score, no fill
    public void The_stage_gauge_fills_level_by_level(long start, long score, int levels, long restAtEnd)
    {
        var data = new StageData { id = "STAGE_0", needScores = new long[] { 100, 200, 300 } };
        var plan = PazzleResult.PlanFill(data, start, score);
        Assert.Equal(levels, plan.LevelsGained);
        // The plan has no single field for the final rest, so it is read from the last segment.
        // Without segments the starting rest stands. A segment that ends on a level-up shows the
        // next level's whole need, or the top when there is none. Any other segment ends at its
        // own To.
        long rest = plan.AtMax ? -1 : plan.Segments.Count == 0 ? plan.StartRest
            : plan.Segments[^1] is { LevelUp: true } last ? (last.NextNeed > 0 ? last.NextNeed : -1) : plan.Segments[^1].To;
        Assert.Equal(restAtEnd, rest);
        Assert.Equal(levels, plan.Segments.Count(s => s.LevelUp));
    }

    sealed class FakeAds : IAdvertManager
    {
        /// <summary>
        /// By default an advert is ready and accepted but stays open until the test invokes one of
        /// the stored callbacks.
        /// </summary>
        public bool Ready = true, Accept = true;
        /// <summary>An outcome answered inside the call itself, as a failing network may.</summary>
        public string? AnswerAtOnce;
        public Action? Success, Cancel, Failure;
        public int Interstitials;
        public void LoadReward() { }
        public bool IsRewardReady() => Ready;
        /// <summary>
        /// The callbacks are stored before any immediate answer, and that answer runs before the
        /// return value reaches the caller. This reproduces an outcome that arrives while the
        /// caller is still inside its own call.
        /// </summary>
        public bool ShowReward(Action s, Action c, Action f)
        {
            Success = s; Cancel = c; Failure = f;
            switch (AnswerAtOnce) { case "cancel": c(); break; case "failure": f(); break; }
            return Accept;
        }
        /// <summary>
        /// Finishes at once, so a result that waits for the interstitial to close can go on within
        /// the same frame.
        /// </summary>
        public void ShowInterstitialAd(string placement, Action? started, Action? finished) { Interstitials++; finished?.Invoke(); }
        public int Pretends;
        public void PretendToShowNextInterstitial() => Pretends++;
        public void EnableBanner(bool enable) { }
    }

    static void Tap(SavedGameFixture f, float x, float y) => f.Host.Tap(f.Host.FromTopLeft(x, y));

    /// <summary>
    /// The button grows in, so being interactable is not enough. The scale is compared with 0.99
    /// rather than 1 to tolerate float rounding.
    /// </summary>
    static bool ContinueReady(PazzleResult r) => r.continueButton!.Interactable && r.continueButton.Transform.LocalScale.X > 0.99f;

    /// <summary>
    /// Hearts left are three minus the continues already used, so a saved count of 1 shows 2. A
    /// count of 3 leaves none and is the game-over case of the next test.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void The_continue_screen_shows_the_hearts_left(int continues, int hearts)
    {
        using var f = NewWithTipSeen(Finished(500, continues), null);
        Assert.True(f.Host.RunUntil(() => ContinueReady(f.Result), 900));
        Assert.Equal(PazzleResult.ResultType.Continue, f.Result.CurrentType);
        Assert.Equal(hearts, f.Result.lifeImages.Count(h => h.Object.ActiveSelf));
        Assert.Equal("500", f.Result.scoreText!.Content);
        Assert.True(f.Result.noContinueButton!.Object.ActiveSelf);
    }

    [Fact]
    public void After_the_last_heart_the_result_is_game_over_without_a_continue()
    {
        // The tip key is not needed here: with three continues used there is no continue to
        // explain.
        using var f = new SavedGameFixture(Finished(500, 3));
        Assert.True(f.Host.RunUntil(() => f.Result.resultButton!.Transform.LocalScale.X > 0.99f, 900));
        Assert.Equal(PazzleResult.ResultType.GameOver, f.Result.CurrentType);
        Assert.All(f.Result.lifeImages, h => Assert.False(h.Object.ActiveSelf));
        Tap(f, 540, 1260);
        Assert.True(f.Result.IsPlayResult);
    }

    [Fact]
    public void The_free_first_continue_is_taken_from_the_tip_and_costs_a_heart()
    {
        // The plain fixture leaves the tip key unset, which is what brings up the tip. Taking it
        // must store the key, as checked below.
        using var f = new SavedGameFixture(Finished(500, 0));
        Assert.True(f.Host.RunUntil(() => f.Result.continueTipRoot!.ActiveSelf, 900));
        f.Host.RunFrames(40);
        Tap(f, 540, 1260);
        Assert.True(f.Host.RunUntil(() => !f.Result.IsPlay, 300));
        Assert.True(Prefs.HasKey(PazzleResult.CONTINUE_TIP_KEY));
        // The screen closes before the continue is counted, so the two are waited for separately,
        // and one more frame runs before the phase is read.
        Assert.True(f.Host.RunUntil(() => f.Main.ContinueCount == 1, 300));
        f.Host.RunFrame();
        Assert.Equal(PazzleMain.Phase.PLAY, f.Main.CurrentPhase);
        // The top four rows are gone: two rows stay in every lane.
        Assert.All(f.Board.lanes, l => Assert.Equal(2, l.blocks.Count));
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("failure")]
    public void A_rewarded_advert_that_is_cancelled_or_fails_leaves_the_continue_usable(string outcome)
    {
        var ads = new FakeAds();
        using var g = NewWithTipSeen(Finished(500, 0), ads);
        Assert.True(g.Host.RunUntil(() => ContinueReady(g.Result), 900));
        Tap(g, 540, 1260);
        // The flag is up while the advert's outcome is pending. Cancel and failure must both lower
        // it, or the second tap would do nothing.
        Assert.True(g.Result.waitLifeLost);
        if (outcome == "cancel") ads.Cancel!(); else ads.Failure!();
        Assert.False(g.Result.waitLifeLost);
        Tap(g, 540, 1260);
        Assert.True(g.Result.waitLifeLost);
        // The second tap replaced the stored callbacks, so this is the success of the second
        // advert and not of the one that ended above.
        ads.Success!();
        Assert.True(g.Host.RunUntil(() => !g.Result.IsPlay, 300));
        // The continue counts once the rows' removal has played.
        Assert.True(g.Host.RunUntil(() => g.Main.ContinueCount == 1, 300));
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("failure")]
    public void An_advert_that_answers_within_its_own_call_still_leaves_the_continue_usable(string outcome)
    {
        // The answer now comes inside ShowReward. If the screen raised its waiting flag only after
        // that call returned, the flag would stay up for good and block the button.
        var ads = new FakeAds { AnswerAtOnce = outcome };
        using var g = NewWithTipSeen(Finished(500, 0), ads);
        Assert.True(g.Host.RunUntil(() => ContinueReady(g.Result), 900));
        Tap(g, 540, 1260);
        Assert.False(g.Result.waitLifeLost);
        // With the immediate answer off, the next advert stays pending, so a raised flag proves
        // that the second tap reached the advert again.
        ads.AnswerAtOnce = null;
        Tap(g, 540, 1260);
        Assert.True(g.Result.waitLifeLost);
    }

    [Theory]
    [InlineData("res", 1)]
    [InlineData("", 0)]
    public void A_result_message_shows_at_the_end_of_a_result_and_stands_in_for_the_next_interstitial(string remote, int pretends)
    {
        // The remote text selects the message by its id: "res" matches the one registered below,
        // while the empty text selects none. The expected number of pretends is therefore also the
        // number of banners shown.
        var ads = new FakeAds();
        using var f = NewWithTipSeen(Finished(500, 3), ads);
        var shown = new List<string>();
        // Both hooks are in place before Init, so neither the selection nor the banner depends on
        // a real service.
        MsgOpenTimeSelector.RemoteText = _ => remote;
        InAppMessageManager.ShowBanner = (t, m, hidden) => { shown.Add(t); return true; };
        var manager = InAppMessageManager.GetInstance()!;
        manager.SetMessageData(new InAppMessageNewDataSet { DataList = { new("res", "PuzzleResult", "Banner", "0.0.0", 1, 0, "", "", "") } });
        manager.SetButtonData(new InAppButtonDataSet());
        manager.Init();
        Assert.True(f.Host.RunUntil(() => manager.isInitialized, 10));
        Assert.True(f.Host.RunUntil(() => f.Result.resultButton!.Transform.LocalScale.X > 0.99f, 900));
        Tap(f, 540, 1260);
        Assert.True(f.Host.RunUntil(() => f.Result.IsFinish, 1500));
        Assert.Equal(pretends, ads.Pretends);
        Assert.Equal(pretends, shown.Count);
        // The interstitial of this result still plays in both rows. A shown message only adds the
        // call that stands in for the next one.
        Assert.Equal(1, ads.Interstitials);
    }

    /// <summary>
    /// The tip key has to be stored before the fixture loads the scene. The advert manager is set
    /// afterwards but before any tap, and null means that the test plays without adverts.
    /// </summary>
    static SavedGameFixture NewWithTipSeen(string saved, IAdvertManager? ads)
    {
        var host = new HeadlessHost();
        Prefs.SetInt(PazzleResult.CONTINUE_TIP_KEY, 1);
        var f = new SavedGameFixture(saved, host: host);
        AdvertManager.Current = ads;
        return f;
    }

    /// <summary>
    /// The rows lie around the first area's need of 3,000. A score of 2,999 leaves 1, exactly 3,000
    /// opens the area and shows the next need of 6,000, and 4,500 carries 1,500 over, leaving
    /// 4,500.
    /// </summary>
    [Theory]
    [InlineData(2_999, 0, "1")]
    [InlineData(3_000, 1, "6,000")]
    [InlineData(4_500, 1, "4,500")]
    public void Declining_plays_the_final_result_into_the_stage(long score, int levels, string rest)
    {
        using var f = NewWithTipSeen(Finished(score, 0), null);
        Assert.True(f.Host.RunUntil(() => ContinueReady(f.Result), 900));
        Tap(f, 540, 1440);
        Assert.True(f.Result.IsPlayResult);
        Assert.True(f.Host.RunUntil(() => f.Result.IsFinish, 1500));
        Assert.Equal(PazzleMain.Phase.END, f.Main.CurrentPhase);
        var stage = SavedGameFixture.Stage;
        // The stage starts without a score, so cumulative and best score both equal this one
        // game's. The suspended slot must be empty as well, or a relaunch would bring the finished
        // game back.
        Assert.Equal(score, stage.GetCumulativeScore());
        Assert.False(stage.Suspended);
        Assert.Null(stage.GetSuspendedData());
        Assert.Equal(rest, f.Result.nextScoreText!.Content);
        Assert.Equal(levels > 0, f.Result.mapOpen);
        Assert.Equal(score, stage.GetHiScore());

        // New game, or Map after a new area (without a fade, as here, Map starts the next game in place).
        Tap(f, 540, levels > 0 ? 1400 : 1320);
        f.Host.RunFrames(3);
        Assert.False(f.Result.IsPlay);
        Assert.Equal(PazzleMain.Phase.PLAY, f.Main.CurrentPhase);
        // A score of zero in the PLAY phase shows that a new game began, not that the old one was
        // continued.
        Assert.Equal(0, f.Score.Score);
    }
}
