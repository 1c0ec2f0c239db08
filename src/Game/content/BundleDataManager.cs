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
    public List<NewsData> newsData = new();
    public List<NewsData> masterNews = new();
    /// <summary>The day (yyyyMMdd) the news list was last built; 0 for never.</summary>
    public int lastDateNum;
    /// <summary>Development settings of the template; nothing reads them.</summary>
    public NewsDataSet? debugNewsDatas;
    public MissionDailyData? debugMissionDailyData;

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
    public List<NewsData> NewsData => newsData;

    protected override void OnCreate()
    {
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
    }

    public static bool HasValuePrefs(string key, int value_min) => Prefs.HasKey(key) && Prefs.GetInt(key) >= value_min;

    public static int GetValuePrefs(string key) => Prefs.HasKey(key) ? Prefs.GetInt(key) : 0;

    public void Init()
    {
        lastDateNum = 0;
        Clear();
        Create();
    }

    public void Clear()
    {
        newsData.Clear();
        missionDailyData = null;
    }

    /// <summary>Builds the list of news due today, once per day, in master order.</summary>
    public void Create()
    {
        var today = TimeManager.Today;
        int num = today.Year * 10000 + today.Month * 100 + today.Day;
        if (lastDateNum > 0 && lastDateNum == num) return;
        foreach (var n in masterNews)
            if (n != null && n.IsDisplay()) newsData.Add(n);
        lastDateNum = num;
        Prefs.Save();
    }

    public void SetMasterNewsData(List<NewsData> list) => masterNews = list ?? new List<NewsData>();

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
