/*
 * Starts preloading of bundles, either by the name of a list to download or by a list already in
 * hand. Both entry points first ask whether the bundle feature can be used, then queue the
 * preloader's routine on the dispatcher, which reports through the callbacks given.
 */
using TarvishFramework.AssetBundles;
using TarvishFramework.Settings;

namespace TarvishFramework;

// Preloading: bundles fetched into the cache ahead of use, by a list named on the server or given.
public partial class Tarvish
{
    /// <summary>The preload list's address: the installation's preload base joined with the list name.</summary>
    public static string PreloadListUrl(string preloadListName)
    {
        var b = AssetBundlesSettings.ASSETBUNDLES_URL_DOWNLOAD_PRELOADLIST;
        // Adds a slash only when the base lacks one: "base" and "base/" with "first" both give
        // "base/first".
        return b.EndsWith('/') ? b + preloadListName : b + "/" + preloadListName;
    }

    public static void AssetBundle_Preload(string preloadListName, Action<string[], Action, Action> onBeforePreloading, Action<double> progress, Action done,
        Action<int, string, TarvishStatus> preloadListDownloadFailed, Action<string, AssetBundleLoadError, string, TarvishStatus> bundleDownloadFailed,
        int maxParallelCount, double timeoutSec)
    {
        // A refused check reaches the caller through preloadListDownloadFailed, with no flags set,
        // and nothing is queued. The lines below use ! on the instance and the preloader, which
        // checks nothing at run time, so this test must stay first.
        if (!CheckAssetBundlesFeatureCondition((e, reason) => preloadListDownloadFailed(-(int)e, reason, NoFlags))) return;
        var t = tarvish!;
        t.mainthreadDispatcher.Commit(t._assetBundlePreloader!.Preload(t._assetBundleLoader, PreloadListUrl(preloadListName),
            onBeforePreloading, progress, done, preloadListDownloadFailed, bundleDownloadFailed, maxParallelCount, timeoutSec));
    }

    /// <summary>
    /// Takes no timeout, since that belongs to the named list's download. The list-failure callback
    /// is still needed, as it also carries a refused feature check.
    /// </summary>
    public static void AssetBundle_PreloadByList(PreloadList preloadList, Action<string[], Action, Action> onBeforePreloading, Action<double> progress, Action done,
        Action<int, string, TarvishStatus> preloadListDownloadFailed, Action<string, AssetBundleLoadError, string, TarvishStatus> bundleDownloadFailed,
        int maxParallelCount)
    {
        if (!CheckAssetBundlesFeatureCondition((e, reason) => preloadListDownloadFailed((int)e, reason, NoFlags))) return;
        var t = tarvish!;
        t.mainthreadDispatcher.Commit(t._assetBundlePreloader!.Preload(t._assetBundleLoader, preloadList,
            onBeforePreloading, progress, done, preloadListDownloadFailed, bundleDownloadFailed, maxParallelCount));
    }
}
