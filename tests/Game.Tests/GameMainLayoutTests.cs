using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>Where the puzzle screen puts things: the falling block has a row of its own under the header strip.</summary>
public class GameMainLayoutTests
{
    static readonly string[] HeaderStrip = { "Header", "BestText", "ScoreText", "FeverGauge", "FeverLabel", "Previews" };

    static Rect WorldRect(string name) => Scenes.FindObject(name)!.RectTransform.WorldRect;

    static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Fact]
    public void The_spawn_cell_and_the_falling_block_cover_nothing_of_the_header_strip()
    {
        using var f = new GameMainFixture();
        var cell = WorldRect("SpawnCell");
        foreach (var name in HeaderStrip) Assert.False(Overlap(cell, WorldRect(name)), $"the spawn cell covers {name}");

        // From its appearance (it pops in larger than its cell) until it has fallen away.
        Assert.True(f.Host.RunUntil(() => f.Board.MoveBlock != null, 3000));
        var block = f.Board.MoveBlock!;
        for (int frame = 0; frame < 60; frame++)
        {
            var r = ((RectTransform)block.Transform).WorldRect;
            foreach (var name in HeaderStrip) Assert.False(Overlap(r, WorldRect(name)), $"frame {frame}: the falling block covers {name}");
            f.Host.RunFrame();
        }
    }

    [Fact]
    public void The_spawn_cell_sits_in_the_middle_lane_on_top_of_the_board_rows()
    {
        using var f = new GameMainFixture();
        var cell = WorldRect("SpawnCell");
        var middleLane = WorldRect("Lane2");
        Assert.Equal(middleLane.Center.X, cell.Center.X, 2);
        Assert.Equal(middleLane.YMax, cell.YMax, 2);
        Assert.Equal(GameMainScene.RowHeight, cell.Height, 2);
        // The six rows of the board lie below it, inside the same lane column.
        Assert.Equal(middleLane.YMin + GameMainScene.Rows * GameMainScene.RowHeight, cell.YMin, 2);
    }
}
