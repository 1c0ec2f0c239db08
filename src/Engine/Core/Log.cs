namespace Engine;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);

/// <summary>The engine's log sink. Everything the game logs ends up here; hosts decide where it goes.</summary>
public static class EngineLog
{
    static readonly object gate = new();
    static readonly List<Action<LogEntry>> listeners = new();

    /// <summary>Write to standard error as well (the desktop host turns this on).</summary>
    public static bool ToConsole { get; set; } = true;

    public static event Action<LogEntry> Written
    {
        add { lock (gate) listeners.Add(value); }
        remove { lock (gate) listeners.Remove(value); }
    }

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);
    public static void Exception(Exception e, object? context = null) => Write(LogLevel.Exception, e.ToString(), context);

    // Lines written on a thread that holds them wait for the main thread to write them.
    [ThreadStatic] static List<LogEntry>? held;

    /// <summary>
    /// From now on this thread's lines are kept instead of written, until <see cref="EndHold"/>
    /// hands them back; a worker doing the main thread's work uses it so its lines come out
    /// where and when the main thread would have written them.
    /// </summary>
    internal static void BeginHold() => held = new List<LogEntry>();

    internal static List<LogEntry> EndHold()
    {
        var lines = held ?? new List<LogEntry>();
        held = null;
        return lines;
    }

    public static void Write(LogLevel level, string message, object? context = null)
    {
        var entry = new LogEntry(level, message, context);
        if (held != null) { held.Add(entry); return; }
        Action<LogEntry>[] copy;
        lock (gate) copy = listeners.ToArray();
        foreach (var l in copy)
        {
            try { l(entry); } catch { /* a broken listener must not break logging */ }
        }
        if (ToConsole)
        {
            var tag = level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "exception" };
            Console.Error.WriteLine($"[{tag}] {message}");
        }
    }
}

/// <summary>Collects log lines for tests.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> entries = new();
    readonly Action<LogEntry> handler;

    public LogCapture()
    {
        handler = e => { lock (entries) entries.Add(e); };
        EngineLog.Written += handler;
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }
    public IEnumerable<string> Messages(LogLevel? level = null) =>
        Entries.Where(e => level == null || e.Level == level).Select(e => e.Message);
    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));
    public void Clear() { lock (entries) entries.Clear(); }
    public void Dispose() => EngineLog.Written -= handler;
}
