/*
 * Exercises the loader coroutine that downloads a bundle without keeping it loaded. CacheOnly
 * builds a request from the bundle's list record, hands the coroutine to the main thread and pumps
 * frames until one of the callbacks reports. The lists must be downloaded first, because the
 * record, with its crc and hash, is looked up in them.
 */
using Engine.Bundles;
using TarvishFramework;
using TarvishFramework.AssetBundles;

namespace Framework.Tests;

/// <summary>The preloader's download: into the cache only, reported under the bundle's name.</summary>
public class CacheOnlyDownloadTests
{
    /// <summary>
    /// A null crc means the record's own value; a test passes another one to provoke a mismatch.
    /// The returned name is the one the callback received, not the argument, so callers can check
    /// which name was reported.
    /// </summary>
    static (bool ok, string name, AssetBundleLoadError error) CacheOnly(Delivery d, string bundleName, uint? crc = null)
    {
        var loader = Tarvish.AssetBundleLoader!;
        var record = loader.AssetBundleInfoFromBundleName(bundleName);
        (bool, string, AssetBundleLoadError)? outcome = null;
        var request = new BundleLoadRequest(bundleName, "ignored", crc ?? record.crc, Hash128.Parse(record.hash),
            (name, e, _, _) => outcome = (false, name, e), 0, false, new List<string>());
        // The coroutine advances only with the host's frames, so the outcome is awaited through
        // Until and not read straight after this call.
        Tarvish.Mainthread_Commit(loader.LoadAssetBundleThenNotUse(request, true, name => outcome = (true, name, default)));
        Assert.True(d.Run.Until(() => outcome != null, 10));
        return outcome!.Value;
    }

    [Fact]
    public async Task A_bundle_goes_into_the_cache_but_not_into_memory_and_is_not_asked_for_twice()
    {
        await using var d = await Delivery.StartAsync();
        Assert.True(d.DownloadLists().ok);
        var bundle = Delivery.BundleOf("LanguageTextDataSet");

        Assert.Equal((true, bundle, default(AssetBundleLoadError)), CacheOnly(d, bundle));
        var loader = Tarvish.AssetBundleLoader!;
        Assert.True(loader.IsAssetBundleCachedOnStorage(bundle));
        Assert.False(loader.IsAssetBundleCachedOnMemory(bundle));
        Assert.Empty(loader.loadingAssetBundleNames);

        // Held in the cache at its hash: the second run is served from there.
        int asked = d.Requests("/" + bundle);
        Assert.Equal((true, bundle, default(AssetBundleLoadError)), CacheOnly(d, bundle));
        // The server's count has not moved, so the second success came without a request for the
        // bundle.
        Assert.Equal(asked, d.Requests("/" + bundle));
    }

    [Fact]
    public async Task A_wrong_crc_fails_under_the_bundles_name_and_leaves_nothing_cached()
    {
        await using var d = await Delivery.StartAsync();
        Assert.True(d.DownloadLists().ok);
        var bundle = Delivery.BundleOf("LanguageTextDataSet");
        var record = Tarvish.AssetBundleLoader!.AssetBundleInfoFromBundleName(bundle);

        // Flipping the lowest bit always gives a different value, for example 6 becomes 7, so the
        // mismatch does not depend on the bundle's real crc.
        Assert.Equal((false, bundle, AssetBundleLoadError.CrcMismatched), CacheOnly(d, bundle, record.crc ^ 1));
        Assert.False(Tarvish.AssetBundleLoader.IsAssetBundleCachedOnStorage(bundle));
        // A failed load must take its name off the list of loads in progress too, just as a
        // successful one does.
        Assert.Empty(Tarvish.AssetBundleLoader.loadingAssetBundleNames);
    }
}
