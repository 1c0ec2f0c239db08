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
        Showcase.Measurer = host.TextMeasurer;
        host.Scenes.Register("Showcase", Showcase.Build);
        var ui = host.DrawListProvider;
        host.DrawListProvider = () => Scenes.FindFirst<Showcase>()?.List ?? ui?.Invoke();
        Marvok.GameSetup.Start(options.Rest);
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
