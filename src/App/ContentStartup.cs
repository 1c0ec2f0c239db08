using ContentServer;
using Engine;
using TarvishFramework;
using TarvishFramework.Settings;

namespace App;

/// <summary>
/// Before the first scene: the installation settings, the in-process content server with its
/// leaderboard on loopback (unless --content-url names another), then the client framework's boot.
/// </summary>
public static class ContentStartup
{
    /// <summary>Takes --content-url URL out of the arguments; null when not given.</summary>
    public static string? TakeContentUrl(List<string> rest)
    {
        int i = rest.IndexOf("--content-url");
        if (i < 0) return null;
        string? url = i + 1 < rest.Count ? rest[i + 1] : null;
        rest.RemoveRange(i, url != null ? 2 : 1);
        if (url == null || !Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https"))
        {
            EngineLog.Warning("--content-url takes an http or https address; using the built-in server.");
            return null;
        }
        return url;
    }

    public static async Task<RunningContentServer?> StartAsync(Runtime runtime, string? contentUrl)
    {
        var settings = InstallSettings.LoadDefault(runtime.App.DataPath);
        RunningContentServer? server = null;
        if (contentUrl != null) settings = settings.WithContentUrl(contentUrl);
        else
        {
            var source = FindContentSource();
            if (source == null) EngineLog.Warning("No content folder found; the game runs without delivered content.");
            else
            {
                try
                {
                    var output = Path.Combine(runtime.App.DataPath, "served-content");
                    // The leaderboard of this installation lives beside the game's own data.
                    server = await ContentServerHost.BuildAndStartAsync(source, output, settings, Path.Combine(runtime.App.DataPath, "leaderboard"));
                    settings = settings.WithContentUrl(server.BaseUrl);
                }
                catch (Exception e)
                {
                    // Another copy of the game may hold the port; the game then plays with what it has cached.
                    EngineLog.Warning($"The content server could not start ({e.GetType().Name}: {e.Message}); continuing without it.");
                }
            }
        }
        InstallSettings.Current = settings;
        Tarvish.EntryPoint();
        return server;
    }

    static string? FindContentSource() => HostSetup.FindShippedFolder("content", "versions.json");
}
