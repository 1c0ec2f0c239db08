/*
 * Turns the engine's raw touches into per-frame state that other code polls. OnUpdate runs the
 * pinch detector first, because a pinch, or the countdown after one, can suppress the
 * single-finger state; then it copies touch 0 into state, touchPos, touchSec and tapFlag.
 * UpdatePinch registers two fingers in pinchList, and StepPinch compares their movement on later
 * frames. The position getters only read that stored state and convert it from screen pixels to
 * viewport or canvas coordinates.
 */
using System.Numerics;
using Engine;

namespace Marvok;

/// <summary>The primary finger's state once per frame, a tap test and a two-finger pinch detector.</summary>
public class TouchManager : Component
{
    /// <summary>
    /// From BEGIN on, the values are the engine's touch phase plus one, because OnUpdate casts
    /// between them; reordering the members breaks that cast.
    /// </summary>
    public enum Status { NONE = 0, BEGIN = 1, MOVE = 2, STAY = 3, END = 4, CANCEL = 5 }
    public enum PinchState { NONE = 0, IN = 1, OUT = 2 }

    /// <summary>
    /// start is fixed when the finger is registered; StepPinch fills pos and delta from the next
    /// frame on. delta adds up movement until a pinch is reported, then returns to zero.
    /// </summary>
    public class PinchData
    {
        public int id;
        public Vector2 start;
        public Vector2 pos;
        public Vector2 delta;
    }

    public RectTransform? rectCanvas;
    /// <summary>The scaler on <see cref="rectCanvas"/>, found at creation when not set.</summary>
    public Engine.UI.CanvasScaler? canvasScaler;
    /// <summary>
    /// Reference width of the canvas scaler; 0 when there is no scaler. Taken from
    /// <see cref="canvasScaler"/> when there is one.
    /// </summary>
    public float canvasReferenceWidth;
    public float tapLimitSec = 0.5f;
    public Status state;
    public Vector2 touchPos;
    public float touchSec;
    public bool tapFlag;
    public List<PinchData> pinchList = new();
    public PinchState pinchState;
    /// <summary>
    /// ResetPinch leaves this value standing, so it describes a current pinch only while pinchState
    /// is not NONE.
    /// </summary>
    public float pinchValue;
    public float pinchValueMin = 10f;
    public bool pinchPrioritize = true;
    public int pinchIdleFrame = 10;
    /// <summary>
    /// Updates left in the countdown after a pinch. ResetPinch loads it and UpdatePinch takes one
    /// off before testing it, so a load of 10 holds off single touches for nine updates.
    /// </summary>
    public int pinchIdle;

    bool HasCanvasScaler => ReferenceWidth > 0;

    /// <summary>
    /// A live scaler wins over the stored width; once the scaler is destroyed the stored width
    /// applies again.
    /// </summary>
    float ReferenceWidth => canvasScaler != null && canvasScaler.IsAlive ? canvasScaler.ReferenceResolution.X : canvasReferenceWidth;

    protected override void OnCreate()
    {
        if (canvasScaler == null && rectCanvas != null) canvasScaler = rectCanvas.Object.GetComponent<Engine.UI.CanvasScaler>();
    }

    public Status State => state;
    public Vector2 TouchPos => touchPos;
    public float TouchSec => touchSec;
    public PinchState Pinch => pinchState;
    public float PinchValue => pinchValue;

    public bool IsTouch() => (state == Status.BEGIN && Enabled) || state == Status.MOVE || state == Status.STAY;
    public bool IsTap() => tapFlag;

    public float GetCanvasSizeRate()
    {
        if (!HasCanvasScaler) return 1f;
        var w = Runtime.Current.Screen.Width;
        float rw = ReferenceWidth;
        return w == rw ? 1f : w / rw;
    }

    /// <summary>
    /// Measured from the screen's centre when there is a scaler, else the raw position. With a
    /// screen 2160 wide and a reference of 1080, x = 1620 becomes 540 and then 270; at a rate of 1
    /// or less the offset stays in pixels.
    /// </summary>
    public Vector2 GetTouchPos2D()
    {
        if (!HasCanvasScaler) return touchPos;
        var p = touchPos - Runtime.Current.Screen.Size / 2f;
        var rate = GetCanvasSizeRate();
        return rate > 1f ? p / rate : p;
    }

    // There is no camera: the UI's world space is the screen in pixels.
    static Vector2 ScreenToWorld(Vector2 screen) => screen;
    static Vector2 WorldToViewport(Vector2 world)
    {
        var s = Runtime.Current.Screen.Size;
        return new Vector2(s.X == 0 ? 0 : world.X / s.X, s.Y == 0 ? 0 : world.Y / s.Y);
    }

    /// <summary>
    /// END still gives a position here, unlike in IsTouch. Without a touch the result is zero,
    /// which the canvas conversion turns into the corner (-w/2, -h/2), not the centre.
    /// </summary>
    public Vector2 GetTouchWorldPos()
    {
        bool down = (state == Status.BEGIN && Enabled) || state is Status.MOVE or Status.STAY or Status.END;
        return down ? ScreenToWorld(touchPos) : Vector2.Zero;
    }

    public Vector2 GetTouchViewPos() => WorldToViewport(GetTouchWorldPos());

    public Vector2 GetTouchCanvasPos() => GetTouchCanvasPos(GetTouchViewPos());

    public Vector2 GetTouchCanvasPos(Vector2 viewPos) => rectCanvas == null ? Vector2.Zero : GetTouchCanvasPos(rectCanvas, viewPos);

    public Vector2 GetTouchCanvasPos(RectTransform rect, Vector2 viewPos)
    {
        var s = rect.Size;
        // Viewport 0..1 to an origin at the rect's centre: (0.75, 0.5) on 1080 by 1920 gives (270,
        // 0).
        return new Vector2(viewPos.X * s.X - s.X / 2f, viewPos.Y * s.Y - s.Y / 2f);
    }

    public bool HasPinchValue() => pinchList.Count > 0;
    public bool IsPinchBusy() => HasPinchValue() || (pinchPrioritize && pinchIdle > 0);

    public Vector2 GetPinchCenter(bool canvasPos, bool startPos)
    {
        if (pinchList.Count < 2) return Vector2.Zero;
        var a = startPos ? pinchList[0].start : pinchList[0].pos;
        var b = startPos ? pinchList[1].start : pinchList[1].pos;
        var mid = (a + b) / 2f;
        return canvasPos ? GetTouchCanvasPos(WorldToViewport(ScreenToWorld(mid))) : mid;
    }

    public void ResetPinch()
    {
        pinchList.Clear();
        pinchState = PinchState.NONE;
        pinchIdle = pinchIdleFrame;
    }

    public void SetDebugText(string text) { }

    protected override void OnUpdate()
    {
        bool pinch = UpdatePinch();
        var input = Runtime.Current.Input;
        // touchPos and touchSec keep their last values here; only the state and the tap are
        // cleared.
        if ((pinch && pinchPrioritize) || input.TouchCount == 0)
        {
            state = Status.NONE;
            tapFlag = false;
            return;
        }
        var t = input.GetTouch(0);
        touchPos = t.Position;
        state = (Status)((int)t.Phase + 1);
        tapFlag = false;
        switch (t.Phase)
        {
            case TouchPhase.Began: touchSec = 0; break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary: touchSec += Time.DeltaTime; break;
            // touchSec holds the frame times summed since Began: ten frames of 0.02 s make 0.2, a
            // tap under the 0.5 limit. The flag lasts one update, since the next one clears it.
            case TouchPhase.Ended: tapFlag = touchSec <= tapLimitSec; break;
        }
    }

    bool UpdatePinch()
    {
        var input = Runtime.Current.Input;
        bool active = false;
        if (input.TouchCount == 2)
        {
            active = true;
            // A finger that is already lifting is not registered, so the list can stay short; the
            // next frame with two touches then starts over.
            if (pinchList.Count < 2)
            {
                pinchList.Clear();
                for (int i = 0; i < 2; i++)
                {
                    var t = input.GetTouch(i);
                    if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                    pinchList.Add(new PinchData { id = t.FingerId, start = t.Position });
                }
            }
            else if (!StepPinch(input)) ResetPinch();
        }
        else if (pinchList.Count > 0) ResetPinch();

        if (pinchIdle > 0)
        {
            pinchIdle--;
            return pinchIdle > 0 || active;
        }
        return active;
    }

    /// <summary>False when a tracked finger is gone.</summary>
    bool StepPinch(InputState input)
    {
        // Fingers are matched by id, not by index, since a touch's index may change between
        // frames. Both must be found before any entry is altered.
        var touches = new Touch[2];
        for (int k = 0; k < 2; k++)
        {
            bool found = false;
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                if (t.FingerId != pinchList[k].id) continue;
                touches[k] = t;
                found = true;
                break;
            }
            if (!found) return false;
        }
        for (int k = 0; k < 2; k++)
        {
            pinchList[k].delta += touches[k].DeltaPosition;
            pinchList[k].pos = touches[k].Position;
        }
        var f0 = pinchList[0];
        var f1 = pinchList[1];
        // Movement the fingers share cancels out: two deltas of (20, 0) give 0, while (0, 0) and
        // (-12, 0) give 12, enough for the default minimum of 10.
        float m = (f0.delta - f1.delta).Length();
        if (m >= pinchValueMin)
        {
            // The finger that moved further decides the direction. With starts 100 apart and a
            // move of 12 toward the other, d0 is 100 and d1 is 88, so closing fingers report OUT
            // and parting ones IN.
            var (mover, other) = f0.delta.Length() > f1.delta.Length() ? (f0, f1) : (f1, f0);
            float d0 = Vector2.Distance(f0.start, f1.start);
            float d1 = Vector2.Distance(other.start, mover.start + mover.delta);
            pinchState = d0 > d1 ? PinchState.OUT : PinchState.IN;
            pinchValue = m;
            f0.delta = Vector2.Zero;
            f1.delta = Vector2.Zero;
        }
        else pinchState = PinchState.NONE;
        return true;
    }
}
