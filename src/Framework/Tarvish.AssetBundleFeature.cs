/*
 * Runs the asset-bundle feature from boot to the replacement of its lists.
 * InitializeAssetBundleFeature accepts stored lists that match the manifest, hands them to the
 * loader and only then sets Ready. Most static calls first pass the gate,
 * CheckAssetBundlesFeatureCondition, which lets them reach the loader and cache only in Ready;
 * discarding lists puts the state back to None. A newer list announced by the server takes its own
 * path, from DownloadNewAssetBundleList through RunAllUpdateCoroutine and CustomEndCor to
 * OnUpdatingListReceived. That path leaves assetBundleFeatState alone, so loading can go on during
 * an update.
 */
using System.Collections;
using Engine;
using Engine.Bundles;
using TarvishFramework.AssetBundles;
using TarvishFramework.Content;
using TarvishFramework.Settings;

namespace TarvishFramework;

// The asset-bundle feature: set-up at boot, the gate, loads, unloads, cache and list operations,
// and the update of a list that the server announces as newer.
public partial class Tarvish
{
    /// <summary>
    /// Null until ReadyLoaderAndPreloader receives the first list; after that the same object is
    /// kept and only its lists are updated.
    /// </summary>
    internal AssetBundleLoader? _assetBundleLoader;
    internal AssetBundlePreloader? _assetBundlePreloader;
    /// <summary>
    /// Guards the update path alone and is independent of assetBundleFeatState: Ready here means
    /// that no batch of announced lists is running.
    /// </summary>
    internal NewListDownloaderState newListDownloaderState = NewListDownloaderState.Ready;
    /// <summary>
    /// Receives the condition, then proceed, then cancel. The update waits until one of the two is
    /// called, which may happen in a later frame; the default proceeds at once.
    /// </summary>
    public Action<CurrentUsingBundleCondition, Action, Action> ShouldUpdateToNewAssetBundleList = (_, proceed, _) => proceed();
    /// <summary>
    /// Called once the new list is in place. The action it receives must be invoked in the end:
    /// until then the batch stays open and further announcements are dropped.
    /// </summary>
    public Action<CurrentUsingBundleCondition, Action> OnAssetBundleListUpdated = (_, ready) => ready();
    /// <summary>The engine's versioned bundle cache in the framework's data folder.</summary>
    internal BundleCache bundleCache = null!;

    /// <summary>Starts a routine on the game's persistent routine host; the dispatcher when the game installs none.</summary>
    public static Action<IEnumerator>? GameRoutineHost { get => gameRoutineHost.Value; set => gameRoutineHost.Value = value; }
    static readonly RuntimeLocal<Action<IEnumerator>> gameRoutineHost = new();

    /// <summary>
    /// The host is looked up at each start, so one installed later is used from then on. The loader
    /// also receives this method as its startRoutine.
    /// </summary>
    static void StartOnGameHost(IEnumerator routine)
    {
        if (GameRoutineHost != null) GameRoutineHost(routine);
        else tarvish?.mainthreadDispatcher.Commit(routine);
    }

    /// <summary>Lists named by a "resversion" answer, before their update runs (for observers).</summary>
    internal Action<string[]>? onNewAssetBundleListsRequested;

    internal void InitializeAssetBundleFeature(BootReadAhead? readAhead = null)
    {
        // A cache that is already set is kept, while the list downloader on the next line is built
        // anew at each call.
        bundleCache ??= BundleCache.For(Path.Combine(_tarvishFilePersistence.basePath, BundleCache.FOLDER));
        _assetBundleListDownloader = MakeListDownloader();
        var manifest = _appManifestStore?.GetRuntimeManifest().resourceInfos ?? Array.Empty<AppManifest.AssetBundleListInfo>();
        // A stored list counts only as the list of its own file, in the manifest's version: a list
        // left from another version is missing, so it is downloaded again.
        var usable = new List<AssetBundleList>();
        var early = readAhead?.TakeLists(_tarvishFilePersistence);
        // Without lists read ahead, they are read from storage here and their rules are checked in
        // the loop below.
        var lists = early?.lists ?? LoadAssetBundleListsFromStorage();
        for (int n = 0; n < lists.Length; n++)
        {
            var l = lists[n];
            var entry = manifest.FirstOrDefault(i => i.listIdentity == l.identity);
            // rulesOk runs parallel to lists, hence the index loop: entry n is the verdict already
            // reached for list n, and Check runs only when there is none.
            if (entry == null || entry.listVersion != l.version || !(early?.rulesOk[n] ?? AssetBundleListRules.Check(l, l.identity, out _))) continue;
            // The first usable list of an identity wins; later ones with the same identity are
            // ignored.
            if (usable.Any(u => u.identity == l.identity)) continue;
            usable.Add(l);
        }
        var stored = usable.Select(l => l.identity).ToHashSet();
        // All or nothing: if the manifest names a and b but only a is usable, the state is None
        // and a is not handed to the loader either.
        if (LoadAppUsingAssetBundleListIdentities().All(stored.Contains))
        {
            // The lists go to the loader before the state turns to Ready, because gated calls use
            // the loader as soon as they see Ready.
            foreach (var l in usable) ReadyLoaderAndPreloader(l);
            assetBundleFeatState = AssetBundlesFeatureState.Ready;
        }
        else assetBundleFeatState = AssetBundlesFeatureState.None;
    }

    /// <summary>
    /// Shared by boot, list download and list update. The loader receives
    /// OnAssetBundleDownloadUrlRequired as a callback that reads the manifest when called, so the
    /// manifest must hold the list's version before bundles are requested.
    /// </summary>
    internal void ReadyLoaderAndPreloader(AssetBundleList list)
    {
        _assetBundleLoader ??= new AssetBundleLoader(OnAssetBundleDownloadUrlRequired,
            (url, h) => assetBundleGetRequestHeaderDelegate != null ? assetBundleGetRequestHeaderDelegate(url, h) : h,
            (id, h, code, data, reason, ok, ng) => (httpResponseHandlingDelegate ?? HttpResponseHandling)(id, h, code, data, reason, ok, ng),
            bundleCache) { startRoutine = StartOnGameHost };
        // Runs for an existing loader too; this is how a new list version comes into use without
        // replacing the loader object that callers may hold.
        _assetBundleLoader.UpdateAssetBundleList(list);
        _assetBundlePreloader ??= new AssetBundlePreloader(
            (url, h) => assetBundlePreloadListGetRequestHeaderDelegate != null ? assetBundlePreloadListGetRequestHeaderDelegate(url, h) : h,
            (id, h, code, data, reason, ok, ng) => (httpResponseHandlingDelegate ?? HttpResponseHandling)(id, h, code, data, reason, ok, ng));
    }

    internal string[] LoadAppUsingAssetBundleListIdentities() =>
        (_appManifestStore?.GetRuntimeManifest().resourceInfos ?? Array.Empty<AppManifest.AssetBundleListInfo>())
            .Select(i => i.listIdentity).ToArray();

    /// <summary>The folder of a list's bundles, at the manifest's (stored) version.</summary>
    internal string OnAssetBundleDownloadUrlRequired(string listIdentity)
    {
        // Ignores requiredListVersions on purpose: with 1.1.0 stored and 1.2.0 asked for, bundles
        // still come from the 1.1.0 folder that the current list describes.
        var e = ManifestEntry(listIdentity);
        return e.listDownloadUrl + "/" + listIdentity + "/" + AssetBundlesSettings.PLATFORM_STR + "/" + e.listVersion + "/";
    }

    internal void OnRestoreRuntimeManifest()
    {
        // The stored copy is deleted before the reload, so that the reload no longer finds it.
        _tarvishFilePersistence.Delete(AppSettings.APP_STORED_RUNTIME_MANIFEST_DOMAIN, AppSettings.APP_STORED_RUNTIME_MANIFEST_FILENAME);
        _appManifestStore?.ReloadFromStorage();
    }

    public static void AssetBundle_OnRestoreRuntimeManifest() => tarvish?.OnRestoreRuntimeManifest();

    /// <summary>
    /// Answers yes for any identity in the manifest, with the URL of the announced version; an
    /// unknown identity throws in ManifestEntry.
    /// </summary>
    ShouldRequestOrNot DefaultOnRequestNewAssetBundleList(string identity, string newVersion)
    {
        var info = ManifestEntry(identity);
        return ShouldRequestOrNot.Yes(ContentLayout.ListUrl(info.listDownloadUrl, identity, newVersion));
    }

    // ---- the gate ----

    public static bool AssetBundle_IsAssetBundleFeatureReady() => tarvish != null && tarvish.assetBundleFeatState == AssetBundlesFeatureState.Ready;

    internal static AssetBundlesFeatureState Debug_AssetBundle_FeatureState() => tarvish?.assetBundleFeatState ?? AssetBundlesFeatureState.None;

    /// <summary>
    /// A caller must return when this gives false, because failed then carries the answer. In None
    /// and ListDownoading that callback goes through the dispatcher, so it may arrive after this
    /// method has returned.
    /// </summary>
    internal static bool CheckAssetBundlesFeatureCondition(Action<AssetBundlesError, string> failed)
    {
        var t = tarvish;
        if (t == null)
        {
            // Called directly, since without an instance there is no dispatcher to run it on.
            failed(AssetBundlesError.TarvishNotReady, "Tarvish not ready.");
            return false;
        }
        switch (t.assetBundleFeatState)
        {
            case AssetBundlesFeatureState.Ready:
                return true;
            case AssetBundlesFeatureState.ListDownoading:
                t.mainthreadDispatcher.Commit(FailEnumerationEmitter(() => failed(AssetBundlesError.ListLoading, "AssetBundleList is loading. please wait end.")));
                return false;
            case AssetBundlesFeatureState.None:
                t.mainthreadDispatcher.Commit(FailEnumerationEmitter(() => failed(AssetBundlesError.NeedToDownloadAssetBundleList,
                    "need to download AssetBundleList first. use AssetBundle_DownloadAssetBundleListIfNeed().")));
                return false;
            default:
                throw new InvalidOperationException("unhandled feature state:" + t.assetBundleFeatState);
        }
    }

    internal static IEnumerator FailEnumerationEmitter(Action failAct)
    {
        // An iterator body runs only when stepped, so the failure is reported when the dispatcher
        // advances the routine and not when the routine is created.
        failAct();
        yield break;
    }

    /// <summary>
    /// For calls that report a closed gate through their return value or simply do nothing.
    /// </summary>
    static readonly Action<AssetBundlesError, string> IgnoreGate = (_, _) => { };

    /// <summary>
    /// Two gate errors fold into AssetBundleListIsNotReady. Callers put the exact code into the
    /// reason text, so ListLoading stays recognisable as "code:ListLoading reason:...".
    /// </summary>
    static AssetBundleLoadError MapGateError(AssetBundlesError e) => e switch
    {
        AssetBundlesError.TarvishNotReady => AssetBundleLoadError.DownloadFailed,
        AssetBundlesError.NeedToDownloadAssetBundleList or AssetBundlesError.ListLoading => AssetBundleLoadError.AssetBundleListIsNotReady,
        _ => AssetBundleLoadError.Undefined,
    };

    // ---- loading ----

    /// <summary>
    /// Loads an asset from the bundles. timeoutSec limits the bundle download (0 = none); the game
    /// passes its download limit so a stalled server ends in a failure it can show.
    /// </summary>
    public static void AssetBundle_LoadAsset<T>(string assetName, Action<string, T> loadSucceeded,
        Action<string, AssetBundleLoadError, string, TarvishStatus> loadFailed, double timeoutSec = 0)
    {
        // A closed gate reaches the caller as an ordinary load failure for this asset, so the game
        // needs only one failure path.
        if (!CheckAssetBundlesFeatureCondition((e, reason) =>
                loadFailed(assetName, MapGateError(e), "code:" + e + " reason:" + reason, NoFlags)))
            return;
        StartOnGameHost(tarvish!._assetBundleLoader!.LoadAsset(assetName, loadSucceeded, loadFailed, timeoutSec));
    }

    internal static void AssetBundle_LoadScene(string assetName, LoadMode mode, Action<string> loadSucceeded,
        Action<string, AssetBundleLoadError, string, TarvishStatus> loadFailed, bool async)
    {
        if (!CheckAssetBundlesFeatureCondition((e, reason) =>
                loadFailed(assetName, MapGateError(e), "code:" + e + " reason:" + reason, NoFlags)))
            return;
        // Scene loads run on the dispatcher even when GameRoutineHost is installed, unlike asset
        // loads.
        tarvish!.mainthreadDispatcher.Commit(tarvish._assetBundleLoader!.LoadScene(assetName, mode, loadSucceeded, loadFailed, async, 0));
    }

    /// <summary>
    /// False can mean either that the asset is unknown or that the feature is not ready; the bundle
    /// query below works alike. Check AssetBundle_IsAssetBundleFeatureReady first where the
    /// difference matters.
    /// </summary>
    internal static bool AssetBundle_IsAssetExist(string assetName) =>
        CheckAssetBundlesFeatureCondition(IgnoreGate) && (tarvish!._assetBundleLoader?.IsAssetExists(assetName) ?? false);

    internal static bool AssetBundle_IsAssetBundleExist(string bundleName) =>
        CheckAssetBundlesFeatureCondition(IgnoreGate) && (tarvish!._assetBundleLoader?.IsBundleExists(bundleName) ?? false);

    /// <summary>
    /// Gives 0 when the feature is not ready, so 0 alone does not prove that nothing has to be
    /// downloaded.
    /// </summary>
    internal static long AssetBundle_GetAssetBundlesWeight(string[] bundleNames) =>
        CheckAssetBundlesFeatureCondition(IgnoreGate) ? tarvish!._assetBundleLoader?.GetAssetBundlesWeight(bundleNames) ?? 0 : 0;

    internal static void AssetBundle_CachedBundleNames(Action<string[]> onBundleNamesReady, Action<AssetBundlesError, string> onError) =>
        BundleNamesByCache(true, onBundleNamesReady, onError);

    internal static void AssetBundle_NotCachedBundleNames(Action<string[]> onBundleNamesReady, Action<AssetBundlesError, string> onError) =>
        BundleNamesByCache(false, onBundleNamesReady, onError);

    /// <summary>
    /// Serves both public queries: cached picks which side of the same test is collected. Exactly
    /// one path follows, onError for a closed gate or the walk that ends in ready.
    /// </summary>
    static void BundleNamesByCache(bool cached, Action<string[]> ready, Action<AssetBundlesError, string> onError)
    {
        if (!CheckAssetBundlesFeatureCondition(onError)) return;
        var t = tarvish!;
        t.mainthreadDispatcher.Commit(Walk());

        // Waits frame by frame until the cache reports Ready before asking it about bundles. The
        // loader is read after the wait, so the names come from the lists in use at that moment.
        IEnumerator Walk()
        {
            while (!t.bundleCache.Ready) yield return null;
            var loader = t._assetBundleLoader;
            var names = new List<string>();
            if (loader != null)
                foreach (var name in loader.GetWholeBundleNames())
                {
                    var info = loader.AssetBundleInfoFromBundleName(name);
                    // The test covers URL and hash together, so a bundle cached under another hash
                    // is listed as not cached.
                    bool isCached = t.bundleCache.IsVersionCached(loader.GetAssetBundleDownloadUrl(name), Hash128.Parse(info.hash));
                    if (isCached == cached) names.Add(name);
                }
            ready(names.ToArray());
        }
    }

    /// <summary>
    /// True means that the gate was open and the unload was requested, not that a bundle was in
    /// memory. AssetBundle_FactoryReset relies on this result.
    /// </summary>
    public static bool AssetBundle_UnloadOnMemoryAssetBundles()
    {
        if (!CheckAssetBundlesFeatureCondition(IgnoreGate)) return false;
        tarvish!._assetBundleLoader?.UnloadOnMemoryAssetBundles();
        return true;
    }

    internal static void AssetBundle_UnloadOnMemoryAssetBundle(string bundleName)
    {
        if (CheckAssetBundlesFeatureCondition(IgnoreGate)) tarvish!._assetBundleLoader?.UnloadOnMemoryAssetBundle(bundleName);
    }

    public static void AssetBundle_UnloadOnMemoryAsset(string assetName)
    {
        if (CheckAssetBundlesFeatureCondition(IgnoreGate)) tarvish!._assetBundleLoader?.UnloadOnMemoryAsset(assetName);
    }

    public static bool AssetBundle_DeleteAllStorageCache() =>
        CheckAssetBundlesFeatureCondition(IgnoreGate) && tarvish!.bundleCache.ClearCache();

    /// <summary>
    /// The files go first: if deleting them fails, manifest and state stay as they were.
    /// onDiscarded runs last, when the state is already None, so it can start a list download
    /// directly.
    /// </summary>
    internal static void AssetBundle_DiscardAssetBundleList(Action onDiscarded, Action<AssetBundlesError, string> onDiscardFailed)
    {
        if (!CheckAssetBundlesFeatureCondition(onDiscardFailed)) return;
        var t = tarvish!;
        if (!t.DeleteAssetBundleListsFromStorage())
        {
            onDiscardFailed(AssetBundlesError.FailedToDiscardList, "failed to discard list data.");
            return;
        }
        t.OnRestoreRuntimeManifest();
        t.assetBundleFeatState = AssetBundlesFeatureState.None;
        onDiscarded();
    }

    /// <summary>
    /// The order matters: the first two steps need the Ready state, and discarding the lists ends
    /// it. A failure stops the sequence, and what earlier steps removed stays removed.
    /// </summary>
    internal static void AssetBundle_FactoryReset(Action succeeded, Action<FactoryResetError, string> failed)
    {
        if (!AssetBundle_UnloadOnMemoryAssetBundles()) { failed(FactoryResetError.UnloadAssetBundles_Failed, "failed to unload AssetBundles on memory."); return; }
        if (!AssetBundle_DeleteAllStorageCache()) { failed(FactoryResetError.DeleteAllStorageCache_Failed, "failed to delete cached AssetBundles."); return; }
        AssetBundle_DiscardAssetBundleList(succeeded, (_, _) => failed(FactoryResetError.DiscardAssetBundleList_Failed, "failed to delete AssetBundleList."));
    }

    public static void DownloadOnly(string bundleName, Action<AssetBundleInfo>? succeeded, Action<string, AssetBundleLoadError, string, TarvishStatus>? failed,
        Action? callBefore, double timeoutSec)
    {
        // Does not pass the gate: a loader is enough, so this also works while lists are being
        // downloaded. A missing loader throws and does not call failed.
        var loader = tarvish?._assetBundleLoader ?? throw new InvalidOperationException("DownloadOnly needs the content lists first.");
        StartOnGameHost(loader.DownloadOnly(bundleName, succeeded, failed, callBefore, timeoutSec));
    }

    public static string? DownloadOnlyAtAsset(string assetName, Action<AssetBundleInfo>? succeeded, Action<string, AssetBundleLoadError, string, TarvishStatus>? failed,
        Action? callBefore, double timeoutSec)
    {
        // Has the same precondition as DownloadOnly; the loader resolves the asset, and its string
        // result is handed back unchanged.
        var loader = tarvish?._assetBundleLoader ?? throw new InvalidOperationException("DownloadOnlyAtAsset needs the content lists first.");
        return loader.DownloadOnlyAtAsset(assetName, succeeded, failed, callBefore, timeoutSec);
    }

    /// <summary>
    /// Deletes the stored list files, not bundles, and leaves the state alone, so a running session
    /// keeps its lists in memory.
    /// </summary>
    public static void DeleteAssetBundleFromStorage() => tarvish?.DeleteAssetBundleListsFromStorage();

    /// <summary>
    /// Drops what led to an asset that arrived but cannot be used: the stored list whose bundle holds
    /// it, with that list's bundles in memory and in the engine cache (every stored list file when no
    /// list holds the asset). The feature then needs its lists again, so the next list download
    /// fetches them afresh instead of keeping a wrong list for good. True when something was dropped.
    /// </summary>
    public static bool AssetBundle_DiscardListOfUnusableAsset(string assetName)
    {
        var t = tarvish;
        var loader = t?._assetBundleLoader;
        if (t == null || loader == null) return false;
        // Accepts a name the loader knows directly, or one it can resolve to a full path. If
        // neither works, bundle becomes empty and no list is selected.
        var path = loader.IsAssetExists(assetName) ? assetName : loader.GetAssetFullPath(assetName);
        var bundle = path == null ? "" : loader.GetContainedAssetBundleName(path);
        var list = bundle == "" ? null : loader.bundleListStorage.storage.Values.FirstOrDefault(l => l.assetBundles.Any(b => b.bundleName == bundle));
        bool dropped;
        // Without a list to blame, every stored list file is dropped, but bundles in memory and in
        // the cache are left alone.
        if (list == null)
        {
            dropped = t.DeleteAssetBundleListsFromStorage();
            FrameworkLog.Warning("no list holds " + assetName + "; the stored lists are dropped and downloaded again.");
        }
        else
        {
            foreach (var b in list.assetBundles)
            {
                var url = loader.GetAssetBundleDownloadUrl(b.bundleName);
                loader.UnloadOnMemoryAssetBundle(b.bundleName);
                // Cache entries are addressed by URL and hash. With an empty URL or a hash that
                // does not parse, only the copy in memory is unloaded.
                if (url != "" && Hash128.TryParse(b.hash, out var hash)) t.bundleCache.Remove(url, hash);
            }
            // Only the file of this list goes; the other stored lists stay.
            dropped = t._tarvishFilePersistence.Delete(AssetBundlesSettings.ASSETBUNDLES_LIST_STORED_DOMAIN, list.identity);
            FrameworkLog.Warning("list " + list.identity + " ver:" + list.version + " holds " + assetName + " that cannot be used; the list and its bundles are dropped.");
        }
        // Only Ready is changed. A list download in progress keeps its state, and its own end
        // decides what comes next.
        if (t.assetBundleFeatState == AssetBundlesFeatureState.Ready) t.assetBundleFeatState = AssetBundlesFeatureState.None;
        return dropped;
    }

    public static AssetBundles.AssetBundleLoader? AssetBundleLoader => tarvish?._assetBundleLoader;

    // ---- override points ----

    internal static void Debug_SetOverridePoint_ShouldRequestNewAssetBundleList(Func<string, string, ShouldRequestOrNot> f)
    {
        // Overrides are set on the current instance only; without an instance the call has no
        // effect. The two setters below follow the same rule.
        if (tarvish != null) tarvish.OnRequestNewAssetBundleList = (id, v) => f(id, v);
    }

    internal static void Debug_SetOverridePoint_ShouldUpdateToNewAssetBundleList(Action<CurrentUsingBundleCondition, Action, Action> f)
    {
        if (tarvish != null) tarvish.ShouldUpdateToNewAssetBundleList = (c, p, x) => f(c, p, x);
    }

    internal static void Debug_SetOnOverridePoint_OnAssetBundleListUpdated(Action<CurrentUsingBundleCondition, Action> f)
    {
        if (tarvish != null) tarvish.OnAssetBundleListUpdated = (c, r) => f(c, r);
    }

    // ---- a newer list announced by the server ----

    internal void DownloadNewAssetBundleList(string[] urls)
    {
        if (urls.Length == 0) return;
        // Observers hear of the announcement even if the batch is then dropped because another one
        // is running.
        onNewAssetBundleListsRequested?.Invoke(urls);
        mainthreadDispatcher.Commit(RunAllUpdateCoroutine(urls));
    }

    /// <summary>Runs one update per URL, stepping each once per frame, and ends when all have ended.</summary>
    internal IEnumerator RunAllUpdateCoroutine(string[] urls)
    {
        // A batch announced while another runs is dropped, not queued. The test happens at the
        // routine's first step, not when it is created.
        if (newListDownloaderState == NewListDownloaderState.Downloading) yield break;
        newListDownloaderState = NewListDownloaderState.Downloading;
        // ToList creates the routines once; enumerating the query again would start new downloads.
        var routines = urls.Select(CustomEndCor).ToList();
        try
        {
            while (routines.Count > 0)
            {
                for (int i = 0; i < routines.Count; i++)
                {
                    if (routines[i].MoveNext()) continue;
                    (routines[i] as IDisposable)?.Dispose();
                    // The index steps back so that no routine is skipped: if number 1 of 0, 1, 2
                    // ends, the old number 2 moves to 1 and is stepped next.
                    routines.RemoveAt(i--);
                }
                yield return null;
            }
        }
        finally
        {
            // Also runs when a routine throws or this iterator is disposed early, so unfinished
            // routines are disposed and later announcements are accepted again.
            foreach (var r in routines) (r as IDisposable)?.Dispose();
            newListDownloaderState = NewListDownloaderState.Ready;
        }
    }

    /// <summary>
    /// Steps the inner routines by hand, which makes download and update one routine for
    /// RunAllUpdateCoroutine. A failed download is ignored here: received stays null and the
    /// current list remains in use.
    /// </summary>
    internal IEnumerator CustomEndCor(string url)
    {
        // The success callback only creates this routine; it is stepped after the download routine
        // has ended.
        IEnumerator? received = null;
        var downloader = _assetBundleListDownloader ??= MakeListDownloader();
        // A limit keeps a stalled server from holding the update chain (and every later announcement).
        var download = downloader.DownloadAssetBundleList(url, (_, list) => received = OnUpdatingListReceived(list), (_, _, _) => { }, AssetBundlesSettings.TIMEOUT_SEC);
        while (download.MoveNext()) yield return null;
        if (received == null) yield break;
        while (received.MoveNext()) yield return null;
    }

    /// <summary>
    /// Asks first, then stores, updates the manifest, updates the loader and finally notifies.
    /// Until storing succeeds nothing has changed, so a cancel or a storage failure leaves the old
    /// list fully in use.
    /// </summary>
    internal IEnumerator OnUpdatingListReceived(AssetBundleList newList)
    {
        bool proceed = false, cancel = false;
        ShouldUpdateToNewAssetBundleList(GetCurrentAssetBundleUsingCondition(newList), () => proceed = true, () => cancel = true);
        while (!proceed && !cancel) yield return null;
        // If both actions were called before this check, proceed wins.
        if (!proceed) yield break;
        if (!StoreAssetBundleListToStorage(newList))
        {
            var failed = OnNewAssetBundleListStoreFailed("failed to store new AssetBundleList to storage. maybe shortage of storage size.");
            while (failed.MoveNext()) yield return null;
            yield break;
        }
        try
        {
            // Same order as in a normal list download: the version enters the manifest before the
            // loader works with the new list.
            OnUpdateToNewAssetBundleList(newList.identity, newList.version);
            ReadyLoaderAndPreloader(newList);
        }
        catch (Exception e)
        {
            FrameworkLog.Error(e.Message);
            // The update ends without calling OnAssetBundleListUpdated, though the new list file
            // is already stored.
            yield break;
        }
        bool ready = false;
        // The condition is worked out again after the switch; once the loader holds the new list,
        // both versions match and the result is AlreadyUpdated.
        OnAssetBundleListUpdated(GetCurrentAssetBundleUsingCondition(newList), () => ready = true);
        while (!ready) yield return null;
    }

    /// <summary>
    /// Tells whether switching to newList would affect bundles now in memory, by comparing it with
    /// the loader's list of the same identity. Without such a list nothing can be in use.
    /// </summary>
    internal CurrentUsingBundleCondition GetCurrentAssetBundleUsingCondition(AssetBundleList newList)
    {
        var loader = _assetBundleLoader;
        if (loader == null || !loader.bundleListStorage.storage.TryGetValue(newList.identity, out var current))
            return CurrentUsingBundleCondition.NoUsingAssetsChanged;
        if (current.version == newList.version) return CurrentUsingBundleCondition.AlreadyUpdated;
        var oldCrc = new Dictionary<string, uint>(StringComparer.Ordinal);
        foreach (var b in current.assetBundles) oldCrc[b.bundleName] = b.crc;
        // All three must hold: the bundle is in both lists, its crc differs and it is in memory. A
        // loaded bundle going from crc 10 to 20 gives UsingAssetsAreChanged; the same change in an
        // unloaded bundle does not count.
        foreach (var b in newList.assetBundles)
            if (oldCrc.TryGetValue(b.bundleName, out var c) && c != b.crc && loader.IsAssetBundleCachedOnMemory(b.bundleName))
                return CurrentUsingBundleCondition.UsingAssetsAreChanged;
        return CurrentUsingBundleCondition.NoUsingAssetsChanged;
    }

    /// <summary>
    /// Being an iterator, it logs only when stepped, so the caller must run it to its end.
    /// </summary>
    internal IEnumerator OnNewAssetBundleListStoreFailed(string reason)
    {
        FrameworkLog.Error(reason);
        yield break;
    }
}

public partial class Tarvish
{
    // Content requests carry no extra headers.
    public Dictionary<string, string> OnAssetBundleListGetRequest(string url, Dictionary<string, string> requestHeader) => requestHeader;
    /// <summary>
    /// Returns the very dictionary it was given, so later changes to the result also show in the
    /// caller's headers.
    /// </summary>
    public Dictionary<string, string> OnAssetBundlePreloadListGetRequest(string url, Dictionary<string, string> requestHeader) => requestHeader;
    public Dictionary<string, string> OnAssetBundleGetRequest(string url, Dictionary<string, string> requestHeader) => requestHeader;
}
