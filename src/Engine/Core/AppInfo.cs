using System.Numerics;

namespace Engine;

public enum SystemLanguage { English, Japanese, Other }
public enum Reachability { NotReachable, ViaCarrier, ViaLocalArea }

/// <summary>Start-up options of a host, read from the command line.</summary>
public sealed class EngineOptions
{
    public string? DataDir { get; set; }
    public SystemLanguage? Language { get; set; }
    public bool? Development { get; set; }
    /// <summary>Where the wall clock starts (development builds only): --now yyyyMMddHHmmss.</summary>
    public DateTime? Now { get; set; }
    public string AppName { get; set; } = "app";
    public string Version { get; set; } = "0.0.0";
    public List<string> Rest { get; } = new();

    /// <summary>Takes --data-dir DIR, --lang ja|en, --now yyyyMMddHHmmss and --dev / --release; everything else is kept in <see cref="Rest"/>.</summary>
    public static EngineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new EngineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--data-dir": o.DataDir = Next(); break;
                case "--lang":
                    var l = Next();
                    o.Language = l switch { "ja" => SystemLanguage.Japanese, "en" => SystemLanguage.English, _ => null };
                    if (o.Language == null) EngineLog.Warning($"--lang takes ja or en, not '{l}'.");
                    break;
                case "--now":
                    var n = Next();
                    if (WallClock.TryParseStamp(n, out var at)) o.Now = at;
                    else EngineLog.Warning($"--now takes yyyyMMddHHmmss, not '{n}'.");
                    break;
                case "--dev": o.Development = true; break;
                case "--release": o.Development = false; break;
                default: o.Rest.Add(a); break;
            }
        }
        return o;
    }
}

/// <summary>Facts about the application and the device it runs on.</summary>
public sealed class AppInfo
{
    readonly List<string> openedUrls = new();

    public string DataPath { get; internal set; } = "";
    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;
    public bool IsDevelopmentBuild { get; set; }
    public string Version { get; set; } = "0.0.0";
    public string AppName { get; set; } = "app";
    public Reachability InternetReachability { get; set; } = Reachability.ViaLocalArea;
    public bool IsHeadless { get; internal set; }
    public bool QuitRequested { get; private set; }
    public string Platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    /// <summary>URLs asked to be opened, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>
    /// The host's way of opening a URL. Unless a host installs its own (the desktop host hands it to
    /// the system), a request is only written to the log.
    /// </summary>
    public Action<string> UrlOpener { get; set; } = LogUrl;

    static void LogUrl(string url) => EngineLog.Info($"open url requested: {url}");

    public void OpenUrl(string url)
    {
        openedUrls.Add(url);
        UrlOpener(url);
    }

    public void Quit() => QuitRequested = true;

    /// <summary>The default data folder: $XDG_DATA_HOME/name, else ~/.local/share/name.</summary>
    public static string DefaultDataPath(string appName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, appName);
    }

    /// <summary>The system language from LC_ALL, LC_MESSAGES, LANG (and LANGUAGE).</summary>
    public static SystemLanguage DetectLanguage()
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            if (string.IsNullOrEmpty(s)) continue;
            if (s.StartsWith("ja", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.Japanese;
            if (s is "C" or "POSIX" || s.StartsWith("C.", StringComparison.Ordinal)) continue;
            return s.StartsWith("en", StringComparison.OrdinalIgnoreCase) ? SystemLanguage.English : SystemLanguage.Other;
        }
        return SystemLanguage.English;
    }
}

/// <summary>The screen in pixels; origin at the lower left.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
    float? safeTop, safeBottom;
    public float Dpi { get; set; } = 160;

    /// <summary>The part of the screen free of notches and bars (the whole screen on a desktop).</summary>
    public Rect SafeArea => new(0, safeBottom ?? 0, Width, Height - (safeTop ?? 0) - (safeBottom ?? 0));
    public void SetSafeInsets(float top, float bottom) { safeTop = top; safeBottom = bottom; }
    public float Aspect => Height == 0 ? 0 : (float)Width / Height;
    public Vector2 Size => new(Width, Height);
}
