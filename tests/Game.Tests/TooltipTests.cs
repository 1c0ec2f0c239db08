/*
 * Tests the tips that introduce the hammer, the bomb and the fever, from their pure decisions to
 * their behaviour on a running board. The static deciders are checked with tables of cases. The
 * board tests use a SavedGameFixture with either the scene's own tip or a small TipScene whose
 * clip cannot be loaded, and advance by frames until the tip opens or closes. Progress lives in
 * preferences: a phase that moves from hammer to bomb to end, and a flag saying that this game has
 * had its tip. The last class checks the order of fever explanation and daily missions.
 */
using Engine;
using Engine.UI;
using Engine.Video;
using Marvok;

namespace Game.Tests;

/// <summary>The item tips' phases and decisions, and the video tip played on the real board.</summary>
public class TooltipTests
{
    // Settled 4, 8, 16 and 64 in lanes 0, 1, 3 and 4; the next block (512) falls in lane 2.
    const string Start = "0@0@0@0@0@8,9,0|0_0_0_1|1_0_0_2|3_0_0_3|4_0_0_5,0-0,0_0|0|0|0|_,,";

    /// <summary>
    /// Only the item of the current phase counts: three bombs used during HAMMER change nothing,
    /// while one hammer moves on to BOMB. END is final.
    /// </summary>
    [Theory]
    [InlineData(PazzleTooltip.PhaseItem.HAMMER, 0, 0, PazzleTooltip.PhaseItem.HAMMER)]
    [InlineData(PazzleTooltip.PhaseItem.HAMMER, 0, 3, PazzleTooltip.PhaseItem.HAMMER)]
    [InlineData(PazzleTooltip.PhaseItem.HAMMER, 1, 0, PazzleTooltip.PhaseItem.BOMB)]
    [InlineData(PazzleTooltip.PhaseItem.BOMB, 0, 0, PazzleTooltip.PhaseItem.BOMB)]
    [InlineData(PazzleTooltip.PhaseItem.BOMB, 2, 1, PazzleTooltip.PhaseItem.END)]
    [InlineData(PazzleTooltip.PhaseItem.END, 0, 0, PazzleTooltip.PhaseItem.END)]
    public void The_next_phase_skips_items_already_used_in_the_game(PazzleTooltip.PhaseItem phase, int hammer, int bomb, PazzleTooltip.PhaseItem next) =>
        Assert.Equal(next, PazzleTooltip.GetPhaseItemNext(phase, hammer, bomb));

    /// <summary>
    /// The thresholds are indexed by phase, 10 for HAMMER and 15 for BOMB, and are inclusive: 10
    /// blocks start the hammer tip, 9 do not. The second argument is true while this game may still
    /// show a tip, the reverse of what its name suggests.
    /// </summary>
    [Theory]
    [InlineData(false, true, PazzleTooltip.PhaseItem.HAMMER, 10, PazzleItem.ItemId.HAMMER)]
    [InlineData(false, true, PazzleTooltip.PhaseItem.HAMMER, 9, null)]
    [InlineData(false, true, PazzleTooltip.PhaseItem.BOMB, 15, PazzleItem.ItemId.BOMB)]
    [InlineData(false, true, PazzleTooltip.PhaseItem.BOMB, 14, null)]
    [InlineData(true, true, PazzleTooltip.PhaseItem.HAMMER, 30, null)]   // fever gauge full
    [InlineData(false, false, PazzleTooltip.PhaseItem.HAMMER, 30, null)] // this game had its tip
    [InlineData(false, true, PazzleTooltip.PhaseItem.END, 30, null)]
    public void A_video_tip_starts_only_with_enough_blocks_and_none_shown_yet(bool feverFull, bool itemChecked, PazzleTooltip.PhaseItem phase, int blocks, PazzleItem.ItemId? tip) =>
        Assert.Equal(tip, PazzleTooltip.DecideTip(feverFull, itemChecked, phase, new[] { 10, 15 }, blocks));

    /// <summary>
    /// The array has an entry for HAMMER only. BOMB would index past its end, which must mean no
    /// tip, however many blocks there are, and not an exception.
    /// </summary>
    [Fact]
    public void A_phase_without_a_threshold_never_starts_a_tip() =>
        Assert.Null(PazzleTooltip.DecideTip(false, true, PazzleTooltip.PhaseItem.BOMB, new[] { 10 }, 99));

    /// <summary>
    /// Paying or aiming keeps the tip waiting. With neither of them and no removal the item was
    /// given up, and the tip has to close, or the board would stay paused.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, PazzleTooltip.ItemUseWait.Waiting)]   // the advert is on
    [InlineData(false, true, false, PazzleTooltip.ItemUseWait.Waiting)]   // being aimed
    [InlineData(true, false, false, PazzleTooltip.ItemUseWait.Removal)]
    [InlineData(false, false, false, PazzleTooltip.ItemUseWait.NotAimed)] // advert cancelled or failed
    public void An_item_chosen_from_the_tip_is_waited_for_until_removed_or_not_aimed(bool removal, bool aiming, bool paying, PazzleTooltip.ItemUseWait expected) =>
        Assert.Equal(expected, PazzleTooltip.DecideItemUseWait(removal, aiming, paying));

    /// <summary>
    /// Failure ends the wait just as readiness does, so a broken clip cannot block the tip.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void The_video_wait_ends_when_ready_or_failed(bool prepared, bool failed, bool over) =>
        Assert.Equal(over, PazzleTooltip.VideoWaitOver(prepared, failed));

    /// <summary>
    /// A minimal tip built by hand, so a test can choose the clip path and watch the objects that
    /// the tip switches on and off. It needs a running host, because its constructor creates scene
    /// objects.
    /// </summary>
    sealed class TipScene
    {
        public readonly PazzleTooltip Tip;
        public readonly SceneObject Root, Button, Picture;
        public readonly VideoPlayer Video;

        public TipScene(string clip)
        {
            Root = SceneObject.CreateUI("TipRoot");
            Root.AddComponent<CanvasGroup>();
            var window = SceneObject.CreateUI("Window1", Root.Transform);
            Button = SceneObject.CreateUI("ItemButton", window.Transform);
            // Starts hidden, so its turning active marks the moment when the tip has finished
            // opening.
            Button.SetActive(false);
            Picture = SceneObject.CreateUI("Video", window.Transform);
            var raw = Picture.AddComponent<RawImage>();
            Video = new SceneObject("VideoPlayer").AddComponent<VideoPlayer>();
            // Hidden only after its children are built; Play has to show it.
            Root.SetActive(false);
            Tip = new SceneObject("PazzleTooltip").AddComponent<PazzleTooltip>();
            Tip.root = Root;
            Tip.window1 = (RectTransform)window.Transform;
            Tip.videoPlayer = Video;
            Tip.videoImage = raw;
            // Both slots hold the same clip and, below, the same button, so hammer and bomb tips
            // can be tested with one set of objects.
            Tip.videoClips = new string?[] { clip, clip };
            Tip.itemButtons = new SceneObject?[] { Button, Button };
        }
    }

    /// <summary>
    /// True only while a block is in free fall and the player could act on it: touch enabled and
    /// the controller not paused.
    /// </summary>
    static bool Falling(SavedGameFixture f) =>
        f.Board.MoveBlock is { } b && b.IsFreeFall() && f.Controller.touchEnable && !f.Controller.IsPause;

    [Theory]
    [InlineData("cancel")]
    [InlineData("watched")]
    public void The_tip_closes_and_the_board_goes_on_however_the_advert_for_its_item_ends(string outcome)
    {
        using var f = new SavedGameFixture(Start);
        f.Manager.SetPauseTapActive(false);
        var items = Scenes.FindFirst<PazzleItem>()!;
        // The tip is started only once a block is falling and the board allows items, the state in
        // which a player could use one.
        Assert.True(f.Host.RunUntil(() => Falling(f) && f.Board.IsItemUse, 900));
        var hammer = items.Find(PazzleItem.ItemId.HAMMER)!;
        // Uses up the free hammers and leaves no rewarded ones, with one advert available, so
        // choosing the hammer has to go through the advert.
        hammer.useCount = hammer.defaultCount;
        hammer.rewardCount = 0;
        hammer.adCount = 1;
        var ads = new ScriptedAds();
        // Replaces the advert service with a scripted one, whose callbacks the test fires itself
        // to decide how the advert ends.
        AdvertManager.Current = ads;
        var s = new TipScene("/nonexistent/clip");

        Assert.True(s.Tip.Play(PazzleItem.ItemId.HAMMER));
        Assert.True(f.Controller.IsPause);
        // The clip path does not exist, so the button can appear only after the wait for the video
        // has ended in failure.
        Assert.True(f.Host.RunUntil(() => s.Button.ActiveSelf, 300));
        s.Tip.OnSelectItem((int)PazzleItem.ItemId.HAMMER);
        Assert.True(s.Tip.itemUse);
        Assert.True(items.Paying);
        f.Host.RunFrames(30);
        Assert.True(s.Root.ActiveSelf); // still waiting while the advert is on

        if (outcome == "cancel")
        {
            // Cancelling leaves the item neither paid for nor aimed, so the tip must close by
            // itself.
            ads.Cancel!();
            Assert.True(f.Host.RunUntil(() => !s.Root.ActiveSelf, 60));
            // COUNT stands for no item here: the tip has let go of the hammer.
            Assert.Equal(PazzleItem.ItemId.COUNT, s.Tip.showItem);
            Assert.False(f.Controller.IsPause);
            Assert.Null(items.choiceItem);
            // The use count is still at the default set above, so a cancelled advert neither
            // grants nor costs a hammer.
            Assert.Equal(0, items.GetUseCount(PazzleItem.ItemId.HAMMER) - hammer.defaultCount);
        }
        else
        {
            ads.Success!();
            Assert.True(items.Choosing);
            f.Host.RunFrames(10);
            Assert.True(s.Root.ActiveSelf); // waits for the aim
            // Aims at the bottom of lane 0, where the saved game has a single settled block.
            f.Host.Tap(f.Host.FromTopLeft(GameMainScene.LaneCenterX(0), GameMainScene.RowCenterY(0)));
            Assert.True(f.Host.RunUntil(() => !s.Root.ActiveSelf, 60));
            // The tip closes before the hammer has done its work, so the lane is checked only once
            // the chosen item is cleared.
            Assert.True(f.Host.RunUntil(() => items.choiceItem == null, 600));
            Assert.Empty(f.Board.lanes[0].blocks);
        }
        // Both endings count as this game's tip: the stored flag becomes 1 and itemChecked turns
        // false, so a cancelled advert does not bring the tip back in the same game.
        Assert.Equal(1, Prefs.GetInt(PazzleTooltip.KEY_PHASE_ITEM_CHECKED));
        Assert.False(s.Tip.itemChecked);
    }

    [Theory]
    [InlineData(PazzleItem.ItemId.HAMMER, "FingerHammer", "FingerBomb")]
    [InlineData(PazzleItem.ItemId.BOMB, "FingerBomb", "FingerHammer")]
    public void The_item_tip_loops_its_clip_with_the_finger_on_its_button_until_closed(PazzleItem.ItemId id, string finger, string other)
    {
        using var f = new SavedGameFixture(Start);
        f.Manager.SetPauseTapActive(false);
        // Uses the tip built with the scene instead of a TipScene, so the real clips, buttons and
        // finger images are tested.
        var tip = PazzleTooltip.Current!;
        var player = tip.videoPlayer!;
        Assert.True(tip.Play(id));
        Assert.True(f.Host.RunUntil(() => tip.currentButton!.ActiveSelf, 300));
        Assert.True(tip.videoImage!.Object.ActiveInHierarchy);
        // Thirty frames at 12 per second make a clip of 2.5 seconds.
        Assert.Equal((30, 12f), (player.FrameCount, player.FrameRate));
        Assert.True(Scenes.FindObject(finger)!.ActiveInHierarchy);
        Assert.False(Scenes.FindObject(other)!.ActiveInHierarchy);

        // Past the clip's end it plays on from the start; every frame of the loop was readable.
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            f.Host.RunFrame();
            // Playing time times frame rate, rounded down, gives the clip frame on show: 1.3
            // seconds × 12 = 15.6, so frame 15.
            seen.Add((int)Math.Floor(player.Time * player.FrameRate));
            Assert.True(player.IsPlaying, "frame " + i);
            Assert.Same(player.Texture, tip.videoImage.Texture);
        }
        // Asks for 25 of the 30 frames, which leaves room for a few that fall between two steps,
        // yet still fails if playback stands still.
        Assert.True(seen.Count >= 25, string.Join(",", seen));
        Assert.Equal((400, 320), (player.Texture!.Width, player.Texture.Height));

        tip.OnClose();
        Assert.True(f.Host.RunUntil(() => !tip.root!.ActiveSelf, 30));
        Assert.False(player.IsPlaying);
        Assert.False(tip.videoImage.Object.ActiveSelf);
    }

    [Fact]
    public void A_video_that_fails_to_prepare_leaves_the_tip_shown_without_it()
    {
        using var f = new SavedGameFixture(Start);
        f.Manager.SetPauseTapActive(false);
        // A fresh GUID in the name makes sure that no such file exists in the temporary folder.
        var s = new TipScene(Path.Combine(Path.GetTempPath(), "no-such-clip-" + Guid.NewGuid().ToString("N")));
        Assert.True(s.Tip.Play(PazzleItem.ItemId.BOMB));
        Assert.True(f.Host.RunUntil(() => s.Button.ActiveSelf, 300));
        Assert.True(s.Root.ActiveSelf);
        // Only the picture is hidden. The tip and its button stay usable, and closing it must
        // still release the pause.
        Assert.False(s.Picture.ActiveSelf);
        f.Host.RunFrames(5);
        s.Tip.OnClose();
        Assert.True(f.Host.RunUntil(() => !s.Root.ActiveSelf, 30));
        Assert.False(f.Controller.IsPause);
    }
}

/// <summary>The tips' progress kept in the preference store across games.</summary>
public class TooltipStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own empty in-memory store and Dispose ends its host.
    /// </summary>
    readonly HeadlessHost host = new(prefs: new MemoryPrefs());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Callers store their preferences first, because the component takes its phase and flag from
    /// them as it starts. The frame lets that start-up finish before the values are read.
    /// </summary>
    PazzleTooltip NewTips()
    {
        var t = new SceneObject("PazzleTooltip").AddComponent<PazzleTooltip>();
        host.RunFrame();
        return t;
    }

    /// <summary>
    /// The stored phase is a number: missing means HAMMER, 1 BOMB, 2 END, and 9 is brought back to
    /// END. A stored flag of 1 means the tip was already shown, so itemChecked becomes false.
    /// </summary>
    [Theory]
    [InlineData(null, null, PazzleTooltip.PhaseItem.HAMMER, true)]
    [InlineData(1, null, PazzleTooltip.PhaseItem.BOMB, true)]
    [InlineData(1, 1, PazzleTooltip.PhaseItem.BOMB, false)]   // a resumed game already had its tip
    [InlineData(2, null, PazzleTooltip.PhaseItem.END, true)]
    [InlineData(9, null, PazzleTooltip.PhaseItem.END, true)]  // a stored phase out of range
    public void The_scene_starts_from_the_stored_phase(int? phase, int? checkedFlag, PazzleTooltip.PhaseItem expected, bool mayShow)
    {
        if (phase is { } p) Prefs.SetInt(PazzleTooltip.KEY_PHASE_ITEM, p);
        if (checkedFlag is { } c) Prefs.SetInt(PazzleTooltip.KEY_PHASE_ITEM_CHECKED, c);
        var t = NewTips();
        Assert.Equal(expected, t.phaseItem);
        Assert.Equal(mayShow, t.itemChecked);
    }

    [Fact]
    public void A_finished_game_clears_the_shown_flag_and_reloads_the_phase()
    {
        Prefs.SetInt(PazzleTooltip.KEY_PHASE_ITEM_CHECKED, 1);
        var t = NewTips();
        Assert.False(t.itemChecked);
        // Changed behind the running component's back: only FinishGame reading the store again can
        // turn the phase into BOMB.
        Prefs.SetInt(PazzleTooltip.KEY_PHASE_ITEM, 1);
        t.FinishGame();
        Assert.True(t.itemChecked);
        Assert.Equal(PazzleTooltip.PhaseItem.BOMB, t.phaseItem);
        Assert.False(Prefs.HasKey(PazzleTooltip.KEY_PHASE_ITEM_CHECKED));
    }

    [Fact]
    public void The_fever_explanation_plays_once_per_installation()
    {
        var t = NewTips();
        int done = 0;
        Assert.True(t.PlayFever(() => done++));
        Assert.True(t.IsPleyFever);
        host.RunFrames(3);
        Assert.Equal(1, done); // no animator and no touch input: nothing to wait for
        Assert.False(t.IsPleyFever);
        // A refused call returns false and drops its callback, so the counter stays at 1 and
        // callers must not wait for it.
        Assert.False(t.PlayFever(() => done++));
        host.RunFrames(3);
        Assert.Equal(1, done);
        // Deleting the stored mark lets the explanation play again; a null callback is accepted.
        PazzleTooltip.DeleteFeverPlayed();
        Assert.True(t.PlayFever(null));
    }
}

/// <summary>What follows the dark-mode intro at the start of a normal game: the fever explanation once, then the day's missions.</summary>
public class AfterDarkModeIntroTests
{
    /// <summary>
    /// One day with one simple mission and a hammer as its reward, just enough for the daily panel
    /// to have something to open.
    /// </summary>
    static MissionDailyData Set() => new()
    {
        id = "F",
        days = { MissionFixture.Day(1, new[] { MissionFixture.M("f1_play", MissionType.GamePlay, 1) }, (MissionRewardType.ItemHammer, 1)) },
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_days_missions_open_after_the_fever_explanation_or_at_once_when_it_was_seen(bool feverSeen)
    {
        var host = new HeadlessHost();
        // A fixed clock keeps the mission day the same, whenever and however long the test runs.
        host.Clock.Set(new DateTime(2026, 3, 10, 12, 0, 0));
        using var f = new GameMainFixture(GameMode.Normal, withFade: true, reserve: new[] { 1, 2, 3 }, host: host, before: () =>
        {
            // Missions and preferences are put in place by the fixture's callback. Terms agreed
            // and the dark-mode intro already opened keep those two overlays out of the way.
            BundleDataManager.Instance!.SetMissionDaily(Set());
            Prefs.SetInt(CommonUI.KEY_AGREEMENT, 1);
            Prefs.SetInt(CommonUI.PREF_DARKMODE_INFO_OPEN, 1);
            // The key is set or deleted explicitly, so neither case depends on what the fixture
            // stored before.
            if (feverSeen) Prefs.SetInt(PazzleTooltip.KEY_FEVER_PLAYED, 1);
            else Prefs.DeleteKey(PazzleTooltip.KEY_FEVER_PLAYED);
        });
        var ui = CommonUIScene.Build();
        ui.RegisterMain(f.Main);
        // Clears the fade by hand, so that the start of the game is not held behind a covered
        // screen.
        f.Fade!.SetPlaneAlpha(0f);
        var tips = PazzleTooltip.Current!;
        var cup = MissionCup.Instance!;
        // Waits for whichever panel comes first. If the missions opened too early, the checks in
        // the next block would catch it.
        Assert.True(f.Host.RunUntil(() => tips.IsPleyFever || cup.IsOpenDailyMission, 300));
        if (!feverSeen)
        {
            Assert.True(tips.rootFever!.ActiveSelf);
            f.Host.RunSeconds(1);
            // The missions wait behind the explanation until it is tapped away.
            Assert.False(cup.IsOpenDailyMission);
            Assert.True(ui.IsOpenGamePopup);
            f.Host.Tap(f.Host.FromTopLeft(540, 1000));
            Assert.True(f.Host.RunUntil(() => !tips.IsPleyFever, 30));
            Assert.False(tips.rootFever.ActiveSelf);
            Assert.Equal(1, Prefs.GetInt(PazzleTooltip.KEY_FEVER_PLAYED));
        }
        // Five frames are enough here because nothing is left to wait for: the explanation is
        // closed or was seen before.
        Assert.True(f.Host.RunUntil(() => cup.IsOpenDailyMission, 5));
        Assert.False(tips.rootFever!.ActiveSelf);
        // Once a mission day: closing it and starting again does not bring it back.
        cup.OnCloseDailyMission();
        // A repeated start reports that no intro was opened, and the 30 frames after it give a
        // wrongly queued panel time to show up.
        Assert.False(ui.OpenDarkModeInfo(true));
        f.Host.RunFrames(30);
        Assert.False(cup.IsOpenDailyMission);
        Assert.False(tips.IsPleyFever);
    }
}
