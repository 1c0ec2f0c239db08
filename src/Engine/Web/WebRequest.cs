using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine.Web;

/// <summary>
/// One HTTP request over the shared HttpClient. Send it, then yield the returned operation from a
/// routine; the result is written on the main thread (through <see cref="Runtime.Post"/>), so a
/// routine never sees a half-filled response.
/// </summary>
public sealed class WebRequest : IWebRequest
{
    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = true,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task> holds = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Requests to addresses that start with <paramref name="urlPrefix"/> wait until
    /// <paramref name="ready"/> ends, however it ends, before they go out (a server of the app's
    /// own that is still starting). Their time-out counts from the send, as always.
    /// </summary>
    public static void HoldUntil(string urlPrefix, Task ready)
    {
        holds[urlPrefix] = ready;
        ready.ContinueWith(_ => holds.TryRemove(KeyValuePair.Create(urlPrefix, ready)), TaskScheduler.Default);
    }

    /// <summary>
    /// The first send in a process pays for the client, the first timer (its thread starts), the
    /// HTTP types and the code of the send's first steps, some 10-15 ms on whichever thread
    /// sends. Run on a worker early, this pays for them there. Nothing is sent: the request
    /// below waits for a hold of its own that never ends, is given up, and is never handed to
    /// the client; no real request's holds or behaviour change.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            var never = new TaskCompletionSource();
            using var warm = new WebRequest("GET", "warm-up://none/");
            warm.holdTable = new(StringComparer.OrdinalIgnoreCase) { ["warm-up://"] = never.Task };
            using (var stop = new CancellationTokenSource())
            {
                // A time-out as Send sets one: the timer queue starts its thread.
                stop.CancelAfter(TimeSpan.FromDays(1));
                var run = warm.RunAsync(stop.Token, null);
                stop.Cancel();
                run.GetAwaiter().GetResult();
            }
            // A request message as the send builds one, left unsent.
            using var msg = new HttpRequestMessage(new HttpMethod("POST"), "http://127.0.0.1/");
            msg.Content = new ByteArrayContent(Array.Empty<byte>());
            msg.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/octet-stream");
            if (!msg.Headers.TryAddWithoutValidation("Accept", "*/*")) msg.Content.Headers.TryAddWithoutValidation("Accept", "*/*");
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            // Only a head start: a real request reports its own trouble.
        }
    }

    /// <summary>
    /// Ends once the holds on <paramref name="url"/> have ended (<see cref="HoldUntil"/>), for a
    /// client of its own that speaks to the app's server.
    /// </summary>
    public static Task WaitForHolds(string url, CancellationToken token) =>
        holds.IsEmpty ? Task.CompletedTask : WaitForHolds(holds, url, token);

    static async Task WaitForHolds(System.Collections.Concurrent.ConcurrentDictionary<string, Task> table, string url, CancellationToken token)
    {
        foreach (var (prefix, ready) in table)
        {
            if (ready.IsCompleted || !url.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) continue;
            try { await ready.WaitAsync(token).ConfigureAwait(false); }
            catch (Exception e) when (e is not OperationCanceledException) { }
        }
    }

    // The holds a request waits for: the shared ones (a warm-up has its own).
    System.Collections.Concurrent.ConcurrentDictionary<string, Task> holdTable = holds;
    readonly Dictionary<string, string> requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    CancellationTokenSource? cts;
    WebRequestOperation? operation;
    bool aborted, disposed;

    public string Method { get; }
    public string Url { get; }
    /// <summary>Raw request body; none for GET and DELETE.</summary>
    public byte[]? UploadData { get; set; }
    /// <summary>Content type of the body; "application/octet-stream" when not set.</summary>
    public string? ContentType { get; set; }
    /// <summary>Seconds; 0 or less means no time-out.</summary>
    public double Timeout { get; set; }
    /// <summary>When set, the body is written to this file (through a temporary file) instead of memory.</summary>
    public string? DownloadPath { get; set; }
    /// <summary>Kept for callers that set it; HttpClient picks the transfer itself.</summary>
    public bool UseChunkedTransfer { get; set; }

    public bool IsDone { get; private set; }
    public long ResponseCode { get; private set; }
    /// <summary>No answer arrived: the connection failed, timed out or was aborted.</summary>
    public bool IsNetworkError { get; private set; }
    /// <summary>An answer arrived with a status of 400 or above.</summary>
    public bool IsHttpError => !IsNetworkError && ResponseCode >= 400;
    public string? Error { get; private set; }
    public byte[] Data { get; private set; } = Array.Empty<byte>();
    public string Text => Encoding.UTF8.GetString(Data);
    public IReadOnlyDictionary<string, string> ResponseHeaders => responseHeaders;
    public float DownloadProgress { get; private set; }

    public WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public static WebRequest Get(string url) => new("GET", url);
    public static WebRequest Delete(string url) => new("DELETE", url);
    public static WebRequest Post(string url, byte[] body) => new("POST", url) { UploadData = body };
    public static WebRequest Post(string url, string body) => Post(url, Encoding.UTF8.GetBytes(body));
    public static WebRequest Put(string url, byte[] body) => new("PUT", url) { UploadData = body };
    public static WebRequest Put(string url, string body) => Put(url, Encoding.UTF8.GetBytes(body));

    public void SetRequestHeader(string name, string value) => requestHeaders[name] = value;
    public string? GetRequestHeader(string name) => requestHeaders.TryGetValue(name, out var v) ? v : null;
    public string? GetResponseHeader(string name) => responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Starts the request once; later calls answer the same operation.</summary>
    AsyncOperation IWebRequest.Send() => Send();

    public WebRequestOperation Send()
    {
        if (operation != null) return operation;
        ObjectDisposedException.ThrowIf(disposed, this);
        operation = new WebRequestOperation(this);
        cts = new CancellationTokenSource();
        if (Timeout > 0) cts.CancelAfter(TimeSpan.FromSeconds(Timeout));
        var post = Runtime.HasCurrent ? Runtime.Current.Post : (Action<Action>?)null;
        _ = RunAsync(cts.Token, post);
        return operation;
    }

    /// <summary>Stops a running request; it completes (on the main thread) as a network error.</summary>
    public void Abort()
    {
        if (IsDone || aborted) return;
        aborted = true;
        try { cts?.Cancel(); } catch (ObjectDisposedException) { }
        if (operation == null) { IsDone = true; IsNetworkError = true; Error = "Request aborted"; }
    }

    async Task RunAsync(CancellationToken token, Action<Action>? post)
    {
        long code = 0;
        bool networkError = false;
        string? error = null;
        byte[] body = Array.Empty<byte>();
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        try
        {
            if (!holdTable.IsEmpty) await WaitForHolds(holdTable, Url, token).ConfigureAwait(false);
            using var msg = new HttpRequestMessage(new HttpMethod(Method), Url);
            if (UploadData != null)
            {
                msg.Content = new ByteArrayContent(UploadData);
                msg.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(ContentType ?? "application/octet-stream");
            }
            foreach (var (k, v) in requestHeaders)
            {
                if (!msg.Headers.TryAddWithoutValidation(k, v))
                    msg.Content?.Headers.TryAddWithoutValidation(k, v);
            }
            using var resp = await client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            code = (long)resp.StatusCode;
            Collect(resp.Headers, headers);
            Collect(resp.Content.Headers, headers);
            // Only a success answer becomes the file; an error page stays in Data and leaves any old file as it was.
            if (DownloadPath != null && code >= 200 && code < 300) await DownloadToFileAsync(resp, token).ConfigureAwait(false);
            else body = await resp.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            networkError = true;
            error = aborted ? "Request aborted" : "Request timeout";
        }
        catch (HttpRequestException e)
        {
            networkError = true;
            error = e.HttpRequestError == HttpRequestError.ConnectionError ? "Cannot connect to destination host" : e.Message;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request must still complete, or a waiting routine hangs.
            networkError = true;
            error = e.Message;
        }
        if (networkError) code = 0;

        void Complete()
        {
            if (IsDone) return;
            ResponseCode = code;
            IsNetworkError = networkError;
            Error = error ?? (code >= 400 ? $"HTTP/1.1 {code} {ReasonOf(code)}" : null);
            Data = body;
            responseHeaders = headers;
            DownloadProgress = 1f;
            IsDone = true;
            operation?.Finish();
        }
        if (post != null) post(Complete); else Complete();
    }

    async Task DownloadToFileAsync(HttpResponseMessage resp, CancellationToken token)
    {
        var target = Path.GetFullPath(DownloadPath!);
        var dir = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = target + ".part-" + Guid.NewGuid().ToString("N");
        try
        {
            await using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true))
                await resp.Content.CopyToAsync(fs, token).ConfigureAwait(false);
            File.Move(tmp, target, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    static void Collect(HttpHeaders from, Dictionary<string, string> into)
    {
        foreach (var h in from) into[h.Key] = string.Join(", ", h.Value);
    }

    static string ReasonOf(long code) =>
        Enum.IsDefined(typeof(HttpStatusCode), (int)code) ? ((HttpStatusCode)(int)code).ToString() : "";

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsDone) Abort();
        cts?.Dispose();
    }
}

/// <summary>The running request as a routine can yield it.</summary>
public sealed class WebRequestOperation : AsyncOperation
{
    internal WebRequestOperation(WebRequest request) { Request = request; }
    public WebRequest Request { get; }
}
