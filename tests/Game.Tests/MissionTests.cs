/*
 * Checks the daily missions on stored preferences and a set clock, mostly without a running game.
 * MissionFixture supplies a manager with a mission set, and tests that need the cup or the pop-ups
 * ask it for the overlay. The tests report events or store clears directly, then read back the
 * preference keys, which are built from the mission or set id plus a suffix such as _Match or
 * _Cleard. Later classes cover the reward video and the ranking pop-ups, which use the same
 * fixture.
 */
using Engine;
using Marvok;
using Sdk;
using Sdk.Cloud;

namespace Game.Tests;

/// <summary>
/// Most tests use the fixture's default set S: day 1 holds mission a (two games) and b (a score of
/// 1000), day 2 holds c (one continue).
/// </summary>
public class MissionTests
{
    // ---- the mission day ----

    [Theory]
    // stored date-hour, now, a new mission day has begun
    [InlineData(2026031016, 2026031016, false)]
    [InlineData(2026031016, 2026031017, true)]
    [InlineData(2026031017, 2026031023, false)]
    [InlineData(2026031018, 2026031109, false)]
    [InlineData(2026031018, 2026031116, false)]
    [InlineData(2026031018, 2026031117, true)]
    [InlineData(2026031016, 2026031100, true)]
    [InlineData(2026013118, 2026020116, false)]
    [InlineData(2026013118, 2026020117, true)]
    [InlineData(2026123120, 2027010116, false)]
    [InlineData(2026123120, 2027010117, true)]
    [InlineData(2026022818, 2026030117, true)]
    [InlineData(2026031018, 2026031309, true)]
    [InlineData(2026031018, 2026030923, false)]
    [InlineData(2026031018, 2025031018, false)]
    [InlineData(0, 2026031000, true)]
    public void A_mission_day_turns_at_17_00(int stored, int now, bool next) =>
        Assert.Equal(next, MissionDailyData.IsNextDay(stored, now));

    /// <summary>
    /// The date-hour of the full clear decides. Cleared at 16:00, day 2 begins at 17:00 on the same
    /// date; cleared at 18:00, it begins at 17:00 on the next. With no clear stored, or with the
    /// clock put back before the clear, day 1 stays.
    /// </summary>
    [Theory]
    // base day cleared at (null = never), now, current day
    [InlineData(null, "2026-03-10 18:00", 1)]
    [InlineData("2026-03-10 16:00", "2026-03-10 16:59", 1)]
    [InlineData("2026-03-10 16:00", "2026-03-10 17:00", 2)]
    [InlineData("2026-03-10 18:00", "2026-03-11 16:59", 1)]
    [InlineData("2026-03-10 18:00", "2026-03-11 17:00", 2)]
    [InlineData("2026-03-10 18:00", "2026-03-09 18:00", 1)]
    public void The_current_day_moves_on_after_a_full_clear_and_the_next_boundary(string? cleardAt, string now, int day)
    {
        using var f = new MissionFixture();
        if (cleardAt != null)
        {
            f.Host.Clock.Set(DateTime.Parse(cleardAt));
            // The missions are cleared first, then the day is saved; saving stores the day number
            // and the clock's present hour as the base for the next change.
            foreach (var m in f.Set.days[0].datas) m.SetCleard(false);
            Assert.True(f.Set.SaveCleardDay(f.Set.days[0]));
            Assert.Equal(1, Prefs.GetInt("S_CleardDay"));
        }
        f.Host.Clock.Set(DateTime.Parse(now));
        f.Manager.UpdateDailyDay();
        Assert.Equal(day, f.Manager.DailyDay!.day);
        // The manager's own mission list must follow the day, as the hooks work on the current
        // missions.
        Assert.Equal(f.Manager.DailyDay.datas.Count, f.Manager.datas.Count);
    }

    [Fact]
    public void After_the_last_day_the_last_day_stays_and_an_empty_set_has_no_day()
    {
        using var f = new MissionFixture();
        // Writes the state of a fully cleared set by hand, with a date nine days before the
        // fixture's clock, so a boundary has surely passed and a third day would be due if there
        // were one.
        Prefs.SetInt("S_CleardDay", 2);
        Prefs.SetInt(MissionDailyData.CLEARD_DATE_KEY, 2026030100);
        Assert.Equal(2, f.Set.GetCurrent(1)!.day);
        Assert.Null(new MissionDailyData { id = "E" }.GetCurrent(0));
    }

    // ---- hooks ----

    public static IEnumerable<object[]> HookCases()
    {
        // kind and parameters, what the puzzle reports, stored count afterwards (null = no counter), cleared
        object[] Row(MissionType kind, int[] p, Action<MissionManager> report, int? count, bool cleard) => new object[] { kind, p, report, count!, cleard };
        yield return Row(MissionType.GamePlay, new[] { 2 }, m => m.CheckGamePlay(), 1, false);
        // Three games against a goal of two leave the counter at 2: counting stops once the
        // mission is cleared.
        yield return Row(MissionType.GamePlay, new[] { 2 }, m => { m.CheckGamePlay(); m.CheckGamePlay(); m.CheckGamePlay(); }, 2, true);
        yield return Row(MissionType.GameScore, new[] { 1000 }, m => m.CheckGameScore(999), null, false);
        // A score mission compares the single score with its goal and keeps no counter, hence the
        // null.
        yield return Row(MissionType.GameScore, new[] { 1000 }, m => m.CheckGameScore(1000), null, true);
        // One more than the largest int; cut to 32 bits it would turn negative and miss the goal.
        yield return Row(MissionType.GameScore, new[] { 1000000 }, m => m.CheckGameScore(2147483648L), null, true);
        // Cut to 32 bits this score would be 5, so the clear shows that the comparison is made in
        // 64 bits.
        yield return Row(MissionType.GameScore, new[] { 1000000 }, m => m.CheckGameScore(4294967296L + 5), null, true);
        yield return Row(MissionType.Continue, new[] { 1 }, m => m.CheckContinue(), 1, true);
        // Item 0 is the bomb and item 1 the hammer; of the two uses just the first counts here.
        yield return Row(MissionType.UseBomb, new[] { 2 }, m => { m.CheckUseItems(0); m.CheckUseItems(1); }, 1, false);
        yield return Row(MissionType.UseHammer, new[] { 1 }, m => m.CheckUseItems(1), 1, true);
        // The first parameter is the block number and the second how often it must be made, so the
        // 256 is ignored and the count stays at 1 of 2.
        yield return Row(MissionType.BlockMake, new[] { 512, 2 }, m => { m.CheckMakeBlock(MissionFixture.Block(512)); m.CheckMakeBlock(MissionFixture.Block(256)); }, 1, false);
        yield return Row(MissionType.BlockMake, new[] { 1024, 1 }, m => m.CheckMakeBlock(MissionFixture.Block(1024)), 1, true);
        // The first parameter is the least chain length: 2 is too short, while 3 and 5 both count,
        // which gives 2.
        yield return Row(MissionType.BlockChain, new[] { 3, 2 }, m => { m.CheckChain(2); m.CheckChain(3); m.CheckChain(5); }, 2, true);
        // A chain of 1 is no chain and leaves no counter, even where the mission's least length is
        // 1.
        yield return Row(MissionType.BlockChain, new[] { 1, 5 }, m => m.CheckChain(1), null, false);
        yield return Row(MissionType.BlockDisplay, new[] { 16, 3 }, m => m.CheckExistBlocks(new ulong[] { 16, 16, 8 }.Select(MissionFixture.Block)), null, false);
        // All three blocks of 16 must be on the board in the same report; the 8 between them does
        // not matter. Nothing is added up over reports, so there is no counter.
        yield return Row(MissionType.BlockDisplay, new[] { 16, 3 }, m => m.CheckExistBlocks(new ulong[] { 16, 16, 8, 16 }.Select(MissionFixture.Block)), null, true);
        // Two erased blocks in one report are one merge, so the counter rises by 1 and not by 2.
        yield return Row(MissionType.BlockMergeCount, new[] { 1024, 5 }, m => m.CheckEraseBlocks(new ulong[] { 1024, 1024 }.Select(MissionFixture.Block).ToList()), 1, false);
        // The number is matched against the erased blocks. A 16 is erased here, so a mission for
        // 32 gets no count.
        yield return Row(MissionType.BlockMergeCount, new[] { 32, 1 }, m => m.CheckEraseBlocks(new[] { 16UL }.Select(MissionFixture.Block).ToList()), null, false);
        // The block that stays is part of the merge but not of the erased list: two erased blocks
        // make a merge of 3. The next row asks for 4 and therefore fails.
        yield return Row(MissionType.BlockMergeSync, new[] { 1024, 3 }, m => m.CheckEraseBlocks(new ulong[] { 1024, 1024 }.Select(MissionFixture.Block).ToList()), null, true);
        yield return Row(MissionType.BlockMergeSync, new[] { 1024, 4 }, m => m.CheckEraseBlocks(new ulong[] { 1024, 1024 }.Select(MissionFixture.Block).ToList()), null, false);
    }

    [Theory]
    [MemberData(nameof(HookCases))]
    public void Each_hook_counts_and_clears_its_kind(MissionType kind, int[] p, Action<MissionManager> report, int? count, bool cleard)
    {
        // The second mission of kind Invalid shows that a report leaves other missions alone, and
        // as it is never cleared, the day stays open.
        var set = new MissionDailyData { id = "H", days = { MissionFixture.Day(1, new[] { MissionFixture.M("m", kind, p), MissionFixture.M("other", MissionType.Invalid) }) } };
        using var f = new MissionFixture(set);
        report(f.Manager);
        // A missing key and a stored 0 differ: null means that the mission never wrote a counter.
        Assert.Equal(count, Prefs.HasKey("m_Match") ? Prefs.GetInt("m_Match") : null);
        Assert.Equal(cleard, Prefs.HasKey("m_Cleard"));
        // A clear also leaves a separate ShowCleard mark beside the lasting Cleard key.
        Assert.Equal(cleard, Prefs.HasKey("m_ShowCleard"));
        Assert.False(Prefs.HasKey("other_Cleard"));
    }

    [Theory]
    [InlineData(GameMode.Ranking, false)]
    [InlineData(GameMode.Normal, true)]
    [InlineData(GameMode.Normal, false, true)]
    public void Hooks_do_nothing_in_ranking_mode_or_while_the_tutorial_is_due(GameMode mode, bool counts, bool tutorialDue = false)
    {
        using var f = new MissionFixture();
        if (mode == GameMode.Ranking) GameModeController.Instance!.StartRankingGame();
        else GameModeController.Instance!.StartNormalGame();
        // The tutorial's own stored flag decides.
        if (tutorialDue) Prefs.DeleteKey(PazzleTutorial.PREFS_TUTORIAL_PLAY);
        // One game writes the counter of mission a, and 5000 points pass the 1000 of mission b, so
        // the two keys cover a counting and a non-counting hook.
        f.Manager.CheckGamePlay();
        f.Manager.CheckGameScore(5000);
        Assert.Equal(counts, Prefs.HasKey("a_Match"));
        Assert.Equal(counts, Prefs.HasKey("b_Cleard"));
    }

    [Fact]
    public void The_last_clear_of_a_day_logs_the_mission_then_the_day_and_stores_the_base_day()
    {
        using var f = new MissionFixture(now: new DateTime(2026, 3, 10, 18, 30, 0));
        var analytics = new SceneObject("Analytics").AddComponent<FirebaseAnalyticsManager>();
        analytics.Init();
        // The score clears b, the first game brings a to 1 of 2, and the second clears a and with
        // it the day. That gives two mission events and one day event, the latter last.
        f.Manager.CheckGameScore(1000);
        f.Manager.CheckGamePlay();
        f.Manager.CheckGamePlay();
        var names = EventLog.Current.From(CloudAnalytics.SOURCE).Select(r => r.Name).ToArray();
        Assert.Equal(new[] { "challenge_achive", "challenge_achive", "mission_clear" }, names);
        var first = EventLog.Current.From(CloudAnalytics.SOURCE).First();
        Assert.Equal("S-1", first["mission_id"]);
        Assert.Equal(1L, first["challenge_id"]);
        Assert.Equal(1, Prefs.GetInt("S_CleardDay"));
        // The clear at 18:30 is stored as hour 18; the minutes are dropped.
        Assert.Equal(2026031018, Prefs.GetInt("DmCleardDate"));
    }

    // ---- texts, ids, claims ----

    [Theory]
    [InlineData("en", MissionType.BlockMake, new[] { 512, 3 }, "Make a 512 block 3 times")]
    [InlineData("ja", MissionType.BlockMake, new[] { 512, 3 }, "512のブロックを3回つくる")]
    [InlineData("en", MissionType.BlockDisplay, new[] { 16, 3 }, "Have 3 blocks of 16 on the board at once")]
    [InlineData("en", MissionType.GamePlay, new int[0], "Play <p1> games")]
    [InlineData("en", MissionType.Invalid, new[] { 1 }, "mid")]
    public void Mission_texts_fill_their_placeholders(string lang, MissionType kind, int[] p, string text)
    {
        // The language is given when the host is made, so the texts registered afterwards are read
        // in it. A placeholder without a parameter stays in the text as <p1>, and a kind without a
        // text of its own falls back to the mission id.
        using var host = new HeadlessHost(new EngineOptions { Language = lang == "ja" ? SystemLanguage.Japanese : SystemLanguage.English });
        GameSetup.Register();
        Assert.Equal(text, MissionFixture.M("mid", kind, p).GetContentsText());
    }

    [Theory]
    [InlineData(MissionRewardType.ItemBomb, 2, "Bomb 2")]
    [InlineData(MissionRewardType.ItemHammer, 1, "Hammer 1")]
    [InlineData(MissionRewardType.Invalid, 1, "Invalid")]
    [InlineData((MissionRewardType)7, 1, "7")]
    public void Reward_texts_name_the_item_and_count(MissionRewardType kind, int count, string text)
    {
        using var host = new HeadlessHost(new EngineOptions { Language = SystemLanguage.English });
        GameSetup.Register();
        // Kinds without an item give the enum's own string and no count: the name for Invalid, and
        // the bare number for 7, which has no name.
        Assert.Equal(text, new MissionRewardData { type = (int)kind, paramArray = new[] { count } }.GetShowText());
    }

    [Theory]
    [InlineData(7, "S-7")]
    [InlineData(1, "S-1")]
    [InlineData(0, "S-0")]
    [InlineData(8, "S")]
    [InlineData(-1, "S")]
    public void The_logging_id_carries_the_day_within_the_set(int day, string id)
    {
        var set = new MissionDailyData { id = "S" };
        // With seven days in the set, 0 to 7 get the day appended, while 8 and -1 fall outside and
        // give the bare set id.
        for (int d = 1; d <= 7; d++) set.days.Add(new MissionDailyDayData { day = d });
        Assert.Equal(id, set.GetLoggingId(day));
    }

    [Fact]
    public void A_claim_grants_its_items_once_and_a_day_without_missions_offers_its_reward_at_once()
    {
        var set = new MissionDailyData
        {
            id = "R",
            days =
            {
                MissionFixture.Day(1, Array.Empty<MissionData>(), (MissionRewardType.ItemBomb, 2), (MissionRewardType.ItemHammer, 1), (MissionRewardType.Invalid, 5)),
                MissionFixture.Day(2, new[] { MissionFixture.M("x", MissionType.GamePlay, 1) }, (MissionRewardType.ItemHammer, 3)),
            },
        };
        using var f = new MissionFixture(set);
        // Day 1 has no missions and so counts as cleared at once; day 2 still has an open mission,
        // which leaves one reward waiting.
        Assert.Equal(1, set.GetRecieveRewardCount());
        Assert.True(set.ReceiveReward(1, true));
        // The stored key makes the second claim fail, and a day number not in the set, such as 9,
        // fails too.
        Assert.False(set.ReceiveReward(1, true));
        Assert.False(set.ReceiveReward(9, true));
        // The two bombs and one hammer come from day 1 alone: the Invalid entry grants nothing,
        // the refused second claim adds nothing, and the three hammers of day 2 are still locked.
        Assert.Equal(2, PazzleItemData.GetReward((PazzleItem.ItemId)0));
        Assert.Equal(1, PazzleItemData.GetReward((PazzleItem.ItemId)1));
        Assert.True(Prefs.HasKey("R_1_ReceivedReward"));
        Assert.Equal(0, set.GetRecieveRewardCount());
    }

    // ---- the cup ----

    [Theory]
    // missions of today cleared (of 2), an earlier day's reward waiting, badge shown, count text, reward picture
    [InlineData(0, false, true, "0/2", false)]
    [InlineData(1, false, true, "1/2", false)]
    [InlineData(2, false, true, null, true)]
    [InlineData(2, true, true, null, true)]
    public void The_cup_badge_counts_today_or_shows_a_waiting_reward(int cleard, bool claimedToday, bool badge, string? count, bool reward)
    {
        using var f = new MissionFixture(overlay: true);
        var day = f.Set.days[0];
        for (int i = 0; i < cleard; i++) day.datas[i].SetCleard(false);
        // Despite its name, this flag claims nothing: it clears the one mission of day 2, while
        // the reward of day 1 is still waiting.
        if (claimedToday) { f.Set.days[1].datas[0].SetCleard(false); }
        f.Manager.UpdateDailyDay();
        var cup = MissionCup.Instance!;
        cup.SetMissionButtonActive(true);
        Assert.Equal(badge, cup.missionClearCount!.ActiveSelf);
        // Text and picture exclude each other. With 1 of 2 missions cleared the badge reads 1/2;
        // with both cleared the unclaimed reward takes its place.
        Assert.Equal(count != null, cup.missionClearCountText!.Object.ActiveSelf);
        if (count != null) Assert.Equal(count, cup.missionClearCountText.Content);
        Assert.Equal(reward, cup.missionClearRewardImage!.Object.ActiveSelf);
    }

    [Fact]
    public void No_rewards_and_no_day_hide_the_badge_but_not_the_cup()
    {
        // A set without days has neither a current day nor a reward, so the badge has nothing to
        // show, yet the button itself must stay.
        using var f = new MissionFixture(new MissionDailyData { id = "E" }, overlay: true);
        var cup = MissionCup.Instance!;
        cup.SetMissionButtonActive(true);
        Assert.False(cup.missionClearCount!.ActiveSelf);
        Assert.True(cup.missionButton!.Object.ActiveSelf);
    }

    [Theory]
    // hide, lock, then an update: the cup usable afterwards
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    public void A_locked_hide_outlasts_an_update(bool hide, bool hideLock, bool usable)
    {
        using var f = new MissionFixture(overlay: true);
        var cup = MissionCup.Instance!;
        cup.SetMissionButtonActive(true);
        cup.HideMissionButton(hide, hideLock);
        // An update normally brings a hidden cup back. With the lock given it has to stay hidden,
        // and the badge goes with it.
        cup.UpdateMissionButton();
        Assert.Equal(usable, cup.IsMissionButtonShown);
        Assert.Equal(usable, cup.missionClearCount!.ActiveSelf);
    }

    [Fact]
    public void Ranking_mode_shows_the_grey_cup_and_ignores_hides()
    {
        using var f = new MissionFixture(overlay: true);
        GameModeController.Instance!.StartRankingGame();
        var cup = MissionCup.Instance!;
        cup.SetMissionButtonActive(true);
        // Asking to show the cup again must not bring back the real button in ranking mode; the
        // grey one stays in its place.
        cup.HideMissionButton(false, false);
        Assert.False(cup.missionButton!.Object.ActiveSelf);
        Assert.True(cup.fakeMissionButton!.Object.ActiveSelf);
        Assert.False(cup.missionButtonActive);
        // A direct call, as from a late tap, must not open the window either.
        cup.OnDailyMissionButton();
        Assert.False(cup.IsOpenDailyMission);
    }

    [Theory]
    // scene, tablet, aspect difference, countdown y
    [InlineData("GameMain", false, 0f, -30f)]
    [InlineData("GameMain", false, 0.5f, -150f)]
    [InlineData("GameMain", true, -0.4f, -70f)]
    [InlineData("Map", false, 0.2f, -80f)]
    [InlineData("Map", true, -0.4f, -70f)]
    [InlineData("ModeSelect", false, 0f, -180f)]
    [InlineData("ModeSelect", true, -0.4f, -100f)]
    public void The_advert_free_countdown_sits_by_scene_and_window_shape(string scene, bool tablet, float d, float y)
    {
        using var f = new MissionFixture(overlay: true);
        // Scene, tablet flag and aspect difference are passed in, so no scene has to be loaded. In
        // the tablet rows GameMain and Map share -70, while ModeSelect has its own place at -100.
        Assert.Equal(y, MissionCup.Instance!.FreeAdPosY(scene, tablet, d), 3);
    }
}

public class MissionRewardVideoTests
{
    /// <summary>
    /// Four sources for the reward video: a playable one, a folder that does not exist, a broken
    /// description file, and a second frame that is no picture. The claim must end in the same
    /// state for all of them, so a failed video can neither block the window nor cost the reward.
    /// </summary>
    [Theory]
    [InlineData("frames")]
    [InlineData("missing")]
    [InlineData("damaged")]
    [InlineData("bad-frame")]
    public void The_claimed_stamp_shows_whether_the_video_plays_or_fails(string video)
    {
        using var f = new MissionFixture(overlay: true);
        // A new name for each run keeps parallel or aborted runs from sharing files; the finally
        // block removes the folder even when an assertion fails.
        var dir = Path.Combine(Path.GetTempPath(), "missions-video-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = File.ReadAllBytes(Path.Combine(f.Host.Runtime.Resources.Root, "Sprites", "UI", "dot.png"));
            switch (video)
            {
                case "frames":
                    File.WriteAllBytes(Path.Combine(dir, "f000.png"), png);
                    File.WriteAllBytes(Path.Combine(dir, "f001.png"), png);
                    // Two frames at 2 per second make a video of about one second, well within the
                    // wait below.
                    File.WriteAllText(Path.Combine(dir, "video.json"), "{\"fps\": 2}");
                    break;
                case "damaged":
                    File.WriteAllBytes(Path.Combine(dir, "f000.png"), png);
                    File.WriteAllText(Path.Combine(dir, "video.json"), "{");
                    break;
                case "bad-frame":
                    File.WriteAllBytes(Path.Combine(dir, "f000.png"), png);
                    // The first frame is valid here, so the source looks usable until the second
                    // one is read.
                    File.WriteAllBytes(Path.Combine(dir, "f001.png"), new byte[] { 1, 2, 3 });
                    File.WriteAllText(Path.Combine(dir, "video.json"), "{\"fps\": 2}");
                    break;
            }
            // Marks the explanation as already seen, so the window opens directly on the page with
            // the claim.
            Prefs.SetInt(DailyMissionWindow.PREF_FIRST_OPEN, 1);
            foreach (var m in f.Set.days[0].datas) m.SetCleard(false);
            var cup = MissionCup.Instance!;
            var window = cup.dailyMission!;
            window.rewardVideoPlayer!.Source = video == "missing" ? Path.Combine(dir, "none") : dir;
            f.Manager.ShowTodayDailyMission(true);
            Assert.True(window.rootWindow!.ActiveSelf);
            window.OnRewardGet();
            // The second press comes while the first claim is still being shown; the single hammer
            // checked below proves that the reward is granted once.
            window.OnRewardGet();
            Assert.True(Prefs.HasKey("S_1_ReceivedReward"));
            Assert.Equal(1, PazzleItemData.GetReward((PazzleItem.ItemId)1));
            // Waits for the end of the playing state instead of a fixed time, because a failing
            // video may end sooner than a good one.
            Assert.True(f.Host.RunUntil(() => !window.IsRewardPlaying, 600));
            Assert.True(window.rewardGetImage!.Object.ActiveSelf);
            Assert.False(window.rewardVideoRoot!.ActiveSelf);
            Assert.Equal(LanguageText.Get("MISSION_REWARD_GOT"), window.rewardButtonText!.Content);
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>
/// The overlay's pop-ups share one root, and IsOpenRankingPopup tells whether it is open; the tests
/// check that closing one pop-up leaves that state right for the others.
/// </summary>
public class RankingPopupsOverlayTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Closing_the_first_release_notice_hides_the_root_or_opens_the_bubble(bool openRelease2, bool rootAfter)
    {
        using var f = new MissionFixture(overlay: true);
        var p = (RankingPopupsOverlay)RankingPopups.Overlay!;
        p.OpenReleaseRankingModePopup1();
        Assert.True(p.IsOpenRankingPopup);
        Assert.True(p.rankingPopupMask!.ActiveSelf);
        p.CloseReleaseRankingModePopup1(openRelease2);
        // Gives the closing pop-up time to disappear before its object and mask are checked.
        f.Host.RunSeconds(0.5f);
        Assert.False(p.releaseRankingPopup1!.Object.ActiveSelf);
        Assert.False(p.rankingPopupMask.ActiveSelf);
        Assert.Equal(rootAfter, p.IsOpenRankingPopup);
        Assert.Equal(openRelease2, p.releaseRankingPopup2!.Object.ActiveSelf);
        // The second notice comes with the tooltip mask, while the mask of the first must be gone
        // in both rows.
        Assert.Equal(openRelease2, p.rankingTooltipPopupMask!.ActiveSelf);
        // In the first row this pop-up was never opened; the call must then leave the root closed.
        p.CloseReleaseRankingModePopup2();
        Assert.False(p.IsOpenRankingPopup);
    }

    [Fact]
    public void A_close_of_a_pop_up_not_shown_leaves_the_open_one_and_the_leaderboard_asks_for_a_sign_in_first()
    {
        using var f = new MissionFixture(overlay: true);
        var p = (RankingPopupsOverlay)RankingPopups.Overlay!;
        p.OpenFirstPlayRankingModePopup();
        // Closing a pop-up that is not shown must not close the shared root under the one that is.
        p.CloseNotOncePlayRankingModePopup();
        Assert.True(p.IsOpenRankingPopup);
        Assert.True(p.firstPlayRankingPopup!.Object.ActiveSelf);
        p.CloseFirstPlayRankingModePopup();
        Assert.False(p.IsOpenRankingPopup);

        // The leaderboard needs a ranking data manager; this new one has no signed-in player, so
        // the sign-in notice appears in place of the board.
        new SceneObject("RankingDataManager").AddComponent<RankingDataManager>();
        p.OpenLeaderBoard();
        Assert.True(p.notLoginRankingPopup!.Object.ActiveSelf);
        p.CloseNotLoginRankingModePopup();
        Assert.False(p.IsOpenRankingPopup);
    }
}
