using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace ContentServer;

/// <summary>
/// The boot and token-refresh endpoints of the client framework. Boot needs the installation's boot
/// key; refresh needs an unexpired token this server issued. Answers are fresh random tokens. Issued
/// tokens expire after a lifetime and the table holds at most a set number (the oldest go first), so
/// boots cannot grow it without end. Nothing here logs a key or a token.
/// </summary>
public sealed class AuthEndpoints
{
    public static readonly TimeSpan DefaultTokenLifetime = TimeSpan.FromDays(30);
    public const int DefaultMaxTokens = 100_000;

    readonly byte[] bootKey;
    readonly TimeSpan lifetime;
    readonly int maxTokens;
    readonly TimeProvider time;
    readonly object gate = new();
    // Issue order is expiry order (one lifetime for all), so the oldest and the expired are at the front.
    readonly LinkedList<(string token, DateTimeOffset expires)> order = new();
    readonly Dictionary<string, LinkedListNode<(string token, DateTimeOffset expires)>> issued = new(StringComparer.Ordinal);

    public AuthEndpoints(byte[] bootKey, TimeSpan? tokenLifetime = null, int maxTokens = DefaultMaxTokens, TimeProvider? time = null)
    {
        this.bootKey = bootKey;
        lifetime = tokenLifetime is { } l && l > TimeSpan.Zero ? l : DefaultTokenLifetime;
        this.maxTokens = Math.Max(1, maxTokens);
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>Tokens that a refresh would accept now.</summary>
    public int IssuedCount
    {
        get { lock (gate) { DropExpired(time.GetUtcNow()); return issued.Count; } }
    }

    public async Task Boot(HttpContext ctx)
    {
        await Drain(ctx);
        var presented = Authorization(ctx);
        var expected = Encoding.ASCII.GetBytes(Convert.ToBase64String(bootKey));
        if (bootKey.Length == 0 || presented == null || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(presented), expected))
        {
            ctx.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }
        await Issue(ctx);
    }

    public async Task Refresh(HttpContext ctx)
    {
        await Drain(ctx);
        var presented = Authorization(ctx);
        string? token = null;
        if (presented != null)
        {
            try { token = Encoding.UTF8.GetString(Convert.FromBase64String(presented)); }
            catch (FormatException) { }
        }
        if (token == null || !TakeLive(token))
        {
            ctx.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }
        await Issue(ctx);
    }

    async Task Issue(HttpContext ctx)
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        Remember(token);
        ctx.Response.StatusCode = StatusCodes.Status200OK;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        ctx.Response.Headers.CacheControl = "no-store";
        await ctx.Response.WriteAsync(token, ctx.RequestAborted);
    }

    /// <summary>Takes an issued token out of the table; false when it is unknown or has expired.</summary>
    bool TakeLive(string token)
    {
        lock (gate)
        {
            var now = time.GetUtcNow();
            DropExpired(now);
            if (!issued.Remove(token, out var node)) return false;
            order.Remove(node);
            return node.Value.expires > now;
        }
    }

    void Remember(string token)
    {
        lock (gate)
        {
            var now = time.GetUtcNow();
            DropExpired(now);
            while (issued.Count >= maxTokens) Forget(order.First!);
            issued[token] = order.AddLast((token, now + lifetime));
        }
    }

    void DropExpired(DateTimeOffset now)
    {
        while (order.First is { } first && first.Value.expires <= now) Forget(first);
    }

    void Forget(LinkedListNode<(string token, DateTimeOffset expires)> node)
    {
        order.Remove(node);
        issued.Remove(node.Value.token);
    }

    static string? Authorization(HttpContext ctx)
    {
        var v = ctx.Request.Headers.Authorization.ToString();
        return string.IsNullOrEmpty(v) ? null : v;
    }

    static async Task Drain(HttpContext ctx)
    {
        // The body is a fixed sample text; read at most a little of it.
        var buf = new byte[1024];
        while (await ctx.Request.Body.ReadAsync(buf, ctx.RequestAborted) > 0) { }
    }
}
