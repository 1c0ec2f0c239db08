/*
 * Sends the facade's HTTP requests and applies one set of rules to their responses. Each Http_
 * method hands Request a small factory for its verb; Request adds headers, wraps the callbacks and
 * queues the routine on mainthreadDispatcher. Responses pass through HttpResponseHandling, which
 * detects maintenance and expired authentication, calls succeeded or failed, and then reads
 * version headers from good replies. Boot and refresh calls use the same handler, so its rules
 * affect logon as well. Requests made while not logged on never reach the network and fail through
 * ConnectionErrorInstance.
 */
using System.Collections;
using Engine;
using TarvishFramework.Connections.HTTP;
using TarvishFramework.Settings;

namespace TarvishFramework;

public partial class Tarvish
{
    internal const string TARVISH_NULL_REASON = "Tarvish is null.";

    /// <summary>
    /// An empty coroutine, so that queuing the maintenance action is harmless when nothing needs to
    /// be done.
    /// </summary>
    internal static IEnumerator DefaultOnMaintenance() { yield break; }

    /// <summary>
    /// Replaces the current action. Without an instance the call has no effect, so it has to be
    /// made again once one exists.
    /// </summary>
    internal static void Maintenance_SetOnMaintenance(Func<IEnumerator> action)
    {
        if (tarvish != null) tarvish.onMaintenanceAction = action;
    }

    // ---- the framework HTTP rules ----

    internal void HttpResponseHandling(string connectionId, Dictionary<string, string>? responseHeader, int httpCode, object data, string errorReason,
        Action<string, object> succeeded, Action<string, int, string, TarvishStatus> failed)
    {
        if (forceFailHttp) { failed(connectionId, httpCode, "intentional http failure.", new TarvishStatus(false, false, false)); return; }
        // Comes before the test for codes of 0 or less, so a request that never reached the server
        // is also treated as unauthorized when this switch is on.
        if (forceSetHttpCodeAsUnauthorized) httpCode = AuthSettings.AUTH_HTTP_CODE_UNAUTHORIZED;
        // No HTTP status was received, so the maintenance and authentication checks are skipped; a
        // lost connection must not start a token refresh.
        if (httpCode <= 0) { failed(connectionId, httpCode, errorReason, new TarvishStatus(false, false, false)); return; }

        // Both checks have side effects: they queue the maintenance action and start a refresh.
        // They run before the range test, so they act on error codes, and the force switches can
        // reject even a 200.
        var inMaintenance = CheckMaintenance(httpCode, responseHeader);
        var isAuthFailed = CheckAuthFailed(httpCode, responseHeader);
        var status = new TarvishStatus(inMaintenance, isAuthFailed, false);

        // Only 200 to 299 counts as success: 299 passes and 300 fails. The status goes along so
        // that the caller can tell maintenance or failed authentication from other errors.
        if (httpCode < 200 || httpCode > 299) { failed(connectionId, httpCode, errorReason, status); return; }
        // Reached with a good code when forceMaintenance or forceFailAuthentication is on, for
        // example.
        if (status.HasError) { failed(connectionId, httpCode, "good status code but under maintenance or failed to auth or both.", status); return; }

        // The caller gets its data before any version header is looked at, so list downloads start
        // after its callback has returned.
        succeeded(connectionId, data);

        if (assetBundleFeatState == AssetBundlesFeatureState.Ready && responseHeader != null
            && responseHeader.TryGetValue(AuthSettings.AUTH_RESPONSEHEADER_RESVERSION, out var resversion))
        {
            // Only identities the app already uses are accepted from the header; an unknown name
            // is skipped, so a response cannot introduce a new list.
            var identities = LoadAppUsingAssetBundleListIdentities();
            var urls = new List<string>();
            foreach (var (identity, version) in GetListIdentityAndNewVersionDescriptions(resversion))
            {
                var found = identities.FirstOrDefault(i => i == identity);
                // The version becomes part of a URL: only digits and dots.
                if (found == null || !AssetBundles.AssetBundleListRules.IsValidVersion(version)) continue;
                // The app decides for each list whether to fetch the new version and from which
                // URL. Refused lists are left out, and the download call below is made even if no
                // URL remains.
                var answer = OnRequestNewAssetBundleList(found, version);
                if (answer.doOrNot) urls.Add(answer.url);
            }
            DownloadNewAssetBundleList(urls.ToArray());
        }

        // The name is compared without regard to case because HTTP header names are
        // case-insensitive. With no match FirstOrDefault yields a default pair whose Value is
        // null, and the check below then skips the notice.
        var appVersion = responseHeader?.FirstOrDefault(kv => string.Equals(kv.Key, AuthSettings.AUTH_RESPONSEHEADER_APPVERSION, StringComparison.OrdinalIgnoreCase)).Value;
        if (!string.IsNullOrEmpty(appVersion)) OnNewAppRequested(appVersion);
    }

    internal bool CheckMaintenance(int code, Dictionary<string, string>? header)
    {
        var m = IsMaintenance(code, header);
        // Queued for every response judged as maintenance, so the action can run several times
        // when several requests are answered that way.
        if (m) mainthreadDispatcher.Commit(onMaintenanceAction());
        return m;
    }

    internal bool CheckAuthFailed(int code, Dictionary<string, string>? header)
    {
        var a = IsAuthFailed(code, header);
        // Expired ignores the call unless the state is Logon or RefreshFailed, so it can be made
        // for each unauthorized response.
        if (a) _tarvishAuthRouter?.Expired();
        return a;
    }

    /// <summary>
    /// The force switches sit in IsMaintenance and IsAuthFailed, apart from the plain code tests in
    /// IsUnderMaintenance and IsUnauthorized, so they also apply to responses whose code is good.
    /// </summary>
    internal bool IsMaintenance(int code, Dictionary<string, string>? header) => forceMaintenance || IsUnderMaintenance(code, header);
    internal bool IsUnderMaintenance(int code, Dictionary<string, string>? header) => code == BackyardSettings.MAINTENANCE_CODE;
    internal bool IsAuthFailed(int code, Dictionary<string, string>? header) => forceFailAuthentication || IsUnauthorized(code, header);
    internal bool IsUnauthorized(int code, Dictionary<string, string>? header) => code == AuthSettings.AUTH_HTTP_CODE_UNAUTHORIZED;

    internal void AddFrameworkHeaderParam(Dictionary<string, string> header)
    {
        header[AuthSettings.AUTH_REQUESTHEADER_APPVERSION] = OnAppVersionRequired();
        // The resource version is sent only once the asset bundle feature is Ready, the same
        // condition under which HttpResponseHandling reads new versions from a reply.
        if (assetBundleFeatState == AssetBundlesFeatureState.Ready)
            header[AuthSettings.AUTH_REQUESTHEADER_RESVERSION] = OnResourceVersionRequired();
    }

    /// <summary>
    /// Falls back to the version of a freshly created manifest object when there is no manifest
    /// store or its version is null.
    /// </summary>
    internal virtual string OnAppVersionRequired() => _appManifestStore?.GetRawBuildManifest().appVersion ?? new AppManifest.BuildManifestObject().appVersion;

    internal virtual string OnResourceVersionRequired() => ResourceVersionDescription();

    /// <summary>
    /// Splits on commas, then colons: "main:1.0.1,sub:2.0:x,other" gives (main, 1.0.1) and (sub,
    /// 2.0), since extra parts are dropped and a piece without a colon is skipped. Spaces are kept,
    /// so " sub" would not match the identity "sub".
    /// </summary>
    public static List<(string identity, string version)> GetListIdentityAndNewVersionDescriptions(string text)
    {
        var pairs = new List<(string, string)>();
        foreach (var piece in text.Split(','))
        {
            var p = piece.Split(':');
            if (p.Length < 2) continue;
            pairs.Add((p[0], p[1]));
        }
        return pairs;
    }

    /// <summary>
    /// Runs after the status rules have passed. An override that returns false turns the success
    /// into a failure, and its reason text is what the caller receives.
    /// </summary>
    internal virtual bool OnValidateHttpResponse(string method, string url, Dictionary<string, string>? header, string data, out string reason) { reason = ""; return true; }
    internal virtual bool OnValidateHttpResponse(string method, string url, Dictionary<string, string>? header, byte[] data, out string reason) { reason = ""; return true; }

    internal virtual string OnTicketRequest(string productId) => productId;
    internal virtual string OnTicketResponse(string ticketData) => ticketData;
    internal virtual void onPaidPurchaseDoneInBackground(string productId) { }

    // ---- facade request operations ----

    internal static string Http_Get(string url, Action<string, string> succeeded, Action<string, int, string, TarvishStatus> failed,
        Dictionary<string, string>? additionalHeader = null, double timeoutSec = BackyardSettings.HTTP_TIMEOUT_SEC, string? userConnectionId = null) =>
        Request("GET", url, "", succeeded, failed, additionalHeader, userConnectionId,
            (t, id, h, ok, ng) => t._tarvishHttp.Get(id, h, url, ok, ng, timeoutSec));

    /// <summary>
    /// The body goes in twice: once for the header delegate, which may need to see it, and once
    /// inside the factory, which sends it. Both have to be the same value.
    /// </summary>
    internal static string Http_Post(string url, string data, Action<string, string> succeeded, Action<string, int, string, TarvishStatus> failed,
        Dictionary<string, string>? additionalHeader = null, double timeoutSec = BackyardSettings.HTTP_TIMEOUT_SEC, string? userConnectionId = null) =>
        Request("POST", url, data, succeeded, failed, additionalHeader, userConnectionId,
            (t, id, h, ok, ng) => t._tarvishHttp.Post(id, h, url, data, ok, ng, timeoutSec));

    internal static string Http_Put(string url, string data, Action<string, string> succeeded, Action<string, int, string, TarvishStatus> failed,
        Dictionary<string, string>? additionalHeader = null, double timeoutSec = BackyardSettings.HTTP_TIMEOUT_SEC, string? userConnectionId = null) =>
        Request("PUT", url, data, succeeded, failed, additionalHeader, userConnectionId,
            (t, id, h, ok, ng) => t._tarvishHttp.Put(id, h, url, data, ok, ng, timeoutSec));

    internal static string Http_Delete(string url, Action<string, string> succeeded, Action<string, int, string, TarvishStatus> failed,
        Dictionary<string, string>? additionalHeader = null, double timeoutSec = BackyardSettings.HTTP_TIMEOUT_SEC, string? userConnectionId = null) =>
        Request("DELETE", url, "", succeeded, failed, additionalHeader, userConnectionId,
            (t, id, h, ok, ng) => t._tarvishHttp.Delete(id, h, url, ok, ng, timeoutSec));

    /// <summary>
    /// Here T is byte[], so Request picks the byte array overload of OnValidateHttpResponse.
    /// </summary>
    internal static string Http_GetByBytes(string url, Action<string, byte[]> succeeded, Action<string, int, string, TarvishStatus> failed,
        Dictionary<string, string>? additionalHeader = null, double timeoutSec = BackyardSettings.HTTP_TIMEOUT_SEC, string? userConnectionId = null) =>
        Request("GET", url, "", succeeded, failed, additionalHeader, userConnectionId,
            (t, id, h, ok, ng) => t._tarvishHttp.GetByBytes(id, h, url, ok, ng, timeoutSec));

    internal static string Http_PostByBytes(string url, string data, Action<string, byte[]> succeeded, Action<string, int, string, TarvishStatus> failed,
        Dictionary<string, string>? additionalHeader = null, double timeoutSec = BackyardSettings.HTTP_TIMEOUT_SEC, string? userConnectionId = null) =>
        Request("POST", url, data, succeeded, failed, additionalHeader, userConnectionId,
            (t, id, h, ok, ng) => t._tarvishHttp.PostByBytes(id, h, url, data, ok, ng, timeoutSec));

    internal static string Http_PutByBytes(string url, string data, Action<string, byte[]> succeeded, Action<string, int, string, TarvishStatus> failed,
        Dictionary<string, string>? additionalHeader = null, double timeoutSec = BackyardSettings.HTTP_TIMEOUT_SEC, string? userConnectionId = null) =>
        Request("PUT", url, data, succeeded, failed, additionalHeader, userConnectionId,
            (t, id, h, ok, ng) => t._tarvishHttp.PutByBytes(id, h, url, data, ok, ng, timeoutSec));

    internal static string Http_DeleteByBytes(string url, string data, Action<string, byte[]> succeeded, Action<string, int, string, TarvishStatus> failed,
        Dictionary<string, string>? additionalHeader = null, double timeoutSec = BackyardSettings.HTTP_TIMEOUT_SEC, string? userConnectionId = null) =>
        Request("DELETE", url, "", succeeded, failed, additionalHeader, userConnectionId,
            (t, id, h, ok, ng) => t._tarvishHttp.DeleteByBytes(id, h, url, ok, ng, timeoutSec));

    /// <summary>
    /// The body is raw bytes, so the header delegate receives a byte[] as data where the text
    /// versions give it a string.
    /// </summary>
    internal static string Http_Post(string url, byte[] data, Action<string, byte[]> succeeded, Action<string, int, string, TarvishStatus> failed,
        Dictionary<string, string>? additionalHeader = null, double timeoutSec = BackyardSettings.HTTP_TIMEOUT_SEC, string? userConnectionId = null) =>
        Request("POST", url, data, succeeded, failed, additionalHeader, userConnectionId,
            (t, id, h, ok, ng) => t._tarvishHttp.Post(id, h, url, data, ok, ng, timeoutSec));

    internal static string Http_Put(string url, byte[] data, Action<string, byte[]> succeeded, Action<string, int, string, TarvishStatus> failed,
        Dictionary<string, string>? additionalHeader = null, double timeoutSec = BackyardSettings.HTTP_TIMEOUT_SEC, string? userConnectionId = null) =>
        Request("PUT", url, data, succeeded, failed, additionalHeader, userConnectionId,
            (t, id, h, ok, ng) => t._tarvishHttp.Send("PUT", data, id, h, url, ok, ng, timeoutSec));

    /// <summary>
    /// Lets Request stay independent of verb and body type: it supplies the id, final headers and
    /// wrapped callbacks, and the factory returns the routine to queue.
    /// </summary>
    delegate IEnumerator RoutineFactory<T>(Tarvish t, string connectionId, Dictionary<string, string> header,
        HTTPConnection.Succeeded<T> ok, HTTPConnection.Failed ng);

    static string Request<T>(string method, string url, object data, Action<string, T> succeeded, Action<string, int, string, TarvishStatus> failed,
        Dictionary<string, string>? additionalHeader, string? userConnectionId, RoutineFactory<T> make)
    {
        // The id is returned to the caller and also passed to the callbacks, so the two can be
        // matched. A null or empty user id gets a new GUID.
        var connectionId = string.IsNullOrEmpty(userConnectionId) ? Guid.NewGuid().ToString("D") : userConnectionId;
        var t = tarvish;
        if (t == null)
        {
            // No facade, so no dispatcher: report on the engine's main-thread queue, or at once.
            void Report() => failed(connectionId, 0, TARVISH_NULL_REASON, new TarvishStatus(false, false, false));
            if (Runtime.HasCurrent) Runtime.Current.Post(Report); else Report();
            return connectionId;
        }
        IEnumerator routine;
        if (Auth_IsAuthenticated())
        {
            // A dictionary supplied by the caller is used directly, so the framework headers are
            // written into it.
            var header = additionalHeader ?? new Dictionary<string, string>();
            t.AddFrameworkHeaderParam(header);
            // The delegate runs last, so it can see or replace the framework headers. If it is
            // missing or returns null, the current header is kept.
            header = t.httpRequestHeaderDelegate?.Invoke(method, url, header, data) ?? header;
            var handle = t.httpResponseHandlingDelegate ?? t.HttpResponseHandling;
            // Network failures go through handle too; otherwise an error reply with the
            // unauthorized code would never trigger a token refresh.
            routine = make(t, connectionId, header,
                (id, code, responseHeader, result) => handle(id, responseHeader, code, result!, "",
                    (_, r) =>
                    {
                        string reason;
                        // The handler passes results as object, so the runtime type selects the
                        // validator; the cast back to T is sound because r is the value the
                        // routine delivered.
                        bool valid = r is byte[] bytes
                            ? t.OnValidateHttpResponse(method, url, responseHeader, bytes, out reason)
                            : t.OnValidateHttpResponse(method, url, responseHeader, r as string ?? "", out reason);
                        if (valid) succeeded(id, (T)r);
                        else failed(id, code, reason, new TarvishStatus(false, false, false));
                    }, failed),
                (id, code, reason, responseHeader) => handle(id, responseHeader, code, "", reason, (_, _) => { }, failed));
        }
        else
        {
            // The second flag marks an authentication failure, so the caller sees the same status
            // flag as after an unauthorized reply. This also covers requests made during Booting
            // or Refreshing.
            routine = new ConnectionErrorInstance(connectionId, "not authenticated.", new TarvishStatus(false, true, false), failed).Run();
        }
        t.mainthreadDispatcher.Commit(routine);
        return connectionId;
    }

    /// <summary>A request refused locally; it reports its failure one frame later.</summary>
    internal class ConnectionErrorInstance(string connectionId, string reason, TarvishStatus status, Action<string, int, string, TarvishStatus> failed)
    {
        /// <summary>
        /// A code set by the framework, not by a server, so callers can recognize a request that
        /// was refused before sending.
        /// </summary>
        public const int code = AuthSettings.TARVISH_HTTP_CODE_INTERNAL_UNAUTHORIZED;
        public readonly string connectionId = connectionId;
        public readonly string reason = reason;
        public readonly Action<string, int, string, TarvishStatus> failed = failed;
        public readonly TarvishStatus status = status;

        public IEnumerator Run()
        {
            // Waiting one step lets Request return the connection id before a failure is reported
            // under it.
            yield return null;
            failed(connectionId, code, reason, status);
        }
    }
}
