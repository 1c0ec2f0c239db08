using System.Collections;
using Engine;
using Marvok;

/// <summary>
/// The device's vibrator. A desktop has none: the stand-in reports no support and keeps every
/// pattern it was asked for, so tests (and a host that can buzz a pad) can read them.
/// </summary>
public static class VibrationAndroid
{
    /// <summary>The haptics device of this run.</summary>
    public static HapticsDevice Device { get; set; } = new();

    public static bool IsSupport() => Device.IsSupported;

    public static void Vibrate(long msec) => Device.Vibrate(msec);

    public static void VibrateDelay(long vibMsec, long waitMsec) =>
        StaticCoroutine.StartCoroutineStatic(DelayRoutine(vibMsec, waitMsec));

    public static void VibrateBeat(long vibMsec, long intervalMsec, int count)
    {
        if (count <= 0) return;
        StaticCoroutine.StartCoroutineStatic(BeatRoutine(vibMsec, intervalMsec, count));
    }

    static IEnumerator DelayRoutine(long vibMsec, long waitMsec)
    {
        yield return Wait.Seconds(waitMsec / 1000f);
        Vibrate(vibMsec);
    }

    static IEnumerator BeatRoutine(long vibMsec, long intervalMsec, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Vibrate(vibMsec);
            yield return Wait.Seconds(intervalMsec / 1000f);
        }
    }
}

/// <summary>The haptics stand-in: support flag and the pulses asked for, in order.</summary>
public class HapticsDevice
{
    public bool IsSupported { get; set; }
    public List<long> Pulses { get; } = new();

    public virtual void Vibrate(long msec) => Pulses.Add(msec);
}
