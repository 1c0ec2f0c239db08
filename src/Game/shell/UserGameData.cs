using System.Globalization;
using Engine;

namespace Marvok;

/// <summary>
/// App-wide facts about the player in the preference store: the first launch, once-only flags, the
/// finished games, and when the store-rating prompt opens. New installs of recent versions start
/// with the fruit skin.
/// </summary>
public class UserGameData : Component
{
    public const string TemplatePath = "UserGameData";
    public const string FIRST_DATE_KEY = "UG_FIRST_DATE_KEY";
    public const string FIRST_DATE_CHECKED_KEY = "UG_FIRST_DATE_CHECKED_KEY";
    public const string LAST_DATE_KEY = "UG_LAST_DATE_KEY";
    public const string FIRST_SUSPEND_KEY = "UG_FIRST_SUSPENDED";
    public const string FIRST_START_GAME_KEY = "UG_FIRST_START_GAME";
    public const string FIRST_OPEN_HOME_KEY = "UG_FIRST_OPEN_HOME";
    public const string EVAL_COUNT_KEY = "UG_EVAL_COUNT_KEY";
    public const string CLEAR_COUNT_KEY = "UG_CLEAR_COUNT_KEY";
    /// <summary>Installs of versions after this one start with the fruit skin.</summary>
    public const string FruitSkinAfterVersion = "1.6.8";
    public const string NextDayOnceKey = "ActivationNextday";

    static readonly ManagerSlot<UserGameData> instance = new();

    public int[] evaluateClearCounts = { 20, 50, 100 };
    public int evaluateClearCountOver = 50;
    public int clearCount;
    public bool isFirstLaunchApp;
    public DateTime lastCheckDate;
    bool countLoaded;

    public int ClearCount { get { LoadCount(); return clearCount; } }

    /// <summary>Live object, else the stored template's own data object.</summary>
    public static UserGameData? Instance => ManagerLookup.LiveOrTemplate(instance, TemplatePath);

    /// <summary>The live object, made from the template when there is none yet (the title does this).</summary>
    public static UserGameData? MakeLive()
    {
        var live = ManagerLookup.Live(instance);
        if (live is { Object.IsPrototype: false }) return live;
        instance.Clear();
        return ManagerLookup.LiveOrCopy(instance, TemplatePath);
    }

    protected override void OnCreate()
    {
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        countLoaded = false;
        LoadCount();
        isFirstLaunchApp = false;
    }

    // The template's data object has no creation handler: it reads the store before counting on, so a
    // finished game never overwrites the stored count with one counted from zero.
    void LoadCount()
    {
        if (countLoaded) return;
        countLoaded = true;
        if (Prefs.HasKey(CLEAR_COUNT_KEY)) clearCount = Math.Max(0, Prefs.GetInt(CLEAR_COUNT_KEY));
    }

    protected override void OnAppPause(bool paused)
    {
        CheckFirstSkin();
        CheckFirstDate();
    }

    public void CheckFirstSkin()
    {
        if (Prefs.HasKey(FIRST_DATE_KEY)) return;
        if (VersionConfigJson.IsVersionLater(FruitSkinAfterVersion, Runtime.Current.App.Version)) PazzleConfig.ChangeSkinFruit(true);
    }

    public bool CheckFirstDate()
    {
        var now = TimeManager.Now;
        if (!Prefs.HasKey(FIRST_DATE_KEY))
        {
            Prefs.SetString(FIRST_DATE_KEY, now.Ticks.ToString(CultureInfo.InvariantCulture));
            Prefs.Save();
            return false;
        }
        if (Prefs.HasKey(FIRST_DATE_CHECKED_KEY)) return false;
        // A first date that is not a tick count (another build, a damaged store) cannot be compared: settled.
        if (!long.TryParse(Prefs.GetString(FIRST_DATE_KEY), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            Settle();
            return false;
        }
        int days = (now.Date - new DateTime(ticks).Date).Days;
        if (days <= 0) return false;
        if (days == 1)
        {
            if (AdjustController.TrackOnce(AdjustConstants.ActivationNextdayEvent, NextDayOnceKey, false))
                FirebaseAnalyticsManager.LogEvent(FirebaseEvent.ActivationNextday);
            Settle();
            return true;
        }
        Settle();
        return false;
    }

    static void Settle()
    {
        Prefs.SetInt(FIRST_DATE_CHECKED_KEY, 1);
        Prefs.Save();
    }

    public void AddClearCount(bool checkEval)
    {
        LoadCount();
        clearCount++;
        if (checkEval) CheckEvaluate();
        Prefs.SetInt(CLEAR_COUNT_KEY, clearCount);
        Prefs.Save();
    }

    /// <summary>The finished games at which prompt number <paramref name="shown"/> (from 0) opens; 0 for none.</summary>
    public int Threshold(int shown)
    {
        if (evaluateClearCounts.Length == 0) return 0;
        if (shown < evaluateClearCounts.Length) return evaluateClearCounts[shown];
        return evaluateClearCounts[^1] + evaluateClearCountOver * (shown - evaluateClearCounts.Length + 1);
    }

    void CheckEvaluate()
    {
        int i = Math.Max(0, Prefs.GetInt(EVAL_COUNT_KEY));
        int threshold = Threshold(i);
        if (threshold <= 0 || clearCount < threshold) return;
        OpenEvaluateDialog();
        Prefs.SetInt(EVAL_COUNT_KEY, i + 1);
    }

    public void OpenEvalute() => OpenEvaluateDialog();

    void OpenEvaluateDialog()
    {
        var layout = PopupLayout.EVALUATE;
        if (layout.buttons is { Length: 3 } b)
        {
            b[0].buttonData = new PopupButtonData(() => VersionConfig.Instance?.OpenStore(), true, true);
            b[1].buttonData = new PopupButtonData(null, true, true);
            b[2].buttonData = new PopupButtonData(() => CommonUI.Instance?.OnToMail(), true, true);
        }
        var ui = CommonUI.Instance;
        if (ui == null) { Debug.LogWarning("UserGameData: no overlay for the rating prompt."); return; }
        ui.OpenPopup(layout);
    }

    public void SetFirstSuspended() => SetOnce(FIRST_SUSPEND_KEY);
    public bool HasFirstSuspended() => Prefs.HasKey(FIRST_SUSPEND_KEY);
    public void SetFirstStartGame() => SetOnce(FIRST_START_GAME_KEY);
    public bool HasFirstStartGame() => Prefs.HasKey(FIRST_START_GAME_KEY);
    public void SaveFirstOpenHome() => SetOnce(FIRST_OPEN_HOME_KEY);
    public bool NeedOpenHome() => !Prefs.HasKey(FIRST_OPEN_HOME_KEY) && isFirstLaunchApp;
    public void SetFirstLaunchApp(bool value) => isFirstLaunchApp = value;
    public void DebugOpenEvaluate() { }

    static void SetOnce(string key)
    {
        if (Prefs.HasKey(key)) return;
        Prefs.SetInt(key, 1);
        Prefs.Save();
    }
}
