using System.IO.Compression;
using System.Text;

namespace Engine.Bundles;

/// <summary>One named asset to put into a bundle: a data set as JSON or a picture as PNG.</summary>
public sealed record BundleAsset(string Path, string Type, byte[] Data)
{
    public static BundleAsset FromJson(string path, string type, string json) => new(path, type, Encoding.UTF8.GetBytes(json));
}

/// <summary>The index every bundle file carries: its name and each asset's path, record type and form.</summary>
public sealed class BundleIndex
{
    public string name = "";
    public BundleIndexEntry[] assets = Array.Empty<BundleIndexEntry>();
}

public sealed class BundleIndexEntry
{
    public string path = "";
    /// <summary>The record type's key (its class name); "Texture" for pictures.</summary>
    public string type = "";
    /// <summary>"json" or "png".</summary>
    public string format = "";
}

/// <summary>
/// Our bundle file: a zip whose entry ".bundle/index.json" lists the assets, each stored under its
/// own path. Writing is deterministic (sorted entries, fixed times), so equal content gives equal
/// bytes and so an equal hash and CRC. Reading checks every name and size and never runs anything.
/// </summary>
public static class BundleFormat
{
    public const string INDEX_ENTRY = ".bundle/index.json";
    public const string FORMAT_JSON = "json";
    public const string FORMAT_PNG = "png";
    public const int MAX_ASSETS = 1024;
    public const long MAX_ASSET_BYTES = 32L << 20;
    public const long MAX_TOTAL_BYTES = 128L << 20;

    static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>A bundle name as lists and URLs carry it: lower-case letters, digits, ".", "_" and "-", no "..".</summary>
    public static bool IsValidBundleName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 128 && !name.Contains("..") && name[0] != '.'
        && name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '.' or '_' or '-');

    /// <summary>An asset path: "/"-separated plain segments of letters, digits, ".", "_" and "-".</summary>
    public static bool IsValidAssetPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 512) return false;
        foreach (var seg in path.Split('/'))
        {
            if (seg.Length == 0 || seg[0] == '.' || seg.Contains("..")) return false;
            if (!seg.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return false;
        }
        return true;
    }

    public static string FormatOf(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? FORMAT_PNG
        : path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? FORMAT_JSON : "";

    /// <summary>The bundle file's bytes. Throws on a bad name, path or duplicate.</summary>
    public static byte[] Write(string bundleName, IEnumerable<BundleAsset> assets)
    {
        if (!IsValidBundleName(bundleName)) throw new ArgumentException($"Bundle name \"{bundleName}\" is not lower-case letters, digits, '.', '_' and '-'.");
        var list = assets.OrderBy(a => a.Path, StringComparer.Ordinal).ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in list)
        {
            if (!IsValidAssetPath(a.Path)) throw new ArgumentException($"Asset path \"{a.Path}\" is not a plain path.");
            if (FormatOf(a.Path) == "") throw new ArgumentException($"Asset \"{a.Path}\" is neither .json nor .png.");
            if (string.IsNullOrEmpty(a.Type)) throw new ArgumentException($"Asset \"{a.Path}\" has no record type.");
            if (!seen.Add(a.Path)) throw new ArgumentException($"Asset \"{a.Path}\" is listed twice.");
        }
        var index = new BundleIndex
        {
            name = bundleName,
            assets = list.Select(a => new BundleIndexEntry { path = a.Path, type = a.Type, format = FormatOf(a.Path) }).ToArray(),
        };
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, INDEX_ENTRY, Encoding.UTF8.GetBytes(Json.ToJson(index)));
            foreach (var a in list) Add(zip, a.Path, a.Data);
        }
        return ms.ToArray();
    }

    static void Add(ZipArchive zip, string name, byte[] data)
    {
        var e = zip.CreateEntry(name, CompressionLevel.Optimal);
        e.LastWriteTime = FixedTime;
        using var s = e.Open();
        s.Write(data);
    }

    /// <summary>Reads and checks a bundle file. Throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static (BundleIndex index, Dictionary<string, byte[]> data) Read(byte[] file)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(file, writable: false), ZipArchiveMode.Read);
            var indexEntry = zip.GetEntry(INDEX_ENTRY) ?? throw new InvalidDataException("bundle has no index");
            var index = Json.FromJson<BundleIndex>(Encoding.UTF8.GetString(ReadEntry(indexEntry, 1 << 20)))
                ?? throw new InvalidDataException("bundle index is empty");
            if (!IsValidBundleName(index.name)) throw new InvalidDataException("bundle index names no valid bundle");
            if (index.assets == null || index.assets.Length > MAX_ASSETS) throw new InvalidDataException("bundle index has a bad asset list");
            var data = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            long total = 0;
            foreach (var a in index.assets)
            {
                if (a == null || !IsValidAssetPath(a.path) || (a.format != FORMAT_JSON && a.format != FORMAT_PNG) || string.IsNullOrEmpty(a.type))
                    throw new InvalidDataException("bundle index has a bad asset entry");
                if (data.ContainsKey(a.path)) throw new InvalidDataException("bundle index lists an asset twice");
                var entry = zip.GetEntry(a.path) ?? throw new InvalidDataException("bundle misses asset " + a.path);
                var bytes = ReadEntry(entry, MAX_ASSET_BYTES);
                total += bytes.Length;
                if (total > MAX_TOTAL_BYTES) throw new InvalidDataException("bundle is too large");
                data[a.path] = bytes;
            }
            return (index, data);
        }
        catch (Exception e) when (e is not InvalidDataException && e is IOException or System.Text.Json.JsonException or NotSupportedException or ArgumentException)
        {
            throw new InvalidDataException("not a bundle file: " + e.Message, e);
        }
    }

    static byte[] ReadEntry(ZipArchiveEntry e, long limit)
    {
        if (e.Length > limit) throw new InvalidDataException("bundle entry is too large");
        using var s = e.Open();
        using var ms = new MemoryStream();
        var buf = new byte[81920];
        int n;
        while ((n = s.Read(buf, 0, buf.Length)) > 0)
        {
            if (ms.Length + n > limit) throw new InvalidDataException("bundle entry is too large");
            ms.Write(buf, 0, n);
        }
        return ms.ToArray();
    }
}

/// <summary>
/// The record types a bundle's JSON may be read into, by key. Only registered types are built from a
/// bundle when the caller does not name one; the key comes from the bundle, the type from code.
/// </summary>
public static class BundleAssetTypes
{
    static readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    public static void Register<T>() where T : class, new() => Register(typeof(T).Name, typeof(T));

    public static void Register(string key, Type type)
    {
        lock (types) types[key] = type;
    }

    public static Type? Find(string key)
    {
        if (key == "Texture") return typeof(Texture);
        lock (types) return types.TryGetValue(key, out var t) ? t : null;
    }
}
