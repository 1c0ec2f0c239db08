using ContentServer;
using Engine;
using Marvok;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Sdk.Games;

namespace Game.Tests;

/// <summary>The games service's screens answered by the test: Sign in or Cancel, and the boards shown.</summary>
sealed class ScriptedScreens : IGamesServiceScreens
{
    public bool Accept = true;
    public int SignInShown;
    public readonly List<LeaderboardScores?> Boards = new();

    public void ShowSignIn(Action<bool> answer)
    {
        SignInShown++;
        answer(Accept);
    }

    public void ShowLeaderboard(LeaderboardScores? scores) => Boards.Add(scores);
}

/// <summary>
/// The content server with its leaderboard on a free loopback port over a database of its own,
/// and an installation's data folder for the games service's credentials. The server can be
/// stopped and started again over the same database (on a new port).
/// </summary>
sealed class LeaderboardFixture : IAsyncDisposable
{
    public const string Board = "test.ranking";
    public readonly string ContentRoot = Directory.CreateTempSubdirectory("lb-content-").FullName;
    public readonly string ServerData = Directory.CreateTempSubdirectory("lb-server-").FullName;
    public readonly string GameData = Directory.CreateTempSubdirectory("lb-game-").FullName;
    public readonly ScriptedScreens Screens = new();
    public RunningContentServer? Server { get; private set; }
    /// <summary>The address of the last server started (kept while it is stopped).</summary>
    public string BaseUrl { get; private set; } = "";

    public static async Task<LeaderboardFixture> StartAsync()
    {
        var f = new LeaderboardFixture();
        await f.StartServerAsync();
        return f;
    }

    /// <summary>Score reports that reached the server.</summary>
    public int ScoreReports;

    public async Task StartServerAsync()
    {
        Server = await ContentServerHost.StartAsync(ContentRoot, "http://127.0.0.1:0", new ContentServerOptions
        {
            LeaderboardDataDir = ServerData,
            Before = app => app.Use(async (ctx, next) =>
            {
                if (HttpMethods.IsPost(ctx.Request.Method) && ctx.Request.Path.Value?.EndsWith("/scores") == true) Interlocked.Increment(ref ScoreReports);
                await next();
            }),
        });
        BaseUrl = Server.BaseUrl;
    }

    public async Task StopServerAsync()
    {
        if (Server != null) await Server.DisposeAsync();
        Server = null;
    }

    public GamesService Service() => new(BaseUrl, GameData, timeoutSec: 5) { Screens = Screens };

    /// <summary>A live ranking manager over a games service of this fixture.</summary>
    public RankingDataManager Manager(GamesService? service = null) =>
        new SceneObject("RankingDataManager").AddComponent<RankingDataManager>(m =>
        {
            m.leaderBoardId = Board;
            m.gamesService = service ?? Service();
        });

    /// <summary>The best the server holds for the player; none when it has no score.</summary>
    public long? Stored(string? playerId) => playerId == null ? null : Server!.Leaderboard!.Store.Standing(Board, playerId)?.Score;

    public long Count => Server!.Leaderboard!.Store.Count(Board);

    public async ValueTask DisposeAsync()
    {
        await StopServerAsync();
        GamesPlatform.Deactivate();
        SqliteConnection.ClearAllPools();
        foreach (var d in new[] { ContentRoot, ServerData, GameData })
            try { Directory.Delete(d, true); } catch (IOException) { }
    }
}

static class LeaderboardPump
{
    /// <summary>Frames until the condition holds, with ten seconds for the loopback answers to arrive.</summary>
    public static bool PumpUntil(this HeadlessHost host, Func<bool> condition) => TestSupport.HostPump.PumpUntil(host, condition, 10);
}
