/*
 * Sets up the framework for a test: a headless host, a temporary data folder, an optional loopback
 * server and the auth endpoints. StartAsync clears the static state and points the settings at the
 * server, then Boot creates the facade, and Until pumps frames while a test waits. Relaunch swaps
 * host and facade but keeps the folder. DisposeAsync undoes the static settings, so tests should
 * dispose each run.
 */
using Engine;
using TarvishFramework;
using TarvishFramework.AppManifest;
using TarvishFramework.Settings;
using TestSupport;

namespace Framework.Tests;

/// <summary>A headless run with the facade over a temporary data folder, pointed at a loopback server.</summary>
public sealed class TarvishRun : IAsyncDisposable
{
    /// <summary>
    /// Replaced by Relaunch, so read it from the run each time and do not keep it in a local.
    /// </summary>
    public HeadlessHost Host { get; private set; }
    public string DataDir { get; } = Directory.CreateTempSubdirectory("tarvish-").FullName;
    public LoopbackServer? Server { get; private set; }

    TarvishRun() { Host = new HeadlessHost(); }

    public static async Task<TarvishRun> StartAsync(bool withServer = true, string? authBase = null)
    {
        var r = new TarvishRun();
        // The facade, its forced settings and the lookup are static and may still hold values from
        // an earlier test.
        Tarvish.ClearInstance();
        Tarvish.ResetAllForceSetting();
        RuntimeManifestObject.ProductUrlLookup = null;
        if (withServer) r.Server = await LoopbackServer.StartAsync();
        // An explicit base wins, then the started server; without either, the endpoints point to
        // LoopbackServer.DownUrl.
        var b = authBase ?? r.Server?.BaseUrl ?? LoopbackServer.DownUrl();
        AuthSettings.AUTH_URL_BOOT = b + "/auth/boot";
        AuthSettings.AUTH_URL_REFRESH_TOKEN = b + "/auth/refresh";
        AuthSettings.AUTH_BOOT = LoopbackServer.BootKey;
        return r;
    }

    public Tarvish Boot()
    {
        Tarvish.TestEntryPoint(DataDir);
        return Tarvish.Instance!;
    }

    /// <summary>A later launch: a fresh runtime and facade over the same data folder.</summary>
    public Tarvish Relaunch()
    {
        Tarvish.ClearInstance();
        Host.Dispose();
        Host = new HeadlessHost();
        return Boot();
    }

    /// <summary>
    /// Null as long as there is no facade or it has no router yet.
    /// </summary>
    internal Tarvish.AuthRouter.AuthState? State => Tarvish.Instance?._tarvishAuthRouter?.authState;

    public bool Until(Func<bool> c, double wallSeconds = 5, float? frame = null) => Host.PumpUntil(c, wallSeconds, frame);

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        Tarvish.ClearInstance();
        Tarvish.ResetAllForceSetting();
        AuthSettings.ResetEndpoints();
        RuntimeManifestObject.ProductUrlLookup = null;
        if (Server != null) await Server.DisposeAsync();
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // passed.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
