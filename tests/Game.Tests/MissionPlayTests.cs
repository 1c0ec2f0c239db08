/*
 * Plays daily missions through a running GameMain, from the first drop to the claimed reward and
 * the change of day. Start sets the clock and hands over the mission set before the scene is used,
 * and DropUntil plays the board by tapping one lane. The first test then walks through banner,
 * window, stamps, claim and the 17:00 boundary in that order, since each stage relies on what the
 * former one stored. The second checks how the window holds a game and lets it go.
 */
using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>Daily missions played through "GameMain" on a fixed clock with reserved digits.</summary>
public class MissionPlayTests
{
    /// <summary>
    /// Day 1 can be cleared by one short game: start it, make one 8 and reach one chain of 2. Day 2
    /// needs a continue, which the test never uses, so its progress stays at 0/1.
    /// </summary>
    static MissionDailyData Set() => new()
    {
        id = "P",
        days =
        {
            MissionFixture.Day(1, new[]
            {
                MissionFixture.M("p1_play", MissionType.GamePlay, 1),
                MissionFixture.M("p1_make", MissionType.BlockMake, 8, 1),
                MissionFixture.M("p1_chain", MissionType.BlockChain, 2, 1),
            }, (MissionRewardType.ItemHammer, 2)),
            MissionFixture.Day(2, new[] { MissionFixture.M("p2_continue", MissionType.Continue, 1) }, (MissionRewardType.ItemBomb, 1)),
        },
    };

    /// <summary>
    /// The clock must be set before the fixture is built, because starting the game already counts
    /// for the play mission and stores date-hours. The set goes in through the before callback, so
    /// that the game's start finds it.
    /// </summary>
    static GameMainFixture Start(int[] reserve, DateTime now)
    {
        var host = new HeadlessHost();
        host.Clock.Set(now);
        return new GameMainFixture(GameMode.Normal, reserve: reserve, host: host, before: () => BundleDataManager.Instance!.SetMissionDaily(Set()));
    }

    /// <summary>Drops every new block into lane 2 until <paramref name="until"/> holds.</summary>
    static bool DropUntil(GameMainFixture f, Func<bool> until, int frames = 20000)
    {
        // Remembers the block already tapped, so that a block still reported as moving on later
        // passes is not dropped twice.
        PazzleBlock? last = null;
        for (int i = 0; i < frames; i++)
        {
            if (until()) return true;
            var move = f.Board.MoveBlock;
            if (move != null && move != last && !f.Controller.IsPause && f.Controller.touchEnable)
            {
                last = move;
                f.Host.Tap(f.LanePoint(2));
                continue;
            }
            // An open level-up window is closed here, as nobody else would do so and the drops
            // could not go on.
            if (f.Manager.IsLevelUpOpen) f.Manager.OnCloseLevelUp();
            f.Host.RunFrame();
        }
        // Asks once more, since the last pass may have met the condition after its own check.
        return until();
    }

    [Fact]
    public void A_played_day_clears_shows_its_banner_stamps_in_order_claims_and_gives_way_to_the_next_day_at_17_00()
    {
        // 1 lands; 0 on it; a second 0 merges into 1 (a 4), which merges with the 1 below into an 8: a chain of 2.
        using var f = Start(new[] { 1, 0, 0, 5, 4 }, new DateTime(2026, 3, 10, 12, 0, 0));
        var missions = MissionManager.Instance!;
        var cup = MissionCup.Instance!;
        f.Host.RunFrame();
        Assert.Equal(1, missions.DailyDay!.day);
        // The play mission needs one game, so it is cleared by the start alone, before any block
        // is dropped.
        Assert.True(Prefs.HasKey("p1_play_Cleard"));
        Assert.True(cup.missionButton!.Object.ActiveSelf);

        // The banner is visible for a limited time, so it is sampled on every pass and remembered
        // instead of being checked once at the end.
        bool bannerSeen = false;
        Assert.True(DropUntil(f, () =>
        {
            bannerSeen |= cup.missionClearAnimator!.Object.ActiveSelf;
            return Prefs.HasKey("p1_chain_Cleard") && Prefs.HasKey("p1_make_Cleard");
        }), "the chain and make missions clear");
        Assert.Equal(1, Prefs.GetInt("p1_make_Match"));
        Assert.Equal(1, Prefs.GetInt("p1_chain_Match"));
        f.Host.RunFrames(2);
        bannerSeen |= cup.missionClearAnimator!.Object.ActiveSelf;
        Assert.True(bannerSeen);
        Assert.Equal(1, Prefs.GetInt("P_CleardDay"));
        // The clear time is stored as year, month, day and hour in one number: 10 March 2026 at 12
        // becomes 2026031012. The day change further down is reckoned from it.
        Assert.Equal(2026031012, Prefs.GetInt("DmCleardDate"));
        // Three banners play one after another; all are done within a few seconds.
        f.Host.RunSeconds(10);
        Assert.False(cup.missionClearAnimator.Object.ActiveSelf);
        Assert.Null(missions.clearAnim);

        // The cup opens the window: first the explanation, then the page of day 1.
        f.Host.Tap(f.Host.FromTopLeft(985, 75));
        f.Host.RunFrame();
        var window = cup.dailyMission!;
        Assert.True(cup.IsOpenDailyMission);
        Assert.True(window.rootFirstWindow!.ActiveSelf);
        Assert.False(window.rootWindow!.ActiveSelf);
        window.OnFirstWindowClose();
        Assert.True(window.rootWindow.ActiveSelf);
        Assert.Equal(1, window.DispDay);
        // Day 1 has three missions, so three rows are in use and the fourth is hidden. The stamps
        // start hidden although the missions are cleared, because the page brings them in one by
        // one.
        var stamps = window.contents.Take(3).Select(r => r.cleardImage!).ToArray();
        Assert.All(stamps, s => Assert.False(s.Object.ActiveSelf));
        Assert.False(window.contents[3].Object.ActiveSelf);

        // Stamps at 0.3, 0.5 and 0.7 s after the page shows, one after the other; the claim lights up after its growth from 1.1 s.
        var order = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            f.Host.RunFrame();
            for (int r = 0; r < 3; r++)
                if (stamps[r].Object.ActiveSelf && !order.Contains(r)) order.Add(r);
        }
        Assert.Equal(new[] { 0, 1, 2 }, order);
        Assert.False(window.IsRewardButtonOn);
        f.Host.RunSeconds(1.5f);
        Assert.True(window.IsRewardButtonOn);
        Assert.True(window.pageCleardImage!.Object.ActiveSelf);

        window.OnRewardGet();
        Assert.True(Prefs.HasKey("P_1_ReceivedReward"));
        // The id 1 is the hammer, and day 1 promises two of them.
        Assert.Equal(2, PazzleItemData.GetReward((PazzleItem.ItemId)1));
        // Leaves time for the reward video to end; after it the claimed stamp stays and the button
        // remains off.
        f.Host.RunSeconds(6);
        Assert.False(window.IsRewardPlaying, $"video root {window.rewardVideoRoot!.ActiveSelf} prepared {window.rewardVideoPlayer!.IsPrepared} playing {window.rewardVideoPlayer.IsPlaying}");
        Assert.True(window.rewardGetImage!.Object.ActiveSelf);
        Assert.False(window.rewardVideoRoot!.ActiveSelf);
        Assert.False(window.IsRewardButtonOn);

        cup.OnCloseDailyMission();
        Assert.False(cup.IsOpenDailyMission);

        // Still day 1 at 16:59; from 17:00 the cup opens day 2.
        f.Host.Clock.Set(new DateTime(2026, 3, 10, 16, 59, 0));
        cup.OnDailyMissionButton();
        Assert.Equal(1, window.DispDay);
        cup.OnCloseDailyMission();
        // The day was cleared at hour 12, so the next boundary is 17:00 on the same date and one
        // minute makes the difference.
        f.Host.Clock.Set(new DateTime(2026, 3, 10, 17, 0, 0));
        cup.OnDailyMissionButton();
        f.Host.RunFrame();
        Assert.Equal(2, missions.DailyDay!.day);
        Assert.Equal(2, window.DispDay);
        Assert.True(window.contents[0].Object.ActiveSelf);
        Assert.False(window.contents[1].Object.ActiveSelf);
        Assert.Equal("0/1", window.contents[0].cleardText!.Content);
    }

    [Fact]
    public void The_window_over_a_game_holds_it_without_counting_a_pause_and_its_close_resumes_it()
    {
        var host = new HeadlessHost();
        host.Clock.Set(new DateTime(2026, 3, 10, 12, 0, 0));
        using var f = new GameMainFixture(GameMode.Normal, withFade: true, reserve: new[] { 1, 2, 3 }, host: host,
            before: () => BundleDataManager.Instance!.SetMissionDaily(Set()));
        f.Host.RunSeconds(1);
        Assert.False(f.Controller.IsPause);
        var cup = MissionCup.Instance!;
        cup.OnDailyMissionButton();
        Assert.True(cup.IsOpenDailyMission);
        Assert.True(f.Controller.IsPause);
        Assert.True(f.Main.pauseMission);
        // The window stops the controller without adding to its pause count, and pauseMission is
        // set for as long as the window holds the game.
        Assert.Equal(0, f.Controller.PauseCount);
        cup.OnCloseDailyMission();
        Assert.False(f.Controller.IsPause);
        Assert.False(f.Main.pauseMission);
    }
}
