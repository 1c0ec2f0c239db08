/*
 * Reads TouchManager's state on every update while activeFlag is on and turns it into trigger,
 * repeat and release callbacks. BEGIN inside the rectangle starts a press, MOVE and STAY advance
 * its timers, and END releases it; pressFlag marks the press in progress, and OnPress and
 * OnRelease do nothing without it. Touch positions pass through FitParentScale before they are
 * compared with the local rectangle. Leaving the area ends the press without a release callback
 * unless pressOutsideKeep is set.
 */
using System.Numerics;
using Engine;

namespace Marvok;

/// <summary>
/// The touch plane over the lanes: a trigger when the finger goes down inside, press callbacks
/// repeating ever faster while it is held, and a release when it lifts.
/// </summary>
public class ButtonPressExt : Component
{
    public bool pressOutsideKeep = false;
    public float pressSecStart = 0.5f;
    public float pressSecMin = 0.05f;
    /// <summary>
    /// Factor applied to the interval after each repeat, down to pressSecMin: the defaults give
    /// 0.5, 0.2, 0.08, then 0.05 s.
    /// </summary>
    public float pressSecFade = 0.4f;
    public bool allowPressStart = true;
    /// <summary>The parent aspect scaler's transform; its uniform scale is the scaler's scale.</summary>
    public Transform? parentScaler;
    public Action? triggerCallback;
    public Action? releaseCallback;
    public Action? pressCallback;
    public bool activeFlag = false;
    public bool pressFlag = false;
    /// <summary>
    /// Result of the last CheckTouchOutside; also true when there was no touch to test.
    /// </summary>
    public bool lastPressOutside = false;
    public float pressPassedSec = 0f;
    /// <summary>
    /// Time since the last repeat, including its leftover, while pressPassedSec is the whole time
    /// held.
    /// </summary>
    public float pressSec = 0f;
    public float pressNext = 0.5f;
    public int pressCount = 0;
    public TouchManager? touchManager;
    public RectTransform? rectTrans;

    public float PressSecStart { get => pressSecStart; set => pressSecStart = value; }
    public float PressSecMin { get => pressSecMin; set => pressSecMin = value; }
    public float PressSecFade { get => pressSecFade; set => pressSecFade = value; }

    protected override void OnCreate()
    {
        touchManager ??= Scenes.FindFirst<TouchManager>();
        rectTrans ??= Transform as RectTransform;
    }

    public void SetActive(bool active)
    {
        // Drops a running press without a release callback, whichever way the flag changes.
        FinishPress();
        activeFlag = active;
    }

    public void FinishPress()
    {
        pressFlag = false;
        pressPassedSec = 0;
        pressSec = 0;
        pressCount = 0;
        pressNext = pressSecStart;
    }

    public void StartPress()
    {
        pressPassedSec = pressSec = 0;
        pressFlag = true;
        pressNext = pressSecStart;
        pressCount = 0;
    }

    public void UpdatePressStart()
    {
        if (pressFlag || !allowPressStart) return;
        pressSec += Time.DeltaTime;
        // FinishPress zeroes both timers, so the first call after it already triggers. This starts
        // a press without waiting for BEGIN.
        if (pressPassedSec <= pressSec) OnTrigger();
    }

    protected override void OnUpdate()
    {
        if (!activeFlag || touchManager == null) return;
        switch (touchManager.State)
        {
            case TouchManager.Status.MOVE:
            case TouchManager.Status.STAY:
                OnPress();
                break;
            case TouchManager.Status.END:
                if (!(pressCount <= 0 && lastPressOutside)) OnRelease();
                break;
            case TouchManager.Status.BEGIN:
                if (!CheckTouchOutside()) OnTrigger();
                break;
        }
    }

    public void OnTrigger()
    {
        if (pressFlag) return;
        // Runs before the callback, so a callback that ends the press is not overwritten.
        StartPress();
        triggerCallback?.Invoke();
    }

    public void OnPress()
    {
        if (!pressFlag) return;
        if (!pressOutsideKeep && CheckTouchOutside())
        {
            FinishPress();
            return;
        }
        float dt = Time.DeltaTime;
        pressPassedSec += dt;
        pressSec += dt;
        if (pressNext <= pressSec)
        {
            pressCallback?.Invoke();
            // Keeps the overshoot so the rhythm does not drift: 0.52 s against an interval of 0.5
            // leaves 0.02. At most one repeat fires per update.
            pressSec -= pressNext;
            pressNext = MathF.Max(pressSecMin, pressNext * pressSecFade);
            pressCount++;
        }
    }

    public void OnRelease()
    {
        if (!pressFlag) return;
        // Called before the reset, so the callback can still read pressCount and pressPassedSec.
        releaseCallback?.Invoke();
        FinishPress();
    }

    public bool CheckTouchOutside()
    {
        lastPressOutside = true;
        if (touchManager == null || !touchManager.IsTouch() || rectTrans == null) return true;
        var p = FitParentScale(touchManager.GetTouchPos2D(), touchManager.GetCanvasSizeRate());
        var r = rectTrans.LocalRect;
        // Left and bottom edges count as inside, right and top do not, so areas that touch never
        // both claim a point.
        bool inside = r.XMin <= p.X && p.X < r.XMin + r.Width && r.YMin <= p.Y && p.Y < r.YMin + r.Height;
        if (!inside) return true;
        lastPressOutside = false;
        return false;
    }

    public Vector2 FitParentScale(Vector2 pos, float rate) => FitParentScale(pos.X, pos.Y, rate);

    public Vector2 FitParentScale(float x, float y, float rate)
    {
        if (parentScaler == null) return new Vector2(x, y);
        float s = parentScaler.LocalScale.X;
        var lp = parentScaler.LocalPosition;
        float k = MathF.Min(rate, 1f);
        // Divides out the parent's scale and corrects for its offset. With s = 0.5, offset 100 and
        // rate 1, x = 50 becomes 100 - 100 = 0; with s = 1 the position is unchanged.
        return new Vector2(x / s - k * (lp.X / s * (1 - s)), y / s - k * (lp.Y / s * (1 - s)));
    }

    public Vector2 GetTouchVector()
    {
        if (touchManager == null || rectTrans == null) return new Vector2(-1, -1);
        float rate = touchManager.GetCanvasSizeRate();
        var p = FitParentScale(touchManager.GetTouchPos2D(), rate);
        float k = MathF.Min(rate, 1f);
        var r = rectTrans.LocalRect;
        // Touch position as a share of the rectangle: with k = 1, XMin -300 and width 600, x = 150
        // gives 0.75. It is not clamped, and (-1, -1) stands for missing references.
        return new Vector2((p.X - r.XMin * k) / (r.Width * k), (p.Y - r.YMin * k) / (r.Height * k));
    }
}
