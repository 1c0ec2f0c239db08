/*
 * Runs the puzzle board: one PazzleLaneData per lane, one block under the player's control, and
 * the merging of neighbours that share a number. SetMoveBlock hands over a block, press and
 * release steer it, and OnUpdate enters it into its lane once it stops moving and calls
 * CheckMerge. CheckMerge starts the MergeBlocks routine, which scores, removes and lets blocks
 * fall, then calls CheckMerge again on what moved, so a chain goes on until nothing matches. The
 * frame step and the routines talk through flags such as mergeCheck, fallLanes and mergeWait. Init
 * builds the lanes, so it comes first.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The board: the lanes and their blocks, the block under the player's control, steering,
/// landing, lane compaction and the merge and chain engine.
/// </summary>
public partial class PazzleLanes : SceneSingleton<PazzleLanes>
{
    public const char SUSP_DIV = '|';
    public const char SUSP_DIV_BLOCK = '_';

    public ButtonPressExt? touchPlane;
    /// <summary>One rectangle per lane, left to right (the lane images' rectangles).</summary>
    public RectTransform[] laneImages = Array.Empty<RectTransform>();
    public List<PazzleLaneData> lanes = new();
    public List<PazzleBlock> mergeFallBlocks = new();
    public PazzleBlock? moveBlock;
    public Vector2 blockSize;
    public Color blockColorDef = new(1, 1, 1, 1);
    public bool blockMoved;
    /// <summary>
    /// True once OnUpdate has dealt with the landed move block, which keeps it from entering the
    /// same block twice.
    /// </summary>
    public bool blockSet;
    /// <summary>
    /// True while a merge pass runs. It blocks touch input and is lowered by the pass that finds no
    /// further merge.
    /// </summary>
    public bool mergeCheck;
    public bool suspMergeCheck;
    /// <summary>
    /// Request to the next OnUpdate to let the lanes fall; MergeBlocks raises it after taking
    /// blocks out.
    /// </summary>
    public bool fallLanes;
    /// <summary>
    /// Frames that OnUpdate still skips after Reset, with input blocked meanwhile.
    /// </summary>
    public int resetFrame;
    public int chainCount;
    public int chainMax;
    public PazzleManager? manager;
    public PazzleController? controller;
    public PazzleConfig? config;
    public Action? fallCallback;
    /// <summary>
    /// Lanes open to the player during the tutorial; null means no limit.
    /// </summary>
    public List<int>? enableLanes;
    public bool mergeWait;
    public PazzleBoardHooks hooks = new();
    public List<Tween> laneTwenners = new();

    protected override void OnCreate() => Init();

    public void Init()
    {
        manager ??= Scenes.FindFirst<PazzleManager>();
        controller ??= Scenes.FindFirst<PazzleController>();
        config ??= PazzleConfig.Instance;
        if (touchPlane != null)
        {
            touchPlane.triggerCallback = () => { };
            touchPlane.pressCallback = OnPressHandler;
            touchPlane.releaseCallback = OnReleaseHandler;
        }
        // Cleared first so that a second Init does not double the lanes. The index i is the lane
        // number that blocks carry as posX.
        lanes.Clear();
        for (int i = 0; i < laneImages.Length; i++) lanes.Add(new PazzleLaneData(laneImages[i], i));
        ChangeThemeColor();
        DesignTheme.Instance?.AddChangeAction(OnThemeChanged);
    }

    protected override void OnDestroy()
    {
        if (!DesignTheme.InstanceDesstroy) DesignTheme.Instance?.RemoveChangeAction(OnThemeChanged);
    }

    bool Paused => controller != null && controller.IsAlive && controller.IsPause;
    bool IsLane(int x) => x >= 0 && x < lanes.Count;
    int LaneCount => lanes.Count;

    // ---- frame step ----

    protected override void OnUpdate()
    {
        if (resetFrame > 0) { resetFrame--; return; }
        if (Paused) return;
        if (fallLanes)
        {
            foreach (var lane in lanes) lane.FallBlocks(false);
            fallLanes = false;
        }
        if (suspMergeCheck)
        {
            mergeCheck = true;
            suspMergeCheck = false;
            StartRoutine(MergeSuspendFalls());
            return;
        }
        if (blockSet || !SceneObject.IsLive(moveBlock) || moveBlock!.posMoving) return;
        if (IsLane(moveBlock.posX))
        {
            // The block must be in the lane's list before CheckMerge, which also counts the
            // matches of its neighbours from those lists. The finished chain is folded into
            // chainMax before the count restarts at 0.
            EntryBlock(moveBlock, moveBlock.posX);
            chainMax = Math.Max(chainMax, chainCount);
            chainCount = 0;
            CheckMerge(moveBlock);
        }
        blockSet = true;
    }

    bool InputBlocked => resetFrame > 0 || Paused || (manager != null && manager.finishFlag) || mergeCheck;

    /// <summary>
    /// A press moves the block to the touched lane without committing it: blockMoved stays unset,
    /// so the player can still choose another lane.
    /// </summary>
    void OnPressHandler()
    {
        if (InputBlocked) return;
        MoveToLane(false);
    }

    void OnReleaseHandler()
    {
        if (InputBlocked) return;
        // A successful release commits the block. A release outside the plane returns false and
        // leaves the block steerable.
        blockMoved = blockMoved || MoveToLane(true);
    }

    // ---- the move block ----

    public void SetMoveBlock(PazzleBlock block)
    {
        moveBlock = block;
        blockMoved = false;
        blockSet = false;
        mergeCheck = false;
        // Comes after blockMoved is cleared, because MoveToLane refuses while it is true.
        UpdateMoveBlockPos();
        chainMax = Math.Max(chainMax, chainCount);
    }

    public void UpdateMoveBlockPos()
    {
        if (SceneObject.IsLive(moveBlock)) MoveToLane(moveBlock!.posX, false, false);
    }

    /// <summary>The lane under a touch vector (0..1 on both axes inside the plane), or -1 outside.</summary>
    public static int TouchLane(Vector2 v, int laneCount)
    {
        if (v.X < 0 || v.X > 1 || v.Y < 0 || v.Y > 1 || laneCount <= 0) return -1;
        // With 5 lanes each is 0.2 wide: X 0.5 gives 2.5, so lane 2. X of exactly 1 gives 5, which
        // the clamp brings back to lane 4.
        int lane = (int)(v.X / (1f / laneCount));
        return Math.Clamp(lane, 0, laneCount - 1);
    }

    public bool MoveToLane(bool moveWidth)
    {
        if (touchPlane == null) return false;
        int lane = TouchLane(touchPlane.GetTouchVector(), LaneCount);
        if (lane < 0) return false;
        return MoveToLane(lane, moveWidth, true);
    }

    public bool MoveToLane(int lx, bool moveWidth, bool checkLane)
    {
        if (!SceneObject.IsLive(moveBlock) || blockMoved) return false;
        var block = moveBlock!;
        if (checkLane && !CheckEnableLanes(lx)) return false;
        if (block.EraseFlag) return false;
        // The block may stop short of lx, so the row is taken from the lane it really reaches.
        // Staying in its own lane also counts as a successful move.
        int target = VerifyBlockPosX(block, lx);
        if (!IsLane(target)) return false;
        int row = lanes[target].GetFallPosY(block);
        block.SetPos(target, row, false, moveWidth);
        if (!moveWidth) return true;
        if (fallCallback != null)
        {
            // Cleared before the call, so it runs once and may itself set a new callback without
            // losing it.
            var cb = fallCallback;
            fallCallback = null;
            cb();
        }
        PlayLaneAnim(lx, block.GetColor());
        return true;
    }

    /// <summary>The lane where a sideways move toward <paramref name="px"/> stops.</summary>
    public int VerifyBlockPosX(PazzleBlock block, int px)
    {
        if (px == block.posX) return block.posX;
        int dir = px > block.posX ? 1 : -1;
        int last = block.posX;
        // Goes lane by lane, so a stack in between stops the block. From lane 1 toward lane 4 with
        // a stack in lane 3 too high to pass, lane 2 is fine, lane 3 fails, and 2 is returned.
        for (int x = block.posX + dir; ; x += dir)
        {
            if (!IsLane(x)) return last;
            foreach (var b in lanes[x].blocks)
                if (b != block && !block.IsHigherPos(b)) return last;
            if (x == px) return px;
            last = x;
        }
    }

    /// <summary>Enters a block into lane px; its row, or -1 when px is not a lane.</summary>
    public int EntryBlock(PazzleBlock block, int px)
    {
        // A damaged saved game can name any lane; only real lanes take blocks.
        if (!IsLane(px)) return -1;
        var lane = lanes[px];
        // The count before adding is the index of the new entry, so row and list index agree;
        // GetEraseBlocks depends on that. SetPos corrects a block whose posY differs.
        int row = lane.blocks.Count;
        lane.blocks.Add(block);
        if (row != block.posY) block.SetPos(px, row, true, false);
        return row;
    }

    public void RemoveBlockForce(PazzleBlock block)
    {
        if (IsLane(block.posX)) lanes[block.posX].RemoveBlock(block, null);
    }

    public void BreakBlock(PazzleBlock block, List<PazzleBlock>? falls)
    {
        if (!IsLane(block.posX)) return;
        lanes[block.posX].RemoveBlock(block, falls);
        manager?.DeleteBlock(block);
    }

    public void SetFallLanes(bool on) => fallLanes = on;
    public void SetBlockSize(float x, float y) => blockSize = new Vector2(x, y);
    public void SetFallCallback(Action? action) => fallCallback = action;
    public void SetEnableLanes(int[] list) => enableLanes = new List<int>(list);
    public void ClearEnableLanes() => enableLanes = null;

    public bool CheckEnableLanes(int lx)
    {
        if (manager == null || !manager.tutorialFlag || enableLanes == null) return true;
        return enableLanes.Contains(lx);
    }

    public void SetTouchEnable(bool enable) => touchPlane?.SetActive(enable);

    public void SetFallPause(bool pause)
    {
        if (SceneObject.IsLive(moveBlock)) moveBlock!.Fall?.SetPause(pause);
    }

    public void UnpauseItem()
    {
        if (SceneObject.IsLive(moveBlock)) moveBlock!.SetButtonEnable(true);
        if (controller != null)
        {
            controller.pauseFlag = false;
            controller.TouchEnable = true;
        }
    }

    public void PlayLaneAnim(int lx, Color colour)
    {
        if (lx < 0 || hooks.IsFever || !IsLane(lx)) return;
        float alpha = config?.LaneColorAlpha ?? 0.5f;
        float duration = config?.LaneColorAnimDuration ?? 0.5f;
        hooks.PlayLaneFlash(lx, colour.SetAlpha(alpha), duration, blockColorDef);
        var image = LaneImage(lx);
        if (image == null) return;
        Tween? t = null;
        t = image.TweenColor(colour.SetAlpha(alpha), duration).OnComplete(() =>
        {
            laneTwenners.Remove(t!);
            if (!hooks.IsFever) image.TweenColor(blockColorDef, duration);
        });
        laneTwenners.Add(t);
    }

    public void StopLaneAnims()
    {
        foreach (var t in laneTwenners) t.Kill();
        laneTwenners.Clear();
        hooks.StopLaneFlashes();
    }

    Image? LaneImage(int lx) =>
        lx >= 0 && lx < laneImages.Length && laneImages[lx] != null ? laneImages[lx].Object.GetComponent<Image>() : null;

    /// <summary>The lanes' rest colour: the theme's colour of lane 0, else what lane 0 shows now.</summary>
    public void ChangeThemeColor()
    {
        var image = LaneImage(0);
        if (image == null) return;
        blockColorDef = image.GetComponent<DesignThemeColor>() is { } themed ? themed.CurrentColor : image.Color;
    }

    void OnThemeChanged(DesignTheme.Theme theme) => ChangeThemeColor();

    public void Reset()
    {
        // The old board's passes must not touch the new game.
        StopAllRoutines();
        foreach (var lane in lanes) { lane.blocks.Clear(); lane.fallTrigger = false; }
        mergeFallBlocks.Clear();
        moveBlock = null;
        chainCount = chainMax = 0;
        // The stopped routines can no longer lower these flags themselves, so a leftover
        // mergeCheck or mergeWait would carry over into the new game.
        blockMoved = blockSet = mergeCheck = suspMergeCheck = fallLanes = mergeWait = false;
        resetFrame = 2;
    }

    // ---- queries ----

    public PazzleBlock? MoveBlock => SceneObject.IsLive(moveBlock) ? moveBlock : null;
    public int ChainCount => chainCount;
    public int ChainMax => chainMax;

    public Vector2 GetBlockPos(int px, int py)
    {
        if (!IsLane(px)) return Vector2.Zero;
        float x = lanes[px].root.AnchoredPosition.X - lanes[0].root.AnchoredPosition.X;
        return new Vector2(x, blockSize.Y * py);
    }

    public int GetLaneBlockCount(int lx) => IsLane(lx) ? lanes[lx].blocks.Count : 0;

    /// <summary>
    /// No live move block counts as set, so a board without one reads as settled once no fall or
    /// merge is pending.
    /// </summary>
    public bool IsBlockSet => (MoveBlock == null || blockSet) && !mergeCheck && !fallLanes && !suspMergeCheck;
    public bool IsBusyMerge => mergeCheck || fallLanes || suspMergeCheck;
    public bool IsItemUse => MoveBlock is { } b && b.IsFreeFall() && !blockSet && !mergeCheck && !fallLanes && !suspMergeCheck;

    public void ClearChainCount()
    {
        chainMax = Math.Max(chainMax, chainCount);
        chainCount = 0;
    }

    public void UpdateChainMax() => chainMax = Math.Max(chainMax, chainCount);
    public void InitChainMax(int value) => chainMax = value;

    // ---- merge and chain engine ----

    public List<PazzleBlock> GetEraseBlocks(PazzleBlock block)
    {
        // Holds at most four blocks: left and right in the same row, then the next and previous
        // row of the own lane. Blocks already flagged for erasing are left out, so two passes do
        // not take the same one.
        var result = new List<PazzleBlock>();
        int px = block.posX, py = block.posY;
        if (!IsLane(px)) return result;
        void Take(PazzleBlock? b)
        {
            if (b != null && b != block && b.number == block.number && !b.EraseFlag) result.Add(b);
        }
        if (px > 0) Take(lanes[px - 1].blocks.Find(b => b.posY == py));
        if (px < LaneCount - 1) Take(lanes[px + 1].blocks.Find(b => b.posY == py));
        var own = lanes[px].blocks;
        // The own lane is read by index, which requires posY to match the place in the list. The
        // second bound also allows a block just past the end: row 3 over 3 entries reads entry 2.
        if (py + 1 < own.Count) Take(own[py + 1]);
        if (py > 0 && py <= own.Count) Take(own[py - 1]);
        return result;
    }

    public List<PazzleBlock>? CheckMerge(PazzleBlock block)
    {
        var first = GetEraseBlocks(block);
        if (first.Count == 0) return null;
        var centre = block;
        var erases = first;
        // The centre is the block that stays, and a neighbour with more matches takes that role.
        // If the landed block touches one match, and that one touches three including the landed
        // block, the neighbour stays and the three are erased. A tie keeps the landed block.
        foreach (var c in first)
        {
            var ce = GetEraseBlocks(c);
            if (ce.Count > erases.Count) { centre = c; erases = ce; }
        }
        // Flagged at once, not in the routine, so a further CheckMerge in the same frame does not
        // pick them again.
        foreach (var e in erases) e.EraseFlag = true;
        mergeCheck = true;
        StartRoutine(MergeBlocks(centre, erases, true));
        return erases;
    }

    /// <summary>Removes blocks without a centre (items).</summary>
    public void EraseBlocks(List<PazzleBlock> list, bool scoreAdd)
    {
        if (list.Count == 0) return;
        chainCount = 0;
        foreach (var b in list) b.EraseFlag = true;
        mergeCheck = true;
        // The routine gets its own copy, because it reads the list over many frames while the
        // caller may change the original. With a null centre no block gains digits, and the erased
        // ones vanish without sliding.
        StartRoutine(MergeBlocks(null, new List<PazzleBlock>(list), scoreAdd));
    }

    public static bool CheckFall(List<PazzleBlock> list)
    {
        foreach (var b in list)
            if (SceneObject.IsLive(b) && b.posMoving) return true;
        return false;
    }

    /// <summary>
    /// One round of a chain: score, wait, remove, raise the centre, wait for falls, check again. A
    /// round that finds a merge leaves mergeCheck raised for the round CheckMerge has started; a
    /// round that finds none lowers it.
    /// </summary>
    IEnumerator MergeBlocks(PazzleBlock? centre, List<PazzleBlock> erases, bool scoreAdd)
    {
        if (centre != null && !centre.EraseFlag && !mergeFallBlocks.Contains(centre)) mergeFallBlocks.Add(centre);

        long score = 0;
        if (scoreAdd)
            foreach (var e in erases) score += hooks.GetAddScore(e.number);
        long dispStart = 0, dispTarget = 0;
        // In a fever the points go to the pool and dispTarget stays 0, so the score display
        // further down is not played. The chain count rises just for rounds that score.
        if (score > 0)
        {
            if (hooks.IsFever) hooks.AddPoolScore(score);
            else dispTarget = hooks.AddScore(score);
            dispStart = hooks.ScoreDispStart;
            chainCount++;
            if (!hooks.IsFever && chainCount >= hooks.MergeBonusChainCount) hooks.FeverAddPoint(1);
            hooks.PlayChainAnim(chainCount);
            if (centre != null)
            {
                // The digits are only reserved here; MergeBlock applies them after the waits
                // through AddDigitReserved.
                centre.SetReservedDigitAdd(erases.Count);
                hooks.PlayAddAnim(centre, score);
            }
        }

        yield return Wait.Seconds(config?.EraseWaitSec ?? 0.3f);
        while (Paused) yield return null;

        var falls = new List<PazzleBlock>();
        foreach (var e in erases)
        {
            if (IsLane(e.posX)) lanes[e.posX].RemoveBlock(e, falls);
            // Blocks from another lane slide toward the centre's lane, started one frame apart.
            // Those in the centre's own lane stay until the centre has come to rest.
            if (centre != null && e.posX != centre.posX)
            {
                StartRoutine(DeleteBlockMergeX(e, centre));
                yield return null;
            }
            else if (centre != null) StartRoutine(DeleteBlockMergeY(e, centre));
            else DeleteBlock(e);
        }
        hooks.FeverAddPoint(erases.Count);
        hooks.CheckEraseBlocks(erases);
        if (falls.Count > 0) fallLanes = true;
        foreach (var f in falls)
            if (!mergeFallBlocks.Contains(f)) mergeFallBlocks.Add(f);

        if (centre != null)
        {
            // MergeBlock raises mergeWait in its first step, and the loop below depends on that
            // having happened before it tests the flag.
            StartRoutine(MergeBlock(centre, score > 0));
            while (mergeWait) yield return null;
            hooks.CheckMakeBlock(centre);
        }

        if (score > 0 && dispTarget > 0) hooks.PlayDisplay(dispStart, dispTarget);

        // One frame lets OnUpdate act on fallLanes; testing posMoving sooner could find the blocks
        // not yet falling.
        yield return null;
        while (Paused || CheckFall(falls)) yield return null;

        var merged = new List<PazzleBlock>();
        bool found = false;
        foreach (var b in falls)
        {
            if (!SceneObject.IsLive(b) || b.EraseFlag || merged.Contains(b)) continue;
            var r = CheckMerge(b);
            if (r != null) { merged.AddRange(r); found = true; }
            mergeFallBlocks.Remove(b);
        }
        if (centre != null)
        {
            // The centre gets its own check because its digits have changed, unless it also fell
            // and was checked above.
            if (SceneObject.IsLive(centre) && !centre.EraseFlag && !falls.Contains(centre) && !merged.Contains(centre))
                found |= CheckMerge(centre) != null;
            mergeFallBlocks.Remove(centre);
        }
        if (!found)
        {
            mergeCheck = false;
            mergeFallBlocks.Clear();
            hooks.CheckFever();
        }
    }

    IEnumerator MergeBlock(PazzleBlock centre, bool scored)
    {
        mergeWait = true;
        yield return Wait.Seconds(config?.MergeWaitSec ?? 0.2f);
        // A centre destroyed during the wait must still lower mergeWait, or MergeBlocks would wait
        // on.
        if (!SceneObject.IsLive(centre)) { mergeWait = false; yield break; }
        centre.AddDigitReserved();
        hooks.PlayBlockParticle(centre);
        bool waiting = true;
        float scale = config?.MergeAnimScale ?? 1.3f;
        float duration = config?.MergeAnimDuration ?? 0.1f;
        string prefix;
        // In a fever MergeBlocks goes on one frame after the scaling starts; otherwise it is held
        // until the first of two scalings ends.
        if (hooks.IsFever)
        {
            hooks.PlayFeverGlow(centre);
            hooks.PlayScale(this, centre.Transform, scale, duration, () => waiting = false);
            yield return null;
            mergeWait = false;
            if (scored) hooks.PlayFeverLocus(centre);
            prefix = "MERGE_FEVER_";
        }
        else
        {
            hooks.PlayScale(this, centre.Transform, scale, duration, () =>
            {
                mergeWait = false;
                hooks.PlayScale(this, centre.Transform, scale, duration, () => waiting = false);
            });
            prefix = "MERGE_";
        }
        // Chain 1 gives suffix 0, and chain 4 or more gives 3, so a chain of 6 plays MERGE_3.
        hooks.PlaySe(prefix + Math.Clamp(chainCount - 1, 0, 3));
        hooks.PlayMergeVibration(chainCount);
        while (waiting) yield return null;
    }

    IEnumerator DeleteBlockMergeX(PazzleBlock erased, PazzleBlock centre)
    {
        var start = erased.Transform.LocalPosition;
        float targetX = centre.Transform.LocalPosition.X;
        int len = config?.EraseBlockFrame ?? 30;
        // With 30 frames, frame 15 gives t 0.5, so a block sliding from X 0 to 200 stands at 100.
        // A length of 0 skips the loop and deletes at once.
        for (int frame = 1; frame <= len; frame++)
        {
            if (!SceneObject.IsLive(erased)) yield break;
            float t = Math.Clamp(frame / (float)len, 0f, 1f);
            erased.Transform.SetPosX(start.X + t * (targetX - start.X));
            yield return null;
        }
        DeleteBlock(erased);
    }

    IEnumerator DeleteBlockMergeY(PazzleBlock erased, PazzleBlock centre)
    {
        yield return null;
        while (SceneObject.IsLive(centre) && centre.posMoving) yield return null;
        DeleteBlock(erased);
    }

    IEnumerator MergeSuspendFalls()
    {
        var seen = new HashSet<int>();
        bool sent = false;
        // The set lets a lane fall once however many of its blocks are listed, and |= still calls
        // FallBlocks on the other lanes after one has reported a fall.
        foreach (var b in mergeFallBlocks.ToArray())
            if (IsLane(b.posX) && seen.Add(b.posX)) sent |= lanes[b.posX].FallBlocks(true);
        if (sent)
        {
            yield return null;
            while (Paused || CheckFall(mergeFallBlocks)) yield return null;
        }
        var merged = new List<PazzleBlock>();
        bool found = false;
        foreach (var b in mergeFallBlocks.ToArray())
        {
            if (merged.Contains(b)) continue;
            var r = SceneObject.IsLive(b) && !b.EraseFlag ? CheckMerge(b) : null;
            if (r != null)
            {
                foreach (var m in r) if (!merged.Contains(m)) merged.Add(m);
                found = true;
            }
            mergeFallBlocks.Remove(b);
        }
        if (!found)
        {
            mergeCheck = false;
            mergeFallBlocks.Clear();
        }
    }

    void DeleteBlock(PazzleBlock block)
    {
        if (manager != null && manager.IsAlive) manager.DeleteBlock(block);
        else SceneObject.Destroy(block.Object);
    }
}
