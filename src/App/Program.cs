using System.Reflection;
using Engine;
using Engine.Desktop;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.ReturnLargeBlocks();
        // Meanwhile the record types of the first frames are made ready on a worker.
        Marvok.JsonWarmUp.Begin();
        // And the first web request's costs, paid before the title sends one.
        Task.Run(Engine.Web.WebRequest.WarmUp);
        // And the engine's code for the first frame.
        CodeWarmUp.Begin();
        var options = EngineOptions.Parse(args);
        options.AppName = "marvok";
        options.Version = AppVersion();
        StartupJit.Begin(options.DataDir ?? Engine.AppInfo.DefaultDataPath(options.AppName));
        var contentUrl = ContentStartup.TakeContentUrl(options.Rest);
        var launchUrl = TarvishFramework.Notification.Notifications.TakeLaunchUrl(options.Rest);
        using var host = new DesktopHost(options);
        StartupMarks.Attach(host, options.Rest);
        // What the platform does at a launch through a URL: the address waits in the URL-scheme file.
        if (launchUrl != null) TarvishFramework.Notification.Notifications.WriteURLSchemeFile(host.Runtime.App.DataPath, launchUrl);
        // While the window opens, workers read the settings, start the content server and build
        // the first scene; the window's opening touches no engine state.
        var content = ContentStartup.Begin(host.Runtime.App.DataPath, contentUrl);
        var built = Task.Run(() =>
        {
            var server = ContentStartup.Finish(content);
            // The showcase of the engine's drawing stays reachable with --scene Showcase.
            Showcase.Register(host.Scenes);
            GameStart.Start(host, options.Rest);
            Marvok.SaveWarmUp.Begin();
            return server;
        });
        int opened = host.OpenWindow();
        var server = built.GetAwaiter().GetResult();
        try
        {
            return opened != 0 ? opened : host.Run();
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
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
