using ContentServer;
using Engine;
using Marvok;
using TarvishFramework;
using TarvishFramework.AppManifest;
using TarvishFramework.Settings;
using TestSupport;

namespace Game.Tests;

/// <summary>
/// The repository's content built and served on loopback, and launches of the framework boot with
/// the version file and the asset-bundle manager in a headless scene over one data folder.
/// </summary>
public sealed class ContentLaunch : IAsyncDisposable
{
    public const string Pw = "launch-password";
    public const string Salt = "launch-salt-value";
    public const string VersionPath = "/Version/version.bytes";

    public string Source { get; } = Directory.CreateTempSubdirectory("content-src-").FullName;
    public string DataDir { get; } = Directory.CreateTempSubdirectory("launch-data-").FullName;
    public LoopbackServer Server { get; private set; } = null!;
    public HeadlessHost? Host { get; private set; }

    public static async Task<ContentLaunch> StartAsync(Action<string>? editSource = null, bool leaderboard = false)
    {
        var c = new ContentLaunch();
        CopyDir(RepoContent.Dir, c.Source);
        editSource?.Invoke(c.Source);
        var root = Directory.CreateTempSubdirectory("content-root-").FullName;
        ContentBuilder.Build(c.Source, root, VersionPath, Pw, Salt);
        c.Server = await LoopbackServer.StartAsync(root, leaderboard ? Path.Combine(c.DataDir, "server-leaderboard") : null);
        return c;
    }

    static void CopyDir(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to), true);
    }

    /// <summary>Rewrites the version entries and rebuilds the served tree in place.</summary>
    public void SetVersions(params (string id, string v)[] entries)
    {
        File.WriteAllText(Path.Combine(Source, "versions.json"),
            "{\"versions\":[" + string.Join(",", entries.Select(x => $"{{\"identity\":\"{x.id}\",\"version\":\"{x.v}\"}}")) + "]}");
        ContentBuilder.Build(Source, Server.Root, VersionPath, Pw, Salt);
    }

    /// <summary>A launch: fresh runtime, the start scene's objects, then the framework boot.</summary>
    public AssetBundleManager Launch(SystemLanguage lang = SystemLanguage.English, bool withManager = true)
    {
        Host?.Dispose();
        Tarvish.ClearInstance();
        Tarvish.ResetAllForceSetting();
        Host = new HeadlessHost(new EngineOptions { DataDir = Path.Combine(DataDir, "engine"), Language = lang, Version = "1.0.0" });
        Host.App.SystemLanguage = lang;
        AuthSettings.AUTH_URL_BOOT = Server.BaseUrl + "/auth/boot";
        AuthSettings.AUTH_URL_REFRESH_TOKEN = Server.BaseUrl + "/auth/refresh";
        AuthSettings.AUTH_BOOT = LoopbackServer.BootKey;

        var system = new SceneObject("System");
        var holder = system.AddComponent<SystemParamater>(p => { p.vp = Pw; p.vk = Salt; });
        system.AddComponent<VersionConfig>(v =>
        {
            v.systemParam = holder;
            v.urlProduct = Server.BaseUrl;
            v.versionPath = VersionPath;
        });
        new SceneObject("StaticCoroutine").AddComponent<StaticCoroutine>();
        AssetBundleManager? manager = null;
        if (withManager) manager = new SceneObject("AssetBundleManager").AddComponent<AssetBundleManager>();
        Tarvish.TestEntryPoint(Path.Combine(DataDir, "framework"));
        return manager!;
    }

    /// <summary>The installation settings of a test install: our own cipher pair and boot key, content at the test server.</summary>
    public InstallSettings Settings(string? contentUrl = null) => new InstallSettings
    {
        versionPath = VersionPath,
        cipherPassword = Pw,
        cipherSalt = Salt,
        authBootKey = Convert.ToBase64String(LoopbackServer.BootKey),
        storeUrl = "https://store.example/marvok",
        attributionAppToken = "launchtoken1",
        attributionSecessionAgreeEvent = "lagree",
        attributionSecessionTutorialEvent = "ltutor",
        attributionActivationNextdayEvent = "lnextd",
        attributionAchievementEvents = new[] { "l256ev", "l512ev", "l1kevt", "l2kevt" },
    }.WithContentUrl(contentUrl ?? Server.BaseUrl);

    /// <summary>
    /// A launch as the app makes it: a fresh runtime over the data folder, the installation settings
    /// (content at the test server, or at <paramref name="contentUrl"/>), the framework's boot, then the
    /// game's first scene. The title scene places the persistent managers itself.
    /// </summary>
    public HeadlessHost LaunchApp(SystemLanguage lang = SystemLanguage.English, string? contentUrl = null, IPrefsStore? prefs = null, params string[] args) =>
        LaunchAppAt(null, lang, contentUrl, prefs, args);

    /// <summary>The app on a screen of that size (width, height), or the host's own when null.</summary>
    public HeadlessHost LaunchAppAt((int w, int h)? screen, SystemLanguage lang = SystemLanguage.English, string? contentUrl = null, IPrefsStore? prefs = null, params string[] args)
    {
        Host?.Dispose();
        Tarvish.ClearInstance();
        Tarvish.ResetAllForceSetting();
        AuthSettings.ResetEndpoints();
        Host = new HeadlessHost(new EngineOptions { DataDir = Path.Combine(DataDir, "app"), Language = lang, Version = "1.0.0" }, prefs);
        Host.App.SystemLanguage = lang;
        if (screen is var (w, h)) (Host.Screen.Width, Host.Screen.Height) = (w, h);
        var settings = Settings(contentUrl);
        InstallSettings.Current = settings;
        AuthSettings.AUTH_BOOT = settings.BootKeyBytes();
        Tarvish.EntryPoint();
        GameSetup.Start(args);
        return Host;
    }

    public bool Until(Func<bool> c, double wallSeconds = 10) => Host!.PumpUntil(c, wallSeconds);

    /// <summary>
    /// Today's login is counted already and today's missions were shown, so the puzzle opens
    /// without the login bonus's dialog or the missions window (for tests about other things;
    /// both have their own).
    /// </summary>
    public void PlayedToday()
    {
        Prefs.SetInt(MissionManager.PREF_DAILY_SHOW_DATE, MissionDailyData.NowDateHour);
        Prefs.SetString(UserLoginBonusData.LAST_LOGIN_DAY_KEY, TimeManager.Now.DateString());
        Prefs.SetInt(UserLoginBonusData.CONTINUE_LOGIN_DAYS_KEY, 1);
        if (LoginBonusManager.Current is { } m) m.userLoginBonusData = new UserLoginBonusData();
    }

    /// <summary>
    /// Writes the stored state of a player past the first launch into <paramref name="prefsFile"/>:
    /// terms agreed, tutorial and tips done, the dark-mode notice seen, the delivered welcome and
    /// review boxes seen on earlier days.
    /// </summary>
    public static void SeedReturningPlayer(string prefsFile)
    {
        var seed = new FilePrefs(prefsFile);
        seed.SetInt(CommonUI.KEY_AGREEMENT, 1);
        seed.SetInt(CommonUI.KEY_TERMS_UPDATE_VER, 99);
        seed.SetInt(PazzleTutorial.PREFS_TUTORIAL_PLAY, 1);
        seed.SetInt(CommonUI.PREF_DARKMODE_INFO_OPEN, 1);
        seed.SetInt(PazzleTooltip.KEY_PHASE_ITEM, (int)PazzleTooltip.PhaseItem.END);
        seed.SetInt(PazzleTooltip.KEY_FEVER_PLAYED, 1);
        foreach (var id in new[] { "welcome_001", "review_001" }) seed.SetString(UserInAppMessageData.DISPLAY_COUNT_KEY_PREFIX + id, "0");
        seed.Save();
    }

    public int BundleRequests => Server.Paths.Count(p => p.StartsWith("/AssetBundles/", StringComparison.Ordinal) && !p.EndsWith(".json", StringComparison.Ordinal));

    public async ValueTask DisposeAsync()
    {
        Host?.Dispose();
        Tarvish.ClearInstance();
        Tarvish.ResetAllForceSetting();
        AuthSettings.ResetEndpoints();
        InstallSettings.Current = null!;
        RuntimeManifestObject.ProductUrlLookup = null;
        VersionConfig.ResetAssetBundle = null;
        AssetBundleManager.LanguageTextInit = null;
        await Server.DisposeAsync();
        foreach (var d in new[] { Source, DataDir })
            try { Directory.Delete(d, true); } catch (IOException) { }
    }
}
