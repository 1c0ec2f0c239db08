/*
 * Shows help windows over the puzzle as routines that wait frame by frame on flags, animations and
 * item state. CheckBlockCreated decides whether a video tip is due, and Play pauses the board and
 * starts it; the routine waits for OnClose or OnSelectItem, and after an item is taken it waits
 * again until a removal begins or the attempt ends. The aiming tip uses the same root object, so
 * showItem records whether a video tip still holds it. Preferences keep the item phase, a mark
 * that a tip was shown this game, and whether the fever explanation was played.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Engine.Video;

namespace Marvok;

/// <summary>
/// In-game help: the hammer and bomb video tips (at most one a game), the aiming tip and the
/// once-per-installation fever explanation. Progress lives in the preference store.
/// </summary>
public class PazzleTooltip : SceneSingleton<PazzleTooltip>
{
    /// <summary>
    /// The numbers are saved in the preferences and index itemCheckBlocks, so renumbering would
    /// change what stored progress means.
    /// </summary>
    public enum PhaseItem { HAMMER = 0, BOMB = 1, END = 2 }

    /// <summary>What the tip does while an item chosen from it is being paid for or aimed.</summary>
    public enum ItemUseWait { Waiting, Removal, NotAimed }

    public static string KEY_PHASE_ITEM = "TipPhaseItem";
    /// <summary>
    /// Only the key's presence is read, not its value; it lasts from the answering of a tip until
    /// FinishGame.
    /// </summary>
    public static string KEY_PHASE_ITEM_CHECKED = "TipPhaseItemChecked";
    public static string KEY_FEVER_PLAYED = "TipFeverPlayed";

    public SceneObject? root, mask;
    public RectTransform? window1;
    public Text? textTitle1, textMessage1;
    public RectTransform? fukidashiImage;
    public Animator? fingerAnim;
    public RectTransform? window2;
    public SceneObject? window2Texts;
    public Text? textTitle2, textMessage2, textMessage2only;
    public VideoPlayer? videoPlayer;
    public RawImage? videoImage;
    /// <summary>
    /// The per-item arrays here go by item id, apart from itemCheckBlocks, which goes by phase. A
    /// null or missing clip or button means that item has no tip.
    /// </summary>
    public string?[] videoClips = Array.Empty<string?>();
    public SceneObject?[] itemButtons = Array.Empty<SceneObject?>();
    public string[] itemTitleTextIds = Array.Empty<string>();
    public string[] itemMessageIds1 = Array.Empty<string>();
    public string[] itemMessageIds2 = Array.Empty<string>();
    public float[] fukidashiPosX = Array.Empty<float>();
    public string?[] fingerAnimStates = Array.Empty<string?>();
    public int[] itemCheckBlocks = Array.Empty<int>();
    public float fadeDuration = 0.3f;
    public float windowMoveDuration = 0.5f;
    public float windowMovePosY = 50f;
    public SceneObject? rootFever;
    public Animator? feverDispAnim;

    /// <summary>
    /// Resting heights taken in OnCreate; each showing starts from them, so repeated slides do not
    /// add up.
    /// </summary>
    public float window1PosY, window2PosY;
    public SceneObject? currentButton;
    public string? animState;
    public bool closeSelect, itemUse;
    public PazzleItem.ItemId showItem = PazzleItem.ItemId.COUNT;
    public PhaseItem phaseItem = PhaseItem.HAMMER;
    /// <summary>
    /// True while this game may still show a video tip; false from the saving of one until
    /// FinishGame.
    /// </summary>
    public bool itemChecked = true;
    public TouchManager? touchManager;

    bool feverShowing;
    bool videoFailed;

    protected override void OnCreate()
    {
        if (window1 != null) window1PosY = window1.AnchoredPosition.Y;
        if (window2 != null) window2PosY = window2.AnchoredPosition.Y;
        touchManager ??= Scenes.FindFirst<TouchManager>();
    }

    protected override void OnStart()
    {
        if (Prefs.HasKey(KEY_PHASE_ITEM)) phaseItem = (PhaseItem)Math.Clamp(Prefs.GetInt(KEY_PHASE_ITEM), 0, (int)PhaseItem.END);
        // The key is still there if the last game never reached FinishGame, so a restart does not
        // give that game a second tip.
        if (Prefs.HasKey(KEY_PHASE_ITEM_CHECKED)) itemChecked = false;
        UpdateItemPhase();
    }

    // ---- decisions ----

    /// <summary>The phase after <paramref name="phase"/>: past every item already used in this game.</summary>
    public static PhaseItem GetPhaseItemNext(PhaseItem phase, int hammerUses, int bombUses) => phase switch
    {
        PhaseItem.HAMMER => hammerUses == 0 ? PhaseItem.HAMMER : PhaseItem.BOMB,
        PhaseItem.BOMB => bombUses == 0 ? PhaseItem.BOMB : PhaseItem.END,
        _ => PhaseItem.END,
    };

    /// <summary>The item whose video tip starts now, or none.</summary>
    public static PazzleItem.ItemId? DecideTip(bool feverFull, bool itemChecked, PhaseItem phase, int[] checkBlocks, int blockCount)
    {
        if (feverFull || !itemChecked || phase == PhaseItem.END) return null;
        int p = (int)phase;
        // The phase's number picks its threshold: with blocks {20, 40}, HAMMER is held back at 19
        // and shown at 20. A phase without an entry shows nothing.
        if (p >= checkBlocks.Length || blockCount < checkBlocks[p]) return null;
        return phase == PhaseItem.HAMMER ? PazzleItem.ItemId.HAMMER : PazzleItem.ItemId.BOMB;
    }

    /// <summary>
    /// An item chosen from the tip: wait while its advert is on or it is being aimed; go on once its
    /// removal began, or once the payment ended without aiming (an advert cancelled or failed).
    /// </summary>
    public static ItemUseWait DecideItemUseWait(bool removalBegun, bool aiming, bool paying)
    {
        // Checked first, since a removal that has begun ends the wait even if aiming or paying is
        // still reported.
        if (removalBegun) return ItemUseWait.Removal;
        if (aiming || paying) return ItemUseWait.Waiting;
        return ItemUseWait.NotAimed;
    }

    /// <summary>The tip's video is waited for until it is ready; an error ends the wait and the tip shows without it.</summary>
    public static bool VideoWaitOver(bool prepared, bool failed) => prepared || failed;

    static int Uses(PazzleItem? items, PazzleItem.ItemId id) => items?.Find(id)?.useCount ?? 0;

    public void UpdateItemPhase()
    {
        var items = PazzleItem.Current;
        // One call moves at most one phase: at HAMMER with both items used the result is BOMB, and
        // END takes a second call.
        var next = GetPhaseItemNext(phaseItem, Uses(items, PazzleItem.ItemId.HAMMER), Uses(items, PazzleItem.ItemId.BOMB));
        if (next == phaseItem) return;
        phaseItem = next;
        Prefs.SetInt(KEY_PHASE_ITEM, (int)phaseItem);
        Prefs.Save();
    }

    public void FinishGame()
    {
        // SaveItemPlayed writes the following phase only to the preferences, so it is read back
        // here and takes effect for the next game.
        if (Prefs.HasKey(KEY_PHASE_ITEM)) phaseItem = (PhaseItem)Math.Clamp(Prefs.GetInt(KEY_PHASE_ITEM), 0, (int)PhaseItem.END);
        itemChecked = true;
        if (Prefs.HasKey(KEY_PHASE_ITEM_CHECKED))
        {
            Prefs.DeleteKey(KEY_PHASE_ITEM_CHECKED);
            Prefs.Save();
        }
    }

    public bool CheckBlockCreated(int blockCount)
    {
        var tip = DecideTip(PazzleFever.Current?.AchieveFever ?? false, itemChecked, phaseItem, itemCheckBlocks, blockCount);
        return tip != null && Play(tip.Value);
    }

    void SaveItemPlayed(PhaseItem next)
    {
        itemChecked = false;
        Prefs.SetInt(KEY_PHASE_ITEM_CHECKED, 1);
        Prefs.SetInt(KEY_PHASE_ITEM, (int)next);
        Prefs.Save();
    }

    static string TypeName(PazzleItem.ItemId id) => id == PazzleItem.ItemId.HAMMER ? "tonkachi" : "bakudan";

    static T? At<T>(T[] a, int i) => i >= 0 && i < a.Length ? a[i] : default;

    // ---- the video tip ----

    public bool Play(PazzleItem.ItemId id)
    {
        int i = Math.Max(0, (int)id);
        // Checked before anything changes, so a false result leaves the board unpaused and the
        // screen as it was.
        if (At(videoClips, i) == null || At(itemButtons, i) == null) return false;
        showItem = (PazzleItem.ItemId)i;
        if (videoPlayer != null) videoPlayer.Source = videoClips[i];
        currentButton = itemButtons[i];
        if (textTitle1 != null && At(itemTitleTextIds, i) is { } t) textTitle1.Content = LanguageText.Get(t);
        if (textMessage1 != null && At(itemMessageIds1, i) is { } m) textMessage1.Content = LanguageText.Get(m);
        if (fukidashiImage != null && i < fukidashiPosX.Length)
            fukidashiImage.AnchoredPosition = fukidashiImage.AnchoredPosition with { X = fukidashiPosX[i] };
        animState = At(fingerAnimStates, i);

        // The mission button and banner stay hidden until PlayVideoTip ends and brings them back;
        // the true returned below means started, not finished.
        MissionCup.Instance?.SetMissionButtonActive(false);
        AdvertManager.Current?.EnableBanner(false);
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TooltipShow, Sdk.EventParameter.Of("type", TypeName(showItem)));
        PazzleController.Current?.SetPause(true, true, false);
        StartRoutine(PlayVideoTip());
        return true;
    }

    IEnumerator PlayVideoTip()
    {
        // The root starts transparent because the video may take many frames to get ready; the
        // fade begins after that.
        var group = ShowRoot(0f);
        mask?.SetActive(true);
        if (window1 != null)
        {
            window1.AnchoredPosition = window1.AnchoredPosition with { Y = window1PosY };
            window1.Object.SetActive(true);
        }
        videoImage?.Object.SetActive(false);
        videoFailed = false;
        if (videoPlayer != null)
        {
            void OnError(VideoPlayer _, string message)
            {
                videoFailed = true;
                Debug.LogWarning($"Tip video failed: {message}");
            }
            // Attached before Prepare so an error raised during it is not missed, and detached
            // once the wait is over.
            videoPlayer.ErrorReceived += OnError;
            videoPlayer.IsLooping = true;
            videoPlayer.Prepare();
            while (!VideoWaitOver(videoPlayer.IsPrepared, videoFailed)) yield return null;
            videoPlayer.ErrorReceived -= OnError;
        }

        yield return Fade(group, 0f, 1f, fadeDuration);
        yield return Slide(window1, window1PosY, windowMovePosY, windowMoveDuration);
        currentButton?.SetActive(true);
        if (animState != null && fingerAnim != null)
        {
            fingerAnim.Object.SetActive(true);
            fingerAnim.Play(animState);
        }
        bool showVideo = videoPlayer != null && !videoFailed && videoPlayer.IsPrepared;
        if (showVideo && videoImage != null) videoImage.Object.SetActive(true);
        // Cleared only after the fade and slide, so a close pressed during them has no effect.
        closeSelect = false;
        itemUse = false;

        while (!closeSelect && !itemUse)
        {
            if (showVideo && videoPlayer != null)
            {
                if (!videoPlayer.IsPlaying) videoPlayer.Play();
                if (videoImage != null) videoImage.Texture = videoPlayer.Texture;
            }
            yield return null;
        }

        videoPlayer?.Stop();
        videoImage?.Object.SetActive(false);
        fingerAnim?.Object.SetActive(false);
        currentButton?.SetActive(false);
        window1?.Object.SetActive(false);
        mask?.SetActive(false);
        var shown = showItem;
        // Saved once the tip is answered, so a game quit while it is open can offer it again.
        // HAMMER (0) stores 1, and END is the cap.
        SaveItemPlayed((PhaseItem)Math.Min((int)phaseItem + 1, (int)PhaseItem.END));
        FirebaseAnalyticsManager.LogEvent(shown == PazzleItem.ItemId.HAMMER ? FirebaseEvent.TooltipHammer : FirebaseEvent.TooltipBomb,
            Sdk.EventParameter.Of("select", itemUse ? "use" : "not_use"));

        // Closing lifts the pause at once. After an item is taken the board stays paused while it
        // is paid for or aimed, and Removal leaves the pause as it is.
        if (!itemUse) PazzleController.Current?.SetPause(false, true, false);
        else
        {
            while (true)
            {
                var items = PazzleItem.Current;
                var state = items == null ? ItemUseWait.NotAimed : DecideItemUseWait(items.Chooosed, items.Choosing, items.Paying);
                if (state == ItemUseWait.Removal) break;
                if (state == ItemUseWait.NotAimed)
                {
                    // The advert was cancelled or failed: nothing will be removed, so the board goes on.
                    PazzleController.Current?.SetPause(false, true, false);
                    break;
                }
                yield return null;
            }
        }

        // Hidden only after the wait, because the aiming window is shown through the same root.
        root?.SetActive(false);
        MissionCup.Instance?.SetMissionButtonActive(true);
        AdvertManager.Current?.EnableBanner(true);
        showItem = PazzleItem.ItemId.COUNT;
    }

    CanvasGroup? ShowRoot(float alpha)
    {
        if (root == null) return null;
        root.SetActive(true);
        var g = root.GetComponent<CanvasGroup>();
        if (g != null) g.Alpha = alpha;
        return g;
    }

    /// <summary>
    /// With a duration of zero the loop is skipped and the end value is set directly; a null group
    /// ends at once.
    /// </summary>
    static IEnumerator Fade(CanvasGroup? g, float from, float to, float duration)
    {
        if (g == null) yield break;
        for (float t = 0; t < duration; t += Time.DeltaTime)
        {
            g.Alpha = from + (to - from) * (t / duration);
            yield return null;
        }
        g.Alpha = to;
    }

    static IEnumerator Slide(RectTransform? w, float fromY, float up, float duration)
    {
        if (w == null) yield break;
        for (float t = 0; t < duration; t += Time.DeltaTime)
        {
            float k = t / duration;
            // Fast first, then slowing: halfway through the time k is 0.5 and the factor 0.75, so
            // a move of 50 has covered 37.5.
            w.AnchoredPosition = w.AnchoredPosition with { Y = fromY + up * (1 - (1 - k) * (1 - k)) };
            yield return null;
        }
        w.AnchoredPosition = w.AnchoredPosition with { Y = fromY + up };
    }

    public void OnSelectItem(int id)
    {
        var items = PazzleItem.Current;
        // A press is ignored while an item is already chosen or a payment runs; otherwise
        // UseItem's result decides whether the tip stays open.
        if (items == null || items.choiceItem != null || items.Paying) return;
        itemUse = items.UseItem(id);
    }

    public void OnClose() => closeSelect = true;

    // ---- the aiming tip ----

    public void OpenItemChoiceTip(PazzleItem.ItemId id)
    {
        int i = Math.Max(0, (int)id);
        if (At(videoClips, i) == null || At(itemButtons, i) == null) return;
        if (textTitle2 != null && At(itemTitleTextIds, i) is { } t) textTitle2.Content = LanguageText.Get(t);
        if (window2 != null)
        {
            window2.AnchoredPosition = window2.AnchoredPosition with { Y = window2PosY };
            window2.Object.SetActive(true);
        }
        string message = At(itemMessageIds2, i) is { } m ? LanguageText.Get(m) : "";
        // An active root is taken to mean that the video tip's routine still waits on this item,
        // so the two-part text is used; otherwise this tip opens the root itself and shows the
        // message alone.
        if (root != null && root.ActiveSelf)
        {
            if (textMessage2 != null) textMessage2.Content = message;
            window2Texts?.SetActive(true);
            textMessage2only?.Object.SetActive(false);
        }
        else
        {
            ShowRoot(1f);
            window1?.Object.SetActive(false);
            mask?.SetActive(false);
            if (textMessage2only != null) { textMessage2only.Content = message; textMessage2only.Object.SetActive(true); }
            window2Texts?.SetActive(false);
        }
        StartRoutine(PlayItemChoiceTip());
    }

    IEnumerator PlayItemChoiceTip()
    {
        // Started without yielding on it, so the loop below can close the tip even while the
        // window is still sliding.
        StartRoutine(Slide(window2, window2PosY, windowMovePosY, windowMoveDuration));
        while (true)
        {
            var items = PazzleItem.Current;
            // An aim given up (the item not chosen) also closes the tip.
            if (items == null || items.Chooosed || items.choiceItem == null) break;
            yield return null;
        }
        window2?.Object.SetActive(false);
        // While a video tip is still running, its own routine hides the root.
        if (showItem == PazzleItem.ItemId.COUNT) root?.SetActive(false);
    }

    // ---- the fever explanation ----

    public bool IsPleyFever => feverShowing;

    public bool PlayFever(Action? onComplete)
    {
        // False means it was played before, and onComplete is then not called.
        if (Prefs.HasKey(KEY_FEVER_PLAYED)) return false;
        // Saved before showing, so quitting midway still counts as played.
        SaveFeverPlayed(true);
        feverShowing = true;
        StartRoutine(PlayFeverRoutine(onComplete));
        return true;
    }

    IEnumerator PlayFeverRoutine(Action? onComplete)
    {
        rootFever?.SetActive(true);
        var manager = Scenes.FindFirst<PazzleManager>();
        manager?.SetPauseMaskEnable(false);
        if (feverDispAnim != null && feverDispAnim.DefaultState != null) feverDispAnim.Play(feverDispAnim.DefaultState);
        PazzleFeverGauge.Current?.PlayTutoAnim();
        while (feverDispAnim != null && feverDispAnim.GetCurrentState().NormalizedTime < 1f) yield return null;
        // Reached only after the animation's first pass, so a tap made earlier does not close the
        // explanation.
        touchManager ??= Scenes.FindFirst<TouchManager>();
        while (touchManager != null && !touchManager.IsTap()) yield return null;
        PazzleFeverGauge.Current?.FinishTutoAnim();
        yield return null;
        manager?.SetPauseMaskEnable(true);
        rootFever?.SetActive(false);
        // Cleared before the callback, so code it runs already sees IsPleyFever as false.
        feverShowing = false;
        onComplete?.Invoke();
    }

    public static void SaveFeverPlayed(bool save)
    {
        // PlayFever looks only for the key, not its value. With save false the caller is left to
        // call Prefs.Save.
        Prefs.SetInt(KEY_FEVER_PLAYED, 1);
        if (save) Prefs.Save();
    }

    public static void DeleteFeverPlayed()
    {
        if (!Prefs.HasKey(KEY_FEVER_PLAYED)) return;
        Prefs.DeleteKey(KEY_FEVER_PLAYED);
        Prefs.Save();
    }
}
