/*
 * Runs the scripted first game on top of the real board. Play opens the root object and sets up
 * step 0; for each step SetupStep restricts the lanes and starts the Step routine, which shows the
 * step's parts, waits for a drop or a tap and raises stepDone. OnUpdate sees that flag and sets up
 * the next step, or closes the tutorial and hands the board back when none is left. The done flag
 * is stored during the last step, before its closing tap.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>One step of the tutorial: its bubble, mask, finger, gauge demonstration and the lanes it opens.</summary>
public class TutorialStepData
{
    public string text = "";
    /// <summary>
    /// Height of both the message and its bubble picture; fukiPosX moves the bubble only.
    /// </summary>
    public float textPosY;
    public float fukiPosX;
    public bool fukiUp;
    public float startWaitSec;
    public Sprite? mask;
    public bool headerActive = true;
    public bool fingerActive;
    public Vector2 fingerPos;
    public bool feverGaugePlay;
    /// <summary>Lanes the player may drop into; none or empty: the step waits for a tap.</summary>
    public int[]? activeLanes;

    public bool WaitsForDrop => activeLanes is { Length: > 0 };
}

/// <summary>
/// The first game of an installation, played as scripted steps on the real board: a bubble with
/// the text played letter by letter, a mask, a finger, and either a tap or a drop into open lanes.
/// </summary>
public class PazzleTutorial : Component
{
    public const string PREFS_TUTORIAL_PLAY = "Tutorial_Play";
    /// <summary>The fever explanation counts as seen once the tutorial has shown the gauge.</summary>
    public const string PREFS_TIP_FEVER_PLAYED = "TipFeverPlayed";
    public const string ADJUST_SECESSION_ONCE_KEY = "Adjust_SecessionTutorialEvent";

    static readonly ManagerSlot<PazzleTutorial> instance = new();

    public SceneObject? root;
    public SceneObject? header;
    public MessagePlayer? messagePlayer;
    public Image? fukidashiImage;
    public Image? fukidashiUpImage;
    public SceneObject? touchImage;
    /// <summary>
    /// Offset of the touch picture from the finger: a finger at (100, -200) puts it at (20, 50).
    /// </summary>
    public Vector2 touchImageDist = new(-80, 250);
    public Image? maskImage;
    public SceneObject? fingerObj;
    public SceneObject? tapToFinish;
    public List<TutorialStepData> stepDatas = new();
    /// <summary>
    /// Handed to the manager in OnCreate, so it has to be filled before then.
    /// </summary>
    public int[] reserveBlocks = Array.Empty<int>();
    public Transform? rootCanvas;
    public SceneObject? closeButton;
    public TutorialStepData? currentData;
    public int currentStep;
    Routine? stepRoutine;
    bool stepDone;
    PazzleManager? manager;
    PazzleLanes? lanes;

    public static PazzleTutorial? Instance => ManagerLookup.Live(instance);
    /// <summary>
    /// Only the presence of the key counts, not the value stored under it.
    /// </summary>
    public static bool NeedToPlay => !Prefs.HasKey(PREFS_TUTORIAL_PLAY);
    /// <summary>
    /// True from the first SetupStep until OnUpdate has closed the last step.
    /// </summary>
    public bool IsPlay => currentData != null;
    public int[] ReserveBlocks => reserveBlocks;

    protected override void OnCreate()
    {
        instance.Set(this);
        manager = Scenes.FindFirst<PazzleManager>();
        lanes = Scenes.FindFirst<PazzleLanes>();
        // The first blocks are the tutorial's from the very first one.
        if (NeedToPlay) manager?.SetReserveBlocks(reserveBlocks);
    }

    protected override void OnDestroy()
    {
        // Leaves the slot alone if another tutorial has taken it over in the meantime.
        if (ReferenceEquals(instance.Value, this)) instance.Clear();
    }

    /// <summary>Marks the tutorial done; the attribution's withdrawal event goes out once per installation.</summary>
    public static void SavePlayFlag()
    {
        if (AdjustController.TrackOnce(AdjustConstants.SecessionTutorialEvent, ADJUST_SECESSION_ONCE_KEY, true))
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.SecessionTutorial);
        Prefs.SetInt(PREFS_TUTORIAL_PLAY, 1);
        Prefs.Save();
    }

    public void Play()
    {
        root?.SetActive(true);
        // As a child of the header the button disappears in steps whose headerActive is false.
        if (closeButton != null && header != null) closeButton.Transform.SetParent(header.Transform, true);
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.ScreenViewStart, Sdk.EventParameter.Of("screen_name", "Tutorial"));
        SetupStep(0);
    }

    public bool SetupStep(int step)
    {
        // False tells OnUpdate that the last step is over; nothing has been changed at this point.
        if (step >= stepDatas.Count) return false;
        // A routine left running could still raise stepDone and skip the new step.
        if (stepRoutine != null) Runtime.Current.Routines.Stop(stepRoutine);
        currentStep = step;
        currentData = stepDatas[step];
        manager?.SetCreateReplace(null);
        // Stays in force while the text plays; a drop step opens its own lanes only after that.
        lanes?.SetEnableLanes([-1]);
        stepDone = false;
        stepRoutine = StartRoutine(Step(currentData, step == stepDatas.Count - 1));
        return true;
    }

    protected override void OnUpdate()
    {
        if (currentData == null || !stepDone) return;
        // The step change is made here and not inside Step, because SetupStep stops the current
        // routine, which would then be stopping itself.
        if (SetupStep(currentStep + 1)) return;
        currentData = null;
        stepRoutine = null;
        root?.SetActive(false);
        manager?.SetTutotiralMode(false);
        lanes?.ClearEnableLanes();
    }

    static bool Pressed()
    {
        foreach (var t in Input.Touches)
            if (t.Phase == TouchPhase.Began) return true;
        return false;
    }

    IEnumerator<object?> Step(TutorialStepData d, bool last)
    {
        header?.SetActive(d.headerActive);
        // Everything the previous step may have left on screen is hidden before the start delay,
        // so the delay passes on a bare board.
        maskImage?.Object.SetActive(false);
        fingerObj?.SetActive(false);
        tapToFinish?.SetActive(false);
        touchImage?.SetActive(false);
        messagePlayer?.Object.SetActive(false);
        if (d.startWaitSec > 0) yield return Wait.Seconds(d.startWaitSec);
        if (maskImage != null)
        {
            maskImage.Sprite = d.mask;
            maskImage.Object.SetActive(d.mask != null);
        }
        var gauge = Scenes.FindFirst<PazzleFeverGauge>();
        if (string.IsNullOrEmpty(d.text))
        {
            if (d.feverGaugePlay) gauge?.PlayTutoAnim();
        }
        else if (messagePlayer != null)
        {
            messagePlayer.Object.SetActive(true);
            messagePlayer.SetBaseText(LanguageText.Get(d.text), d.textPosY);
            // Just one of the two bubble pictures is used per step; the other is disabled below.
            var use = d.fukiUp ? fukidashiUpImage : fukidashiImage;
            var other = d.fukiUp ? fukidashiImage : fukidashiUpImage;
            if (use != null)
            {
                var rt = use.RectTransform;
                rt.AnchoredPosition = new Vector2(d.fukiPosX, d.textPosY);
                // The downward bubble appears only together with the finger. A step with neither
                // finger nor fukiUp shows its text without a bubble.
                use.Enabled = d.fingerActive || d.fukiUp;
            }
            if (other != null) other.Enabled = false;
            if (d.feverGaugePlay) gauge?.PlayTutoAnim();
            messagePlayer.Play();
            yield return null;
            while (messagePlayer.IsPlaying) yield return null;
        }
        if (fingerObj?.RectTransform is { } f) f.AnchoredPosition = d.fingerPos;
        fingerObj?.SetActive(d.fingerActive);
        if (d.fingerActive)
        {
            if (touchImage?.RectTransform is { } t) t.AnchoredPosition = d.fingerPos + touchImageDist;
            touchImage?.SetActive(true);
            // The hints vanish as soon as the lanes report the fall, while the step itself goes on
            // until the manager's callback below.
            lanes?.SetFallCallback(() =>
            {
                fingerObj?.SetActive(false);
                touchImage?.SetActive(false);
                maskImage?.Object.SetActive(false);
            });
        }
        else touchImage?.SetActive(false);
        // Lets a frame pass, so a touch that began in the frame where the text ended is not also
        // taken as the tap that ends the step.
        yield return null;

        if (d.WaitsForDrop)
        {
            lanes?.SetEnableLanes(d.activeLanes!);
            bool landed = false;
            // The callback only sets a local flag, which the loop polls each frame. It is removed
            // afterwards so that later blocks do not call into a finished step.
            manager?.SetCreateReplace(() => landed = true);
            while (!landed) yield return null;
            manager?.SetCreateReplace(null);
            if (d.feverGaugePlay) gauge?.FinishTutoAnim();
            stepDone = true;
            // A drop step leaves before the closing part below, so the last step must be one that
            // waits for a tap, or the tutorial is never marked as done.
            yield break;
        }
        if (last)
        {
            // Stored before the final tap: leaving the app at the closing prompt does not bring
            // the tutorial back.
            PazzleTooltip.SaveFeverPlayed(false);
            SavePlayFlag();
            UserGameData.Instance?.SetFirstStartGame();
            yield return Wait.Seconds(0.5f);
            var ui = CommonUI.Instance;
            // While the dark mode notice is open the routine waits, so touches on it do not count
            // as the closing tap. It also goes on if the UI object is destroyed.
            if (ui != null && ui.OpenDarkModeInfo(false))
                while (ui.IsAlive && ui.IsOpenGamePopup) yield return null;
            tapToFinish?.SetActive(true);
        }
        while (!Pressed()) yield return null;
        if (d.feverGaugePlay) gauge?.FinishTutoAnim();
        // The lanes stay restricted for a moment after the tap and are released only then. If
        // another step follows, SetupStep restricts them again.
        yield return Wait.Seconds(0.2f);
        lanes?.ClearEnableLanes();
        if (last && tapToFinish != null && tapToFinish.ActiveSelf) MissionCup.Instance?.SetMissionButtonActive(true);
        stepDone = true;
    }
}
