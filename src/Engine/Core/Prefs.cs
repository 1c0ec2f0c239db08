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
    protected bool dirty;

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public float GetFloat(string key, float fallback = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : fallback;
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public void SetInt(string key, int value) { values[key] = value; dirty = true; }
    public void SetFloat(string key, float value) { values[key] = value; dirty = true; }
    public void SetString(string key, string value) { values[key] = value ?? ""; dirty = true; }
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }
    public void DeleteAll() { values.Clear(); dirty = true; }
    public virtual void Save() { dirty = false; }
    public IEnumerable<string> Keys => values.Keys;
}

/// <summary>
/// One JSON file in the data folder. Saving writes a temporary file and renames it over the
/// old one, so a crash never leaves half a file; a save the disk refuses is logged and leaves
/// the old file. A file that cannot be read is moved aside and the store starts empty.
/// </summary>
public sealed class FilePrefs : MemoryPrefs
{
    public string FilePath { get; }

    public FilePrefs(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath))?.AsObject() ?? throw new JsonException("empty document");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry) throw new JsonException($"entry '{key}' is not an object");
                if (entry["i"] is JsonValue iv) values[key] = iv.GetValue<int>();
                else if (entry["f"] is JsonValue fv) values[key] = fv.GetValue<float>();
                else if (entry["s"] is JsonValue sv) values[key] = sv.GetValue<string>();
                else throw new JsonException($"entry '{key}' has no value");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            values.Clear();
            var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(FilePath, aside, overwrite: true); } catch (IOException) { }
            EngineLog.Warning($"Preferences file was damaged ({e.GetType().Name}); moved aside to {Path.GetFileName(aside)}, starting with defaults.");
        }
        catch (UnauthorizedAccessException)
        {
            // The file is there but may not be read: keep it untouched rather than save over it.
            values.Clear();
            keepUnreadableFile = true;
            EngineLog.Error("Preferences file cannot be read (access denied); starting with defaults and not saving over it.");
        }
    }

    bool keepUnreadableFile;

    public override void Save()
    {
        if (keepUnreadableFile)
        {
            EngineLog.Warning("Preferences not saved: the existing file could not be read and is kept as it is.");
            return;
        }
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
