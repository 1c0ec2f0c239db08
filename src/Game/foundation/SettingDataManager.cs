using System.Collections;
using Engine;

namespace Marvok;

/// <summary>The player's music, effects and vibration switches, kept in the preference store.</summary>
public class SettingDataManager : Component
{
    public const string KEY_BGM = "Settings_Bgm";
    public const string KEY_SE = "Settings_Se";
    public const string KEY_VIB = "Settings_Vib";
    /// <summary>The remote first-run default of the vibration switch.</summary>
    public const string REMOTE_KEY_DEFAULT_VIB = "setting_default_vib";

    /// <summary>
    /// Where remote configuration plugs in once it exists. Until one is set (or while its fetch
    /// runs) a first run keeps the configured vibration default and stores nothing.
    /// </summary>
    public static IRemoteSettingDefaults? RemoteDefaults { get; set; }

    /// <summary>The remote configuration of the run unless another source is set.</summary>
    static IRemoteSettingDefaults Remote => RemoteDefaults ?? FirebaseRemoteConfigManager.SettingDefaults;

    static readonly ManagerSlot<SettingDataManager> instance = new();

    public bool bgm;
    public bool se;
    public bool vib;
    public bool initFlag;

#pragma warning disable CS0067 // declared for listeners; nothing raises it yet
    public static event Action? OnChangeSetting;
#pragma warning restore CS0067

    public static SettingDataManager? Instance => ManagerLookup.Live(instance);

    protected override void OnCreate()
    {
        // A newer manager takes over from an older one.
        if (instance.IsPresent && instance.Value != this) SceneObject.Destroy(instance.Value!.Object);
        instance.Set(this);
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        Init();
    }

    public void Init()
    {
        if (initFlag) return;
        if (Prefs.HasKey(KEY_BGM)) bgm = Prefs.GetInt(KEY_BGM) == 1;
        if (Prefs.HasKey(KEY_SE)) se = Prefs.GetInt(KEY_SE) == 1;
        if (Prefs.HasKey(KEY_VIB)) vib = Prefs.GetInt(KEY_VIB) == 1;
        else if (IsAlive && Object.ActiveInHierarchy) StartRoutine(WaitRemoteDefaultVib());
        initFlag = true;
    }

    // A stored switch is never overwritten; a remote default is stored once the fetch has completed.
    IEnumerator WaitRemoteDefaultVib()
    {
        while (Remote is not { FetchCompleted: true }) yield return null;
        if (Prefs.HasKey(KEY_VIB)) yield break;
        if (Remote.TryGetBool(REMOTE_KEY_DEFAULT_VIB, out var remote)) Vib = remote;
    }

    public static bool Bgm { get => Instance?.bgm ?? false; set => Set(KEY_BGM, value, m => m.bgm = value); }
    public static bool Se { get => Instance?.se ?? false; set => Set(KEY_SE, value, m => m.se = value); }
    public static bool Vib { get => Instance?.vib ?? false; set => Set(KEY_VIB, value, m => m.vib = value); }

    static void Set(string key, bool value, Action<SettingDataManager> apply)
    {
        var m = Instance;
        if (m == null) return;
        apply(m);
        SaveSetting(key, value ? 1 : 0);
    }

    public static void SaveSetting(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }
}

/// <summary>What the settings read from remote configuration.</summary>
public interface IRemoteSettingDefaults
{
    bool FetchCompleted { get; }
    /// <summary>False when the key is absent.</summary>
    bool TryGetBool(string key, out bool value);
}
