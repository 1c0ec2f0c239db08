using System.Collections.Concurrent;

namespace Engine;

public enum FramePhase
{
    /// <summary>After input, before the fixed steps: pointer dispatch, finished web requests.</summary>
    BeforeUpdate,
    /// <summary>After per-frame hooks and routines: tweens, animators, particles.</summary>
    AfterRoutines,
    /// <summary>After late per-frame hooks: layout, then drawing by the host.</summary>
    AfterLateUpdate,
}

/// <summary>A piece of the engine stepped once per frame in its phase (tweens, UI, audio ...).</summary>
public abstract class FrameSystem
{
    public virtual FramePhase Phase => FramePhase.AfterRoutines;
    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;
    protected internal abstract void Step(Runtime runtime);
}

/// <summary>
/// The whole engine state and its frame loop. One runtime is current at a time; the hosts make
/// it and step it. Frame order: input, fixed steps, per-frame hooks, routines, animation
/// systems, late hooks, layout, draw (host), end-of-frame routines, destruction and scene loads.
/// </summary>
public sealed class Runtime
{
    static Runtime? current;
    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime is running; create a host first.");
    public static bool HasCurrent => current != null;

    /// <summary>The current runtime, or none between hosts.</summary>
    public static Runtime? CurrentOrNone => current;

    /// <summary>Whether something stamped with <paramref name="owner"/> belongs to the runtime of the moment (none stamps none).</summary>
    public static bool IsCurrent(Runtime? owner) => ReferenceEquals(owner, current);

    readonly List<FrameSystem> systems = new();
    readonly Dictionary<Type, FrameSystem> systemsByType = new();
    readonly ConcurrentQueue<Action> mainThreadQueue = new();
    bool sentStartupResume;
    int mainThreadId;

    public FrameClock Time { get; } = new();
    /// <summary>Date and time of day; the hosts decide what it follows.</summary>
    public WallClock Clock { get; internal set; } = WallClock.System();
    public ObjectRegistry Objects { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public TemplateStore Templates { get; } = new();
    public ResourceStore Resources { get; }
    public InputState Input { get; } = new();
    public AppInfo App { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public SharedRandom Random { get; } = new();
    public IPrefsStore Prefs { get; set; }
    public bool InFrame { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>
    /// Set while a development start waits on a service that answers in wall time (a fetch over
    /// HTTP): a host counting frames toward a fixed screenshot leaves these frames out, so the
    /// picture does not depend on how busy the machine was.
    /// </summary>
    public bool HoldsFrameCount { get; set; }
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public Runtime(IPrefsStore prefs, string resourceRoot)
    {
        Objects = new ObjectRegistry(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Resources = new ResourceStore(this, resourceRoot);
        Prefs = prefs;
        mainThreadId = Environment.CurrentManagedThreadId;
        current = this;
    }

    /// <summary>Makes this runtime the current one (hosts call it; tests that keep two hosts too).</summary>
    public void MakeCurrent() { current = this; mainThreadId = Environment.CurrentManagedThreadId; }

    /// <summary>The system of that type, created on first use.</summary>
    public T System<T>() where T : FrameSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var t = new T();
        AddSystem(t);
        return t;
    }

    public T? FindSystem<T>() where T : FrameSystem => systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(FrameSystem s)
    {
        systemsByType[s.GetType()] = s;
        systems.Add(s);
        systems.Sort(static (a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
    }

    /// <summary>Runs the action on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action) => mainThreadQueue.Enqueue(action);

    /// <summary>Application went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Objects.SendAppPause(paused);
    }

    public bool HasQuit { get; private set; }

    /// <summary>How every host ends the app: a last pause (the game saves there), then the quit notification.</summary>
    public void Close()
    {
        SetPaused(true);
        NotifyQuit();
    }

    /// <summary>
    /// The application quits: every component hears it once, then objects marked for destruction
    /// by it go. Hosts call it after the last pause (which saved the game).
    /// </summary>
    public void NotifyQuit()
    {
        if (HasQuit) return;
        HasQuit = true;
        MakeCurrent();
        Objects.SendAppQuit();
        Objects.FlushDestroyed();
    }

    /// <summary>One frame of <paramref name="unscaledDelta"/> seconds. <paramref name="draw"/> runs after layout.</summary>
    public void Step(float unscaledDelta, Action? draw = null)
    {
        MakeCurrent();
        InFrame = true;
        try
        {
            Time.BeginFrame(unscaledDelta);
            Input.BeginFrame();
            if (!sentStartupResume)
            {
                // Mobile platforms report one resume at start-up; the game relies on it.
                sentStartupResume = true;
                Objects.SendAppPause(false);
            }
            while (mainThreadQueue.TryDequeue(out var a))
            {
                try { a(); } catch (Exception e) { EngineLog.Exception(e); }
            }
            Resources.Update();
            RunSystems(FramePhase.BeforeUpdate);
            Objects.RunPendingStarts();

            fixedAccumulator += Time.FrameDelta;
            int steps = 0;
            while (fixedAccumulator >= Time.FixedDeltaTime - 1e-6f && steps < 20)
            {
                fixedAccumulator -= Time.FixedDeltaTime;
                steps++;
                Time.BeginFixed();
                try
                {
                    Objects.RunPendingStarts();
                    Objects.RunUpdate(Objects.fixedUpdaters, 0);
                    Routines.RunFixed();
                }
                finally { Time.EndFixed(); }
            }
            if (steps == 20) fixedAccumulator = 0;

            Objects.RunPendingStarts();
            Objects.RunUpdate(Objects.updaters, 1);
            Routines.RunFrame();
            RunSystems(FramePhase.AfterRoutines);
            Objects.RunUpdate(Objects.lateUpdaters, 2);
            RunSystems(FramePhase.AfterLateUpdate);
            if (draw != null)
            {
                try { draw(); } catch (Exception e) { EngineLog.Exception(e); }
            }
            Routines.RunEndOfFrame();
            Objects.FlushDestroyed();
            Scenes.ProcessPending();
            Objects.FlushDestroyed();
        }
        finally { InFrame = false; }
    }

    float fixedAccumulator;

    void RunSystems(FramePhase phase)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (s.Phase != phase) continue;
            try { s.Step(this); } catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}
