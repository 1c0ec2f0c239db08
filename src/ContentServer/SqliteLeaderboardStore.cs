/*
 * Keeps player secret hashes and one best score per board and player in an SQLite file. Queries
 * and writes go through Run, which has EnsureReady create the schema first, opens a pooled
 * connection for the call and turns SQLite errors into LeaderboardStoreException. AddPlayer and
 * Report enter by way of Write, which adds the process-wide write lock; reads do without it. The
 * ranking order, score descending, then reached, then player, is spelled out in the index, Top and
 * Standing, and must stay the same in all three.
 */
using Microsoft.Data.Sqlite;

namespace ContentServer;

/// <summary>
/// The leaderboard in one SQLite file (write-ahead log, full sync). Writes run one at a time in a
/// transaction, every statement takes its values as parameters, and a damaged or locked file gives
/// a <see cref="LeaderboardStoreException"/>; the file is never replaced or cleared, so a best
/// score once acknowledged is never lost.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    public const string FILE_NAME = "leaderboard.db";

    readonly string connectionString;
    readonly object writeLock = new();
    /// <summary>
    /// Taken inside writeLock when a write is the first call to need the schema. Code under
    /// initLock must therefore not call Write, or two threads could block each other.
    /// </summary>
    readonly object initLock = new();
    /// <summary>
    /// Volatile because EnsureReady reads it outside the lock. It changes once, from false to true.
    /// </summary>
    volatile bool ready;

    /// <summary>
    /// The folder must exist first, since SQLite creates the file but not its directory. FilePath
    /// is set before EnsureReady because the connection string and the error texts use it.
    /// </summary>
    public SqliteLeaderboardStore(string dataDir, int busyTimeoutSec = 5)
    {
        Directory.CreateDirectory(dataDir);
        FilePath = Path.Combine(Path.GetFullPath(dataDir), FILE_NAME);
        BusyTimeoutSec = busyTimeoutSec;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = busyTimeoutSec,
        }.ToString();
        // A bad file is reported at start; requests keep trying, so a repaired file is taken up without a restart.
        try { EnsureReady(); }
        catch (LeaderboardStoreException e) { Console.Error.WriteLine("leaderboard: " + e.Message); }
    }

    public string FilePath { get; }
    public int BusyTimeoutSec { get; }

    void EnsureReady()
    {
        if (ready) return;
        lock (initLock)
        {
            // Another thread may have finished the setup while this one waited for the lock.
            if (ready) return;
            // The needsReady: false argument matters: ready is still false and the lock is
            // re-entrant, so Run would otherwise call back into EnsureReady without end.
            Run(c =>
            {
                // SQLite cannot switch to write-ahead logging inside a transaction, so this comes
                // before it. The mode is stored in the file and needs no repeating per connection.
                Exec(c, "PRAGMA journal_mode=WAL;");
                using var tx = c.BeginTransaction(deferred: false);
                // IF NOT EXISTS makes this harmless on a file already set up. The index keeps a
                // board's rows in rank order, so the leading rows can be read without sorting.
                Exec(c, """
                    CREATE TABLE IF NOT EXISTS players (
                        id TEXT PRIMARY KEY NOT NULL,
                        secret_hash BLOB NOT NULL,
                        created INTEGER NOT NULL
                    ) WITHOUT ROWID;
                    CREATE TABLE IF NOT EXISTS scores (
                        board TEXT NOT NULL,
                        player TEXT NOT NULL,
                        score INTEGER NOT NULL CHECK (score >= 0),
                        reached INTEGER NOT NULL,
                        PRIMARY KEY (board, player)
                    ) WITHOUT ROWID;
                    CREATE INDEX IF NOT EXISTS scores_by_rank ON scores (board, score DESC, reached, player);
                    """, tx);
                tx.Commit();
                return 0;
            }, needsReady: false);
            // Reached only after the commit. If Run throws, the flag stays false and the next call
            // tries again.
            ready = true;
        }
    }

    /// <summary>
    /// Answers false when the id is taken; the conflict clause then changes no row, so the stored
    /// hash stays.
    /// </summary>
    public bool AddPlayer(string playerId, byte[] secretHash) => Write(c =>
    {
        using var tx = c.BeginTransaction(deferred: false);
        using var cmd = Command(c, "INSERT INTO players (id, secret_hash, created) VALUES ($id, $hash, $now) ON CONFLICT (id) DO NOTHING;", tx);
        cmd.Parameters.AddWithValue("$id", playerId);
        cmd.Parameters.AddWithValue("$hash", secretHash);
        cmd.Parameters.AddWithValue("$now", DateTime.UtcNow.Ticks);
        int n = cmd.ExecuteNonQuery();
        tx.Commit();
        return n == 1;
    });

    /// <summary>
    /// Null for an unknown player, because ExecuteScalar gives null when no row matches.
    /// </summary>
    public byte[]? SecretHash(string playerId) => Run(c =>
    {
        using var cmd = Command(c, "SELECT secret_hash FROM players WHERE id = $id;");
        cmd.Parameters.AddWithValue("$id", playerId);
        return cmd.ExecuteScalar() as byte[];
    });

    public ScoreReportResult Report(string board, string playerId, long score)
    {
        if (score < 0) throw new ArgumentOutOfRangeException(nameof(score), "a score is never negative");
        return Write(c =>
        {
            using var tx = c.BeginTransaction(deferred: false);
            // With 500 stored, a report of 400 or 500 changes no row and answers best 500, not
            // improved; an equal score so keeps its earlier reached time. A report of 600 replaces
            // both columns. A first report is inserted and counts as improved, even at 0.
            using var up = Command(c, """
                INSERT INTO scores (board, player, score, reached) VALUES ($b, $p, $s, $t)
                ON CONFLICT (board, player) DO UPDATE SET score = excluded.score, reached = excluded.reached
                WHERE excluded.score > scores.score;
                """, tx);
            up.Parameters.AddWithValue("$b", board);
            up.Parameters.AddWithValue("$p", playerId);
            up.Parameters.AddWithValue("$s", score);
            up.Parameters.AddWithValue("$t", DateTime.UtcNow.Ticks);
            bool improved = up.ExecuteNonQuery() == 1;
            // Read in the same transaction, so the answer is the committed best. The row exists by
            // now, whether the statement above changed it or not.
            using var read = Command(c, "SELECT score FROM scores WHERE board = $b AND player = $p;", tx);
            read.Parameters.AddWithValue("$b", board);
            read.Parameters.AddWithValue("$p", playerId);
            long best = Convert.ToInt64(read.ExecuteScalar());
            tx.Commit();
            return new ScoreReportResult(best, improved);
        });
    }

    public IReadOnlyList<LeaderboardRow> Top(string board, int count) => Run(c =>
    {
        // Equal scores still get different ranks: the earlier one leads, then the player id
        // decides. Ranks are counted from 1 as the rows arrive.
        using var cmd = Command(c, "SELECT player, score FROM scores WHERE board = $b ORDER BY score DESC, reached, player LIMIT $n;");
        cmd.Parameters.AddWithValue("$b", board);
        // SQLite takes a negative LIMIT as no limit, so -1 would return the whole board; it
        // becomes 0 and returns nothing.
        cmd.Parameters.AddWithValue("$n", Math.Max(0, count));
        using var r = cmd.ExecuteReader();
        var rows = new List<LeaderboardRow>();
        while (r.Read()) rows.Add(new LeaderboardRow(rows.Count + 1, r.GetString(0), r.GetInt64(1)));
        return (IReadOnlyList<LeaderboardRow>)rows;
    });

    public LeaderboardStanding? Standing(string board, string playerId) => Run(c =>
    {
        // One read transaction, so the place and the score come from the same moment.
        using var tx = c.BeginTransaction(deferred: true);
        using var own = Command(c, "SELECT score, reached FROM scores WHERE board = $b AND player = $p;", tx);
        own.Parameters.AddWithValue("$b", board);
        own.Parameters.AddWithValue("$p", playerId);
        using var r = own.ExecuteReader();
        if (!r.Read()) return (LeaderboardStanding?)null;
        long score = r.GetInt64(0), reached = r.GetInt64(1);
        r.Close();
        // Counts the rows that Top would place before this one. With scores 900, 700 reached at 10
        // and 700 reached at 20, the last player has two ahead and gets place 3.
        using var ahead = Command(c, """
            SELECT COUNT(*) FROM scores WHERE board = $b
            AND (score > $s OR (score = $s AND (reached < $t OR (reached = $t AND player < $p))));
            """, tx);
        ahead.Parameters.AddWithValue("$b", board);
        ahead.Parameters.AddWithValue("$s", score);
        ahead.Parameters.AddWithValue("$t", reached);
        ahead.Parameters.AddWithValue("$p", playerId);
        long before = Convert.ToInt64(ahead.ExecuteScalar());
        tx.Commit();
        return new LeaderboardStanding(before + 1, score);
    });

    public long Count(string board) => Run(c =>
    {
        using var cmd = Command(c, "SELECT COUNT(*) FROM scores WHERE board = $b;");
        cmd.Parameters.AddWithValue("$b", board);
        return Convert.ToInt64(cmd.ExecuteScalar());
    });

    /// <summary>
    /// Reads call Run directly, since write-ahead logging lets them proceed beside a writer.
    /// </summary>
    T Write<T>(Func<SqliteConnection, T> work)
    {
        // One writer at a time in this process; other processes on the same file wait through the busy timeout.
        lock (writeLock) return Run(work);
    }

    /// <summary>
    /// The connection is closed on return, so work must hand back finished data, not an open
    /// reader. EnsureReady stays outside the try because its own Run has already translated any
    /// error.
    /// </summary>
    T Run<T>(Func<SqliteConnection, T> work, bool needsReady = true)
    {
        if (needsReady) EnsureReady();
        try
        {
            using var c = new SqliteConnection(connectionString);
            c.Open();
            // Both settings belong to the connection, not the file, so they are set at each
            // opening. The timeout is in milliseconds: 5 seconds become 5000.
            Exec(c, $"PRAGMA synchronous=FULL; PRAGMA busy_timeout={BusyTimeoutSec * 1000};");
            return work(c);
        }
        catch (SqliteException e)
        {
            throw Translate(e);
        }
        catch (InvalidOperationException e) when (e.InnerException is SqliteException se)
        {
            throw Translate(se);
        }
    }

    /// <summary>
    /// The fault tells callers whether a retry can help. An extended code such as 517 masks to 5
    /// and so counts as Busy.
    /// </summary>
    LeaderboardStoreException Translate(SqliteException e)
    {
        // The primary result code is the low byte of the extended one.
        return (e.SqliteErrorCode & 0xFF) switch
        {
            11 or 26 => new LeaderboardStoreException(LeaderboardStoreFault.Damaged,
                $"the leaderboard database {FilePath} is damaged or not a database; it was left untouched: restore it from a backup or move it aside", e),
            5 or 6 => new LeaderboardStoreException(LeaderboardStoreFault.Busy,
                $"the leaderboard database {FilePath} is locked by another writer; try again", e),
            _ => new LeaderboardStoreException(LeaderboardStoreFault.Unavailable,
                $"the leaderboard database {FilePath} cannot be used (SQLite error {e.SqliteErrorCode})", e),
        };
    }

    /// <summary>
    /// Pass tx whenever the connection has a transaction open; the provider refuses to run a
    /// command that lacks it.
    /// </summary>
    static SqliteCommand Command(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = Command(c, sql, tx);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // Pooled connections hold the file open; let it go with the store.
        using var c = new SqliteConnection(connectionString);
        // The connection is never opened; it only identifies, by its connection string, the pool
        // to clear.
        SqliteConnection.ClearPool(c);
    }
}
