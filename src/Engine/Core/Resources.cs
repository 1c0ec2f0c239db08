namespace Engine;

/// <summary>A text file from the resource folder.</summary>
public sealed class TextAsset(string name, string text, byte[]? bytes = null)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
    public byte[] Bytes { get; } = bytes ?? System.Text.Encoding.UTF8.GetBytes(text);
    public override string ToString() => Text;
}

public sealed class ResourceLoad<T> : AsyncOperation where T : class
{
    public T? Asset { get; internal set; }
    internal void Done(T? asset) { Asset = asset; Finish(); }
}

/// <summary>
/// Loads assets by path (without extension) from the resource folder. Text assets and JSON data
/// assets are built in; other kinds (pictures, sounds) register a loader.
/// </summary>
public sealed class ResourceStore
{
    readonly Dictionary<Type, Func<string, object?>> loaders = new();
    readonly Dictionary<(Type, string), object> cache = new();
    readonly Runtime runtime;
    readonly List<(int frame, Action act)> pending = new();

    public string Root { get; set; }

    internal ResourceStore(Runtime runtime, string root)
    {
        this.runtime = runtime;
        Root = root;
        RegisterLoader(LoadText);
    }

    public void RegisterLoader<T>(Func<string, T?> loader) where T : class => loaders[typeof(T)] = p => loader(p);

    /// <summary>The full file path of a resource with one of the given extensions, or none.</summary>
    public string? FindFile(string path, params string[] extensions)
    {
        if (!IsSafe(path)) return null;
        foreach (var ext in extensions)
        {
            var f = Path.Combine(Root, path + ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    static bool IsSafe(string path) =>
        !string.IsNullOrEmpty(path) && !Path.IsPathRooted(path) && !path.Split('/', '\\').Contains("..");

    TextAsset? LoadText(string path)
    {
        var f = FindFile(path, ".txt", ".json", ".bytes", ".csv", "");
        if (f == null) return null;
        var bytes = File.ReadAllBytes(f);
        return new TextAsset(Path.GetFileNameWithoutExtension(f), System.Text.Encoding.UTF8.GetString(bytes), bytes);
    }

    public T? Load<T>(string path) where T : class
    {
        if (cache.TryGetValue((typeof(T), path), out var hit)) return (T)hit;
        object? result = null;
        if (loaders.TryGetValue(typeof(T), out var loader)) result = loader(path);
        else
        {
            // A data asset: a JSON file read into the record type.
            var text = LoadText(path);
            if (text != null)
            {
                try { result = Json.FromJson<T>(text.Text); }
                catch (Exception e) { EngineLog.Error($"Resource '{path}' is not a valid {typeof(T).Name}: {e.Message}"); }
            }
        }
        if (result is T t) { cache[(typeof(T), path)] = t; return t; }
        return null;
    }

    /// <summary>Loads on a later frame; the handle can be yielded by a routine.</summary>
    public ResourceLoad<T> LoadAsync<T>(string path) where T : class
    {
        var op = new ResourceLoad<T>();
        pending.Add((runtime.Time.FrameCount + 1, () => op.Done(Load<T>(path))));
        return op;
    }

    internal void Update()
    {
        if (pending.Count == 0) return;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].frame > runtime.Time.FrameCount) continue;
            var act = pending[i].act;
            pending.RemoveAt(i--);
            act();
        }
    }

    public void ClearCache() => cache.Clear();
}

/// <summary>Short static access to the current runtime's resources, for game code.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);
    public static ResourceLoad<T> LoadAsync<T>(string path) where T : class => Runtime.Current.Resources.LoadAsync<T>(path);
}
