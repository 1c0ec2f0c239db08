/*
 * Checks preloading of asset bundles, by the name of a list on the server and by a list given
 * directly. FiveBundles publishes five bundles, boots and downloads the asset bundle lists, which
 * must happen before any preload is accepted. Preload then starts a run, answers its question with
 * proceed or stop, and pumps frames until Outcome holds an end. Interceptors on the server measure
 * overlapping requests or break one bundle. InstallSettings.Current is static, so each test ends
 * in Cleanup.
 */
using Microsoft.AspNetCore.Http;
using ContentServer;
using Engine.Bundles;
using TarvishFramework;
using TarvishFramework.AssetBundles;
using TarvishFramework.Settings;

namespace Framework.Tests;

public sealed class PreloadTests
{
    /// <summary>
    /// The names of the bundles, and also the object that the overlap test locks on.
    /// </summary>
    static readonly string[] Five = { "p0", "p1", "p2", "p3", "p4" };

    /// <summary>
    /// Collects the callbacks of one run. A failed bundle does not end the run; only done or failed
    /// does, and done is a count so that a second call would show.
    /// </summary>
    sealed class Outcome
    {
        public string[]? asked;
        public readonly List<double> progress = new();
        public int done;
        public (int code, string reason)? failed;
        public readonly List<(string name, AssetBundleLoadError err)> bundleFailed = new();
        public bool Ended => done > 0 || failed != null;
    }

    /// <summary>A delivery whose first list holds five small bundles (p0 depends on p4), lists downloaded.</summary>
    static async Task<Delivery> FiveBundles()
    {
        var d = await Delivery.StartAsync(boot: false);
        // The list is written before Boot and DownloadLists, so the client already sees these five
        // bundles in the first list it fetches.
        ListBuilder.Write(d.Server.Root, Delivery.Ids[0], "1.0.0", Five.Select(n =>
            new BundleSource(n, new[] { BundleAsset.FromJson($"Assets/Pre/{n}.json", nameof(TestTable), $"{{\"name\":\"{n}\",\"value\":1}}") },
                n == "p0" ? new[] { "p4" } : null)));
        d.Boot();
        Assert.True(d.DownloadLists().ok);
        InstallSettings.Current = new InstallSettings { preloadListUrl = d.Server.BaseUrl + "/Preload" };
        return d;
    }

    static Outcome Preload(Delivery d, string listName, int parallel = 2, bool cancel = false)
    {
        var o = new Outcome();
        Tarvish.AssetBundle_Preload(listName, (names, proceed, stop) => { o.asked = names; if (cancel) stop(); else proceed(); },
            p => o.progress.Add(p), () => o.done++, (c, r, _) => o.failed = (c, r), (n, e, _, _) => o.bundleFailed.Add((n, e)), parallel, 5);
        Assert.True(d.Run.Until(() => o.Ended, 10));
        // A few frames more give a late or repeated callback the chance to arrive before the test
        // looks at the counts.
        d.Run.Host.RunFrames(3);
        return o;
    }

    /// <summary>
    /// Called from finally, so the static settings are cleared even when an assertion fails.
    /// </summary>
    static async Task Cleanup(Delivery d)
    {
        InstallSettings.Current = null!;
        await d.DisposeAsync();
    }

    [Fact]
    public async Task Five_bundles_load_two_at_a_time_with_progress_in_fifths_and_none_stays_in_memory()
    {
        var d = await FiveBundles();
        try
        {
            int open = 0, most = 0;
            d.Server.Intercept = async ctx =>
            {
                var p = ctx.Request.Path.Value ?? "";
                // Only bundle requests are counted. Returning false hands the request back to the
                // server's normal answer, so the lists pass through untouched.
                if (!Five.Any(n => p.EndsWith("/" + n))) return false;
                // Requests run on several threads at once, so the counter is changed atomically
                // and the maximum is updated under a lock.
                var now = Interlocked.Increment(ref open);
                lock (Five) most = Math.Max(most, now);
                // Holding each request for a while makes neighbours overlap; with instant answers
                // the highest count could stay at 1 even with two slots.
                await Task.Delay(60);
                Interlocked.Decrement(ref open);
                return false;
            };
            // p4 is left out on purpose: it can only be loaded as the dependency of p0.
            d.Server.WriteFile("Preload/five", System.Text.Encoding.UTF8.GetBytes("{\"name\":\"five\",\"bundleNames\":[\"p0\",\"p1\",\"p2\",\"p3\",\"nosuch\"]}"));
            var o = Preload(d, "five");
            Assert.Null(o.failed);
            Assert.Equal(1, o.done);
            // p0's dependency p4 follows it; the unknown name is ignored.
            Assert.Equal(new[] { "p0", "p4", "p1", "p2", "p3" }, o.asked);
            // Each of the five bundles adds a fifth. Rounding removes the floating-point residue
            // of sums such as 0.1 + 0.2.
            Assert.Equal(new[] { 0.2, 0.4, 0.6, 0.8, 1.0 }, o.progress.Select(p => Math.Round(p, 9)));
            Assert.Equal(2, most);
            Assert.Empty(o.bundleFailed);
            // Preloading fills the storage cache only: every bundle is on disk afterwards and none
            // is still held in memory.
            Assert.Empty(Tarvish.AssetBundleLoader!.OnMemoryBundleNames());
            Assert.All(Five, n => Assert.True(Tarvish.AssetBundleLoader!.IsAssetBundleCachedOnStorage(n)));

            // Everything cached: the question comes with an empty array, no request and no progress.
            var before = d.Server.Paths.Count;
            var again = Preload(d, "five");
            Assert.Empty(again.asked!);
            Assert.Empty(again.progress);
            Assert.Equal(1, again.done);
            // The one extra request is for the preload list itself, which is fetched again each
            // time.
            Assert.Equal(before + 1, d.Server.Paths.Count);
        }
        finally { await Cleanup(d); }
    }

    /// <summary>
    /// The last two numbers are the expected failure code, with 0 for no failure, and the number of
    /// done calls. Stopping at the question counts as done; an unreadable list, names that are not
    /// texts and zero parallel slots all give -1; a list that was never written passes on the
    /// server's 404.
    /// </summary>
    [Theory]
    [InlineData("cancel", "{\"name\":\"c\",\"bundleNames\":[\"p1\"]}", 2, 0, 1)]
    [InlineData("bad list", "this is not a list", 2, -1, 0)]
    [InlineData("names not texts", "{\"name\":\"c\",\"bundleNames\":[1,2]}", 2, -1, 0)]
    [InlineData("no slots", "{\"name\":\"c\",\"bundleNames\":[\"p1\"]}", 0, -1, 0)]
    [InlineData("missing list", null, 2, 404, 0)]
    public async Task Preloads_that_load_nothing_end_with_one_answer(string why, string? body, int parallel, int failCode, int done)
    {
        var d = await FiveBundles();
        try
        {
            if (body != null) d.Server.WriteFile("Preload/c", System.Text.Encoding.UTF8.GetBytes(body));
            var o = Preload(d, "c", parallel, cancel: why == "cancel");
            Assert.Equal(done, o.done);
            if (failCode == 0) Assert.Null(o.failed);
            else Assert.Equal(failCode, o.failed?.code);
            Assert.Empty(o.progress);
            // p1 is named in two of the bodies, so this shows that neither the stop nor the
            // missing slots let a download begin.
            Assert.Equal(0, d.Requests("/p1"));
        }
        finally { await Cleanup(d); }
    }

    [Fact]
    public async Task A_bundle_that_fails_is_reported_and_the_rest_still_load()
    {
        var d = await FiveBundles();
        try
        {
            d.Server.Intercept = async ctx =>
            {
                if (!(ctx.Request.Path.Value ?? "").EndsWith("/p2")) return false;
                // Returning true below marks the request as answered, so the server does not send
                // the real bundle after the 500.
                ctx.Response.StatusCode = 500;
                await ctx.Response.WriteAsync("broken");
                return true;
            };
            var o = new Outcome();
            Tarvish.AssetBundle_PreloadByList(new PreloadList("given", new[] { "p1", "p2", "p3" }), (n, go, _) => { o.asked = n; go(); },
                p => o.progress.Add(p), () => o.done++, (c, r, _) => o.failed = (c, r), (n, e, _, _) => o.bundleFailed.Add((n, e)), 3);
            Assert.True(d.Run.Until(() => o.Ended, 10));
            Assert.Equal(1, o.done);
            Assert.Equal(new[] { ("p2", AssetBundleLoadError.DownloadFailed) }, o.bundleFailed);
            // Progress is reported only for p1 and p3; p2 goes to the bundle failure callback
            // instead, and the run still ends with done.
            Assert.Equal(2, o.progress.Count);
        }
        finally { await Cleanup(d); }
    }

    [Fact]
    public async Task Before_the_lists_are_downloaded_the_gate_answers_with_its_error()
    {
        // DownloadLists is not called here, which is the state the gate has to refuse.
        var d = await Delivery.StartAsync();
        try
        {
            InstallSettings.Current = new InstallSettings { preloadListUrl = d.Server.BaseUrl + "/Preload" };
            (int code, string reason)? byName = null, byList = null;
            Tarvish.AssetBundle_Preload("x", (_, go, _) => go(), _ => { }, () => { }, (c, r, _) => byName = (c, r), (_, _, _, _) => { }, 2, 5);
            Tarvish.AssetBundle_PreloadByList(new PreloadList("x", Array.Empty<string>()), (_, go, _) => go(), _ => { }, () => { }, (c, r, _) => byList = (c, r), (_, _, _, _) => { }, 2);
            Assert.True(d.Run.Until(() => byName != null && byList != null));
            // The two forms differ in sign: loading by name reports the error negated, loading by
            // list reports it as it is. The given list is empty, so the refusal comes before its
            // contents matter.
            Assert.Equal(-(int)AssetBundlesError.NeedToDownloadAssetBundleList, byName!.Value.code);
            Assert.Equal((int)AssetBundlesError.NeedToDownloadAssetBundleList, byList!.Value.code);
        }
        finally { await Cleanup(d); }
    }
}
