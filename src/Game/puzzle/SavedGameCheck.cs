using System.Globalization;

namespace Marvok;

/// <summary>
/// Whether the fields of a saved game keep the board's rules. Only a damaged or tampered text
/// breaks them (a negative counter, a digit outside the block range, a lane or row the board does
/// not have, more blocks in a lane than it has rows); such a text is not restored at all, and a
/// text about to be stored is held to the same rules. Answers name the broken field, never its
/// value: the text is deciphered player data.
/// </summary>
public static class SavedGameCheck
{
    /// <summary>The board a text is restored onto.</summary>
    public readonly record struct Board(int Lanes, int Rows, int SpawnLane, float CellHeight);

    /// <summary>The top-level fields (split at '@'); null when they keep the rules.</summary>
    public static string? TopProblem(string[] parts)
    {
        if (parts.Length != 6) return "top-level field count";
        // END and BACK are never written, but a stray phase reads as RESULT rather than as damage.
        if (!InRange(parts[0], 0, 3)) return "phase";
        if (!NonNegativeLong(parts[1])) return "score";
        if (!NonNegativeLong(parts[2])) return "turn score";
        if (!InRange(parts[3], 0, int.MaxValue)) return "continues";
        if (!InRange(parts[4], 0, int.MaxValue)) return "pause count";
        return null;
    }

    /// <summary>
    /// The block manager's part; null when it keeps the rules. A part with too few fields is no
    /// damage here: it starts a new game on the restored scores, as a short part always did.
    /// </summary>
    public static string? BlockPartProblem(string part, Board board)
    {
        var f = part.Split(PazzleManager.SUSP_DIV);
        if (f.Length < 6) return null;
        if (!InRange(f[0], 0, PazzleBlock.DIGIT_MAX)) return "next digit";
        if (!InRange(f[1], 0, PazzleBlock.DIGIT_MAX)) return "level";
        var blocks = BlocksProblem(f[2], board, out int restored);
        if (blocks != null) return blocks;
        if (f[3].Length > 0)
            foreach (var use in f[3].Split('-'))
                if (!InRange(use, 0, int.MaxValue)) return "item use count";
        var others = OthersProblem(f[4]);
        if (others != null) return others;
        if (f[5].Length > 0)
        {
            var indices = f[5].Split(PazzleManager.SUSP_DIV_BLOCK)[0].Split(PazzleManager.SUSP_DIV_BLOCK_VAL);
            foreach (var i in indices)
                if (i.Length > 0 && !InRange(i, 0, restored - 1)) return "pending re-check";
        }
        return null;
    }

    static string? BlocksProblem(string text, Board board, out int restored)
    {
        restored = 0;
        var entries = text.Split(PazzleManager.SUSP_DIV_BLOCK);
        var perLane = new int[Math.Max(board.Lanes, 0)];
        for (int i = 1; i < entries.Length; i++)
        {
            var v = entries[i].Split(PazzleManager.SUSP_DIV_BLOCK_VAL);
            // Entries too short to be a block are skipped by the reader.
            if (v.Length < 4) continue;
            if (!InRange(v[0], 0, board.Lanes - 1)) return "block lane";
            int lane = v[0].ParseInt();
            // A block dropped onto an equal one in the spawn cell sits one row above the board until they merge.
            int top = lane == board.SpawnLane ? board.Rows : board.Rows - 1;
            if (!InRange(v[1], 0, top)) return "block row";
            if (!InRange(v[3], 0, PazzleBlock.DIGIT_MAX)) return "block digit";
            if (++perLane[lane] > top + 1) return "blocks in a lane";
            restored++;
        }
        var fall = entries[0].Split(PazzleManager.SUSP_DIV_BLOCK_VAL);
        if (fall.Length < 4) return null;
        if (!InRange(fall[0], 0, board.Lanes - 1)) return "falling block lane";
        if (!InRange(fall[1], 0, board.Rows - 1)) return "falling block row";
        // It falls from its saved height; above the spawn raise it could only fall for ever.
        if (!InRange(fall[2], 0, (int)MathF.Ceiling(board.CellHeight * (board.Rows + 3)))) return "falling block height";
        if (!InRange(fall[3], 0, PazzleBlock.DIGIT_MAX)) return "falling block digit";
        restored++;
        return null;
    }

    static string? OthersProblem(string text)
    {
        if (text.Length == 0) return null;
        var v = text.Split(PazzleManager.SUSP_DIV_OTHERS);
        if (!InRange(v[0], 0, int.MaxValue)) return "chain max";
        if (v.Length < 2) return null;
        // The fever reader leaves the fever alone below four fields.
        var fever = v[1].Split(PazzleFever.SUSP_DIV);
        if (fever.Length < 4) return null;
        if (!InRange(fever[0], 0, int.MaxValue)) return "fever points";
        if (!NonNegativeLong(fever[1])) return "fever time left";
        if (!NonNegativeLong(fever[2])) return "fever pool";
        if (!InRange(fever[3], 0, int.MaxValue)) return "fever count";
        return null;
    }

    // The shared parsers answer -1 for text that is not a number, so a field is checked as text
    // (with the parsers' own number style) and not through them.
    const NumberStyles Style = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    static bool InRange(string text, int min, int max) =>
        max >= min && int.TryParse(text, Style, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max;

    static bool NonNegativeLong(string text) =>
        long.TryParse(text, Style, CultureInfo.InvariantCulture, out var v) && v >= 0;
}
