using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Sdk.Cloud;

public enum LastFetchStatus { Success, Failure, Pending }
public enum FetchFailureReason { Invalid, Throttled, Error }

public sealed class ConfigInfo
{
    public LastFetchStatus LastFetchStatus { get; internal set; } = LastFetchStatus.Pending;
    public FetchFailureReason LastFetchFailureReason { get; internal set; } = FetchFailureReason.Invalid;
    public DateTime FetchTime { get; internal set; }
    public DateTime ThrottledEndTime { get; internal set; }
}

public sealed class RemoteConfigException : Exception
{
    public RemoteConfigException(string message, FetchFailureReason reason) : base(message) { Reason = reason; }
    public FetchFailureReason Reason { get; }
}

public sealed class ConfigUpdateEventArgs : EventArgs
{
    public ConfigUpdateEventArgs(IReadOnlyCollection<string> keys, string? error) { UpdatedKeys = keys; Error = error; }
    public IReadOnlyCollection<string> UpdatedKeys { get; }
    /// <summary>Set when the update could not be read; the keys are then empty.</summary>
    public string? Error { get; }
}

/// <summary>
/// Remote configuration from the content server: a JSON document {"version": n, "parameters":
/// {key: value}} fetched over HTTP. Fetched values take effect at activation; defaults answer
/// until then and for keys the document lacks. Once somebody listens for updates, the served
/// document is polled (a conditional request by version) and a new version reports the keys
/// whose values changed.
/// </summary>
public sealed class CloudRemoteConfig : IDisposable
{
    static readonly HttpClient http = new(new SocketsHttpHandler { UseProxy = false, PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    readonly object gate = new();
    Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    Dictionary<string, string>? fetched, active;
    int fetchedVersion = -1, activeVersion = -1;
    DateTime lastSuccess = DateTime.MinValue;
    EventHandler<ConfigUpdateEventArgs>? listeners;
    Timer? poll;
    int polling;

    /// <summary>The document's address; empty means offline.</summary>
    public string ServerUrl { get; set; } = "";
    public TimeSpan FetchTimeout { get; set; } = TimeSpan.FromSeconds(8);
    /// <summary>How often the served version is checked while somebody listens.</summary>
    public TimeSpan PollInterval { get; set; } = TimeSpan.FromSeconds(30);
    public ConfigInfo Info { get; } = new();
    public int ActiveVersion { get { lock (gate) return activeVersion; } }

    public Task SetDefaultsAsync(IDictionary<string, object> values) => Task.Run(() =>
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in values) d[k] = ConfigValue.TextOf(v);
        lock (gate) defaults = d;
    });

    /// <summary>
    /// Fetches the document unless a successful fetch is younger than the cache age. Faults with
    /// <see cref="RemoteConfigException"/> on any failure, <see cref="Info"/> telling which.
    /// </summary>
    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (gate)
        {
            if (cacheExpiration > TimeSpan.Zero && fetched != null && DateTime.UtcNow - lastSuccess < cacheExpiration) return;
            if (DateTime.UtcNow < Info.ThrottledEndTime)
                throw Fail("throttled until " + Info.ThrottledEndTime.ToString("u"), FetchFailureReason.Throttled);
        }
        var (code, doc, error) = await Request(conditional: false).ConfigureAwait(false);
        lock (gate)
        {
            Info.FetchTime = DateTime.UtcNow;
            if (doc != null)
            {
                fetched = doc.Value.values;
                fetchedVersion = doc.Value.version;
                lastSuccess = DateTime.UtcNow;
                Info.LastFetchStatus = LastFetchStatus.Success;
                return;
            }
        }
        throw Fail(error!, code == 429 ? FetchFailureReason.Throttled : FetchFailureReason.Error);
    }

    RemoteConfigException Fail(string message, FetchFailureReason reason)
    {
        lock (gate)
        {
            Info.LastFetchStatus = LastFetchStatus.Failure;
            Info.LastFetchFailureReason = reason;
        }
        return new RemoteConfigException(message, reason);
    }

    /// <summary>Makes the last fetched values the active ones; true when that changed anything.</summary>
    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        lock (gate)
        {
            if (fetched == null || (active != null && fetchedVersion == activeVersion)) return false;
            active = fetched;
            activeVersion = fetchedVersion;
            return true;
        }
    });

    public ConfigValue GetValue(string key)
    {
        lock (gate)
        {
            if (active != null && active.TryGetValue(key, out var r)) return new ConfigValue(r, ValueSource.RemoteValue);
            if (defaults.TryGetValue(key, out var d)) return new ConfigValue(d, ValueSource.DefaultValue);
            return new ConfigValue("", ValueSource.StaticValue);
        }
    }

    /// <summary>Every active value: the defaults, overlaid by the activated document.</summary>
    public IDictionary<string, ConfigValue> AllValues
    {
        get
        {
            lock (gate)
            {
                var all = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
                foreach (var (k, v) in defaults) all[k] = new ConfigValue(v, ValueSource.DefaultValue);
                if (active != null) foreach (var (k, v) in active) all[k] = new ConfigValue(v, ValueSource.RemoteValue);
                return all;
            }
        }
    }

    public event EventHandler<ConfigUpdateEventArgs>? OnConfigUpdateListener
    {
        add
        {
            lock (gate)
            {
                listeners += value;
                poll ??= new Timer(_ => _ = CheckForUpdateAsync(), null, PollInterval, PollInterval);
            }
        }
        remove
        {
            lock (gate)
            {
                listeners -= value;
                if (listeners == null) { poll?.Dispose(); poll = null; }
            }
        }
    }

    /// <summary>
    /// One check of the served version (the poll does this on its own): a new version is fetched
    /// and its changed keys reported to the listeners. Answers the keys reported.
    /// </summary>
    public async Task<IReadOnlyCollection<string>> CheckForUpdateAsync()
    {
        if (Interlocked.Exchange(ref polling, 1) == 1) return Array.Empty<string>();
        try
        {
            var (code, doc, error) = await Request(conditional: true).ConfigureAwait(false);
            EventHandler<ConfigUpdateEventArgs>? l;
            List<string> keys;
            lock (gate)
            {
                l = listeners;
                if (doc == null)
                {
                    // Unreachable or unchanged: nothing to tell. A document that cannot be read is an error.
                    if (code is 200) l?.Invoke(this, new ConfigUpdateEventArgs(Array.Empty<string>(), error));
                    return Array.Empty<string>();
                }
                if (doc.Value.version == fetchedVersion) return Array.Empty<string>();
                var before = active ?? new Dictionary<string, string>();
                keys = doc.Value.values.Keys.Union(before.Keys)
                    .Where(k => !(before.TryGetValue(k, out var a) && doc.Value.values.TryGetValue(k, out var b) && a == b))
                    .ToList();
                fetched = doc.Value.values;
                fetchedVersion = doc.Value.version;
                lastSuccess = DateTime.UtcNow;
            }
            if (keys.Count > 0) l?.Invoke(this, new ConfigUpdateEventArgs(keys, null));
            return keys;
        }
        finally { Volatile.Write(ref polling, 0); }
    }

    async Task<(int code, (int version, Dictionary<string, string> values)? doc, string? error)> Request(bool conditional)
    {
        var url = ServerUrl;
        if (string.IsNullOrEmpty(url)) return (0, null, "offline: no server address");
        // The app's own server may still be starting: its requests wait for it, and the time-out counts from the send.
        await Engine.Web.WebRequest.WaitForHolds(url, CancellationToken.None).ConfigureAwait(false);
        using var cts = new CancellationTokenSource(FetchTimeout);
        try
        {
            using var req = new HttpRequestMessage(HttpMethod.Get, url);
            int known;
            lock (gate) known = fetchedVersion;
            if (conditional && known >= 0) req.Headers.IfNoneMatch.Add(new EntityTagHeaderValue("\"" + known + "\""));
            using var resp = await http.SendAsync(req, cts.Token).ConfigureAwait(false);
            int code = (int)resp.StatusCode;
            if (resp.StatusCode == HttpStatusCode.NotModified) return (code, null, null);
            if (code == 429)
            {
                var wait = resp.Headers.RetryAfter?.Delta ?? TimeSpan.FromSeconds(60);
                lock (gate) Info.ThrottledEndTime = DateTime.UtcNow + wait;
                return (code, null, "throttled (429)");
            }
            if (code < 200 || code > 299) return (code, null, $"server answered {code}");
            var body = await resp.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            var doc = Parse(body);
            return doc == null ? (code, null, "the document is not a remote configuration") : (code, doc, null);
        }
        catch (OperationCanceledException) { return (408, null, "timed out"); }
        catch (HttpRequestException e) { return (0, null, "unreachable: " + e.HttpRequestError); }
    }

    /// <summary>The document's version and parameters as texts; none when it is not one.</summary>
    public static (int version, Dictionary<string, string> values)? Parse(string body)
    {
        try
        {
            if (JsonNode.Parse(body) is not JsonObject root) return null;
            if (root["version"] is not JsonValue v || !v.TryGetValue<int>(out var version)) return null;
            if (root["parameters"] is not JsonObject ps) return null;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (k, node) in ps) values[k] = TextOf(node);
            return (version, values);
        }
        catch (JsonException) { return null; }
    }

    /// <summary>Strings as they are; numbers and booleans as written; objects and arrays as compact JSON.</summary>
    static string TextOf(JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => node.ToJsonString(),
    };

    public void Dispose()
    {
        lock (gate)
        {
            poll?.Dispose();
            poll = null;
            listeners = null;
        }
    }
}
