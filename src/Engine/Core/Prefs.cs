using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>The key-value preference store: integers, floats and texts by key, saved explicitly.</summary>
public interface IPrefsStore
{
    int GetInt(string key, int fallback = 0);
    float GetFloat(string key, float fallback = 0f);
    string GetString(string key, string fallback = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
}

/// <summary>Values kept in memory; the file store builds on it.</summary>
public class MemoryPrefs : IPrefsStore
{
    protected readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    /// <summary>Something differs from what was last loaded or saved.</summary>
    protected bool dirty;

    /// <summary>Called first by every member; the file store waits here for its load.</summary>
    protected virtual void Ready() { }

    public int GetInt(string key, int fallback = 0) { Ready(); return values.TryGetValue(key, out var v) && v is int i ? i : fallback; }
    public float GetFloat(string key, float fallback = 0f) { Ready(); return values.TryGetValue(key, out var v) && v is float f ? f : fallback; }
    public string GetString(string key, string fallback = "") { Ready(); return values.TryGetValue(key, out var v) && v is string s ? s : fallback; }
    public void SetInt(string key, int value)
    {
        Ready();
        if (!Storable(key, "int")) return;
        Put(key, value);
    }

    public void SetFloat(string key, float value)
    {
        Ready();
        if (!Storable(key, "float")) return;
        // Infinity and NaN have no JSON form: taking one would make every later save fail.
        if (!float.IsFinite(value))
        {
            EngineLog.Warning($"Preference '{Shown(key)}' not set: {value} cannot be stored; the old value stays.");
            return;
        }
        Put(key, value);
    }

    public void SetString(string key, string value)
    {
        Ready();
        if (!Storable(key, "text")) return;
        value ??= "";
        if (!IsWellFormed(value))
        {
            EngineLog.Warning($"Preference '{Shown(key)}' not set: the text holds a broken character pair and would not read back the same; the old value stays.");
            return;
        }
        Put(key, value);
    }

    // Setting what is already there leaves nothing to save: callers often store a value back unchanged.
    void Put(string key, object value)
    {
        if (values.TryGetValue(key, out var old) && Same(old, value)) return;
        values[key] = value;
        dirty = true;
    }

    // Same kind and value; floats by their bits, so 0 and -0 differ as they do in the file.
    static bool Same(object a, object b) => (a, b) switch
    {
        (int x, int y) => x == y,
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        (string x, string y) => string.Equals(x, y, StringComparison.Ordinal),
        _ => false,
    };

    static bool Storable(string key, string kind)
    {
        if (key != null && IsWellFormed(key)) return true;
        EngineLog.Warning($"A {kind} preference was not set: its key is missing or holds a broken character pair.");
        return false;
    }

    /// <summary>True when the text is whole UTF-16 (no lone surrogate), so a file keeps it exactly.</summary>
    internal static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (!char.IsSurrogate(s[i])) continue;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            return false;
        }
        return true;
    }

    static string Shown(string key) => key.Length <= 40 ? key : key[..40] + "...";
    public bool HasKey(string key) { Ready(); return values.ContainsKey(key); }
    public void DeleteKey(string key) { Ready(); if (values.Remove(key)) dirty = true; }
    public void DeleteAll()
    {
        Ready();
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    public virtual void Save() { Ready(); dirty = false; }
    public IEnumerable<string> Keys { get { Ready(); return values.Keys; } }
}

/// <summary>
/// One JSON file in the data folder. Saving writes a temporary file and renames it over the
/// old one, so a crash never leaves half a file; a save the disk refuses is logged and leaves
/// the old file. A file that cannot be read is moved aside and the store starts empty.
/// The file is read on a worker from the moment the store is made (so it overlaps whatever the
/// caller does next, such as opening the window); every member waits for that read first, so
/// nothing the caller sets is ever overwritten by the loaded values. A save with nothing changed
/// since the load or the last save leaves the file alone.
/// </summary>
public sealed class FilePrefs : MemoryPrefs
{
    public string FilePath { get; }

    // Whoever comes first runs the load: the worker, or a caller that arrives before it started.
    readonly Lazy<bool> loaded;

    readonly Func<string, byte[]> readFile;

    public FilePrefs(string filePath) : this(filePath, File.ReadAllBytes) { }

    /// <summary>For tests: <paramref name="readFile"/> reads the file's bytes, on whichever thread loads.</summary>
    internal FilePrefs(string filePath, Func<string, byte[]> readFile)
    {
        FilePath = filePath;
        this.readFile = readFile;
        loaded = new Lazy<bool>(() => { Load(); return true; }, LazyThreadSafetyMode.ExecutionAndPublication);
        // A load that throws (nothing but running out of memory should) throws again to the caller's first use.
        ThreadPool.UnsafeQueueUserWorkItem(static l => { try { _ = l.Value; } catch { } }, loaded, preferLocal: false);
    }

    protected override void Ready() => _ = loaded.Value;

    void Load()
    {
        // No file yet: the first save writes one, as it always has.
        if (!File.Exists(FilePath)) { dirty = true; return; }
        byte[] bytes;
        try { bytes = readFile(FilePath); }
        catch (UnauthorizedAccessException)
        {
            // The file is there but may not be read: keep it untouched rather than save over it.
            keepUnreadableFile = true;
            EngineLog.Error("Preferences file cannot be read (access denied); starting with defaults and not saving over it.");
            return;
        }
        catch (IOException e)
        {
            SetAside(e.GetType().Name);
            return;
        }

        Dictionary<string, object> read;
        // Whatever the text holds, reading it ends in values or the damaged-file way, never in an exception.
        try { read = Parse(Strict.GetString(bytes.AsSpan().StartsWith(Strict.Preamble) ? bytes.AsSpan(Strict.Preamble.Length) : bytes)); }
        catch (Exception e) when (e is not OutOfMemoryException) { SetAside(e.GetType().Name); return; }
        foreach (var (k, v) in read) values[k] = v;
    }

    // Bytes that are not UTF-8 are damage too, not text to be patched over on the next save.
    static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: true, throwOnInvalidBytes: true);

    /// <summary>
    /// The values of a preferences text: one object of entries {"i": int}, {"f": float} or {"s": text}.
    /// A repeated key, a value of another kind or out of range, and a float without a JSON form
    /// (beyond float range) all make the file damaged, so nothing is taken that a save could not write back.
    /// </summary>
    static Dictionary<string, object> Parse(string text)
    {
        var options = new JsonDocumentOptions { AllowDuplicateProperties = false };
        var root = JsonNode.Parse(text, documentOptions: options)?.AsObject() ?? throw new JsonException("empty document");
        var read = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, node) in root)
        {
            if (node is not JsonObject entry) throw new JsonException($"entry '{key}' is not an object");
            if (entry["i"] is JsonValue iv) read[key] = iv.GetValue<int>();
            else if (entry["f"] is JsonValue fv)
            {
                var f = fv.GetValue<float>();
                if (!float.IsFinite(f)) throw new JsonException($"entry '{key}' is beyond the float range");
                read[key] = f;
            }
            else if (entry["s"] is JsonValue sv) read[key] = sv.GetValue<string>();
            else throw new JsonException($"entry '{key}' has no value");
        }
        return read;
    }

    void SetAside(string why)
    {
        // The defaults are written over on the next save, even unchanged, so a damaged file that
        // could not be moved is not found and warned about again at every start.
        dirty = true;
        var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try { File.Move(FilePath, aside, overwrite: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        EngineLog.Warning($"Preferences file was damaged ({why}); moved aside to {Path.GetFileName(aside)}, starting with defaults.");
    }

    bool keepUnreadableFile;

    public override void Save()
    {
        Ready();
        if (keepUnreadableFile)
        {
            EngineLog.Warning("Preferences not saved: the existing file could not be read and is kept as it is.");
            return;
        }
        // The file already holds these values; a failed save leaves this set, so the next one tries again.
        if (!dirty) return;
        var root = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            root[k] = v switch
            {
                int i => new JsonObject { ["i"] = i },
                float f => new JsonObject { ["f"] = f },
                _ => new JsonObject { ["s"] = (string)v },
            };
        var tmp = FilePath + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
                root.WriteTo(w);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk must not break the caller halfway; the old file and the values in memory stay.
            EngineLog.Error($"Preferences could not be saved ({e.GetType().Name}): {e.Message}");
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }
}

/// <summary>Short static access to the current runtime's preference store, for game code.</summary>
public static class Prefs
{
    static IPrefsStore S => Runtime.Current.Prefs;
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => S.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
