/*
 * Checks the host's clock: it moves with the frames, can be set and advanced, tells local time in
 * its own zone, and takes its start from the --now option. Tolerances allow for rounding in the
 * sum of frame times.
 */
using Engine;

namespace Engine.Tests.Core;

public class WallClockTests
{
    [Fact]
    public void Headless_clock_runs_with_the_frames_and_can_be_set_and_advanced()
    {
        using var host = new HeadlessHost();
        var start = new DateTime(2026, 3, 1, 23, 59, 59);
        host.Clock.Set(start);
        Assert.Equal(start, host.Clock.Now);
        // Two seconds from 23:59:59 cross midnight, so the date must roll over too.
        host.RunSeconds(2f);
        Assert.Equal(new DateTime(2026, 3, 2, 0, 0, 1), host.Clock.Now, TimeSpan.FromMilliseconds(50));
        host.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(new DateTime(2026, 3, 3, 0, 0, 1), host.Clock.Now, TimeSpan.FromMilliseconds(50));
        Assert.Equal(host.Clock.Now, Clock.Now);
    }

    [Fact]
    public void Local_time_is_told_in_the_clock_zone_across_a_summer_time_change()
    {
        using var host = new HeadlessHost();
        host.Clock.Zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        // 01:30 local on the night the clocks go forward at 02:00; one hour on it reads 03:30.
        host.Clock.Set(new DateTime(2026, 3, 29, 1, 30, 0));
        Assert.Equal(new DateTime(2026, 3, 29, 0, 30, 0, DateTimeKind.Utc), host.Clock.UtcNow, TimeSpan.FromMilliseconds(1));
        // From 00:30 UTC to 01:30 UTC. Berlin is then two hours ahead instead of one, so the local
        // time jumps from 01:30 to 03:30.
        host.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(new DateTime(2026, 3, 29, 3, 30, 0), host.Clock.Now, TimeSpan.FromMilliseconds(1));
    }

    /// <summary>
    /// Refused are a wrong format, a month 13, a missing value, and a sound value together with
    /// --release.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--now", "20260101235930" }, true, "2026-01-01T23:59:30")]
    [InlineData(new[] { "--now", "20260101235930", "--release" }, false, null)]
    [InlineData(new[] { "--now", "2026-01-01" }, false, null)]
    [InlineData(new[] { "--now", "20261341000000" }, false, null)]
    [InlineData(new[] { "--now" }, false, null)]
    public void Now_option_starts_the_clock_at_that_instant_in_development_builds(string[] args, bool set, string? expected)
    {
        using var log = new LogCapture();
        var options = EngineOptions.Parse(args);
        using var host = new HeadlessHost(options);
        if (set) Assert.Equal(DateTime.Parse(expected!), host.Clock.Now, TimeSpan.FromMilliseconds(1));
        else
        {
            // A refused option leaves the clock at the machine's time and is named in the log.
            Assert.True((host.Clock.Now - DateTime.Now).Duration() < TimeSpan.FromMinutes(1));
            Assert.True(log.Contains("--now"));
        }
        // The option and its value are used up even when refused.
        Assert.Empty(options.Rest);
    }
}
