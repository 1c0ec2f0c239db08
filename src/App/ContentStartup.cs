using ContentServer;
using Engine;
using TarvishFramework;
using TarvishFramework.Settings;

namespace App;

/// <summary>
/// Before the first scene: the installation settings, the in-process content server on
/// loopback (unless --content-url names another), then the client framework's boot.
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

    /// <summary>
    /// The installation settings and the content server (built only when content/ changed), on a
    /// worker thread so that it overlaps the window opening; <see cref="Finish"/> takes the result.
    /// </summary>
    public static Task<(InstallSettings settings, RunningContentServer? server)> Begin(string dataPath, string? contentUrl) =>
        Task.Run(() => StartServerAsync(dataPath, contentUrl));

    /// <summary>On the main thread: waits for <see cref="Begin"/>, makes its settings current and boots the client framework.</summary>
    public static RunningContentServer? Finish(Task<(InstallSettings settings, RunningContentServer? server)> begun)
    {
        var (settings, server) = begun.GetAwaiter().GetResult();
        InstallSettings.Current = settings;
        Tarvish.EntryPoint();
        return server;
    }

    public static async Task<RunningContentServer?> StartAsync(Runtime runtime, string? contentUrl) =>
        Finish(Task.FromResult(await StartServerAsync(runtime.App.DataPath, contentUrl)));

    static async Task<(InstallSettings, RunningContentServer?)> StartServerAsync(string dataPath, string? contentUrl)
    {
        var settings = InstallSettings.LoadDefault(dataPath);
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
                    var output = Path.Combine(dataPath, "served-content");
                    server = await ContentServerHost.BuildAndStartAsync(source, output, settings);
                    settings = settings.WithContentUrl(server.BaseUrl);
                }
                catch (Exception e)
                {
                    // Another copy of the game may hold the port; the game then plays with what it has cached.
                    EngineLog.Warning($"The content server could not start ({e.GetType().Name}: {e.Message}); continuing without it.");
                }
            }
        }
        return (settings, server);
    }

    static string? FindContentSource() => HostSetup.FindShippedFolder("content", "versions.json");
}
