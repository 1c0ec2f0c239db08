using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>The block manager's idle frame as the chain missions hear it.</summary>
public class MissionHookSiteTests
{
    [Fact]
    public void A_drops_chain_counts_once_even_when_a_continue_refills_the_turn()
    {
        using var f = new BoardFixture();
        Prefs.SetInt(PazzleTutorial.PREFS_TUTORIAL_PLAY, 1);
        MissionTemplates.Register();
        BundleDataManager.Instance!.SetMissionDaily(new MissionDailyData
        {
            id = "C",
            days = { MissionFixture.Day(1, new[] { MissionFixture.M("chain", MissionType.BlockChain, 2, 5) }) },
        });
        Assert.NotNull(MissionManager.Instance);
        f.Manager.blockRes = Templates.Get(GameMainScene.BlockTemplatePath);
        f.Manager.blockCreatePosX = BoardFixture.SpawnLane;
        f.Manager.blockLengthY = BoardFixture.Rows;
        f.Manager.createBlockDigit = 0;

        // The last drop made a chain of 2, and the spawn cell is taken: the turn ends.
        f.Stacks(0, 0, BoardFixture.Rows);
        f.Board.chainCount = 2;
        f.Manager.blockCreate = true;
        f.Host.RunFrame();
        Assert.True(f.Manager.IsFinish);
        Assert.Equal(1, Prefs.GetInt("chain_Match"));

        // A continue clears the top rows; the next idle frame spawns without a new landing.
        f.Manager.Continue(null);
        Assert.True(f.Host.RunUntil(() => f.Board.MoveBlock != null, 30), $"finish {f.Manager.IsFinish} heights {string.Join(",", f.Heights)}");
        Assert.Equal(1, Prefs.GetInt("chain_Match"));
    }
}
