using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace ContentServer;

/// <summary>
/// The remote-configuration document: {"version": n, "parameters": {key: value}}. The source is
/// content/remote-config.json; the build checks it and places it in the served tree, where this
/// endpoint reads it on every request, so a changed file is a new version at once. Answers: 200
/// with the document and its version as entity tag, 304 for a request that already holds that
/// version, 404 without a document, 500 for one that cannot be read, 429 once a client has
/// fetched more than the limit within a minute. "{origin}" in a text value becomes this
/// server's own address (the video list points at files served here).
/// </summary>
public sealed class RemoteConfigEndpoint
{
    public const string SOURCE_FILE = "remote-config.json";
    public static readonly string ServedFile = Path.Combine("RemoteConfig", SOURCE_FILE);
    public const string ORIGIN_TOKEN = "{origin}";

    readonly string file;
    readonly int fetchesPerMinute;
    readonly object gate = new();
    readonly Func<DateTime> now;
    DateTime windowStart = DateTime.MinValue;
    int windowCount;

    public RemoteConfigEndpoint(string root, int fetchesPerMinute, Func<DateTime>? clock = null)
    {
        file = Path.Combine(root, ServedFile);
        this.fetchesPerMinute = fetchesPerMinute;
        now = clock ?? (() => DateTime.UtcNow);
    }

    /// <summary>Checks a document; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static JsonObject Validate(string text)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new InvalidDataException($"{SOURCE_FILE} is not JSON: {e.Message}"); }
        if (node is not JsonObject root) throw new InvalidDataException($"{SOURCE_FILE} is not a JSON object.");
        if (root["version"] is not JsonValue v || !v.TryGetValue<int>(out var version) || version < 0)
            throw new InvalidDataException($"{SOURCE_FILE} needs a whole, non-negative \"version\".");
        if (root["parameters"] is not JsonObject) throw new InvalidDataException($"{SOURCE_FILE} needs a \"parameters\" object.");
        return root;
    }

    /// <summary>The build's step: the checked document into the served tree (nothing when content/ has none).</summary>
    public static void Build(string contentDir, string outDir)
    {
        var source = Path.Combine(contentDir, SOURCE_FILE);
        var target = Path.Combine(outDir, ServedFile);
        if (!File.Exists(source))
        {
            if (File.Exists(target)) File.Delete(target);
            return;
        }
        var doc = Validate(File.ReadAllText(source));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var tmp = target + ".tmp";
        File.WriteAllText(tmp, doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(tmp, target, overwrite: true);
    }

    public async Task Handle(HttpContext ctx)
    {
        if (ContentFiles.RefuseUnlessRead(ctx)) return;
        ctx.Response.Headers.CacheControl = "no-cache";
        string text;
        try { text = await File.ReadAllTextAsync(file, ctx.RequestAborted); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        JsonObject doc;
        try { doc = Validate(text); }
        catch (InvalidDataException)
        {
            ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }
        var tag = "\"" + (int)doc["version"]! + "\"";
        ctx.Response.Headers.ETag = tag;
        if (ctx.Request.Headers.IfNoneMatch.Any(v => v == tag))
        {
            ctx.Response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        if (!TakeFetch(out var retryAfter))
        {
            ctx.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            ctx.Response.Headers.RetryAfter = retryAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return;
        }
        var origin = ctx.Request.Scheme + "://" + ctx.Request.Host.Value;
        ReplaceOrigin(doc["parameters"], origin);
        ctx.Response.StatusCode = StatusCodes.Status200OK;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        if (HttpMethods.IsHead(ctx.Request.Method)) return;
        await ctx.Response.WriteAsync(doc.ToJsonString(), ctx.RequestAborted);
    }

    /// <summary>Counts one full fetch in the current minute; false (with seconds to wait) over the limit.</summary>
    bool TakeFetch(out int retryAfterSeconds)
    {
        lock (gate)
        {
            var t = now();
            if (t - windowStart >= TimeSpan.FromMinutes(1))
            {
                windowStart = t;
                windowCount = 0;
            }
            retryAfterSeconds = Math.Max(1, (int)Math.Ceiling((windowStart.AddMinutes(1) - t).TotalSeconds));
            if (fetchesPerMinute > 0 && windowCount >= fetchesPerMinute) return false;
            windowCount++;
            return true;
        }
    }

    static void ReplaceOrigin(JsonNode? node, string origin)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o.ToArray())
                {
                    if (v is JsonValue s && s.GetValueKind() == JsonValueKind.String && s.GetValue<string>().Contains(ORIGIN_TOKEN))
                        o[k] = s.GetValue<string>().Replace(ORIGIN_TOKEN, origin);
                    else ReplaceOrigin(v, origin);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    if (a[i] is JsonValue s && s.GetValueKind() == JsonValueKind.String && s.GetValue<string>().Contains(ORIGIN_TOKEN))
                        a[i] = s.GetValue<string>().Replace(ORIGIN_TOKEN, origin);
                    else ReplaceOrigin(a[i], origin);
                }
                break;
        }
    }
}
