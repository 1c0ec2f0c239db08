/*
 * Drives components through their hooks and keeps the lists the frame loop runs over. Adding,
 * enabling or activating leads to Activate, which runs OnCreate once, registers the component by
 * its hook mask and runs OnEnable; RunPendingStarts must then run before RunUpdate will call it.
 * Disabling and destroying only flag components, and their list entries stay until FlushDestroyed
 * compacts the lists, so a running pass never has entries removed under it. Build batches postpone
 * activation until the outermost one closes. Exceptions from hooks are logged and do not stop the
 * other components.
 */
namespace Engine;

/// <summary>Owns the life-cycle of every component: creation, enable, start, the per-frame lists and destruction.</summary>
public sealed class ObjectRegistry
{
    readonly Runtime runtime;
    internal readonly List<Component> updaters = new();
    internal readonly List<Component> fixedUpdaters = new();
    internal readonly List<Component> lateUpdaters = new();
    readonly List<Component> pausers = new();
    readonly List<Component> quitters = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> deferredCreate = new();
    readonly List<SceneObject> pendingDestroy = new();
    /// <summary>
    /// Components already placed in the hook lists; it stops one that is disabled and enabled again
    /// before compaction from being listed twice.
    /// </summary>
    readonly HashSet<Component> registered = new(ReferenceEqualityComparer.Instance);
    bool listsDirty;
    /// <summary>
    /// Open batches, prototype ones included; activation is deferred while this is above zero.
    /// </summary>
    int buildDepth;
    int prototypeDepth;
    int order;

    internal ObjectRegistry(Runtime runtime) { this.runtime = runtime; }

    internal bool BuildingPrototype => prototypeDepth > 0;

    /// <summary>
    /// Defers creation hooks until the batch ends, so code that builds objects can set their
    /// fields first, as a scene file would. Batches nest.
    /// </summary>
    public IDisposable BeginBuild() { buildDepth++; return new BuildScope(this, prototype: false); }

    internal IDisposable BeginPrototype() { prototypeDepth++; buildDepth++; return new BuildScope(this, prototype: true); }

    sealed class BuildScope(ObjectRegistry reg, bool prototype) : IDisposable
    {
        /// <summary>
        /// A second Dispose must not lower the depth counters again, or an enclosing batch would
        /// end early.
        /// </summary>
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            if (prototype) reg.prototypeDepth--;
            reg.EndBuild();
        }
    }

    void EndBuild()
    {
        // Only the outermost batch drains the queue. The depth is then zero, so components added
        // by the hooks below activate at once unless a hook opens its own batch.
        if (--buildDepth > 0) return;
        // Creation of one component can add more; run until none are left.
        while (deferredCreate.Count > 0)
        {
            var batch = deferredCreate.ToArray();
            deferredCreate.Clear();
            // Components on inactive objects leave the queue without running; UpdateActive
            // activates them when their object turns active.
            foreach (var c in batch)
                if (!c.destroyed && c.Object.ActiveInHierarchy) Activate(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        // Numbers follow the order of adding, and prototype components use them up too, although
        // they get no hooks.
        c.order = order++;
        if (c.Object.IsPrototype) return;
        if (buildDepth > 0) { deferredCreate.Add(c); return; }
        if (c.Object.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Runs creation (once) and enable for a component whose object is active.</summary>
    void Activate(Component c)
    {
        if (c.destroyed) return;
        if (!c.created)
        {
            // Set before the hook, so a nested activation can't run OnCreate twice; a hook that
            // throws isn't retried.
            c.created = true;
            Safe(c, static x => x.OnCreate(), "OnCreate");
            // OnCreate may have destroyed the component or switched its object off; enabling it
            // now would break the hook order.
            if (c.destroyed || !c.Object.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Register(c);
            Safe(c, static x => x.OnEnable(), "OnEnable");
        }
    }

    void Deactivate(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        // The list entries stay for now; RunUpdate skips them because enabledCalled is false.
        listsDirty = true;
        Safe(c, static x => x.OnDisable(), "OnDisable");
    }

    void Register(Component c)
    {
        // A component disabled before its start keeps its place in the queue, hence the duplicate
        // check.
        if (!c.started && !pendingStart.Contains(c)) pendingStart.Add(c);
        if (!registered.Add(c)) return;
        // The mask must be set before this point: a hook missing from it is not called for the
        // per-frame, pause or quit passes.
        if ((c.hooks & ComponentHooks.Update) != 0) updaters.Add(c);
        if ((c.hooks & ComponentHooks.FixedUpdate) != 0) fixedUpdaters.Add(c);
        if ((c.hooks & ComponentHooks.LateUpdate) != 0) lateUpdaters.Add(c);
        if ((c.hooks & ComponentHooks.AppPause) != 0) pausers.Add(c);
        if ((c.hooks & ComponentHooks.AppQuit) != 0) quitters.Add(c);
    }

    /// <summary>
    /// Called after the flag has changed. Disabling acts at once, while enabling inside a batch is
    /// queued. A queued component disabled again still gets OnCreate when the batch ends, but not
    /// OnEnable, as Activate checks the flag then.
    /// </summary>
    internal void RefreshEnabled(Component c)
    {
        if (c.Object.IsPrototype) return;
        if (c.Enabled)
        {
            if (c.Object.ActiveInHierarchy && buildDepth == 0) Activate(c);
            else if (c.Object.ActiveInHierarchy && !deferredCreate.Contains(c)) deferredCreate.Add(c);
        }
        else Deactivate(c);
    }

    internal void UpdateActive(SceneObject o, bool nowActive)
    {
        if (o.isPrototype) { o.activeInHierarchy = false; return; }
        bool was = o.activeInHierarchy;
        o.activeInHierarchy = nowActive;
        if (was != nowActive)
        {
            if (nowActive)
            {
                foreach (var c in o.Components.ToArray())
                {
                    if (c is Transform) continue;
                    if (buildDepth > 0) { if (!deferredCreate.Contains(c)) deferredCreate.Add(c); }
                    else Activate(c);
                    // The nested call that turned it off has already walked the children.
                    if (!o.activeInHierarchy) return; // a hook turned it off again
                }
            }
            else
            {
                foreach (var c in o.Components.ToArray())
                {
                    runtime.Routines.StopAll(c);
                    if (c is not Transform) Deactivate(c);
                }
            }
        }
        // Children are visited even if this object's state did not change. A child is active only
        // if its own flag and its parent's state both are, so under an inactive parent it is off
        // whatever its flag says.
        foreach (var child in o.Transform.children.ToArray())
            UpdateActive(child.Object, o.activeInHierarchy && child.Object.ActiveSelf);
    }

    internal void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // Starts can enable further components; those start in this same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.started || c.destroyed || !c.enabledCalled) continue;
            c.started = true;
            Safe(c, static x => x.OnStart(), "OnStart");
        }
        // Entries that are merely disabled stay, and start once enabled again.
        pendingStart.RemoveAll(static c => c.started || c.destroyed);
    }

    /// <summary>
    /// The kind must match the list: 0 for fixed, 1 for update, any other value for late.
    /// </summary>
    internal void RunUpdate(List<Component> list, int kind)
    {
        // The count is taken once, so components registered during the pass wait for the next one.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.enabledCalled || !c.started || !c.IsAlive) continue;
            try
            {
                switch (kind)
                {
                    case 0: c.OnFixedUpdate(); break;
                    case 1: c.OnUpdate(); break;
                    default: c.OnLateUpdate(); break;
                }
            }
            catch (Exception e) { EngineLog.Exception(e, c); }
        }
    }

    internal void SendAppPause(bool paused)
    {
        // Runs over a copy, since a hook may enable components and so grow the list.
        foreach (var c in pausers.ToArray())
        {
            if (c.destroyed || !c.created || !c.Object.ActiveInHierarchy) continue;
            try { c.OnAppPause(paused); } catch (Exception e) { EngineLog.Exception(e, c); }
        }
    }

    internal void SendAppQuit()
    {
        foreach (var c in quitters.ToArray())
        {
            if (c.destroyed || !c.created || !c.Object.ActiveInHierarchy) continue;
            try { c.OnAppQuit(); } catch (Exception e) { EngineLog.Exception(e, c); }
        }
    }

    internal void Destroy(SceneObject o, bool immediate)
    {
        // Also ends the call for a child of an object already marked, so no subtree is queued
        // twice.
        if (o.destroyed) return;
        // The whole subtree counts as destroyed at once, even when its hooks wait for
        // FlushDestroyed.
        MarkDestroyed(o);
        if (immediate) Teardown(o);
        else pendingDestroy.Add(o);
    }

    static void MarkDestroyed(SceneObject o)
    {
        o.destroyed = true;
        foreach (var child in o.Transform.children) MarkDestroyed(child.Object);
    }

    internal void DestroyComponent(Component c)
    {
        c.destroyed = true;
        runtime.Routines.StopAll(c);
        if (c.enabledCalled) { c.enabledCalled = false; Safe(c, static x => x.OnDisable(), "OnDisable"); }
        if (c.created) Safe(c, static x => x.OnDestroy(), "OnDestroy");
        c.Object.RemoveComponentEntry(c);
        listsDirty = true;
    }

    /// <summary>Disable and destroy hooks for the whole subtree, then detach it.</summary>
    void Teardown(SceneObject o)
    {
        // Children go first, so their hooks run while the parent's components are still in place.
        foreach (var child in o.Transform.children.ToArray()) Teardown(child.Object);
        foreach (var c in o.Components.ToArray())
        {
            runtime.Routines.StopAll(c);
            if (c.enabledCalled) { c.enabledCalled = false; Safe(c, static x => x.OnDisable(), "OnDisable"); }
        }
        // A separate loop, so each component here has been disabled before the first OnDestroy
        // runs.
        foreach (var c in o.Components.ToArray())
        {
            bool wasCreated = c.created && c is not Transform;
            c.destroyed = true;
            if (wasCreated) Safe(c, static x => x.OnDestroy(), "OnDestroy");
        }
        o.activeInHierarchy = false;
        var parent = o.Transform.parent;
        // Only the top of a destroyed subtree leaves a surviving parent's list. If B under living
        // A is destroyed with its child C, C leaves B's list alone and B is taken out of A's.
        if (parent != null && !parent.Object.destroyed) parent.children.Remove(o.Transform);
        o.Transform.parent = null;
        o.scene?.RemoveRoot(o);
        o.scene = null;
        listsDirty = true;
    }

    internal void FlushDestroyed()
    {
        // OnDisable and OnDestroy may queue more objects; these are torn down in the same flush.
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var o in batch) Teardown(o);
        }
        if (listsDirty) Compact();
    }

    /// <summary>
    /// The set and the lists must shrink together: a component left only in the set would be
    /// refused by Register when enabled again and get no more updates.
    /// </summary>
    void Compact()
    {
        listsDirty = false;
        static bool Gone(Component c) => c.destroyed || !c.enabledCalled;
        foreach (var c in updaters) if (Gone(c)) registered.Remove(c);
        foreach (var c in fixedUpdaters) if (Gone(c)) registered.Remove(c);
        foreach (var c in lateUpdaters) if (Gone(c)) registered.Remove(c);
        foreach (var c in pausers) if (Gone(c)) registered.Remove(c);
        foreach (var c in quitters) if (Gone(c)) registered.Remove(c);
        updaters.RemoveAll(Gone);
        fixedUpdaters.RemoveAll(Gone);
        lateUpdaters.RemoveAll(Gone);
        pausers.RemoveAll(Gone);
        quitters.RemoveAll(Gone);
        // Components with no per-frame hook are only in the set.
        registered.RemoveWhere(Gone);
    }

    /// <summary>
    /// Logs twice: a line naming the hook and component, then the full exception.
    /// </summary>
    static void Safe(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e) { EngineLog.Error($"{what} of {c} threw: {e.Message}", c); EngineLog.Exception(e, c); }
    }
}
