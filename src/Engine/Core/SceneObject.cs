/*
 * Models a node of the scene tree: one transform, further components, and an active state that
 * depends on its ancestors. Roots are listed in a Scene, while children are reached through their
 * parent's transform and store no scene themselves. Changes to activity, added components and
 * destruction are passed to the current runtime's ObjectRegistry, so a runtime must exist before
 * objects are made. The lookups walk the transform links and skip whatever is marked destroyed.
 */
namespace Engine;

/// <summary>A named object in a scene: a transform, components and an active flag.</summary>
public sealed class SceneObject
{
    /// <summary>
    /// The transform is added first by the constructor, so lookups meet it before other components.
    /// </summary>
    readonly List<Component> components = new();
    bool activeSelf = true;
    /// <summary>
    /// Cached result of the object's own flag and those of its ancestors. After construction,
    /// changes go through ObjectRegistry.UpdateActive.
    /// </summary>
    internal bool activeInHierarchy;
    internal bool destroyed;
    internal Scene? scene;           // set for root objects only
    internal bool isPrototype;       // part of a stored template: never live

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public Transform Transform { get; }

    /// <summary>Creates an object in the scene being built, else in the active scene.</summary>
    public SceneObject(string name = "Object", Transform? parent = null, bool ui = false)
    {
        Name = name;
        var rt = Runtime.Current;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.Attach(this);
        // The transform bypasses AddComponent, so its hooks are set here by hand.
        Transform.hooks = ComponentHooks.None;
        components.Add(Transform);
        isPrototype = rt.Objects.BuildingPrototype;
        if (parent != null)
        {
            // Both directions must be linked: Scene climbs through parent, while the searches go
            // down through children.
            Transform.parent = parent;
            parent.children.Add(Transform);
            isPrototype |= parent.Object.isPrototype;
            // The object's own flag starts true, so the parent's state alone decides.
            activeInHierarchy = parent.Object.activeInHierarchy;
        }
        else
        {
            // A prototype root gets no scene, which leaves it inactive in the hierarchy. Its
            // descendants inherit both facts from their parent.
            var target = isPrototype ? null : rt.Scenes.CreationScene;
            target?.AddRoot(this);
            activeInHierarchy = target != null;
        }
        Transform.created = true;
    }

    /// <summary>A UI element: its transform is a <see cref="RectTransform"/>.</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null) => new(name, parent, ui: true);

    public RectTransform RectTransform => Transform as RectTransform ?? throw new InvalidOperationException($"{Name} is not a UI object.");

    public bool IsAlive => !destroyed;
    public bool ActiveSelf => activeSelf;
    /// <summary>
    /// Reads false as soon as the object is marked destroyed, even if the cached flag is still
    /// true.
    /// </summary>
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;
    public bool IsPrototype => isPrototype;

    public Scene? Scene
    {
        get
        {
            // Only the root knows its scene, so climb to it; the result is null inside a
            // prototype.
            var t = Transform;
            while (t.parent != null) t = t.parent;
            return t.Object.scene;
        }
    }

    public IReadOnlyList<Component> Components => components;
    // Per-frame engine walks index the list itself: no enumerator boxing.
    internal List<Component> ComponentList => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        // A root counts as having an active parent when it is in a scene. Under an inactive
        // parent, SetActive(true) only records the flag: parentActive is false, so the object
        // stays inactive until the parent changes.
        var parentActive = Transform.parent == null ? (scene != null && !isPrototype) : Transform.parent.Object.activeInHierarchy;
        Runtime.Current.Objects.UpdateActive(this, parentActive && activeSelf);
    }

    /// <summary>
    /// Moves a root between scene lists without recomputing its activity. An object that has a
    /// parent is not added to the target, since only roots are listed.
    /// </summary>
    internal void MoveToScene(Scene? target)
    {
        scene?.RemoveRoot(this);
        scene = null;
        if (Transform.parent == null && target != null) target.AddRoot(this);
    }

    /// <summary>
    /// Expects the new parent to be set already. Restores the rule that a root has a scene and a
    /// child has none, then recomputes activity.
    /// </summary>
    internal void OnHierarchyChanged(bool wasActive)
    {
        if (Transform.parent == null && scene == null && !isPrototype)
            Runtime.Current.Scenes.CreationScene?.AddRoot(this);
        else if (Transform.parent != null && scene != null)
        {
            scene.RemoveRoot(this);
            scene = null;
        }
        bool parentActive = Transform.parent == null ? scene != null && !isPrototype : Transform.parent.Object.activeInHierarchy;
        Runtime.Current.Objects.UpdateActive(this, parentActive && activeSelf);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component and sets its fields before its creation hook runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        // Runs before Attach, so the callback can set fields but cannot yet rely on the
        // component's owner. If it throws, nothing has been added.
        configure(c);
        return (T)AddComponent(c);
    }

    public Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}.");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        c.Attach(this);
        c.hooks = HookScanner.For(c.GetType());
        components.Add(c);
        // Told last, when the component already has its owner, its hooks and its place in the
        // list.
        Runtime.Current.Objects.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // Returns the first match in the order of adding. Destroyed components can still be
        // listed, hence the extra test.
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The component is null when the method returns false, despite the non-null type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (destroyed) return null;
        // An inactive object hides its whole subtree, whose members are inactive too.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: if the first child has a match only in a grandchild, that one wins over a
        // match on the second child itself.
        foreach (var child in Transform.children)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            // A destroyed or skipped object ends the descent, so its children are not collected
            // either.
            if (o.destroyed || (!inactive && !o.ActiveInHierarchy)) return;
            foreach (var c in o.components) if (c is T t && !c.destroyed) into.Add(t);
            foreach (var child in o.Transform.children) Collect(child.Object, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and ignores activity, so inactive ancestors can match.
        for (var t = Transform; t != null; t = t.parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Keeps this root object alive across single scene loads.</summary>
    public void KeepAcrossLoads() => Runtime.Current.Scenes.KeepAcrossLoads(this);

    /// <summary>Destroys the object and its children at the end of the frame; it counts as none at once.</summary>
    public static void Destroy(SceneObject? o)
    {
        // A repeated call does nothing, so an object is not queued twice from here.
        if (o == null || o.destroyed) return;
        Runtime.Current.Objects.Destroy(o, immediate: false);
    }

    public static void Destroy(Component? c)
    {
        if (c == null || c.destroyed) return;
        // An object cannot exist without its transform, so destroying the transform destroys the
        // whole object.
        if (c is Transform t) { Destroy(t.Object); return; }
        Runtime.Current.Objects.DestroyComponent(c);
    }

    public static void DestroyImmediate(SceneObject? o)
    {
        if (o == null || o.destroyed) return;
        Runtime.Current.Objects.Destroy(o, immediate: true);
    }

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsLive(SceneObject? o) => o != null && !o.destroyed;
    public static bool IsLive(Component? c) => c != null && c.IsAlive;

    public override string ToString() => Name;
}
