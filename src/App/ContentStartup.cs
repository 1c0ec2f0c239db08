using ContentServer;
using Engine;
using Engine.Web;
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

    /// <summary>
    /// Begins, on worker threads, reading the installation settings and building (when content/
    /// changed) and starting the content server, so that both overlap the window opening.
    /// </summary>
    public static Begun Begin(string dataPath, string? contentUrl)
    {
        var settings = Task.Run(() => InstallSettings.LoadDefault(dataPath));
        string? source = contentUrl == null ? FindContentSource() : null;
        Task<RunningContentServer?> server = source == null
            ? Task.FromResult<RunningContentServer?>(null)
            : settings.ContinueWith(s => StartServerAsync(source, dataPath, s.Result), TaskScheduler.Default).Unwrap();
        return new Begun(settings, server, contentUrl, source != null);
    }

    /// <summary>What <see cref="Begin"/> started.</summary>
    public sealed record Begun(Task<InstallSettings> Settings, Task<RunningContentServer?> Server, string? ContentUrl, bool Serves);

    /// <summary>
    /// On the main thread: makes the settings current, with the content address, and boots the
    /// client framework. At a fixed port the server may still be starting: requests to it wait
    /// until it listens (or has failed to). Answers what to dispose at exit.
    /// </summary>
    public static IAsyncDisposable Finish(Begun begun)
    {
        var settings = begun.Settings.GetAwaiter().GetResult();
        if (begun.ContentUrl != null) settings = settings.WithContentUrl(begun.ContentUrl);
        else if (!begun.Serves) EngineLog.Warning("No content folder found; the game runs without delivered content.");
        else if (settings.contentServerPort > 0)
        {
            var url = ContentServerHost.DefaultUrl(settings);
            settings = settings.WithContentUrl(url);
            WebRequest.HoldUntil(url + "/", begun.Server);
        }
        else if (begun.Server.GetAwaiter().GetResult() is { } started) settings = settings.WithContentUrl(started.BaseUrl);
        InstallSettings.Current = settings;
        Tarvish.EntryPoint();
        return new ServerHandle(begun.Server);
    }

    static async Task<RunningContentServer?> StartServerAsync(string source, string dataPath, InstallSettings settings)
    {
        try
        {
            // The leaderboard of this installation lives beside the game's own data.
            return await ContentServerHost.BuildAndStartAsync(source, Path.Combine(dataPath, "served-content"), settings, Path.Combine(dataPath, "leaderboard"));
        }
        catch (Exception e)
        {
            // Another copy of the game may hold the port; the game then plays with what it has cached.
            EngineLog.Warning($"The content server could not start ({e.GetType().Name}: {e.Message}); continuing without it.");
            return null;
        }
    }

    sealed class ServerHandle(Task<RunningContentServer?> server) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            if (await server is { } s) await s.DisposeAsync();
        }
    }

    static string? FindContentSource() => HostSetup.FindShippedFolder("content", "versions.json");
}
