/*
 * Checks how PazzleLanes takes touches, moves and drops blocks, and merges equal neighbours. Tests
 * put resting blocks in place with Place or Stacks, add a move block with Spawn, then step frames
 * until the board is idle and compare lanes, digits and what RecordingHooks noted. Lanes count
 * from the left and rows from the bottom, both from 0, and the spawn lane is 2. Tests that steer a
 * block use a fall speed of 1 instead of the fixture's 20, so that it is still in the air when the
 * touch comes.
 */
using System.Numerics;
using Engine;
using Marvok;

namespace Game.Tests;

public class BoardPlacementTests
{
    /// <summary>
    /// The touch position is a fraction of the plane, so the lane is x times 5 rounded down: 0.5
    /// gives 2.5 and lane 2. Exactly 1.0 would give 5 and is held at lane 4. A position outside 0
    /// to 1 on either axis gives -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.99f, 4)]
    [InlineData(1.0f, 4)]
    [InlineData(-0.01f, -1)]
    [InlineData(1.01f, -1)]
    public void Touch_x_maps_to_a_lane(float x, int lane)
    {
        Assert.Equal(lane, PazzleLanes.TouchLane(new Vector2(x, 0.5f), 5));
        Assert.Equal(-1, PazzleLanes.TouchLane(new Vector2(x, 1.5f), 5));
    }

    // The moving block hangs with its centre at row 3 (its bottom edge two and a half rows up) over lane 2.
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, 0, 0)]
    [InlineData(new[] { 0, 3, 0, 0, 0 }, 0, 2)] // its top edge touches the block: not below it
    [InlineData(new[] { 0, 2, 0, 0, 0 }, 0, 0)]
    [InlineData(new[] { 4, 2, 0, 0, 0 }, 0, 1)]
    [InlineData(new[] { 0, 0, 0, 0, 6 }, 4, 3)]
    [InlineData(new[] { 0, 0, 6, 0, 0 }, 2, 2)]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, 7, 4)]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, -3, 0)]
    public void Sideways_moves_stop_before_a_stack_that_reaches_the_block(int[] heights, int toward, int expected)
    {
        // A stack of three ends two and a half rows up, level with the block's bottom edge, and
        // that already blocks the way; a stack of two lets it pass. The search stops in the last
        // free lane, so heights 4 and 2 on the left end in lane 1. Targets 7 and -3 are held to
        // the outer lanes, and the block's own lane does not stop it.
        using var f = new BoardFixture();
        f.Stacks(heights);
        var b = f.NewBlock();
        b.Init(2, BoardFixture.SpawnRow, 1, false);
        b.SetPosSuspended((int)(3 * BoardFixture.RowHeight));
        Assert.Equal(expected, f.Board.VerifyBlockPosX(b, toward));
    }

    /// <summary>
    /// A lane outside 0 to 4 returns -1 and leaves the lane lists untouched.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(int.MinValue)]
    public void EntryBlock_rejects_lanes_outside_the_board(int lane)
    {
        using var f = new BoardFixture();
        var b = f.NewBlock();
        b.Init(0, 0, 1, false);
        Assert.Equal(-1, f.Board.EntryBlock(b, lane));
        Assert.All(f.Heights, h => Assert.Equal(0, h));
    }

    /// <summary>
    /// The row comes from the block's place in the lane's list, not from the row given to Init: the
    /// first block in lane 3 gets row 0 and is moved there within the call. Positions are relative
    /// to the centre of lane 0, row 0, so x is three lane pitches.
    /// </summary>
    [Fact]
    public void A_block_entered_above_its_list_place_drops_to_it()
    {
        using var f = new BoardFixture();
        var b = f.NewBlock();
        b.Init(3, 4, 1, false);
        Assert.Equal(0, f.Board.EntryBlock(b, 3));
        Assert.Equal(0, b.PosY);
        Assert.Equal(new Vector3(3 * BoardFixture.LanePitch, 0, 0), b.Transform.LocalPosition);
    }

    /// <summary>
    /// Digits are held to 0 to 29, and the number is 2^(digit+1): 35 becomes 29 with 2^30, and -1
    /// becomes 0 with 2.
    /// </summary>
    [Fact]
    public void SetNumber_clamps_the_digit()
    {
        using var f = new BoardFixture();
        var b = f.NewBlock();
        b.SetNumber(35);
        Assert.Equal(29, b.NumberDigit);
        Assert.Equal(1UL << 30, b.Number);
        b.SetNumber(-1);
        Assert.Equal(0, b.NumberDigit);
        Assert.Equal(2UL, b.Number);
        b.SetButtonEnable(false);
        Assert.Equal(0.2f, b.canvasAlpha);
    }

    [Fact]
    public void An_untouched_block_falls_into_the_spawn_lane()
    {
        using var f = new BoardFixture();
        f.Stacks(0, 0, 2);
        var b = f.Spawn(5);
        // The block starts three quarters of a row above the spawn row, so it does not begin
        // exactly on a cell.
        Assert.Equal(BoardFixture.SpawnRow + 0.75f, b.Transform.LocalPosition.Y / BoardFixture.RowHeight, 3);
        Assert.True(f.RunUntilIdle());
        Assert.Equal((2, 2), (b.PosX, b.PosY));
        Assert.Equal(new Vector3(2 * BoardFixture.LanePitch, 2 * BoardFixture.RowHeight, 0), b.Transform.LocalPosition);
        Assert.Equal(new[] { 0, 0, 3, 0, 0 }, f.Heights);
        Assert.Contains("DROP", f.Hooks.Sounds);
    }

    [Fact]
    public void A_tap_steers_the_block_to_the_tapped_lane_and_drops_it()
    {
        using var f = new BoardFixture(fallSpeed: 1f);
        f.Stacks(2, 1);
        var b = f.Spawn(7);
        f.Host.RunFrames(40); // let the appearance pulse end
        f.Host.Tap(f.LanePoint(0));
        Assert.True(f.Board.blockMoved);
        Assert.Equal(new[] { 0 }, f.Hooks.Flashes.Select(x => x.lane));
        Assert.True(f.RunUntilIdle(600), "a drop takes well under ten seconds");
        Assert.Equal((0, 2), (b.PosX, b.PosY));
        Assert.Equal(new Vector3(0, 2 * BoardFixture.RowHeight, 0), b.Transform.LocalPosition);

        // Once dropped, further touches are ignored until the next spawn.
        f.Host.Tap(f.LanePoint(4));
        Assert.Equal((0, 2), (b.PosX, b.PosY));
    }

    /// <summary>
    /// Lane 1 is full and bars the way, so the block drops in lane 2. The flash still marks lane 0,
    /// the lane touched and not the lane reached.
    /// </summary>
    [Fact]
    public void A_drop_that_stops_short_still_flashes_the_touched_lane()
    {
        using var f = new BoardFixture(fallSpeed: 1f);
        f.Stacks(0, 6);
        var b = f.Spawn(7);
        f.Host.RunFrames(40);
        f.Host.Tap(f.LanePoint(0));
        Assert.True(f.RunUntilIdle(600));
        Assert.Equal((2, 0), (b.PosX, b.PosY));
        Assert.Equal(0, f.Hooks.Flashes.Single().lane);
    }

    /// <summary>
    /// Unlike a tap, a hold leaves blockMoved false: the block changes lane but is not dropped. At
    /// fall speed 1 it sinks one unit a frame, hence 10 units in 10 frames.
    /// </summary>
    [Fact]
    public void A_hold_moves_the_block_at_once_and_it_keeps_falling_at_the_normal_speed()
    {
        using var f = new BoardFixture(fallSpeed: 1f);
        var b = f.Spawn(7);
        f.Host.RunFrames(40);
        f.Host.TouchDown(f.LanePoint(4));
        f.Host.RunFrames(31); // the first press comes after half a second
        Assert.Equal(4, b.PosX);
        Assert.Equal(4 * BoardFixture.LanePitch, b.Transform.LocalPosition.X);
        Assert.False(f.Board.blockMoved);
        float y0 = b.Transform.LocalPosition.Y;
        f.Host.RunFrames(10);
        Assert.Equal(y0 - 10f, b.Transform.LocalPosition.Y, 2);
    }

    /// <summary>
    /// Reset sets resetFrame to 2 and it counts down by one a frame. A spawn in between must not
    /// change the count.
    /// </summary>
    [Fact]
    public void Reset_ignores_input_for_two_frames()
    {
        using var f = new BoardFixture();
        f.Board.Reset();
        var b = f.Spawn(3);
        Assert.Equal(2, f.Board.resetFrame);
        f.Host.RunFrame();
        f.Host.RunFrame();
        Assert.Equal(0, f.Board.resetFrame);
        Assert.Equal(2, b.PosX);
    }
}

/// <summary>
/// The merge centre grows by one digit for each block it absorbs, and the score gains the numbers
/// of the absorbed blocks. Two 3s (16 each) absorbed by a 3 make a 5 and score 32.
/// </summary>
public class MergeEngineTests
{
    // Placements are lane:digit, bottom up; the spawned block lands in lane 2, row 0.
    [Theory]
    [InlineData("1:3 3:3", 3, 5, new[] { 0, 0, 1, 0, 0 }, 16L + 16L, 1)]                 // between two equal neighbours: grows by two
    [InlineData("1:20 1:3 2:3 3:21 3:3", 3, 6, new[] { 0, 1, 1, 1, 0 }, 3 * 16L, 3)]    // three neighbours: by three, into the gap below
    public void Equal_neighbours_merge_into_the_landed_block(string placements, int spawn, int digit, int[] heights, long score, int blocksLeft)
    {
        // In the second case the 3 lands in row 1 on top of another 3, with a 3 on either side. It
        // absorbs three blocks and becomes 6, then falls to row 0 because the block below it is
        // gone.
        using var f = new BoardFixture();
        foreach (var p in placements.Split(' '))
        {
            var lane = p.Split(':');
            f.Place(int.Parse(lane[0]), int.Parse(lane[1]));
        }
        var b = f.Spawn(spawn);
        Assert.True(f.RunUntilIdle());
        Assert.Equal(digit, b.NumberDigit);
        Assert.Equal((2, 0), (b.PosX, b.PosY));
        Assert.Equal(heights, f.Heights);
        Assert.Equal(1, f.Board.ChainCount);
        Assert.Equal(new[] { "MERGE_0" }, f.Hooks.MergeSounds);
        Assert.Equal(score, f.Hooks.Score);
        // Absorbed blocks leave the lane lists at once but stay in the manager's list until their
        // slide ends, so the count is right only after these frames.
        f.Host.RunFrames(BoardFixture.SlideFrames);
        Assert.Equal(blocksLeft, f.Manager.blocks.Count);
    }

    /// <summary>
    /// The block at (1, 0) touches three equal blocks: lane 0, the one above it and the landed one.
    /// The landed block touches one, so it is absorbed, and the centre goes from 1 to 4.
    /// </summary>
    [Fact]
    public void A_neighbour_with_more_equal_neighbours_becomes_the_centre()
    {
        using var f = new BoardFixture();
        f.Place(0, 1);
        var left = f.Place(1, 1);
        f.Place(1, 1);
        var b = f.Spawn(1);
        Assert.True(f.Host.RunUntil(() => !SceneObject.IsLive(b) && f.Board.IsBlockSet, 3000));
        Assert.Equal(4, left.NumberDigit);
        Assert.Equal((1, 0), (left.PosX, left.PosY));
        Assert.Equal(new[] { 0, 1, 0, 0, 0 }, f.Heights);
    }

    /// <summary>
    /// The landed block and the one in lane 1 both have two equal neighbours. Since the landed
    /// block stays the centre, the block in lane 0 is not next to it and survives.
    /// </summary>
    [Fact]
    public void On_a_tie_the_landed_block_stays_the_centre()
    {
        using var f = new BoardFixture();
        var far = f.Place(0, 1);
        f.Place(1, 1);
        f.Place(3, 1);
        var b = f.Spawn(1);
        Assert.True(f.RunUntilIdle());
        Assert.Equal(3, b.NumberDigit);
        Assert.Equal(new[] { 1, 0, 1, 0, 0 }, f.Heights);
        Assert.True(SceneObject.IsLive(far));
        Assert.Equal(1, far.NumberDigit);
    }

    [Fact]
    public void A_neighbour_still_falling_to_the_row_is_not_matched()
    {
        using var f = new BoardFixture(fallSpeed: 1f);
        // A block in lane 1 that is still on its way down to row 0.
        var falling = f.NewBlock();
        // Added to the list directly, because EntryBlock would put the block in its place at once.
        // SetPos then sends it towards row 0 while it is still high up.
        falling.Init(1, 4, 2, false);
        f.Board.lanes[1].blocks.Add(falling);
        falling.SetPos(1, 0, false, false);
        var b = f.Spawn(2);
        f.Host.RunFrames(40);
        f.Host.Tap(f.LanePoint(2));
        Assert.True(f.Host.RunUntil(() => f.Board.blockSet, 600));
        // The test depends on this: had the neighbour already come to rest, the two equal blocks
        // could merge. The 30 frames that follow leave time for a late match to show.
        Assert.True(falling.IsFall());
        f.Host.RunFrames(30);
        Assert.Equal(2, b.NumberDigit);
        Assert.Equal(0, f.Board.ChainCount);
        Assert.Empty(f.Hooks.MergeSounds);
    }

    /// <summary>
    /// The spawned 0 lands in row 3 beside the 0 in lane 1 and becomes 1. It then meets the 1, 2
    /// and 3 below it in turn and ends as a 4 in row 0. The sound suffix is the chain count less
    /// one, so the fourth merge plays MERGE_3.
    /// </summary>
    [Fact]
    public void A_falling_merged_block_builds_a_chain_and_the_sound_suffix_stops_at_3()
    {
        using var f = new BoardFixture();
        // Lane 2 holds 8, 4, 2 bottom up; lane 1 holds three large blocks and a 1 on top.
        f.Place(2, 3);
        f.Place(2, 2);
        f.Place(2, 1);
        f.Place(1, 20);
        f.Place(1, 21);
        f.Place(1, 22);
        f.Place(1, 0);
        var b = f.Spawn(0);
        Assert.True(f.RunUntilIdle());
        Assert.Equal(4, b.NumberDigit);
        Assert.Equal((2, 0), (b.PosX, b.PosY));
        Assert.Equal(new[] { 1, 2, 3, 4 }, f.Hooks.Chains);
        Assert.Equal(4, f.Board.ChainCount);
        Assert.Equal(new[] { "MERGE_0", "MERGE_1", "MERGE_2", "MERGE_3" }, f.Hooks.MergeSounds);
        Assert.Equal(new[] { 0, 3, 1, 0, 0 }, f.Heights);

        // The next landing restarts the chain and remembers the longest one.
        f.Spawn(15);
        Assert.True(f.RunUntilIdle());
        Assert.Equal(0, f.Board.ChainCount);
        Assert.Equal(4, f.Board.ChainMax);
    }

    /// <summary>
    /// Erasing the 9 counts as the first link. The 4 above it drops to row 0 beside the 4 in lane
    /// 1, and their merge is the second link. The board stays busy from the erase until that merge
    /// is over, which is what the wait relies on.
    /// </summary>
    [Fact]
    public void Removal_without_a_centre_starts_the_chain_at_one()
    {
        using var f = new BoardFixture();
        var low = f.Place(0, 9);
        var fallen = f.Place(0, 4);
        f.Place(1, 4);
        f.Board.EraseBlocks(new List<PazzleBlock> { low }, true);
        Assert.True(f.Board.IsBusyMerge);
        Assert.True(f.Host.RunUntil(() => !f.Board.IsBusyMerge, 3000));
        // 4 fell next to the other 4 and merged: the second scoring pass.
        Assert.Equal(new[] { 1, 2 }, f.Hooks.Chains);
        Assert.Equal(new[] { 1, 0, 0, 0, 0 }, f.Heights);
        Assert.Same(fallen, f.At(0, 0));
        Assert.Equal(5, fallen.NumberDigit);
    }
}
