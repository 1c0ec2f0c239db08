namespace Sdk.Games;

/// <summary>One row of a leaderboard as the service answers it.</summary>
public sealed record LeaderboardEntry(long Rank, string Player, long Score, bool IsLocalPlayer);

/// <summary>
/// The answer of a top-score query: the first rows, the approximate number of players and the
/// local player's own row. <see cref="Valid"/> is false when the local player has no score there.
/// </summary>
public sealed class LeaderboardScores
{
    public LeaderboardScores(string leaderboardId, IReadOnlyList<LeaderboardEntry> rows, long approximateCount, LeaderboardEntry? localPlayer)
    {
        LeaderboardId = leaderboardId;
        Rows = rows;
        ApproximateCount = approximateCount;
        LocalPlayer = localPlayer;
    }

    public string LeaderboardId { get; }
    public IReadOnlyList<LeaderboardEntry> Rows { get; }
    public long ApproximateCount { get; }
    public LeaderboardEntry? LocalPlayer { get; }
    public bool Valid => LocalPlayer != null;
}

/// <summary>
/// What the service shows the player: the game draws these in its own style. A service without
/// screens cannot ask the player anything, so a sign-in that needs the card fails.
/// </summary>
public interface IGamesServiceScreens
{
    /// <summary>The sign-in card; the answer is true for Sign in, false for Cancel.</summary>
    void ShowSignIn(Action<bool> answer);

    /// <summary>The leaderboard screen; none when it could not be loaded (offline).</summary>
    void ShowLeaderboard(LeaderboardScores? scores);
}
