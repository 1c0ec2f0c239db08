/*
 * Loads assets from bundles through the framework and keeps the results in memory, so a repeated
 * request can be answered without another load. A request first looks among the loaded entries,
 * then joins a waiting or running load of the same full path, and only then starts a load or
 * queues for a free slot. When a load ends, its result is recorded, its path leaves the loading
 * list, the next waiting entry is scheduled and the callbacks run. Download-only requests bypass
 * this queue and have their own counter. The generic class at the end casts stored objects to one
 * type and reports failures separately.
 */
using System.Collections;
using System.Text;
using Engine;
using TarvishFramework;
using TarvishFramework.AssetBundles;

namespace Marvok;

/// <summary>One loaded asset with its full path.</summary>
public class AssetBundleData
{
    public string path;
    /// <summary>
    /// The path cut at its first dot, with the directories kept: "ui/icon.png" gives "ui/icon".
    /// </summary>
    public string pathName;
    public object? data;
    public bool instanced;

    public AssetBundleData(string path, object? data)
    {
        this.path = path;
        this.data = data;
        pathName = AssetBundleBaseLoader.GetNameOnly(path);
    }

    /// <summary>
    /// These tests look for part of a path, not equality, so a short text can match several
    /// entries: "ui/icon" also matches "ui/icon2.png". Lookups take the first match in load order.
    /// </summary>
    public bool IsSamePath(string text) => path.Contains(text, StringComparison.Ordinal);
    public bool IsSameName(string name) => pathName.Contains(name, StringComparison.Ordinal);
    public bool IsSameNameWithDir(string dir, string name) => pathName.Contains(dir, StringComparison.Ordinal) && path.Contains(name, StringComparison.Ordinal);
}

/// <summary>
/// Queues loads through the framework so at most <see cref="loadLimit"/> run at a time. Requests for
/// one full path share one entry: every caller's callback runs when that load ends.
/// </summary>
public abstract class AssetBundleBaseLoader
{
    public const int DOWNLOAD_TIMEOUT_SEC = 20;

    /// <summary>
    /// A request and the callbacks attached to it. The same type serves waiting and running loads;
    /// onFinish is a multicast delegate, so later callers join with +=.
    /// </summary>
    public class LoadWaitData
    {
        public string filename;
        public string fullPath;
        public bool separateDir;
        public Action<AssetBundleData?>? onFinish;

        public LoadWaitData(string filename, string fullPath, bool separateDir, Action<AssetBundleData?>? onFinish)
        {
            this.filename = filename;
            this.fullPath = fullPath;
            this.separateDir = separateDir;
            this.onFinish = onFinish;
        }
    }

    public List<LoadWaitData> listLoadWait = new();
    /// <summary>Loads running now, by full path, with every callback waiting on them.</summary>
    public Dictionary<string, LoadWaitData> runningLoads = new(StringComparer.Ordinal);
    /// <summary>
    /// Slots in use, compared with loadLimit before a request starts at once. A finished load
    /// passes its slot to a waiting entry instead of freeing it.
    /// </summary>
    public int loadBusyCount;
    public int loadLimit = 1;
    public int downloadBusyCount;

    public int DownloadBusyCount => downloadBusyCount;

    /// <summary>
    /// Anything below 2 becomes 1, since with a limit of 0 no request would pass the slot test and
    /// all would wait.
    /// </summary>
    public virtual void Init(int load_limit) => loadLimit = load_limit >= 2 ? load_limit : 1;

    /// <summary>
    /// Hooks for the subclass's records. A path is added once a request is accepted, even if it
    /// only waits, and removed on success and failure alike; loaded data is added on success only.
    /// </summary>
    public abstract void AddLoadingPath(string path);
    public abstract void RemoveLoadingPath(string path);
    public abstract void AddLoadedData(AssetBundleData data);

    /// <summary>The game's routine host; the framework dispatcher when the scene has none.</summary>
    public static void StartOnHost(IEnumerator routine)
    {
        if (StaticCoroutine.Instance != null) StaticCoroutine.StartCoroutineStatic(routine);
        else Tarvish.Mainthread_Commit(routine);
    }

    public static string GetNameOnly(string path)
    {
        var i = path.IndexOf('.');
        return i < 0 ? path : path[..i];
    }

    /// <summary>
    /// Splits at the last slash: "ui/icons/a.png" gives dir "ui/icons" and name "a.png". Without a
    /// slash it returns false and both outputs are empty.
    /// </summary>
    public static bool SeparatePath(string path, out string dir, out string name)
    {
        dir = name = "";
        if (!path.Contains('/')) return false;
        var parts = path.Split('/');
        name = parts[^1];
        dir = string.Join("/", parts[..^1]);
        return true;
    }

    /// <summary>
    /// Returns true when the request was started, queued or joined to another, so on_finish will
    /// run later. False means no full path was found, and on_finish is not called.
    /// </summary>
    public virtual bool LoadData(string file_name, bool separate_dir, Action<AssetBundleData?>? on_finish)
    {
        var loader = Tarvish.AssetBundleLoader;
        string? fullpath = null;
        if (separate_dir && SeparatePath(file_name, out var dir, out var name)) fullpath = loader?.GetAssetFullPath(dir, name);
        // Reached with no path when separation was not asked for, was impossible or found nothing;
        // the whole name is then tried.
        if (string.IsNullOrEmpty(fullpath)) fullpath = loader?.GetAssetFullPath(file_name);
        if (string.IsNullOrEmpty(fullpath)) return false;

        // The same asset asked for again while it waits or loads: one load, every callback.
        var waiting = listLoadWait.FirstOrDefault(w => w.fullPath == fullpath);
        if (waiting != null) { waiting.onFinish += on_finish; return true; }
        if (runningLoads.TryGetValue(fullpath, out var running)) { running.onFinish += on_finish; return true; }

        AddLoadingPath(fullpath);
        if (loadBusyCount < loadLimit) Load(fullpath, on_finish);
        else listLoadWait.Add(new LoadWaitData(file_name, fullpath, separate_dir, on_finish));
        return true;
    }

    public void Load(string fullpath, Action<AssetBundleData?>? on_finish)
    {
        loadBusyCount += 1;
        // The callbacks are read from this entry when the load ends, not from the parameter, so
        // those added in the meantime run too.
        var entry = new LoadWaitData(fullpath, fullpath, false, on_finish);
        runningLoads[fullpath] = entry;
        // A limit, so a stalled server ends in a failure the start-up can show instead of a wait for ever.
        Tarvish.AssetBundle_LoadAsset<object>(fullpath,
            (name, obj) =>
            {
                var data = new AssetBundleData(fullpath, obj);
                // Recorded before the callbacks run, so they can already find the asset with
                // GetData. The running entry is removed first as well, because a callback added to
                // it after the invocation would not be called.
                AddLoadedData(data);
                runningLoads.Remove(fullpath);
                FinishLoad(name);
                entry.onFinish?.Invoke(data);
            },
            (name, error, reason, status) =>
            {
                runningLoads.Remove(fullpath);
                FinishLoad(name);
                entry.onFinish?.Invoke(null);
                Debug.Log("Load Error! " + name + " " + error + " reason=" + reason + " status=" + status);
            },
            DOWNLOAD_TIMEOUT_SEC);
    }

    public void FinishLoad(string load_name)
    {
        RemoveLoadingPath(load_name);
        if (listLoadWait.Count > 0) StartOnHost(RestartLoadWait());
        else loadBusyCount = 0;
    }

    /// <summary>
    /// Waits one frame, then starts the oldest entry in the slot the finished load left. Load
    /// raises the count and the last line lowers it again: with a limit of 1 it goes 1, 2, 1.
    /// </summary>
    public IEnumerator RestartLoadWait()
    {
        yield return null;
        // Another restart may have taken the last entry during that frame, and indexing an empty
        // list would throw.
        if (listLoadWait.Count == 0) yield break;
        var next = listLoadWait[0];
        Load(next.fullPath, next.onFinish);
        listLoadWait.RemoveAt(0);
        loadBusyCount = Math.Max(0, loadBusyCount - 1);
    }

    /// <summary>
    /// Fetches without loading an asset, so nothing enters the loaded list. The busy count rises in
    /// DownloadBefore and falls on either outcome before the caller's callback, stopping at zero.
    /// </summary>
    public void Download(string file_name, Action<AssetBundleInfo>? success, Action<string>? fail) =>
        Tarvish.DownloadOnly(file_name, r => DownloadDone(r, success), (n, e, reason, s) => DownloadFail(n, e, reason, s, fail), DownloadBefore, DOWNLOAD_TIMEOUT_SEC);

    public string? DownloadAtAsset(string asset_name, Action<AssetBundleInfo>? success, Action<string>? fail) =>
        Tarvish.DownloadOnlyAtAsset(asset_name, r => DownloadDone(r, success), (n, e, reason, s) => DownloadFail(n, e, reason, s, fail), DownloadBefore, DOWNLOAD_TIMEOUT_SEC);

    void DownloadBefore() => downloadBusyCount += 1;

    void DownloadDone(AssetBundleInfo record, Action<AssetBundleInfo>? success)
    {
        Debug.Log("AB DownloadOnly " + record.bundleName);
        downloadBusyCount = Math.Max(0, downloadBusyCount - 1);
        success?.Invoke(record);
    }

    void DownloadFail(string name, AssetBundleLoadError error, string reason, TarvishStatus status, Action<string>? fail)
    {
        Debug.Log("AB DownloadOnly Error! " + name + " " + error + " reason=" + reason + " status=" + status);
        downloadBusyCount = Math.Max(0, downloadBusyCount - 1);
        fail?.Invoke(name);
    }
}

/// <summary>Keeps what was loaded for the rest of the run and answers repeated requests from memory.</summary>
public abstract class AssetBundleBase : AssetBundleBaseLoader
{
    public List<string> loadingList = new();
    public List<AssetBundleData> dataList = new();

    /// <summary>
    /// Waiting, running and loaded assets together; set against LoadedCount it gives progress.
    /// </summary>
    public int LoadCount => loadingList.Count + dataList.Count;
    public int LoadedCount => dataList.Count;

    public override void AddLoadingPath(string path)
    {
        var n = GetNameOnly(path);
        if (!loadingList.Contains(n)) loadingList.Add(n);
    }

    public override void RemoveLoadingPath(string path) => loadingList.Remove(GetNameOnly(path));

    public override void AddLoadedData(AssetBundleData data) => dataList.Add(data);

    /// <summary>
    /// For an asset in memory, on_finish runs before this returns, and the result is false because
    /// no load was started.
    /// </summary>
    public override bool LoadData(string file_name, bool separate_dir, Action<AssetBundleData?>? on_finish)
    {
        var found = GetData(file_name, true);
        if (found != null)
        {
            on_finish?.Invoke(found);
            return false;
        }
        if (HasLoadingList(file_name))
        {
            // The loading list holds full paths without extension, so this shortcut applies only
            // if file_name has that form. Other spellings are matched by full path in the base
            // method.
            var waiting = listLoadWait.FirstOrDefault(w => w.filename == file_name && w.separateDir == separate_dir);
            if (waiting != null)
            {
                waiting.onFinish += on_finish;
                return true;
            }
        }
        return base.LoadData(file_name, separate_dir, on_finish);
    }

    /// <summary>
    /// The second pass ignores the extension: "ui/title.png" can find a loaded "ui/title.prefab".
    /// An exact text match anywhere in the list wins over it.
    /// </summary>
    public AssetBundleData? GetData(string path, bool name_find)
    {
        var d = dataList.FirstOrDefault(x => x.IsSamePath(path));
        if (d == null && name_find)
        {
            var n = GetNameOnly(path);
            d = dataList.FirstOrDefault(x => x.IsSameName(n));
        }
        return d;
    }

    public AssetBundleData? GetData(string dir, string name) => dataList.FirstOrDefault(x => x.IsSameNameWithDir(dir, name));

    public AssetBundleData? GetData(int index) => index >= 0 && index < dataList.Count ? dataList[index] : null;

    public bool IsLoadBusy() => loadingList.Count > 0 || downloadBusyCount > 0;
    public bool IsLoadBusy(string path) => loadingList.Count > 0 && HasLoadingList(path);
    public bool HasLoadingList(string path) => loadingList.Contains(GetNameOnly(path));
    public bool HasLoadingList(string dir, string name) => loadingList.Any(l => l.Contains(dir, StringComparison.Ordinal) && l.Contains(name, StringComparison.Ordinal));

    /// <summary>Forgets every loaded asset; with unload, also the bundles that hold them.</summary>
    public virtual void Release(bool unload)
    {
        foreach (var d in dataList)
        {
            if (unload) Tarvish.AssetBundle_UnloadOnMemoryAsset(d.path);
            // Only instanced entries have their object destroyed; the reference is cleared too, so
            // code still holding the entry sees null.
            if (d.instanced)
            {
                if (d.data is SceneObject o) SceneObject.Destroy(o);
                d.data = null;
            }
        }
        dataList.Clear();
    }

    /// <summary>
    /// Unloads the bundle of each entry but keeps the instanced entries findable. The list is
    /// replaced, so a reference taken earlier goes stale.
    /// </summary>
    public void Unload()
    {
        foreach (var d in dataList) Tarvish.AssetBundle_UnloadOnMemoryAsset(d.path);
        dataList = dataList.Where(d => d.instanced).ToList();
    }

    public void DebugDump()
    {
        Debug.Log(GetType().Name + " count=" + dataList.Count);
        // Eight paths to a log line: 20 entries give lines of 8, 8 and 4.
        for (int i = 0; i < dataList.Count; i += 8)
        {
            var sb = new StringBuilder();
            foreach (var d in dataList.Skip(i).Take(8))
                sb.Append(d.data == null ? "data == NULL !! " : "").Append(d.path).Append(' ');
            Debug.Log(sb.ToString());
        }
    }
}

/// <summary>Loads one kind of data set from the bundles.</summary>
public class AssetBundleResource<T> : AssetBundleBase where T : class
{
    public bool LoadResource(string path, bool separate_dir, Action<T?>? on_finish) => LoadResource(path, separate_dir, on_finish, null);

    /// <summary>As above; on_failed runs when the framework load fails (or no list holds the asset).</summary>
    public bool LoadResource(string path, bool separate_dir, Action<T?>? on_finish, Action? on_failed)
    {
        var started = LoadData(path, separate_dir, data =>
        {
            if (data == null) { on_failed?.Invoke(); return; }
            on_finish?.Invoke(data.data as T);
        });
        // False has two meanings, told apart here: an asset found in memory has already been
        // delivered, while one with no full path has not, and only that counts as failure.
        if (!started && GetData(path, true) == null) on_failed?.Invoke();
        return started;
    }

    /// <summary>
    /// The cast gives null for an object of another type, just as for an asset that is not loaded.
    /// </summary>
    public T? GetResource(string path, bool name_find) => GetData(path, name_find)?.data as T;
    public T? GetResource(string dir, string path) => GetData(dir, path)?.data as T;
    public T? GetResource(int index) => GetData(index)?.data as T;
    public T? GetResource(AssetBundleData? data) => data?.data as T;
}
