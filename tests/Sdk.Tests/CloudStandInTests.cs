/*
 * Checks the local versions of the cloud services: value conversion, the event log, the
 * installation identity, remote config, secret masking and attribution. File tests work in a
 * temporary directory that is deleted in a finally block, and reopen it with new objects to prove
 * that state lives on disk. Remote config tests talk to a loopback server whose Intercept hook
 * watches or replaces answers. The attribution test needs a headless host and reads its results
 * from EventLog.Current.
 */
using System.Text.Json.Nodes;
using Engine;
using Sdk;
using Sdk.Cloud;
using TestSupport;

namespace Sdk.Tests;

public class CloudStandInTests
{
    /// <summary>
    /// Boolean words are matched without regard to case or outer spaces, and 25 is not true
    /// although it is a number. Long values drop the fraction towards zero, so -3.9 gives -3. Text
    /// that is no finite number, such as 1e400, gives 0 for both number types.
    /// </summary>
    [Theory]
    [InlineData("true", true, 0L, 0.0)]
    [InlineData("1", true, 1L, 1.0)]
    [InlineData(" On ", true, 0L, 0.0)]
    [InlineData("false", false, 0L, 0.0)]
    [InlineData("", false, 0L, 0.0)]
    [InlineData("25", false, 25L, 25.0)]
    [InlineData("10.75", false, 10L, 10.75)]
    [InlineData("-3.9", false, -3L, -3.9)]
    [InlineData("1e400", false, 0L, 0.0)]
    [InlineData("{\"a\":1}", false, 0L, 0.0)]
    public void Values_convert_as_the_service_converts_them(string text, bool b, long l, double d)
    {
        var v = new ConfigValue(text, ValueSource.RemoteValue);
        Assert.Equal((b, l, d, text), (v.BooleanValue, v.LongValue, v.DoubleValue, v.StringValue));
    }

    [Fact]
    public void The_event_file_moves_aside_at_its_cap_and_doubles_keep_a_fraction()
    {
        var dir = Directory.CreateTempSubdirectory("eventlog-").FullName;
        try
        {
            // The two limits are separate: MaxFileBytes bounds the file on disk, MaxRecords the
            // list kept in memory.
            var log = new EventLog(Path.Combine(dir, "events.jsonl")) { MaxFileBytes = 400, MaxRecords = 3 };
            for (int i = 0; i < 8; i++)
                log.Write(new EventRecord(DateTime.UtcNow, "analytics", "e" + i, new[] { EventParameter.Of("v", 2.0), EventParameter.Of("n", (long)i) }, false));
            Assert.True(new FileInfo(log.FilePath!).Length <= 400);
            Assert.True(File.Exists(log.FilePath + ".1"));
            // The file moved aside holds the older lines, so it is read first and the last line of
            // the whole is the newest event.
            var lines = File.ReadAllLines(log.FilePath + ".1").Concat(File.ReadAllLines(log.FilePath!)).ToArray();
            Assert.Equal("e7", (string)JsonNode.Parse(lines[^1])!["event"]!);
            // The double is written as 2.0 and the long as 7, so a reader of the file can still
            // tell the two types apart.
            Assert.Contains("\"v\":2.0,\"n\":7", lines[^1]);
            // Of e0 to e7 only the newest three stay in memory, oldest first.
            Assert.Equal(new[] { "e5", "e6", "e7" }, log.Records.Select(r => r.Name));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task The_installation_identity_lasts_is_private_to_the_user_and_a_damaged_file_is_replaced()
    {
        var dir = Directory.CreateTempSubdirectory("cloud-").FullName;
        try
        {
            var first = new CloudApp(dir);
            var id = await first.Installations.GetIdAsync();
            var t1 = await first.Installations.GetTokenAsync(false);
            // Without a forced refresh the same token comes back; passing true must produce
            // another one.
            Assert.Equal(t1, await first.Installations.GetTokenAsync(false));
            Assert.NotEqual(t1, await first.Installations.GetTokenAsync(true));
            var file = first.Installations.FilePath;
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
                // The mode is loosened on purpose, so that the next opening has to tighten it
                // again.
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
            }
            // A new CloudApp over the same directory has nothing in memory, so an equal id must
            // come from the file.
            Assert.Equal(id, await new CloudApp(dir).Installations.GetIdAsync());
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

            var tokens = new TaskCompletionSource<string>();
            var app = new CloudApp(dir);
            // The handler is attached after the app is built and must still get the token.
            // TrySetResult tolerates the event firing more than once.
            app.Messaging.TokenReceived += (_, e) => tokens.TrySetResult(e.Token);
            // The file is read before the token is awaited, so the push token must already be
            // stored by then. The time limit turns a missing event into a failure instead of a
            // hang.
            Assert.Equal((string)JsonNode.Parse(File.ReadAllText(file))!["pushToken"]!, await tokens.Task.WaitAsync(TimeSpan.FromSeconds(10)));

            File.WriteAllText(file, "{ damaged");
            Assert.NotEqual(id, await new CloudApp(dir).Installations.GetIdAsync());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task A_fetch_waits_while_the_apps_own_server_is_held_as_starting()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.WriteFile(Path.Combine("RemoteConfig", "remote-config.json"), System.Text.Encoding.UTF8.GetBytes("{\"version\":1,\"parameters\":{\"k\":\"v\"}}"));
        var ready = new TaskCompletionSource();
        bool beforeReady = false;
        // Returning false lets the server answer as usual; the hook only notes whether a request
        // arrived before the release.
        server.Intercept = _ =>
        {
            if (!ready.Task.IsCompleted) beforeReady = true;
            return Task.FromResult(false);
        };
        Engine.Web.WebRequest.HoldUntil(server.BaseUrl + "/", ready.Task);
        var rc = new CloudRemoteConfig { ServerUrl = server.BaseUrl + "/remote-config" };
        // Not awaited here: the fetch waits for the ready task, which is completed further down,
        // so awaiting it now would never end.
        var fetch = rc.FetchAsync(TimeSpan.Zero);
        // Long enough for a request that does not wait to reach the server.
        await Task.Delay(200);
        ready.SetResult();
        await fetch;
        Assert.False(beforeReady);
        Assert.Equal(LastFetchStatus.Success, rc.Info.LastFetchStatus);
    }

    [Fact]
    public async Task After_a_429_the_next_fetch_fails_at_once_and_a_young_fetch_is_answered_from_the_cache()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.WriteFile(Path.Combine("RemoteConfig", "remote-config.json"), System.Text.Encoding.UTF8.GetBytes("{\"version\":1,\"parameters\":{\"k\":\"v\"}}"));
        var rc = new CloudRemoteConfig { ServerUrl = server.BaseUrl + "/remote-config" };
        await rc.SetDefaultsAsync(new Dictionary<string, object> { ["k"] = "default", ["n"] = 3 });
        // A key with a default reports DefaultValue, and one known nowhere reports StaticValue.
        Assert.Equal(("default", ValueSource.DefaultValue), (rc.GetValue("k").StringValue, rc.GetValue("k").Source));
        Assert.Equal(ValueSource.StaticValue, rc.GetValue("missing").Source);

        await rc.FetchAsync(TimeSpan.FromHours(1));
        // Fetching alone changes no value. The fetched set applies from ActivateAsync, which
        // returns true once and then false, as nothing new is waiting.
        Assert.Equal("default", rc.GetValue("k").StringValue);
        Assert.True(await rc.ActivateAsync());
        Assert.False(await rc.ActivateAsync());
        // The fetched k replaces its default, while n, which the server does not send, keeps its
        // default of 3.
        Assert.Equal(("v", 3L), (rc.GetValue("k").StringValue, rc.GetValue("n").LongValue));
        int before = server.Paths.Count(p => p == "/remote-config");
        // The data is younger than the hour allowed, so the request count must stay the same.
        await rc.FetchAsync(TimeSpan.FromHours(1));
        Assert.Equal(before, server.Paths.Count(p => p == "/remote-config"));

        // Returning true tells the server that the request is already answered, so the config file
        // is not served.
        server.Intercept = ctx =>
        {
            ctx.Response.StatusCode = 429;
            ctx.Response.Headers.RetryAfter = "120";
            return Task.FromResult(true);
        };
        // A maximum age of zero rules out the cache, so this fetch reaches the server and meets
        // the 429.
        var e = await Assert.ThrowsAsync<RemoteConfigException>(() => rc.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchFailureReason.Throttled, e.Reason);
        int afterThrottle = server.Paths.Count;
        // This one must fail without a request, because the wait asked for by Retry-After is still
        // running; the unchanged path count proves it.
        await Assert.ThrowsAsync<RemoteConfigException>(() => rc.FetchAsync(TimeSpan.Zero));
        Assert.Equal(afterThrottle, server.Paths.Count);
        Assert.Equal(LastFetchStatus.Failure, rc.Info.LastFetchStatus);
        // The activated values stay.
        Assert.Equal("v", rc.GetValue("k").StringValue);
    }

    [Fact]
    public void Secrets_are_masked_in_every_line_written()
    {
        Secrets.Register("s3cr3t-value-1");
        // The three-letter value stays readable in the result even though it is registered.
        Secrets.Register("abc");
        Assert.Equal("id=[redacted] abc", Secrets.Scrub("id=s3cr3t-value-1 abc"));
    }
}

public class AttributionStandInTests
{
    [Fact]
    public void Events_and_revenue_after_the_start_go_to_the_event_log_and_nothing_before_it()
    {
        using var host = new HeadlessHost();
        // Tracking before InitSdk must leave no record, not even one that is delivered later.
        Sdk.Attribution.Attribution.TrackEvent(new Sdk.Attribution.AttributionEvent("abc123"));
        Assert.Empty(EventLog.Current.Records);
        Sdk.Attribution.Attribution.InitSdk(new Sdk.Attribution.AttributionConfig("abcdef123456", Sdk.Attribution.AttributionEnvironment.Sandbox));
        var paid = new Sdk.Attribution.AttributionEvent("abc123");
        paid.SetRevenue(0.25, "EUR");
        Sdk.Attribution.Attribution.TrackEvent(paid);
        // This token is not of the accepted form, so the event is dropped, and the list below
        // holds a single "event" entry.
        Sdk.Attribution.Attribution.TrackEvent(new Sdk.Attribution.AttributionEvent("TOO-LONG-TOKEN"));
        var rev = new Sdk.Attribution.AttributionAdRevenue("mediation") { AdRevenueNetwork = "net", AdRevenueUnit = "unit", AdRevenuePlacement = "RESULT" };
        rev.SetRevenue(0.002, "USD");
        Sdk.Attribution.Attribution.TrackAdRevenue(rev);
        var r = EventLog.Current.Records;
        Assert.Equal(new[] { "start", "event", "ad_revenue" }, r.Select(x => x.Name));
        Assert.Equal("sandbox", r[0]["environment"]);
        Assert.Equal((0.25, "EUR"), ((double)r[1]["revenue"]!, (string)r[1]["currency"]!));
        Assert.Equal((0.002, "RESULT"), ((double)r[2]["revenue"]!, (string)r[2]["placement"]!));
        // The app token given to InitSdk must not reach the file on disk.
        Assert.DoesNotContain("abcdef123456", File.ReadAllText(EventLog.Current.FilePath!));
    }
}
