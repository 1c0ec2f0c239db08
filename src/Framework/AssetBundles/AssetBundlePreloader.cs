/*
 * Coroutine-style preloading, where each enumerator advances one step per MoveNext, so a caller
 * has to pump it, normally once per frame. The URL overload of Preload fetches and parses the
 * list, then drives the overload that takes a parsed list, which selects bundles, waits for the
 * caller's answer and runs the downloads. Results come back through callbacks rather than return
 * values. Progress and queue state live in locals of each run, while the instance holds just the
 * two delegates. Outer enumerators dispose the inner ones they pump, so abandoning a run by
 * disposing it also releases the work in flight.
 */
using System.Collections;
using System.Text.Json;
using Engine;
using Engine.Bundles;
using TarvishFramework.Settings;

namespace TarvishFramework.AssetBundles;

/// <summary>
/// Fills the bundle cache ahead of use: works out which bundles of a preload list (and their direct
/// dependencies) are neither cached nor held, asks the caller, then downloads them a bounded number
/// at a time. Downloaded bundles go into the cache only; none stays in memory.
/// </summary>
public class AssetBundlePreloader
{
    public readonly AssetBundlePreloadListGetRequestHeaderDelegate preloadListGetRequestHeaderDelegate;
    public readonly HttpResponseHandlingDelegate httpResponseHandlingDelegate;

    /// <summary>
    /// Goes with the -1 failures detected in this class; failures from the response handler carry
    /// the status it supplies.
    /// </summary>
    static readonly TarvishStatus NoFlags = new(false, false);

    public AssetBundlePreloader(AssetBundlePreloadListGetRequestHeaderDelegate? requestHeader, HttpResponseHandlingDelegate? responseHandling)
    {
        // The default passes the headers through unchanged.
        preloadListGetRequestHeaderDelegate = requestHeader ?? ((_, h) => h);
        httpResponseHandlingDelegate = responseHandling ?? AssetBundleListDownloader.BasicResponseHandling;
    }

    /// <summary>The list at listUrl, then its bundles.</summary>
    public IEnumerator Preload(AssetBundleLoader? loader, string listUrl, Action<string[], Action, Action> onBeforePreloading, Action<double> progress,
        Action done, Action<int, string, TarvishStatus> preloadFailed, Action<string, AssetBundleLoadError, string, TarvishStatus> bundlePreloadFailed,
        int maxParallelCount, double timeoutSec)
    {
        if (maxParallelCount <= 0)
        {
            // Yielding first delivers the failure on the second MoveNext, so preloadFailed does
            // not fire while the caller is still starting the coroutine.
            yield return null;
            preloadFailed(-1, "maxParallelCount is negative or 0. unable to start preload.", NoFlags);
            yield break;
        }
        if (loader == null)
        {
            yield return null;
            preloadFailed(-1, "attached AssetBundleLoader is null. unable to start preload.", NoFlags);
            yield break;
        }

        var connectionId = AssetBundlesSettings.ASSETBUNDLES_PRELOADLIST_PREFIX + Guid.NewGuid().ToString("D");
        var headers = preloadListGetRequestHeaderDelegate(listUrl, new Dictionary<string, string>());
        PreloadList? list = null;

        void ListFailed(string id, int code, string reason, TarvishStatus status) => preloadFailed(code, reason, status);

        void ListSucceeded(string id, object data)
        {
            string why;
            try
            {
                list = Json.FromJson<PreloadList>(data as string ?? "");
                why = list == null ? "empty body" : "";
            }
            catch (JsonException e) { why = e.Message; }
            // Valid JSON can still lack usable names, for example {"bundleNames":null}. Resetting
            // list to null sends that case down the same failure path as a parse error. An empty
            // array passes, and the caller is then asked about zero bundles.
            if (list != null && (list.bundleNames == null || list.bundleNames.Any(n => n == null))) { list = null; why = "no bundleNames array of texts"; }
            // A list nobody can read must still end the preload with an answer.
            if (list == null) preloadFailed(-1, "failed to read preload list:" + listUrl + " reason:" + why, NoFlags);
        }

        // Both transport outcomes go through the same handler, which decides between ListSucceeded
        // and ListFailed. It has to call one of them before the request enumerator ends, because
        // list is tested straight afterwards.
        var request = DownloadPreloadList(connectionId, headers, listUrl,
            (id, code, h, text) => httpResponseHandlingDelegate(id, h, code, text, "", ListSucceeded, ListFailed),
            (id, code, reason, h) => httpResponseHandlingDelegate(id, h, code, "", reason, ListSucceeded, ListFailed),
            timeoutSec);
        try { while (request.MoveNext()) yield return null; }
        finally { (request as IDisposable)?.Dispose(); }
        // Still null after a failed request or an unreadable list; those paths have reported
        // through preloadFailed, so done is not called.
        if (list == null) yield break;

        var byList = Preload(loader, list, onBeforePreloading, progress, done, preloadFailed, bundlePreloadFailed, maxParallelCount);
        try { while (byList.MoveNext()) yield return null; }
        finally { (byList as IDisposable)?.Dispose(); }
    }

    /// <summary>The bare list request, tested once per frame against its deadline (0 = none).</summary>
    public IEnumerator DownloadPreloadList(string connectionId, Dictionary<string, string>? requestHeader, string url,
        Action<string, int, Dictionary<string, string>, string> succeeded, Action<string, int, string, Dictionary<string, string>> failed, double timeoutSec)
    {
        return RequestDeadline.GetText(connectionId, requestHeader, url, succeeded, failed, timeoutSec,
            "timeout to download preload list:" + url, "failed to download preload list:" + url + " was not downloaded.");
    }

    /// <summary>The bundles of a given list.</summary>
    public IEnumerator Preload(AssetBundleLoader? loader, PreloadList? preloadList, Action<string[], Action, Action> onBeforePreloading, Action<double> progress,
        Action done, Action<int, string, TarvishStatus> preloadFailed, Action<string, AssetBundleLoadError, string, TarvishStatus> bundlePreloadFailed,
        int maxParallelCount)
    {
        // Checked again because this overload can be called directly. The first failing condition
        // supplies the message.
        string? guard = maxParallelCount <= 0 ? "maxParallelCount is negative or 0. unable to start preload."
            : loader == null ? "attached AssetBundleLoader is null. unable to start preload."
            : preloadList == null ? "preloadList is null. unable to start preload."
            : null;
        if (guard != null)
        {
            yield return null;
            preloadFailed(-1, guard, NoFlags);
            yield break;
        }
        while (!loader!.cache.Ready) yield return null;

        var listed = new HashSet<string>(loader.GetWholeBundleNames(), StringComparer.Ordinal);
        var candidates = new List<string>();
        foreach (var name in preloadList!.bundleNames ?? Array.Empty<string>())
        {
            // Names the loader does not list are skipped silently, without a failure callback.
            if (!listed.Contains(name)) continue;
            candidates.Add(name);
            candidates.AddRange(loader.AssetBundleInfoFromBundleName(name).dependsBundleNames ?? Array.Empty<string>());
        }
        // A dependency shared by several bundles appears more than once in candidates, so
        // duplicates are removed before the caller sees the names.
        var toLoad = candidates.Distinct(StringComparer.Ordinal)
            .Where(n => !loader.IsAssetBundleCachedOnStorage(n) && !loader.IsAssetBundleCachedOnMemory(n))
            .ToArray();

        bool? proceed = null;
        var decision = shouldContinuePreloading(onBeforePreloading, toLoad);
        while (decision.MoveNext())
        {
            // A null Current means no answer yet; the first bool ends the wait.
            if (decision.Current is bool b) { proceed = b; break; }
            yield return null;
        }
        if (proceed != true)
        {
            // Cancelling also ends in done, so done alone does not prove that anything was
            // downloaded.
            done();
            yield break;
        }
        yield return null;

        int total = 0, finished = 0;
        var queue = new Queue<IEnumerator>();
        foreach (var name in toLoad)
        {
            if (loader.IsAssetBundleCachedOnMemory(name)) loader.UnloadOnMemoryAssetBundle(name);
            var record = loader.AssetBundleInfoFromBundleName(name);
            // Dependency names were not checked against listed, so a record can be empty here.
            // Skipping it before the enqueue keeps it out of total.
            if (AssetBundleInfo.IsEmpty(record)) continue;
            var request = new BundleLoadRequest(name, name, record.crc, Hash128.Parse(record.hash),
                (bundleName, err, reason, status) => bundlePreloadFailed(bundleName, err, reason, status), 0, false, new List<string>());
            queue.Enqueue(loader.LoadAssetBundleThenNotUse(request, false, _ =>
            {
                finished += 1;
                // Gives a fraction from 0 to 1: with total 4, the first completion reports 1 *
                // 100.0 / 4 * 0.01 = 0.25. The lambda reads total when it runs, and total is set
                // after the queue is filled but before the first download is pumped.
                progress(finished * 100.0 / total * 0.01);
            }));
        }
        total = queue.Count;

        var slots = new IEnumerator?[maxParallelCount];
        try
        {
            while (true)
            {
                // Refills free slots before stepping them, so at most maxParallelCount downloads
                // are active. With 5 bundles and 2 slots, two start at once and three wait; a slot
                // freed in one pass is refilled in the next.
                for (int i = 0; i < slots.Length; i++)
                    if (slots[i] == null && queue.Count > 0) slots[i] = queue.Dequeue();
                bool running = false;
                for (int i = 0; i < slots.Length; i++)
                {
                    var r = slots[i];
                    if (r == null) continue;
                    if (r.MoveNext()) { running = true; continue; }
                    (r as IDisposable)?.Dispose();
                    slots[i] = null;
                }
                // Both conditions matter: all slots may finish in one pass while names still wait
                // in the queue. An empty queue reaches done on the first pass. Bundle failures are
                // not examined here, so done can follow bundlePreloadFailed.
                if (queue.Count == 0 && !running)
                {
                    done();
                    yield break;
                }
                yield return null;
            }
        }
        finally
        {
            // Finished slots are already null, so this disposes just the downloads still active
            // when the run is disposed early or an exception escapes.
            foreach (var r in slots) (r as IDisposable)?.Dispose();
        }
    }

    /// <summary>Asks the caller; yields null while it has not answered, then true (proceed) or false (cancel).</summary>
    public IEnumerator shouldContinuePreloading(Action<string[], Action, Action> onBeforePreloading, string[] willLoadBundleNames)
    {
        bool proceed = false, cancel = false;
        // The caller may answer inside this call, in which case the bool is yielded without a
        // waiting frame, or keep the two actions and answer later. Until one is invoked, the
        // preload keeps waiting. If both are invoked before the next check, proceed wins.
        onBeforePreloading(willLoadBundleNames, () => proceed = true, () => cancel = true);
        while (!proceed && !cancel) yield return null;
        yield return proceed;
    }
}
