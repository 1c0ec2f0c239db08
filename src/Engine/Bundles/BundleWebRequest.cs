using Engine.Web;

namespace Engine.Bundles;

/// <summary>
/// Gets a bundle through the versioned cache: a copy cached under (URL, hash) is opened without a
/// request; otherwise the file is downloaded, its CRC-32 tested (0 = not tested), opened, and kept
/// in the cache. A CRC mismatch or a file that does not open gives no bundle and caches nothing.
/// Completion is seen on the main thread.
/// </summary>
public sealed class BundleWebRequest : IWebRequest
{
    readonly BundleCache cache;
    readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
    WebRequest? web;
    BundleRequestOperation? operation;

    public string Url { get; }
    public Hash128 Hash { get; }
    public uint Crc { get; }
    public bool UseChunkedTransfer { get; set; }

    public bool IsDone { get; private set; }
    public long ResponseCode { get; private set; }
    public bool IsNetworkError { get; private set; }
    public string? Error { get; private set; }
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();
    /// <summary>The opened bundle; none on any failure, a CRC mismatch included.</summary>
    public AssetBundle? Bundle { get; private set; }
    /// <summary>The bundle came from the cache; no request was sent.</summary>
    public bool FromCache { get; private set; }
    public bool CrcMismatched { get; private set; }

    BundleWebRequest(string url, Hash128 hash, uint crc, BundleCache cache)
    {
        Url = url;
        Hash = hash;
        Crc = crc;
        this.cache = cache;
    }

    public static BundleWebRequest GetAssetBundle(string url, Hash128 hash, uint crc, BundleCache? cache = null) =>
        new(url, hash, crc, cache ?? BundleCache.Current);

    public void SetRequestHeader(string name, string value) => headers[name] = value;

    public AsyncOperation Send()
    {
        if (operation != null) return operation;
        operation = new BundleRequestOperation();
        var cached = cache.Load(Url, Hash);
        if (cached != null)
        {
            var b = Crc == 0 || Crc32.Compute(cached) == Crc ? AssetBundle.LoadFromMemory(cached) : null;
            if (b != null)
            {
                FromCache = true;
                Later(() => Complete(200, false, null, new Dictionary<string, string>(), b));
                return operation;
            }
            // A damaged cached copy is dropped and fetched again.
            cache.Remove(Url, Hash);
        }
        var w = web = WebRequest.Get(Url);
        w.UseChunkedTransfer = UseChunkedTransfer;
        foreach (var (k, v) in headers) w.SetRequestHeader(k, v);
        var op = w.Send();
        op.Completed += _ => OnDownloaded(w);
        return operation;
    }

    void OnDownloaded(WebRequest w)
    {
        // An aborted request has already ended; its late completion is nothing to report.
        if (IsDone) return;
        var h = new Dictionary<string, string>(w.ResponseHeaders, StringComparer.OrdinalIgnoreCase);
        if (w.IsNetworkError || w.ResponseCode < 200 || w.ResponseCode > 299)
        {
            Complete(w.ResponseCode, w.IsNetworkError, w.Error, h, null);
            return;
        }
        var data = w.Data;
        if (Crc != 0 && Crc32.Compute(data) != Crc)
        {
            CrcMismatched = true;
            Complete(w.ResponseCode, false, "CRC mismatch", h, null);
            return;
        }
        var b = AssetBundle.LoadFromMemory(data);
        if (b == null)
        {
            Complete(w.ResponseCode, false, "not a bundle file", h, null);
            return;
        }
        if (Hash.IsValid) cache.Store(Url, Hash, data);
        Complete(w.ResponseCode, false, null, h, b);
    }

    static void Later(Action a)
    {
        if (Runtime.HasCurrent) Runtime.Current.Post(a); else a();
    }

    void Complete(long code, bool networkError, string? error, Dictionary<string, string> h, AssetBundle? bundle)
    {
        if (IsDone) return;
        ResponseCode = code;
        IsNetworkError = networkError;
        Error = error;
        ResponseHeaders = h;
        Bundle = bundle;
        IsDone = true;
        operation?.Done();
    }

    /// <summary>Ends the request at once as a network error; nothing of it is cached or reported later.</summary>
    public void Abort()
    {
        if (IsDone) return;
        web?.Abort();
        Complete(0, true, "Request aborted", new Dictionary<string, string>(), null);
    }

    public void Dispose()
    {
        web?.Dispose();
        web = null;
    }
}

public sealed class BundleRequestOperation : AsyncOperation
{
    internal void Done() => Finish();
}
