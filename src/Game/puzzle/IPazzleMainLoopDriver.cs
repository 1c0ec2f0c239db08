namespace Marvok;

/// <summary>The puzzle's mode strategy: where the saved game lives and what a finished game records.</summary>
public interface IPazzleMainLoopDriver
{
    GameMode Mode { get; }
    void Setup();
    void FinishGame();
    void Reset();
    void SaveSuspend(string text);
    string[]? LoadSuspendedDataStringArray(bool tutorial);
}

/// <summary>Stage play. The stage's score, saved game and game id join with the stages.</summary>
public class NormalPazzleMainLoopDriver : IPazzleMainLoopDriver
{
    public object? debugStageData;
    public IPazzleResult? result;

    public NormalPazzleMainLoopDriver(object? debugStageData, IPazzleResult? result)
    {
        this.debugStageData = debugStageData;
        this.result = result;
    }

    public GameMode Mode => GameMode.Normal;
    public void Setup() { }
    public void FinishGame() { }
    public void Reset() { }
    public void SaveSuspend(string text) { }
    public string[]? LoadSuspendedDataStringArray(bool tutorial) => null;
}

/// <summary>Leaderboard play. Its saved-game slot and game id join with the leaderboard.</summary>
public class RankingPazzleMainLoopDriver : IPazzleMainLoopDriver
{
    public GameMode Mode => GameMode.Ranking;
    public void Setup() { }
    public void FinishGame() { }
    public void Reset() { }
    public void SaveSuspend(string text) { }
    public string[]? LoadSuspendedDataStringArray(bool tutorial) => null;
}
