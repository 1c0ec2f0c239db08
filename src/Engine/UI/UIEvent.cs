namespace Engine.UI;

/// <summary>A list of listeners called in order; one that throws is logged and the rest still run.</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        foreach (var a in listeners.ToArray())
        {
            try { a(); } catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}

/// <summary>A list of listeners taking one value; one that throws is logged and the rest still run.</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        foreach (var a in listeners.ToArray())
        {
            try { a(value); } catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}
