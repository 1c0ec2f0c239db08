/*
 * Loads content by URL through a cache kept in the instance's file store, and purges it by address
 * or by domain. Loads run as routines on the dispatcher.
 */
using TarvishFramework.Persistence.URLCaching;

namespace TarvishFramework;

public partial class Tarvish
{
    public URLCache? _tarvishURLCache;

    static URLCache Cache
    {
        get
        {
            var t = tarvish ?? throw new InvalidOperationException("Tarvish is null.");
            // Built on first use and kept on the instance, so a new instance starts with its own
            // cache object over its own file store.
            return t._tarvishURLCache ??= new URLCache(t._tarvishFilePersistence);
        }
    }

    public static void Persist_URLCaching_Load<T>(string domain, string url, Func<byte[], T> converter, Action<T> onLoaded,
        Action<int, string> onLoadFailed, Dictionary<string, string>? requestHeader = null) =>
        CommitCaching(Cache.LoadFromURLAs(domain, url, converter, onLoaded, onLoadFailed, requestHeader));

    public static void Persist_URLCaching_Load<T>(string domain, string key, string url, Func<byte[], T> converter, Action<T> onLoaded,
        Action<int, string> onLoadFailed, Dictionary<string, string>? requestHeader) =>
        CommitCaching(Cache.LoadFromURLAs(domain, key, url, converter, onLoaded, onLoadFailed, requestHeader));

    /// <summary>
    /// Callers evaluate Cache first, which throws without an instance, so tarvish is set by the
    /// time this runs.
    /// </summary>
    static void CommitCaching(System.Collections.IEnumerator routine) => tarvish!.mainthreadDispatcher.Commit(routine);

    /// <summary>
    /// Purges by the address as reduced by PathWithoutHash, so addresses that reduce to the same
    /// path share one purge.
    /// </summary>
    public static void Persist_URLCaching_Purge(string domain, string url) => Cache.PurgeCache(domain, URLCache.PathWithoutHash(url));

    public static void Persist_URLCaching_PurgeByDomain(string domain) => Cache.ClearCaching(domain);
}
