/*
 * Plays the puzzle scene through simulated taps and checks the board, the score, the stored counts
 * and the suspend text. UseOn is the shared path: it waits until a press can be accepted, taps an
 * item button, taps a target cell and waits for the choice to end. The first test carries one
 * preference store and the suspend text from one fixture into a second, which stands for a
 * restart. The second test starts from a full board and follows a continue from the tap to the
 * next falling block.
 */
using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>The items played by touch in the puzzle scene, through a restart and a continue.</summary>
public class ItemPlayTests
{
    // Settled 4, 8, 16 and 64 in lanes 0, 1, 3 and 4; the next block (512) falls in lane 2.
    const string Start = "0@0@0@0@0@8,9,0|0_0_0_1|1_0_0_2|3_0_0_3|4_0_0_5,0-0,0_0|0|0|0|_,,";

    static void Touch(SavedGameFixture f, float x, float y) => f.Host.Tap(f.Host.FromTopLeft(x, y));
    static void TouchCell(SavedGameFixture f, int lane, int row) => Touch(f, GameMainScene.LaneCenterX(lane), GameMainScene.RowCenterY(row));

    /// <summary>
    /// A missing block fails the pattern and gives false. Tapping outside this state would lose the
    /// press, because items are refused once the block has landed, is merging or drops fast.
    /// </summary>
    static bool Falling(SavedGameFixture f) =>
        f.Board.MoveBlock is { } b && b.IsFreeFall() && f.Controller.touchEnable && !f.Controller.IsPause;

    /// <summary>
    /// buttonX selects the item: 150 hits the hammer and 320 the bomb. It returns with no item
    /// chosen and the backdrop hidden, so calls can follow one another.
    /// </summary>
    static void UseOn(SavedGameFixture f, PazzleItem items, float buttonX, int lane, int row)
    {
        Assert.True(f.Host.RunUntil(() => Falling(f) && f.Board.IsItemUse, 900),
            $"{f.Board2Text()} move {f.Board.MoveBlock?.posMoving} fast {f.Board.MoveBlock?.posMovingFast} touch {f.Controller.touchEnable} pause {f.Controller.IsPause} set {f.Board.blockSet} merge {f.Board.mergeCheck}");
        Touch(f, buttonX, GameMainScene.ItemsY);
        Assert.True(items.Choosing, $"hit {Scenes.FindFirst<Engine.UI.EventSystem>()?.GetType()} enabled {string.Join(",", items.items.Select(i => i.enabled))} count {f.Manager.BlockCount}");
        Assert.True(items.changeBg!.Object.ActiveSelf);
        TouchCell(f, lane, row);
        // The tap settles the choice at once, but choiceItem becomes null only some frames later,
        // so the wait must come before the backdrop is checked.
        Assert.True(items.Chooosed);
        Assert.True(f.Host.RunUntil(() => items.choiceItem == null, 600));
        Assert.False(items.changeBg.Object.ActiveSelf);
    }

    [Fact]
    public void A_hammer_and_a_bomb_clear_blocks_score_them_and_their_counts_survive_a_restart()
    {
        // Both hosts get this one store, so what the first run writes is there for the second.
        var prefs = new MemoryPrefs();
        string saved;
        // The reserve numbers are all different and repeat no digit in Start.
        using (var f = new SavedGameFixture(Start, host: new HeadlessHost(prefs: prefs), reserve: new[] { 12, 14, 16, 18, 20 }))
        {
            f.Manager.SetPauseTapActive(false);
            var items = Scenes.FindFirst<PazzleItem>()!;
            var sounds = new List<string>();
            // The day's missions hear of each item used.
            MissionTemplates.Register();
            BundleDataManager.Instance!.SetMissionDaily(new MissionDailyData
            {
                id = "I",
                days = { MissionFixture.Day(1, new[] { MissionFixture.M("hammer", MissionType.UseHammer, 1), MissionFixture.M("bomb", MissionType.UseBomb, 1) }) },
            });
            Assert.NotNull(MissionManager.Instance);

            UseOn(f, items, 150, 0, 0);
            Assert.Equal(1, Prefs.GetInt("hammer_Match"));
            Assert.Equal(0, Prefs.GetInt("bomb_Match"));
            Assert.Empty(f.Board.lanes[0].blocks);
            Assert.Equal(4, f.Score.Score);
            Assert.Equal(1, items.GetUseCount(PazzleItem.ItemId.HAMMER));

            // Lane 4 is the last lane, so the blast reaches only its neighbour in lane 3; their 16
            // and 64 join the hammer's 4 to make 84.
            UseOn(f, items, 320, 4, 0);
            Assert.Empty(f.Board.lanes[3].blocks);
            Assert.Empty(f.Board.lanes[4].blocks);
            Assert.Equal(4 + 16 + 64, f.Score.Score);
            Assert.Equal(1, items.GetUseCount(PazzleItem.ItemId.BOMB));
            Assert.Equal(1, Prefs.GetInt("bomb_Match"));
            // The free use of each is spent: the next needs an advert.
            Assert.All(items.items, i => Assert.True(i.IsAdActive()));
            Assert.Equal(new[] { 2 }, f.Board.lanes[1].blocks.Select(b => b.NumberDigit));

            // Taken while the fixture is still alive; the field 1-1 holds the hammer uses, then
            // the bomb uses.
            saved = f.Main.GetSuspended();
            Assert.Contains(",1-1,", saved);
        }
        using (var g = new SavedGameFixture(saved, host: new HeadlessHost(prefs: prefs)))
        {
            var items = Scenes.FindFirst<PazzleItem>()!;
            Assert.Equal(1, items.GetUseCount(PazzleItem.ItemId.HAMMER));
            Assert.Equal(1, items.GetUseCount(PazzleItem.ItemId.BOMB));
            // The free uses paid for both items, so each still has its 2 advert uses.
            Assert.All(items.items, i => Assert.Equal(2, i.adCount));
            Assert.Equal(84, g.Score.Score);
            Assert.Equal(saved, g.Main.GetSuspended());
        }
    }

    [Fact]
    public void A_continue_flashes_the_top_rows_with_the_bomb_then_clears_them_in_one_blast_and_plays_on()
    {
        Prefs.SetInt(PazzleResult.CONTINUE_TIP_KEY, 1);
        using var f = new SavedGameFixture(DevResultScreen.FullBoardText(500));
        Prefs.SetInt(PazzleResult.CONTINUE_TIP_KEY, 1);
        // The button is tapped only when it is interactable and has grown to nearly full size.
        Assert.True(f.Host.RunUntil(() => f.Result.continueButton!.Interactable && f.Result.continueButton.Transform.LocalScale.X > 0.99f, 900));
        // Six blocks fill each lane, so index 5 is the top one.
        var top = f.Board.lanes.Select(l => l.blocks[5]).ToArray();
        var bomb = PazzleConfig.Instance!.GetBlockItemSprite((int)PazzleItem.ItemId.BOMB);
        Touch(f, 540, 1260);
        Assert.True(f.Host.RunUntil(() => top.All(b => b.BlockImage!.outlineSprite == bomb), 300));
        // The rows are still there, each block showing the bomb.
        Assert.All(top, b => Assert.True(SceneObject.IsLive(b)));
        Assert.All(top, b => Assert.Same(bomb, b.BlockImage!.outlineSprite));
        Assert.Equal(0, f.Main.ContinueCount);
        Assert.True(f.Controller.IsPause);
        // A full second of flashing must remove nothing.
        f.Host.RunSeconds(1.0f);
        Assert.All(f.Board.lanes, l => Assert.Equal(6, l.blocks.Count));
        // The condition looks at all lanes together: each drops from 6 blocks to 2, so four rows
        // go.
        Assert.True(f.Host.RunUntil(() => f.Board.lanes.All(l => l.blocks.Count == 2), 60));
        // Unlike a bomb used as an item, the continue adds nothing for the blocks it clears.
        Assert.Equal(500, f.Score.Score);
        // The continue is counted only after the rows are gone; it was still 0 during the
        // flashing.
        Assert.True(f.Host.RunUntil(() => f.Main.ContinueCount == 1, 120));
        Assert.False(f.Controller.IsPause);
        Assert.Equal(PazzleMain.Phase.PLAY, f.Main.CurrentPhase);
        Assert.True(f.Host.RunUntil(() => f.Board.MoveBlock != null, 300));
    }
}
