/*
 * Runs the leaderboard over real HTTP against a content server and checks status codes, JSON
 * bodies and what stays stored afterwards. xUnit makes a new instance for each test case, so each
 * gets its own root folder, data folder and server, while the static HTTP client is shared. A
 * typical test signs a player in, reports scores with that player's header and reads the board
 * back through Top and SelfScore. The later tests stop the server and start another over the same
 * data folder, or run it as a separate process that can be killed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using ContentServer;
using Microsoft.Data.Sqlite;

namespace ContentServer.Tests;

/// <summary>The leaderboard endpoints of the real content server on a free loopback port over a fresh database.</summary>
public sealed class LeaderboardTests : IAsyncLifetime
{
    /// <summary>
    /// Has to be a const because it is joined into InlineData arguments, which must be compile-time
    /// constants.
    /// </summary>
    const string Board = "test.board";
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };
    readonly string root = Directory.CreateTempSubdirectory("lb-root-").FullName;
    readonly string data = Directory.CreateTempSubdirectory("lb-data-").FullName;
    /// <summary>
    /// Filled by InitializeAsync before a test body runs. A test that restarts the server must put
    /// the new one here, since teardown disposes only what this field holds at the end.
    /// </summary>
    RunningContentServer server = null!;

    public async Task InitializeAsync() => server = await Start();

    /// <summary>
    /// Port 0 lets the operating system pick a free port, so callers must take the address from
    /// BaseUrl. The data folder is the same on each call, which lets a restarted server see the
    /// earlier scores; passing a store replaces the one the server would otherwise use.
    /// </summary>
    Task<RunningContentServer> Start(ILeaderboardStore? store = null) =>
        ContentServerHost.StartAsync(root, "http://127.0.0.1:0", new ContentServerOptions { LeaderboardDataDir = data, LeaderboardStore = store });

    public async Task DisposeAsync()
    {
        // The order matters: the server stops first, then the pooled SQLite connections are
        // closed, because an open database file can block the deletion of its folder on Windows.
        await server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(root, true);
        Directory.Delete(data, true);
    }

    public sealed record Player(string Id, string Secret)
    {
        /// <summary>
        /// The credential format the server accepts: the scheme word, a space, then id and secret
        /// joined by a colon.
        /// </summary>
        public string Header => "Player " + Id + ":" + Secret;
    }

    static async Task<Player> SignIn(string baseUrl)
    {
        // Signing in needs no body and no credentials. Each call creates another player, answered
        // with 201, and the secret for later reports is taken from this response.
        using var r = await http.PostAsync(baseUrl + "/leaderboard/players", null);
        Assert.Equal(HttpStatusCode.Created, r.StatusCode);
        using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
        return new Player(doc.RootElement.GetProperty("playerId").GetString()!, doc.RootElement.GetProperty("secret").GetString()!);
    }

    /// <summary>
    /// Returns the status and raw body without asserting, so that tests of refusals can use it as
    /// well. The score is a string for the same reason: values such as "12a" must reach the server
    /// unchanged.
    /// </summary>
    static async Task<(HttpStatusCode status, string body)> Report(string baseUrl, string? auth, string score, string board = Board)
    {
        using var msg = new HttpRequestMessage(HttpMethod.Post, baseUrl + "/leaderboard/boards/" + board + "/scores")
        {
            Content = new StringContent(score, Encoding.UTF8, "text/plain"),
        };
        // Added without validation because some tests send malformed credentials, which the typed
        // header property could reject before the request leaves the client.
        if (auth != null) msg.Headers.TryAddWithoutValidation("Authorization", auth);
        using var r = await http.SendAsync(msg);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Asserts 200 itself, so it only suits queries expected to succeed. A null player sends no
    /// Authorization header and reads the board anonymously.
    /// </summary>
    static async Task<JsonElement> Top(string baseUrl, Player? who, int count = 10)
    {
        using var msg = new HttpRequestMessage(HttpMethod.Get, baseUrl + "/leaderboard/boards/" + Board + "/top?count=" + count);
        if (who != null) msg.Headers.TryAddWithoutValidation("Authorization", who.Header);
        using var r = await http.SendAsync(msg);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        // Clone gives an element that no longer depends on the lifetime of its JsonDocument.
        return JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>
    /// The server sends "self" as JSON null when the caller has no score or is anonymous, and that
    /// becomes a C# null here. The property itself must be present, as GetProperty throws when it
    /// is missing.
    /// </summary>
    static long? SelfScore(JsonElement top) =>
        top.GetProperty("self").ValueKind == JsonValueKind.Object ? top.GetProperty("self").GetProperty("score").GetInt64() : null;

    /// <summary>
    /// The cases cover sign, spaces, fractions, exponents and overflow: 9223372036854775808 is one
    /// above long.MaxValue. The last one would be 5 by value, so it shows that an overlong text is
    /// refused even when its number is in range.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("12a")]
    [InlineData("+5")]
    [InlineData(" 5")]
    [InlineData("5.0")]
    [InlineData("1e3")]
    [InlineData("9223372036854775808")]
    [InlineData("99999999999999999999")]
    [InlineData("00000000000000000000000000000000000000000000000000000000000000000005")]
    public async Task A_score_that_is_not_a_non_negative_64_bit_whole_number_is_refused_and_changes_nothing(string score)
    {
        var p = await SignIn(server.BaseUrl);
        // A valid 100 goes in first, so that "changes nothing" can be checked: after the refusal
        // the player must still have 100 and the board still one entry.
        Assert.Equal(HttpStatusCode.OK, (await Report(server.BaseUrl, p.Header, "100")).status);
        var (status, body) = await Report(server.BaseUrl, p.Header, score);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("whole number from 0 to 9223372036854775807", body);
        var top = await Top(server.BaseUrl, p);
        Assert.Equal(100, SelfScore(top));
        Assert.Equal(1, top.GetProperty("total").GetInt64());
    }

    /// <summary>
    /// The placeholders are filled in with the id and secret of a freshly signed-in player, as
    /// attribute arguments cannot know them. Null stands for a request without the header.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Bearer {id}:{secret}")]
    [InlineData("Player {id}:wrong")]
    [InlineData("Player {id}:")]
    [InlineData("Player :{secret}")]
    [InlineData("Player {id}")]
    [InlineData("Player 0123456789abcdef0123456789abcdef:{secret}")]
    [InlineData("Player ../../{id}:{secret}")]
    public async Task A_report_with_bad_credentials_is_refused_and_changes_nothing(string? header)
    {
        var p = await SignIn(server.BaseUrl);
        Assert.Equal(HttpStatusCode.OK, (await Report(server.BaseUrl, p.Header, "100")).status);
        var auth = header?.Replace("{id}", p.Id).Replace("{secret}", p.Secret);
        // 5000 would beat the stored 100, so a report wrongly accepted would show up in the score
        // read back below.
        var (status, body) = await Report(server.BaseUrl, auth, "5000");
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Contains("unknown player or wrong secret", body);
        Assert.DoesNotContain(p.Secret, body);
        Assert.Equal(100, SelfScore(await Top(server.BaseUrl, p)));
        // The same credentials are refused on the board query too, not silently read as anonymous.
        using var msg = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "/leaderboard/boards/" + Board + "/top");
        // The null case is left out here because a board query without credentials is a valid
        // anonymous one and answers 200.
        if (auth != null)
        {
            msg.Headers.TryAddWithoutValidation("Authorization", auth);
            using var r = await http.SendAsync(msg);
            Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        }
    }

    /// <summary>
    /// Each case lists the reports in order, the best expected at the end and the "improved" flag
    /// of each answer. For 1, long.MaxValue, 5 the flags are true, true, false and the best stays
    /// 9223372036854775807, a value that a detour through double would round. An equal score is no
    /// improvement, but a first score of 0 is.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 500 }, 500, new[] { true })]
    [InlineData(new long[] { 500, 300 }, 500, new[] { true, false })]
    [InlineData(new long[] { 500, 500 }, 500, new[] { true, false })]
    [InlineData(new long[] { 500, 700 }, 700, new[] { true, true })]
    [InlineData(new long[] { 0 }, 0, new[] { true })]
    [InlineData(new long[] { 1, long.MaxValue, 5 }, long.MaxValue, new[] { true, true, false })]
    public async Task The_best_per_player_is_kept_in_64_bits(long[] reports, long best, bool[] improved)
    {
        var p = await SignIn(server.BaseUrl);
        for (int i = 0; i < reports.Length; i++)
        {
            var (status, body) = await Report(server.BaseUrl, p.Header, reports[i].ToString());
            Assert.Equal(HttpStatusCode.OK, status);
            using var doc = JsonDocument.Parse(body);
            Assert.Equal(improved[i], doc.RootElement.GetProperty("improved").GetBoolean());
        }
        var top = await Top(server.BaseUrl, p);
        Assert.Equal(best, SelfScore(top));
        Assert.Equal(best, top.GetProperty("rows")[0].GetProperty("score").GetInt64());
    }

    [Fact]
    public async Task Top_rows_ranks_and_count_order_equal_scores_by_who_reached_them_first()
    {
        var a = await SignIn(server.BaseUrl);
        var b = await SignIn(server.BaseUrl);
        var c = await SignIn(server.BaseUrl);
        var d = await SignIn(server.BaseUrl);
        // Awaited one after another so that a reaches 300 before c does. The expected order is b
        // with 900, then a, then c.
        await Report(server.BaseUrl, a.Header, "300");
        await Report(server.BaseUrl, b.Header, "900");
        await Report(server.BaseUrl, c.Header, "300");

        // A count of 2 cuts c out of the rows, yet c still gets rank 3 in "self" and the total
        // still counts all three scores. Player d has signed in but is not counted.
        var top = await Top(server.BaseUrl, c, count: 2);
        Assert.Equal(3, top.GetProperty("total").GetInt64());
        var rows = top.GetProperty("rows").EnumerateArray().ToArray();
        Assert.Equal(2, rows.Length);
        // Rows show only the first six characters of a player id, and "self" is false because c is
        // asking.
        Assert.Equal((1, b.Id[..6], 900L, false), (rows[0].GetProperty("rank").GetInt64(), rows[0].GetProperty("player").GetString(), rows[0].GetProperty("score").GetInt64(), rows[0].GetProperty("self").GetBoolean()));
        Assert.Equal((2, a.Id[..6], 300L), (rows[1].GetProperty("rank").GetInt64(), rows[1].GetProperty("player").GetString(), rows[1].GetProperty("score").GetInt64()));
        Assert.Equal(3, top.GetProperty("self").GetProperty("rank").GetInt64());
        Assert.DoesNotContain(c.Secret, top.ToString());

        // A player without a score has no place; nobody's query shows the full ids.
        Assert.Equal(JsonValueKind.Null, (await Top(server.BaseUrl, d)).GetProperty("self").ValueKind);
        Assert.DoesNotContain(b.Id, (await Top(server.BaseUrl, null)).ToString());
    }

    /// <summary>
    /// Counts of 0 and 101 lie just outside the accepted range. A GET on the players path answers
    /// 404, whereas a DELETE on the scores path answers 405.
    /// </summary>
    [Theory]
    [InlineData("GET", "/leaderboard/boards/" + Board + "/top?count=0", 400)]
    [InlineData("GET", "/leaderboard/boards/" + Board + "/top?count=101", 400)]
    [InlineData("GET", "/leaderboard/boards/" + Board + "/top?count=x", 400)]
    [InlineData("GET", "/leaderboard/boards/bad%20id/top", 404)]
    [InlineData("GET", "/leaderboard/boards/" + Board, 404)]
    [InlineData("GET", "/leaderboard/players", 404)]
    [InlineData("DELETE", "/leaderboard/boards/" + Board + "/scores", 405)]
    [InlineData("GET", "/leaderboard/players/me", 401)]
    public async Task Requests_outside_the_endpoints_get_a_clear_status(string method, string path, int status)
    {
        using var r = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), server.BaseUrl + path));
        Assert.Equal(status, (int)r.StatusCode);
        // Errors carry a JSON body too, so a client can parse each of these answers the same way.
        Assert.Equal("application/json", r.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task Concurrent_reports_from_many_players_keep_every_best()
    {
        var players = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => SignIn(server.BaseUrl)));
        var rng = new Random(7);
        // The ToArray calls fix the scores once; a lazy sequence would draw new numbers when Max
        // is taken later. They also keep the generator, which is not thread-safe, out of the
        // parallel part. Scores go up to 999,999,000,000, well past 32 bits.
        var plans = players.Select(p => (p, scores: Enumerable.Range(0, 15).Select(_ => (long)rng.Next(0, 1_000_000) * 1_000_000L).ToArray())).ToArray();
        // The 600 reports are shuffled, so one player's scores arrive out of order and may
        // overlap. Keeping the best then depends on the server comparing and storing as one step.
        await Parallel.ForEachAsync(plans.SelectMany(x => x.scores.Select(s => (x.p, s))).OrderBy(_ => rng.Next()).ToArray(),
            new ParallelOptions { MaxDegreeOfParallelism = 16 },
            async (job, _) => Assert.Equal(HttpStatusCode.OK, (await Report(server.BaseUrl, job.p.Header, job.s.ToString())).status));
        foreach (var (p, scores) in plans) Assert.Equal(scores.Max(), SelfScore(await Top(server.BaseUrl, p)));
        Assert.Equal(40, (await Top(server.BaseUrl, null)).GetProperty("total").GetInt64());
    }

    [Fact]
    public async Task A_damaged_database_answers_a_clear_error_and_is_left_for_repair()
    {
        var p = await SignIn(server.BaseUrl);
        await Report(server.BaseUrl, p.Header, "100");
        // The server has to stop and the pool has to be cleared before the file is overwritten, or
        // an open connection could still hold or write it.
        await server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        var file = Path.Combine(data, SqliteLeaderboardStore.FILE_NAME);
        // Leftover write-ahead files belong to the old database, so they go as well and the
        // garbage is all that remains.
        foreach (var side in new[] { file + "-wal", file + "-shm" }) if (File.Exists(side)) File.Delete(side);
        var garbage = Encoding.ASCII.GetBytes(new string('x', 8192));
        File.WriteAllBytes(file, garbage);

        // Starting over the damaged file succeeds; the error appears only when a request needs the
        // store.
        server = await Start();
        var (status, body) = await Report(server.BaseUrl, p.Header, "200");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.Contains("leaderboard store damaged", body);
        using var signIn = await http.PostAsync(server.BaseUrl + "/leaderboard/players", null);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, signIn.StatusCode);
        // The bytes must be unchanged, which shows that the server did not replace the damaged
        // file with an empty database.
        Assert.Equal(garbage, File.ReadAllBytes(file));
    }

    [Fact]
    public async Task A_database_locked_by_another_writer_answers_busy_and_works_again_once_it_is_free()
    {
        await server.DisposeAsync();
        // A one-second busy timeout makes the blocked report fail soon, far inside the 30 seconds
        // of the HTTP client.
        server = await Start(new SqliteLeaderboardStore(data, busyTimeoutSec: 1));
        var p = await SignIn(server.BaseUrl);
        await Report(server.BaseUrl, p.Header, "100");

        // Without pooling, disposing this connection really closes it, so no lock or file handle
        // outlives the block.
        using (var other = new SqliteConnection($"Data Source={Path.Combine(data, SqliteLeaderboardStore.FILE_NAME)};Pooling=False"))
        {
            other.Open();
            // A non-deferred transaction takes the write lock at once. A deferred one would wait
            // for its first write, and the report below would succeed.
            using var tx = other.BeginTransaction(deferred: false);
            var (status, body) = await Report(server.BaseUrl, p.Header, "200");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            Assert.Contains("leaderboard store busy", body);
            tx.Rollback();
        }
        Assert.Equal(HttpStatusCode.OK, (await Report(server.BaseUrl, p.Header, "200")).status);
        Assert.Equal(200, SelfScore(await Top(server.BaseUrl, p)));
    }

    [Fact]
    public async Task Acknowledged_bests_survive_the_server_being_killed_during_writes()
    {
        // The child process is to be the only server on this database. The field is not replaced,
        // so teardown disposes this server a second time.
        await server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        var (proc, url) = await StartProcess();
        var players = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => SignIn(url)));
        // Best acknowledged score by player id, which is the least that must be found after the
        // kill.
        var acked = new ConcurrentDictionary<string, long>();
        using var stop = new CancellationTokenSource();
        var writers = players.Select(p => Task.Run(async () =>
        {
            // Scores rise with each step, so every report is a new best and causes a write. Only a
            // 200 is recorded; a report cut off by the kill raises an exception and ends the
            // writer without an entry.
            for (long s = 1; s < 100_000 && !stop.IsCancellationRequested; s++)
            {
                try
                {
                    var (status, _) = await Report(url, p.Header, (s * 1_000_003L).ToString());
                    if (status == HttpStatusCode.OK) acked.AddOrUpdate(p.Id, s * 1_000_003L, (_, old) => Math.Max(old, s * 1_000_003L));
                }
                catch (HttpRequestException) { return; }
                catch (TaskCanceledException) { return; }
            }
        })).ToArray();

        // Kill while the writers are busy: wait until every player has some acknowledged writes.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while ((acked.Count < players.Length || acked.Values.Min() < 20 * 1_000_003L) && DateTime.UtcNow < deadline) await Task.Delay(20);
        // A hard kill gives the server no chance to flush or close the database. Waiting for the
        // exit and then for the writers makes sure that the files are released and the recorded
        // scores no longer change.
        proc.Kill(entireProcessTree: true);
        await proc.WaitForExitAsync();
        stop.Cancel();
        await Task.WhenAll(writers);
        // Fails when the 20 seconds ran out before each player had an acknowledged score, since
        // the comparison below would then lack its base.
        Assert.Equal(players.Length, acked.Count);

        var (again, url2) = await StartProcess();
        try
        {
            foreach (var p in players)
            {
                long? stored = SelfScore(await Top(url2, p));
                Assert.NotNull(stored);
                // More than the acknowledged score is allowed: the server may have stored a report
                // and died before its answer arrived. Less would mean a confirmed score was lost.
                Assert.True(stored >= acked[p.Id], $"player {p.Id[..6]}: stored {stored}, acknowledged {acked[p.Id]}");
            }
            Assert.Equal(players.Length, (await Top(url2, null)).GetProperty("total").GetInt64());
        }
        finally
        {
            // Runs even when an assertion fails, because a surviving process would keep the
            // database open while teardown deletes the folder.
            again.Kill(entireProcessTree: true);
            await again.WaitForExitAsync();
        }
    }

    /// <summary>The server as its own process over this test's database, on a free port.</summary>
    async Task<(Process, string)> StartProcess()
    {
        var dll = typeof(ContentServerHost).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "serve", "--root", root, "--urls", "http://127.0.0.1:0", "--data", data }) psi.ArgumentList.Add(a);
        var proc = Process.Start(psi)!;
        // Error output is read and dropped, as a full pipe would otherwise block the child.
        proc.ErrorDataReceived += (_, _) => { };
        proc.BeginErrorReadLine();
        var read = proc.StandardOutput.ReadLineAsync();
        // WhenAny returns whichever task ends first, so a silent child is killed after 30 seconds
        // instead of hanging the test run.
        if (await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(30))) != read) { proc.Kill(true); throw new TimeoutException("the server process did not start"); }
        // A null line means that output closed before anything was printed.
        var line = await read ?? throw new InvalidOperationException("the server process ended at start");
        int at = line.IndexOf(" at http://", StringComparison.Ordinal);
        Assert.True(at > 0, line);
        var url = line[(at + 4)..].Split(' ')[0];
        return (proc, url);
    }
}
