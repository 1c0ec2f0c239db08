using System.Numerics;

namespace Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop plays backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last one ended.</summary>
    Incremental,
}

/// <summary>
/// Something that plays over time: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>.
/// Made with <see cref="To(Func{float}, Action{float}, float, float)"/> and friends or
/// <see cref="Tweens.Sequence"/>; configured with the Set... and On... methods of <see cref="TweenSettings"/>.
/// Plays at once; once complete it is killed and no longer active.
/// </summary>
public abstract class Tween
{
    internal const double Epsilon = 1e-5;

    internal Sequence? parent;
    internal double elapsed;          // delay included
    internal bool started, completed, killed, playing = true;
    internal Action? onStart, onUpdate, onComplete, onKill;

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }
    public float Delay { get; internal set; }
    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; } = Ease.OutQuad;
    /// <summary>Swings of a flash ease (see <see cref="Ease.Flash"/>); other eases ignore it.</summary>
    public int Flashes { get; internal set; } = 1;
    /// <summary>Steps with unscaled frame time (ignores the time scale).</summary>
    public bool IsUnscaled { get; internal set; }
    /// <summary>Object the tween animates; a destroyed component or scene object kills the tween silently.</summary>
    public object? Target { get; internal set; }

    /// <summary>Not killed yet (a finished tween is killed, so this turns false when it completes).</summary>
    public bool IsActive => !killed;
    public bool IsPlaying => !killed && playing && !completed;
    public bool IsComplete => completed;
    /// <summary>True inside a sequence; the sequence then drives it.</summary>
    public bool IsNested => parent != null;
    /// <summary>Seconds played after the delay, over all loops.</summary>
    public float Elapsed => (float)Math.Max(0, elapsed - Delay);
    /// <summary>Seconds of all loops (infinity when looping forever), delay excluded.</summary>
    public float TotalDuration => Loops < 0 && Duration > 0 ? float.PositiveInfinity : Duration * Math.Max(Loops, 1);
    public int CompletedLoops { get; private set; }

    internal double FullDuration => Loops < 0 && Duration > 0 ? double.PositiveInfinity : Delay + (double)Duration * Math.Max(Loops, 1);

    internal bool TargetAlive => Target switch
    {
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };

    protected Tween() { }

    internal void Register()
    {
        if (Runtime.HasCurrent) Runtime.Current.System<TweenSystem>().Add(this);
    }

    // ---- control ----

    public void Pause() { if (!killed) playing = false; }
    public void Play() { if (!killed) playing = true; }
    public void TogglePause() { if (!killed) playing = !playing; }

    /// <summary>Back to the start (start values applied again, delay waited again) and playing.</summary>
    public void Restart()
    {
        if (killed) return;
        completed = false;
        OnRestart();
        GotoTime(0);
        playing = true;
    }

    /// <summary>Jumps to the end (OnComplete runs) and kills the tween.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Stops the tween for good. With <paramref name="complete"/> it first jumps to the end and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !completed)
        {
            if (double.IsInfinity(FullDuration))
            {
                GotoTime(Delay + (double)Duration * (CompletedLoops + 1) - Epsilon / 10);
                if (killed) return;
                completed = true;
                Invoke(onComplete);
            }
            else GotoTime(FullDuration);
            if (killed) return;
        }
        killed = true;
        playing = false;
        Invoke(onKill);
    }

    /// <summary>Killed because its target is gone: no callbacks, which would touch the dead object.</summary>
    internal void KillSilently()
    {
        killed = true;
        playing = false;
    }

    // ---- playing ----

    /// <summary>Puts the tween at <paramref name="time"/> seconds from its start (delay included).</summary>
    internal void GotoTime(double time)
    {
        if (killed) return;
        var full = FullDuration;
        if (time < 0) time = 0;
        if (time >= full - Epsilon) time = full;
        elapsed = time;

        double local = time - Delay;
        if (local < -Epsilon)
        {
            // Before the start: only a tween that has played has values to put back.
            if (started) { completed = false; CompletedLoops = 0; Render(0f, 0, false); }
            return;
        }
        if (local < 0) local = 0;
        if (!started)
        {
            started = true;
            OnFirstStart();
            Invoke(onStart);
            if (killed) return;
        }

        int loop;
        float progress;
        if (Duration <= 0)
        {
            loop = Math.Max(Loops, 1) - 1;
            progress = 1f;
        }
        else
        {
            loop = (int)Math.Floor(local / Duration + Epsilon / Duration);
            double inLoop = local - loop * (double)Duration;
            if (inLoop < 0) inLoop = 0;
            if (Loops >= 0 && loop >= Math.Max(Loops, 1)) { loop = Math.Max(Loops, 1) - 1; inLoop = Duration; }
            progress = (float)Math.Clamp(inLoop / Duration, 0, 1);
        }
        CompletedLoops = time >= full ? Math.Max(Loops, 1) : loop;

        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float eased = EaseFunctions.Evaluate(Ease, backwards ? 1f - progress : progress, Flashes);
        Render(eased, loop, backwards);
        if (killed) return;
        Invoke(onUpdate);
        if (killed) return;

        bool nowComplete = time >= full;
        if (nowComplete && !completed)
        {
            completed = true;
            Invoke(onComplete);
        }
        else if (!nowComplete) completed = false;
    }

    /// <summary>Shows the state at eased progress of loop <paramref name="loop"/>.</summary>
    internal abstract void Render(float eased, int loop, bool backwards);
    internal virtual void OnFirstStart() { }
    internal virtual void OnRestart() { }

    internal void Invoke(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    // ---- makers ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMath.Float);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMath.Vector2);
    /// <summary>Vector3 values, Euler angles in degrees included (interpolated per axis).</summary>
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMath.Vector3);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMath.Color);
    /// <summary>Rotations, along the shortest arc.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMath.Quaternion);

    /// <summary>Only the alpha of a colour; the other channels are left as they are at each step.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        To(() => getter().A, a => setter(getter() with { A = a }), endAlpha, duration, TweenMath.Float);

    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math) where T : struct
    {
        var t = new Tweener<T>(getter, setter, endValue, duration, math);
        t.Register();
        return t;
    }
}
