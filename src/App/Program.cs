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
        using var host = new DesktopHost(options);
        if (GameStart.SceneOption(options.Rest) == "Showcase")
        {
            Showcase.Measurer = host.TextMeasurer;
            host.Scenes.Register("Showcase", Showcase.Build);
            host.DrawListProvider = () => Scenes.FindFirst<Showcase>()?.List;
            host.Scenes.Load(host.Scenes.RegisteredNames[0]);
        }
        else GameStart.Start(host, options.Rest);
        return host.Run();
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
