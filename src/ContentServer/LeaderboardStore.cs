namespace ContentServer;

/// <summary>One row of a board: its place, the player's public tag and the best score.</summary>
public readonly record struct LeaderboardRow(long Rank, string Player, long Score);

/// <summary>A player's place on a board.</summary>
public readonly record struct LeaderboardStanding(long Rank, long Score);

/// <summary>What a score report left behind: the player's best after it, and whether it rose.</summary>
public readonly record struct ScoreReportResult(long Best, bool Improved);

/// <summary>
/// Where the leaderboard keeps its players and scores. Every operation is safe to call from many
/// request threads at once; a report either keeps the higher score or changes nothing. A store that
/// cannot do its work throws <see cref="LeaderboardStoreException"/>.
/// </summary>
public interface ILeaderboardStore : IDisposable
{
    /// <summary>Adds a new player with the hash of their secret; false when the id is taken.</summary>
    bool AddPlayer(string playerId, byte[] secretHash);

    /// <summary>The stored secret hash of a player; none when the player is unknown.</summary>
    byte[]? SecretHash(string playerId);

    /// <summary>Keeps <paramref name="score"/> as the player's best on the board when it is higher than the one stored.</summary>
    ScoreReportResult Report(string board, string playerId, long score);

    /// <summary>The best rows of the board, highest first; equal scores in the order they were reached.</summary>
    IReadOnlyList<LeaderboardRow> Top(string board, int count);

    /// <summary>The player's place on the board; none when they have no score there.</summary>
    LeaderboardStanding? Standing(string board, string playerId);

    /// <summary>How many players have a score on the board.</summary>
    long Count(string board);
}

public enum LeaderboardStoreFault
{
    /// <summary>The database file is not a database or is corrupt; it is left as it is for repair.</summary>
    Damaged,
    /// <summary>Another writer holds the database for longer than the wait allows.</summary>
    Busy,
    /// <summary>The database cannot be opened or written (missing folder, read-only, disk full).</summary>
    Unavailable,
}

public sealed class LeaderboardStoreException : Exception
{
    public LeaderboardStoreException(LeaderboardStoreFault fault, string message, Exception? inner = null) : base(message, inner)
    {
        Fault = fault;
    }

    public LeaderboardStoreFault Fault { get; }
}
