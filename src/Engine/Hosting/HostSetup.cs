namespace Engine;

/// <summary>What both hosts do to make a runtime from start-up options.</summary>
public static class HostSetup
{
    /// <summary>The assets folder beside the executable, else found walking up from the working folder.</summary>
    public static string FindAssetsRoot() => FindShippedFolder("assets", "Resources") ?? Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// A folder shipped beside the executable, else the first one of that name walking up from the
    /// working folder that holds <paramref name="marker"/> (a file or folder); none when there is neither.
    /// </summary>
    public static string? FindShippedFolder(string name, string marker)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, name);
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, name);
            var m = Path.Combine(candidate, marker);
            if (Directory.Exists(m) || File.Exists(m)) return candidate;
        }
        return null;
    }

    public static Runtime CreateRuntime(EngineOptions options, bool headless, IPrefsStore? prefs = null, string? assetsRoot = null)
    {
        var dataPath = options.DataDir ?? AppInfo.DefaultDataPath(options.AppName);
        if (!headless || options.DataDir != null) Directory.CreateDirectory(dataPath);
        prefs ??= headless ? new MemoryPrefs() : new FilePrefs(Path.Combine(dataPath, "prefs.json"));
        var root = assetsRoot ?? FindAssetsRoot();
        var rt = new Runtime(prefs, Path.Combine(root, "Resources"));
        Audio.WavLoader.RegisterResources(rt.Resources);
        SpriteLoader.RegisterResources(rt.Resources);
        rt.App.DataPath = dataPath;
        rt.App.AppName = options.AppName;
        rt.App.Version = options.Version;
        rt.App.IsHeadless = headless;
        rt.App.SystemLanguage = options.Language ?? AppInfo.DetectLanguage();
#if DEBUG
        rt.App.IsDevelopmentBuild = options.Development ?? true;
#else
        rt.App.IsDevelopmentBuild = options.Development ?? false;
#endif
        if (headless)
        {
            var time = rt.Time;
            time.AdvanceManualReal(0);
            rt.Clock = WallClock.Manual(DateTime.UtcNow, () => time.RealtimeSinceStartupExact);
        }
        if (options.Now is { } now)
        {
            if (rt.App.IsDevelopmentBuild) rt.Clock.Set(now);
            else EngineLog.Warning("--now is taken by development builds only; the clock follows the system.");
        }
        AssetsRoot = root;
        return rt;
    }

    /// <summary>The assets folder of the last runtime made.</summary>
    public static string AssetsRoot { get; private set; } = "";
}
