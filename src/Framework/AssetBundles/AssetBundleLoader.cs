/*
 * Finds the bundle of an asset or scene, brings it into memory with its dependencies, and runs a
 * final step on it. LoadAsset and LoadScene build a BundleLoadRequest for BundleRoutine, which
 * calls Prepare, downloads when no current copy is held, and then reads the asset or opens the
 * scene. Dependencies go through the same routine with an empty final step. The routines share
 * loadingAssetBundleNames, which keeps two of them from downloading one bundle together, and
 * onMemoryCache with hashCache, which record what is held and at which hash. UpdateAssetBundleList
 * must have supplied a list before a name can be found.
 */
using System.Collections;
using Engine;
using Engine.Bundles;
using TarvishFramework.Settings;

namespace TarvishFramework.AssetBundles;

/// <summary>A failure of one dependency of a bundle.</summary>
public readonly record struct DependentBundleError(string bundleName, AssetBundleLoadError err, string reason, TarvishStatus status);

/// <summary>
/// One bundle a routine loads: its name and list record values, the name failures are reported
/// under (the asset, or the bundle itself), the time limit (UTC ticks, 0 = none), whether it is
/// loaded for another bundle, and the dependency names the whole load shares.
/// </summary>
public sealed record BundleLoadRequest(string bundleName, string assetName, uint crc, Hash128 hash,
    Action<string, AssetBundleLoadError, string, TarvishStatus> loadFailed, long timeoutTick, bool isDependency, List<string> loadingDependentBundleNames)
{
    /// <summary>A dependency of this load (no asset of its own), with the same limit and shared names.</summary>
    public BundleLoadRequest Dependency(string name, AssetBundleInfo record, Action<string, AssetBundleLoadError, string, TarvishStatus> failed) =>
        new(name, "", record.crc, Hash128.Parse(record.hash), failed, timeoutTick, true, loadingDependentBundleNames);
}

/// <summary>Holds a bundle name in the loading list while alive; disposing it (once) takes it out.</summary>
public sealed class AssetBundleLoadingConstraint : IDisposable
{
    public readonly string target;
    public readonly List<string> list;
    bool disposedValue;

    public AssetBundleLoadingConstraint(string target, List<string> list)
    {
        this.target = target;
        this.list = list;
        // The name counts as loading from construction on, so create this only when the download
        // is about to start.
        list.Add(target);
    }

    public void Dispose()
    {
        // Remove takes out one matching entry, so a second run could remove the entry of another
        // holder of the same name.
        if (disposedValue) return;
        disposedValue = true;
        list.Remove(target);
    }
}

/// <summary>
/// Turns an asset name into a loaded asset: keeps the lists, maps asset paths to bundles, downloads
/// bundles through the versioned cache (dependencies first), keeps them in memory by name and reads
/// typed assets from them. Every routine here yields only frames, so callers may step them by hand.
/// </summary>
public class AssetBundleLoader
{
    /// <summary>
    /// Internal code for a request that ended without a usable bundle. It lies outside 200-299, so
    /// the basic response handling passes it to failed, and ReportDownloadFailure turns it into
    /// CrcMismatched.
    /// </summary>
    public const int CODE_CRC_MISMATCHED = 399;

    public readonly AssetBundleGetRequestHeaderDelegate assetBundleGetRequestHeaderDelegate;
    public readonly HttpResponseHandlingDelegate httpResponseHandlingDelegate;
    public readonly AssetBundleListStorage bundleListStorage;
    /// <summary>
    /// Bundles being fetched now. Other routines wait until a name leaves this list, so an entry
    /// that stayed would block them for good.
    /// </summary>
    public readonly List<string> loadingAssetBundleNames = new();
    /// <summary>
    /// Asset path to bundle name. UpdateAssetBundleList replaces the whole dictionary, so do not
    /// keep a reference to it.
    /// </summary>
    public Dictionary<string, string> assetNamesAndAssetBundleNamesDict = new(StringComparer.Ordinal);
    /// <summary>
    /// Bundles by name. A value is null when the response handling delivered something other than a
    /// bundle, so a key alone does not mean the bundle is held.
    /// </summary>
    public readonly Dictionary<string, AssetBundle?> onMemoryCache = new(StringComparer.Ordinal);
    /// <summary>
    /// The hash each bundle was last stored in memory with. The unload methods leave entries here;
    /// the next stored download overwrites them.
    /// </summary>
    public readonly Dictionary<string, Hash128> hashCache = new(StringComparer.Ordinal);
    /// <summary>The engine's versioned cache these bundles go through.</summary>
    public readonly BundleCache cache;
    /// <summary>Starts a routine on the game's persistent routine host (download-only warm-up).</summary>
    public Action<IEnumerator>? startRoutine;

    /// <summary>The lists handed to the loader, by identity, with each bundle's folder URL.</summary>
    public class AssetBundleListStorage
    {
        public readonly Dictionary<string, AssetBundleList> storage = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> bundleNameAndDownloadUrlDict = new(StringComparer.Ordinal);
        /// <summary>
        /// Gives the folder URL of a list identity. Bundle names are appended without a separator,
        /// so the result must end with one.
        /// </summary>
        public readonly Func<string, string> OnBundleDownloadUrlRequired;

        public AssetBundleListStorage(Func<string, string> onBundleDownloadUrlRequired) { OnBundleDownloadUrlRequired = onBundleDownloadUrlRequired; }

        public Dictionary<string, string> Update(AssetBundleList list)
        {
            storage[list.identity] = list;
            // Rebuilt from the stored lists, so bundles that a new version of a list no longer
            // names disappear.
            bundleNameAndDownloadUrlDict.Clear();
            foreach (var l in storage.Values)
            {
                var folder = OnBundleDownloadUrlRequired(l.identity);
                // When two lists name the same bundle, the one enumerated later sets the folder.
                foreach (var b in l.assetBundles) bundleNameAndDownloadUrlDict[b.bundleName] = folder;
            }
            // Built anew for the loader's asset map. An asset path named by several bundles goes
            // to the last one enumerated.
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var l in storage.Values)
                foreach (var b in l.assetBundles)
                    foreach (var a in b.assetNames ?? Array.Empty<string>()) map[a] = b.bundleName;
            return map;
        }
    }

    public AssetBundleLoader(Func<string, string> onBundleDownloadUrlRequired, AssetBundleGetRequestHeaderDelegate? requestHeader,
        HttpResponseHandlingDelegate? responseHandling, BundleCache? cache = null)
    {
        bundleListStorage = new AssetBundleListStorage(onBundleDownloadUrlRequired);
        assetBundleGetRequestHeaderDelegate = requestHeader ?? ((_, h) => h);
        httpResponseHandlingDelegate = responseHandling ?? AssetBundleListDownloader.BasicResponseHandling;
        // Without a given cache, the one current at construction is used for the loader's
        // lifetime.
        this.cache = cache ?? BundleCache.Current;
    }

    static readonly TarvishStatus NoFlags = new(false, false);

    // ---- lists ----

    public void UpdateAssetBundleList(AssetBundleList list) => assetNamesAndAssetBundleNamesDict = bundleListStorage.Update(list);

    /// <summary>
    /// Throws for an unknown identity, unlike the queries below, which return an empty value.
    /// </summary>
    public AssetBundleList GetAssetBundleListByIdentity(string identity) =>
        bundleListStorage.storage.TryGetValue(identity, out var l) ? l : throw new KeyNotFoundException("no list of identity " + identity + " is held.");

    // ---- queries ----

    public bool IsAssetExists(string assetName) => assetNamesAndAssetBundleNamesDict.ContainsKey(assetName);
    /// <summary>
    /// Searches the values of the asset map, so it takes time in proportion to the number of
    /// assets, and a bundle that lists no assets is not found.
    /// </summary>
    public bool IsBundleExists(string bundleName) => assetNamesAndAssetBundleNamesDict.ContainsValue(bundleName);
    public string GetContainedAssetBundleName(string assetName) => assetNamesAndAssetBundleNamesDict.TryGetValue(assetName, out var b) ? b : "";

    public AssetBundleInfo AssetBundleInfoOfAsset(string assetName) =>
        assetNamesAndAssetBundleNamesDict.TryGetValue(assetName, out var b) ? AssetBundleInfoFromBundleName(b) : default;

    /// <summary>
    /// Returns the first non-empty record of that name, or a default one. Callers test the result
    /// with IsEmpty before using its hash.
    /// </summary>
    public AssetBundleInfo AssetBundleInfoFromBundleName(string bundleName)
    {
        foreach (var l in bundleListStorage.storage.Values)
            foreach (var b in l.assetBundles)
                if (b.bundleName == bundleName && !AssetBundleInfo.IsEmpty(b)) return b;
        return default;
    }

    public string[] GetWholeBundleNames() => bundleListStorage.storage.Values.SelectMany(l => l.assetBundles.Select(b => b.bundleName)).ToArray();

    public long GetAssetBundlesWeight(string[] bundleNames)
    {
        // The set makes a repeated name count once: asking for "ui" twice with a size of 10 gives
        // 10. Unknown names add nothing.
        var set = new HashSet<string>(bundleNames, StringComparer.Ordinal);
        return bundleListStorage.storage.Values.SelectMany(l => l.assetBundles).Where(b => set.Contains(b.bundleName)).Sum(b => b.size);
    }

    public string GetAssetBundleDownloadUrl(string bundleName)
    {
        var record = AssetBundleInfoFromBundleName(bundleName);
        // An empty result means that no held list names the bundle; DownloadOnly relies on this to
        // stop.
        if (!bundleListStorage.bundleNameAndDownloadUrlDict.TryGetValue(bundleName, out var folder)) return "";
        // With folder "base/", local version "1.0.2" and bundle "ui" the result is
        // "base/1.0.2/ui"; without a local version it is "base/ui".
        return string.IsNullOrEmpty(record.localVersion) ? folder + bundleName : folder + record.localVersion + "/" + bundleName;
    }

    public bool IsAssetBundleCachedOnMemory(string bundleName) => onMemoryCache.TryGetValue(bundleName, out var b) && b != null;

    public bool IsAssetBundleCachedOnStorage(string bundleName)
    {
        var record = AssetBundleInfoFromBundleName(bundleName);
        // A default record has no hash to look up, so an unlisted bundle is answered before the
        // cache is asked.
        if (AssetBundleInfo.IsEmpty(record)) return false;
        return cache.IsVersionCached(GetAssetBundleDownloadUrl(bundleName), Hash128.Parse(record.hash));
    }

    public string[] OnMemoryBundleNames() => onMemoryCache.Where(kv => kv.Value != null).Select(kv => kv.Key).ToArray();

    public string[] OnMemoryAssetNames() =>
        assetNamesAndAssetBundleNamesDict.Where(kv => IsAssetBundleCachedOnMemory(kv.Value)).Select(kv => kv.Key).ToArray();

    public string CurrentAssetBundleListInfos() =>
        string.Join(", ", bundleListStorage.storage.Values.Select(l => "list:" + l.identity + " ver:" + l.version));

    // ---- asset paths ----

    /// <summary>The first mapped asset path containing "/" + name + "." (the short name of a data set).</summary>
    public string? GetAssetFullPath(string name)
    {
        // "Text" becomes "/Text.", which matches "data/Text.asset" but not "data/LongText.asset".
        // A name that already has a dot or a slash is not given another.
        if (!name.Contains('.')) name += ".";
        if (!name.Contains('/')) name = "/" + name;
        foreach (var path in assetNamesAndAssetBundleNamesDict.Keys)
            if (path.Contains(name, StringComparison.Ordinal)) return path;
        return null;
    }

    public string? GetAssetFullPath(string dir, string name)
    {
        // No slash is put in front here, so "Text" also matches "LongText.asset"; dir may stand
        // anywhere in the path.
        if (!name.Contains('.')) name += ".";
        foreach (var path in assetNamesAndAssetBundleNamesDict.Keys)
            if (path.Contains(dir, StringComparison.Ordinal) && path.Contains(name, StringComparison.Ordinal)) return path;
        return null;
    }

    public int GetBundleFileCount(string bundleName) => assetNamesAndAssetBundleNamesDict.Count(kv => kv.Value == bundleName);

    /// <summary>
    /// The index follows the enumeration order of the asset map, so it holds only until the lists
    /// change. An index past the end gives null.
    /// </summary>
    public string? GetAssetNameByIndex(string bundleName, int index) =>
        assetNamesAndAssetBundleNamesDict.Where(kv => kv.Value == bundleName).Select(kv => kv.Key).Skip(index).FirstOrDefault();

    /// <summary>
    /// Selects by the path containing the bundle name and a slash, not by the mapped bundle as the
    /// two methods above do.
    /// </summary>
    public string[] GetBundleFileList(string bundleName) =>
        assetNamesAndAssetBundleNamesDict.Keys.Where(p => p.Contains(bundleName + "/", StringComparison.Ordinal)).ToArray();

    // ---- unloading ----

    public void UnloadOnMemoryAssetBundles()
    {
        foreach (var b in onMemoryCache.Values) b?.Unload(true);
        onMemoryCache.Clear();
    }

    public void UnloadOnMemoryAssetBundle(string bundleName)
    {
        if (!onMemoryCache.TryGetValue(bundleName, out var b)) return;
        b?.Unload(true);
        // The entry goes even when its value is null, because a download keeps an existing entry
        // and unloads the new bundle.
        onMemoryCache.Remove(bundleName);
    }

    public void UnloadOnMemoryAsset(string assetName)
    {
        var b = GetContainedAssetBundleName(assetName);
        if (b != "") UnloadOnMemoryAssetBundle(b);
    }

    public bool CleanCachedAssetBundles()
    {
        // Bundles held in memory are released before their stored copies are cleared. The result
        // is that of the storage cache alone.
        UnloadOnMemoryAssetBundles();
        return cache.ClearCache();
    }

    // ---- loading ----

    /// <summary>The bundle holding an asset and its list record; a miss of either is reported and false.</summary>
    bool TryFindListedBundle(string assetName, Action<string, AssetBundleLoadError, string, TarvishStatus> loadFailed,
        out string bundleName, out AssetBundleInfo record)
    {
        // The out values are set before the first lookup, so a miss leaves a default record. On
        // false loadFailed has already been called, and callers just end.
        record = default;
        if (!assetNamesAndAssetBundleNamesDict.TryGetValue(assetName, out var found))
        {
            bundleName = "";
            loadFailed(assetName, AssetBundleLoadError.NotContained,
                "searching asset name:" + assetName + " is not contained by any AssetBundles in all AssetBundleList.", NoFlags);
            return false;
        }
        bundleName = found;
        record = AssetBundleInfoFromBundleName(bundleName);
        if (!AssetBundleInfo.IsEmpty(record)) return true;
        loadFailed(assetName, AssetBundleLoadError.NoAssetBundleFoundInList, "no assetBundle found:" + bundleName + " in list.", NoFlags);
        return false;
    }

    public IEnumerator LoadAsset<T>(string assetName, Action<string, T> loadSucceeded, Action<string, AssetBundleLoadError, string, TarvishStatus> loadFailed, double timeoutSec)
    {
        if (!TryFindListedBundle(assetName, loadFailed, out var bundleName, out var record)) yield break;
        // The limit becomes a fixed point in time here, so waiting and dependencies draw on the
        // same allowance. The new list belongs to this load and collects the dependency names it
        // has started.
        var request = new BundleLoadRequest(bundleName, assetName, record.crc, Hash128.Parse(record.hash), loadFailed, RequestDeadline.After(timeoutSec), false, new List<string>());
        var r = LoadAssetBundleOnMemory(request, loadSucceeded);
        // Disposing an iterator runs its pending finally blocks. Without passing that inward, a
        // caller dropping this routine midway would leave the bundle's name in the loading list
        // and the web request open. The other stepping loops do this for the same reason.
        try { while (r.MoveNext()) yield return null; }
        finally { (r as IDisposable)?.Dispose(); }
    }

    /// <summary>
    /// Assets are read from the held bundle itself, so its recorded hash must match the requested
    /// one before it is reused.
    /// </summary>
    public IEnumerator LoadAssetBundleOnMemory<T>(BundleLoadRequest request, Action<string, T> loadSucceeded) =>
        BundleRoutine(request, useHashCache: true, b => LoadOnMemoryAssetAsync(b, request.bundleName, request.assetName, loadSucceeded, request.loadFailed));

    public IEnumerator LoadScene(string sceneAssetName, LoadMode mode, Action<string> loadSucceeded,
        Action<string, AssetBundleLoadError, string, TarvishStatus> loadFailed, bool async, double timeoutSec)
    {
        if (!TryFindListedBundle(sceneAssetName, loadFailed, out var bundleName, out var record)) yield break;
        var request = new BundleLoadRequest(bundleName, sceneAssetName, record.crc, Hash128.Parse(record.hash), loadFailed, RequestDeadline.After(timeoutSec), false, new List<string>());
        var r = LoadSceneAssetBundleOnMemory(request, mode, async, loadSucceeded);
        try { while (r.MoveNext()) yield return null; }
        finally { (r as IDisposable)?.Dispose(); }
    }

    /// <summary>The bundle routine of a scene: the held bundle is reused whenever the cache holds it at the hash.</summary>
    public IEnumerator LoadSceneAssetBundleOnMemory(BundleLoadRequest request, LoadMode mode, bool async, Action<string> loadSucceeded) =>
        BundleRoutine(request, useHashCache: false, _ => LoadSceneByName(request.assetName, mode, async, loadSucceeded));

    static IEnumerator LoadSceneByName(string sceneAssetName, LoadMode mode, bool async, Action<string> loadSucceeded)
    {
        // Scenes are opened by bare name: "Assets/Scenes/Title.unity" becomes "Title". Callbacks
        // still get the full asset path.
        var name = Path.GetFileNameWithoutExtension(sceneAssetName);
        // The asynchronous form waits frame by frame before reporting success; the other reports
        // it in the same step as the call.
        if (async)
        {
            var op = Scenes.LoadAsync(name, mode);
            while (!op.IsDone) yield return null;
        }
        else Scenes.Load(name, mode);
        loadSucceeded(sceneAssetName);
    }

    bool HeldAndCurrent(string bundleName, string url, Hash128 hash, bool useHashCache)
    {
        // A held copy counts only while storage has the requested version, so a changed list with
        // a hash not yet cached forces a download.
        if (!cache.IsVersionCached(url, hash)) return false;
        if (!useHashCache) return true;
        // Storage may already have the new version while memory has the old one, for example after
        // a preload. Comparing hashes catches that; a bundle without a recorded hash passes.
        return !hashCache.TryGetValue(bundleName, out var h) || h == hash;
    }

    /// <summary>What the first steps of a bundle routine found.</summary>
    sealed class Prepared
    {
        /// <summary>A failure was reported: the routine ends.</summary>
        public bool failed;
        /// <summary>The bundle held in memory, still current: used instead of a download.</summary>
        public AssetBundle? held;
        /// <summary>
        /// Filled in only after the dependencies have ended; it stays empty when the routine fails
        /// before that.
        /// </summary>
        public string url = "";
        public readonly List<DependentBundleError> errors = new();
    }

    /// <summary>
    /// The steps every bundle routine takes before it downloads: wait for the cache, find the
    /// bundle's record, load its dependencies (when <paramref name="dependency"/> is given), wait
    /// while another routine downloads the bundle, then take the held copy when it is current or
    /// unload a stale one.
    /// </summary>
    IEnumerator Prepare(BundleLoadRequest request, bool useHashCache,
        Func<string, AssetBundleInfo, Action<string, AssetBundleLoadError, string, TarvishStatus>, IEnumerator>? dependency, Prepared found)
    {
        while (!cache.Ready) yield return null;
        var name = request.bundleName;
        // The record shows that the bundle is listed and gives its dependency names; the hash and
        // CRC remain those of the request.
        var record = AssetBundleInfoFromBundleName(name);
        if (AssetBundleInfo.IsEmpty(record))
        {
            request.loadFailed(request.assetName, AssetBundleLoadError.NoAssetBundleFoundInList, "no assetBundle found:" + name + " in list.", NoFlags);
            found.failed = true;
            yield break;
        }

        // A failed dependency does not stop the routine. It is added to found.errors, and the
        // caller reports it once the main bundle has been downloaded.
        if (dependency != null)
        {
            var deps = LoadDependencies(record, request.loadingDependentBundleNames, found.errors, dependency);
            try { while (deps.MoveNext()) yield return null; }
            finally { (deps as IDisposable)?.Dispose(); }
        }

        found.url = GetAssetBundleDownloadUrl(name);
        // The outer test remembers that this routine had to wait. After a wait, a missing cached
        // version means the other download failed, and that is reported instead of trying again.
        // Without a wait, it only means that a download is needed.
        if (loadingAssetBundleNames.Contains(name))
        {
            while (loadingAssetBundleNames.Contains(name)) yield return null;
            if (!cache.IsVersionCached(found.url, request.hash))
            {
                request.loadFailed(request.assetName, AssetBundleLoadError.DownloadFailed, "caching failed.", NoFlags);
                found.failed = true;
                yield break;
            }
        }

        if (onMemoryCache.TryGetValue(name, out var held))
        {
            // The held copy can be null as well as outdated; both cases fall through to the
            // removal.
            if (held != null && HeldAndCurrent(name, found.url, request.hash, useHashCache))
            {
                found.held = held;
                yield break;
            }
            // The stale entry must go before the download, whose success callback would otherwise
            // keep it and discard the new bundle.
            UnloadOnMemoryAssetBundle(name);
        }
    }

    /// <summary>
    /// finalStep receives the bundle and does the work the caller wanted. It runs on a held copy or
    /// after a download, but not for a dependency, which only has to be in memory.
    /// </summary>
    IEnumerator BundleRoutine(BundleLoadRequest request, bool useHashCache, Func<AssetBundle, IEnumerator> finalStep)
    {
        var found = new Prepared();
        // Loads a dependency through this same routine, so its own dependencies come first in
        // turn. The derived request shares the time limit and the list of started names.
        var prepare = Prepare(request, useHashCache, (dep, depRecord, depFailed) =>
            BundleRoutine(request.Dependency(dep, depRecord, depFailed), useHashCache, _ => Nothing()), found);
        try { while (prepare.MoveNext()) yield return null; }
        finally { (prepare as IDisposable)?.Dispose(); }
        if (found.failed) yield break;

        if (found.held != null)
        {
            if (request.isDependency) yield break;
            var reuse = finalStep(found.held);
            try { while (reuse.MoveNext()) yield return null; }
            finally { (reuse as IDisposable)?.Dispose(); }
            yield break;
        }

        // No frame passes between Prepare's last look at the loading list and this line, so two
        // routines cannot both claim the bundle. The name is held until the routine ends, so
        // others also wait for the final step.
        using var constraint = new AssetBundleLoadingConstraint(request.bundleName, loadingAssetBundleNames);
        var download = DownloadAssetThenCacheAndLoadToMemory(request, found.url);
        try { while (download.MoveNext()) yield return null; }
        finally { (download as IDisposable)?.Dispose(); }

        // A failed download was reported through loadFailed while it ran, so the routine only ends
        // here.
        if (!onMemoryCache.TryGetValue(request.bundleName, out var bundle) || bundle == null) yield break;
        if (request.isDependency) yield break;
        // Dependency failures are reported after the download, so the bundle itself stays in
        // memory even though the load fails. Dependencies have left above, so this report is made
        // for the requested bundle only.
        if (found.errors.Count > 0)
        {
            request.loadFailed(request.assetName, AssetBundleLoadError.FailedToLoadDependentBundles, DependentErrorsText(found.errors), NoFlags);
            yield break;
        }
        var last = finalStep(bundle);
        try { while (last.MoveNext()) yield return null; }
        finally { (last as IDisposable)?.Dispose(); }
    }

    static IEnumerator Nothing() { yield break; }

    IEnumerator LoadOnMemoryAssetAsync<T>(AssetBundle bundle, string bundleName, string assetName, Action<string, T> loadSucceeded,
        Action<string, AssetBundleLoadError, string, TarvishStatus> loadFailed)
    {
        var request = bundle.LoadAssetAsync(assetName, typeof(T));
        while (!request.IsDone) yield return null;
        object? asset;
        // Reading the result can throw; the exception becomes AssetLoadFailed, so it does not
        // escape into whoever steps the routine.
        try { asset = request.asset; }
        catch (Exception e)
        {
            loadFailed(assetName, AssetBundleLoadError.AssetLoadFailed,
                "failed to load assetName:" + assetName + " from bundleName:" + bundleName + " error:" + e.Message, NoFlags);
            yield break;
        }
        // The pattern fails for null and for an asset of another type, so both are reported as
        // NullAssetFound.
        if (asset is T t) loadSucceeded(assetName, t);
        else loadFailed(assetName, AssetBundleLoadError.NullAssetFound,
            "loaded assetName:" + assetName + " type:" + typeof(T).Name + " is null. maybe type does not matched. from bundleName:" + bundleName +
            ". please check asset type and that bundle contains this asset.", NoFlags);
    }

    /// <summary>Downloads the bundle through the response rules and keeps it in memory with its hash (a copy already held stays).</summary>
    IEnumerator DownloadAssetThenCacheAndLoadToMemory(BundleLoadRequest request, string url)
    {
        var connectionId = AssetBundlesSettings.ASSETBUNDLES_DOWNLOAD_PREFIX + Guid.NewGuid().ToString("D");
        var headers = assetBundleGetRequestHeaderDelegate(url, new Dictionary<string, string>());
        var bundleName = request.bundleName;

        void Ok(string id, object data)
        {
            // The newly delivered bundle is unloaded and the recorded hash stays, so it keeps
            // describing the copy in memory.
            if (onMemoryCache.ContainsKey(bundleName)) { (data as AssetBundle)?.Unload(true); return; }
            onMemoryCache[bundleName] = data as AssetBundle;
            // HeldAndCurrent compares this with the hash of a later request to tell whether the
            // copy is outdated.
            hashCache[bundleName] = request.hash;
        }

        void Ng(string id, int code, string reason, TarvishStatus status) => ReportDownloadFailure(request.loadFailed, request.assetName, code, reason, status);

        // Success and failure both pass through the response delegate, which picks Ok or Ng.
        // Custom handling can therefore set the status flags, or turn a response into a failure.
        var r = DownloadAssetBundle(request, connectionId, headers, url,
            (id, code, h, bundle) => httpResponseHandlingDelegate(id, h, code, bundle, "", Ok, Ng),
            (id, code, reason, h) => httpResponseHandlingDelegate(id, h, code, "", reason, Ok, Ng));
        try { while (r.MoveNext()) yield return null; }
        finally { (r as IDisposable)?.Dispose(); }
    }

    /// <summary>The bare bundle request for <paramref name="request"/>'s bundle at url, with its hash, CRC and time limit.</summary>
    public IEnumerator DownloadAssetBundle(BundleLoadRequest request, string connectionId, Dictionary<string, string>? requestHeader, string url,
        Action<string, int, Dictionary<string, string>, AssetBundle> succeeded, Action<string, int, string, Dictionary<string, string>> failed)
    {
        var bundleName = request.bundleName;
        // Asked before the request runs, because the request itself can fill the cache and would
        // change the answer.
        bool alreadyStorageCached = cache.IsVersionCached(url, request.hash);
        var web = BundleWebRequest.GetAssetBundle(url, request.hash, request.crc, cache);
        try
        {
            var outcome = new RequestDeadline.Outcome();
            var send = RequestDeadline.Send(web, requestHeader, request.timeoutTick, outcome);
            while (send.MoveNext()) yield return null;
            // The deadline and request errors are dealt with first; the HTTP code is looked at
            // only afterwards.
            if (outcome.Failed(web, connectionId, "timeout to download bundle:" + bundleName, failed)) yield break;
            int code = outcome.code;
            var headers = outcome.headers;
            // A bundle from the cache counts as a success whatever code the outcome holds, so it
            // gets code 200 and empty headers. Only a real download has its code tested.
            if (alreadyStorageCached || web.FromCache)
            {
                code = 200;
                headers = new Dictionary<string, string>();
            }
            else if (code < 200 || code > 299)
            {
                failed(connectionId, code, "failed to load assetBundle. downloaded bundle:" + bundleName + " was not downloaded.", headers);
                yield break;
            }
            var bundle = web.Bundle;
            // The response was accepted but gave no bundle; the special code lets this be told
            // apart from an HTTP failure.
            if (bundle == null)
            {
                failed(connectionId, CODE_CRC_MISMATCHED, "failed to load assetBundle. downloaded bundle:" + bundleName + ", requested crc was not matched.", headers);
                yield break;
            }
            // The cache keeps a downloaded bundle as the request completes; there is nothing more to wait for.
            succeeded(connectionId, code, headers, bundle);
        }
        finally
        {
            // Runs after the callbacks have returned, and also when the routine is disposed before
            // it ends.
            web.Dispose();
        }
    }

    /// <summary>Puts a bundle into the cache without keeping it (the preloader's download); everything is reported under the bundle's name.</summary>
    public IEnumerator LoadAssetBundleThenNotUse(BundleLoadRequest request, bool considerDependencies, Action<string> loadSucceeded)
    {
        request = request with { assetName = request.bundleName };
        var found = new Prepared();
        // Passing null makes Prepare skip the dependencies. Otherwise they are preloaded in the
        // same way, with an empty success callback, and their failures are collected in
        // found.errors.
        var prepare = Prepare(request, useHashCache: true, !considerDependencies ? null : (dep, depRecord, depFailed) =>
            LoadAssetBundleThenNotUse(request.Dependency(dep, depRecord, depFailed), true, _ => { }), found);
        try { while (prepare.MoveNext()) yield return null; }
        finally { (prepare as IDisposable)?.Dispose(); }
        if (found.failed) yield break;
        // A current copy in memory implies that storage has the version too, so there is nothing
        // to fetch.
        if (found.held != null)
        {
            loadSucceeded(request.bundleName);
            yield break;
        }

        using var constraint = new AssetBundleLoadingConstraint(request.bundleName, loadingAssetBundleNames);
        // Set by the success callback below; when it stays false, the failure has already been
        // reported.
        bool ok = false;
        var connectionId = AssetBundlesSettings.ASSETBUNDLES_DOWNLOAD_PREFIX + Guid.NewGuid().ToString("D");
        // This request bypasses the response delegate, so failures carry no status flags. The
        // bundle is unloaded as soon as it arrives, since only the stored copy is wanted.
        var r = DownloadAssetBundle(request, connectionId, assetBundleGetRequestHeaderDelegate(found.url, new Dictionary<string, string>()), found.url,
            (_, _, _, bundle) => { bundle.Unload(true); ok = true; },
            (_, code, reason, _) => ReportDownloadFailure(request.loadFailed, request.assetName, code, reason, NoFlags));
        try { while (r.MoveNext()) yield return null; }
        finally { (r as IDisposable)?.Dispose(); }
        if (!ok) yield break;
        // By now the bundle is in the cache, yet the preload counts as failed because something it
        // needs is missing.
        if (found.errors.Count > 0)
        {
            request.loadFailed(request.assetName, AssetBundleLoadError.FailedToLoadDependentBundles, DependentErrorsText(found.errors), NoFlags);
            yield break;
        }
        loadSucceeded(request.bundleName);
    }

    // ---- download only ----

    public IEnumerator DownloadOnly(string bundleName, Action<AssetBundleInfo>? loadSucceeded, Action<string, AssetBundleLoadError, string, TarvishStatus>? loadFailed,
        Action? callBefore, double timeoutSec)
    {
        var url = GetAssetBundleDownloadUrl(bundleName);
        // Ends without any callback when the bundle is already loading or not listed, so a caller
        // must not wait for one. The same goes for the check for a held and cached bundle below.
        if (loadingAssetBundleNames.Contains(bundleName) || url == "") yield break;
        var record = AssetBundleInfoFromBundleName(bundleName);
        var hash = Hash128.Parse(record.hash);
        if (IsAssetBundleCachedOnMemory(bundleName) && cache.IsVersionCached(url, hash)) yield break;
        using var constraint = new AssetBundleLoadingConstraint(bundleName, loadingAssetBundleNames);
        // Called only once a download is really about to start, with the name already marked as
        // loading.
        callBefore?.Invoke();
        // A limit of zero or less becomes 0, meaning none. The bundle name also serves as the
        // asset name, so failures are reported under it.
        var request = new BundleLoadRequest(bundleName, bundleName, record.crc, hash, loadFailed ?? ((_, _, _, _) => { }),
            timeoutSec > 0 ? RequestDeadline.After(timeoutSec) : 0, false, new List<string>());
        // Dependencies are not fetched here, and the bundle stays in memory afterwards.
        var r = DownloadAssetThenCacheAndLoadToMemory(request, url);
        try { while (r.MoveNext()) yield return null; }
        finally { (r as IDisposable)?.Dispose(); }
        // The download routine returns no result, so success is read from the memory cache.
        if (IsAssetBundleCachedOnMemory(bundleName)) loadSucceeded?.Invoke(record);
    }

    /// <summary>
    /// Returns at once with the bundle's name, or null for an unmapped asset. The name says nothing
    /// about how the download ends; only the callbacks do.
    /// </summary>
    public string? DownloadOnlyAtAsset(string assetName, Action<AssetBundleInfo>? loadSucceeded, Action<string, AssetBundleLoadError, string, TarvishStatus>? loadFailed,
        Action? callBefore, double timeoutSec)
    {
        if (!IsAssetExists(assetName)) return null;
        var bundleName = GetContainedAssetBundleName(assetName);
        var routine = DownloadOnly(bundleName, loadSucceeded, loadFailed, callBefore, timeoutSec);
        // Without a routine host, the routine is handed to Mainthread_Commit instead.
        if (startRoutine != null) startRoutine(routine);
        else Tarvish.Mainthread_Commit(routine);
        return bundleName;
    }

    /// <summary>
    /// Starts every listed dependency not already loading or held, side by side, each failure noted in
    /// <paramref name="errors"/>; ends when all of them have.
    /// </summary>
    IEnumerator LoadDependencies(AssetBundleInfo record, List<string> loadingDependentBundleNames, List<DependentBundleError> errors,
        Func<string, AssetBundleInfo, Action<string, AssetBundleLoadError, string, TarvishStatus>, IEnumerator> start)
    {
        var deps = new List<IEnumerator>();
        try
        {
            foreach (var dep in record.dependsBundleNames ?? Array.Empty<string>())
            {
                // The shared names also end cycles. If A needs B and B needs A, loading A starts
                // B, and B starts A as a dependency; that one finds B already named, skips it and
                // downloads.
                if (loadingDependentBundleNames.Contains(dep) || IsAssetBundleCachedOnMemory(dep)) continue;
                var depRecord = AssetBundleInfoFromBundleName(dep);
                // A dependency missing from the lists is skipped and leaves no entry in errors.
                if (AssetBundleInfo.IsEmpty(depRecord)) continue;
                var name = dep;
                // This only creates the iterator. Its first step comes in StepAll, after the loop
                // has recorded the names of the dependencies started here. The callback notes the
                // failure under the dependency's own name.
                deps.Add(start(dep, depRecord, (_, err, reason, status) => errors.Add(new DependentBundleError(name, err, reason, status))));
                loadingDependentBundleNames.Add(dep);
            }
            while (StepAll(deps)) yield return null;
        }
        finally
        {
            // Finished routines have left the list, so this reaches those still running when the
            // load is dropped midway.
            foreach (var d in deps) (d as IDisposable)?.Dispose();
        }
    }

    static string DependentErrorsText(List<DependentBundleError> errors) =>
        "failed to load/download dependent bundle:" + string.Concat(errors.Select(e =>
            "bundleName:" + e.bundleName + " error:" + e.err + " reason:" + e.reason + " tarvishStatus:" +
            "  inMaintenance:" + (e.status.inMaintenance ? "True" : "False") + "  isAuthFailed:" + (e.status.isAuthFailed ? "True" : "False")));

    static void ReportDownloadFailure(Action<string, AssetBundleLoadError, string, TarvishStatus> failed, string name, int code, string reason, TarvishStatus status)
    {
        // The special code selects CrcMismatched with the reason unchanged; other codes become
        // DownloadFailed with the code put into the text.
        if (code == CODE_CRC_MISMATCHED) failed(name, AssetBundleLoadError.CrcMismatched, reason, status);
        else failed(name, AssetBundleLoadError.DownloadFailed, "failed to download AssetBundle. code:" + code + " reason:" + reason, status);
    }

    /// <summary>Steps every routine once, drops the finished ones; true while some are left.</summary>
    static bool StepAll(List<IEnumerator> routines)
    {
        for (int i = 0; i < routines.Count; i++)
        {
            if (routines[i].MoveNext()) continue;
            (routines[i] as IDisposable)?.Dispose();
            // Removal shifts the later routines down, so the index steps back to avoid skipping
            // one. If index 1 of three finishes, i drops to 0, and the loop's increment lands on
            // the former third routine, now at 1.
            routines.RemoveAt(i--);
        }
        // The caller waits a frame only while this is true, so dependencies that finish in their
        // first step cost no frame.
        return routines.Count > 0;
    }
}
