/*
 * Seeds a SQLite leaderboard with players, starts the server over the same data folder and loads
 * it through HTTP. Measure runs a number of parallel workers for a fixed time, each repeating
 * Report or Query, and prints throughput and latency percentiles. The phases run in sequence on
 * one server, so scores reported early are present in the later queries. Both temporary folders
 * are removed at the end, also after a failure.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using ContentServer;

// Leaderboard reports and top-score queries per second on loopback, with 10,000 players in the
// store. A plain runner: each request is a real HTTP round trip into SQLite, which a micro-benchmark
// harness would only repeat. Usage: [seconds per phase (default 3)] [players (default 10000)].
const string Board = "bench.board";
double seconds = args.Length > 0 && double.TryParse(args[0], out var s) ? s : 3;
int playerCount = args.Length > 1 && int.TryParse(args[1], out var p) ? p : 10_000;

var root = Directory.CreateTempSubdirectory("bench-lb-root-").FullName;
var data = Directory.CreateTempSubdirectory("bench-lb-data-").FullName;
try
{
    // The players go straight into the store: seeding is not what is measured.
    var players = new (string id, string secret)[playerCount];
    // The seeding store is disposed at the end of this block, before the server opens the same
    // folder.
    using (var seed = new SqliteLeaderboardStore(data))
    {
        var rng = new Random(1);
        for (int i = 0; i < playerCount; i++)
        {
            var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
            // The store receives only the SHA-256 hash; the plain secret stays in players, because
            // requests must send it.
            seed.AddPlayer(id, SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
            seed.Report(Board, id, rng.NextInt64(0, 10_000_000_000));
            players[i] = (id, secret);
        }
    }

    await using var server = await ContentServerHost.StartAsync(root, "http://127.0.0.1:0", new ContentServerOptions { LeaderboardDataDir = data });
    // 64 connections exceed the largest phase of 16 workers, so no request waits for a free one.
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { Timeout = TimeSpan.FromSeconds(30) };
    Console.WriteLine($"{playerCount:N0} players on the board; {seconds:0.#} s per phase");

    // Each worker sends its next request only after the last one is answered, so throughput
    // depends on latency. Failed replies count in both figures and are listed separately.
    async Task<(double perSec, double p50ms, double p99ms)> Measure(string name, int parallel, Func<int, long, Task<bool>> request)
    {
        var stop = Stopwatch.StartNew();
        long count = 0, failures = 0;
        var latencies = new List<double>[parallel];
        var workers = Enumerable.Range(0, parallel).Select(w => Task.Run(async () =>
        {
            // Each worker fills its own list, so adding needs no lock; the lists are merged after
            // all workers have finished.
            var mine = latencies[w] = new List<double>();
            // Start and step keep the indexes apart: with 16 workers, worker 3 takes 3, 19, 35 and
            // so on.
            long i = w;
            while (stop.Elapsed.TotalSeconds < seconds)
            {
                var t = Stopwatch.GetTimestamp();
                bool ok = await request(w, i);
                mine.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                if (!ok) Interlocked.Increment(ref failures);
                Interlocked.Increment(ref count);
                i += parallel;
            }
        })).ToArray();
        await Task.WhenAll(workers);
        var all = latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
        // The 99th percentile is read by position: of 1,000 sorted samples, index 990.
        var result = (count / stop.Elapsed.TotalSeconds, all[all.Length / 2], all[(int)(all.Length * 0.99)]);
        Console.WriteLine($"{name,-34} x{parallel,-3} {result.Item1,9:N0} /s   p50 {result.Item2,6:0.00} ms   p99 {result.Item3,6:0.00} ms{(failures > 0 ? $"   {failures} failed" : "")}");
        return result;
    }

    // Scores begin at the middle of the seeded range and rise with i, so new entries land inside
    // the board rather than at its end. Within a phase, a player's next score is higher by
    // playerCount.
    async Task<bool> Report(int worker, long i)
    {
        var (id, secret) = players[(int)(i % playerCount)];
        using var msg = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "/leaderboard/boards/" + Board + "/scores")
        {
            Content = new StringContent((5_000_000_000L + i).ToString(), Encoding.UTF8, "text/plain"),
        };
        msg.Headers.TryAddWithoutValidation("Authorization", "Player " + id + ":" + secret);
        using var r = await http.SendAsync(msg);
        return r.StatusCode == HttpStatusCode.OK;
    }

    async Task<bool> Query(int worker, long i)
    {
        // The prime step scatters the lookups: with 10,000 players, i = 0, 1, 2 picks players 0,
        // 7919 and 5838.
        var (id, secret) = players[(int)((i * 7919) % playerCount)];
        using var msg = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "/leaderboard/boards/" + Board + "/top?count=10");
        msg.Headers.TryAddWithoutValidation("Authorization", "Player " + id + ":" + secret);
        using var r = await http.SendAsync(msg);
        return r.StatusCode == HttpStatusCode.OK;
    }

    // A short warm-up so the first phase does not pay for the JIT and the connection pool.
    var warm = seconds;
    // Measure reads the shared seconds variable while it runs, so it is lowered for the warm-up
    // and must be restored before the real phases.
    seconds = Math.Min(0.5, warm);
    await Measure("(warm-up)", 4, Query);
    seconds = warm;
    await Measure("score reports", 1, Report);
    await Measure("score reports", 16, Report);
    await Measure("top 10 + own rank and count", 1, Query);
    await Measure("top 10 + own rank and count", 16, Query);
}
finally
{
    // Pooled connections keep the database files open, which can block deletion, so the pools are
    // emptied first.
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    Directory.Delete(root, true);
    Directory.Delete(data, true);
}
