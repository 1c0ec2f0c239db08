namespace Engine;

public enum LoadMode { Single, Additive }

/// <summary>A loaded scene: a list of root objects.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();
    static int nextHandle;

    public string Name { get; }
    public int Handle { get; } = ++nextHandle;
    public bool IsLoaded { get; internal set; }
    /// <summary>The hidden scene that holds objects kept across loads.</summary>
    public bool IsPersistent { get; }

    internal Scene(string name, bool persistent = false) { Name = name; IsPersistent = persistent; }

    public IReadOnlyList<SceneObject> Roots => roots;
    public int RootCount => roots.Count;

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
        o.scene = this;
    }

    internal void RemoveRoot(SceneObject o)
    {
        roots.Remove(o);
        if (o.scene == this) o.scene = null;
    }

    internal int IndexOfRoot(SceneObject o) => roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    public override string ToString() => Name;
}

/// <summary>Progress of an asynchronous engine operation (scene load, web request, asset load).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    float Progress { get; }
}

public class AsyncOperation : IAsyncOperation
{
    Action<AsyncOperation>? completed;
    public bool IsDone { get; private set; }
    public float Progress { get; protected set; }

    /// <summary>Called on the main thread when the operation ends; at once when it already has.</summary>
    public event Action<AsyncOperation> Completed
    {
        add { if (IsDone) value(this); else completed += value; }
        remove { completed -= value; }
    }

    protected internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var c = completed;
        completed = null;
        try { c?.Invoke(this); } catch (Exception e) { EngineLog.Exception(e); }
    }
}

public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string name, LoadMode mode) { SceneName = name; Mode = mode; }
    public string SceneName { get; }
    public LoadMode Mode { get; }
    internal int readyFrame;
    /// <summary>While false the load stops at 0.9 progress and the scene is not switched in.</summary>
    public bool AllowActivation { get; set; } = true;
    internal void SetProgress(float p) => Progress = p;
}
