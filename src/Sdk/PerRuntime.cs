using Engine;

namespace Sdk;

/// <summary>
/// A service object that belongs to the engine runtime of the moment: a fresh host starts with a
/// fresh one, and the old one is disposed (timers stopped, listeners removed).
/// </summary>
public sealed class PerRuntime<T> where T : class
{
    readonly Func<T> make;
    readonly object gate = new();
    T? value;
    Runtime? owner;

    public PerRuntime(Func<T> make) { this.make = make; }

    public T Value
    {
        get
        {
            lock (gate)
            {
                if (value == null || !Runtime.IsCurrent(owner))
                {
                    (value as IDisposable)?.Dispose();
                    owner = Runtime.CurrentOrNone;
                    value = make();
                }
                return value;
            }
        }
    }

    /// <summary>Drops the current object; the next read makes a new one.</summary>
    public void Reset()
    {
        lock (gate)
        {
            (value as IDisposable)?.Dispose();
            value = null;
            owner = null;
        }
    }

    internal static string DataPath => Runtime.HasCurrent && !string.IsNullOrEmpty(Runtime.Current.App.DataPath)
        ? Runtime.Current.App.DataPath
        : Path.Combine(Path.GetTempPath(), "sdk-standins");
}
