/*
 * Checks stage levels, the scores and suspended games kept in the preference store, and the choice
 * of current and next stage. The level tests work on a bare StageData, while the others create a
 * HeadlessHost first because StageInfo and StageDataManager keep their state in Prefs. Manager
 * tests add a StageDataManager whose stage table is assigned in the initializer, then compare
 * returned values with raw preference keys, so changing a key's name breaks them too.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class StageTests
{
    /// <summary>
    /// Called without arguments, the params array is empty rather than null, which gives a stage
    /// with no levels.
    /// </summary>
    static StageData Stage(params long[] need) => new() { id = "STAGE_0", needScores = need };

    /// <summary>
    /// Needs are paid level by level, not compared as running totals: 250 pays 100 for level 1, and
    /// the remaining 150 cannot pay 200. Beyond the last level the surplus stays, so 10,000 less
    /// 600 leaves 9,400.
    /// </summary>
    [Theory]
    [InlineData(250, 1, 150)]
    [InlineData(600, 3, 0)]
    [InlineData(99, 0, 99)]
    [InlineData(100, 1, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(10_000, 3, 9_400)]
    public void GetLevel_counts_the_levels_a_score_covers_and_leaves_the_rest(long score, int level, long rest)
    {
        long s = score;
        Assert.Equal(level, Stage(100, 200, 300).GetLevel(ref s));
        Assert.Equal(rest, s);
    }

    [Fact]
    public void A_stage_without_needs_has_level_zero_and_one_level_max()
    {
        long s = 50;
        var d = Stage();
        Assert.Equal(0, d.GetLevel(ref s));
        Assert.Equal(1, d.LevelMax);
        // Only index 0 exists here, so a level past the list yields 0 instead of throwing.
        Assert.Equal(0, Stage(5).GetNeedScore(3));
    }

    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    [InlineData(0, 0, true)]
    [InlineData(5, 1, true)]
    public void A_saved_game_lives_while_the_stage_version_stays_below_its_marker(int savedAt, int now, bool kept)
    {
        using var host = new HeadlessHost();
        new StageInfo(new StageData { id = "STAGE_0", localVersion = savedAt }, true).SaveSuspendedData("0@1@1@0@0@x");
        // The marker is the saved version plus one. Saved at 2 it holds 3, so version 2 still
        // resumes, while version 3 is no longer below it and the stored data is dropped.
        Assert.Equal(savedAt + 1, Prefs.GetInt("Suspended_STAGE_0"));
        var after = new StageInfo(new StageData { id = "STAGE_0", localVersion = now }, true);
        Assert.Equal(kept, after.Suspended);
        Assert.Equal(kept, Prefs.HasKey("SuspendedData_STAGE_0"));
        Assert.Equal(kept ? "0@1@1@0@0@x" : null, after.GetSuspendedData());
    }

    [Fact]
    public void Scores_best_and_the_stage_list_follow_their_keys()
    {
        using var host = new HeadlessHost();
        var m = new SceneObject("Stages").AddComponent<StageDataManager>(s => s.stageDatas = StageDataManagerTemplate.Stages());
        var first = m.GetCurrentStage()!;
        var second = m.StageInfos[1];
        Assert.Equal("STAGE_0", first.Data.Id);
        Assert.True(first.Opened);
        Assert.Same(second, m.GetNextStage());

        first.SaveCumulativeScore(120);
        first.SaveCumulativeScore(30);
        Assert.Equal(150, first.GetCumulativeScore());
        Prefs.SetString("CumulativeScoreKey_STAGE_1", "not a number");
        Assert.Equal(0, second.GetCumulativeScore());

        Assert.True(second.SaveHiScore(500));
        // The best score is shared between stages: 500 saved through the second stage makes 400 no
        // record for the first, and the value sits under the first stage's key.
        Assert.False(first.SaveHiScore(400));
        Assert.Equal(500, first.GetHiScore());
        Assert.Equal("500", Prefs.GetString("HiScoreKey_STAGE_0"));

        foreach (var s in m.StageInfos) s.StageClear(null, true);
        Assert.Same(m.StageInfos[^1], m.GetCurrentStage());
        foreach (var s in m.StageInfos) s.OpenStage(null, true, true);
        Assert.Null(m.GetNextStage());
    }

    [Fact]
    public void Opening_the_next_stage_moves_the_suspended_game_there()
    {
        using var host = new HeadlessHost();
        var m = new SceneObject("Stages").AddComponent<StageDataManager>(s => s.stageDatas = StageDataManagerTemplate.Stages());
        var first = m.StageInfos[0];
        first.SaveSuspendedData("0@9@9@0@0@y");
        first.StageClear(m.StageInfos[1], true);
        Assert.False(first.Suspended);
        Assert.True(m.StageInfos[1].Suspended);
        Assert.Equal("0@9@9@0@0@y", m.StageInfos[1].GetSuspendedData());
    }

    [Fact]
    public void A_wrong_first_id_leaves_no_stages()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var m = new SceneObject("Stages").AddComponent<StageDataManager>(s => s.stageDatas = new[] { new StageData { id = "STAGE_X" } });
        Assert.Null(m.GetCurrentStage());
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_resumed_game_keeps_its_id_and_a_fresh_game_gets_a_new_one()
    {
        using var host = new HeadlessHost();
        var m = new SceneObject("Stages").AddComponent<StageDataManager>(s => s.stageDatas = StageDataManagerTemplate.Stages());
        m.UpdateGameId(false, false);
        var id = m.GameId;
        Assert.Matches("^[0-9a-f]{16}$", id);
        m.UpdateGameId(true, false);
        Assert.Equal(id, m.GameId);
        m.UpdateGameId(false, false);
        Assert.NotEqual(id, m.GameId);
        m.UpdateGameId(true, true);
        // With both flags true the id in memory changes but no longer equals the stored one.
        Assert.NotEqual(Prefs.GetString(StageDataManager.GAME_ID_KEY), m.GameId);
        Assert.Equal(32, StageDataManager.GetGuid(0).Length);
    }
}
