/*
 * Runs the puzzle scene, its result screen and the game's start-up on a headless host and checks
 * what they leave in shared state: the stage manager's records, the stored best scores, the tween
 * pool sizes and the key holder. The tests drive frames by hand, either a fixed number or until a
 * condition holds within a limit, because the scenes do their work over several frames.
 */
using Engine;
using Engine.Tweening;
using Marvok;

namespace Game.Tests;

/// <summary>What the puzzle scene records when it starts and leaves, its header's best, and the result's new-record stamp.</summary>
public class PuzzleSceneGapTests
{
    [Fact]
    public void The_touch_set_up_records_where_the_game_started_and_leaving_clears_the_game_id()
    {
        using var f = new GameMainFixture(GameMode.Normal, withFade: true);
        var stages = StageDataManager.Instance!;
        Assert.True(f.Host.RunUntil(() => f.Controller.touchEnable, 600));
        Assert.Equal("Puzzle", stages.GameStartPlace);
        Assert.NotEqual("", stages.GameId);
        f.Main.Back();
        // Back only begins the departure, so the id is read after PazzleMain has left the scene.
        Assert.True(f.Host.RunUntil(() => Scenes.FindFirst<PazzleMain>() == null, 600));
        Assert.Equal("", stages.GameId);
    }

    /// <summary>
    /// Each mode has its own stored key. The test gives the other mode's key 90000, so a header
    /// reading the wrong one would show a number far from 5,000.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, "HiScoreKey_STAGE_0")]
    [InlineData(GameMode.Ranking, "RDM_CURRENT_HI_SCORE_KEY")]
    public void The_header_shows_the_stored_best_of_the_mode_and_grows_only_past_it(GameMode mode, string key)
    {
        using var f = new GameMainFixture(mode);
        // The other mode's best is not this one's.
        Prefs.SetString(key == "HiScoreKey_STAGE_0" ? "RDM_CURRENT_HI_SCORE_KEY" : "HiScoreKey_STAGE_0", "90000");
        Prefs.SetString(key, "5000");
        // The stored values are written after the fixture exists, so frames must run before the
        // label is read.
        f.Host.RunFrames(2);
        var best = Scenes.FindFirst<GameMainView>()!.bestLabel!;
        Assert.EndsWith(" 5,000", best.Content);
        // The first 1,200 points stay below the stored 5,000 and must not move the label. Adding
        // 4,000 makes 5,200, which passes it.
        f.Score.AddScore(1200, true);
        f.Host.RunFrames(60);
        Assert.EndsWith(" 5,000", best.Content);
        f.Score.AddScore(4000, true);
        f.Host.RunFrames(60);
        Assert.EndsWith(" 5,200", best.Content);
    }

    [Fact]
    public void A_new_best_stamps_as_soon_as_the_score_stands_and_the_pause_after_it_grows()
    {
        using var f = new SavedGameFixture(DevResultScreen.FullBoardText(500));
        var r = f.Result;
        // A value of -1 means not seen yet. The predicate counts its own calls and keeps the first
        // count at which each event is visible, stopping at the first heart.
        int frames = 0, scoreStood = -1, stamped = -1, heart = -1;
        Assert.True(f.Host.RunUntil(() =>
        {
            frames++;
            // The score stands once the rank meter under it has shown its medal; the stamp may follow in that same frame.
            bool meterDone = r.resultRankAnimation is not { } meter || (meter.medal!.Object.ActiveSelf && !meter.IsRevealing);
            if (scoreStood < 0 && r.scoreText!.Content == "500" && meterDone) scoreStood = frames;
            if (stamped < 0 && r.newRecordImage!.ActiveSelf) stamped = frames;
            if (heart < 0 && r.lifeImages.Any(h => h.Object.ActiveSelf)) heart = frames;
            return heart > 0;
        }, 900));
        Assert.True(r.hiScoreUpdate);
        Assert.True(stamped > 0);
        // Well inside the pause after the score (30 frames), not after it.
        Assert.InRange(stamped - scoreStood, 0, (int)(r.scoreAfterWaitSec * 60) / 2);
        // The hearts wait for the pause and the stamp's own time after it.
        Assert.True(heart - stamped >= (int)((r.scoreAfterWaitSec + r.newRecordWaitSec) * 60) - 2, $"stamp {stamped} heart {heart}");
    }

    [Fact]
    public void Starting_the_game_creates_the_effect_manager_which_sizes_the_tween_pools()
    {
        using var host = new HeadlessHost();
        GameSetup.Start(Array.Empty<string>());
        // One frame runs before the manager is looked up and the pool capacities are compared with
        // its constants.
        host.RunFrame();
        Assert.NotNull(Scenes.FindFirst<CommonEffectManager>());
        var tweens = Runtime.Current.System<TweenSystem>();
        Assert.Equal(CommonEffectManager.TWEENER_CAPACITY, tweens.TweenerCapacity);
        Assert.Equal(CommonEffectManager.SEQUENCE_CAPACITY, tweens.SequenceCapacity);
    }

    [Theory]
    [InlineData("--scene", "GameMain")]
    [InlineData("--scene", "Title")]
    public void Every_start_path_makes_the_key_holder_before_a_game_can_be_saved(string option, string scene)
    {
        using var host = new HeadlessHost();
        GameSetup.Start(new[] { option, scene });
        // No frame is run after Start, so the holder must already exist when Start returns,
        // whichever scene was asked for.
        Assert.NotNull(Scenes.FindFirst<SystemParamater>());
    }
}
