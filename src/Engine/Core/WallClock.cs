using System.Globalization;

namespace Engine;

/// <summary>
/// The date and time of day the game lives by. The desktop's follows the system clock; the
/// headless host's runs with its manual frame clock. Either can be set to an instant and runs on
/// from there, and can be moved forward (day rules are looked at this way).
/// </summary>
public sealed class WallClock
{
    readonly Func<DateTime> utcSource;
    TimeSpan offset;

    WallClock(Func<DateTime> utcSource) { this.utcSource = utcSource; }

    /// <summary>The system clock.</summary>
    public static WallClock System() => new(() => DateTime.UtcNow);

    /// <summary>A clock that stands still except as <paramref name="secondsSource"/> grows, starting at <paramref name="startUtc"/>.</summary>
    public static WallClock Manual(DateTime startUtc, Func<double> secondsSource)
    {
        var start = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        return new(() => start.AddSeconds(secondsSource()));
    }

    /// <summary>The time zone local time is told in (the system's unless a test sets another).</summary>
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    public DateTime UtcNow => utcSource() + offset;

    /// <summary>Local date and time in <see cref="Zone"/>.</summary>
    public DateTime Now => ToLocal(UtcNow);

    /// <summary>An instant as local date and time in <see cref="Zone"/>.</summary>
    public DateTime ToLocal(DateTime utc)
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), Zone);
        return DateTime.SpecifyKind(local, ReferenceEquals(Zone, TimeZoneInfo.Local) ? DateTimeKind.Local : DateTimeKind.Unspecified);
    }

    /// <summary>From now on the clock reads <paramref name="local"/> (a local time in <see cref="Zone"/>) and runs on from it.</summary>
    public void Set(DateTime local)
    {
        var utc = local.Kind == DateTimeKind.Utc ? local : TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), Zone);
        offset = utc - utcSource();
    }

    public void Advance(TimeSpan by) => offset += by;

    /// <summary>"yyyyMMddHHmmss" as a local time; false for anything else.</summary>
    public static bool TryParseStamp(string? text, out DateTime local) =>
        DateTime.TryParseExact(text, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out local);
}

/// <summary>The wall clock of the current runtime.</summary>
public static class Clock
{
    public static DateTime Now => Runtime.Current.Clock.Now;
}
