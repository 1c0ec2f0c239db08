using System.Diagnostics;

namespace Engine;

/// <summary>Frame time of the running loop.</summary>
public sealed class FrameClock
{
    readonly Stopwatch real = Stopwatch.StartNew();
    internal bool inFixed;
    internal double manualRealTime = -1;

    /// <summary>Scaled seconds of this frame (the fixed step while fixed-step hooks run).</summary>
    public float DeltaTime => inFixed ? FixedDeltaTime : FrameDelta;
    public float FrameDelta { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 1f / 60f;
    /// <summary>Largest scaled step one frame may take; longer stalls are cut to it.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public float TimeScale { get; set; } = 1f;
    /// <summary>Scaled seconds since start (at the fixed step's own time inside fixed-step hooks).</summary>
    public float TimeSinceStart => inFixed ? (float)fixedTime : (float)time;
    public float UnscaledTimeSinceStart => (float)unscaledTime;
    public float TimeSinceSceneLoad => (float)(time - sceneLoadTime);
    public int FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>Wall-clock seconds since the engine started (the manual clock in the headless host).</summary>
    public float RealtimeSinceStartup => (float)RealtimeSinceStartupExact;
    public double RealtimeSinceStartupExact => manualRealTime >= 0 ? manualRealTime : real.Elapsed.TotalSeconds;

    double time, unscaledTime, fixedTime, sceneLoadTime;

    internal void BeginFrame(float unscaledDt)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDt;
        FrameDelta = MathF.Min(unscaledDt, MaximumDeltaTime) * TimeScale;
        time += FrameDelta;
        unscaledTime += unscaledDt;
    }

    internal void BeginFixed() { inFixed = true; fixedTime += FixedDeltaTime; }
    internal void EndFixed() => inFixed = false;
    internal void OnSceneLoaded() => sceneLoadTime = time;
    /// <summary>Moves a host's manual real clock on; from the first call the wall clock is no longer read.</summary>
    public void AdvanceManualReal(double seconds) => manualRealTime = (manualRealTime < 0 ? 0 : manualRealTime) + seconds;
}
