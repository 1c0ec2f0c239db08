/*
 * Checks how a suspended game is written, read back and refused. Most tests hand a literal text to
 * SavedGameFixture, whose constructor performs the restore, and then compare the live board,
 * score, fever and phase with it or write the text out again. Damaged input has graded outcomes:
 * some texts lose only the board and keep the score, others are dropped whole for a new game. The
 * last test plays, pauses and rebuilds the app over the same folder to cover the full path through
 * enciphered storage.
 */
using System.Numerics;
using Engine;
using Marvok;

namespace Game.Tests;

public class SavedGameTests
{
    /// <summary>
    /// The parts between @ are phase, score, turn score, continues, pause count and board. The
    /// board starts with the next digit, the level and the falling block (0 for none), followed by
    /// settled blocks as lane_row_height_digit: 1_0_0_3 is digit 3 at the bottom of lane 1. Then
    /// come the item uses, the chain maximum with the fever points (4_0), the fever's remaining
    /// fields and the pending re-check.
    /// </summary>
    const string Example = "0@1234@100@0@2@3,7,0|0_0_0_2|1_0_0_3,0-0,4_0|0|0|1|_,,";

    [Fact]
    public void The_example_text_restores_every_field()
    {
        using var f = new SavedGameFixture(Example);
        f.Host.RunFrame();
        Assert.Equal(PazzleMain.Phase.PLAY, f.Main.CurrentPhase);
        Assert.Equal(1234, f.Score.Score);
        Assert.Equal(100, f.Score.TurnScore);
        Assert.Equal(0, f.Main.ContinueCount);
        Assert.Equal(2, f.Controller.PauseCount);
        Assert.Equal(3, f.Manager.CreateBlockDigit);
        Assert.Equal(7, f.Manager.BlockDigitMax);
        Assert.Null(f.Board.MoveBlock);
        // Five lanes give four separators, so the three empty lanes show as three trailing spaces.
        Assert.Equal("0:2 0:3   ", f.Board2Text());
        Assert.Equal(4, f.Board.ChainMax);
        Assert.False(f.Fever.IsFever);
        Assert.Equal(1, f.Fever.FeverCount);
        Assert.Empty(f.Board.mergeFallBlocks);
        // A restored game waits behind the tap-to-resume overlay.
        Assert.True(f.Manager.IsPauseTapActive);
    }

    /// <summary>
    /// Settled heights rise by 190 a row, as in 2_1_190_1 and 2_2_380_2, while a falling block
    /// keeps whatever height it had.
    /// </summary>
    [Theory]
    // A falling block at its saved height.
    [InlineData("0@500@500@1@0@2,8,2_5_1300_4|0_0_0_1|0_1_190_2|4_0_0_6,1-0,3_7|0|0|0|_,,")]
    // A fever with 5 s left and its pool; the board's pending re-check of block 1.
    [InlineData("0@900@40@0@1@1,9,0|1_0_0_3|2_0_0_5|3_0_0_7,0-2,2_30|5000|640|2|_,1_|,")]
    // A finished turn on a full spawn column.
    [InlineData("1@77@77@2@3@0,6,0|2_0_0_0|2_1_190_1|2_2_380_2|2_3_570_3|2_4_760_4|2_5_950_5,0-0,0_0|0|0|0|_,,")]
    public void A_restored_game_writes_the_same_text_again(string text)
    {
        using var f = new SavedGameFixture(text);
        // Equality of the whole text means that every field survives the trip, including the 5000
        // ms of fever that must not have started to run down.
        Assert.Equal(text, f.Main.GetSuspended());
    }

    [Fact]
    public void A_board_saved_mid_merge_restores_the_pending_recheck_and_writes_the_same_text()
    {
        // Lane 1 holds a 2 (digit 1); the 2 dropped into lane 2 merges with it sideways.
        string text;
        using (var f = new SavedGameFixture("0@0@0@0@0@1,6,0|1_0_0_1,,0_0|0|0|0|_,,"))
        {
            // The reserve fixes the next digits, so the block to drop is known to match the one in
            // lane 1.
            f.Manager.SetReserveBlocks(new[] { 1, 5 });
            f.Manager.LotBlock();
            // A restored game is paused behind its overlay, which has to go before a block can
            // fall or a tap count.
            f.Manager.SetPauseTapActive(false);
            f.Host.RunUntil(() => f.Board.MoveBlock != null && f.Controller.touchEnable, 600);
            f.Host.Tap(f.Host.FromTopLeft(GameMainScene.LaneCenterX(2), 1000));
            // Stops on the very frame the re-check becomes pending, because the state to be saved
            // exists only between the merge and that check.
            Assert.True(f.Host.RunUntil(() => f.Board.mergeCheck, 3000), $"{f.Board2Text()} move {f.Board.MoveBlock?.PosX} pause {f.Controller.IsPause} touch {f.Controller.touchEnable} count {f.Manager.BlockCount}");
            text = f.Main.GetSuspended();
            Assert.EndsWith(",0_|,", text);
        }
        using (var g = new SavedGameFixture(text))
        {
            // The restored flag is held apart from mergeCheck until play resumes. Writing the text
            // again while it waits must still include it.
            Assert.True(g.Board.suspMergeCheck);
            Assert.Equal(text, g.Main.GetSuspended());
            // Once resumed, the re-check runs before the next spawn; the merged 8 stays alone.
            g.Manager.SetPauseTapActive(false);
            Assert.True(g.Host.RunUntil(() => g.Board.MoveBlock != null, 600));
            // The falling block is left out, since its spawn is the sign that the re-check is
            // over.
            Assert.Equal(new[] { 2 }, g.Manager.ExistBlocks().Where(b => b != g.Board.MoveBlock).Select(b => b.NumberDigit));
        }
    }

    /// <summary>
    /// The two texts differ only in the fever points, 30 against 12, with 5000 ms left in both. The
    /// first resumes with 5 s; the second stays out of fever but keeps its 12 points.
    /// </summary>
    [Fact]
    public void A_fever_with_time_left_resumes_only_while_its_points_still_reach_the_requirement()
    {
        using (var f = new SavedGameFixture("0@900@40@0@1@1,9,0|1_0_0_3,,2_30|5000|640|2|_,,"))
        {
            Assert.True(f.Fever.IsFever);
            Assert.Equal(5f, f.Fever.RestSec, 3);
        }
        using (var g = new SavedGameFixture("0@900@40@0@1@1,9,0|1_0_0_3,,2_12|5000|640|2|_,,"))
        {
            Assert.False(g.Fever.IsFever);
            Assert.Equal(12, g.Fever.CurrentPoint);
        }
    }

    /// <summary>
    /// In the third row the board part is too short, so the board is lost but the score of 55
    /// stays. In the last row the entry 1_0 is skipped and the block with digit 9 is restored.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]                                   // nothing stored
    [InlineData("garbage", 0, 0)]                            // too few top-level parts
    [InlineData("0@55@5@0@0@1,2", 55, 0)]                    // block part too short: new game, score kept
    [InlineData("x@y@z@q@r@a,b,c|d|e,f,g,h,", 0, 0)]         // every number malformed
    [InlineData("0@10@10@0@0@1,6,0|0_0_0_9|1_0,,4_0|0|0|0|_,|,", 10, 1)] // a short entry is skipped
    public void Damaged_texts_restore_nothing_harmful_and_crash_nothing(string text, long score, int blocks)
    {
        using var log = new LogCapture();
        // The empty text becomes null so that the slot is never written, which is a different case
        // from storing an empty text.
        using var f = new SavedGameFixture(text.Length == 0 ? null : text);
        f.Host.RunFrames(30);
        Assert.Equal(score, f.Score.Score);
        // The falling block is not counted, because a new game may have spawned one within these
        // frames.
        Assert.Equal(blocks, f.Manager.ExistBlocks().Count(b => b != f.Board.MoveBlock));
        Assert.All(f.Manager.ExistBlocks(), b => Assert.InRange(b.NumberDigit, 0, PazzleBlock.DIGIT_MAX));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Exception"));
    }

    /// <summary>
    /// Valid base for the refusals below, whose rows are variants of it.
    /// The_same_text_in_range_restores loads it as the control, so a refusal comes from the named
    /// field and not from the layout.
    /// </summary>
    const string Good = "0@500@300@1@2@3,7,0|0_0_0_2|1_0_0_3,,4_10|0|0|1|_,,";

    /// <summary>
    /// Each row breaks the rule it names. Lanes run from 0 to 4 and rows from 0 to 5, so lane 5 and
    /// row 6 are refused. The overfull lane repeats row 5, so each row index is valid and only the
    /// count of seven is wrong. The pending re-check points at block 2 while only blocks 0 and 1
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("continues", "0@500@300@-1@2@3,7,0|0_0_0_2|1_0_0_3,,4_10|0|0|1|_,,")]
    [InlineData("pause count", "0@500@300@1@-3@3,7,0|0_0_0_2|1_0_0_3,,4_10|0|0|1|_,,")]
    [InlineData("score", "0@-500@300@1@2@3,7,0|0_0_0_2|1_0_0_3,,4_10|0|0|1|_,,")]
    [InlineData("phase", "x@500@300@1@2@3,7,0|0_0_0_2|1_0_0_3,,4_10|0|0|1|_,,")]
    [InlineData("field count", "0@500@300@1@2@3,7,0|0_0_0_2|1_0_0_3,,4_10|0|0|1|_,,@9")]
    [InlineData("next digit", "0@500@300@1@2@30,7,0|0_0_0_2|1_0_0_3,,4_10|0|0|1|_,,")]
    [InlineData("level", "0@500@300@1@2@3,-1,0|0_0_0_2|1_0_0_3,,4_10|0|0|1|_,,")]
    [InlineData("block digit", "0@500@300@1@2@3,7,0|0_0_0_2|1_0_0_99,,4_10|0|0|1|_,,")]
    [InlineData("block digit", "0@500@300@1@2@3,7,0|0_0_0_-1|1_0_0_3,,4_10|0|0|1|_,,")]
    [InlineData("block lane", "0@500@300@1@2@3,7,0|5_0_0_2|1_0_0_3,,4_10|0|0|1|_,,")]
    [InlineData("block row", "0@500@300@1@2@3,7,0|0_6_0_2|1_0_0_3,,4_10|0|0|1|_,,")]
    [InlineData("blocks in a lane", "0@500@300@1@2@3,7,0|0_0_0_1|0_1_0_2|0_2_0_3|0_3_0_4|0_4_0_5|0_5_0_6|0_5_0_7,,4_10|0|0|1|_,,")]
    [InlineData("falling block digit", "0@500@300@1@2@3,7,2_5_1300_31|0_0_0_2,,4_10|0|0|1|_,,")]
    [InlineData("falling block height", "0@500@300@1@2@3,7,2_5_2000000000_4|0_0_0_2,,4_10|0|0|1|_,,")]
    [InlineData("item use count", "0@500@300@1@2@3,7,0|0_0_0_2,-1-0,4_10|0|0|1|_,,")]
    [InlineData("chain max", "0@500@300@1@2@3,7,0|0_0_0_2,,-4_10|0|0|1|_,,")]
    [InlineData("fever points", "0@500@300@1@2@3,7,0|0_0_0_2,,4_-10|0|0|1|_,,")]
    [InlineData("fever time left", "0@500@300@1@2@3,7,0|0_0_0_2,,4_10|x|0|1|_,,")]
    [InlineData("pending re-check", "0@500@300@1@2@3,7,0|0_0_0_2|1_0_0_3,,4_10|0|0|1|_,2_|,")]
    public void A_text_whose_fields_break_the_boards_rules_is_damaged_a_new_game_and_one_log_line(string field, string text)
    {
        // The capture starts before the fixture, because the restore and its log line happen
        // inside the constructor.
        using var log = new LogCapture();
        using var f = new SavedGameFixture(text);
        f.Host.RunFrames(5);
        // One bad field discards the whole text, so the fields that were valid, such as the score
        // of 500, must not come through either.
        Assert.Equal(0, f.Score.Score);
        Assert.Equal(0, f.Main.ContinueCount);
        Assert.Equal(0, f.Controller.PauseCount);
        Assert.Equal(PazzleMain.Phase.PLAY, f.Main.CurrentPhase);
        Assert.Equal(f.Manager.blockDigitMaxDef, f.Manager.BlockDigitMax);
        // Only a restored game waits for a tap; a new one starts at once.
        Assert.False(f.Manager.IsPauseTapActive);
        // The one block allowed on the board is the one now falling, so no block of the refused
        // text was placed.
        Assert.All(f.Manager.ExistBlocks(), b => Assert.Same(f.Board.MoveBlock, b));
        var line = Assert.Single(log.Entries, e => e.Message.Contains("中断データ"));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(field, line.Message);
        // The field is named, its value is not: the text is the player's deciphered data.
        Assert.DoesNotContain("@", line.Message);
        // What is saved next holds the new game, in range.
        f.Host.Pause();
        // Pausing stores the current game, which replaces the refused text in the slot.
        var saved = SavedGameFixture.Stage.GetSuspendedData()!;
        Assert.StartsWith("0@", saved);
        // Both checks return null when they find no problem. The first covers the top-level parts
        // and the second the board, which is part 5.
        Assert.Null(SavedGameCheck.TopProblem(saved.Split('@')));
        Assert.Null(f.Manager.CheckSuspended(saved.Split('@')[5]));
    }

    [Fact]
    public void The_same_text_in_range_restores()
    {
        using var log = new LogCapture();
        using var f = new SavedGameFixture(Good);
        Assert.Equal(500, f.Score.Score);
        Assert.Equal(1, f.Main.ContinueCount);
        Assert.Equal(2, f.Controller.PauseCount);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("中断データ"));
    }

    /// <summary>
    /// One value is not base64 at all; the other is well-formed base64 that fails only at the
    /// deciphering step.
    /// </summary>
    [Theory]
    [InlineData("not base64 %%%")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]
    public void A_stored_game_that_does_not_decipher_starts_a_new_game_with_one_log_line(string raw)
    {
        using var log = new LogCapture();
        using var f = new SavedGameFixture(null, cipher: true, rawStored: raw);
        f.Host.RunFrame();
        Assert.Equal(0, f.Score.Score);
        Assert.Equal(PazzleMain.Phase.PLAY, f.Main.CurrentPhase);
        // Failed deciphering is logged as an error, whereas a readable text with a field out of
        // range gives a warning.
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_finished_turn_whose_board_cannot_be_restored_plays_on_a_fresh_board()
    {
        // Phase 1 asks for the result screen, but there is no board to put under it. The game
        // therefore goes to PLAY, with the score of 300 kept.
        using var f = new SavedGameFixture("1@300@300@1@0@broken");
        f.Host.RunFrames(5);
        Assert.Equal(PazzleMain.Phase.PLAY, f.Main.CurrentPhase);
        Assert.False(f.Result.IsPlay);
        Assert.Equal(300, f.Score.Score);
    }

    [Fact]
    public void A_finished_turn_restores_under_the_result_screen()
    {
        // Six blocks fill lane 2, and the saved continue count of 2 has to reach the result
        // screen, which derives the hearts from it.
        using var f = new SavedGameFixture("1@77@77@2@3@0,6,0|2_0_0_0|2_1_190_1|2_2_380_2|2_3_570_3|2_4_760_4|2_5_950_5,,0_0|0|0|0|_,,");
        f.Host.RunFrames(5);
        Assert.Equal(PazzleMain.Phase.RESULT, f.Main.CurrentPhase);
        Assert.True(f.Result.IsPlay);
        Assert.Equal(2, f.Result.continueCount);
    }

    [Fact]
    public void A_game_saved_on_pause_is_resumed_after_the_app_is_rebuilt_from_the_same_data_folder()
    {
        // A folder name unique to the run keeps parallel or aborted runs from reading each other's
        // saves.
        var dir = Path.Combine(Path.GetTempPath(), "marvok-resume-" + Guid.NewGuid().ToString("N"));
        var prefsFile = Path.Combine(dir, "prefs.json");
        try
        {
            string board, saved;
            long score;
            int feverPoints;
            Directory.CreateDirectory(dir);
            // The first two blocks share digit 3 and go to the same lane, so a merge earns points.
            // The fourth block of the reserve is the one still falling when the game is saved.
            using (var f = new SavedGameFixture(null, cipher: true, host: new HeadlessHost(new EngineOptions { DataDir = dir }, new FilePrefs(prefsFile)), reserve: new[] { 3, 3, 5, 1 }))
            {
                int[] lanes = { 1, 1, 3 };
                PazzleBlock? last = null;
                int dropped = 0;
                // The condition also acts as the player: it taps once for each new falling block
                // and returns false until all three are dropped. It ends the wait only when a
                // fourth block is falling and no merge is running.
                Assert.True(f.Host.RunUntil(() =>
                {
                    var move = f.Board.MoveBlock;
                    if (move == null || move == last || !f.Controller.touchEnable) return false;
                    if (dropped == lanes.Length) return !f.Board.IsBusyMerge;
                    // Remembering the block prevents a second tap on it in later frames, which
                    // would use up the next lane too early.
                    last = move;
                    f.Host.Tap(f.Host.FromTopLeft(GameMainScene.LaneCenterX(lanes[dropped++]), 1000));
                    return false;
                }, 4000));
                // Pausing comes before the values are read, so they describe the same state that
                // went into the file.
                f.Host.Pause();
                board = f.Board2Text();
                saved = f.Main.GetSuspended();
                score = f.Score.Score;
                feverPoints = f.Fever.CurrentPoint;
                // Guards the comparison below: with a score of zero, a game that was not restored
                // could pass as well.
                Assert.True(score > 0);
            }
            // Stored enciphered: the board's text is nowhere in the file.
            Assert.DoesNotContain(saved.Split('@')[5], File.ReadAllText(prefsFile));
            // No text is passed, so the game can only come from the file, read by a new FilePrefs
            // with the same cipher parameters.
            using (var g = new SavedGameFixture(null, cipher: true, host: new HeadlessHost(new EngineOptions { DataDir = dir }, new FilePrefs(prefsFile))))
            {
                Assert.Equal(score, g.Score.Score);
                Assert.Equal(board, g.Board2Text());
                Assert.Equal(feverPoints, g.Fever.CurrentPoint);
                Assert.NotNull(g.Board.MoveBlock);
                Assert.True(g.Manager.IsPauseTapActive);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
