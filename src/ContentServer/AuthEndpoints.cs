using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace ContentServer;

/// <summary>
/// The boot and token-refresh endpoints of the client framework. Boot needs the installation's boot
/// key; refresh needs a token this server issued. Answers are fresh random tokens. Nothing here
/// logs a key or a token.
/// </summary>
public sealed class AuthEndpoints
{
    readonly byte[] bootKey;
    readonly ConcurrentDictionary<string, byte> issued = new(StringComparer.Ordinal);

    public AuthEndpoints(byte[] bootKey) { this.bootKey = bootKey; }

    public int IssuedCount => issued.Count;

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
        if (token == null || !issued.TryRemove(token, out _))
        {
            ctx.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }
        await Issue(ctx);
    }

    async Task Issue(HttpContext ctx)
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        issued[token] = 0;
        ctx.Response.StatusCode = StatusCodes.Status200OK;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        ctx.Response.Headers.CacheControl = "no-store";
        await ctx.Response.WriteAsync(token, ctx.RequestAborted);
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
