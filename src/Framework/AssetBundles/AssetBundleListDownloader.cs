/*
 * Fetches a content list as text and hands it on only after parsing and checking it.
 * DownloadAssetBundleList asks the header delegate for the request headers, runs the request, and
 * sends both outcomes through the response delegate, which decides between success and failure.
 * Its success callback parses the body and checks it against the identity in the URL, and can
 * still turn the result into a failure. The caller must step the returned routine for any of this
 * to happen.
 */
using System.Collections;
using System.Text.Json;
using Engine;
using TarvishFramework.Settings;

namespace TarvishFramework.AssetBundles;

/// <summary>Downloads one content list as JSON.</summary>
public class AssetBundleListDownloader
{
    /// <summary>
    /// The returned dictionary is what gets sent, so an implementation must return the headers it
    /// was given if it wants to keep them.
    /// </summary>
    public delegate Dictionary<string, string> AssetBundleListGetRequestHeaderDelegate(string url, Dictionary<string, string> requestHeader);
    /// <summary>
    /// An implementation ends the download by calling succeeded or failed; if it calls neither, the
    /// caller hears nothing.
    /// </summary>
    public delegate void HttpResponseHandlingDelegate(string connectionId, Dictionary<string, string>? responseHeader, int httpCode, object data, string errorReason,
        Action<string, object> succeeded, Action<string, int, string, TarvishStatus> failed);

    public readonly AssetBundleListGetRequestHeaderDelegate assetBundleGetRequestHeaderDelegate;
    public readonly HttpResponseHandlingDelegate httpResponseHandlingDelegate;

    public AssetBundleListDownloader(AssetBundleListGetRequestHeaderDelegate? requestHeader, HttpResponseHandlingDelegate? responseHandling)
    {
        assetBundleGetRequestHeaderDelegate = requestHeader ?? BasicRequestHeader;
        httpResponseHandlingDelegate = responseHandling ?? BasicResponseHandling;
    }

    public static Dictionary<string, string> BasicRequestHeader(string url, Dictionary<string, string> requestHeader) => requestHeader;

    public static void BasicResponseHandling(string connectionId, Dictionary<string, string>? responseHeader, int httpCode, object data, string errorReason,
        Action<string, object> succeeded, Action<string, int, string, TarvishStatus> failed)
    {
        // Both ends are included: 204 succeeds, while 304 or the loader's 399 fails.
        if (httpCode >= 200 && httpCode <= 299) succeeded(connectionId, data);
        else failed(connectionId, httpCode, errorReason, new TarvishStatus(false, false));
    }

    /// <summary>
    /// Downloads the list at url. The list is accepted only as the list of the identity the URL names
    /// (its file name), with plain names throughout; anything else fails like a broken body.
    /// </summary>
    public IEnumerator DownloadAssetBundleList(string url, Action<string, AssetBundleList> done, Action<int, string, TarvishStatus> failed, double timeoutSec)
    {
        var connectionId = AssetBundlesSettings.ASSETBUNDLES_ASSETBUNDLELIST_PREFIX + Guid.NewGuid().ToString("D");
        var requestHeader = assetBundleGetRequestHeaderDelegate(url, new Dictionary<string, string>());
        // The success callback carries no HTTP code, so the code is kept here for reporting a body
        // that cannot be used.
        int lastCode = 0;

        void ListFailed(string id, int code, string reason, TarvishStatus status) => failed(code, reason, status);

        void ListSucceeded(string id, object data)
        {
            AssetBundleList? list = null;
            string why;
            // Data that is not a string is read as empty text.
            try { list = Json.FromJson<AssetBundleList>(data as string ?? ""); why = list == null ? "empty body" : ""; }
            catch (JsonException e) { why = e.Message; }
            // A rejected list is set to null, so parse errors and rule violations share the
            // failure below, with the reason in why.
            if (list != null && !AssetBundleListRules.Check(list, AssetBundleListRules.IdentityOfUrl(url), out why)) list = null;
            if (list == null)
            {
                // The code is that of the response, so a bad body can fail with code 200.
                ListFailed(id, lastCode, "failed to read assetBundleList:" + url + " reason:" + why, new TarvishStatus(false, false));
                return;
            }
            // Check lets a null array through, but the loader enumerates it without a test.
            list.assetBundles ??= Array.Empty<AssetBundleInfo>();
            done(url, list);
        }

        // A failed request also goes to the response delegate, with empty data and the reason
        // filled in, so custom handling sees failures too.
        var routine = DownloadAssetBundleListCoroutine(connectionId, requestHeader, url,
            (id, code, headers, text) => { lastCode = code; httpResponseHandlingDelegate(id, headers, code, text, "", ListSucceeded, ListFailed); },
            (id, code, reason, headers) => { lastCode = code; httpResponseHandlingDelegate(id, headers, code, "", reason, ListSucceeded, ListFailed); },
            timeoutSec);
        while (routine.MoveNext()) yield return routine.Current;
    }

    /// <summary>The bare request, tested once per frame against its deadline (0 = none).</summary>
    public IEnumerator DownloadAssetBundleListCoroutine(string connectionId, Dictionary<string, string>? requestHeader, string url,
        Action<string, int, Dictionary<string, string>, string> succeeded, Action<string, int, string, Dictionary<string, string>> failed, double timeoutSec)
    {
        return RequestDeadline.GetText(connectionId, requestHeader, url, succeeded, failed, timeoutSec,
            "timeout to download assetBundleList:" + url, "failed to load assetBundle. assetBundleList:" + url + " was not downloaded.");
    }
}
