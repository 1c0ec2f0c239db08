using System.Globalization;
using System.Text;
using Engine;

namespace Marvok;

/// <summary>The board's part of the saved game: the blocks a running merge pass still has to re-check.</summary>
public partial class PazzleLanes
{
    /// <summary>
    /// Indices of the pending re-check blocks in the written block list, each followed by '_', one
    /// '|' at the end; empty when no merge pass runs or waits. The move block joins the pending
    /// blocks first (the live game keeps that).
    /// </summary>
    public string GetSuspended(List<PazzleBlock> blocks)
    {
        var move = MoveBlock;
        if (move != null && !move.EraseFlag && !mergeFallBlocks.Contains(move)) mergeFallBlocks.Add(move);
        // A restored re-check that has not started yet is still a pass to come.
        if (!(mergeCheck || suspMergeCheck) || mergeFallBlocks.Count == 0) return "";
        var falling = move != null && move.posMoving ? move : null;
        var sb = new StringBuilder();
        foreach (var b in mergeFallBlocks)
        {
            int index = GetBlockIndex(blocks, b, falling);
            if (index < 0 || b.EraseFlag) continue;
            sb.Append(index.ToString(CultureInfo.InvariantCulture)).Append(SUSP_DIV_BLOCK);
        }
        if (sb.Length > 0) sb.Append(SUSP_DIV);
        return sb.ToString();
    }

    /// <summary>
    /// The position of <paramref name="block"/> among the written settled blocks, or -1. Only the
    /// block written as the falling one is left out: a landed move block is written in its place.
    /// </summary>
    public static int GetBlockIndex(List<PazzleBlock> blocks, PazzleBlock block, PazzleBlock? falling)
    {
        int n = 0;
        foreach (var b in blocks)
        {
            if (!SceneObject.IsLive(b) || b.EraseFlag || b == falling) continue;
            if (b == block) return n;
            n++;
        }
        return -1;
    }

    public int GetBlockIndex(List<PazzleBlock> blocks, PazzleBlock block)
    {
        var move = MoveBlock;
        return GetBlockIndex(blocks, block, move != null && move.posMoving ? move : null);
    }

    /// <summary>Reads the pending re-checks back; the board's next step re-checks them.</summary>
    public void SetSuspended(string? text, List<PazzleBlock> blocks)
    {
        mergeFallBlocks.Clear();
        var parts = (text ?? "").Split(SUSP_DIV);
        foreach (var p in parts[0].Split(SUSP_DIV_BLOCK))
        {
            if (p.Length == 0) continue;
            int a = p.ParseInt();
            if (a < 0 || a >= blocks.Count) continue;
            if (!mergeFallBlocks.Contains(blocks[a])) mergeFallBlocks.Add(blocks[a]);
        }
        suspMergeCheck = mergeFallBlocks.Count > 0;
    }
}
