/*
 * Logs the client on with a boot request, keeps the returned token, and renews it when a response
 * counts as unauthorized. Authenticate installs the request and response delegates and builds an
 * AuthRouter, whose authState decides what the static Auth_ methods may do. Boot and refresh share
 * one path: Exchange runs an overridable request coroutine and sends the HTTP call,
 * HttpResponseHandling judges the result, and then a response coroutine stores the token or a
 * delayed retry is queued. Authenticate has to run first, because without a router the two failure
 * setters drop their callback and Auth_Logout reports failure.
 */
using System.Collections;
using System.Text;
using Engine;
using TarvishFramework.Connections.HTTP;
using TarvishFramework.Settings;

namespace TarvishFramework;

public partial class Tarvish
{
    internal const string NOT_READY_REASON = "Tarvish is not ready. maybe OverrideoPoints/OnBootApplication, IsFirstBoot, OnBootAuthRequest or OnBootAuthResponse is not finished yet.";

    internal void Authenticate(bool isFirstBoot, Action internalOnAuthenticated)
    {
        // The delegates go in before the router is built, because the AuthRouter constructor can
        // call internalOnAuthenticated at once and that code may already need them.
        httpRequestHeaderDelegate = OnHttpRequest;
        httpResponseHandlingDelegate = HttpResponseHandling;
        assetBundleListGetRequestHeaderDelegate = OnAssetBundleListGetRequest;
        assetBundlePreloadListGetRequestHeaderDelegate = OnAssetBundlePreloadListGetRequest;
        assetBundleGetRequestHeaderDelegate = OnAssetBundleGetRequest;

        // These lambdas read onAuthenticated, onBootAuthFailed and onRefreshAuthFailed when they
        // fire, so a callback set after this point is still the one called. The same success
        // action serves boot and refresh, so internalOnAuthenticated runs again after each
        // successful refresh.
        Action success = () => { internalOnAuthenticated(); onAuthenticated(); };
        Action<int, string> bootFailed = (code, reason) => onBootAuthFailed(code, reason);
        Action<int, string> refreshFailed = (code, reason) => onRefreshAuthFailed(code, reason);
        var router = new AuthRouter(this, mainthreadDispatcher, success, bootFailed, success, refreshFailed, isFirstBoot);
        _tarvishAuthRouter = router;
    }

    /// <summary>
    /// False when there is no instance or router, and in every state but Logon, so requests are
    /// also refused while a refresh is running.
    /// </summary>
    internal static bool Auth_IsAuthenticated() => tarvish?._tarvishAuthRouter?.IsLogon() == true;

    /// <summary>
    /// If logon has already happened the callback runs at once, so a late subscriber does not miss
    /// it. It then replaces the stored one and runs again after later boots and refreshes. A null
    /// callback leaves the stored one in place.
    /// </summary>
    internal static void Auth_SetOnAuthenticated(Action? callback)
    {
        if (tarvish == null || callback == null) return;
        if (Auth_IsAuthenticated()) callback();
        tarvish.onAuthenticated = callback;
    }

    internal static void Auth_SetOnBootAuthFailed(Action<int, string>? callback)
    {
        var router = tarvish?._tarvishAuthRouter;
        if (router == null || callback == null) return;
        // The failure happened before this subscriber arrived, so it is replayed with code 0 in
        // place of the real HTTP code.
        if (router.IsBootAuthFailed()) callback(0, "already failed. let's show interface.");
        tarvish!.onBootAuthFailed = callback;
    }

    internal static void Auth_SetOnRefreshAuthFailed(Action<int, string>? callback)
    {
        var router = tarvish?._tarvishAuthRouter;
        if (router == null || callback == null) return;
        if (router.IsTokenRefreshFailed()) callback(0, "already failed to refresh token. let's show interface.");
        tarvish!.onRefreshAuthFailed = callback;
    }

    /// <summary>
    /// True means that a boot or refresh attempt was started, not that it succeeded; the outcome
    /// arrives through the callbacks.
    /// </summary>
    internal static bool Auth_AttemptAuthenticationIfNeed() => tarvish?._tarvishAuthRouter?.RetryAuthentication() ?? false;

    internal static void Auth_Logout(Action succeeded, Action<string> failed)
    {
        var router = tarvish?._tarvishAuthRouter;
        if (router == null) { failed(NOT_READY_REASON); return; }
        // RefreshFailed is accepted too, so a user whose token can no longer be renewed can still
        // have it deleted. Booting, Refreshing and the remaining states are refused.
        if (router.authState is AuthRouter.AuthState.Logon or AuthRouter.AuthState.RefreshFailed) router.Logout(succeeded, failed);
        else failed("not logged in yet.");
    }

    // ---- override points ----

    internal virtual IEnumerator OnBootAuthRequest(Action<Dictionary<string, string>?, string> set)
    {
        // Exchange reads the header and data once this coroutine ends, so an override must call
        // set before finishing. The text passed here is not empty, which makes the boot call a
        // POST.
        var header = new Dictionary<string, string> { ["Authorization"] = Encrypt.Base64.FromBytes(AuthSettings.AUTH_BOOT) };
        set(header, "some boot data");
        yield break;
    }

    /// <summary>
    /// Runs only after HttpResponseHandling accepted the boot response. An override that calls
    /// bootAuthFailed turns that HTTP success into BootFailed; the base version takes the whole
    /// body as the token.
    /// </summary>
    internal virtual IEnumerator OnBootAuthResponse(Dictionary<string, string>? responseHeader, string data, Action<int, string> bootAuthFailed)
    {
        _tokenStore.Save(data);
        yield break;
    }

    internal virtual IEnumerator OnTokenRefreshRequest(Action<Dictionary<string, string>?, string> set)
    {
        // The stored token itself authorizes its own renewal, so it must stay in the store until
        // OnTokenRefreshResponse overwrites it.
        var header = new Dictionary<string, string> { ["Authorization"] = Encrypt.Base64.FromString(_tokenStore.Load()) };
        set(header, "some refresh data");
        yield break;
    }

    internal virtual IEnumerator OnTokenRefreshResponse(Dictionary<string, string>? responseHeader, string data, Action<int, string> refreshFailed)
    {
        _tokenStore.Save(data);
        yield break;
    }

    /// <summary>
    /// Must call succeeded for the router to enter the Logout state; calling failed leaves
    /// authState as it was.
    /// </summary>
    internal virtual IEnumerator OnLogout(Action succeeded, Action<string> failed)
    {
        if (_tokenStore.Delete()) succeeded();
        else failed("failed to delete token.");
        yield break;
    }

    public virtual Dictionary<string, string> OnHttpRequest(string method, string url, Dictionary<string, string> requestHeader, object data)
    {
        // The token is loaded for each request, so the first request after a refresh already
        // carries the new one. The dictionary passed in is changed and returned, not copied.
        requestHeader["Authorization"] = Encrypt.Base64.FromString(_tokenStore.Load());
        return requestHeader;
    }

    /// <summary>The authentication state machine: boot, logged on, refresh, with retries.</summary>
    internal class AuthRouter
    {
        /// <summary>
        /// Booting ends in Logon or BootFailed, and Refreshing ends in Logon or RefreshFailed.
        /// BootFailed and Logout lead back to Booting through RetryAuthentication, while
        /// RefreshFailed can return to Refreshing through RetryAuthentication or Expired.
        /// </summary>
        public enum AuthState { None = 0, Booting = 1, BootFailed = 2, Logon = 3, Logout = 4, Refreshing = 5, RefreshFailed = 6 }

        readonly Tarvish owner;
        public ICoroutineUpdater mainthreadDispatcher;
        public AuthState authState;
        public Action onBootSucceeded;
        public Action<int, string> onBootFailed;
        public Action onRefreshSucceeded;
        public Action<int, string> onRefreshFailed;
        /// <summary>
        /// Counts retries, not requests. Were the maximum 3, the first failure would raise it to 1
        /// and wait 2 seconds, the next two would wait 4 and 8, and the fourth failed request would
        /// end in BootFailed.
        /// </summary>
        public int bootRetryCount;
        public int tokenRefreshRetryCount;

        public AuthRouter(Tarvish owner, ICoroutineUpdater dispatcher, Action onBootSucceeded, Action<int, string> onBootFailed,
            Action onRefreshSucceeded, Action<int, string> onRefreshFailed, bool isFirstBoot)
        {
            this.owner = owner;
            mainthreadDispatcher = dispatcher;
            this.onBootSucceeded = onBootSucceeded;
            this.onBootFailed = onBootFailed;
            this.onRefreshSucceeded = onRefreshSucceeded;
            this.onRefreshFailed = onRefreshFailed;
            // The fields above must be set by now: FirstBoot reads owner as soon as it is called,
            // before the dispatcher steps the coroutine. Without a first boot no request is sent,
            // and the success callback runs before the constructor returns.
            if (isFirstBoot)
            {
                authState = AuthState.Booting;
                mainthreadDispatcher.Commit(FirstBoot());
            }
            else
            {
                authState = AuthState.Logon;
                onBootSucceeded();
            }
        }

        public bool IsLogon() => authState == AuthState.Logon;
        public bool IsBootAuthFailed() => authState == AuthState.BootFailed;
        public bool IsTokenRefreshFailed() => authState == AuthState.RefreshFailed;

        public void Expired()
        {
            // Several unauthorized responses can arrive close together; the first moves the state
            // to Refreshing, so the others return here and only one refresh starts. Unauthorized
            // replies to the boot and refresh calls themselves are ignored in the same way.
            if (authState is not (AuthState.Logon or AuthState.RefreshFailed)) return;
            authState = AuthState.Refreshing;
            mainthreadDispatcher.Commit(RefreshToken());
        }

        /// <summary>
        /// The state changes before succeeded runs, so a callback that calls RetryAuthentication
        /// finds Logout and can boot again.
        /// </summary>
        public void Logout(Action succeeded, Action<string> failed) =>
            mainthreadDispatcher.Commit(owner.OnLogout(() => { authState = AuthState.Logout; succeeded(); }, failed));

        public bool RetryAuthentication()
        {
            switch (authState)
            {
                case AuthState.BootFailed:
                case AuthState.Logout:
                    // Set before the coroutine is queued, so a second call in the meantime falls
                    // to the default case and starts nothing.
                    authState = AuthState.Booting;
                    mainthreadDispatcher.Commit(FirstBoot());
                    return true;
                case AuthState.RefreshFailed:
                    authState = AuthState.Refreshing;
                    mainthreadDispatcher.Commit(RefreshToken());
                    return true;
                default:
                    return false;
            }
        }

        /// <summary>Seconds on the engine's wall clock (the manual clock in the headless host).</summary>
        static double Now => Runtime.HasCurrent ? Runtime.Current.Time.RealtimeSinceStartup : Environment.TickCount64 / 1000.0;

        static IEnumerator WaitSeconds(double seconds)
        {
            // An iterator body starts on its first step, so the delay counts from then and not
            // from the call. With 0 seconds it normally ends without yielding a frame.
            var deadline = Now + seconds;
            while (Now < deadline) yield return null;
        }

        public IEnumerator FirstBoot() => Exchange(AuthSettings.AUTH_CONNECTIONID_BOOT_PREFIX, AuthSettings.AUTH_URL_BOOT, owner.OnBootAuthRequest, OnBootResult);

        public IEnumerator BootRetryCoroutine()
        {
            yield return WaitSeconds(forceFailFirstBoot ? 0 : Math.Pow(2, bootRetryCount));
            yield return FirstBoot();
        }

        public IEnumerator RefreshToken() => Exchange(AuthSettings.AUTH_CONNECTIONID_REFRESH_TOKEN_PREFIX, AuthSettings.AUTH_URL_REFRESH_TOKEN, owner.OnTokenRefreshRequest, OnRefreshResult);

        public IEnumerator TokenRefreshRetryCoroutine()
        {
            yield return WaitSeconds(forceFailTokenRefresh ? 0 : Math.Pow(2, tokenRefreshRetryCount));
            yield return RefreshToken();
        }

        delegate void ResultHandler(string id, Dictionary<string, string>? responseHeader, int code, string body, string reason);

        /// <summary>
        /// Sends one boot or refresh call. It relies on the dispatcher finishing a yielded
        /// coroutine before resuming this one, since header and data are filled in by the nested
        /// request coroutine.
        /// </summary>
        IEnumerator Exchange(string prefix, string url, Func<Action<Dictionary<string, string>?, string>, IEnumerator> request, ResultHandler result)
        {
            var http = new HTTPConnection();
            var connectionId = prefix + Guid.NewGuid().ToString("D");
            Dictionary<string, string>? header = null;
            var data = "";
            yield return request((h, d) => { header = h; data = d ?? ""; });
            // Brings both outcomes into one ResultHandler shape: success has an empty reason and
            // failure an empty body, so HttpResponseHandling can judge them by code.
            HTTPConnection.Succeeded<string> ok = (id, code, h, body) => result(id, h, code, body, "");
            HTTPConnection.Failed ng = (id, code, reason, h) => result(id, h, code, "", reason);
            // Empty data selects GET, which is also what happens when the request coroutine passes
            // null or never calls set.
            yield return data.Length == 0
                ? http.Get(connectionId, header, url, ok, ng, BackyardSettings.HTTP_TIMEOUT_SEC)
                : http.Post(connectionId, header, url, data, ok, ng, BackyardSettings.HTTP_TIMEOUT_SEC);
        }

        void OnBootResult(string id, Dictionary<string, string>? responseHeader, int code, string body, string reason)
        {
            if (forceFailFirstBoot) { code = AuthSettings.FORCE_FAIL_FIRSTBOOT_CODE; reason = "failed by forceFailFirstBoot = true."; }
            owner.HttpResponseHandling(id, responseHeader, code, body, reason,
                (_, data) => mainthreadDispatcher.Commit(OnBootSucceeded(responseHeader, data as string ?? "")),
                (_, failCode, failReason, status) =>
                {
                    // Maintenance or a refused boot key: retrying will not help, and staying in
                    // Booting would hide the failure for the rest of the run.
                    if (status.HasError || bootRetryCount == AuthSettings.AUTH_FIRSTBOOT_MAX_RETRY_COUNT)
                    {
                        // The state is set before the callback, so a handler may call
                        // RetryAuthentication straight away and get true.
                        authState = AuthState.BootFailed;
                        onBootFailed(failCode, failReason);
                    }
                    else
                    {
                        // Raised before the retry coroutine computes its delay, so the first wait
                        // is 2 to the power 1, or 2 seconds.
                        bootRetryCount++;
                        mainthreadDispatcher.Commit(BootRetryCoroutine());
                    }
                });
        }

        IEnumerator OnBootSucceeded(Dictionary<string, string>? responseHeader, string data)
        {
            (int code, string reason)? failure = null;
            // The response coroutine reports a refusal by filling failure, which is read only
            // after it has finished. The retry count is cleared in either case, because the server
            // did answer.
            yield return owner.OnBootAuthResponse(responseHeader, data, (c, r) => failure = (c, r));
            bootRetryCount = 0;
            if (failure is { } f) { authState = AuthState.BootFailed; onBootFailed(f.code, f.reason); }
            else { authState = AuthState.Logon; onBootSucceeded(); }
        }

        void OnRefreshResult(string id, Dictionary<string, string>? responseHeader, int code, string body, string reason)
        {
            // 500 lies outside 200 to 299, so even a good reply takes the failure path below, and
            // the retry delay becomes 0.
            if (forceFailTokenRefresh) { code = 500; reason = "failed by forceFailTokenRefresh = true."; }
            owner.HttpResponseHandling(id, responseHeader, code, body, reason,
                (_, data) => mainthreadDispatcher.Commit(OnTokenRefreshSucceeded(responseHeader, data as string ?? "")),
                (_, failCode, failReason, status) =>
                {
                    // An error status means maintenance or a refused token, so no further retry is
                    // queued.
                    if (status.HasError) authState = AuthState.RefreshFailed;
                    else if (tokenRefreshRetryCount == AuthSettings.AUTH_TOKENREFRESH_MAX_RETRY_COUNT)
                    {
                        authState = AuthState.RefreshFailed;
                        onRefreshFailed(failCode, failReason);
                    }
                    else
                    {
                        tokenRefreshRetryCount++;
                        mainthreadDispatcher.Commit(TokenRefreshRetryCoroutine());
                    }
                });
        }

        IEnumerator OnTokenRefreshSucceeded(Dictionary<string, string>? responseHeader, string data)
        {
            (int code, string reason)? failure = null;
            yield return owner.OnTokenRefreshResponse(responseHeader, data, (c, r) => failure = (c, r));
            tokenRefreshRetryCount = 0;
            if (failure is { } f) { authState = AuthState.RefreshFailed; onRefreshFailed(f.code, f.reason); }
            else { authState = AuthState.Logon; onRefreshSucceeded(); }
        }
    }
}
