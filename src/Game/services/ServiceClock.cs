namespace Marvok;

/// <summary>The local time the services' day rules read.</summary>
static class ServiceClock
{
    /// <summary>Tests set a clock of their own; none reads the device's clock.</summary>
    internal static Func<DateTime>? Override;

    public static DateTime Now => Override?.Invoke() ?? DateTime.Now;
}
