using System.Text;
using Engine;
using Sdk.Cloud;
using TarvishFramework.Settings;

namespace Marvok;

/// <summary>
/// The game's front to remote configuration: the key table with its defaults, one fetch and
/// activation per run, the parsed values of the components that own them, live updates, and
/// typed getters that readers call once <see cref="FetchCompleted"/> holds.
/// </summary>
public class FirebaseRemoteConfigManager : Component
{
    public const string FETCH_LOG_ENABLE = "fetch_log_enable";
    public const string AD_SHOW_ACHIEVE_256 = "ad_show_achieve_256";
    public const string AD_SHOW_ACHIEVE_512 = "ad_show_achieve_512";
    public const string SETTING_DEFAULT_VIB = "setting_default_vib";
    public const string FEVER_DURATION_SEC = "fever_duration_sec";
    public const string FEVER_REQUIRED_POINT = "fever_required_point";

    /// <summary>A run whose fetch has not answered by then plays with the defaults.</summary>
    public const float FETCH_WAIT_LIMIT_SEC = 10f;

    static readonly ManagerSlot<FirebaseRemoteConfigManager> instance = new();
    static readonly List<string> defaultKeys = new();
    static readonly Dictionary<string, object> defaults = new(StringComparer.Ordinal);
    static readonly List<string> parsableKeys = new();
    static readonly Dictionary<string, IParsableRemoteConfigValue> parsableValues = new(StringComparer.Ordinal);

    volatile bool fetchCompleted;
    volatile bool fetchBusy;
    bool isApplyFetchParameter;
    bool listening;
    bool gaveUp;
    bool fetchLogEnable;

    /// <summary>The remote switch of the diagnostic log (its sink writes nothing).</summary>
    public static bool FetchLogEnable => Instance is { fetchLogEnable: true };
    Runtime? runtime;

    static FirebaseRemoteConfigManager() => ResetTables();

    public static FirebaseRemoteConfigManager? Instance => ManagerLookup.Live(instance);

    public static bool FetchCompleted => Instance is { fetchCompleted: true };
    public static bool IsApplyFetchParameter => Instance is { isApplyFetchParameter: true };

    /// <summary>Keys in the order they were handed to the service.</summary>
    public static IReadOnlyList<string> DefaultKeys => defaultKeys;
    public static IReadOnlyDictionary<string, object> Defaults => defaults;

    static CloudRemoteConfig Service => CloudApp.Current.RemoteConfig;

    static void ResetTables()
    {
        defaultKeys.Clear();
        defaults.Clear();
        parsableKeys.Clear();
        parsableValues.Clear();
        AddDefault(FETCH_LOG_ENABLE, false);
        AddDefault(AD_SHOW_ACHIEVE_256, false);
        AddDefault(AD_SHOW_ACHIEVE_512, false);
        AddDefault(SETTING_DEFAULT_VIB, true);
        AddDefault(FEVER_DURATION_SEC, 10);
        AddDefault(FEVER_REQUIRED_POINT, 40);
    }

    static void AddDefault(string key, object value)
    {
        if (!defaults.TryAdd(key, value))
        {
            Debug.LogError("RemoteConfig: duplicate key " + key);
            return;
        }
        defaultKeys.Add(key);
    }

    protected override void OnCreate()
    {
        if (instance.IsPresent && instance.Value != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        instance.Set(this);
        runtime = Runtime.Current;
        // A new run (or a new test host) starts from the built-in values and registers afresh, in the fixed order.
        AdInterstitialPlacement.RestoreBuiltIn();
        VideoHouseAdRemoteConfigItemList.RestoreBuiltIn();
        LoginBonusPlacement.RestoreBuiltIn();
        ResetTables();
        AddValues(AdInterstitialPlacement.Provider);
        AddValues(VideoHouseAdRemoteConfigItemList.Instance);
        AddValues(LoginBonusPlacement.Provider);
    }

    protected override void OnStart() => StartRoutine(WaitLimit());

    System.Collections.IEnumerator WaitLimit()
    {
        yield return Wait.RealSeconds(FETCH_WAIT_LIMIT_SEC);
        if (fetchCompleted) yield break;
        gaveUp = true;
        fetchCompleted = true;
        EngineLog.Warning($"Remote configuration did not answer within {FETCH_WAIT_LIMIT_SEC:0} s; the game goes on with the defaults.");
    }

    /// <summary>The services could not start: nothing will be fetched this run, so the waiters go on with the defaults.</summary>
    public static void CompleteWithDefaults(string reason)
    {
        var m = Instance;
        if (m == null || m.fetchCompleted) return;
        m.fetchCompleted = true;
        EngineLog.Warning("Remote configuration is not available (" + reason + "); the game goes on with the defaults.");
    }

    /// <summary>Registers further values after the built-in ones (tests).</summary>
    internal static void RegisterProvider(IRemoteConfigValueProvider provider) => AddValues(provider);

    static void AddValues(IRemoteConfigValueProvider provider)
    {
        foreach (var v in provider.GetValues())
        {
            var (key, value) = v.GetDefault();
            if (defaults.ContainsKey(key))
            {
                Debug.LogError("RemoteConfig: duplicate key " + key);
                continue;
            }
            AddDefault(key, value);
            parsableKeys.Add(key);
            parsableValues[key] = v;
        }
    }

    /// <summary>Starts the fetch cycle; called once by the service start-up.</summary>
    public void Init()
    {
        if (fetchBusy) return;
        // Once the wait limit has let the waiters go on, a late start must not hold new ones back.
        if (!gaveUp) fetchCompleted = false;
        fetchBusy = true;
        var service = Service;
        if (string.IsNullOrEmpty(service.ServerUrl)) service.ServerUrl = InstallSettings.Current.OnProductUrl(InstallSettings.Current.remoteConfigPath);
        var table = defaultKeys.ToDictionary(k => k, k => defaults[k]);
        service.SetDefaultsAsync(table).ContinueWith(_ =>
            service.FetchAsync(TimeSpan.Zero).ContinueWith(OnFetched, TaskScheduler.Default), TaskScheduler.Default);
    }

    // May run on a worker thread: only the two flags change here.
    void OnFetched(Task fetch)
    {
        var service = Service;
        try
        {
            if (fetch.IsCanceled || fetch.IsFaulted)
            {
                Report("Remote configuration fetch failed (" + service.Info.LastFetchFailureReason + "); the defaults stay.");
                fetchCompleted = true;
                return;
            }
            switch (service.Info.LastFetchStatus)
            {
                case LastFetchStatus.Success:
                    service.ActivateAsync().ContinueWithOnMainThread(OnActivated);
                    break;
                default:
                    fetchCompleted = true;
                    break;
            }
        }
        finally { fetchBusy = false; }
    }

    void Report(string text)
    {
        var rt = runtime;
        rt?.Post(() => EngineLog.Warning(text));
    }

    void OnActivated(Task<bool> activation)
    {
        fetchCompleted = true;
        if (!IsAlive || !activation.IsCompletedSuccessfully) return;
        isApplyFetchParameter = true;
        fetchLogEnable = GetBoolean(FETCH_LOG_ENABLE);
        foreach (var key in parsableKeys) Parse(key);
        if (!listening)
        {
            listening = true;
            Service.OnConfigUpdateListener += OnConfigUpdate;
        }
    }

    /// <summary>Each value on its own: one that throws keeps what it had and the rest still apply.</summary>
    static void Parse(string key)
    {
        if (!parsableValues.TryGetValue(key, out var v)) return;
        try { v.ParseValue(Service.GetValue(key)); }
        catch (Exception e)
        {
            EngineLog.Warning($"Remote value {key} could not be applied ({e.GetType().Name}); it keeps its present content.");
        }
    }

    // On a worker thread.
    void OnConfigUpdate(object? sender, ConfigUpdateEventArgs e)
    {
        if (e.Error != null) return;
        var keys = e.UpdatedKeys.ToHashSet(StringComparer.Ordinal);
        Service.ActivateAsync().ContinueWithOnMainThread(t =>
        {
            if (!IsAlive || !t.IsCompletedSuccessfully) return;
            foreach (var key in parsableKeys)
                if (keys.Contains(key)) Parse(key);
        });
    }

    protected override void OnDestroy()
    {
        if (listening) Service.OnConfigUpdateListener -= OnConfigUpdate;
        listening = false;
    }

    public static string GetString(string key) => Service.GetValue(key).StringValue;
    public static bool GetBoolean(string key) => Service.GetValue(key).BooleanValue;
    public static long GetLong(string key) => Service.GetValue(key).LongValue;
    public static double GetDouble(string key) => Service.GetValue(key).DoubleValue;
    public static bool HasKey(string key) => Service.AllValues.ContainsKey(key);

    /// <summary>What the settings store reads: the first vibration switch.</summary>
    public static readonly IRemoteSettingDefaults SettingDefaults = new SettingDefaultsSource();

    sealed class SettingDefaultsSource : IRemoteSettingDefaults
    {
        public bool FetchCompleted => FirebaseRemoteConfigManager.FetchCompleted;

        public bool TryGetBool(string key, out bool value)
        {
            value = HasKey(key) && GetBoolean(key);
            return HasKey(key);
        }
    }

    /// <summary>The developer tools' panel text.</summary>
    public static string GetStateStrings()
    {
        var sb = new StringBuilder();
        sb.Append("RemoteConfig FetchCompleted=").Append(FetchCompleted ? "True" : "False").Append('\n').Append('\n');
        foreach (var key in defaultKeys) sb.Append(key).Append(" : ").Append(GetString(key)).Append('\n');
        return sb.ToString();
    }

    /// <summary>The diagnostic sink of remote-value parsing; it writes nothing.</summary>
    public static void ExportLog(string text, bool isError) { }
}
