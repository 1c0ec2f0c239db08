using System.Security.Cryptography;
using System.Text;

namespace Engine.Bundles;

/// <summary>
/// The versioned bundle cache under the data folder: one folder per bundle URL and one file per
/// 128-bit hash. Folder and file names are derived (a digest of the URL, the hash's hex digits),
/// never taken from server text. Keeping a new version of a URL drops its older ones.
/// </summary>
public sealed class BundleCache
{
    public const string FOLDER = "bundlecache";
    const string EXT = ".bundle";

    static readonly Dictionary<string, BundleCache> byRoot = new(StringComparer.Ordinal);
    readonly object gate = new();

    public string Root { get; }

    BundleCache(string root) { Root = root; }

    /// <summary>The cache of the running app's data folder.</summary>
    public static BundleCache Current => For(Path.Combine(Runtime.Current.App.DataPath, FOLDER));

    public static BundleCache For(string root)
    {
        root = Path.GetFullPath(root);
        lock (byRoot)
        {
            if (!byRoot.TryGetValue(root, out var c)) byRoot[root] = c = new BundleCache(root);
            return c;
        }
    }

    /// <summary>Files are read on demand, so the cache is ready at once.</summary>
    public bool Ready => true;

    public static string UrlKey(string url)
    {
        Span<byte> d = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(url), d);
        return Convert.ToHexStringLower(d[..16]);
    }

    string UrlFolder(string url) => Path.Combine(Root, UrlKey(url));
    string FileOf(string url, Hash128 hash) => Path.Combine(UrlFolder(url), hash.ToString() + EXT);

    public bool IsVersionCached(string url, Hash128 hash)
    {
        lock (gate) return File.Exists(FileOf(url, hash));
    }

    public byte[]? Load(string url, Hash128 hash)
    {
        lock (gate)
        {
            var f = FileOf(url, hash);
            try { return File.Exists(f) ? File.ReadAllBytes(f) : null; }
            catch (IOException) { return null; }
        }
    }

    /// <summary>Keeps the bytes as the URL's version with that hash; false when the disk refused.</summary>
    public bool Store(string url, Hash128 hash, byte[] data)
    {
        lock (gate)
        {
            var folder = UrlFolder(url);
            var target = FileOf(url, hash);
            var tmp = Path.Combine(folder, "." + Guid.NewGuid().ToString("N") + ".tmp");
            try
            {
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(tmp, data);
                File.Move(tmp, target, overwrite: true);
                foreach (var old in Directory.GetFiles(folder, "*" + EXT))
                    if (!string.Equals(old, target, StringComparison.Ordinal)) File.Delete(old);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("Bundle cache could not keep a bundle: " + e.Message);
                try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
                return false;
            }
        }
    }

    public void Remove(string url, Hash128 hash)
    {
        lock (gate)
        {
            try { File.Delete(FileOf(url, hash)); } catch (IOException) { }
        }
    }

    /// <summary>Every cached bundle is removed; true when the cache is empty afterwards.</summary>
    public bool ClearCache()
    {
        lock (gate)
        {
            try
            {
                if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("Bundle cache could not be cleared: " + e.Message);
                return false;
            }
        }
    }

    /// <summary>Number of cached bundle files (all URLs, all versions).</summary>
    public int Count
    {
        get
        {
            lock (gate) return Directory.Exists(Root) ? Directory.GetFiles(Root, "*" + EXT, SearchOption.AllDirectories).Length : 0;
        }
    }
}
