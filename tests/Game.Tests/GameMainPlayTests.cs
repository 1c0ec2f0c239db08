using Engine;
using Marvok;

namespace Game.Tests;

public class GameMainPlayTests
{
    // 6 and 6 merge into 7 (score 128, the first level-up); then 0..4 stack up to the spawn row,
    // and the 5 drawn after them finds the spawn cell taken by the 4: the turn is over.
    static readonly int[] Script = { 6, 6, 0, 1, 2, 3, 4, 5 };

    [Theory]
    [InlineData(GameMode.Normal, false)]
    [InlineData(GameMode.Ranking, false)]
    [InlineData(GameMode.Normal, true)]
    public void A_scripted_game_runs_from_the_first_spawn_to_the_blocked_spawn_cell(GameMode mode, bool withFade)
    {
        using var f = new GameMainFixture(mode, withFade, Script);
        f.Host.RunFrame();
        Assert.Equal(mode, f.Main.Mode);
        Assert.Equal(mode, f.Main.driver!.Mode);
        Assert.Equal(6, f.Manager.BlockDigitMax);

        PazzleBlock? last = null;
        int spawned = 0, levelUps = 0;
        for (int frame = 0; frame < 20000 && f.Main.CurrentPhase == PazzleMain.Phase.PLAY; frame++)
        {
            var move = f.Board.MoveBlock;
            if (move != null && move != last && !f.Controller.IsPause && f.Controller.touchEnable)
            {
                last = move;
                spawned++;
                f.Host.Tap(f.LanePoint(2));
                continue;
            }
            if (f.Manager.IsLevelUpOpen)
            {
                levelUps++;
                Assert.True(f.Controller.IsPause);
                f.Manager.OnCloseLevelUp();
            }
            f.Host.RunFrame();
        }

        // A ranking game has no continue: its result ends the game as it opens.
        Assert.Equal(mode == GameMode.Ranking ? PazzleMain.Phase.END : PazzleMain.Phase.RESULT, f.Main.CurrentPhase);
        Assert.True(f.Manager.IsFinish);
        Assert.Equal(7, spawned);
        Assert.Equal(1, levelUps);
        Assert.Equal(7, f.Manager.BlockDigitMax);
        Assert.Equal(new[] { 7, 0, 1, 2, 3, 4 }, f.Digits(2));
        Assert.Equal(5, f.Manager.CreateBlockDigit);
        Assert.Equal(128, f.Score.Score);
        f.Host.RunFrames(40);
        Assert.Equal(128, f.Score.ScoreDisp);
        Assert.Equal("128", f.Score.scoreText);
        Assert.False(f.Controller.touchEnable);
    }

    [Theory]
    [InlineData(true, true, 5)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void Landings_and_merges_in_the_scene_vibrate_only_when_the_device_and_the_switch_allow(bool supported, bool vib, int pulses)
    {
        using var f = new GameMainFixture(GameMode.Normal, false, new[] { 3, 3, 5 });
        f.Haptics.IsSupported = supported;
        new SceneObject("Settings").AddComponent<SettingDataManager>(s => s.vib = vib);
        bool ok = f.Host.RunUntil(() => f.Manager.BlockCount == 3, 3000);
        Assert.True(ok, $"count {f.Manager.BlockCount} finish {f.Manager.IsFinish} lane2 {string.Join(",", f.Digits(2))} touch {f.Controller.touchEnable} pause {f.Controller.IsPause}");
        // Landings of 3, 3 and 5, the merge (chain 1) and the merged 4 dropping into the freed row: all 20 ms.
        Assert.Equal(Enumerable.Repeat(20L, pulses), f.Haptics.Pulses);
    }
}
