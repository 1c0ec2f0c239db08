/*
 * Runs HTTP requests as routines that advance one step each time the caller's scheduler moves
 * them. The request methods only choose the verb, the body and whether the answer is text or
 * bytes, then hand over to Run, which sends, polls and calls either succeeded or failed. Run is an
 * iterator, so nothing is sent until the returned routine is first advanced. The class keeps no
 * state between calls, so several routines from one instance can be in progress together.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Web;
using TarvishFramework.Settings;

namespace TarvishFramework.Connections.HTTP;

/// <summary>Turns a request description into a routine over the engine's web request.</summary>
public class HTTPConnection
{
    public delegate void Succeeded<T>(string connectionId, int code, Dictionary<string, string> responseHeader, T body);
    /// <summary>
    /// The code is the time-out constant, the code read after a network error, or an HTTP status
    /// outside 200 to 299. The headers are null only after a time-out, so a handler must check them
    /// before use.
    /// </summary>
    public delegate void Failed(string connectionId, int code, string reason, Dictionary<string, string>? responseHeader);

    static readonly byte[] NoBody = Array.Empty<byte>();

    public IEnumerator Get(string connectionId, Dictionary<string, string>? requestHeader, string url, Succeeded<string> succeeded, Failed failed, double timeoutSec = 0) =>
        Run("GET", null, connectionId, requestHeader, url, AsText(succeeded), failed, timeoutSec);

    public IEnumerator Post(string connectionId, Dictionary<string, string>? requestHeader, string url, string data, Succeeded<string> succeeded, Failed failed, double timeoutSec = 0) =>
        Run("POST", Utf8(data), connectionId, requestHeader, url, AsText(succeeded), failed, timeoutSec);

    public IEnumerator Put(string connectionId, Dictionary<string, string>? requestHeader, string url, string data, Succeeded<string> succeeded, Failed failed, double timeoutSec = 0) =>
        Run("PUT", Utf8(data), connectionId, requestHeader, url, AsText(succeeded), failed, timeoutSec);

    public IEnumerator Delete(string connectionId, Dictionary<string, string>? requestHeader, string url, Succeeded<string> succeeded, Failed failed, double timeoutSec = 0) =>
        Run("DELETE", null, connectionId, requestHeader, url, AsText(succeeded), failed, timeoutSec);

    public IEnumerator GetByBytes(string connectionId, Dictionary<string, string>? requestHeader, string url, Succeeded<byte[]> succeeded, Failed failed, double timeoutSec = 0) =>
        Run("GET", null, connectionId, requestHeader, url, succeeded, failed, timeoutSec);

    public IEnumerator PostByBytes(string connectionId, Dictionary<string, string>? requestHeader, string url, string data, Succeeded<byte[]> succeeded, Failed failed, double timeoutSec = 0) =>
        Run("POST", Utf8(data), connectionId, requestHeader, url, succeeded, failed, timeoutSec);

    public IEnumerator PutByBytes(string connectionId, Dictionary<string, string>? requestHeader, string url, string data, Succeeded<byte[]> succeeded, Failed failed, double timeoutSec = 0) =>
        Run("PUT", Utf8(data), connectionId, requestHeader, url, succeeded, failed, timeoutSec);

    public IEnumerator DeleteByBytes(string connectionId, Dictionary<string, string>? requestHeader, string url, Succeeded<byte[]> succeeded, Failed failed, double timeoutSec = 0) =>
        Run("DELETE", null, connectionId, requestHeader, url, succeeded, failed, timeoutSec);

    public IEnumerator Post(string connectionId, Dictionary<string, string>? requestHeader, string url, byte[] data, Succeeded<byte[]> succeeded, Failed failed, double timeoutSec = 0) =>
        Run("POST", data, connectionId, requestHeader, url, succeeded, failed, timeoutSec);

    /// <summary>
    /// Answers with text, unlike the byte-array Post above, which hands back the raw bytes.
    /// </summary>
    public IEnumerator Put(string connectionId, Dictionary<string, string>? requestHeader, string url, byte[] data, Succeeded<string> succeeded, Failed failed, double timeoutSec = 0) =>
        Run("PUT", data, connectionId, requestHeader, url, AsText(succeeded), failed, timeoutSec);

    /// <summary>Any method with a raw body; the answer body as bytes.</summary>
    public IEnumerator Send(string method, byte[]? data, string connectionId, Dictionary<string, string>? requestHeader, string url, Succeeded<byte[]> succeeded, Failed failed, double timeoutSec = 0) =>
        Run(method, data, connectionId, requestHeader, url, succeeded, failed, timeoutSec);

    /// <summary>
    /// Null text becomes an empty body, while Get and Delete pass a null body to Run.
    /// </summary>
    static byte[] Utf8(string? s) => s == null ? NoBody : Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Wraps a text callback so that Run deals only in bytes; decoding happens just before the
    /// callback, and malformed UTF-8 turns into replacement characters instead of throwing.
    /// </summary>
    static Succeeded<byte[]> AsText(Succeeded<string> s) => (id, code, h, body) => s(id, code, h, Encoding.UTF8.GetString(body));

    /// <summary>"timeout. sec:" with the seconds in their shortest form (5.0 is "5").</summary>
    public static string TimeoutReason(double timeoutSec) =>
        BackyardSettings.HTTP_TIMEOUT_MESSAGE + timeoutSec.ToString(CultureInfo.InvariantCulture);

    static IEnumerator Run(string method, byte[]? body, string connectionId, Dictionary<string, string>? requestHeader, string url,
        Succeeded<byte[]> succeeded, Failed failed, double timeoutSec)
    {
        // Counted from the first advance of the routine, not from the call that created it. A
        // negative limit is clamped to 0 here, and the loop treats 0 as no limit.
        var deadline = DateTime.UtcNow.AddSeconds(Math.Max(0, timeoutSec));
        var request = new WebRequest(method, url) { UploadData = body, UseChunkedTransfer = ConnectionSettings.useChunkedTransfer };
        try
        {
            if (requestHeader != null)
                foreach (var (k, v) in requestHeader) request.SetRequestHeader(k, v);
            request.Send();
            while (true)
            {
                // Yields before the first check, so even an immediate answer is reported one step
                // later at the earliest.
                yield return null;
                // Tested before IsDone: with a limit of 5, an answer first seen 5.1 seconds after
                // the start is still reported as a time-out.
                if (timeoutSec > 0 && DateTime.UtcNow > deadline)
                {
                    request.Abort();
                    failed(connectionId, BackyardSettings.HTTP_TIMEOUT_CODE, TimeoutReason(timeoutSec), null);
                    yield break;
                }
                if (request.IsDone) break;
            }
            int code = (int)request.ResponseCode;
            // Copied with a case-blind comparer, so "content-type" finds "Content-Type".
            var headers = new Dictionary<string, string>(request.ResponseHeaders, StringComparer.OrdinalIgnoreCase);
            // Must come before the status test, because a network error goes to failed whatever
            // the code is.
            if (request.IsNetworkError)
            {
                failed(connectionId, code, request.Error ?? "", headers);
                yield break;
            }
            var data = request.Data;
            // Both ends count as success, so 204 succeeds while 304 goes to failed with its body
            // text added to the reason.
            if (code >= 200 && code <= 299) succeeded(connectionId, code, headers, data);
            else failed(connectionId, code, BackyardSettings.HTTP_CODE_ERROR_SUFFIX + Encoding.UTF8.GetString(data), headers);
        }
        finally
        {
            // Reached on every exit, including an exception from a callback or disposal of a
            // half-run routine. The callbacks run before it, while the request is still open.
            request.Dispose();
        }
    }
}
