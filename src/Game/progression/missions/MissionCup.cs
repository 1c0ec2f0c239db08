/*
 * Drives the mission parts of the overlay from two sides: MissionManager reaches it through
 * MissionOverlay to refresh the badge, play the banner and open the window, while taps and scene
 * loads come in directly. A tap goes to MissionManager.ShowTodayDailyMission, which comes back
 * through OpenDailyMissionWindow. The badge depends on missionCountActive and missionHideLock,
 * which UpdateMissionButton and HideMissionButton share, so its visibility follows the last
 * refresh as well as the hide request.
 */
using Engine;
using Engine.Animation;
using Engine.UI;
using Sdk;

namespace Marvok;

/// <summary>
/// The overlay's mission part above every scene: the cup with its badge (grey in ranking mode),
/// the clear banner, the daily-mission window with its open and close actions, and where the
/// advert-free countdown sits in each scene.
/// </summary>
public class MissionCup : Component, IMissionOverlay
{
    public Button? missionButton;
    public Image? missionButtonImage;
    public Image? fakeMissionButton;
    public SceneObject? missionClearCount;
    public Text? missionClearCountText;
    public Image? missionClearRewardImage;
    public CanvasGroup? missionClearCanvas;
    public Animator? missionClearAnimator;
    public Text? missionClearText;
    public DailyMissionWindow? dailyMission;
    public CanvasScaler? canvasScaler;
    /// <summary>The advert-free countdown's object, when the login bonus has placed one.</summary>
    public Transform? freeAdLimitView;
    public float freeAdPosYDefault = -180f;
    public float freeAdPosYInGamePhone = -30f;
    /// <summary>
    /// Extra phone offset in the game scene, as a multiple of the base height per unit of aspect
    /// difference: with the defaults, d = 0.1 gives -30 + 0.1 * -30 * 8 = -54. Tablets ignore d.
    /// </summary>
    public float freeAdPosYInGamePhoneDiffRate = 8f;
    public float freeAdPosYMapPhone = -80f;
    public float freeAdPosYDefaultTablet = -100f;
    public float freeAdPosYTablet = -70f;

    /// <summary>
    /// The state last applied by SetMissionButtonActive; ranking mode forces it to false whatever
    /// was asked.
    /// </summary>
    public bool missionButtonActive;
    /// <summary>
    /// Whether the last refresh found something for the badge to show. HideMissionButton reads it
    /// so that un-hiding the cup does not bring up an empty badge.
    /// </summary>
    public bool missionCountActive;
    /// <summary>
    /// Keeps a disabled cup disabled through UpdateMissionButton; while it is false, the next
    /// refresh makes the cup interactable again.
    /// </summary>
    public bool missionHideLock;
    public Action? dailyMissionOpenAction;
    public Action? dailyMissionCloseAction;

    static readonly ManagerSlot<MissionCup> instance = new();
    bool setUp;

    public static MissionCup? Instance => ManagerLookup.Live(instance);

    protected override void OnCreate()
    {
        // A second instance backs out before subscribing and leaves setUp false, so OnDestroy
        // removes the scene handler only where it was added.
        if (instance.IsPresent && !ReferenceEquals(instance.Value, this)) return;
        instance.Set(this);
        setUp = true;
        if (Transform.Parent == null) Object.KeepAcrossLoads();
        Runtime.Current.Scenes.Loaded += OnSceneChanged;
    }

    protected override void OnDestroy()
    {
        if (setUp) Runtime.Current.Scenes.Loaded -= OnSceneChanged;
    }

    static bool RankingMode => GameModeController.Instance is { } g && g.CurrentGameMode == GameMode.Ranking;

    // ---- cup ----

    public void SetMissionButtonActive(bool active)
    {
        // Ranking mode overrides the argument: the real cup and badge go off and the grey cup is
        // shown, even for active = true.
        if (RankingMode)
        {
            missionButton?.Object.SetActive(false);
            missionClearCount?.SetActive(false);
            missionButtonActive = false;
            fakeMissionButton?.Object.SetActive(true);
            return;
        }
        missionButton?.Object.SetActive(active);
        missionButtonActive = active;
        fakeMissionButton?.Object.SetActive(false);
        if (active) UpdateMissionButton();
    }

    public void UpdateMissionButton()
    {
        var manager = MissionManager.Instance;
        var day = manager?.DailyDay;
        // An unfinished day wins over waiting rewards: the badge shows the count first, and the
        // reward picture only when no day is open.
        if (day != null && !day.CheckCleard())
        {
            missionClearCount?.SetActive(true);
            missionClearCountText?.Object.SetActive(true);
            missionClearRewardImage?.Object.SetActive(false);
            missionCountActive = true;
            // Has to follow the activation above, because the count is written only while its text
            // is active in the hierarchy.
            UpdateMissionCleardCount();
        }
        else if (manager != null && manager.GetRecieveRewardCount() > 0)
        {
            missionClearCount?.SetActive(true);
            missionClearCountText?.Object.SetActive(false);
            missionClearRewardImage?.Object.SetActive(true);
            missionCountActive = true;
        }
        else
        {
            missionClearCount?.SetActive(false);
            missionCountActive = false;
        }
        // A refresh must not undo a locked hide: with the lock on and the cup disabled this is
        // true, and the badge enabled above is switched off again.
        bool hidden = missionButton != null && !missionButton.Interactable && missionHideLock;
        HideMissionButton(hidden, missionHideLock);
    }

    /// <summary>
    /// Dims the cup to 45% opacity and blocks taps instead of deactivating it. In ranking mode
    /// nothing changes, the lock included.
    /// </summary>
    public void HideMissionButton(bool hide, bool hide_lock)
    {
        if (RankingMode) return;
        if (missionButton != null)
        {
            missionButton.Interactable = !hide;
            if (missionButtonImage != null) missionButtonImage.Color = hide ? new Color(1, 1, 1, 0.45f) : Color.White;
        }
        if (missionCountActive) missionClearCount?.SetActive(!hide);
        missionHideLock = hide_lock;
    }

    /// <summary>
    /// A dimmed cup does not count as shown, since it must also accept taps.
    /// </summary>
    public bool IsMissionButtonShown => missionButton != null && missionButton.Object.ActiveSelf && missionButton.Interactable;

    public void UpdateMissionCleardCount()
    {
        if (missionClearCountText == null || !missionClearCountText.Object.ActiveInHierarchy) return;
        var day = MissionManager.Instance?.DailyDay;
        if (day == null) return;
        // Two cleared missions out of three give "2/3"; a day without a list gives a total of 0.
        missionClearCountText.Content = day.GetCleardCount().ToString(System.Globalization.CultureInfo.InvariantCulture) + "/"
            + (day.datas?.Count ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Restarts the banner from time 0 and hands back its animator, which MissionManager polls to
    /// time the count update and the hiding. Null tells it that no banner plays.
    /// </summary>
    public Animator? PlayMissionClear(string text)
    {
        if (missionClearAnimator == null) return null;
        missionClearText.SetText(text);
        missionClearAnimator.Object.SetActive(true);
        missionClearAnimator.Play("Play", 0f);
        return missionClearAnimator;
    }

    // ---- window ----

    public void OpenDailyMissionWindow(MissionDailyData data, MissionDailyDayData? current)
    {
        if (dailyMission == null) return;
        dailyMission.Object.SetActive(true);
        // The window is activated before it is filled. If Open refuses the data, it is hidden
        // again and the open action does not run.
        if (dailyMission.Open(data, current)) dailyMissionOpenAction?.Invoke();
        else
        {
            dailyMission.Object.SetActive(false);
            Debug.LogWarning("OpenDailyMissionWindow failed");
        }
    }

    /// <summary>
    /// Replaces both actions at once; there is one slot for each, so a later caller displaces an
    /// earlier one and null removes the action.
    /// </summary>
    public void SetDailyMissionAction(Action? open, Action? close)
    {
        dailyMissionOpenAction = open;
        dailyMissionCloseAction = close;
    }

    public void OnDailyMissionButton()
    {
        if (RankingMode) return;
        var manager = MissionManager.Instance;
        if (manager == null) return;
        var stage = StageDataManager.Instance;
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TapMissionCup,
            EventParameter.Of("game_id", stage?.GameId ?? ""),
            EventParameter.Of("screen_name", stage?.PlaceName ?? ""));
        // Forced, so a tap opens the window even when it was already shown this mission day.
        manager.ShowTodayDailyMission(true);
    }

    public void OnCloseDailyMission()
    {
        dailyMission?.Object.SetActive(false);
        dailyMissionCloseAction?.Invoke();
        // Comes after the close action, so the badge takes in whatever that action changed.
        UpdateMissionButton();
        SoundRequests.Instance?.PlaySe("CLOSE");
    }

    public bool IsOpenDailyMission => dailyMission != null && dailyMission.Object.ActiveSelf;

    // ---- advert-free countdown ----

    void OnSceneChanged(Scene scene, LoadMode mode)
    {
        // Until the login bonus has placed the countdown there is nothing to move; one placed in
        // mid-scene is positioned by this handler only at the next load.
        if (freeAdLimitView == null || canvasScaler == null) return;
        float d = canvasScaler.GetAspectDifference();
        // Only the height changes; X and Z are written back as read.
        var p = freeAdLimitView.LocalPosition;
        p.Y = FreeAdPosY(scene.Name, canvasScaler.MaybeTablet(), d);
        freeAdLimitView.LocalPosition = p;
    }

    /// <summary>The countdown's height in a scene, on a tablet or a phone whose aspect differs from the reference by <paramref name="d"/>.</summary>
    public float FreeAdPosY(string scene, bool tablet, float d) => scene switch
    {
        SceneManagerExt.SCENE_GAME_MAIN => tablet ? freeAdPosYTablet : freeAdPosYInGamePhone + d * freeAdPosYInGamePhone * freeAdPosYInGamePhoneDiffRate,
        SceneManagerExt.SCENE_MAP => tablet ? freeAdPosYTablet : freeAdPosYMapPhone,
        _ => tablet ? freeAdPosYDefaultTablet : freeAdPosYDefault,
    };
}
