using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Sdk;

public enum ParameterKind { Text, Integer, Real }

/// <summary>One named value of an event: text, 64-bit integer or double.</summary>
public readonly record struct EventParameter(string Name, ParameterKind Kind, string? Text, long Integer, double Real)
{
    public static EventParameter Of(string name, string value) => new(name, ParameterKind.Text, value ?? "", 0, 0);
    public static EventParameter Of(string name, long value) => new(name, ParameterKind.Integer, null, value, 0);
    public static EventParameter Of(string name, double value) => new(name, ParameterKind.Real, null, 0, value);

    public object Value => Kind switch { ParameterKind.Text => Text!, ParameterKind.Integer => Integer, _ => Real };
}

/// <summary>What one service was asked to send.</summary>
public sealed record EventRecord(DateTime Time, string Source, string Name, IReadOnlyList<EventParameter> Parameters, bool Queued)
{
    public object? this[string parameter] => Parameters.FirstOrDefault(p => p.Name == parameter) is { Name: not null } p ? p.Value : null;
}

/// <summary>
/// The event log of the analytics and attribution stand-ins: one JSON line per event in
/// "logs/events.jsonl" of the data folder (a file over the cap moves to "events.jsonl.1"), and
/// the same records in memory for tests.
/// </summary>
public sealed class EventLog
{
    public const string FOLDER = "logs";
    public const string FILE_NAME = "events.jsonl";

    static readonly PerRuntime<EventLog> current = new(() => new EventLog(Path.Combine(PerRuntime<EventLog>.DataPath, FOLDER, FILE_NAME)));

    public static EventLog Current => current.Value;

    readonly object gate = new();
    readonly List<EventRecord> records = new();

    public EventLog(string? filePath) { FilePath = filePath; }

    /// <summary>The file written to; none keeps the records in memory only.</summary>
    public string? FilePath { get; set; }
    /// <summary>Size at which the file moves aside and a new one starts.</summary>
    public long MaxFileBytes { get; set; } = 1 << 20;
    /// <summary>Records kept in memory; the oldest go first.</summary>
    public int MaxRecords { get; set; } = 5000;

    public IReadOnlyList<EventRecord> Records { get { lock (gate) return records.ToArray(); } }

    public IEnumerable<EventRecord> From(string source) => Records.Where(r => r.Source == source);

    public void Clear() { lock (gate) records.Clear(); }

    public void Write(EventRecord record)
    {
        var line = Secrets.Scrub(ToLine(record));
        lock (gate)
        {
            records.Add(record);
            if (records.Count > MaxRecords) records.RemoveRange(0, records.Count - MaxRecords);
            if (FilePath == null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                var bytes = Encoding.UTF8.GetBytes(line + "\n");
                var info = new FileInfo(FilePath);
                if (info.Exists && info.Length + bytes.Length > MaxFileBytes) File.Move(FilePath, FilePath + ".1", overwrite: true);
                using var f = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                f.Write(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The game plays on without its event file; the records stay in memory.
                EngineLog.Warning($"Event log could not be written ({e.GetType().Name}).");
                FilePath = null;
            }
        }
    }

    public static string ToLine(EventRecord r)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", r.Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("source", r.Source);
            w.WriteString("event", r.Name);
            w.WriteStartObject("params");
            foreach (var p in r.Parameters)
            {
                switch (p.Kind)
                {
                    case ParameterKind.Text: w.WriteString(p.Name, p.Text); break;
                    case ParameterKind.Integer: w.WriteNumber(p.Name, p.Integer); break;
                    default:
                        // Doubles keep a fraction so a reader tells them from integers.
                        w.WritePropertyName(p.Name);
                        if (double.IsFinite(p.Real))
                        {
                            var s = p.Real.ToString("R", CultureInfo.InvariantCulture);
                            w.WriteRawValue(s.Contains('.') || s.Contains('E') ? s : s + ".0");
                        }
                        else w.WriteStringValue(p.Real.ToString(CultureInfo.InvariantCulture));
                        break;
                }
            }
            w.WriteEndObject();
            w.WriteBoolean("queued", r.Queued);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
