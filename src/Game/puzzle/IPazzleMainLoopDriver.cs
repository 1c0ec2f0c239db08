/*
 * Keeps what differs between stage play and ranking play out of the puzzle loop: the game id, the
 * place of the suspended game and the work at the end of a game. The normal driver needs Setup
 * first, because that sets stageInfo; before it, saves are skipped and loading gives null. Both
 * drivers store the game as one string and split it on PazzleMain.SUSP_DIV when loading.
 */
using Engine;

namespace Marvok;

/// <summary>The puzzle's mode strategy: where the saved game lives and what a finished game records.</summary>
public interface IPazzleMainLoopDriver
{
    GameMode Mode { get; }
    void Setup();
    void FinishGame();
    void Reset();
    void SaveSuspend(string text);
    /// <summary>
    /// Null means there is no saved game to resume.
    /// </summary>
    string[]? LoadSuspendedDataStringArray(bool tutorial);
}

/// <summary>Stage play: the stage's cumulative score, its saved-game slot and the game id.</summary>
public class NormalPazzleMainLoopDriver : IPazzleMainLoopDriver
{
    public object? debugStageData;
    public IPazzleResult? result;
    public StageInfo? stageInfo;

    public NormalPazzleMainLoopDriver(object? debugStageData, IPazzleResult? result)
    {
        this.debugStageData = debugStageData;
        this.result = result;
    }

    public GameMode Mode => GameMode.Normal;

    public void Setup()
    {
        var sdm = StageDataManager.Instance;
        // Falls back to the debug stage and then to the first stage, so stageInfo is set even
        // without a stage manager.
        stageInfo = sdm?.GetCurrentStage() ?? new StageInfo(debugStageData as StageData ?? new StageData { id = StageDataManager.FIRST_STAGE_ID }, false);
        sdm?.UpdateGameId(stageInfo.suspended, false);
        (result as PazzleResult)?.Init(stageInfo);
    }

    public void FinishGame()
    {
        // Read once before the items are reset, so the mission check and the cumulative score use
        // the same value; no score object counts as 0.
        long score = PazzleScore.Current?.Score ?? 0;
        MissionManager.Instance?.CheckGameScore(score);
        stageInfo?.SaveCumulativeScore(score);
        stageInfo?.DeleteSuspendedData();
        PazzleItem.Current?.Reset(true);
        PazzleTooltip.Current?.FinishGame();
    }

    public void Reset()
    {
        StageDataManager.Instance?.UpdateGameId(stageInfo?.suspended ?? false, false);
        var missions = MissionManager.Instance;
        // Counted before the window call, which may swap in a new day's records; the play goes to
        // the day held until then.
        missions?.CheckGamePlay();
        missions?.ShowTodayDailyMission(false);
    }

    public void SaveSuspend(string text) => stageInfo?.SaveSuspendedData(text);

    public string[]? LoadSuspendedDataStringArray(bool tutorial)
    {
        // Empty text counts as no save; splitting it would give one empty entry instead of null.
        var text = stageInfo?.GetSuspendedData();
        return string.IsNullOrEmpty(text) ? null : text.Split(PazzleMain.SUSP_DIV);
    }
}

/// <summary>Leaderboard play: one saved-game slot, kept by the ranking manager, and its own game id.</summary>
public class RankingPazzleMainLoopDriver : IPazzleMainLoopDriver
{
    static RankingDataManager? Ranking => RankingDataManager.Instance;
    /// <summary>
    /// Without a ranking manager the game counts as not suspended.
    /// </summary>
    static bool Suspended => Ranking?.isRankingGameSuspended ?? false;

    public GameMode Mode => GameMode.Ranking;
    public void Setup() => StageDataManager.Instance?.UpdateGameId(Suspended, true);
    public void FinishGame() => Ranking?.DeleteSuspendedGameData();
    public void Reset() => StageDataManager.Instance?.UpdateGameId(Suspended, true);
    public void SaveSuspend(string text) => Ranking?.SaveSuspendedGameData(text);

    public string[]? LoadSuspendedDataStringArray(bool tutorial)
    {
        var text = Ranking?.GetSuspendedGameData();
        return string.IsNullOrEmpty(text) ? null : text.Split(PazzleMain.SUSP_DIV);
    }
}
