/*
 * Holds the pause flag that the block routines and falls poll, and detects double taps. SetPause
 * ties touch to the flag and can also freeze the falls through the lanes. OnUpdate compares the
 * real time of touches and raises doubleTapFrame for a single update.
 */
using Engine;

namespace Marvok;

/// <summary>The play screen's pause flag and touch switch; every puzzle routine waits while paused.</summary>
public class PazzleController : SceneSingleton<PazzleController>
{
    public float doubleTapRange = 0.2f;
    public float doubleTapInvalid = 0.5f;
    public bool touchEnable = false;
    public float tapStartTime;
    public float tapInvalidTime;
    public bool doubleTapFrame;
    public bool pauseFlag;
    public int pauseCount;
    public PazzleManager? manager;
    public PazzleLanes? lanes;

    protected override void OnCreate()
    {
        manager ??= Scenes.FindFirst<PazzleManager>();
        lanes ??= Scenes.FindFirst<PazzleLanes>();
    }

    public bool TouchEnable
    {
        get => touchEnable;
        set
        {
            // Looked up again here because the lanes may not have existed when OnCreate ran.
            lanes ??= Scenes.FindFirst<PazzleLanes>();
            if (lanes != null && lanes.IsAlive) lanes.touchPlane?.SetActive(value);
            touchEnable = value;
        }
    }

    public bool IsPause => pauseFlag;
    public int PauseCount => pauseCount;
    public void InitPauseCount(int count) => pauseCount = count;

    public void SetPause(bool pause, bool setFall, bool addCount)
    {
        pauseFlag = pause;
        // Resuming turns touch on whatever its state was before the pause, so a caller that wants
        // it off must switch it off afterwards.
        TouchEnable = !pause;
        if (setFall) lanes?.SetFallPause(pause);
        if (addCount && pause) pauseCount++;
    }

    /// <summary>
    /// Leaves pauseFlag alone; a paused game stays paused.
    /// </summary>
    public void Reset(bool enableTouch)
    {
        pauseCount = 0;
        tapStartTime = 0;
        tapInvalidTime = 0;
        doubleTapFrame = false;
        TouchEnable = enableTouch;
    }

    /// <summary>
    /// Opens the ignore window from now, so taps in the next doubleTapInvalid seconds are dropped.
    /// </summary>
    public void ClearTapTime()
    {
        tapStartTime = 0;
        tapInvalidTime = Time.RealtimeSinceStartup;
    }

    protected override void OnUpdate()
    {
        doubleTapFrame = false;
        if (!touchEnable || pauseFlag) return;
        var input = Runtime.Current.Input;
        if (input.TouchCount == 0 || input.GetTouch(0).Phase != TouchPhase.Began) return;
        float t = Time.RealtimeSinceStartup;
        // Zero means no window is open. With the default times, taps at 10.0 and 10.15 make a
        // double tap, taps before 10.65 are then ignored, and one at 10.7 counts as a new first
        // tap.
        if (tapInvalidTime > 0)
        {
            if (t - tapInvalidTime < doubleTapInvalid) return;
            tapInvalidTime = 0;
        }
        if (tapStartTime > 0 && t - tapStartTime < doubleTapRange)
        {
            doubleTapFrame = true;
            tapStartTime = 0;
            tapInvalidTime = t;
        }
        else tapStartTime = t;
    }
}
