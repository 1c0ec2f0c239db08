namespace Engine;

/// <summary>Scenes registered by name with a builder, loaded singly or additively.</summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly List<string> order = new();
    readonly List<Scene> loaded = new();
    readonly List<(string name, LoadMode mode)> pendingLoads = new();
    readonly List<SceneLoadOperation> asyncLoads = new();
    Scene? building;

    public Scene Persistent { get; }
    public Scene Active { get; private set; }

    /// <summary>
    /// Whether the pictures a newly built scene shows at once start decoding on workers while its
    /// first frame updates (hosts that draw set it; nothing reads them in a headless run).
    /// </summary>
    public bool PrefetchShownPictures { get; set; }

    public event Action<Scene, LoadMode>? Loaded;
    public event Action<Scene>? Unloaded;
    public event Action<Scene, Scene>? ActiveChanged;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene("KeepAcrossLoads", persistent: true) { IsLoaded = true };
        Active = new Scene("Untitled") { IsLoaded = true };
        loaded.Add(Active);
    }

    /// <summary>Where a new root object goes: the scene being built, else the active scene.</summary>
    internal Scene? CreationScene => building ?? Active;

    public void Register(string name, Action<Scene> builder)
    {
        if (!builders.ContainsKey(name)) order.Add(name);
        builders[name] = builder;
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);
    public IReadOnlyList<string> RegisteredNames => order;

    /// <summary>Loaded scenes, the active one included; the hidden persistent scene is not listed.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;
    public int SceneCount => loaded.Count;
    public Scene? GetByName(string name) => loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Every scene whose objects count as loaded, the persistent one first.</summary>
    internal IEnumerable<Scene> AllScenes()
    {
        yield return Persistent;
        foreach (var s in loaded) yield return s;
    }

    /// <summary>Loads at the end of the current frame (at once when no frame is running).</summary>
    public void Load(string name, LoadMode mode = LoadMode.Single)
    {
        if (!builders.ContainsKey(name)) { EngineLog.Error($"Scene '{name}' is not registered."); return; }
        if (runtime.InFrame) pendingLoads.Add((name, mode));
        else LoadNow(name, mode);
    }

    /// <summary>Loads over at least one frame; the scene appears at the end of a frame.</summary>
    public SceneLoadOperation LoadAsync(string name, LoadMode mode = LoadMode.Single)
    {
        var op = new SceneLoadOperation(name, mode) { readyFrame = runtime.Time.FrameCount + 1 };
        if (!builders.ContainsKey(name))
        {
            EngineLog.Error($"Scene '{name}' is not registered.");
            op.Finish();
            return op;
        }
        asyncLoads.Add(op);
        return op;
    }

    public AsyncOperation UnloadAsync(Scene scene)
    {
        var op = new AsyncOperation();
        Unload(scene);
        op.Finish();
        return op;
    }

    public void SetActive(Scene scene)
    {
        if (!loaded.Contains(scene) || scene == Active) return;
        var old = Active;
        Active = scene;
        ActiveChanged?.Invoke(old, scene);
    }

    internal void KeepAcrossLoads(SceneObject o)
    {
        if (o.Transform.Parent != null)
        {
            EngineLog.Warning($"Only root objects can be kept across loads: {o.Name}");
            return;
        }
        o.MoveToScene(Persistent);
    }

    /// <summary>End of frame: apply queued loads.</summary>
    internal void ProcessPending()
    {
        if (pendingLoads.Count > 0)
        {
            var batch = pendingLoads.ToArray();
            pendingLoads.Clear();
            foreach (var (n, m) in batch) LoadNow(n, m);
        }
        if (asyncLoads.Count > 0)
        {
            for (int i = 0; i < asyncLoads.Count; i++)
            {
                var op = asyncLoads[i];
                if (runtime.Time.FrameCount < op.readyFrame) { op.SetProgress(0.5f); continue; }
                if (!op.AllowActivation) { op.SetProgress(0.9f); continue; }
                asyncLoads.RemoveAt(i--);
                LoadNow(op.SceneName, op.Mode);
                op.Finish();
            }
        }
    }

    void LoadNow(string name, LoadMode mode)
    {
        if (mode == LoadMode.Single)
        {
            foreach (var s in loaded.ToArray()) Unload(s, allowLast: true);
            loaded.Clear();
        }
        var scene = new Scene(name);
        loaded.Add(scene);
        var old = Active;
        if (mode == LoadMode.Single) Active = scene;
        building = scene;
        try
        {
            using (runtime.Objects.BeginBuild())
            {
                try { builders[name](scene); }
                catch (Exception e) { EngineLog.Error($"Building scene '{name}' failed: {e.Message}"); EngineLog.Exception(e); }
                finally { building = null; }
            }
        }
        finally { building = null; }
        scene.IsLoaded = true;
        if (PrefetchShownPictures) UI.ShownPictures.Prefetch(scene);
        if (mode == LoadMode.Single) runtime.Time.OnSceneLoaded();
        Loaded?.Invoke(scene, mode);
        if (mode == LoadMode.Single && old != scene) ActiveChanged?.Invoke(old, scene);
    }

    void Unload(Scene scene, bool allowLast = false)
    {
        if (!loaded.Contains(scene)) return;
        if (!allowLast && loaded.Count == 1) { EngineLog.Warning("The last loaded scene cannot be unloaded."); return; }
        foreach (var root in scene.Roots.ToArray()) runtime.Objects.Destroy(root, immediate: true);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        Unloaded?.Invoke(scene);
        if (Active == scene && loaded.Count > 0)
        {
            var old = Active;
            Active = loaded[0];
            ActiveChanged?.Invoke(old, Active);
        }
    }

    void Unload(Scene scene) => Unload(scene, allowLast: false);

    /// <summary>The first live object with a component of type T in the loaded scenes, depth first in hierarchy order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in AllScenes())
            foreach (var root in s.Roots)
            {
                if (root.destroyed) continue;
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in AllScenes())
            foreach (var root in s.Roots)
                if (!root.destroyed) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>A live root or descendant object by name.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var s in AllScenes())
            foreach (var root in s.Roots)
            {
                var f = FindIn(root, name);
                if (f != null) return f;
            }
        return null;

        static SceneObject? FindIn(SceneObject o, string n)
        {
            if (o.destroyed) return null;
            if (o.Name == n) return o;
            foreach (var c in o.Transform.Children)
            {
                var f = FindIn(c.Object, n);
                if (f != null) return f;
            }
            return null;
        }
    }
}
