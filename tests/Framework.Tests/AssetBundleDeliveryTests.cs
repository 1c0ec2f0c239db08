/*
 * Tests how asset bundle lists and bundles travel from a local test server to the device. The
 * first class starts a Delivery for each test, downloads the lists, loads data sets through them
 * and compares the feature state, the caches and the requests the server recorded. Lists have to
 * be ready before any load succeeds, and Relaunch shows what survives in storage. The second class
 * needs no server: it checks name lookup, the emptiness of records and the rules for identities
 * and versions directly.
 */
using Microsoft.AspNetCore.Http;
using TarvishFramework;
using TarvishFramework.AppManifest;
using TarvishFramework.AssetBundles;
using TarvishFramework.Settings;
using TestSupport;

namespace Framework.Tests;

public class AssetBundleDeliveryTests
{
    /// <summary>
    /// Matches only the last path segment, so requests for every version of the bundle are counted
    /// together. The leading slash keeps a longer name with the same ending from matching.
    /// </summary>
    static int BundleRequests(Delivery d, string id) => d.Server.Paths.Count(p => p.EndsWith("/" + Delivery.BundleOf(id), StringComparison.Ordinal));

    [Fact]
    public async Task Five_lists_download_then_a_data_set_loads_from_its_bundle()
    {
        await using var d = await Delivery.StartAsync();
        var t = Tarvish.Instance!;
        // Before the first download the feature has no state and no loader, so nothing here comes
        // from storage.
        Assert.Equal(AssetBundlesFeatureState.None, Tarvish.FeatState);
        Assert.Null(Tarvish.AssetBundleLoader);

        var o = d.DownloadLists();
        Assert.Equal(ListDownloadResult.ListDownloaded, o.result);
        Assert.Equal(AssetBundlesFeatureState.Ready, Tarvish.FeatState);
        Assert.Equal((5, 5, 1f), (Tarvish.DlListCount, Tarvish.LoadedListCount, Tarvish.LoadListProgress));
        // Both sides are sorted because the order in which lists arrive is not part of the check.
        Assert.Equal(Delivery.Ids.OrderBy(x => x), Tarvish.AssetBundle_AssetBundleLists().Select(l => l.identity).OrderBy(x => x));
        foreach (var id in Delivery.Ids) Assert.Equal(1, d.Requests(d.ListPath(id)));
        Assert.Contains("list:LanguageTextDataSet ver:1.0.0", Tarvish.AssetBundleLoader!.CurrentAssetBundleListInfos());

        // The data set is asked for by its asset name, while the caches use the bundle name, which
        // is the same text in lower case.
        var load = d.Load("MissionDailyDataSet");
        Assert.True(load.ok, load.reason);
        Assert.Equal(("MissionDailyDataSet", 1), (load.table!.name, load.table.value));
        Assert.True(Tarvish.AssetBundleLoader.IsAssetBundleCachedOnStorage("missiondailydataset"));

        // Ready without a reset: answered at once, nothing requested.
        int before = d.Server.Requests;
        // DownloadLists without a reset is answered from the Ready state, which is why other tests
        // pass reset to force new requests.
        Assert.Equal(ListDownloadResult.AlreadyDownloaded, d.DownloadLists().result);
        Assert.Equal(before, d.Server.Requests);
        // A second load of the same asset comes from memory.
        Assert.True(d.Load("MissionDailyDataSet").ok);
        Assert.Equal(1, BundleRequests(d, "MissionDailyDataSet"));
    }

    [Theory]
    [InlineData(404)]
    [InlineData(599)]
    [InlineData(401)]
    [InlineData(408)]
    public async Task A_failing_list_fails_the_download_once_and_leaves_the_feature_not_ready(int code)
    {
        await using var d = await Delivery.StartAsync();
        var path = d.ListPath("InAppButtonDataSet");
        // Returning true means the request has been answered here; false passes it on to the
        // normal server. Only the chosen list is disturbed, so the other four can still arrive.
        d.Server.Intercept = async ctx =>
        {
            if (ctx.Request.Path.Value != path) return false;
            // No status is sent for 408. The reply is held for up to 5 s while the client waits
            // only 0.4 s, so the client itself produces the code, and its disconnect ends the
            // delay early.
            if (code == 408) { try { await Task.Delay(5000, ctx.RequestAborted); } catch (OperationCanceledException) { } return true; }
            // Nothing is faked for 404: the list file is deleted below and the server gives its
            // own answer.
            if (code == 404) return false;
            ctx.Response.StatusCode = code;
            await ctx.Response.WriteAsync("no");
            return true;
        };
        if (code == 404) File.Delete(Path.Combine(d.Server.Root, path.TrimStart('/')));

        var o = d.DownloadLists(timeout: code == 408 ? 0.4 : 15);
        Assert.False(o.ok);
        // The error carries the same kind for all four cases, and the code tells them apart.
        Assert.Equal(new ListDownloadErrorAndCode(ListDownloadError.FailedToDownload, code), o.error);
        var url = d.ListUrl("InAppButtonDataSet");
        if (code == 404) Assert.Equal("failed to load assetBundle. assetBundleList:" + url + " was not downloaded." + " url:" + url, o.reason);
        if (code == 408) Assert.Equal("timeout to download assetBundleList:" + url + " url:" + url, o.reason);
        // Only 599 is flagged as maintenance and only 401 as an authentication failure; 404 and
        // 408 set neither flag.
        Assert.Equal(code == 599, o.status.inMaintenance);
        Assert.Equal(code == 401, o.status.isAuthFailed);
        // One missing list is enough to keep the whole feature from becoming ready.
        Assert.Equal(AssetBundlesFeatureState.None, Tarvish.FeatState);

        // The gate refuses loads a frame later.
        var refused = d.Load("LanguageTextDataSet");
        Assert.Equal(AssetBundleLoadError.AssetBundleListIsNotReady, refused.error);
        Assert.Equal("code:NeedToDownloadAssetBundleList reason:need to download AssetBundleList first. use AssetBundle_DownloadAssetBundleListIfNeed().", refused.reason);
        // Clearing the storage cache is refused too while the lists are not ready.
        Assert.False(Tarvish.AssetBundle_DeleteAllStorageCache());

        // Mended server: a later call downloads every list again.
        d.Server.Intercept = null;
        // The 404 case deleted the file, so it has to be published again before the retry can
        // succeed.
        if (code == 404) d.Publish("InAppButtonDataSet", "1.0.0", 1);
        // After a 401 the client has to get back to Logon first, so the test waits for that state
        // before downloading.
        if (code == 401) Assert.True(d.Run.Until(() => d.Run.State == Tarvish.AuthRouter.AuthState.Logon, 10));
        Assert.Equal(ListDownloadResult.ListDownloaded, d.DownloadLists().result);
        // This list was not the failing one, yet it is requested once per call: a failed round
        // does not count as partly done.
        Assert.Equal(2, d.Requests(d.ListPath("LanguageTextDataSet")));
        Assert.Equal(AssetBundlesFeatureState.Ready, Tarvish.FeatState);
    }

    [Fact]
    public async Task A_bundle_with_a_wrong_crc_fails_with_399_and_is_not_cached()
    {
        await using var d = await Delivery.StartAsync();
        // Publishing the same version again yields the crc as served, which is needed to find that
        // exact field in the list text.
        var crc = d.Publish("LanguageTextDataSet", "1.0.0", 1).assetBundles[0].crc;
        // Flipping the lowest bit always gives a different number. The bundle stays intact, so
        // only the comparison with the list can fail.
        d.EditList("LanguageTextDataSet", s => s.Replace("\"crc\":" + crc, "\"crc\":" + (crc ^ 1)));
        // A wrong crc does not make the list invalid; it shows only when the bundle itself is
        // loaded.
        Assert.True(d.DownloadLists().ok);

        var o = d.Load("LanguageTextDataSet");
        Assert.False(o.ok);
        Assert.Equal(AssetBundleLoadError.CrcMismatched, o.error);
        Assert.Equal("failed to load assetBundle. downloaded bundle:languagetextdataset, requested crc was not matched.", o.reason);
        Assert.Equal(AssetBundleLoader.CODE_CRC_MISMATCHED, 399);
        // A mismatched bundle must be absent from storage, from memory and from the shared cache,
        // or a later load could use it without another check.
        Assert.False(Tarvish.AssetBundleLoader!.IsAssetBundleCachedOnStorage("languagetextdataset"));
        Assert.False(Tarvish.AssetBundleLoader.IsAssetBundleCachedOnMemory("languagetextdataset"));
        Assert.Equal(0, Tarvish.Instance!.bundleCache.Count);

        // Nothing was kept, so the next load asks again.
        Assert.False(d.Load("LanguageTextDataSet").ok);
        Assert.Equal(2, BundleRequests(d, "LanguageTextDataSet"));
    }

    [Fact]
    public async Task A_second_launch_finds_lists_and_bundles_on_the_device_and_requests_nothing()
    {
        await using var d = await Delivery.StartAsync();
        Assert.True(d.DownloadLists().ok);
        foreach (var id in new[] { "LanguageTextDataSet", "MissionDailyDataSet", "InAppMessageNewDataSet", "InAppButtonDataSet" })
            Assert.True(d.Load(id).ok);

        d.Relaunch();
        Assert.Equal(AssetBundlesFeatureState.Ready, Tarvish.FeatState);
        // All five lists are read back from storage during launch, before any download call.
        Assert.Equal(5, Tarvish.AssetBundleLoader!.bundleListStorage.storage.Count);
        // Forgets the requests of the first launch, so the last check sees only what the second
        // one asks for.
        d.Server.Paths.Clear();
        Assert.Equal(ListDownloadResult.AlreadyDownloaded, d.DownloadLists().result);
        foreach (var id in new[] { "LanguageTextDataSet", "MissionDailyDataSet", "InAppMessageNewDataSet", "InAppButtonDataSet" })
            Assert.Equal(1, d.Load(id).table!.value);
        // Only paths under the asset bundle folder are ruled out; a launch may still send other
        // requests.
        Assert.DoesNotContain(d.Server.Paths, p => p.StartsWith("/AssetBundles/", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_newer_list_announced_by_resversion_is_taken_over()
    {
        await using var d = await Delivery.StartAsync();
        Assert.True(d.DownloadLists().ok);
        Assert.Equal(1, d.Load("LanguageTextDataSet").table!.value);
        // The server now offers 1.0.1 with the value 2, while the client still holds 1.0.0 with
        // the value 1.
        d.Publish("LanguageTextDataSet", "1.0.1", 2);

        bool answered = false;
        // An ordinary request carries the identity and the new version, and the test never calls
        // for a list download itself. Both callbacks set the flag, since only the arrival of an
        // answer matters.
        Tarvish.Http_Get(d.Server.BaseUrl + "/headers?resversion=LanguageTextDataSet:1.0.1", (_, _) => answered = true, (_, _, _, _) => answered = true);
        Assert.True(d.Run.Until(() => Tarvish.AssetBundleLoader!.GetAssetBundleListByIdentity("LanguageTextDataSet").version == "1.0.1", 10));
        Assert.True(answered);
        // The loader can show the new version before the downloader has finished, so the test
        // waits for Ready before it looks at the manifest.
        Assert.True(d.Run.Until(() => Tarvish.Instance!.newListDownloaderState == NewListDownloaderState.Ready, 5));

        // The manifest and the loaded lists must name the same version, because a mismatch makes
        // the next launch treat the list as missing.
        Assert.Equal("1.0.1", Tarvish.Manifest_LoadRuntimeManifest()!.resourceInfos!.First(i => i.listIdentity == "LanguageTextDataSet").listVersion);
        Assert.Equal("1.0.1", Tarvish.AssetBundle_AssetBundleLists().First(l => l.identity == "LanguageTextDataSet").version);
        Assert.Equal(2, d.Load("LanguageTextDataSet").table!.value);

        // The next launch keeps the taken-over list.
        d.Relaunch();
        Assert.Equal(AssetBundlesFeatureState.Ready, Tarvish.FeatState);
        Assert.Equal(2, d.Load("LanguageTextDataSet").table!.value);
    }

    [Fact]
    public async Task A_changed_hash_downloads_the_bundle_again_and_drops_the_old_one()
    {
        await using var d = await Delivery.StartAsync();
        Assert.True(d.DownloadLists().ok);
        Assert.Equal(1, d.Load("InAppMessageNewDataSet").table!.value);
        // Has to be read before the new list arrives, as the loader afterwards answers with the
        // new hash.
        var oldHash = Tarvish.AssetBundleLoader!.AssetBundleInfoFromBundleName("inappmessagenewdataset").hash;

        // Same list version and URL, new content: only the hash tells them apart.
        d.Publish("InAppMessageNewDataSet", "1.0.0", 7);
        bool done = false;
        // The manual call fetches this list although its version is already held, which lets
        // unchanged version numbers bring new content.
        Tarvish.AssetBundle_DownloadAssetBundleListFromUrlManually(d.ListUrl("InAppMessageNewDataSet"), _ => done = true, (_, r, _) => Assert.Fail(r), 15);
        Assert.True(d.Run.Until(() => done, 10));
        Assert.NotEqual(oldHash, Tarvish.AssetBundleLoader.AssetBundleInfoFromBundleName("inappmessagenewdataset").hash);

        Assert.Equal(7, d.Load("InAppMessageNewDataSet").table!.value);
        Assert.Equal(2, BundleRequests(d, "InAppMessageNewDataSet"));
        // Two versions of the bundle were fetched but one entry remains, so the new hash replaces
        // the old entry and does not add to it.
        Assert.Equal(1, Tarvish.Instance!.bundleCache.Count);
    }

    [Fact]
    public async Task A_version_is_recorded_only_once_its_list_is_stored()
    {
        await using var d = await Delivery.StartAsync();
        Assert.True(d.DownloadLists().ok);
        // Reads the stored manifest afresh on each call, so it shows what was recorded and not
        // merely what was asked for.
        string Version() => Tarvish.Manifest_LoadRuntimeManifest()!.resourceInfos!.First(i => i.listIdentity == "MissionDailyDataSet").listVersion;

        // Asked for 1.0.2, which the server does not have.
        Assert.True(Tarvish.AssetBundle_RequireListVersion("MissionDailyDataSet", "1.0.2"));
        // True means a download is needed. The version already held needs none, while 1.0.2 still
        // does when asked for again, because it has not been stored.
        Assert.False(Tarvish.AssetBundle_RequireListVersion("MissionDailyDataSet", "1.0.0"));
        Assert.True(Tarvish.AssetBundle_RequireListVersion("MissionDailyDataSet", "1.0.2"));
        // A version with anything but digits and dots is turned down before it can become part of
        // a path.
        Assert.False(Tarvish.AssetBundle_RequireListVersion("MissionDailyDataSet", "1.0/../x"));
        Assert.False(Tarvish.AssetBundle_RequireListVersion("ForceCacheClear", "1"));
        // The feature is Ready at this point, so without the reset the call would return at once
        // and never try 1.0.2.
        var o = d.DownloadLists(reset: true);
        Assert.Equal(404, o.error.code);
        // The failed download leaves the old version on record, so the manifest still matches the
        // list in storage.
        Assert.Equal("1.0.0", Version());

        // The next launch pairs the stored list with its own version and loads from its folder.
        d.Relaunch();
        Assert.Equal(AssetBundlesFeatureState.Ready, Tarvish.FeatState);
        Assert.Equal(1, d.Load("MissionDailyDataSet").table!.value);

        // Once the list exists it is stored and only then recorded.
        d.Publish("MissionDailyDataSet", "1.0.2", 3);
        Assert.True(Tarvish.AssetBundle_RequireListVersion("MissionDailyDataSet", "1.0.2"));
        // Requiring a version changes nothing on record, even when the server has it; that waits
        // for the download below.
        Assert.Equal("1.0.0", Version());
        Assert.True(d.DownloadLists(reset: true).ok);
        Assert.Equal("1.0.2", Version());
        Assert.Equal(3, d.Load("MissionDailyDataSet").table!.value);
    }

    [Fact]
    public async Task A_stored_list_of_another_version_than_the_manifest_counts_as_missing()
    {
        await using var d = await Delivery.StartAsync();
        Assert.True(d.DownloadLists().ok);
        var m = Tarvish.Manifest_LoadRuntimeManifest()!;
        // Only the manifest moves to 1.0.9. The list in storage is still 1.0.0, so the two no
        // longer agree.
        m.ChangeVersion("InAppButtonDataSet", "1.0.9");
        Assert.True(Tarvish.Manifest_UpdateRuntimeManifest(m));

        d.Relaunch();
        // The other four lists still match, but a single mismatch is enough to start without a
        // loader and with a full download ahead.
        Assert.Equal(AssetBundlesFeatureState.None, Tarvish.FeatState);
        Assert.Null(Tarvish.AssetBundleLoader);
    }

    [Fact]
    public async Task A_failed_store_and_a_list_outside_the_manifest_both_leave_the_feature_not_ready()
    {
        await using var d = await Delivery.StartAsync();
        // The lists arrive normally and only the step of storing them fails, so this error differs
        // from a failed download.
        Tarvish.forceFailStoreAssetBundleList = true;
        var o = d.DownloadLists();
        Assert.Equal(ListDownloadError.FailedToStoreDownloadedAssetBundleList, o.error.error);
        Assert.StartsWith("failed to store assetBundleList info to device. downloaded list identity:", o.reason);
        Assert.Equal(AssetBundlesFeatureState.None, Tarvish.FeatState);

        // The switch is static and stays on until cleared, so the retry below can only succeed
        // after this line.
        Tarvish.forceFailStoreAssetBundleList = false;
        Assert.True(d.DownloadLists().ok);

        d.Publish("ExtraDataSet", "1.0.0", 1);
        ListDownloadErrorAndCode? error = null;
        string reason = "";
        // The list itself is valid and on the server. It is refused because its identity is not in
        // the runtime manifest.
        Tarvish.AssetBundle_DownloadAssetBundleListFromUrlManually(d.ListUrl("ExtraDataSet"), _ => { }, (e, r, _) => { error = e; reason = r; }, 15);
        Assert.True(d.Run.Until(() => error != null, 10));
        Assert.Equal(ListDownloadError.NotCointainedInRuntimeManifestOrOther, error!.Value.error);
        Assert.Equal("failed to detect bundle info from runtime manifest. requested listIdentity:ExtraDataSet is not contained in runtime manifest.", reason);
        // The feature had become ready just before, so this refusal takes it back to None.
        Assert.Equal(AssetBundlesFeatureState.None, Tarvish.FeatState);
    }

    /// <summary>
    /// Each pair is a text replacement in the served list that breaks one rule. The first gives a
    /// valid identity that is not the requested one, the next six put unfit characters into names,
    /// versions or the hash, and the last turns every opening brace into a bracket so that the JSON
    /// cannot be read.
    /// </summary>
    [Theory]
    [InlineData("\"identity\":\"MissionDailyDataSet\"", "\"identity\":\"LanguageTextDataSet\"")]
    [InlineData("\"identity\":\"MissionDailyDataSet\"", "\"identity\":\"Mission-Daily\"")]
    [InlineData("\"version\":\"1.0.0\"", "\"version\":\"1.0.0/../..\"")]
    [InlineData("\"bundleName\":\"missiondailydataset\"", "\"bundleName\":\"../../evil\"")]
    [InlineData("\"localVersion\":\"\"", "\"localVersion\":\"../x\"")]
    [InlineData("\"dependsBundleNames\":[]", "\"dependsBundleNames\":[\"A/B\"]")]
    [InlineData("\"hash\":\"", "\"hash\":\"zz")]
    [InlineData("{", "[")]
    public async Task A_list_with_another_identity_or_unplain_names_is_refused(string from, string to)
    {
        await using var d = await Delivery.StartAsync();
        d.EditList("MissionDailyDataSet", s => s.Replace(from, to));
        var o = d.DownloadLists();
        Assert.False(o.ok);
        Assert.Equal(ListDownloadError.FailedToDownload, o.error.error);
        // The code is 200 because the transfer succeeded; it was the content that was refused.
        Assert.Equal(200, o.error.code);
        // Two ways of leaking in are ruled out: a list under an identity nobody asked for, and the
        // altered list under its proper one.
        Assert.DoesNotContain(Tarvish.AssetBundle_AssetBundleLists(), l => l.identity != "MissionDailyDataSet" && !Delivery.Ids.Contains(l.identity));
        Assert.DoesNotContain(Tarvish.AssetBundle_AssetBundleLists(), l => l.identity == "MissionDailyDataSet");
    }

    [Fact]
    public async Task Discard_and_factory_reset_return_to_a_full_download()
    {
        await using var d = await Delivery.StartAsync();
        FactoryResetError? early = null;
        Tarvish.AssetBundle_FactoryReset(() => { }, (e, _) => early = e);
        // No frame runs between the call and this check, so the refusal must arrive before
        // FactoryReset returns. A reset is possible only once lists are ready.
        Assert.Equal(FactoryResetError.UnloadAssetBundles_Failed, early);

        Assert.True(d.DownloadLists().ok);
        Assert.True(d.Load("LanguageTextDataSet").ok);
        bool reset = false;
        Tarvish.AssetBundle_FactoryReset(() => reset = true, (e, r) => Assert.Fail(r));
        // Success is reported within the call as well, so the state, lists and cache can be
        // checked straight away.
        Assert.True(reset);
        Assert.Equal(AssetBundlesFeatureState.None, Tarvish.FeatState);
        Assert.Empty(Tarvish.AssetBundle_AssetBundleLists());
        Assert.Equal(0, Tarvish.Instance!.bundleCache.Count);
        Assert.True(d.DownloadLists().ok);
        // One request from each download shows that the reset also removed the stored lists.
        Assert.Equal(2, d.Requests(d.ListPath("InAppMessageDataSet")));
    }
}

public class AssetBundleLoaderUnitTests
{
    /// <summary>
    /// Builds a loader holding one list, "A", whose bundles each weigh 10 and depend on nothing.
    /// The tests only look things up in it, so no bundle is fetched and the cache folder is just a
    /// required argument.
    /// </summary>
    static AssetBundleLoader LoaderWith(params (string bundle, string[] assets)[] bundles)
    {
        var l = new AssetBundleLoader(id => "http://h/" + id + "/", null, null, Engine.Bundles.BundleCache.For(Path.Combine(Path.GetTempPath(), "unused-cache")));
        l.UpdateAssetBundleList(new AssetBundleList("A", "Android", "1.0.0",
            bundles.Select(b => new AssetBundleInfo(b.bundle, b.assets, Array.Empty<string>(), 1, new string('0', 31) + "1", 10, "")).ToArray()));
        return l;
    }

    [Fact]
    public void Full_paths_match_the_short_name_as_a_whole_name()
    {
        var l = LoaderWith(("b1", new[] { "Assets/X/LanguageTextDataSetOld.asset", "Assets/X/LanguageTextDataSet.asset" }), ("b2", new[] { "Assets/Y/Other.json" }));
        // The "Old" asset comes first and contains the wanted name, so a search for part of a name
        // would return the wrong path.
        Assert.Equal("Assets/X/LanguageTextDataSet.asset", l.GetAssetFullPath("LanguageTextDataSet"));
        Assert.Null(l.GetAssetFullPath("Missing"));
        // With a folder given, the name is matched inside it, again without the extension.
        Assert.Equal("Assets/Y/Other.json", l.GetAssetFullPath("Assets/Y", "Other"));
        // The address is the base for the owning list's identity followed by the bundle name. An
        // unknown bundle gives an empty string here, whereas an unknown asset gives null.
        Assert.Equal("http://h/A/b2", l.GetAssetBundleDownloadUrl("b2"));
        Assert.Equal("", l.GetAssetBundleDownloadUrl("nope"));
        Assert.Equal(2, l.GetBundleFileCount("b1"));
        Assert.Equal("Assets/X/LanguageTextDataSet.asset", l.GetAssetNameByIndex("b1", 1));
        // Indexes start at 0, so with two assets 2 is just past the end and gives null.
        Assert.Null(l.GetAssetNameByIndex("b1", 2));
        // b1 and b2 add 10 each, and the unknown b3 adds nothing instead of failing.
        Assert.Equal(20, l.GetAssetBundlesWeight(new[] { "b1", "b2", "b3" }));
    }

    [Fact]
    public void Records_and_lists_follow_their_emptiness_rules()
    {
        // This record and the non-empty one below differ only in the weight, 0 against 5, so the
        // weight decides.
        Assert.True(AssetBundleInfo.IsEmpty(new AssetBundleInfo("b", new[] { "a" }, Array.Empty<string>(), 1, "", 0, "")));
        Assert.True(AssetBundleInfo.IsEmpty(default));
        Assert.False(AssetBundleInfo.IsEmpty(new AssetBundleInfo("b", new[] { "a" }, Array.Empty<string>(), 1, "", 5, "")));
        // A list with an identity and a version but no bundles still counts as not existing.
        Assert.False(new AssetBundleList("A", "Android", "1", Array.Empty<AssetBundleInfo>()).Exists());
        var src = new AssetBundleList("A", "Android", "1", new[] { new AssetBundleInfo("b", new[] { "a" }, Array.Empty<string>(), 1, "", 5, "") });
        var copy = new AssetBundleList(src);
        // Changes a name deep inside the copy. The source keeps "a" only if the copy has its own
        // bundle and name arrays.
        copy.assetBundles[0].assetNames[0] = "changed";
        Assert.Equal("a", src.assetBundles[0].assetNames[0]);
    }

    [Theory]
    [InlineData("LanguageTextDataSet", true)]
    [InlineData("In_App2", true)]
    [InlineData("In-App", false)]
    [InlineData("../x", false)]
    [InlineData("", false)]
    public void List_identities_are_letters_digits_and_underscores(string id, bool ok) => Assert.Equal(ok, AssetBundleListRules.IsValidIdentity(id));

    /// <summary>
    /// A dot must stand between digits, so doubled and trailing dots fail, while a single number
    /// without dots is accepted.
    /// </summary>
    [Theory]
    [InlineData("1.0.4", true)]
    [InlineData("10", true)]
    [InlineData("1..0", false)]
    [InlineData("1.0.", false)]
    [InlineData("1.0-beta", false)]
    [InlineData("../1", false)]
    public void Versions_are_digits_and_dots(string v, bool ok) => Assert.Equal(ok, AssetBundleListRules.IsValidVersion(v));
}
