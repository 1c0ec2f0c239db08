namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls the hooks in this order:
/// OnCreate (once, the first time the object is active), OnEnable, OnStart (once, before the
/// first OnUpdate/OnFixedUpdate), then OnFixedUpdate / OnUpdate / OnLateUpdate each frame,
/// OnDisable when the component or its object stops being active, OnDestroy at the end.
/// </summary>
public abstract class Component
{
    SceneObject? owner;
    bool enabled = true;

    internal bool created;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyed;
    internal int order;
    internal ComponentHooks hooks;

    public SceneObject Object => owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => Object.Transform;
    public string Name => owner?.Name ?? "";

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !destroyed && owner != null && owner.IsAlive;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (destroyed || owner == null) return;
            Runtime.Current.Objects.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && owner != null && owner.ActiveInHierarchy && !destroyed;

    internal void Attach(SceneObject o) => owner = o;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>true when the application goes to the background, false when it comes back.</summary>
    protected internal virtual void OnAppPause(bool paused) { }
    /// <summary>The application is quitting (after its last pause); sent once per run.</summary>
    protected internal virtual void OnAppQuit() { }

    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Object.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner?.GetComponentInChildren<T>(includeInactive);

    public Routine StartRoutine(IEnumerator<object?> routine) => Runtime.Current.Routines.Start(this, routine);
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null) Runtime.Current.Routines.Stop(routine); }
    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {Name}";
}

[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    AppPause = 8,
    AppQuit = 16,
}

internal static class HookScanner
{
    static readonly Dictionary<Type, ComponentHooks> cache = new();

    public static ComponentHooks For(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var h)) return h;
            h = ComponentHooks.None;
            if (Overrides(t, nameof(Component.OnUpdate))) h |= ComponentHooks.Update;
            if (Overrides(t, nameof(Component.OnFixedUpdate))) h |= ComponentHooks.FixedUpdate;
            if (Overrides(t, nameof(Component.OnLateUpdate))) h |= ComponentHooks.LateUpdate;
            if (Overrides(t, nameof(Component.OnAppPause))) h |= ComponentHooks.AppPause;
            if (Overrides(t, nameof(Component.OnAppQuit))) h |= ComponentHooks.AppQuit;
            cache[t] = h;
            return h;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
