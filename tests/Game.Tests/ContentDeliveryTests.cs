/*
 * Tests the delivery of game data from a content server, through list files and asset bundles, to
 * the objects the game reads. ContentDeliveryTests launches with the asset-bundle manager and
 * watches FirstPreLoaded and LoadFailed, while AssetBundleLayerTests launches without it and
 * drives AssetBundleResource directly. Both build on ContentLaunch, which serves a private copy of
 * the content and keeps one data folder across launches, so a second launch in a test sees the
 * first one's cache. Many checks read the server's recorded paths, and clearing them marks where a
 * new count begins.
 */
using ContentServer;
using Engine;
using Marvok;
using Microsoft.AspNetCore.Http;
using TarvishFramework;

namespace Game.Tests;

public class ContentDeliveryTests
{
    [Fact]
    public async Task A_fresh_launch_reaches_first_preloaded_with_delivered_texts_and_sets()
    {
        await using var c = await ContentLaunch.StartAsync();
        var m = c.Launch(SystemLanguage.Japanese);
        // Hooks belong to the run that sets them: this one is set once the launch's runtime is there.
        List<LanguageTextData>? handed = null;
        // The hook must be in place before the launch is pumped, because the loaded rows are
        // handed over during those frames.
        AssetBundleManager.LanguageTextInit = rows => handed = rows;
        Assert.False(m.FirstPreLoaded);
        Assert.True(c.Until(() => m.FirstPreLoaded));

        Assert.True(m.ListLoaded);
        Assert.Equal("タップしてスタート", m.GetDeliveredText("TITLE_TAP_TO_START"));
        // The hook receives the very list the manager holds, so a change made through one is seen
        // through the other.
        Assert.Same(m.LanguageTexts!.datas, handed);
        Assert.Contains(handed!, r => r.id == "MISSION_BLOCK_MAKE" && r.en == "Make a <p1> block <p2> times");
        Assert.Equal("ゲームオーバー", m.GetDeliveredText("RESULT_FINISH"));

        var daily = BundleDataManager.Instance!.MissionDailyData!;
        Assert.Equal("dm01", daily.Id);
        Assert.Equal(7, daily.GetDayMax());
        Assert.Equal(MissionType.BlockMake, daily.GetDatas(1)![1].Type);
        // The logging id joins the set's id and the day number: dm01 and day 7 give dm01-7.
        Assert.Equal("dm01-7", daily.GetLoggingId(7));

        Assert.Equal(4, m.InAppMessages!.DataList.Count);
        Assert.Equal(new[] { InAppDisplayLocation.BootHome, InAppDisplayLocation.BootPuzzle }, m.InAppMessages.Get("review_001")!.DisplayLocation);
        Assert.Equal(InAppButtonBehaviorType.JumpUrlAndDontDisplayAgain, m.InAppButtons!.DataList.First(b => b.ButtonId == "inapp_review").BehaviorType);

        // The message picture is a PNG in the same bundle.
        Texture? picture = null;
        // The picture arrives through a callback, so the test pumps until it is set; a load error
        // fails the test with its reason.
        Tarvish.AssetBundle_LoadAsset<Texture>(m.InAppMessages.Get("welcome_001")!.Image, (_, t) => picture = t, (_, _, r, _) => Assert.Fail(r));
        Assert.True(c.Until(() => picture != null));
        Assert.True(picture!.Width > 0);
    }

    [Fact]
    public async Task A_warm_launch_loads_from_the_cache_and_a_cache_reset_downloads_again()
    {
        await using var c = await ContentLaunch.StartAsync();
        var m = c.Launch();
        Assert.True(c.Until(() => m.FirstPreLoaded));
        // BundleRequests counts paths under /AssetBundles/ that do not end in .json, so list files
        // are left out and the four data sets give 4.
        Assert.Equal(4, c.BundleRequests);
        Assert.Equal("Tap to Start", m.GetDeliveredText("TITLE_TAP_TO_START"));

        c.Server.Paths.Clear();
        // Launch disposes the old host and starts a new runtime over the same data folder, so only
        // what was stored there can spare a download.
        m = c.Launch();
        Assert.True(c.Until(() => m.FirstPreLoaded));
        Assert.Equal(0, c.BundleRequests);
        // The lists come from the cache as well, not just the bundles. The version file ends in
        // .bytes and so does not disturb this check.
        Assert.DoesNotContain(c.Server.Paths, p => p.EndsWith(".json", StringComparison.Ordinal));

        // The version file's one-time reset goes through the manager: caches and lists are gone.
        Assert.NotNull(VersionConfig.ResetAssetBundle);
        // SetVersions replaces the whole version list and rebuilds the served tree, so the next
        // launch sees only these two entries.
        c.SetVersions(("ForceCacheClear", "1.0.0"), ("LanguageTextDataSet", "1.0.0"));
        c.Server.Paths.Clear();
        m = c.Launch();
        Assert.True(c.Until(() => m.FirstPreLoaded));
        Assert.Equal(4, c.BundleRequests);
        // The version of the reset that was carried out is kept in the preferences.
        Assert.Equal("1.0.0", Prefs.GetString(VersionConfig.KEY_FORCE_CACHE_CLEAR));
    }

    [Fact]
    public async Task A_new_list_version_in_the_version_file_downloads_every_list()
    {
        await using var c = await ContentLaunch.StartAsync();
        var m = c.Launch();
        Assert.True(c.Until(() => m.FirstPreLoaded));

        // Only one data set gets a new version, yet the launch below has to fetch all the lists
        // again, not just that one.
        c.SetVersions(("MissionDailyDataSet", "1.0.1"));
        c.Server.Paths.Clear();
        m = c.Launch();
        Assert.True(c.Until(() => m.FirstPreLoaded));
        Assert.Equal(5, c.Server.Paths.Count(p => p.EndsWith(".json", StringComparison.Ordinal) && p.StartsWith("/AssetBundles/", StringComparison.Ordinal)));
        Assert.Contains(c.Server.Paths, p => p.Contains("/MissionDailyDataSet/Android/1.0.1/", StringComparison.Ordinal));
        // The new version must also reach the stored runtime manifest, not only the request path.
        Assert.Equal("1.0.1", Tarvish.Manifest_LoadRuntimeManifest()!.resourceInfos!.First(i => i.listIdentity == "MissionDailyDataSet").listVersion);
    }

    [Fact]
    public async Task A_failed_list_download_is_reported_and_a_retry_completes()
    {
        await using var c = await ContentLaunch.StartAsync();
        // Only the button list fails; returning false lets the server answer the other requests as
        // usual.
        c.Server.Intercept = async ctx =>
        {
            if (!(ctx.Request.Path.Value ?? "").EndsWith("/InAppButtonDataSet.json", StringComparison.Ordinal)) return false;
            ctx.Response.StatusCode = 503;
            await ctx.Response.WriteAsync("down");
            return true;
        };
        var m = c.Launch();
        Assert.True(c.Until(() => m.LoadFailed));

        Assert.False(m.FirstPreLoaded);
        Assert.Contains("503", m.LoadFailedReason);

        // The server is put right first, then the same manager retries without a new launch.
        // Success must also take LoadFailed back down.
        c.Server.Intercept = null;
        m.Retry();
        Assert.True(c.Until(() => m.FirstPreLoaded));
        Assert.False(m.LoadFailed);
    }

    const string LanguageSource = "datasets/LanguageTextDataSet/LanguageTextDataSet.json";

    /// <summary>
    /// The wrong data takes four shapes: datas that is no array, rows without a usable id, a root
    /// that is no object, and a lone null row. The flag chooses the way back, a retry on the same
    /// manager or a new launch.
    /// </summary>
    [Theory]
    [InlineData("{\"datas\": 5}", true)]
    [InlineData("{\"datas\": [null, {\"id\": null, \"jp\": \"x\", \"en\": \"y\"}]}", true)]
    [InlineData("[1]", false)]
    [InlineData("{\"datas\": [null]}", false)]
    public async Task A_list_whose_data_cannot_be_used_is_dropped_and_a_mended_server_recovers_the_game(string wrong, bool byRetry)
    {
        string good = "";
        // The builder writes a list whose CRC and hash match the wrong data.
        await using var c = await ContentLaunch.StartAsync(src =>
        {
            // This runs after the content is copied and before it is built, so the good text can
            // be saved here for the mending step.
            good = File.ReadAllText(Path.Combine(src, LanguageSource));
            File.WriteAllText(Path.Combine(src, LanguageSource), wrong);
        });
        var m = c.Launch();
        Assert.True(c.Until(() => m.LoadFailed));
        Assert.False(m.FirstPreLoaded);
        Assert.Contains("LanguageTextDataSet", m.LoadFailedReason);

        // Still wrong: a retry fetches the list and its bundle afresh and ends on the retry panel again.
        c.Server.Paths.Clear();
        m.Retry();
        // LoadFailed was already true before the retry, so the two path checks that follow are
        // what prove a new attempt was made.
        Assert.True(c.Until(() => m.LoadFailed));
        Assert.Contains(c.Server.Paths, p => p.EndsWith("/LanguageTextDataSet/Android/1.0.0/LanguageTextDataSet.json", StringComparison.Ordinal));
        Assert.Contains(c.Server.Paths, p => p.EndsWith("/LanguageTextDataSet/Android/1.0.0/languagetext", StringComparison.Ordinal));

        // The server is mended at the same list version: the game recovers with nothing cleared by hand.
        File.WriteAllText(Path.Combine(c.Source, LanguageSource), good);
        ContentBuilder.Build(c.Source, c.Server.Root, ContentLaunch.VersionPath, ContentLaunch.Pw, ContentLaunch.Salt);
        if (byRetry) m.Retry();
        else m = c.Launch();
        // Created after the branch, because a new launch replaces the runtime, and before the
        // wait, so the table has to take up texts that arrive later.
        var table = new SceneObject("LanguageText").AddComponent<LanguageText>();
        Assert.True(c.Until(() => m.FirstPreLoaded));
        Assert.Equal("Tap to Start", m.GetDeliveredText("TITLE_TAP_TO_START"));
        Assert.Equal("Tap to Start", table.GetStr("TITLE_TAP_TO_START"));

        // And it stays mended: the next start loads from the cache.
        c.Server.Paths.Clear();
        m = c.Launch();
        Assert.True(c.Until(() => m.FirstPreLoaded));
        Assert.Equal(0, c.BundleRequests);
        Assert.Equal("Tap to Start", m.GetDeliveredText("TITLE_TAP_TO_START"));
    }

    [Fact]
    public async Task A_delivered_table_with_broken_rows_is_used_without_them()
    {
        // Of the four rows, the null one, the one with a null jp and the one without an id are
        // skipped. The last row shares its id with a broken one, so reading Tap shows that the
        // broken row did not win.
        await using var c = await ContentLaunch.StartAsync(src => File.WriteAllText(Path.Combine(src, LanguageSource),
            "{\"datas\": [null, {\"id\": \"TITLE_TAP_TO_START\", \"jp\": null, \"en\": \"broken\"}, {\"en\": \"no id\"}," +
            " {\"id\": \"TITLE_TAP_TO_START\", \"jp\": \"タップ\", \"en\": \"Tap\"}]}"));
        using var log = new LogCapture();
        var m = c.Launch();
        new SceneObject("LanguageText").AddComponent<LanguageText>();
        Assert.True(c.Until(() => m.FirstPreLoaded));
        Assert.False(m.LoadFailed);
        Assert.Equal("Tap", m.GetDeliveredText("TITLE_TAP_TO_START"));
        Assert.Equal("Tap", LanguageText.Get("TITLE_TAP_TO_START"));
        // An id with no row comes back unchanged as its own text.
        Assert.Equal("NOT_THERE", LanguageText.Get("NOT_THERE"));
        Assert.Single(log.Entries, e => e.Message.Contains("skipped 3 of 4 rows", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_cache_clear_with_reload_turns_first_preloaded_off_and_on_again()
    {
        await using var c = await ContentLaunch.StartAsync();
        var m = c.Launch();
        Assert.True(c.Until(() => m.FirstPreLoaded));
        m.ClearCache(true);
        // The flag and the mission data are gone as soon as ClearCache returns, before another
        // frame runs, so the wait below really sees a reload.
        Assert.False(m.FirstPreLoaded);
        Assert.Null(BundleDataManager.Instance!.MissionDailyData);
        Assert.True(c.Until(() => m.FirstPreLoaded));
        // The paths were not cleared in between: four bundles from the launch and four from the
        // reload make 8.
        Assert.Equal(8, c.BundleRequests);
        Assert.NotNull(BundleDataManager.Instance!.MissionDailyData);
    }
}

public class AssetBundleLayerTests
{
    /// <summary>
    /// The order matters: loads are requested in this sequence and their callbacks are compared
    /// with it. InAppButtonDataSet comes last, so it is still waiting when the repeated requests
    /// join it.
    /// </summary>
    static readonly string[] Sets = { "LanguageTextDataSet", "MissionDailyDataSet", "InAppMessageNewDataSet", "InAppButtonDataSet" };

    /// <summary>
    /// Brings a launch without the manager to the point where bundles can be loaded: data set types
    /// registered, app manifest ready, lists downloaded. The manifest wait comes before the list
    /// download. The caller owns the returned launch and must dispose it.
    /// </summary>
    static async Task<ContentLaunch> ListsReady()
    {
        var c = await ContentLaunch.StartAsync();
        c.Launch(withManager: false);
        DataSetTypes.Register();
        Assert.True(c.Until(() => Tarvish.Instance!.IsInitilizedAppManuifest));
        bool ok = false;
        Tarvish.AssetBundle_DownloadAssetBundleListsIfNeed(_ => ok = true, (_, r, _) => Assert.Fail(r), 15, false);
        Assert.True(c.Until(() => ok));
        return c;
    }

    [Fact]
    public async Task Loads_of_one_resource_run_one_at_a_time_in_request_order_and_equal_requests_share_one_load()
    {
        await using var c = await ListsReady();
        var res = new AssetBundleResource<object>();
        // A limit of 0 is raised to 1, since with no slot at all no load could start. The test
        // then goes back to 1 so that the loads run one by one.
        res.Init(0);
        Assert.Equal(1, res.loadLimit);
        res.Init(3);
        Assert.Equal(3, res.loadLimit);
        res.Init(1);

        var order = new List<string>();
        foreach (var s in Sets) Assert.True(res.LoadResource(s, false, _ => order.Add(s)));
        // The same data set again while it waits: its callback joins the waiting load.
        Assert.True(res.LoadResource("InAppButtonDataSet", false, _ => order.Add("again")));
        // An asset path and a data set name can mean the same resource, so this request also joins
        // the waiting load and still returns true.
        Assert.True(res.LoadResource("Assets/DataSets/InAppMessage/InAppButtonDataSet.json", false, _ => order.Add("by path")));
        // Six requests make only four loads: one is running and three wait, as the two repeats add
        // callbacks rather than entries.
        Assert.Equal(1, res.loadBusyCount);
        Assert.Equal(3, res.listLoadWait.Count);

        Assert.True(c.Until(() => order.Count == 6));
        Assert.Equal(Sets.Concat(new[] { "again", "by path" }), order);
        Assert.Equal(4, res.LoadedCount);
        Assert.Equal(4, c.BundleRequests);

        // Already loaded: answered before the call returns, without the framework.
        bool at_once = false;
        Assert.False(res.LoadResource("MissionDailyDataSet", false, _ => at_once = true));
        Assert.True(at_once);
        Assert.IsType<MissionDailyDataSet>(res.GetResource("MissionDailyDataSet", true));

        // Release with unload frees the bundles that hold the assets.
        Assert.Equal(4, Tarvish.AssetBundleLoader!.OnMemoryBundleNames().Length);
        res.Release(true);
        Assert.Empty(Tarvish.AssetBundleLoader.OnMemoryBundleNames());
        Assert.Equal(0, res.LoadedCount);
    }

    [Fact]
    public async Task An_unknown_name_is_refused_and_a_wrong_type_delivers_nothing()
    {
        await using var c = await ListsReady();
        var res = new AssetBundleResource<MissionDailyDataSet>();
        bool failed = false, called = false;
        // A false result only says that no load was started. A loaded resource also gives false
        // but runs the success callback, while an unknown name runs the failure callback, here
        // before the call returns.
        Assert.False(res.LoadResource("NoSuchDataSet", false, _ => called = true, () => failed = true));
        Assert.True(failed);

        failed = false;
        Assert.True(res.LoadResource("LanguageTextDataSet", false, _ => called = true, () => failed = true));
        // Waiting for either callback lets a wrong outcome fail at the next check instead of
        // running into the time limit.
        Assert.True(c.Until(() => called || failed));
        // A language table is not a mission set: the typed layer hands on null.
        Assert.True(called);
        // A load can report success and still leave nothing of the wanted type, so a caller has to
        // check for null.
        Assert.Null(res.GetResource("LanguageTextDataSet", true));
    }

    /// <summary>
    /// The cut is made at the first dot of the whole path, even inside a folder name:
    /// Assets/a.b/c.json becomes Assets/a, losing the file part.
    /// </summary>
    [Theory]
    [InlineData("Assets/a.b/c.json", "Assets/a")]
    [InlineData("Assets/x/Name", "Assets/x/Name")]
    [InlineData("Assets/x/Name.json", "Assets/x/Name")]
    public void Name_only_cuts_at_the_first_dot(string path, string name) => Assert.Equal(name, AssetBundleBaseLoader.GetNameOnly(path));

    [Fact]
    public void Record_helpers()
    {
        Assert.True(AssetBundleBaseLoader.SeparatePath("a/b/c.json", out var dir, out var file));
        Assert.Equal(("a/b", "c.json"), (dir, file));
        // A path without a slash has no folder to split off, so the result is false.
        Assert.False(AssetBundleBaseLoader.SeparatePath("c.json", out _, out _));
        var m = new InAppMessageNewData("id", "BootHome@", "Popup", "1.0.0", 1, 1, "T", "M", "");
        // The trailing @ still separates, so BootHome@ gives two entries, both BootHome.
        Assert.Equal(new[] { InAppDisplayLocation.BootHome, InAppDisplayLocation.BootHome }, m.DisplayLocation);
        Assert.Null(m.ButtonIds);
        // An index past the end of the parameters gives 0 instead of throwing; likewise a day
        // without rewards gives null.
        Assert.Equal(0, new MissionData { paramArray = new[] { 5 } }.GetParam(1));
        Assert.Null(new MissionDailyDayData().GetReward(0));
        // With no days set, the logging id is the bare set id, without the day suffix seen in
        // dm01-7.
        Assert.Equal("S", new MissionDailyData { id = "S" }.GetLoggingId(1));
    }
}
