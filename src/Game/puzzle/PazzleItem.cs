/*
 * Takes an item from button press to removed blocks. UseItem(int) checks the mode, the board and
 * that no item is chosen, then leaves payment to PazzleItemData, which calls back into the private
 * UseItem once the use is paid; that pauses the board and sets choiceItem. A tap passed to
 * EffectiveItem then starts PlayEffective, which animates, erases the blocks, restores the buttons
 * and clears choiceItem and effect last. Those two fields together tell idle, aiming and removing
 * apart. A separate routine, watcher, keeps advert buttons locked while no advert is ready.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The hammer and the bomb: the buttons, aiming at a block, the removal that scores like a merge,
/// the stored counts and the item field of the saved game; also the removal shown by a continue.
/// </summary>
public class PazzleItem : SceneSingleton<PazzleItem>
{
    public enum ItemId { BOMB = 0, HAMMER = 1, COUNT = 2 }

    public const char SUSP_DIV = '-';

    public List<PazzleItemData> items = new();
    public SceneObject[] maskButtons = Array.Empty<SceneObject>();
    public Image? changeBg;
    public Color[] changeBgColors = Array.Empty<Color>();
    public float disableButtonAlpha = 0.16f;
    public float effectiveWaitSec = 0.5f;
    public Vector3 bombBoundPos = new(0, 30, 0);
    public float bombBoundDuration = 0.2f;
    public float bombChangeWaitSec = 0.2f;
    public float bombWaitSec = 0.4f;
    public float hammerBoundScale = 0.7f;
    public float hammerBoundDuration = 0.2f;
    public Ease hammerBoundEase = Ease.OutElastic;
    public float hammerWaitSec = 0.5f;
    public float buttonRestoreDelaySec = 0.5f;
    public float eraseSeDelaySec = 0.2f;
    public PazzleItemData? choiceItem;
    public PazzleManager? manager;
    public PazzleLanes? lanes;

    /// <summary>
    /// Set from the tap on a block until PlayEffective ends; with choiceItem it separates aiming
    /// from removing.
    /// </summary>
    Routine? effect;
    Routine? watcher;

    public static void SendEvent(string name, params (string key, string value)[] parameters) =>
        FirebaseAnalyticsManager.LogEvent(name, parameters.Select(p => Sdk.EventParameter.Of(p.key, p.value)).ToArray());

    public static string GameId() => StageDataManager.Instance?.GameId ?? "";

    protected override void OnCreate()
    {
        manager ??= Scenes.FindFirst<PazzleManager>();
        lanes ??= Scenes.FindFirst<PazzleLanes>();
        changeBg?.Object.SetActive(false);
    }

    static bool Ranking => GameModeController.Instance?.CurrentGameMode == GameMode.Ranking;
    static int Theme => 0;
    PazzleController? Controller => PazzleController.Current;

    /// <summary>
    /// choiceItem alone means a paid item is waiting for its block; choiceItem with effect means
    /// the removal is running.
    /// </summary>
    public bool Choosing => choiceItem != null && effect == null;
    public bool Chooosed => choiceItem != null && effect != null;
    public bool Paying => items.Any(i => i.Paying);

    public PazzleItemData? Find(ItemId id) => items.FirstOrDefault(i => i.id == id);

    // ---- the buttons ----

    public bool UseItem(int id)
    {
        if (Ranking) return false;
        lanes ??= Scenes.FindFirst<PazzleLanes>();
        if (lanes == null || !lanes.IsItemUse) return false;
        // choiceItem stays set until the removal routine ends, so a second press while aiming or
        // animating is refused before anything is paid.
        if (choiceItem != null) return false;
        var item = items.FirstOrDefault(i => (int)i.id == id);
        if (item == null) return false;
        SendEvent(item.id == ItemId.HAMMER ? FirebaseEvent.TapHammer : FirebaseEvent.TapBomb);
        // Aiming starts from the callback because an advert pays later; true can therefore mean
        // that an advert was taken up and aiming is still to come.
        return item.UseItem(() => UseItem(item), UpdateItemEnable);
    }

    /// <summary>Begins aiming: the other buttons dim, the overlay shows and the board waits for a tap on a block.</summary>
    void UseItem(PazzleItemData item)
    {
        foreach (var m in maskButtons)
        {
            // The chosen item's own button keeps its look, which shows the player what is being
            // aimed.
            if (m == null || !m.IsAlive || m == item.buttonImage?.Object) continue;
            SetMask(m, disableButtonAlpha, false);
        }
        if (changeBg != null && changeBg.IsAlive)
        {
            if (Theme < changeBgColors.Length) changeBg.Color = changeBgColors[Theme];
            changeBg.Object.SetActive(true);
        }
        lanes?.MoveBlock?.SetButtonEnable(false);
        // The pause outlasts this method: PlayEffective calls UnpauseItem and SetFallPause(false)
        // once the blocks are erased.
        Controller?.SetPause(true, true, false);
        choiceItem = item;
        PazzleTooltip.Current?.OpenItemChoiceTip(item.id);
    }

    /// <summary>
    /// Changes the alpha and keeps the colour, inactive children included, so badges hidden now
    /// match when they appear. The button is looked for on the object first, then on its parents.
    /// </summary>
    static void SetMask(SceneObject o, float alpha, bool enable)
    {
        foreach (var g in o.GetComponentsInChildren<Graphic>(true))
            if (g is Image || g is Text) g.Color = g.Color with { A = alpha };
        var b = o.GetComponent<Button>() ?? o.GetComponentInParent<Button>();
        if (b != null) b.Interactable = enable;
    }

    /// <summary>The tapped block while aiming.</summary>
    public void EffectiveItem(PazzleBlock block)
    {
        // Choosing is false once effect is set, so a second tap cannot start another removal for
        // the same paid use.
        if (!Choosing || choiceItem == null || !SceneObject.IsLive(block) || block.EraseFlag) return;
        if (effect != null) StopRoutine(effect);
        effect = StartRoutine(PlayEffective(choiceItem, block));
    }

    /// <summary>
    /// The blocks a use removes: the tapped one, and for the bomb its four neighbours that have
    /// landed. The falling block is not a neighbour, even when it passes the cell.
    /// </summary>
    public List<PazzleBlock> TargetBlocks(ItemId id, PazzleBlock block)
    {
        var list = new List<PazzleBlock> { block };
        if (id != ItemId.BOMB || lanes == null) return list;
        (int dx, int dy)[] around = { (-1, 0), (1, 0), (0, -1), (0, 1) };
        // For a tap at lane 0, row 2, the cells tried are (-1,2), (1,2), (0,1) and (0,3); the
        // first lies off the board and gives null, so at most four blocks go.
        foreach (var (dx, dy) in around)
        {
            var b = LandedBlock(block.posX + dx, block.posY + dy);
            if (b != null && !list.Contains(b)) list.Add(b);
        }
        return list;
    }

    /// <summary>
    /// Compares the stored row, not the list index, since the two can differ while a lane has a
    /// gap. A lane outside the board gives null, so callers need no edge check.
    /// </summary>
    PazzleBlock? LandedBlock(int px, int py)
    {
        if (lanes == null || px < 0 || px >= lanes.lanes.Count) return null;
        foreach (var b in lanes.lanes[px].blocks)
            if (SceneObject.IsLive(b) && !b.EraseFlag && b.posY == py && b != lanes.MoveBlock) return b;
        return null;
    }

    IEnumerator PlayEffective(PazzleItemData item, PazzleBlock block)
    {
        // The targets are fixed before the animation, so the blocks that change picture are the
        // ones removed later.
        var list = TargetBlocks(item.id, block);
        var sound = SoundRequests.Instance;
        sound?.PlaySe("ITEM_FLASH");
        VibrationManager.PlayLightShortVibration();
        // The second callback of PlayFlash clears this flag and the loop below waits on it;
        // without an image there is no callback, so the flag is cleared directly.
        bool flashing = true;
        var image = block.BlockImage;
        if (image != null)
            image.PlayFlash(() =>
            {
                SoundRequests.Instance?.PlaySe("ITEM_FLASH");
                VibrationManager.PlayLightShortVibration();
                image.SetItemImage((int)item.id);
            }, () => flashing = false);
        else flashing = false;
        while (flashing) yield return null;

        var outline = image?.outlineImage?.Transform ?? block.Transform;
        if (item.id == ItemId.HAMMER)
        {
            outline.PlayScaleEase(hammerBoundScale, hammerBoundDuration, hammerBoundEase, null);
            yield return Wait.Seconds(hammerWaitSec);
            SoundRequests.Instance?.PlaySe("ITEM_HAMMER", eraseSeDelaySec);
        }
        else
        {
            outline.PlayBound(bombBoundPos, bombBoundDuration, null);
            yield return Wait.Seconds(bombChangeWaitSec);
            foreach (var b in list)
                if (b != block && SceneObject.IsLive(b)) b.BlockImage?.SetItemImage((int)ItemId.BOMB);
            yield return Wait.Seconds(bombWaitSec);
            SoundRequests.Instance?.PlaySe("ITEM_BOMB", eraseSeDelaySec);
        }
        VibrationManager.PlayLongVibration();

        MissionManager.Instance?.CheckUseItems((int)item.id);
        // Several waits have passed since the targets were picked, so blocks destroyed meanwhile
        // are dropped here.
        var removed = list.Where(SceneObject.IsLive).ToList();
        lanes?.EraseBlocks(removed, true);
        if (SceneObject.IsLive(block)) PazzleItemOverlay.PlayItemEffect(item.id, block.Transform, 1f);
        var fever = PazzleFever.Current;
        if (fever != null && fever.IsFever && SceneObject.IsLive(block))
        {
            var fx = PazzleFeverEffect.Current;
            // With the trail, the pool counter steps when the trail arrives; without the effect it
            // steps at once, so the display is updated either way.
            if (fx != null) fx.PlayLocus(block, () => fever.UpdatePoolScoreDisp(false));
            else fever.UpdatePoolScoreDisp(false);
        }
        yield return null;

        // Every mask button is switched on first; ShowCount and UpdateItemEnable below then switch
        // off a used-up item or one waiting for an advert. The other order would undo their locks.
        foreach (var m in maskButtons)
            if (m != null && m.IsAlive) SetMask(m, 1f, true);
        changeBg?.Object.SetActive(false);
        lanes?.UnpauseItem();
        item.ShowCount();
        UpdateItemEnable();
        yield return Wait.Seconds(effectiveWaitSec);

        while (lanes != null && lanes.IsBusyMerge) yield return null;
        // Reached once no merge is running, so the falling block is placed and released after the
        // merges caused by the removal.
        lanes?.UpdateMoveBlockPos();
        lanes?.SetFallPause(false);
        UpdateButtonState();
        PazzleTooltip.Current?.UpdateItemPhase();
        if (buttonRestoreDelaySec > 0) yield return Wait.Seconds(buttonRestoreDelaySec);

        // Cleared last, because until here these fields make UseItem and EffectiveItem refuse
        // input.
        choiceItem = null;
        effect = null;
    }

    // ---- state of the buttons ----

    public void Reset(bool save)
    {
        // A use count of 0 marks a new game and refills the advert uses; in ranking mode the
        // refill is not stored.
        foreach (var i in items) i.Reset(0, save && !Ranking);
        choiceItem = null;
    }

    public void UpdateButtonState()
    {
        if (Ranking)
        {
            foreach (var i in items) i.SetEnable(false, true);
            return;
        }
        // Items need at least two blocks on the board; a missing manager counts as zero blocks and
        // leaves the buttons off.
        bool enable = ((manager ??= Scenes.FindFirst<PazzleManager>())?.BlockCount ?? 0) > 1;
        foreach (var i in items) i.SetEnable(enable, true);
        // SetEnable has just switched on advert-paid buttons too, so they must be locked again if
        // no advert is ready.
        if (enable) UpdateItemEnable();
    }

    /// <summary>Locks the advert-badged buttons until a rewarded advert is ready.</summary>
    public void UpdateItemEnable()
    {
        var ads = AdvertManager.Current;
        // Without an advert manager nothing is locked, which matches PazzleItemData.UseItem
        // granting the use directly in that case.
        if (ads == null || ads.IsRewardReady()) return;
        if (watcher != null) { StopRoutine(watcher); watcher = null; }
        var waiting = items.Where(i => i.IsAdActive()).ToList();
        if (waiting.Count == 0) return;
        watcher = StartRoutine(WatchReward(waiting));
    }

    /// <summary>
    /// Passing false for showCount leaves the badges alone, so the advert badge stays visible while
    /// the button is locked. The wait also ends if the advert manager disappears.
    /// </summary>
    IEnumerator WatchReward(List<PazzleItemData> waiting)
    {
        foreach (var i in waiting) { i.SetAdImageReady(false); i.SetEnable(false, false); }
        while (AdvertManager.Current is { } ads && !ads.IsRewardReady()) yield return null;
        foreach (var i in waiting) { i.SetAdImageReady(true); i.SetEnable(true, false); }
        watcher = null;
    }

    public void UpdateShowCount()
    {
        if (Ranking) return;
        // AddReward writes the stored stock and not an item's own copy, so the copy is read again
        // before it is shown.
        foreach (var i in items) { i.UpdateReward(); i.ShowCount(); }
    }

    public void SetAdFree(bool free)
    {
        bool changed = false;
        // The |= operator does not short-circuit, so every item receives the new setting even
        // after one has reported a change.
        foreach (var i in items) changed |= i.SetAdFree(free);
        // Leaving the advert-free state can bring the advert badge back, and with it the need to
        // wait for an advert.
        if (changed && !free) UpdateItemEnable();
    }

    public void UpdateColors(bool fever)
    {
        foreach (var i in items) i.UpdateColor(fever);
    }

    public int GetUseCount(ItemId id) => Find(id)?.useCount ?? 0;

    // ---- saved game ----

    public string GetSuspended()
    {
        // Counts follow the order of items, so 0 and 2 uses are written as 0-2; reordering the
        // list would give a saved count to the wrong item.
        var sb = new StringBuilder();
        for (int i = 0; i < items.Count; i++)
        {
            if (i > 0) sb.Append(SUSP_DIV);
            sb.Append(items[i].useCount.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public void SetSuspended(string? text)
    {
        if (Ranking || text == null) return;
        var parts = text.Split(SUSP_DIV);
        // A text with too few counts is ignored whole, so the items are never restored in part.
        if (parts.Length < items.Count) return;
        // For 0-2 the first item starts afresh with its full advert limit, while the second reads
        // its stored advert count, as Reset does for a positive use count.
        for (int i = 0; i < items.Count; i++) items[i].Reset(Math.Max(parts[i].ParseInt(), 0), true);
        UpdateItemEnable();
    }

    // ---- the continue ----

    /// <summary>The continue's removal: the blocks flash and show the bomb, then go without scoring in one blast.</summary>
    public IEnumerator PlayContinueErase(List<PazzleBlock> list, PazzleBlock? centre, Action? onContinue, Action? onFinish)
    {
        var config = PazzleConfig.Instance;
        foreach (var b in list)
        {
            if (!SceneObject.IsLive(b)) continue;
            SoundRequests.Instance?.PlaySe("ITEM_FLASH");
            var image = b.BlockImage;
            image?.PlayFlash(() =>
            {
                SoundRequests.Instance?.PlaySe("ITEM_FLASH");
                image.SetItemImage((int)ItemId.BOMB);
            }, null);
        }
        // Runs on a fixed time and not on the flash callbacks, so blocks without an image cannot
        // hold it up.
        yield return Wait.Seconds(config?.ContinueAnimWaitSec ?? 1.5f);
        // Taken before the blocks are broken, since the centre may be among them.
        var at = centre != null && SceneObject.IsLive(centre) ? centre.Transform : null;
        foreach (var b in list)
            if (SceneObject.IsLive(b)) lanes?.BreakBlock(b, null);
        // Runs with the blocks already broken; onFinish follows after the blast has had its time.
        onContinue?.Invoke();
        // The centre's object goes at the end of the frame; its place is still readable now.
        if (at != null) PazzleItemOverlay.PlayItemEffect(ItemId.BOMB, at, config?.ContinueAnimEffectScale ?? 1.5f);
        SoundRequests.Instance?.PlaySe("ITEM_BOMB", eraseSeDelaySec);
        yield return Wait.Seconds(config?.ContinueEraseWaitSec ?? 1.0f);
        onFinish?.Invoke();
    }
}
