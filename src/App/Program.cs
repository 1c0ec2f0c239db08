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
        using var host = new DesktopHost(options);
<<<<<<< HEAD
        var server = ContentStartup.StartAsync(host.Runtime, contentUrl).GetAwaiter().GetResult();
        try
        {
            RegisterScenes(host.Scenes);
            host.Scenes.Load(host.Scenes.RegisteredNames[0]);
            return host.Run();
        }
        finally
        {
            server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
=======
        Showcase.Measurer = host.TextMeasurer;
        host.Scenes.Register("Showcase", Showcase.Build);
        var ui = host.DrawListProvider;
        host.DrawListProvider = () => Scenes.FindFirst<Showcase>()?.List ?? ui?.Invoke();
        Marvok.GameSetup.Start(options.Rest);
        return host.Run();
>>>>>>> title
    }

    // The showcase stands in as the first scene until the title scene exists.
    static void RegisterScenes(SceneManager scenes) => Showcase.Register(scenes);

    static string AppVersion()
    {
        var a = typeof(Program).Assembly;
        var v = a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? a.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = v.IndexOf('+');
        return plus < 0 ? v : v[..plus];
    }
}
