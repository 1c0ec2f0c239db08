using Engine;

namespace Marvok;

/// <summary>
/// The configured stages and their progress records; also the analytics game id of the current
/// game and the name of the screen of the moment.
/// </summary>
public class StageDataManager : Component
{
    public const string TemplatePath = "StageDataManager";
    public const string FIRST_STAGE_ID = "STAGE_0";
    public const string GAME_ID_KEY = "GameIdKey";
    public const string GAME_ID_KEY_FOR_RANKING = "GameIdKeyForRanking";

    static readonly ManagerSlot<StageDataManager> instance = new();

    public StageData[] stageDatas = Array.Empty<StageData>();
    public int stageInfoLimit;
    public List<StageInfo> stageInfos = new();
    public string gameId = "";
    public string gameStartPlace = "";

    public List<StageInfo> StageInfos => stageInfos;
    public string GameId => gameId;
    public string GameStartPlace => gameStartPlace;

    /// <summary>The live manager, else a live copy of the stored template, built at once.</summary>
    public static StageDataManager? Instance => ManagerLookup.LiveOrCopy(instance, TemplatePath, m => m.Init());

    protected override void OnCreate()
    {
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        if (!instance.IsPresent) instance.Set(this);
        Init();
    }

    public void Init()
    {
        if (stageDatas == null || stageDatas.Length == 0 || stageInfos.Count > 0) return;
        if (stageDatas[0].GetId() != FIRST_STAGE_ID)
        {
            Debug.LogError("先頭ステージIDは必ず " + FIRST_STAGE_ID + " ・修正してください");
            return;
        }
        foreach (var d in stageDatas)
        {
            if (stageInfoLimit > 0 && stageInfos.Count >= stageInfoLimit) break;
            stageInfos.Add(new StageInfo(d, stageInfos.Count == 0));
        }
    }

    public StageInfo? GetCurrentStage()
    {
        if (stageInfos.Count == 0) return null;
        foreach (var s in stageInfos)
            if (!s.Cleard) return s;
        return stageInfos[^1];
    }

    public StageInfo? GetNextStage()
    {
        foreach (var s in stageInfos)
            if (!s.Opened) return s;
        return null;
    }

    /// <summary>A resumed game keeps its stored id; any other game gets a new one.</summary>
    public void UpdateGameId(bool suspended, bool isRanking)
    {
        gameId = "";
        var key = isRanking ? GAME_ID_KEY_FOR_RANKING : GAME_ID_KEY;
        if (suspended && Prefs.HasKey(key))
        {
            gameId = Prefs.GetString(key);
            if (!string.IsNullOrEmpty(gameId)) return;
        }
        gameId = GetGameId();
        Prefs.SetString(key, gameId);
        Prefs.Save();
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.GameStart,
            Sdk.EventParameter.Of("game_id", gameId),
            Sdk.EventParameter.Of("start_pos", gameStartPlace),
            Sdk.EventParameter.Of("mode", isRanking ? "ranking" : "solo"));
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.TurnStart,
            Sdk.EventParameter.Of("game_id", gameId),
            Sdk.EventParameter.Of("continue_no", 0L));
    }

    public void ClearGameId() => gameId = "";

    public static string GetGameId() => GetGuid(16);

    public static string GetGuid(int digit)
    {
        var g = Guid.NewGuid().ToString("N");
        return digit <= 0 || digit >= 32 ? g : g[^digit..];
    }

    /// <summary>The analytics name of the current screen.</summary>
    public string PlaceName
    {
        get
        {
            // The common overlay's open page comes first once the overlay exists.
            var puzzle = Scenes.FindFirst<PazzleMain>();
            if (puzzle != null) return puzzle.GetPlaceName();
            if (Runtime.Current.Scenes.Active.Name == SceneManagerExt.SCENE_MAP) return "Map";
            return "Home";
        }
    }

    public void SaveGameStartPlace() => gameStartPlace = PlaceName;
}
