/*
 * Checks that the game's time readers follow the host's clock until a TimeNict component has
 * fetched an instant from a time server, and that a good reply then becomes that component's
 * source of time. Each test creates its HeadlessHost first, because the clock being read belongs
 * to it, and then adds the component to a scene object. The fetch cases use a loopback server
 * whose intercept supplies the reply, and pump the host until the wait flag drops before judging
 * the outcome.
 */
using Engine;
using Marvok;
using Microsoft.AspNetCore.Http;
using TestSupport;

namespace Game.Tests;

public class ClockTests
{
    [Fact]
    public void Every_reader_follows_the_game_clock_until_a_fetch_succeeds()
    {
        using var host = new HeadlessHost();
        GameSetup.Register();
        // One second before 17:00, so the two-second advance crosses the hour to 17:00:01 while
        // the date stays 1 July.
        var at = new DateTime(2026, 7, 1, 16, 59, 59);
        host.Clock.Set(at);
        Assert.Equal(at, TimeManager.Now);
        Assert.Equal(at.Date, TimeManager.Today);
        // Neither a live network clock nor its template has fetched.
        Assert.Equal(at, TimeNict.DateNow);
        new SceneObject("TimeNict").AddComponent<TimeNict>();
        host.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(at.AddSeconds(2), TimeNict.DateNow);
        Assert.Equal(new DateTime(2026, 7, 1), TimeNict.Today);
    }

    [Fact]
    public void Without_a_configured_time_server_nothing_is_fetched()
    {
        using var host = new HeadlessHost();
        var nict = new SceneObject("TimeNict").AddComponent<TimeNict>();
        Assert.Equal("", nict.Endpoint);
        bool called = false;
        nict.GetTime(_ => called = true);
        // The frames give a fetch started by mistake time to show itself in the flag or the
        // callback.
        host.RunFrames(3);
        Assert.False(nict.timeGetWait);
        Assert.False(called);
        Assert.Equal(TimeManager.Now, nict.Now);
    }

    // 2026-03-29 01:30:00.25 UTC, half an hour after Berlin moved its clocks to summer time.
    const string Instant = "1774747800.25";

    /// <summary>
    /// In the first case 01:30:00.25 UTC plus Berlin's two summer hours gives 03:30:00.25. The
    /// others fail in different ways: no JSON, an st that is not a number, and HTTP status 503.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"x\",\"it\":0,\"st\":" + Instant + ",\"leap\":37,\"next\":0,\"step\":1}", 200, "2026-03-29T03:30:00.25", null)]
    [InlineData("<html>busy</html>", 200, null, "GetNict error=")]
    [InlineData("{\"st\":\"soon\"}", 200, null, "GetNict error=")]
    [InlineData("fault", 503, null, "GetNict error=")]
    public async Task A_fetch_tells_the_instant_in_local_time_and_a_bad_reply_is_logged(string body, int status, string? expected, string? error)
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Intercept = async ctx =>
        {
            if (ctx.Request.Path != TimeNict.ENDPOINT_PATH) return false;
            ctx.Response.StatusCode = status;
            await ctx.Response.WriteAsync(body);
            return true;
        };
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        host.Clock.Zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        var nict = new SceneObject("TimeNict").AddComponent<TimeNict>(t => t.serverUrl = server.BaseUrl);
        DateTime? got = null;
        nict.GetTime(t => got = t);
        // The flag is already up when GetTime returns, so the pump below cannot pass on a fetch
        // that has not begun.
        Assert.True(nict.timeGetWait);
        Assert.True(host.PumpUntil(() => !nict.timeGetWait, 10));
        if (expected != null)
        {
            var want = DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(want, got);
            Assert.True(nict.timeGet);
            // Now keeps running after the fetch, hence the one-second tolerance; the value handed
            // to the callback is compared exactly.
            Assert.Equal(want, nict.Now, TimeSpan.FromSeconds(1));
        }
        else
        {
            Assert.Null(got);
            Assert.False(nict.timeGet);
            Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith(error!));
            Assert.Equal(TimeManager.Now, nict.Now);
        }
        Assert.Contains(TimeNict.ENDPOINT_PATH, server.Paths);
    }
}
