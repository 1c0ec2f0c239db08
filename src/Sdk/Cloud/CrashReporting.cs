using System.Globalization;
using System.Text;
using Engine;

namespace Sdk.Cloud;

/// <summary>
/// Crash reports: while collection is on, every exception the engine logs and every unhandled
/// exception is appended to "logs/crashes.log" (moved to ".1" over the cap).
/// </summary>
public sealed class CrashReporting : IDisposable
{
    public const string FILE_NAME = "crashes.log";

    readonly object gate = new();
    readonly Action<LogEntry> onLog;
    readonly UnhandledExceptionEventHandler onUnhandled;
    bool enabled;

    public CrashReporting(string filePath)
    {
        FilePath = filePath;
        onLog = e => { if (e.Level == LogLevel.Exception && Owns()) Report(e.Message); };
        onUnhandled = (_, e) => Report("unhandled: " + e.ExceptionObject);
    }

    public string FilePath { get; }
    Runtime? owner;

    // The engine log is shared: only the runtime that switched collection on reports into this file.
    bool Owns() => owner == null || !Runtime.HasCurrent || ReferenceEquals(Runtime.Current, owner);
    public long MaxFileBytes { get; set; } = 256 * 1024;
    public int Reports { get; private set; }

    public bool IsCrashlyticsCollectionEnabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value)
            {
                owner = Runtime.HasCurrent ? Runtime.Current : null;
                EngineLog.Written += onLog;
                AppDomain.CurrentDomain.UnhandledException += onUnhandled;
            }
            else Unsubscribe();
        }
    }

    void Unsubscribe()
    {
        EngineLog.Written -= onLog;
        AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
    }

    public void Report(string text)
    {
        var entry = Secrets.Scrub(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + text + "\n");
        lock (gate)
        {
            Reports++;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                var bytes = Encoding.UTF8.GetBytes(entry);
                var info = new FileInfo(FilePath);
                if (info.Exists && info.Length + bytes.Length > MaxFileBytes) File.Move(FilePath, FilePath + ".1", overwrite: true);
                using var f = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                f.Write(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not logged through the engine: that would report itself again.
                Console.Error.WriteLine($"[warn] crash report not written ({e.GetType().Name})");
            }
        }
    }

    public void Dispose()
    {
        enabled = false;
        Unsubscribe();
    }
}
