using System.Collections;
using Engine;
using TarvishFramework;
using TarvishFramework.AssetBundles;

namespace Marvok;

/// <summary>
/// The start-up driver of downloaded content: waits for the framework's manifest and the version
/// file, asks for the file's list versions, downloads the lists (15 s each) and loads the four first
/// data sets, handing each to its user. <see cref="FirstPreLoaded"/> is what the title waits for.
///
/// The language rows go to <see cref="LanguageText"/>, the daily-mission set to
/// <see cref="BundleDataManager"/>. The in-app message manager is not built yet: it finds its sets
/// in <see cref="InAppMessages"/> and <see cref="InAppButtons"/>, and the hooks below are called as
/// each set arrives.
/// </summary>
public class AssetBundleManager : Component
{
    public const double LIST_TIMEOUT_SEC = 15;
    public const string LANGUAGE_TEXT = "LanguageTextDataSet";
    public const string MISSION_DAILY = "MissionDailyDataSet";
    public const string IN_APP_MESSAGE_NEW = "InAppMessageNewDataSet";
    public const string IN_APP_BUTTON = "InAppButtonDataSet";

    static readonly ManagerSlot<AssetBundleManager> instance = new();

    public bool listLoaded;
    public bool firstPreLoaded;
    public int firstLoadCount;
    /// <summary>The list download or a first data-set load failed; the title offers a retry.</summary>
    public bool loadFailed;
    public string loadFailedReason = "";

    public AssetBundleResource<LanguageTextDataSet> languageTextDataSet = new();
    public AssetBundleResource<MissionDailyDataSet> dailyDataSet = new();
    public AssetBundleResource<InAppMessageNewDataSet> inAppMessageNewDataSet = new();
    public AssetBundleResource<InAppButtonDataSet> inAppButtonDataSet = new();

    LanguageTextDataSet? languageTexts;
    InAppMessageNewDataSet? inAppMessages;
    InAppButtonDataSet? inAppButtons;
    bool started;
    int loadRun;

    /// <summary>Told the delivered rows after the language table took them (tools and tests listen here).</summary>
    public static Action<List<LanguageTextData>>? LanguageTextInit { get => languageTextInitHook.Value; set => languageTextInitHook.Value = value; }
    static readonly RuntimeLocal<Action<List<LanguageTextData>>> languageTextInitHook = new();
    /// <summary>The in-app message manager's message and button sets and its initialisation.</summary>
    public static Action<InAppMessageNewDataSet>? InAppMessageSetData { get => inAppMessageSetDataHook.Value; set => inAppMessageSetDataHook.Value = value; }
    static readonly RuntimeLocal<Action<InAppMessageNewDataSet>> inAppMessageSetDataHook = new();
    public static Action<InAppButtonDataSet>? InAppButtonSetData { get => inAppButtonSetDataHook.Value; set => inAppButtonSetDataHook.Value = value; }
    static readonly RuntimeLocal<Action<InAppButtonDataSet>> inAppButtonSetDataHook = new();
    public static Action? InAppMessageInit { get => inAppMessageInitHook.Value; set => inAppMessageInitHook.Value = value; }
    static readonly RuntimeLocal<Action> inAppMessageInitHook = new();

    public static AssetBundleManager? Instance => ManagerLookup.Live(instance);

    public bool ListLoaded => listLoaded;
    public bool FirstPreLoaded => firstPreLoaded;
    public bool LoadFailed => loadFailed;
    public string LoadFailedReason => loadFailedReason;

    /// <summary>The delivered language table, or none before it arrives.</summary>
    public LanguageTextDataSet? LanguageTexts => languageTexts;
    public InAppMessageNewDataSet? InAppMessages => inAppMessages;
    public InAppButtonDataSet? InAppButtons => inAppButtons;

    /// <summary>The delivered text for id in the device language; none when there is no such row.</summary>
    public string? GetDeliveredText(string id) => languageTexts?.datas.FirstOrDefault(d => d.id == id)?.Get(false);

    protected override void OnCreate()
    {
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        if (!instance.IsPresent) instance.Set(this);
        DataSetTypes.Register();
        Tarvish.GameRoutineHost = AssetBundleBaseLoader.StartOnHost;
        VersionConfig.ResetAssetBundle = done => (Instance ?? this).ResetAssetBundle(done);
    }

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        StartRoutine(InitBundle());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance.Value, this)) instance.Clear();
    }

    public IEnumerator InitBundle()
    {
        while (Tarvish.Instance == null || !Tarvish.Instance.IsInitilizedAppManuifest) yield return null;
        while (VersionConfig.Instance != null && VersionConfig.Instance.downloadWait) yield return null;

        bool state_reset = false;
        var json = VersionConfig.Instance?.VersionJson;
        if (json != null)
            foreach (var v in json.versions)
                if (Tarvish.AssetBundle_RequireListVersion(v.identity, v.version)) state_reset = true;
        DownloadLists(state_reset);
    }

    void DownloadLists(bool state_reset)
    {
        loadFailed = false;
        Tarvish.AssetBundle_DownloadAssetBundleListsIfNeed(
            _ =>
            {
                listLoaded = true;
                LoadFirst();
            },
            (error, reason, status) =>
            {
                Debug.LogError("AssetBundleList download failed. error=" + error.error + " code=" + error.code + " reason=" + reason + " status=" + status);
                Fail("list " + error.error + " code:" + error.code + " reason:" + reason);
            },
            LIST_TIMEOUT_SEC, state_reset);
    }

    void Fail(string reason)
    {
        loadFailed = true;
        loadFailedReason = reason;
    }

    /// <summary>Tries the failed step again: the lists when they never arrived or were dropped, else the first data sets.</summary>
    public void Retry()
    {
        if (!loadFailed) return;
        loadFailed = false;
        if (!listLoaded) DownloadLists(false);
        else LoadFirst();
    }

    public void LoadFirst() => StartRoutine(LoadFirstWait());

    public IEnumerator LoadFirstWait()
    {
        firstPreLoaded = false;
        firstLoadCount = 0;
        bool failed = false;
        // Loads of an earlier run that failed may still end; only this run's answers count here.
        int run = ++loadRun;
        // A set that did not load or cannot be used: its list and bundles go, so a retry or the next
        // start fetches them afresh rather than meeting the same data again.
        void Failed(string name, AssetBundleBase resource)
        {
            if (run != loadRun) return;
            failed = true;
            resource.Release(true);
            if (Tarvish.AssetBundle_DiscardListOfUnusableAsset(name) || !Tarvish.AssetBundle_IsAssetBundleFeatureReady()) listLoaded = false;
            Fail("data set " + name);
        }

        languageTextDataSet.LoadResource(LANGUAGE_TEXT, false, set =>
        {
            if (run != loadRun) return;
            var rows = LanguageText.UsableRows(set?.datas);
            if (set == null || rows == null) { Failed(LANGUAGE_TEXT, languageTextDataSet); return; }
            set.datas = rows;
            firstLoadCount++;
            languageTexts = set;
            LanguageText.Instance?.Init(set.datas);
            LanguageTextInit?.Invoke(set.datas);
        }, () => Failed(LANGUAGE_TEXT, languageTextDataSet));
        dailyDataSet.LoadResource(MISSION_DAILY, false, set =>
        {
            if (run != loadRun) return;
            if (set == null) { Failed(MISSION_DAILY, dailyDataSet); return; }
            firstLoadCount++;
            BundleDataManager.Instance?.SetMissionDaily(set);
        }, () => Failed(MISSION_DAILY, dailyDataSet));
        inAppMessageNewDataSet.LoadResource(IN_APP_MESSAGE_NEW, false, set =>
        {
            if (run != loadRun) return;
            if (set == null) { Failed(IN_APP_MESSAGE_NEW, inAppMessageNewDataSet); return; }
            firstLoadCount++;
            inAppMessages = set;
            InAppMessageSetData?.Invoke(set);
        }, () => Failed(IN_APP_MESSAGE_NEW, inAppMessageNewDataSet));
        inAppButtonDataSet.LoadResource(IN_APP_BUTTON, false, set =>
        {
            if (run != loadRun) return;
            if (set == null) { Failed(IN_APP_BUTTON, inAppButtonDataSet); return; }
            firstLoadCount++;
            inAppButtons = set;
            InAppButtonSetData?.Invoke(set);
        }, () => Failed(IN_APP_BUTTON, inAppButtonDataSet));

        while (firstLoadCount < 4)
        {
            if (failed) yield break;
            yield return null;
        }
        InAppMessageInit?.Invoke();
        firstPreLoaded = true;
    }

    public void Release()
    {
        languageTextDataSet.Release(false);
        dailyDataSet.Release(false);
        inAppMessageNewDataSet.Release(false);
        inAppButtonDataSet.Release(false);
        Tarvish.AssetBundle_UnloadOnMemoryAssetBundles();
    }

    public void ClearCache(bool first_reload)
    {
        Tarvish.AssetBundle_DeleteAllStorageCache();
        Tarvish.DeleteAssetBundleFromStorage();
        Tarvish.AssetBundleLoader?.CleanCachedAssetBundles();
        Release();
        if (first_reload)
        {
            BundleDataManager.Instance?.Clear();
            LoadFirst();
        }
    }

    public void ResetAssetBundle(Action? finished)
    {
        Tarvish.AssetBundle_OnRestoreRuntimeManifest();
        ClearCache(false);
        finished?.Invoke();
    }

    public string? AddDebugMessageTime(string msg)
    {
        Debug.Log(msg);
        return null;
    }
}
