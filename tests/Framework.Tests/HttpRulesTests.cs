/*
 * Checks how HTTP answers become framework outcomes, and the web and bundle requests beneath them.
 * A loopback server gives real answers, but completions reach the caller only while frames run, so
 * the tests pump the host until a flag, an outcome or an operation is set. The framework rules
 * need a booted run that has reached Logon, which LoggedOn provides, and Get turns the two
 * callbacks into one comparable record. The request tests use a bare host without the framework,
 * and several read the server's request counter to prove that nothing was sent.
 */
using System.Text;
using Engine.Web;
using TarvishFramework;
using TarvishFramework.AppManifest;
using TarvishFramework.Connections.HTTP;
using TestSupport;
using State = TarvishFramework.Tarvish.AuthRouter.AuthState;

namespace Framework.Tests;

public class HttpRulesTests
{
    /// <summary>
    /// Being a record, it compares by value, so a test can check flag, code, text and status in one
    /// assertion.
    /// </summary>
    sealed record Outcome(bool ok, int code, string text, TarvishStatus status);

    /// <summary>
    /// Boots and runs frames until the state is Logon, since requests made earlier are answered
    /// locally. The caller owns the run and must dispose it.
    /// </summary>
    static async Task<TarvishRun> LoggedOn()
    {
        var run = await TarvishRun.StartAsync();
        run.Boot();
        Assert.True(run.Until(() => run.State == State.Logon));
        return run;
    }

    /// <summary>
    /// Waits for whichever callback comes first. Success brings no code, so 200 is filled in even
    /// for a 204 answer. The wall limit of 10 seconds is longer than the default timeout of 5, so a
    /// stalled request reports its own timeout before this wait gives up.
    /// </summary>
    static Outcome Get(TarvishRun run, string url, double timeout = 5.0)
    {
        Outcome? o = null;
        Tarvish.Http_Get(url, (_, body) => o = new Outcome(true, 200, body, default), (_, c, r, s) => o = new Outcome(false, c, r, s), timeoutSec: timeout);
        Assert.True(run.Until(() => o != null, wallSeconds: 10));
        return o!;
    }

    /// <summary>
    /// Codes 200 and 204 succeed, and the others here fail with the body behind a fixed prefix. 599
    /// alone raises the maintenance flag and 401 alone the authentication flag. A 302 is reported
    /// as a failure and not followed.
    /// </summary>
    [Theory]
    [InlineData(200, true, "fault 200", false, false)]
    [InlineData(204, true, "", false, false)]
    [InlineData(599, false, "httpResponseCodeError:fault 599", true, false)]
    [InlineData(401, false, "httpResponseCodeError:fault 401", false, true)]
    [InlineData(404, false, "httpResponseCodeError:fault 404", false, false)]
    [InlineData(500, false, "httpResponseCodeError:fault 500", false, false)]
    [InlineData(302, false, "httpResponseCodeError:fault 302", false, false)]
    public async Task Answers_follow_the_framework_rules(int code, bool ok, string text, bool maintenance, bool auth)
    {
        await using var run = await LoggedOn();
        int maintenanceRuns = 0;
        Tarvish.Maintenance_SetOnMaintenance(() => Count());
        var o = Get(run, run.Server!.BaseUrl + "/fault/" + code);
        // The maintenance handler is a routine whose body runs only when it is stepped, so further
        // frames are given before its counter is read.
        run.Host.RunFrames(2);
        Assert.Equal(ok, o.ok);
        Assert.Equal(text, o.text);
        if (!ok)
        {
            Assert.Equal(code, o.code);
            Assert.Equal(maintenance, o.status.inMaintenance);
            Assert.Equal(auth, o.status.isAuthFailed);
        }
        Assert.Equal(maintenance ? 1 : 0, maintenanceRuns);

        System.Collections.IEnumerator Count() { maintenanceRuns++; yield break; }
    }

    [Fact]
    public async Task A_stalled_answer_times_out_with_the_local_408()
    {
        await using var run = await LoggedOn();
        var o = Get(run, run.Server!.BaseUrl + "/stall", timeout: 0.3);
        // The 408 is made locally, as the server sends no answer, and the default status means
        // neither flag is raised.
        Assert.Equal(new Outcome(false, 408, "timeout. sec:0.3", default), o);
        Assert.Equal("timeout. sec:5", HTTPConnection.TimeoutReason(5.0));
    }

    [Fact]
    public async Task A_server_that_is_down_is_a_network_error_without_flags()
    {
        await using var run = await LoggedOn();
        var o = Get(run, LoopbackServer.DownUrl() + "/x");
        Assert.False(o.ok);
        // No HTTP answer arrived, so the code is zero or negative, which keeps it apart from real
        // status codes.
        Assert.True(o.code <= 0);
        Assert.False(o.status.HasError);
        Assert.NotEmpty(o.text);
    }

    [Fact]
    public async Task Requests_before_authentication_fail_locally_one_frame_later()
    {
        await using var run = await TarvishRun.StartAsync();
        // Set before Boot so that the boot request fails and the run stays unauthenticated.
        run.Server!.BootFault = 503;
        run.Boot();
        run.Host.RunFrames(1);
        var before = run.Server.Requests;
        Outcome? o = null;
        Tarvish.Http_Get(run.Server.BaseUrl + "/fault/200", (_, b) => o = new Outcome(true, 200, b, default), (_, c, r, s) => o = new Outcome(false, c, r, s));
        run.Host.RunFrame();
        // The failure must not come in the first frame after the call; it is delivered in the
        // second, with the local code 10401 and the authentication flag.
        Assert.Null(o);
        run.Host.RunFrame();
        Assert.Equal(new Outcome(false, 10401, "not authenticated.", new TarvishStatus(false, true)), o);
        // Gives a request sent by mistake time to reach the server before the counter is read.
        Thread.Sleep(50);
        Assert.True(run.Server.Requests <= before + 1); // at most the boot request itself
    }

    [Fact]
    public async Task Resversion_asks_for_known_lists_only_and_appversion_announces_a_new_app()
    {
        RuntimeManifestObject.ProductUrlLookup = () => "http://content.test";
        await using var run = await LoggedOn();
        RuntimeManifestObject.ProductUrlLookup = () => "http://content.test";
        var t = Tarvish.Instance!;
        Assert.True(Tarvish.Debug_Manifest_RenewRuntimeManifest());
        // Set by hand, so that the new lists can be handled without loading bundles first.
        t.assetBundleFeatState = AssetBundlesFeatureState.Ready;
        var asked = new List<(string, string)>();
        var urls = new List<string>();
        // Records what is asked and always agrees, giving back a made-up address that can be
        // recognised in urls.
        Tarvish.Debug_SetOverridePoint_ShouldRequestNewAssetBundleList((id, v) => { asked.Add((id, v)); return ShouldRequestOrNot.Yes("u:" + id); });
        t.onNewAssetBundleListsRequested = u => urls.AddRange(u);
        var order = new List<string>();
        Tarvish.Debug_SetOverridePoint_OnNewAppRequested(v => order.Add("app " + v));

        bool done = false;
        // The header names three entries, but only LanguageTextDataSet is both known and well
        // formed. Unknown is not in the manifest and broken has no version. The failure callback
        // also sets done, so a failed request ends the wait and shows up in the order check.
        Tarvish.Http_Get(run.Server!.BaseUrl + "/headers?resversion=LanguageTextDataSet:1.0.5,Unknown:2.0,broken&appversion=9.9.9",
            (_, _) => { order.Add("succeeded"); done = true; }, (_, _, _, _) => done = true);
        Assert.True(run.Until(() => done));
        Assert.Equal(new[] { ("LanguageTextDataSet", "1.0.5") }, asked);
        Assert.Equal(new[] { "u:LanguageTextDataSet" }, urls);
        // The caller's success callback runs before the new app version is announced.
        Assert.Equal(new[] { "succeeded", "app 9.9.9" }, order);
        // Asking for 1.0.5 does not change the manifest: the description still says 1.0.0 until a
        // new list is really taken in.
        Assert.Equal("LanguageTextDataSet:1.0.0,MissionDailyDataSet:1.0.0,InAppMessageDataSet:1.0.0,InAppMessageNewDataSet:1.0.0,InAppButtonDataSet:1.0.0",
            Tarvish.Manifest_ResourceVersionDescription());
    }

    [Fact]
    public async Task Framework_requests_carry_the_app_version_and_the_token()
    {
        await using var run = await LoggedOn();
        string? sentAuth = null, sentVersion = null;
        var req = WebRequest.Get(run.Server!.BaseUrl + "/fault/200");
        var header = new Dictionary<string, string>();
        // The header steps are called directly, so the values can be inspected without sending
        // anything.
        Tarvish.Instance!.AddFrameworkHeaderParam(header);
        header = Tarvish.Instance.OnHttpRequest("GET", "u", header, "");
        sentAuth = header["Authorization"];
        sentVersion = header["appversion"];
        Assert.Equal("1.0.0", sentVersion);
        // The header holds the token as Base64 of its UTF-8 bytes; decoded, it must equal what a
        // separate store reads from the data folder.
        var token = Encoding.UTF8.GetString(Convert.FromBase64String(sentAuth));
        Assert.Equal(new TarvishFramework.Auth.TokenStore(new TarvishFramework.Persistence.Files.FilePersistence(run.DataDir)).Load(), token);
        req.Dispose();
    }
}

public class WebRequestTests
{
    [Fact]
    public async Task Requests_complete_on_the_main_thread_with_code_headers_and_body_and_can_download_to_a_file()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.WriteFile("a/b.json", Encoding.UTF8.GetBytes("{\"x\":1}"));
        using var host = new Engine.HeadlessHost();
        using var get = WebRequest.Get(server.BaseUrl + "/a/b.json");
        var op = get.Send();
        // Long enough for the answer to arrive in the background, so IsDone being false shows that
        // completion waits for a frame.
        Thread.Sleep(200);
        Assert.False(get.IsDone); // not before a frame has run
        Assert.True(host.PumpUntil(() => op.IsDone, 5));
        Assert.Equal(200, get.ResponseCode);
        Assert.Equal("{\"x\":1}", get.Text);
        // The header is asked for in lower case, as header names do not depend on case.
        Assert.Equal("application/json", get.GetResponseHeader("content-type"));

        // The parent folder does not exist yet, so the download has to create it.
        var file = Path.Combine(server.Root, "..", Guid.NewGuid().ToString("N"), "dl.json");
        using var dl = WebRequest.Get(server.BaseUrl + "/a/b.json");
        dl.DownloadPath = file;
        // The condition calls Send at each check, so this wait relies on a repeated Send staying
        // with the request already under way.
        Assert.True(host.PumpUntil(() => dl.Send().IsDone, 5));
        Assert.Null(dl.Error);
        Assert.Equal("{\"x\":1}", File.ReadAllText(file));
        Directory.Delete(Path.GetDirectoryName(file)!, true);

        using var put = WebRequest.Put(server.BaseUrl + "/a/b.json", "x");
        Assert.True(host.PumpUntil(() => put.Send().IsDone, 5));
        Assert.Equal(405, put.ResponseCode);
        Assert.True(put.IsHttpError);

        using var stalled = WebRequest.Get(server.BaseUrl + "/stall");
        stalled.Send();
        stalled.Abort();
        // The server never answers this address, so only the abort can end the request, and it
        // ends as a network error.
        Assert.True(host.PumpUntil(() => stalled.IsDone, 5));
        Assert.True(stalled.IsNetworkError);
    }

    [Fact]
    public async Task An_error_answer_to_a_download_keeps_no_file_and_leaves_an_earlier_one_as_it_was()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var host = new Engine.HeadlessHost();
        var dir = Path.Combine(server.Root, "..", Guid.NewGuid().ToString("N"));
        try
        {
            var fresh = Path.Combine(dir, "missing.bin");
            using var missing = WebRequest.Get(server.BaseUrl + "/no/such.bin");
            missing.DownloadPath = fresh;
            Assert.True(host.PumpUntil(() => missing.Send().IsDone, 5));
            Assert.Equal(404, missing.ResponseCode);
            // The body of the 404 answer must not be saved as if it were the wanted file.
            Assert.False(File.Exists(fresh));

            var kept = Path.Combine(dir, "kept.bin");
            Directory.CreateDirectory(dir);
            File.WriteAllText(kept, "old");
            using var again = WebRequest.Get(server.BaseUrl + "/no/such.bin");
            again.DownloadPath = kept;
            Assert.True(host.PumpUntil(() => again.Send().IsDone, 5));
            Assert.True(again.IsHttpError);
            Assert.Equal("old", File.ReadAllText(kept));
            // Just the old file is left, so neither the first download nor a temporary file
            // remains in the folder.
            Assert.Single(Directory.GetFiles(dir));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The hold must end when its task ends, whether by success or by an exception; otherwise a
    /// server that failed to start would block its callers for good.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_request_to_a_held_address_goes_out_only_once_the_hold_ends_however_it_ends(bool started)
    {
        await using var server = await LoopbackServer.StartAsync();
        server.WriteFile("a.txt", Encoding.UTF8.GetBytes("x"));
        using var host = new Engine.HeadlessHost();
        var ready = new TaskCompletionSource();
        // The hold is registered for the base address and applies to the longer address below it.
        WebRequest.HoldUntil(server.BaseUrl + "/", ready.Task);
        using var held = WebRequest.Get(server.BaseUrl + "/a.txt");
        var op = held.Send();
        // PumpUntil returning false means that 0.3 seconds of frames passed without completion,
        // and the counter then shows that nothing was sent.
        Assert.False(host.PumpUntil(() => op.IsDone, 0.3));
        Assert.Equal(0, server.Requests);
        if (started) ready.SetResult(); else ready.SetException(new IOException("the server did not start"));
        Assert.True(host.PumpUntil(() => op.IsDone, 5));
        Assert.Equal((200, "x"), (held.ResponseCode, held.Text));
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public async Task The_start_up_warm_up_sends_nothing_and_leaves_the_holds_and_later_requests_as_they_were()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.WriteFile("a.txt", Encoding.UTF8.GetBytes("x"));
        using var host = new Engine.HeadlessHost();
        var ready = new TaskCompletionSource();
        WebRequest.HoldUntil(server.BaseUrl + "/", ready.Task);

        WebRequest.WarmUp();
        // Called twice because a repeated warm-up must be harmless too.
        WebRequest.WarmUp();

        Assert.Equal(0, server.Requests);
        using var held = WebRequest.Get(server.BaseUrl + "/a.txt");
        // Far longer than the waits below, so a timeout cannot be what completes the request.
        held.Timeout = 30;
        var op = held.Send();
        Assert.False(host.PumpUntil(() => op.IsDone, 0.3));
        Assert.Equal(0, server.Requests);
        ready.SetResult();
        Assert.True(host.PumpUntil(() => op.IsDone, 5));
        Assert.Equal((200, "x", false), (held.ResponseCode, held.Text, held.IsNetworkError));
        Assert.Equal(1, server.Requests);
    }
}

public class BundleRequestTests
{
    /// <summary>
    /// Covers an abort with and without an immediate Dispose, since the late completion may find
    /// the request in either state.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_aborted_bundle_request_ends_quietly(bool dispose)
    {
        await using var server = await LoopbackServer.StartAsync();
        using var host = new Engine.HeadlessHost();
        var cache = Engine.Bundles.BundleCache.For(Path.Combine(server.Root, "..", "cache-" + Guid.NewGuid().ToString("N")));
        using var log = new Engine.LogCapture();
        var request = Engine.Bundles.BundleWebRequest.GetAssetBundle(server.BaseUrl + "/stall", Engine.Bundles.Hash128.Compute("x"u8), 0, cache);
        var op = request.Send();
        // One frame lets the request get under way before it is aborted.
        host.RunFrame();
        // What the loader does on its time-out: abort, then release the request.
        request.Abort();
        if (dispose) request.Dispose();
        // No frame runs after the abort, so both the request and its operation must be done at
        // once.
        Assert.True(request.IsDone && op.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Null(request.Bundle);
        // The web request's own completion arrives later; it must find nothing left to do.
        host.PumpUntil(() => false, 0.5);
        Assert.DoesNotContain(log.Entries, e => e.Level >= Engine.LogLevel.Error);
        // In the case that already disposed the request this is a second Dispose, which must be
        // accepted.
        request.Dispose();
    }
}
