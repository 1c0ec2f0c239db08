using Engine;
using Marvok;
using Sdk;
using Sdk.Cloud;
using TarvishFramework.Settings;
using TestSupport;

namespace Game.Tests;

/// <summary>
/// A headless host with the cloud services as the title places them, talking to the real content
/// server on a free port whose served tree holds the remote document the test writes.
/// </summary>
sealed class CloudFixture : IAsyncDisposable
{
    public HeadlessHost Host { get; } = new();
    public LoopbackServer Server { get; private set; } = null!;
    public readonly LogCapture Log = new();

    public static async Task<CloudFixture> StartAsync(string? document)
    {
        var f = new CloudFixture();
        f.Server = await LoopbackServer.StartAsync();
        if (document != null) f.Serve(document);
        InstallSettings.Current = new InstallSettings { remoteConfigPath = "/remote-config" }.WithContentUrl(f.Server.BaseUrl);
        return f;
    }

    public void Serve(string document) => Server.WriteFile(Path.Combine("RemoteConfig", "remote-config.json"), System.Text.Encoding.UTF8.GetBytes(document));

    public static string Doc(int version, params (string key, string json)[] ps) =>
        "{\"version\":" + version + ",\"parameters\":{" + string.Join(",", ps.Select(p => "\"" + p.key + "\":" + p.json)) + "}}";

    /// <summary>The title's cloud objects, started by the frames that follow.</summary>
    public void Place() => TitleScene.CloudServices();

    public CloudRemoteConfig Service => CloudApp.Current.RemoteConfig;
    public IEnumerable<EventRecord> Analytics => EventLog.Current.From(CloudAnalytics.SOURCE);
    public IEnumerable<EventRecord> Attribution => EventLog.Current.From(Sdk.Attribution.Attribution.SOURCE);

    public bool Until(Func<bool> c, double wallSeconds = 10) => Host.PumpUntil(c, wallSeconds);

    public async ValueTask DisposeAsync()
    {
        Log.Dispose();
        Host.Dispose();
        InstallSettings.Current = null!;
        await Server.DisposeAsync();
    }
}
