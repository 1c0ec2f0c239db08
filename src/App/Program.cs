using System.Reflection;
using Engine;
using Engine.Desktop;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = EngineOptions.Parse(args);
        options.AppName = "marvok";
        options.Version = AppVersion();
        var contentUrl = ContentStartup.TakeContentUrl(options.Rest);
        var launchUrl = TarvishFramework.Notification.Notifications.TakeLaunchUrl(options.Rest);
        using var host = new DesktopHost(options);
        // What the platform does at a launch through a URL: the address waits in the URL-scheme file.
        if (launchUrl != null) TarvishFramework.Notification.Notifications.WriteURLSchemeFile(host.Runtime.App.DataPath, launchUrl);
        var server = ContentStartup.StartAsync(host.Runtime, contentUrl).GetAwaiter().GetResult();
        try
        {
            // The showcase of the engine's drawing stays reachable with --scene Showcase.
            Showcase.Register(host.Scenes);
            GameStart.Start(host, options.Rest);
            return host.Run();
        }
        finally
        {
            server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    static string AppVersion()
    {
        var a = typeof(Program).Assembly;
        var v = a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? a.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = v.IndexOf('+');
        return plus < 0 ? v : v[..plus];
    }
}
