/*
 * Repeats a scale pulse on a transform by having each routine start the next. StartAnimation
 * clears any running pulse and launches Pulse, which drives a tween, runs the stored callback and
 * calls StartAnimation again. The routine and tween fields hold the current pulse, so
 * StopAnimation can end both and reset the scale.
 */
using System.Collections;
using Engine;
using Engine.Tweening;

namespace Marvok;

/// <summary>A pulsing finger hint: grows, runs its callback, and pulses again after a pause.</summary>
public class FingerAnimation : Component
{
    public Transform? finger;
    public Func<float, float>? scaleAnimCurve;
    public float scaleAnimDuration = 1;
    public float animInterval = 2;
    public float animMaxScale = 1.5f;
    Routine? routine;
    Tween? tween;
    Action? callback;

    public void StartAnimation(Action? callback, bool isFirstCall)
    {
        // A null argument keeps the earlier callback, which is how the restart from Pulse goes on
        // calling it.
        if (callback != null) this.callback = callback;
        StopAnimation();
        routine = StartRoutine(Pulse(isFirstCall));
    }

    IEnumerator Pulse(bool isFirstCall)
    {
        if (!isFirstCall) yield return Wait.Seconds(animInterval);
        if (finger == null) yield break;
        bool done = false;
        var curve = scaleAnimCurve ?? (t => t);
        float t0 = 0;
        tween = Tween.To(() => t0, v =>
        {
            t0 = v;
            // With animMaxScale 1.5, a curve value of 0 gives scale 1, 0.5 gives 1.25 and 1 gives
            // 1.5.
            float s = 1 + (animMaxScale - 1) * curve(v);
            finger.LocalScale = new System.Numerics.Vector3(s, s, 1);
        }, 1f, scaleAnimDuration).SetEase(Ease.Linear).OnComplete(() => done = true);
        while (!done) yield return null;
        callback?.Invoke();
        StartAnimation(null, false);
    }

    public void StopAnimation()
    {
        if (routine != null) StopRoutine(routine);
        routine = null;
        tween?.Kill();
        tween = null;
        if (finger != null) finger.LocalScale = System.Numerics.Vector3.One;
    }

    protected override void OnDestroy() => tween?.Kill();
}
