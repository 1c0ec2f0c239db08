using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using TarvishFramework.Settings;

namespace ContentServer;

public sealed class ContentServerOptions
{
    /// <summary>The boot key a boot request must present; none refuses every boot.</summary>
    public byte[] BootKey { get; set; } = Array.Empty<byte>();
    public string AuthBootPath { get; set; } = "/auth/boot";
    public string AuthRefreshTokenPath { get; set; } = "/auth/refresh";
    /// <summary>Path of the remote-configuration document; empty serves none.</summary>
    public string RemoteConfigPath { get; set; } = "/remote-config";
    /// <summary>Full fetches of the remote configuration allowed per minute before 429 (0: no limit).</summary>
    public int RemoteConfigFetchesPerMinute { get; set; } = 60;
    /// <summary>Let the server listen on addresses other than loopback.</summary>
    public bool AllowNonLoopback { get; set; }
    /// <summary>
    /// The server runs inside another program that owns the process's signals (the game): it takes
    /// no SIGTERM or Ctrl+C of its own and stops when that program stops it.
    /// </summary>
    public bool Embedded { get; set; }
    /// <summary>Folder of the leaderboard's database; none serves no leaderboard (unless <see cref="LeaderboardStore"/> is set).</summary>
    public string? LeaderboardDataDir { get; set; }
    /// <summary>Another store behind the leaderboard endpoints; it is disposed with the server.</summary>
    public ILeaderboardStore? LeaderboardStore { get; set; }
    /// <summary>How long an issued token may be refreshed.</summary>
    public TimeSpan TokenLifetime { get; set; } = AuthEndpoints.DefaultTokenLifetime;
    /// <summary>Most tokens kept at once; past it the oldest are forgotten.</summary>
    public int MaxTokens { get; set; } = AuthEndpoints.DefaultMaxTokens;
    /// <summary>The clock tokens expire by (tests put their own here).</summary>
    public TimeProvider? Time { get; set; }
    /// <summary>Middleware run before the content (drills and tests put faults here).</summary>
    public Action<IApplicationBuilder>? Before { get; set; }

    public static ContentServerOptions From(InstallSettings s) => new()
    {
        BootKey = s.BootKeyBytes(),
        AuthBootPath = s.authBootPath,
        AuthRefreshTokenPath = s.authRefreshTokenPath,
        RemoteConfigPath = s.remoteConfigPath,
    };
}

/// <summary>A running content server.</summary>
public sealed class RunningContentServer : IAsyncDisposable
{
    readonly WebApplication app;

    internal RunningContentServer(WebApplication app, string baseUrl, AuthEndpoints auth, LeaderboardEndpoints? leaderboard)
    {
        this.app = app;
        BaseUrl = baseUrl;
        Auth = auth;
        Leaderboard = leaderboard;
    }

    /// <summary>The address it listens on, without a trailing "/" (the real port when 0 was asked).</summary>
    public string BaseUrl { get; }
    public AuthEndpoints Auth { get; }
    /// <summary>The leaderboard endpoints; none when this server hosts no leaderboard.</summary>
    public LeaderboardEndpoints? Leaderboard { get; }

    public Task StopAsync() => app.StopAsync();

    /// <summary>Ends when the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        try { await app.StopAsync(); } catch (ObjectDisposedException) { }
        await app.DisposeAsync();
        Leaderboard?.Store.Dispose();
    }
}

/// <summary>
/// Starts the content server in the calling process: the app runs it on loopback at the
/// installation's port, tests on a free port ("http://127.0.0.1:0").
/// </summary>
public static class ContentServerHost
{
    /// <summary>The installation's in-process address: loopback at the settings' port.</summary>
    public static string DefaultUrl(InstallSettings s) => $"http://127.0.0.1:{s.contentServerPort}";

    /// <summary>
    /// What the app does at start-up: build content/ into outDir with the installation's pair (unless
    /// it has not changed since the last build there), then serve it on loopback at the installation's port.
    /// </summary>
    public static Task<RunningContentServer> BuildAndStartAsync(string contentDir, string outDir, InstallSettings settings, string? leaderboardDataDir = null)
    {
        ContentBuilder.BuildIfChanged(contentDir, outDir, settings.versionPath, settings.cipherPassword, settings.cipherSalt);
        var options = ContentServerOptions.From(settings);
        options.Embedded = true;
        options.LeaderboardDataDir = leaderboardDataDir;
        return StartAsync(outDir, DefaultUrl(settings), options);
    }

    public static Task<RunningContentServer> StartAsync(string root, string url) =>
        StartAsync(root, url, ContentServerOptions.From(InstallSettings.Current));

    public static async Task<RunningContentServer> StartAsync(string root, string url, ContentServerOptions options, CancellationToken cancel = default)
    {
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"The content root {root} does not exist; run the build first.");
        foreach (var u in url.Split(';', StringSplitOptions.RemoveEmptyEntries))
            if (!options.AllowNonLoopback && !IsLoopback(u))
                throw new ArgumentException($"{u} is not a loopback address; pass the non-loopback option to listen there.");

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = Path.GetFullPath(root) });
        builder.Logging.ClearProviders();
        if (options.Embedded)
        {
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
            // The program it runs in has a short time to end once asked to.
            builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(1));
        }
        builder.WebHost.UseUrls(url);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 64 * 1024;
        });
        var app = builder.Build();

        var files = new ContentFiles(root);
        var auth = new AuthEndpoints(options.BootKey, options.TokenLifetime, options.MaxTokens, options.Time);
        var store = options.LeaderboardStore ?? (options.LeaderboardDataDir != null ? new SqliteLeaderboardStore(options.LeaderboardDataDir) : null);
        var leaderboard = store != null ? new LeaderboardEndpoints(store) : null;
        var remoteConfig = new RemoteConfigEndpoint(root, options.RemoteConfigFetchesPerMinute);
        options.Before?.Invoke(app);
        app.Run(async ctx =>
        {
            var path = ctx.Request.Path.Value ?? "";
            if (leaderboard != null && LeaderboardEndpoints.Handles(path)) { await leaderboard.Handle(ctx); return; }
            if (HttpMethods.IsPost(ctx.Request.Method) || HttpMethods.IsGet(ctx.Request.Method))
            {
                if (path == options.AuthBootPath) { await auth.Boot(ctx); return; }
                if (path == options.AuthRefreshTokenPath) { await auth.Refresh(ctx); return; }
            }
            if (!string.IsNullOrEmpty(options.RemoteConfigPath) && path == options.RemoteConfigPath) { await remoteConfig.Handle(ctx); return; }
            await files.Handle(ctx);
        });

        await app.StartAsync(cancel);
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? url;
        return new RunningContentServer(app, bound.TrimEnd('/'), auth, leaderboard);
    }

    static bool IsLoopback(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Host == "localhost") return true;
        return IPAddress.TryParse(u.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }
}

/// <summary>A host lifetime that leaves the process's signals to the program the server runs in.</summary>
sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
