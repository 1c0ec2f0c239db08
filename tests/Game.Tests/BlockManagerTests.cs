/*
 * Checks how PazzleManager decides what spawns next, when the game ends and when a new highest
 * digit raises the level. The early tests set the manager's fields on a BoardFixture and call it
 * directly, with no frames in between. The later ones start a GameMainFixture with a scripted list
 * of spawn digits, lay out settled stacks before the game's first frame, then step frames until a
 * wanted state appears. Those stacks must be placed first, because the start of the game resets
 * the level to 6.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class BlockManagerTests
{
    // Lane 2 stacked to the given height; its top block has topDigit and may be marked erased.
    [Theory]
    [InlineData(6, 3, false, 4, true)]
    [InlineData(6, 3, false, 3, false)]
    [InlineData(5, 3, false, 4, false)]
    [InlineData(6, 3, true, 4, false)]
    [InlineData(0, 0, false, 4, false)]
    public void CheckFinish_refuses_a_spawn_onto_another_digit_in_the_spawn_cell(int height, int topDigit, bool topErased, int spawn, bool finish)
    {
        // The spawn cell is lane 2, row 5 (blockLengthY less one). With six blocks and a 3 on top,
        // spawning a 4 ends the game, while a 3 may still merge. Five blocks leave the cell empty,
        // and a top block flagged as erased counts as empty too.
        using var f = new BoardFixture();
        f.Manager.blockCreatePosX = 2;
        f.Manager.blockLengthY = 6;
        PazzleBlock? top = null;
        // The top block gets topDigit and the others distinct digits from 20 up. Height 0 leaves
        // top null, hence the check below.
        for (int r = 0; r < height; r++) top = f.Place(2, r == height - 1 ? topDigit : 20 + r);
        if (top != null) top.EraseFlag = topErased;
        Assert.Equal(finish, f.Manager.CheckFinish(spawn));
    }

    /// <summary>
    /// EraseFlag alone hides a block from the manager's queries, although it still sits in its
    /// lane's list. With row 5 flagged, GetBlockLineY(4) gives rows 4, 3 and 2, from the top down.
    /// </summary>
    [Fact]
    public void Erased_blocks_are_not_found_on_the_board()
    {
        using var f = new BoardFixture();
        for (int r = 0; r < 6; r++) f.Place(1, 20 + r);
        var erased = f.At(1, 5)!;
        erased.EraseFlag = true;
        Assert.Null(f.Manager.GetBlock(1, 5));
        Assert.Same(f.At(1, 4), f.Manager.GetBlock(1, 4));
        var lines = f.Manager.GetBlockLineY(4);
        Assert.Equal(new[] { 4, 3, 2 }, lines.Select(b => b.PosY));
        Assert.DoesNotContain(erased, f.Manager.ExistBlocks());
    }

    /// <summary>
    /// A digit d stands for the number 2^(d+1), so 7 is 256 and 10 is 2048. The range starts above
    /// the old level and includes the new digit: from 8 to 12 it covers 9 to 12, of which 9 and 10
    /// report 1024 and 2048, and 11 and 12 lie past the upper limit.
    /// </summary>
    [Theory]
    [InlineData(6, 7, new ulong[] { 256 })]
    [InlineData(6, 8, new ulong[] { 256, 512 })]
    [InlineData(8, 12, new ulong[] { 512 * 2, 2048 })]
    [InlineData(10, 11, new ulong[0])]
    [InlineData(6, 6, new ulong[0])]
    [InlineData(11, 12, new ulong[0])]
    public void Level_ups_reach_the_achievements_from_256_to_2048(int level, int digit, ulong[] numbers)
    {
        using var f = new BoardFixture();
        f.Manager.blockDigitMax = level;
        Assert.Equal(numbers, f.Manager.TrackAchievement(digit));
    }

    /// <summary>
    /// With lotArray null the manager falls back to its built-in draw. The set must equal 0 to 5,
    /// so a missing digit fails as well as a foreign one; 600 draws make a miss by chance very
    /// unlikely unless a digit is very rare.
    /// </summary>
    [Fact]
    public void The_default_lottery_without_table_rows_draws_digits_0_to_5()
    {
        using var f = new BoardFixture();
        f.Config.lotArray = null;
        f.Manager.blockDigitMax = 6;
        var seen = new HashSet<int>();
        for (int i = 0; i < 600; i++) { f.Manager.LotBlock(); seen.Add(f.Manager.CreateBlockDigit); }
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, seen.OrderBy(d => d));
    }

    [Fact]
    public void Reserved_digits_come_first_and_then_the_lottery()
    {
        using var f = new BoardFixture();
        f.Manager.blockDigitMax = 6;
        f.Manager.SetReserveBlocks(new[] { 9, 8 });
        // An empty list must leave the queued 9 and 8 alone. Drawing the 8 uses up the queue and
        // sets it to null, so the third draw comes from the lottery.
        f.Manager.SetReserveBlocks(Array.Empty<int>());
        f.Manager.LotBlock();
        Assert.Equal(9, f.Manager.CreateBlockDigit);
        f.Manager.LotBlock();
        Assert.Equal(8, f.Manager.CreateBlockDigit);
        Assert.Null(f.Manager.reserveBlocks);
        f.Manager.LotBlock();
        Assert.InRange(f.Manager.CreateBlockDigit, 0, 3);
    }

    [Fact]
    public void A_continue_on_a_board_with_empty_top_rows_only_unpauses_and_spawns_again()
    {
        using var f = new GameMainFixture(GameMode.Normal, false);
        f.Host.RunFrame();
        var m = f.Manager;
        // The first spawned block would sit in the top row.
        m.DeleteBlock(f.Board.MoveBlock);
        // Puts the manager by hand into the state of a lost game: finished, not spawning and
        // paused. No frame runs after Continue, so its callback and the state changes have to
        // happen within the call.
        m.blockCreate = false;
        m.finishFlag = true;
        f.Controller.SetPause(true, true, false);
        bool finished = false;
        m.Continue(() => finished = true);
        Assert.True(finished);
        Assert.False(m.IsFinish);
        Assert.True(m.blockCreate);
        Assert.False(f.Controller.IsPause);
    }

    /// <summary>Settled blocks by lane, bottom first.</summary>
    static void Board(GameMainFixture f, params int[][] lanes)
    {
        // Placed before the game starts: these are not new highest digits (the start sets level 6).
        f.Manager.blockDigitMax = PazzleBlock.DIGIT_MAX;
        // The spawn lane last: any block placed while its top cell is taken would be refused.
        foreach (int x in Enumerable.Range(0, lanes.Length).OrderBy(x => x == 2 ? 1 : 0))
            for (int y = 0; y < lanes[x].Length; y++)
                Assert.True(f.Manager.CreateBlock(x, y, lanes[x][y], false));
    }

    /// <summary>
    /// Waits for a move block and taps the lane in the frame it is found. False means that none
    /// appeared within maxFrames; true means the tap was sent, not that the block reached that
    /// lane.
    /// </summary>
    static bool TapWhenSpawned(GameMainFixture f, int lane, int maxFrames = 3000)
    {
        if (!f.Host.RunUntil(() => f.Board.MoveBlock != null, maxFrames)) return false;
        f.Host.Tap(f.LanePoint(lane));
        return true;
    }

    [Fact]
    public void A_block_still_sliding_into_its_merge_does_not_end_the_turn()
    {
        // Lane 2 is full with a 3 on top; the spawned 3 goes into lane 1 at row 5 and takes the
        // top 3 of lane 2 sideways. The next spawn comes while that block still slides.
        using var f = new GameMainFixture(GameMode.Normal, false, new[] { 3, 0, 0 });
        // Lane 1 is five high, so the steered 3 lands in row 5 beside the 3 on lane 2. The digits
        // from 20 up differ from their neighbours and cannot merge. The first spawn is allowed
        // although lane 2 is full, because its top digit equals the spawned one.
        Board(f, new[] { 20 }, new[] { 21, 22, 23, 24, 25 }, new[] { 10, 11, 12, 13, 14, 3 }, new[] { 21 }, new[] { 22 });
        Assert.True(TapWhenSpawned(f, 1));
        Assert.True(f.Host.RunUntil(() => f.Board.MoveBlock is { NumberDigit: 0 }, 3000), $"move {f.Board.MoveBlock?.NumberDigit} finish {f.Manager.IsFinish} lvl {f.Manager.IsLevelUpOpen} pause {f.Controller.IsPause} busy {f.Board.IsBusyMerge} set {f.Board.IsBlockSet} blocks {f.Manager.blocks.Count} l1 {string.Join(",", f.Digits(1))} l2 {string.Join(",", f.Digits(2))}");
        // The absorbed block keeps its old cell (2, 5) and stays in the manager's list while it
        // slides. If the finish check counted it, the spawned 0 would meet a 3 there and end the
        // game.
        var sliding = f.Manager.blocks.Single(b => b.EraseFlag);
        Assert.Equal(2, sliding.PosX);
        Assert.Equal(5, sliding.PosY);
        Assert.False(f.Manager.IsFinish);
        Assert.Equal(4, f.At(1, 5)!.NumberDigit);
        // The score is the number of the absorbed block: digit 3 is 16.
        Assert.Equal(16, f.Score.Score);
        f.Host.RunFrames(60);
        Assert.False(SceneObject.IsLive(sliding));
        Assert.False(f.Manager.IsFinish);
        Assert.Equal(PazzleMain.Phase.PLAY, f.Main.CurrentPhase);
    }

    /// <summary>
    /// The untouched 6 falls into empty lane 2 between two 6s and grows by two, straight to 8.
    /// Digit 7 is skipped, yet its achievement (256) is due along with 512, which is why the level
    /// must stay at 6 until the window closes.
    /// </summary>
    [Fact]
    public void Reaching_digit_8_from_level_6_opens_one_window_and_closing_it_raises_the_level()
    {
        using var f = new GameMainFixture(GameMode.Normal, false, new[] { 6, 0 });
        Board(f, new int[0], new[] { 6 }, new int[0], new[] { 6 });
        Assert.True(f.Host.RunUntil(() => f.Manager.IsLevelUpOpen, 3000));
        Assert.Equal(8, f.Manager.levelUpBlock!.Digit);
        Assert.True(f.Controller.IsPause);
        Assert.Equal(6, f.Manager.BlockDigitMax);
        Assert.Equal(new ulong[] { 256, 512 }, f.Manager.TrackAchievement(8));
        f.Host.RunFrames(30);
        Assert.Equal(6, f.Manager.BlockDigitMax);
        f.Manager.OnCloseLevelUp();
        f.Host.RunFrame();
        Assert.True(8 == f.Manager.BlockDigitMax, $"lvl {f.Manager.BlockDigitMax} open {f.Manager.IsLevelUpOpen} lanes2 {string.Join(",", f.Digits(2))} busy {f.Board.IsBusyMerge}");
        Assert.False(f.Controller.IsPause);
        Assert.False(f.Manager.IsLevelUpOpen);
        // The target preview changes with its animation: it swells first and then shows the next digit.
        Assert.True(f.Manager.targetBlock!.IsPlayTargetChange);
        Assert.True(f.Host.RunUntil(() => !f.Manager.targetBlock.IsPlayTargetChange, 120));
        Assert.Equal(9, f.Manager.targetBlock.Digit);
    }

    /// <summary>
    /// The 7 made while the gauge is full is parked in digitMaxAfterSet and the level stays at 6.
    /// The window opens some frames after the fever ends, once the pool is no longer busy; by then
    /// the parked digit is back to 0. Closing the window raises the level to 7.
    /// </summary>
    [Fact]
    public void A_new_highest_digit_waits_while_the_gauge_is_full_and_comes_after_the_fever()
    {
        using var f = new GameMainFixture(GameMode.Normal, false, new[] { 6, 0, 1, 2, 3, 4, 5 });
        Board(f, new int[0], new[] { 6 });
        f.Host.RunFrame();
        f.Fever.AddPoint(f.Fever.RequiredPoint);
        // Spawned 6 falls next to the 6 in lane 1 and makes a 7 while the gauge is full.
        bool fev = f.Host.RunUntil(() => f.Fever.IsFever, 3000);
        Assert.True(fev, $"pts {f.Fever.CurrentPoint} l1 {string.Join(",", f.Digits(1))} l2 {string.Join(",", f.Digits(2))} open {f.Manager.IsLevelUpOpen} after {f.Manager.digitMaxAfterSet} pause {f.Controller.IsPause}");
        Assert.False(f.Manager.IsLevelUpOpen);
        Assert.Equal(7, f.Manager.digitMaxAfterSet);
        Assert.Equal(6, f.Manager.BlockDigitMax);
        Assert.True(f.Host.RunUntil(() => !f.Fever.IsFever, 1200));
        Assert.False(f.Manager.IsLevelUpOpen);
        Assert.True(f.Host.RunUntil(() => f.Manager.IsLevelUpOpen, 3000));
        Assert.False(f.Pool.IsBusy);
        Assert.Equal(7, f.Manager.levelUpBlock!.Digit);
        Assert.Equal(0, f.Manager.digitMaxAfterSet);
        f.Manager.OnCloseLevelUp();
        f.Host.RunFrame();
        Assert.Equal(7, f.Manager.BlockDigitMax);
    }
}
