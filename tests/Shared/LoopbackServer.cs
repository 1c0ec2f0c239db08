using System.Diagnostics;
using ContentServer;
using Engine;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace TestSupport;

/// <summary>
/// The real content server on a free loopback port over a temporary root, with a few fault paths:
/// /fault/{code} answers that status with the body "fault {code}", /stall never answers in time,
/// /headers answers 200 with the query's pairs as response headers.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    public static readonly byte[] BootKey = { 0x11, 0x22, 0x33 };

    public string Root { get; }
    public RunningContentServer Server { get; private set; } = null!;
    public string BaseUrl => Server.BaseUrl;
    public int Requests;
    /// <summary>Status the boot endpoint answers instead of its own, when set.</summary>
    public int? BootFault;
    /// <summary>Every request path, in arrival order.</summary>
    public readonly System.Collections.Concurrent.ConcurrentQueue<string> Paths = new();
    /// <summary>Runs first for every request; true when it has answered.</summary>
    public Func<HttpContext, Task<bool>>? Intercept;

    LoopbackServer(string root) { Root = root; }

    /// <summary>With <paramref name="leaderboardDataDir"/> the server also hosts the leaderboard over a database there.</summary>
    public static async Task<LoopbackServer> StartAsync(string? root = null, string? leaderboardDataDir = null)
    {
        var s = new LoopbackServer(root ?? Directory.CreateTempSubdirectory("content-root-").FullName);
        var options = new ContentServerOptions { BootKey = BootKey, Before = app => app.Use(s.Faults), LeaderboardDataDir = leaderboardDataDir };
        s.Server = await ContentServerHost.StartAsync(s.Root, "http://127.0.0.1:0", options);
        return s;
    }

    async Task Faults(HttpContext ctx, Func<Task> next)
    {
        Interlocked.Increment(ref Requests);
        var path = ctx.Request.Path.Value ?? "";
        Paths.Enqueue(path);
        if (Intercept != null && await Intercept(ctx)) return;
        if (path.StartsWith("/fault/") && int.TryParse(path["/fault/".Length..], out var code))
        {
            ctx.Response.StatusCode = code;
            if (code != 204) await ctx.Response.WriteAsync("fault " + code);
            return;
        }
        if (path == "/auth/boot" && BootFault is { } bf)
        {
            ctx.Response.StatusCode = bf;
            await ctx.Response.WriteAsync("boot fault");
            return;
        }
        if (path == "/stall")
        {
            try { await Task.Delay(10000, ctx.RequestAborted); } catch (OperationCanceledException) { }
            return;
        }
        if (path == "/headers")
        {
            foreach (var (k, v) in ctx.Request.Query) ctx.Response.Headers[k] = v.ToString();
            ctx.Response.StatusCode = 200;
            await ctx.Response.WriteAsync("ok");
            return;
        }
        await next();
    }

    public void WriteFile(string relative, byte[] data)
    {
        var f = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllBytes(f, data);
    }

    /// <summary>A loopback URL where nothing listens.</summary>
    public static string DownUrl()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public static class HostPump
{
    /// <summary>Frames until the condition holds, sleeping a little between them so real network work can finish.</summary>
    public static bool PumpUntil(this HeadlessHost host, Func<bool> condition, double wallSeconds, float? frameSeconds = null)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < wallSeconds)
        {
            if (condition()) return true;
            host.RunFrame(frameSeconds);
            Thread.Sleep(1);
        }
        return condition();
    }
}
