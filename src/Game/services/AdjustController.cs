using Engine;
using Sdk;
using Sdk.Attribution;

namespace Marvok;

/// <summary>
/// Starts the attribution service once per run and sends its events by token, some of them once
/// per installation. An event asked for before the service has started is held and sent when
/// it starts, so a once-only event marked done is never lost.
/// </summary>
public class AdjustController : Component
{
    static readonly ManagerSlot<AdjustController> instance = new();
    static readonly PerRuntime<List<string>> held = new(() => new List<string>());

    public bool isInitialized;

    public static AdjustController? Instance => ManagerLookup.Live(instance);

    /// <summary>Events waiting for the start.</summary>
    public static IReadOnlyList<string> HeldTokens => held.Value;

    protected override void OnCreate()
    {
        if (instance.IsPresent && instance.Value != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        instance.Set(this);
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        var child = new SceneObject("AdjustComponent", Object.Transform);
        child.SetActive(false);
        child.AddComponent<AttributionComponent>(c => c.startManually = true);
        child.SetActive(true);
        InitSdk();
    }

    public static void Init() => Instance?.InitSdk();

    void InitSdk()
    {
        if (isInitialized) return;
        var config = new AttributionConfig(AdjustConstants.AppToken, AdjustConstants.Environment, allowSuppressLogLevel: true)
        {
            LogLevel = AdjustConstants.LogLevel,
        };
        Attribution.InitSdk(config);
        isInitialized = true;
        var pending = held.Value.ToArray();
        held.Value.Clear();
        foreach (var token in pending) Attribution.TrackEvent(new AttributionEvent(token));
    }

    public static void TrackEvent(string token)
    {
        var c = Instance;
        if (c != null && c.isInitialized) Attribution.TrackEvent(new AttributionEvent(token));
        else held.Value.Add(token);
    }

    /// <summary>Once per installation under <paramref name="key"/>: false when already done.</summary>
    public static bool TrackOnce(string token, string key, bool save)
    {
        if (BundleDataManager.HasValuePrefs(key, 1)) return false;
        TrackEvent(token);
        Prefs.SetInt(key, 1);
        if (save) Prefs.Save();
        return true;
    }

    public static void CheckForNewAttStatus() { }
}
