namespace Engine;

/// <summary>
/// A process-wide hook or value that belongs to the engine runtime that set it. Once another
/// runtime is current (a fresh host, the next test) it reads as unset, so nothing set by one run
/// reaches the next.
/// </summary>
public sealed class RuntimeLocal<T> where T : class
{
    T? value;
    Runtime? owner;

    public T? Value
    {
        get => value != null && owner != null && Runtime.IsCurrent(owner) ? value : null;
        set
        {
            this.value = value;
            owner = value != null ? Runtime.CurrentOrNone : null;
        }
    }
}
