using System.Collections;

namespace TarvishFramework;

/// <summary>The headers to send with a framework request.</summary>
public delegate Dictionary<string, string> HttpRequestHeaderDelegate(string method, string url, Dictionary<string, string> requestHeader, object data);

/// <summary>The framework HTTP rules applied to an answer.</summary>
public delegate void HttpResponseHandlingDelegate(string connectionId, Dictionary<string, string>? responseHeader, int httpCode, object data, string errorReason,
    Action<string, object> succeeded, Action<string, int, string, TarvishStatus> failed);

/// <summary>Runs routines on the main thread.</summary>
public interface ICoroutineUpdater
{
    void Commit(IEnumerator routine);
    void Commit(IEnumerator[] routines);
    void Destroy();
}

public static class CoroutineCombiner
{
    /// <summary>One routine that runs the given ones one after another (each yielded as a nested routine).</summary>
    public static IEnumerator CombineCoroutines(IEnumerator[] routines)
    {
        for (int k = 0; k < routines.Length; k++) yield return routines[k];
    }
}

/// <summary>The headers to send with a content-list request.</summary>
public delegate Dictionary<string, string> AssetBundleListGetRequestHeaderDelegate(string url, Dictionary<string, string> requestHeader);
/// <summary>The headers to send with a preload-list request.</summary>
public delegate Dictionary<string, string> AssetBundlePreloadListGetRequestHeaderDelegate(string url, Dictionary<string, string> requestHeader);
/// <summary>The headers to send with a bundle request.</summary>
public delegate Dictionary<string, string> AssetBundleGetRequestHeaderDelegate(string url, Dictionary<string, string> requestHeader);
