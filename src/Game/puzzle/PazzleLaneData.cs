/*
 * Keeps a lane's blocks in row order and closes gaps in two steps: RemoveBlock takes a block out
 * and sets fallTrigger, and FallBlocks later moves the rest down. The order of blocks must match
 * their rows, because both the landing search and the fall rely on it.
 */
using Engine;

namespace Marvok;

/// <summary>One vertical lane: its blocks, bottom first.</summary>
public class PazzleLaneData
{
    public RectTransform root;
    public int posX;
    public List<PazzleBlock> blocks = new();
    public bool fallTrigger;

    public PazzleLaneData(RectTransform root, int posX)
    {
        this.root = root;
        this.posX = posX;
    }

    /// <summary>The landing row: lane blocks from the bottom up to the block's own row.</summary>
    public int GetFallPosY(PazzleBlock block)
    {
        int n = 0;
        foreach (var b in blocks)
        {
            if (b.posY > block.posY) break;
            n++;
        }
        return n;
    }

    /// <summary>
    /// Rows stay unchanged here; falls gathers the blocks above without duplicates, so one list can
    /// serve several removals.
    /// </summary>
    public bool RemoveBlock(PazzleBlock block, List<PazzleBlock>? falls)
    {
        if (!blocks.Remove(block)) return false;
        foreach (var b in blocks)
        {
            if (b.posY <= block.posY) continue;
            fallTrigger = true;
            if (falls != null && !falls.Contains(b)) falls.Add(b);
        }
        return true;
    }

    /// <summary>
    /// Rows 0, 2, 3 become 0, 1, 2; true means some block moved.
    /// </summary>
    public bool FallBlocks(bool force)
    {
        if (!force && !fallTrigger) return false;
        bool sent = false;
        int row = 0;
        foreach (var b in blocks)
        {
            if (b.posY != row)
            {
                b.SetPos(posX, row, false, true);
                sent = true;
            }
            row++;
        }
        fallTrigger = false;
        return sent;
    }
}
