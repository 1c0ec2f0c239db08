/*
 * Passes reads and writes through to the current runtime's frame clock, looked up anew on each
 * access, so no time value is held here. Setting FixedDeltaTime, TimeScale or TargetFrameRate
 * changes that shared clock for its other readers too.
 */
namespace Engine;

/// <summary>Short static access to the current runtime's clock, for game code.</summary>
public static class Time
{
    static FrameClock C => Runtime.Current.Time;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float TimeSinceStart => C.TimeSinceStart;
    public static float UnscaledTime => C.UnscaledTimeSinceStart;
    public static float TimeSinceSceneLoad => C.TimeSinceSceneLoad;
    public static int FrameCount => C.FrameCount;
    public static float RealtimeSinceStartup => C.RealtimeSinceStartup;
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}
