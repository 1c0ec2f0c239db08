using Engine;

namespace Marvok;

/// <summary>The game's local date and time: every day rule reads it, never the system clock directly.</summary>
public static class TimeManager
{
    public static DateTime Now => Runtime.HasCurrent ? Runtime.Current.Clock.Now : DateTime.Now;

    /// <summary>Today at 00:00.</summary>
    public static DateTime Today => Now.Date;
}
