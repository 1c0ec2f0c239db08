namespace Engine;

/// <summary>A text file from the resource folder.</summary>
public sealed class TextAsset(string name, string text, byte[]? bytes = null)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
    public byte[] Bytes { get; } = bytes ?? System.Text.Encoding.UTF8.GetBytes(text);
    public override string ToString() => Text;
}

public sealed class ResourceLoad<T> : AsyncOperation where T : class
{
    public T? Asset { get; internal set; }
    internal void Done(T? asset) { Asset = asset; Finish(); }
}

/// <summary>
/// Loads assets by path (without extension) from the resource folder. Text assets and JSON data
/// assets are built in; other kinds (pictures, sounds) register a loader.
/// </summary>
public sealed class ResourceStore
{
    sealed record Loader(Func<string, object?> Load, bool OffMainThread);

    readonly Dictionary<Type, Loader> loaders = new();
    readonly Dictionary<(Type, string), object> cache = new();
    // Asynchronous loads of off-main-thread loaders whose result nobody has taken yet.
    readonly Dictionary<(Type, string), WorkerLoad> running = new();
    readonly Runtime runtime;
    readonly List<(int frame, Action act)> pending = new();

    public string Root { get; set; }

    internal ResourceStore(Runtime runtime, string root)
    {
        this.runtime = runtime;
        Root = root;
        RegisterLoader(LoadText);
    }

    /// <summary>
    /// Registers the loader of one asset kind. With <paramref name="offMainThread"/> the loader
    /// promises to touch no engine state (only files and its own objects; it may log), so
    /// <see cref="LoadAsync{T}"/> starts it on a worker at once; the operation still completes on
    /// the frame it would otherwise.
    /// </summary>
    public void RegisterLoader<T>(Func<string, T?> loader, bool offMainThread = false) where T : class =>
        loaders[typeof(T)] = new Loader(p => loader(p), offMainThread);

    /// <summary>The full file path of a resource with one of the given extensions, or none.</summary>
    public string? FindFile(string path, params string[] extensions)
    {
        if (!IsSafe(path)) return null;
        foreach (var ext in extensions)
        {
            var f = Path.Combine(Root, path + ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    static bool IsSafe(string path) =>
        !string.IsNullOrEmpty(path) && !Path.IsPathRooted(path) && !path.Split('/', '\\').Contains("..");

    TextAsset? LoadText(string path)
    {
        var f = FindFile(path, ".txt", ".json", ".bytes", ".csv", "");
        if (f == null) return null;
        var bytes = File.ReadAllBytes(f);
        return new TextAsset(Path.GetFileNameWithoutExtension(f), System.Text.Encoding.UTF8.GetString(bytes), bytes);
    }

    public T? Load<T>(string path) where T : class => Load<T>(path, null);

    /// <summary>
    /// Loads through the cache. A worker load of the same asset is joined rather than repeated:
    /// <paramref name="own"/> is the one an asynchronous load started, else any still running.
    /// </summary>
    T? Load<T>(string path, WorkerLoad? own) where T : class
    {
        var key = (typeof(T), path);
        if (cache.TryGetValue(key, out var hit))
        {
            if (own != null && running.TryGetValue(key, out var r) && r == own) running.Remove(key);
            return (T)hit;
        }
        object? result = null;
        if (running.TryGetValue(key, out var job) && (own == null || job == own))
        {
            running.Remove(key);
            result = job.Take();
        }
        else if (own != null) result = own.Take();
        else if (loaders.TryGetValue(typeof(T), out var loader)) result = loader.Load(path);
        else
        {
            // A data asset: a JSON file read into the record type.
            var text = LoadText(path);
            if (text != null)
            {
                try { result = Json.FromJson<T>(text.Text); }
                catch (Exception e) { EngineLog.Error($"Resource '{path}' is not a valid {typeof(T).Name}: {e.Message}"); }
            }
        }
        if (result is T t) { cache[key] = t; return t; }
        return null;
    }

    /// <summary>
    /// Loads on a later frame; the handle can be yielded by a routine. An off-main-thread loader
    /// starts now on a worker, and the next frame takes its result (waiting for it if need be).
    /// </summary>
    public ResourceLoad<T> LoadAsync<T>(string path) where T : class
    {
        var op = new ResourceLoad<T>();
        var key = (typeof(T), path);
        WorkerLoad? job = null;
        if (!cache.ContainsKey(key) && loaders.TryGetValue(typeof(T), out var loader) && loader.OffMainThread)
        {
            if (!running.TryGetValue(key, out job))
            {
                job = new WorkerLoad(loader.Load, path);
                running[key] = job;
                job.Start();
            }
        }
        pending.Add((runtime.Time.FrameCount + 1, () => op.Done(Load<T>(path, job))));
        return op;
    }

    internal void Update()
    {
        if (pending.Count == 0) return;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].frame > runtime.Time.FrameCount) continue;
            var act = pending[i].act;
            pending.RemoveAt(i--);
            act();
        }
    }

    public void ClearCache() => cache.Clear();

    /// <summary>
    /// One run of a loader away from the main thread. Taking the result has the effect running the
    /// loader there would have had: its log lines are written then, and what it threw is thrown.
    /// Whoever comes first runs it, so a load the pool has not started yet runs where it is taken.
    /// </summary>
    sealed class WorkerLoad(Func<string, object?> load, string path)
    {
        int claimed;
        readonly ManualResetEventSlim done = new();
        object? result;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? error;
        List<LogEntry> lines = new();

        public void Start() => ThreadPool.UnsafeQueueUserWorkItem(static j => j.Run(), this, preferLocal: false);

        void Run()
        {
            if (Interlocked.Exchange(ref claimed, 1) != 0) return;
            EngineLog.BeginHold();
            try { result = load(path); }
            catch (Exception e) { error = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
            finally
            {
                lines = EngineLog.EndHold();
                done.Set();
            }
        }

        public object? Take()
        {
            Run();
            done.Wait();
            foreach (var l in lines) EngineLog.Write(l.Level, l.Message, l.Context);
            error?.Throw();
            return result;
        }
    }
}

/// <summary>Short static access to the current runtime's resources, for game code.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);
    public static ResourceLoad<T> LoadAsync<T>(string path) where T : class => Runtime.Current.Resources.LoadAsync<T>(path);
}
