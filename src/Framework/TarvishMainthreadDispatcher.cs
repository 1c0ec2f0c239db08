using System.Collections;
using Engine;

namespace TarvishFramework;

/// <summary>The scene component that runs the framework's routines on the main thread.</summary>
public sealed class TarvishMainthreadDispatcher : Component, ICoroutineUpdater
{
    public const string OBJECT_NAME = "TarvishMainthreadDispatcher";

    readonly List<IEnumerator> waiting = new();
    readonly object lockObj = new();
    static readonly Dictionary<string, Action<string>> nativeObserver = new();

    /// <summary>Safe from any thread: the routine starts in the dispatcher's next frame.</summary>
    public void Commit(IEnumerator routine)
    {
        lock (lockObj) waiting.Add(routine);
    }

    public void Commit(IEnumerator[] routines) => Commit(CoroutineCombiner.CombineCoroutines(routines));

    public void Destroy()
    {
        if (IsAlive) SceneObject.Destroy(Object);
    }

    /// <summary>The framework's clean-up at quit: the dispatcher goes, and the routines it hosts with it.</summary>
    protected override void OnAppQuit() => Destroy();

    protected override void OnUpdate()
    {
        List<IEnumerator> ready;
        lock (lockObj)
        {
            if (waiting.Count == 0) return;
            ready = new List<IEnumerator>(waiting);
            waiting.Clear();
        }
        // Started outside the lock: a routine's first step runs here and must not hold up other threads' commits.
        foreach (var r in ready) StartRoutine(r);
    }

    public static void AddNativeObserver(string key, Action<string> observer)
    {
        lock (nativeObserver) nativeObserver[key] = observer;
    }

    /// <summary>Message from a native plug-in: "key:value".</summary>
    public void OnNativeEvent(string? param)
    {
        if (param == null) return;
        int i = param.IndexOf(':');
        if (i < 0) return;
        Action<string>? cb;
        lock (nativeObserver) nativeObserver.TryGetValue(param.Substring(0, i), out cb);
        cb?.Invoke(param.Substring(i + 1));
    }
}

/// <summary>The dispatcher used when the facade is built with no game loop running (tooling).</summary>
public sealed class EditorUpdator : ICoroutineUpdater
{
    public readonly List<IEnumerator> readyCoroutines = new();
    public readonly List<IEnumerator> runningCoroutines = new();
    public readonly List<IEnumerator> finishedCoroutines = new();
    static readonly Dictionary<string, Action<string>> nativeObserver = new();

    public void Commit(IEnumerator routine) => readyCoroutines.Add(routine);
    public void Commit(IEnumerator[] routines) => readyCoroutines.Add(CoroutineCombiner.CombineCoroutines(routines));
    public void Destroy() { }

    /// <summary>One step of every running routine; yielded routines are not run as nested ones.</summary>
    public void Update()
    {
        foreach (var r in runningCoroutines)
            if (!r.MoveNext()) finishedCoroutines.Add(r);
        foreach (var r in finishedCoroutines) runningCoroutines.Remove(r);
        finishedCoroutines.Clear();
        runningCoroutines.AddRange(readyCoroutines);
        readyCoroutines.Clear();
    }

    public static void AddNativeObserver(string key, Action<string> observer) => nativeObserver[key] = observer;

    public void OnNativeEvent(string? param)
    {
        if (param == null) return;
        var parts = param.Split(':');
        if (parts.Length < 2) return;
        if (nativeObserver.TryGetValue(parts[0], out var cb)) cb(parts[1]);
    }
}
