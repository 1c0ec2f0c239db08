using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Engine.Web;
using TarvishFramework.Persistence.Files;

namespace TarvishFramework.Persistence.URLCaching;

/// <summary>The hashed names of one resource: its folder name and its version name.</summary>
public readonly record struct UrlAndHash(string url, string hash);

/// <summary>
/// Downloads a resource once per version, keeps the body as a file in a domain of the file store
/// and the converted object in memory. Folder and file names are keyed hashes of the URL, so no URL
/// is ever written as a name on disk. Every step of a load runs on the main thread.
/// </summary>
public sealed class URLCache
{
    public const string CONST_VALUE = "_";
    public const double DOWNLOAD_TIMEOUT_SEC = 5;

    public readonly FilePersistence filePersist;
    readonly object writeLock = new();
    readonly Dictionary<string, string> cachingLock = new(StringComparer.Ordinal);
    readonly Dictionary<string, object?> pathObjectCache = new(StringComparer.Ordinal);

    public URLCache(FilePersistence filePersistence)
    {
        filePersist = filePersistence;
    }

    /// <summary>Number of objects held in memory.</summary>
    public int CachedObjectCount => pathObjectCache.Count;

    public IEnumerator LoadFromURLAs<T>(string storePath, string url, Func<byte[], T> converter, Action<T> onLoaded,
        Action<int, string> onLoadFailed, Dictionary<string, string>? requestHeader = null)
    {
        var (path, version) = PathAndVersion(url);
        return Load(url, path, version, storePath, converter, onLoaded, onLoadFailed, requestHeader);
    }

    /// <summary>The names come from key (an address-like text), the download from url.</summary>
    public IEnumerator LoadFromURLAs<T>(string storePath, string key, string url, Func<byte[], T> converter, Action<T> onLoaded,
        Action<int, string> onLoadFailed, Dictionary<string, string>? requestHeader)
    {
        if (!key.StartsWith("https://", StringComparison.Ordinal)) key = "https://" + key;
        var (path, version) = PathAndVersion(key);
        return Load(url, path, version, storePath, converter, onLoaded, onLoadFailed, requestHeader);
    }

    /// <summary>Authority and local path of an address, and the Base64 of its query (with its "?").</summary>
    public static (string path, string version) PathAndVersion(string url)
    {
        var uri = new Uri(url, UriKind.Absolute);
        return (uri.Authority + uri.LocalPath, Convert.ToBase64String(Encoding.UTF8.GetBytes(uri.Query)));
    }

    public static string PathWithoutHash(string url)
    {
        var uri = new Uri(url, UriKind.Absolute);
        return uri.Authority + uri.LocalPath;
    }

    public UrlAndHash GenerateFolderAndFilePath(string urlWithoutHash, string hashSource, string storePath)
    {
        var key = Encoding.UTF8.GetBytes(storePath);
        return new UrlAndHash(HashedName(key, urlWithoutHash), HashedName(key, hashSource));
    }

    static string HashedName(byte[] key, string text) =>
        Convert.ToBase64String(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(text)))
            .Replace('/', '_').Replace('+', '_').Replace('=', '_');

    bool IsLoading(string folder)
    {
        lock (writeLock) return cachingLock.ContainsKey(folder);
    }

    void Release(string folder)
    {
        lock (writeLock) cachingLock.Remove(folder);
    }

    bool TryCached<T>(string uniquePath, Action<T> onLoaded)
    {
        if (!pathObjectCache.TryGetValue(uniquePath, out var o) || o is not T t) return false;
        onLoaded(t);
        return true;
    }

    public IEnumerator Load<T>(string url, string pathWithoutHash, string hash, string storePath, Func<byte[], T> converter,
        Action<T> onLoaded, Action<int, string> onLoadFailed, Dictionary<string, string>? requestHeader)
    {
        var names = GenerateFolderAndFilePath(pathWithoutHash, hash, storePath);
        var folder = names.url;
        var folderPath = storePath + "/" + folder;
        var fileName = folder + "_" + names.hash;
        var uniquePath = folderPath + "/" + fileName;

        if (TryCached(uniquePath, onLoaded)) yield break;
        if (IsLoading(folder))
        {
            while (IsLoading(folder)) yield return null;
            if (TryCached(uniquePath, onLoaded)) yield break;
        }

        lock (writeLock) cachingLock[folder] = CONST_VALUE;
        // Released once, before the caller hears the outcome, so a load the callback starts is not released by this one.
        bool held = true;
        void ReleaseOnce()
        {
            if (!held) return;
            held = false;
            Release(folder);
        }
        try
        {
            // Read after any wait: a load that just ended may have written a version this one replaces.
            var existing = filePersist.FileNamesInDomain(folderPath);
            if (existing.Length > 0)
            {
                if (filePersist.IsExist(folderPath, fileName))
                {
                    var stored = ReadAndFinish(folderPath, fileName, uniquePath, converter, onLoaded, onLoadFailed, ReleaseOnce);
                    while (stored.MoveNext()) yield return null;
                    yield break;
                }
                foreach (var old in existing) TryDelete(old);
            }

            filePersist.CreateDirectory(Path.Combine(filePersist.basePath, Path.Combine(folderPath.Split('/'))));
            var target = Path.Combine(filePersist.basePath, Path.Combine(folderPath.Split('/')), fileName);
            using var request = WebRequest.Get(url);
            foreach (var (k, v) in requestHeader ?? new Dictionary<string, string>()) request.SetRequestHeader(k, v);
            request.DownloadPath = target;
            request.Timeout = DOWNLOAD_TIMEOUT_SEC;
            request.UseChunkedTransfer = false;
            request.Send();
            while (!request.IsDone) yield return null;

            if (request.IsNetworkError || request.IsHttpError || request.ResponseCode < 200 || request.ResponseCode > 299)
            {
                TryDelete(target);
                var code = (int)request.ResponseCode;
                var error = request.Error ?? ("HTTP " + code);
                ReleaseOnce();
                onLoadFailed(code, error);
                yield break;
            }

            var read = ReadAndFinish(folderPath, fileName, uniquePath, converter, onLoaded, onLoadFailed, ReleaseOnce);
            while (read.MoveNext()) yield return null;
        }
        finally
        {
            ReleaseOnce();
        }
    }

    /// <summary>
    /// Reads the file in the background and finishes on the main thread: the read's callbacks run on
    /// a pool thread, so they only hand over their result and this routine does the rest.
    /// </summary>
    IEnumerator ReadAndFinish<T>(string folderPath, string fileName, string uniquePath, Func<byte[], T> converter,
        Action<T> onLoaded, Action<int, string> onLoadFailed, Action release)
    {
        var result = new BackgroundRead();
        filePersist.Load(folderPath, fileName, result.Succeeded, result.Failed);
        while (!result.Done) yield return null;

        if (result.Message != null)
        {
            release();
            onLoadFailed(0, result.Message);
            yield break;
        }
        T obj;
        try { obj = converter(result.Bytes!); }
        catch (Exception e)
        {
            // A body the converter cannot use stays on disk for a converter that can; nothing is kept in memory.
            release();
            onLoadFailed(0, "conversion failed: " + e.Message);
            yield break;
        }
        pathObjectCache[uniquePath] = obj;
        release();
        onLoaded(obj);
    }

    sealed class BackgroundRead
    {
        volatile bool done;
        public byte[]? Bytes;
        public string? Message;
        public bool Done => done;
        public void Succeeded(byte[] b) { Bytes = b; done = true; }
        public void Failed(string m) { Message = m; done = true; }
    }

    static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Removes every stored version of one resource and every object loaded from them.</summary>
    public void PurgeCache(string storePath, string urlWithoutHash)
    {
        var folderPath = storePath + "/" + GenerateFolderAndFilePath(urlWithoutHash, "", storePath).url;
        var files = filePersist.FileNamesInDomain(folderPath);
        if (files.Length == 0) return;
        filePersist.DeleteByDomain(folderPath);
        // Older versions deleted by later loads may still be held: every object of the folder goes.
        foreach (var k in pathObjectCache.Keys.Where(k => k.StartsWith(folderPath + "/", StringComparison.Ordinal)).ToArray())
            pathObjectCache.Remove(k);
    }

    /// <summary>Deletes the whole domain folder and forgets every object in memory (of all domains).</summary>
    public void ClearCaching(string storePath)
    {
        filePersist.DeleteByDomain(storePath);
        pathObjectCache.Clear();
    }
}
