using System.Collections;
using System.Text;
using Engine.Web;
using TarvishFramework.Settings;

namespace TarvishFramework.AssetBundles;

/// <summary>The time limit of a content request, in UTC ticks (0 is no limit), tested once per frame.</summary>
internal static class RequestDeadline
{
    public static long Now => DateTime.UtcNow.Ticks;

    /// <summary>The tick <paramref name="seconds"/> from now; 0 seconds is no limit.</summary>
    public static long After(double seconds) => seconds == 0 ? 0 : Now + (long)(seconds * TimeSpan.TicksPerSecond);

    /// <summary>How a sent request ended: timed out, a network error, or answered with a code and headers.</summary>
    public sealed class Outcome
    {
        public bool timedOut;
        public int code;
        public Dictionary<string, string> headers = new();

        /// <summary>
        /// Reports a time-out (408 with <paramref name="timeoutReason"/>, no headers) or a network
        /// error (its code, text and headers) to <paramref name="failed"/>; false when the request was answered.
        /// </summary>
        public bool Failed(IWebRequest request, string connectionId, string timeoutReason, Action<string, int, string, Dictionary<string, string>> failed)
        {
            if (timedOut) failed(connectionId, BackyardSettings.HTTP_TIMEOUT_CODE, timeoutReason, new Dictionary<string, string>());
            else if (request.IsNetworkError) failed(connectionId, code, request.Error ?? "", headers);
            else return false;
            return true;
        }
    }

    /// <summary>
    /// Sends the request with the headers (chunked transfer off) and waits a frame at a time until it
    /// is done; once a frame has passed the limit it is aborted and counts as timed out.
    /// </summary>
    public static IEnumerator Send(IWebRequest request, Dictionary<string, string>? requestHeader, long limitTick, Outcome outcome)
    {
        if (requestHeader != null)
            foreach (var (k, v) in requestHeader) request.SetRequestHeader(k, v);
        request.UseChunkedTransfer = false;
        request.Send();
        while (!request.IsDone)
        {
            yield return null;
            if (limitTick != 0 && Now > limitTick)
            {
                request.Abort();
                outcome.timedOut = true;
                yield break;
            }
        }
        outcome.code = (int)request.ResponseCode;
        outcome.headers = new Dictionary<string, string>(request.ResponseHeaders, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>
    /// A text file by GET under the limit of <paramref name="timeoutSec"/> (0 = none): its body to
    /// <paramref name="succeeded"/> on a 2xx answer; a time-out, a network error or another code to
    /// <paramref name="failed"/> with the reasons given.
    /// </summary>
    public static IEnumerator GetText(string connectionId, Dictionary<string, string>? requestHeader, string url,
        Action<string, int, Dictionary<string, string>, string> succeeded, Action<string, int, string, Dictionary<string, string>> failed,
        double timeoutSec, string timeoutReason, string notDownloadedReason)
    {
        var request = WebRequest.Get(url);
        try
        {
            var outcome = new Outcome();
            var send = Send(request, requestHeader, After(timeoutSec), outcome);
            while (send.MoveNext()) yield return null;
            if (outcome.Failed(request, connectionId, timeoutReason, failed)) yield break;
            if (outcome.code >= 200 && outcome.code <= 299) succeeded(connectionId, outcome.code, outcome.headers, Encoding.UTF8.GetString(request.Data));
            else failed(connectionId, outcome.code, notDownloadedReason, outcome.headers);
        }
        finally
        {
            request.Dispose();
        }
    }
}
