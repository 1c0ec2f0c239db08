using Engine;

namespace Marvok;

/// <summary>
/// Holds data taken from downloaded bundles for the rest of the run: the current daily-mission
/// record, which the mission manager reads. Also the preference queries of the once-only events.
/// </summary>
public class BundleDataManager : Component
{
    public const string TEMPLATE_PATH = "BundleDataManager";

    static readonly ManagerSlot<BundleDataManager> instance = new();

    public MissionDailyData? missionDailyData;

    /// <summary>The mission manager's day update (installed by the mission manager).</summary>
    public static Action? UpdateDailyDay { get => updateDailyDay.Value; set => updateDailyDay.Value = value; }
    static readonly RuntimeLocal<Action> updateDailyDay = new();

    public static BundleDataManager? Instance
    {
        get
        {
            var v = ManagerLookup.LiveOrCopy(instance, TEMPLATE_PATH);
            if (v != null) return v;
            // No template registered: a holder of its own, so delivered data always has a home.
            var o = new SceneObject(TEMPLATE_PATH);
            var c = o.AddComponent<BundleDataManager>();
            instance.Set(c);
            return c;
        }
    }

    public MissionDailyData? MissionDailyData => missionDailyData;

    protected override void OnCreate()
    {
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
    }

    public static bool HasValuePrefs(string key, int value_min) => Prefs.HasKey(key) && Prefs.GetInt(key) >= value_min;

    public static int GetValuePrefs(string key) => Prefs.HasKey(key) ? Prefs.GetInt(key) : 0;

    public void Clear()
    {
        missionDailyData = null;
    }

    /// <summary>Takes the first set of the data set; an empty data set leaves the current record.</summary>
    public void SetMissionDaily(MissionDailyDataSet set)
    {
        if (set?.DataList == null || set.DataList.Count == 0) return;
        SetMissionDaily(set.DataList[0]);
    }

    public void SetMissionDaily(MissionDailyData data)
    {
        missionDailyData = data;
        UpdateDailyDay?.Invoke();
    }
}
