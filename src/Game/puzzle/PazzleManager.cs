/*
 * Runs the turn loop of the board and keeps the list of live blocks that queries, continue and the
 * saved game work from. OnUpdate waits until the lanes report the dropped block as set, reports to
 * the missions, then spawns the digit drawn earlier and draws the following one. A failed spawn
 * clears blockCreate and sets finishFlag; Continue or Reset undoes both. Digit changes arrive
 * through CheckLevelUp, which leads to a window that pauses the game before the maximum rises.
 * Init comes before play: it rebuilds the board from the text GetSuspended wrote, or starts a new
 * one.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

namespace Marvok;

/// <summary>
/// Owner of the puzzle's live blocks: spawns the next block when the board is idle, draws the digit
/// after it, ends the turn when the spawn cell is blocked, raises the level with its window, removes
/// the top rows for a continue and shows the pause overlays.
/// </summary>
public class PazzleManager : SceneSingleton<PazzleManager>
{
    /// <summary>
    /// Separators of the saved text, outermost first: ',' between the manager's parts, '|' between
    /// blocks, '_' between the values of one block and between the values of the others part.
    /// SetSuspended splits on them by position, so a part that contained its own outer separator
    /// would shift the ones after it.
    /// </summary>
    public const char SUSP_DIV = ',';
    public const char SUSP_DIV_BLOCK = '|';
    public const char SUSP_DIV_BLOCK_VAL = '_';
    public const char SUSP_DIV_OTHERS = '_';

    /// <summary>The block template, and the size of its rectangle (the board's cell).</summary>
    public Template? blockRes;
    public Vector2 blockResSize = new(200, 200);
    public Transform? blockRoot;
    public RectTransform[] blockLanes = Array.Empty<RectTransform>();
    public PazzleBlockImage? nextBlock;
    public PazzleBlockImage? targetBlock;
    public int blockDigitMaxDef = 6;
    public int blockLotDigitMin = 0;
    public int blockLotDigitMax = 6;
    /// <summary>
    /// Spawn column; the spawn row is blockLengthY - 1, so with the defaults a block starts in cell
    /// (2, 5).
    /// </summary>
    public int blockCreatePosX = 2;
    public int blockLengthY = 6;
    public int continueDeleteLineY = 4;
    public SceneObject? pauseRoot;
    public SceneObject? pauseWindow;
    public SceneObject? pauseTap;
    public SceneObject? pauseMask;
    public SceneObject? levelUpRoot;
    public PazzleBlockImage? levelUpBlock;
    public Vector2 blockDist;
    public float continueWaitSec = 0.2f;
    public int blockLengthX;

    /// <summary>
    /// Blocks created and not yet deleted, including ones already marked erased; go through
    /// ExistBlocks for those that count as on the board.
    /// </summary>
    public List<PazzleBlock> blocks = new();
    /// <summary>
    /// Running count of blocks created, used for object names and for the non-random digit
    /// sequence. Reset leaves it as it is, so the numbering continues into the next game.
    /// </summary>
    public int blockIndex;
    /// <summary>
    /// Highest digit acknowledged so far. Digit d shows the number 2 &lt;&lt; d, so 6 is 128 and 7
    /// is 256. It rises after the level-up window closes, not at the merge itself.
    /// </summary>
    public int blockDigitMax;
    /// <summary>
    /// Digit of the next spawn, drawn one turn ahead so that nextBlock can show it.
    /// </summary>
    public int createBlockDigit;
    /// <summary>
    /// Highest digit reached during a fever, kept until CheckDigitMax can open its window; 0 means
    /// nothing is pending.
    /// </summary>
    public int digitMaxAfterSet;
    /// <summary>
    /// Permission to spawn. It drops when a spawn fails, and Continue refuses to run while it is
    /// set.
    /// </summary>
    public bool blockCreate;
    public bool blockRandom = true;
    public bool finishFlag;
    public bool tutorialFlag;
    public PazzleController? controller;
    public PazzleLanes? lanes;
    public PazzleConfig? config;
    public TouchManager? touchManager;
    public PazzleItem? item;
    public IPazzleResult? resultInterface;
    /// <summary>
    /// While set, it runs in place of the spawn on idle frames; the tutorial's end clears it.
    /// </summary>
    public Action? createReplace;
    public int[]? reserveBlocks;
    public int reserveBlockNum;
    /// <summary>The last drop's chain went to the missions; a continue's idle frame must not send it again.</summary>
    public bool chainReported;

    /// <summary>
    /// References assigned beforehand are kept; the scene is searched just for the missing ones.
    /// The column count follows the number of lane rectangles.
    /// </summary>
    protected override void OnCreate()
    {
        controller ??= Scenes.FindFirst<PazzleController>();
        lanes ??= Scenes.FindFirst<PazzleLanes>();
        config ??= PazzleConfig.Instance;
        touchManager ??= Scenes.FindFirst<TouchManager>();
        item ??= Scenes.FindFirst<PazzleItem>();
        config?.Reset();
        blockLengthX = blockLanes.Length;
        StartAdFree();
    }

    /// <summary>
    /// The callback registered in StartAdFree points at this object, so it has to be cleared before
    /// the manager goes away.
    /// </summary>
    protected override void OnDestroy()
    {
        LoginBonusManager.Current?.ClearCloseLogboRewardCallback();
    }

    bool Paused => controller != null && controller.IsAlive && controller.IsPause;
    bool TouchOn => controller != null && controller.IsAlive && controller.touchEnable;
    static PazzleFever? Fever => PazzleFever.Current;

    // ---- queries ----

    public int BlockCount => blocks.Count;
    public bool IsFinish => finishFlag;
    public bool IsTutorial => tutorialFlag;
    public int BlockDigitMax => blockDigitMax;
    public int CreateBlockDigit => createBlockDigit;
    /// <summary>
    /// True once blockDigitMax has reached DIGIT_MAX, and so after the level-up window for that
    /// digit has closed.
    /// </summary>
    public bool IsGameClear => blockDigitMax > PazzleBlock.DIGIT_MAX - 1;
    public bool IsPauseTapActive => pauseTap != null && pauseTap.ActiveSelf;
    public bool IsLevelUpOpen => levelUpRoot != null && levelUpRoot.ActiveSelf;
    public bool IsDebugBlockActive => false;

    public void SetResultInterface(IPazzleResult? result) => resultInterface = result;
    public void SetCreateReplace(Action? action) => createReplace = action;

    /// <summary>
    /// Null drops the running list, an empty list is ignored and leaves the current one running,
    /// and any other list starts from its first entry.
    /// </summary>
    public void SetReserveBlocks(int[]? list)
    {
        if (list == null) { reserveBlocks = null; return; }
        if (list.Length == 0) return;
        reserveBlocks = list;
        reserveBlockNum = 0;
    }

    /// <summary>
    /// Blocks still on the board. A block merged sideways slides for a while after its merge pass
    /// ended; it is marked erased and must not count as a board block any more.
    /// </summary>
    public IEnumerable<PazzleBlock> ExistBlocks()
    {
        foreach (var b in blocks)
            if (SceneObject.IsLive(b) && !b.EraseFlag) yield return b;
    }

    // ---- frame step ----

    protected override void OnUpdate()
    {
        // Nothing spawns while paused; the one thing handled is a tap on the tap overlay, which
        // resumes the game.
        if (Paused)
        {
            if (IsPauseTapActive && touchManager != null && touchManager.IsTap() && TouchOn) SetPauseTapActive(false);
            return;
        }
        if (!blockCreate || !TouchOn || lanes == null) return;
        // With a block still under way there is nothing to spawn, and the frame serves to open a
        // level-up held back by a fever.
        if (!lanes.IsBlockSet)
        {
            CheckDigitMax();
            return;
        }
        ReportMissions();
        // The replacement runs again on each idle frame until it is cleared or a block is under
        // way, because blockCreate stays set.
        if (createReplace != null)
        {
            createReplace();
            return;
        }
        // The result becomes the new permission, so one failed spawn stops further attempts and
        // marks the game as finished.
        blockCreate = CreateBlock();
        if (!blockCreate) finishFlag = true;
    }

    /// <summary>The board at rest before a spawn: the last drop's chain (once) and the blocks on the board.</summary>
    public void ReportMissions()
    {
        // Runs on each idle frame that gets this far, so chainReported limits the chain to one
        // report per drop, while the board check is repeated.
        var missions = MissionManager.Instance;
        if (missions == null || lanes == null) return;
        if (!chainReported)
        {
            chainReported = true;
            missions.CheckChain(lanes.chainCount);
        }
        missions.CheckExistBlocks(ExistBlocks());
    }

    // ---- spawning ----

    public bool CreateBlock()
    {
        // The block takes the digit drawn last turn, and LotBlock replaces that digit afterwards.
        // Drawing first would spawn a digit other than the one the preview showed. After a failed
        // spawn the digit is kept, so a continue spawns the same one.
        bool created = CreateBlock(blockCreatePosX, blockLengthY - 1, createBlockDigit, true);
        if (created)
        {
            LotBlock();
            PazzleTooltip.Current?.CheckBlockCreated(BlockCount);
        }
        return created;
    }

    /// <summary>
    /// Creates a block and hands it to the lanes, either as the move block or, with moveSet false,
    /// directly into column px. The finish test looks at the spawn cell whatever px and py are. A
    /// false answer means that cell was blocked or the template could not give a block.
    /// </summary>
    public bool CreateBlock(int px, int py, int digit, bool moveSet)
    {
        if (CheckFinish(digit)) return false;
        var block = NewBlock(px, py, digit, moveSet);
        if (block == null) return false;
        if (moveSet)
        {
            lanes?.SetMoveBlock(block);
            // A new drop begins a new chain, which may be reported once it comes to rest.
            chainReported = false;
        }
        else lanes?.EntryBlock(block, px);
        blockIndex++;
        if (!tutorialFlag) item?.UpdateButtonState();
        return true;
    }

    /// <summary>
    /// Clones the template, initialises the block and adds it to the list, but does not register it
    /// with the lanes; the caller does that and raises blockIndex. A clone without a PazzleBlock is
    /// destroyed again and null is returned.
    /// </summary>
    PazzleBlock? NewBlock(int px, int py, int digit, bool isFall)
    {
        if (blockRes == null) return null;
        var o = blockRes.Instantiate(blockRoot);
        o.Name = blockRes.RootName + blockIndex.ToString(CultureInfo.InvariantCulture);
        o.SetActive(true);
        var block = o.GetComponent<PazzleBlock>();
        if (block == null) { SceneObject.Destroy(o); return null; }
        block.Init(px, py, digit, isFall);
        blocks.Add(block);
        return block;
    }

    /// <summary>The turn is over when the spawn cell holds a block of another digit.</summary>
    public bool CheckFinish(int digit)
    {
        // The first block found in the spawn column at or above the top row decides. With the top
        // row at 5, a 3 resting in (2, 5) ends the game for a 4 but lets another 3 in; an empty
        // cell lets any digit in.
        foreach (var b in ExistBlocks())
        {
            if (b.posX != blockCreatePosX || b.posY < blockLengthY - 1) continue;
            return b.numberDigit != digit;
        }
        return false;
    }

    /// <summary>
    /// Draws createBlockDigit from the reserved list first, then by lot, or from a fixed cycle when
    /// blockRandom is off, and shows it in the preview.
    /// </summary>
    public void LotBlock()
    {
        if (reserveBlocks != null)
        {
            if (reserveBlockNum < reserveBlocks.Length) createBlockDigit = reserveBlocks[reserveBlockNum++];
            // The list is dropped as its last entry is taken: with three entries, three draws use
            // them and the fourth goes back to the normal draw.
            if (reserveBlockNum >= reserveBlocks.Length) reserveBlocks = null;
        }
        else if (blockRandom)
        {
            // The range follows the highest digit reached; without a matching row the manager's
            // own limits apply.
            var row = config?.GetBlockLot(blockDigitMax);
            int min = row?.digitMin ?? blockLotDigitMin;
            int max = row?.digitMax ?? blockLotDigitMax;
            createBlockDigit = Rng.Range(min, max);
        }
        else
        {
            // Cycles through 0 to m - 1: with blockDigitMax 6, m is 5 and blockIndex 7 gives 2.
            // The test for 0 avoids a division by zero when blockDigitMax is 1.
            int m = blockDigitMax - 1;
            createBlockDigit = m == 0 ? blockIndex : blockIndex % m;
        }
        nextBlock?.SetImage(createBlockDigit);
    }

    // ---- game start and new game ----

    public void Init(string? saved, int phase, bool tutorial)
    {
        // The cell size has to reach the lanes before SetSuspended puts blocks into them.
        lanes?.SetBlockSize(blockResSize.X, blockResSize.Y);
        item?.Reset(false);
        if (tutorial)
        {
            // The maximum comes first because it also updates the fall speed; the tutorial mode
            // then sets that speed to zero, and the reverse order would undo it.
            UpdateBlockDigitMax(blockDigitMaxDef, true);
            SetTutotiralMode(true);
        }
        else if (SetSuspended(saved))
        {
            // A restored game skips LotBlock, since its next digit came from the text. Saved in
            // PLAY it may spawn again once the tap overlay is dismissed; saved in RESULT it stays
            // finished and shows no overlay.
            blockCreate = phase == (int)PazzleMain.Phase.PLAY;
            if (phase == (int)PazzleMain.Phase.RESULT)
            {
                finishFlag = true;
                return;
            }
            Fever?.StartSuspendedFever();
            SetPauseTapActive(true);
            finishFlag = false;
            return;
        }
        else
        {
            UpdateBlockDigitMax(blockDigitMaxDef, true);
            MissionManager.Instance?.CheckGamePlay();
        }
        LotBlock();
        blockCreate = true;
        finishFlag = false;
    }

    /// <summary>
    /// Clears the board for a new game. The list may hold blocks already destroyed, hence the live
    /// test. The maximum is restored before LotBlock because the draw depends on it.
    /// </summary>
    public void Reset()
    {
        foreach (var b in blocks)
            if (SceneObject.IsLive(b)) SceneObject.Destroy(b.Object);
        blocks.Clear();
        blockCreate = true;
        finishFlag = false;
        UpdateBlockDigitMax(blockDigitMaxDef, true);
        digitMaxAfterSet = 0;
        LotBlock();
        lanes?.Reset();
        item?.Reset(true);
        PazzleScore.Current?.Reset();
        config?.Reset();
    }

    /// <summary>
    /// Turning it on stops the fall and forces the spawn position value to 1. Turning it off
    /// restores both and drops the scripted spawns.
    /// </summary>
    public void SetTutotiralMode(bool on)
    {
        tutorialFlag = on;
        if (config == null) return;
        if (on)
        {
            config.SetFallSpeedZero();
            config.BlockCreateForcePosY = 1f;
            return;
        }
        config.UpdateFallSpeed(blockDigitMax);
        config.BlockCreateForcePosY = 0f;
        var move = lanes?.MoveBlock;
        // The falling block carries its own rate, so changing the configuration alone would leave
        // it hanging at the tutorial's speed.
        if (move?.Fall != null) move.Fall.fallSpeedRate = config.FallSpeed;
        createReplace = null;
        reserveBlocks = null;
        item?.UpdateButtonState();
    }

    // ---- level ----

    public void UpdateBlockDigitMax(int digit, bool force)
    {
        // Without force the maximum can only rise; force also lowers it, as a new game or a
        // restored one needs. The target shown is one digit above, so a maximum of 6 shows 7
        // (256), and the change is animated only without force.
        if (!force && blockDigitMax >= digit) return;
        blockDigitMax = digit;
        if (force) targetBlock?.SetImage(digit + 1);
        else targetBlock?.PlayTargetChange(digit + 1);
        config?.UpdateFallSpeed(digit);
    }

    /// <summary>Called by every digit change of a block.</summary>
    public void CheckLevelUp(int digit)
    {
        // A digit at or below the maximum is no level-up. Outside a fever the window is started at
        // once; during one the highest digit is noted, so reaching 7 and then 8 gives a single
        // window for 8. A routine needs an active object, hence the hierarchy test.
        if (blockDigitMax >= digit) return;
        var fever = Fever;
        if (fever == null || !fever.AchieveFever)
        {
            if (Object.ActiveInHierarchy) StartRoutine(WaitLevelUp(digit));
        }
        else digitMaxAfterSet = Math.Max(digitMaxAfterSet, digit);
    }

    /// <summary>
    /// Opens the window noted during a fever, once both the fever and its effect have ended. The
    /// pending digit is cleared before the routine starts, so later frames do not start it again.
    /// </summary>
    public void CheckDigitMax()
    {
        var fever = Fever;
        if (fever != null && fever.AchieveFever) return;
        if (PazzleFeverEffect.Current is { } effect && effect.IsBusy) return;
        if (digitMaxAfterSet <= 0) return;
        int d = digitMaxAfterSet;
        digitMaxAfterSet = 0;
        StartRoutine(WaitLevelUp(d));
    }

    /// <summary>
    /// Waits for merging to end, opens the window, and raises the maximum after the window closes.
    /// TrackAchievement has to run before that, because it compares the digit with the old maximum.
    /// Without a window object the maximum rises straight away.
    /// </summary>
    IEnumerator WaitLevelUp(int digit)
    {
        while (lanes != null && lanes.IsBusyMerge) yield return null;
        OpenLevelUp(digit);
        CommonUI.Instance?.CheckNetworkUnstable(null);
        TrackAchievement(digit);
        while (IsLevelUpOpen) yield return null;
        UpdateBlockDigitMax(digit, false);
        SoundRequests.Instance?.PlaySe("LEVEL_UP");
    }

    /// <summary>
    /// The achievements (first blocks of 256 .. 2048) that a level-up to digit reaches: each is
    /// tracked once per installation, with its analytics twin when it went out now. Answers the
    /// block numbers reached.
    /// </summary>
    public List<ulong> TrackAchievement(int digit)
    {
        var list = new List<ulong>();
        if (digit < 7 || blockDigitMax > 10) return list;
        // Starts above what was already reached. Going from 6 to 8 covers 7 and 8 and answers 256
        // and 512; going from 7 to 9 starts at 8. Digits 7 to 10 use token entries 0 to 3.
        int from = blockDigitMax < 7 ? 7 : blockDigitMax + 1;
        if (digit < from || from > 10) return list;
        var tokens = AdjustConstants.AchievementEventArray;
        bool tracked = false;
        for (int i = from; i <= Math.Min(digit, 10); i++)
        {
            ulong n = 2UL << i;
            list.Add(n);
            var number = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (AdjustController.TrackOnce(tokens[i - 7], "AchievementEvent_" + number, false))
            {
                tracked = true;
                FirebaseAnalyticsManager.LogEvent(FirebaseEvent.AchievementHead + number);
            }
        }
        // One save after the loop covers all newly tracked numbers, and nothing is saved when they
        // had all been tracked before.
        if (tracked) Prefs.Save();
        return list;
    }

    /// <summary>
    /// Shows the digit, grows the window from zero to full size in 0.3 seconds and pauses the game.
    /// It does nothing when a window is already open.
    /// </summary>
    public void OpenLevelUp(int digit)
    {
        if (levelUpRoot == null || levelUpRoot.ActiveSelf) return;
        levelUpBlock?.SetImage(digit);
        levelUpRoot.SetActive(true);
        levelUpRoot.Transform.LocalScale = new System.Numerics.Vector3(0, 0, 1);
        Engine.Tweening.TransformTweens.Scale(levelUpRoot.Transform, 1f, 0.3f);
        SoundRequests.Instance?.PlaySe("OPEN");
        pauseRoot?.SetActive(true);
        controller?.SetPause(true, true, false);
    }

    /// <summary>
    /// Hiding the root is what lets WaitLevelUp go on and raise the maximum, so any way of closing
    /// the window has to end here.
    /// </summary>
    public void CloseLevelUp()
    {
        if (levelUpRoot == null || !levelUpRoot.ActiveSelf) return;
        levelUpRoot.SetActive(false);
        pauseRoot?.SetActive(false);
        controller?.SetPause(false, true, false);
    }

    /// <summary>The window's button: the level-up interstitial first at 256 and 512 when remote configuration asks, and from 1024 on.</summary>
    public void OnCloseLevelUp()
    {
        var ads = AdvertManager.Current;
        if (ads == null) { CloseLevelUp(); return; }
        int d = levelUpBlock?.Digit ?? 0;
        bool show = (d == 7 && FirebaseRemoteConfigManager.GetBoolean(FirebaseRemoteConfigManager.AD_SHOW_ACHIEVE_256))
            || (d == 8 && FirebaseRemoteConfigManager.GetBoolean(FirebaseRemoteConfigManager.AD_SHOW_ACHIEVE_512))
            || d >= 9;
        // The window stays open behind the advert, since closing it is passed on as the advert's
        // callback.
        if (show) AdvertManager.ShowInterstitialAd(AdInterstitialPlacement.LEVEL_UP.Name, null, CloseLevelUp);
        else CloseLevelUp();
    }

    // ---- continue ----

    public void Continue(Action? finish)
    {
        // Works only after a failed spawn. Spawning is allowed again as the last step before
        // finish is invoked, so no block can drop while the rows are being removed.
        if (blockCreate) return;
        var lines = GetBlockLineY(continueDeleteLineY);
        if (lines.Count == 0)
        {
            finishFlag = false;
            controller?.SetPause(false, true, false);
            blockCreate = true;
            finish?.Invoke();
            return;
        }
        // Centre of the erase effect: the block in cell (2, 4), or the first one of the top rows
        // when that cell is empty.
        var centre = GetBlock(2, 4) ?? lines[0];
        controller?.SetPause(true, true, false);
        void Finish()
        {
            controller?.SetPause(false, true, false);
            blockCreate = true;
            finish?.Invoke();
        }
        if (item == null)
        {
            foreach (var b in lines) lanes?.BreakBlock(b, null);
            finishFlag = false;
            Finish();
            return;
        }
        // finishFlag and blockCreate are restored by separate callbacks, so the game can stop
        // counting as finished before spawning resumes.
        StartRoutine(item.PlayContinueErase(lines, centre, () => finishFlag = false, Finish));
    }

    public PazzleBlock? GetBlock(int px, int py)
    {
        foreach (var b in ExistBlocks())
            if (b.posX == px && b.posY == py) return b;
        return null;
    }

    /// <summary>
    /// Collects the blocks of the top count rows, from the top down. With a height of 6 and a count
    /// of 4 these are rows 5, 4, 3 and 2; empty rows count too, and a count above the height stops
    /// at row 0.
    /// </summary>
    public List<PazzleBlock> GetBlockLineY(int count)
    {
        var list = new List<PazzleBlock>();
        for (int y = blockLengthY - 1, n = 0; y >= 0 && n < count; y--, n++)
            foreach (var b in ExistBlocks())
                if (b.posY == y) list.Add(b);
        return list;
    }

    /// <summary>
    /// Takes the block off the list before destroying it; a block that is already destroyed is just
    /// taken off the list.
    /// </summary>
    public void DeleteBlock(PazzleBlock? block)
    {
        if (block == null) return;
        blocks.Remove(block);
        if (SceneObject.IsLive(block)) SceneObject.Destroy(block.Object);
    }

    // ---- pause ----

    public void SetPauseTapActive(bool active)
    {
        // The controller is set first, because UpdatePauseActive reads the pause state back from
        // it to decide what to show.
        controller?.SetPause(active, true, false);
        UpdatePauseActive(false);
    }

    public void UpdatePauseActive(bool window) => SetPauseActive(Paused, window);

    /// <summary>
    /// Shows or hides the shared root together with either the pause window or the tap overlay; the
    /// other of the two is left untouched. The screen view is logged just when the window opens.
    /// </summary>
    public void SetPauseActive(bool active, bool window)
    {
        pauseRoot?.SetActive(active);
        if (window && active && pauseWindow != null)
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.ScreenViewStart, Sdk.EventParameter.Of("screen_name", "Pause"));
        if (window) pauseWindow?.SetActive(active);
        else pauseTap?.SetActive(active);
    }

    public void SetPauseMaskEnable(bool enable)
    {
        if (pauseRoot != null && pauseRoot.ActiveSelf) pauseMask?.SetActive(enable);
    }

    /// <summary>
    /// Toggles the pause and brings the window in line with it. The tutorial refuses it and answers
    /// false.
    /// </summary>
    public bool OnPause(bool addCount)
    {
        if (tutorialFlag) return false;
        OnPauseForce(addCount);
        UpdatePauseActive(true);
        return true;
    }

    public void OnPauseForce(bool addCount) => controller?.SetPause(!Paused, true, addCount);

    public void OnPlay()
    {
        // OnPause toggles, so calling it while the game is running would pause it instead.
        if (Paused) OnPause(false);
    }

    /// <summary>The item buttons.</summary>
    public void OnSelectItem(int id)
    {
        if (!Paused) item?.UseItem(id);
    }

    // ---- advert-free ----

    public void StartAdFree()
    {
        var logbo = LoginBonusManager.Current;
        if (logbo == null || !logbo.IsActivatingLogboReward) return;
        logbo.SetCloseLogboRewardCallback(UpdateAdFree);
        UpdateAdFree();
    }

    /// <summary>The advert-free state changed: the items' badges and the result's continue follow it.</summary>
    public void UpdateAdFree()
    {
        var logbo = LoginBonusManager.Current;
        item?.SetAdFree(logbo != null && logbo.IsActivatingLogboReward);
        resultInterface?.UpdateAdFree();
    }

    /// <summary>
    /// Redraws the images from the stored digits without changing any of them.
    /// </summary>
    public void RefreshAllBlockImage()
    {
        foreach (var b in ExistBlocks()) b.UpdateImage();
        targetBlock?.SetImage(blockDigitMax + 1);
        nextBlock?.SetImage(createBlockDigit);
    }

    // ---- saved game ----

    /// <summary>
    /// The block manager's part of the saved game. Writing applies pending growth to the written
    /// blocks and hands the move block to the board's pending re-checks: the live game keeps both.
    /// </summary>
    public string GetSuspended()
    {
        // Writes six parts, each followed by a comma: next digit, maximum, blocks, items, others,
        // lanes. SetSuspended reads them by index, so a new part belongs at the end. The blocks
        // come before the lanes, so pending growth has been applied by the time the lanes write
        // theirs.
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(createBlockDigit.ToString(inv)).Append(SUSP_DIV);
        sb.Append(blockDigitMax.ToString(inv)).Append(SUSP_DIV);
        sb.Append(GetSuspendedBlocks()).Append(SUSP_DIV);
        sb.Append(item?.GetSuspended() ?? "").Append(SUSP_DIV);
        sb.Append(GetSuspendedOthers()).Append(SUSP_DIV);
        sb.Append(lanes?.GetSuspended(blocks) ?? "").Append(SUSP_DIV);
        return sb.ToString();
    }

    /// <summary>The falling block (or "0"), then every other block on the board in list order.</summary>
    public string GetSuspendedBlocks()
    {
        var sb = new StringBuilder();
        var move = lanes?.MoveBlock;
        var falling = move != null && move.posMoving && !move.EraseFlag ? move : null;
        sb.Append(falling != null ? GetSuspendedBlock(falling) : "0");
        int others = 0;
        // Works on a copy of the sequence, because writing a block can change it, and a list
        // changed during enumeration throws.
        foreach (var b in ExistBlocks().ToArray())
        {
            if (b == falling) continue;
            sb.Append(SUSP_DIV_BLOCK).Append(GetSuspendedBlock(b));
            others++;
        }
        // Keeps the separator even without other blocks: an empty board gives "0|", which reads
        // back as no falling block and one skipped entry.
        if (others == 0) sb.Append(SUSP_DIV_BLOCK);
        return sb.ToString();
    }

    /// <summary>
    /// Writes column, row, local height as a whole number, and digit: "2_5_480_3" is a 3 in cell
    /// (2, 5) at height 480. Growth is applied first, so the digit written is the grown one.
    /// </summary>
    public string GetSuspendedBlock(PazzleBlock b)
    {
        b.AddDigitReserved();
        var inv = CultureInfo.InvariantCulture;
        return b.posX.ToString(inv) + SUSP_DIV_BLOCK_VAL + b.posY.ToString(inv) + SUSP_DIV_BLOCK_VAL
            + ((int)b.Transform.LocalPosition.Y).ToString(inv) + SUSP_DIV_BLOCK_VAL + b.numberDigit.ToString(inv);
    }

    public string GetSuspendedOthers() =>
        (lanes?.ChainMax ?? 0).ToString(CultureInfo.InvariantCulture) + SUSP_DIV_OTHERS
        + (Fever?.GetSuspended() ?? "") + SUSP_DIV_OTHERS;

    /// <summary>The rule the block manager's part breaks on this board, or null (see <see cref="SavedGameCheck"/>).</summary>
    public string? CheckSuspended(string part) =>
        SavedGameCheck.BlockPartProblem(part, new SavedGameCheck.Board(lanes?.lanes.Count ?? 0, blockLengthY, blockCreatePosX,
            lanes != null && lanes.blockSize.Y > 0 ? lanes.blockSize.Y : blockResSize.Y));

    /// <summary>Rebuilds the board from the block manager's part; false (a new game) when it is unusable.</summary>
    public bool SetSuspended(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split(SUSP_DIV);
        // Both refusals come before anything is changed, so Init can go on to start a new game on
        // an untouched board.
        if (parts.Length < 6) return false;
        createBlockDigit = parts[0].ParseInt();
        // A negative digit is raised to 0 for the preview image alone; createBlockDigit keeps the
        // value read.
        nextBlock?.SetImage(Math.Max(createBlockDigit, 0));
        UpdateBlockDigitMax(parts[1].ParseInt(), true);
        SetSuspendedBlocks(parts[2]);
        item?.SetSuspended(parts[3]);
        item?.UpdateButtonState();
        SetSuspendedOthers(parts[4]);
        // Comes after the blocks, because the lanes receive the rebuilt list.
        lanes?.SetSuspended(parts[5], blocks);
        return true;
    }

    public void SetSuspendedBlocks(string text)
    {
        var entries = text.Split(SUSP_DIV_BLOCK);
        // Entry 0 is reserved for the falling block and handled last, after the resting blocks are
        // in their lanes. Entries with fewer than four values are skipped, and the saved height of
        // a resting block is not read.
        for (int i = 1; i < entries.Length; i++)
        {
            var v = entries[i].Split(SUSP_DIV_BLOCK_VAL);
            if (v.Length < 4) continue;
            int px = v[0].ParseInt();
            // A damaged text can name a lane the board does not have; such a block is left out.
            if (px < 0 || px >= (lanes?.lanes.Count ?? 0)) continue;
            var b = NewBlock(px, v[1].ParseInt(), v[3].ParseInt(), false);
            if (b == null) continue;
            lanes?.EntryBlock(b, px);
            blockIndex++;
            if (!tutorialFlag) item?.UpdateButtonState();
        }
        var f = entries[0].Split(SUSP_DIV_BLOCK_VAL);
        if (f.Length < 4) return;
        int fx = f[0].ParseInt();
        if (fx < 0 || fx >= (lanes?.lanes.Count ?? 0)) return;
        var fall = NewBlock(fx, f[1].ParseInt(), f[3].ParseInt(), true);
        if (fall == null) return;
        lanes?.SetMoveBlock(fall);
        // The saved height puts the block back where it was in its fall, which the cell alone
        // could not do.
        fall.SetPosSuspended(f[2].ParseInt());
        blockIndex++;
    }

    /// <summary>
    /// Reads the longest chain, then the fever's text up to its next '_'.
    /// </summary>
    public void SetSuspendedOthers(string text)
    {
        var v = text.Split(SUSP_DIV_OTHERS);
        if (v.Length >= 1) lanes?.InitChainMax(v[0].ParseInt());
        if (v.Length >= 2) Fever?.SetSuspended(v[1]);
    }
}
