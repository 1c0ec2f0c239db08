using System.Text;
using Engine.Video;

namespace Engine.Bundles;

/// <summary>A bundle opened from its file: named assets read on request into fixed record types.</summary>
public sealed class AssetBundle
{
    readonly BundleIndex index;
    readonly Dictionary<string, byte[]> data;
    readonly Dictionary<string, BundleIndexEntry> entries;

    AssetBundle(BundleIndex index, Dictionary<string, byte[]> data)
    {
        this.index = index;
        this.data = data;
        entries = index.assets.ToDictionary(a => a.path, StringComparer.Ordinal);
    }

    public string Name => index.name;
    public bool IsUnloaded { get; private set; }

    /// <summary>The bundle in these bytes, or none when they are not a valid bundle file.</summary>
    public static AssetBundle? LoadFromMemory(byte[] file)
    {
        try
        {
            var (i, d) = BundleFormat.Read(file);
            return new AssetBundle(i, d);
        }
        catch (InvalidDataException e)
        {
            EngineLog.Warning("Bundle could not be opened: " + e.Message);
            return null;
        }
    }

    public string[] GetAllAssetNames() => index.assets.Select(a => a.path).ToArray();

    public bool Contains(string path) => !IsUnloaded && entries.ContainsKey(path);

    /// <summary>
    /// The asset read as the requested type: none when the bundle lacks it or holds another type.
    /// Throws <see cref="InvalidDataException"/> when the stored data cannot be read.
    /// </summary>
    public object? LoadAsset(string path, Type type)
    {
        if (IsUnloaded || !entries.TryGetValue(path, out var e) || !data.TryGetValue(path, out var bytes)) return null;
        return Decode(path, e, bytes, type);
    }

    static object? Decode(string path, BundleIndexEntry e, byte[] bytes, Type type)
    {
        if (e.format == BundleFormat.FORMAT_PNG)
        {
            if (!type.IsAssignableFrom(typeof(Texture))) return null;
            try
            {
                var (w, h, px) = PngDecoder.Decode(bytes);
                return new Texture(path, w, h, px);
            }
            catch (InvalidDataException ex) { throw new InvalidDataException("picture " + path + " is damaged: " + ex.Message, ex); }
        }
        var known = BundleAssetTypes.Find(e.type);
        Type target;
        if (type == typeof(object))
        {
            if (known == null) return null;
            target = known;
        }
        else if (known != null)
        {
            if (!type.IsAssignableFrom(known)) return null;
            target = known;
        }
        else
        {
            if (type.Name != e.type) return null;
            target = type;
        }
        try
        {
            return Json.FromJson(Encoding.UTF8.GetString(bytes), target);
        }
        catch (System.Text.Json.JsonException ex) { throw new InvalidDataException("asset " + path + " is not a valid " + target.Name + ": " + ex.Message, ex); }
    }

    public T? LoadAsset<T>(string path) where T : class => LoadAsset(path, typeof(T)) as T;

    /// <summary>Reads the asset off the main thread; the request completes on the main thread.</summary>
    public AssetBundleRequest LoadAssetAsync(string path, Type type)
    {
        var op = new AssetBundleRequest();
        if (!Runtime.HasCurrent)
        {
            Finish(op, path, type);
            return op;
        }
        if (IsUnloaded || !entries.TryGetValue(path, out var e) || !data.TryGetValue(path, out var bytes))
        {
            Runtime.Current.Post(() => op.Done(null, null));
            return op;
        }
        var post = Runtime.Current.Post;
        _ = Task.Run(() =>
        {
            object? result = null;
            Exception? error = null;
            try { result = Decode(path, e, bytes, type); }
            catch (Exception ex) { error = ex; }
            post(() => op.Done(result, error));
        });
        return op;
    }

    public AssetBundleRequest LoadAssetAsync<T>(string path) => LoadAssetAsync(path, typeof(T));

    void Finish(AssetBundleRequest op, string path, Type type)
    {
        try { op.Done(LoadAsset(path, type), null); }
        catch (Exception ex) { op.Done(null, ex); }
    }

    /// <summary>Closes the bundle; assets already read stay valid (they are plain records).</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        IsUnloaded = true;
        data.Clear();
    }

    public override string ToString() => "AssetBundle " + Name;
}

/// <summary>An asynchronous asset read; <see cref="asset"/> throws when the data could not be read.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    object? result;
    Exception? error;

    public object? asset => error != null ? throw new InvalidDataException(error.Message, error) : result;
    public Exception? Error => error;

    internal void Done(object? r, Exception? e)
    {
        result = r;
        error = e;
        Finish();
    }
}
