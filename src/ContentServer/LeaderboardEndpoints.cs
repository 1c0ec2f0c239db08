/*
 * Serves the leaderboard's HTTP requests: Handle matches the path and method to one operation,
 * which reads the request, calls the shared ILeaderboardStore and writes a JSON object or a bare
 * 204. Callers check Handles first, because Handle cuts the base path off by length. Authenticate
 * turns the Authorization header into a player id for the operations that need one. Store failures
 * surface as LeaderboardStoreException and become a 503 in Handle, so each operation finishes its
 * store calls before it writes its answer. Apart from the store, the instance holds just a random
 * decoy hash.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace ContentServer;

/// <summary>
/// The leaderboard over HTTP, under "/leaderboard":
/// <list type="bullet">
/// <item>POST /leaderboard/players: a new player; answers {"playerId","secret"} once (the server keeps only a hash of the secret).</item>
/// <item>GET /leaderboard/players/me: 204 when the credentials are good.</item>
/// <item>POST /leaderboard/boards/{board}/scores: the body is a whole number 0 .. 2^63-1; the higher of it and the stored best is kept.</item>
/// <item>GET /leaderboard/boards/{board}/top?count=N: the best N rows, the player count and, with credentials, the player's place.</item>
/// </list>
/// Credentials go in "Authorization: Player {playerId}:{secret}". Scores, ranks and counts are
/// 64-bit JSON numbers. Nothing here logs a secret.
/// </summary>
public sealed class LeaderboardEndpoints
{
    public const string PathBase = "/leaderboard";
    public const string Scheme = "Player";
    public const int MaxTopCount = 100;
    /// <summary>
    /// The longest valid score has 19 digits, so 64 bytes is ample; ReadBody refuses longer bodies.
    /// </summary>
    const int MaxBodyBytes = 64;
    /// <summary>
    /// Six hex digits of a 32-digit id, so two players can show the same tag; it is for display and
    /// cannot serve as a key.
    /// </summary>
    const int TagLength = 6;

    readonly ILeaderboardStore store;
    // Compared against when the player is unknown, so an unknown id costs the same as a wrong secret.
    readonly byte[] decoyHash = SHA256.HashData(RandomNumberGenerator.GetBytes(32));

    public LeaderboardEndpoints(ILeaderboardStore store) { this.store = store; }

    public ILeaderboardStore Store => store;

    /// <summary>
    /// The slash in the prefix keeps a path such as "/leaderboards" out, while the bare base path
    /// is accepted and ends in Handle's 404.
    /// </summary>
    public static bool Handles(string path) => path == PathBase || path.StartsWith(PathBase + "/", StringComparison.Ordinal);

    public async Task Handle(HttpContext ctx)
    {
        ctx.Response.Headers.CacheControl = "no-store";
        var path = ctx.Request.Path.Value ?? "";
        // Empty parts are dropped, so "/leaderboard/players/" gives ["players"] just as the path
        // without the last slash does.
        var parts = path.Substring(PathBase.Length).Split('/', StringSplitOptions.RemoveEmptyEntries);
        bool get = HttpMethods.IsGet(ctx.Request.Method), post = HttpMethods.IsPost(ctx.Request.Method);
        try
        {
            switch (parts)
            {
                case ["players"] when post:
                    await SignIn(ctx);
                    return;
                case ["players", "me"] when get:
                    if (Authenticate(ctx) == null) { await Unauthorized(ctx); return; }
                    ctx.Response.StatusCode = StatusCodes.Status204NoContent;
                    return;
                case ["boards", var board, "scores"] when post && IsBoardId(board):
                    await ReportScore(ctx, board);
                    return;
                case ["boards", var board, "top"] when get && IsBoardId(board):
                    await Top(ctx, board);
                    return;
                // Reached only for methods other than GET and POST, HEAD included. A GET on
                // "scores" or a POST on "top" falls through to the 404 below, as does a board id
                // that IsBoardId refuses.
                case ["players"] or ["players", "me"] or ["boards", _, "scores"] or ["boards", _, "top"] when !get && !post:
                    await Answer(ctx, StatusCodes.Status405MethodNotAllowed, "method not allowed");
                    return;
                default:
                    await Answer(ctx, StatusCodes.Status404NotFound, "no such leaderboard resource");
                    return;
            }
        }
        catch (LeaderboardStoreException e)
        {
            // The operator reads the cause; the client learns only that the store cannot answer now.
            Console.Error.WriteLine("leaderboard: " + e.Message);
            string reason = e.Fault switch
            {
                LeaderboardStoreFault.Damaged => "leaderboard store damaged",
                LeaderboardStoreFault.Busy => "leaderboard store busy",
                _ => "leaderboard store unavailable",
            };
            // Only a busy store is expected to recover by itself soon, so only then is the client
            // told to retry, after one second.
            if (e.Fault == LeaderboardStoreFault.Busy) ctx.Response.Headers.RetryAfter = "1";
            await Answer(ctx, StatusCodes.Status503ServiceUnavailable, reason);
        }
    }

    async Task SignIn(HttpContext ctx)
    {
        await ReadBody(ctx);
        string id, secret;
        // AddPlayer returns false for a taken id, so a fresh pair is drawn until one is stored.
        // The 16 bytes become the 32 lowercase hex digits that IsPlayerId demands; changing one
        // side alone would lock new players out.
        do
        {
            id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            secret = Base64Url(RandomNumberGenerator.GetBytes(32));
        } while (!store.AddPlayer(id, HashSecret(secret)));
        ctx.Response.StatusCode = StatusCodes.Status201Created;
        await WriteJson(ctx, w =>
        {
            w.WriteString("playerId", id);
            w.WriteString("secret", secret);
        });
    }

    async Task ReportScore(HttpContext ctx, string board)
    {
        var player = Authenticate(ctx);
        if (player == null) { await ReadBody(ctx); await Unauthorized(ctx); return; }
        var body = await ReadBody(ctx);
        // The body is null when it is too long or not valid UTF-8; an empty body arrives as "" and
        // is refused by TryParseScore.
        if (body == null || !TryParseScore(body, out long score))
        {
            await Answer(ctx, StatusCodes.Status400BadRequest, "a score is a whole number from 0 to 9223372036854775807");
            return;
        }
        var result = store.Report(board, player, score);
        await WriteJson(ctx, w =>
        {
            w.WriteNumber("best", result.Best);
            w.WriteBoolean("improved", result.Improved);
        });
    }

    async Task Top(HttpContext ctx, string board)
    {
        int count = 10;
        var q = ctx.Request.Query["count"].ToString();
        // Without a count the default of 10 stands. A repeated parameter is joined with a comma,
        // so "count=5&count=6" is read as "5,6" and gets a 400.
        if (q.Length > 0 && (!int.TryParse(q, NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1 || count > MaxTopCount))
        {
            await Answer(ctx, StatusCodes.Status400BadRequest, $"count is a whole number from 1 to {MaxTopCount}");
            return;
        }
        string? player = null;
        // Credentials are optional here, but once sent they must be good: a bad header gets a 401,
        // not the anonymous view.
        if (ctx.Request.Headers.Authorization.Count > 0)
        {
            player = Authenticate(ctx);
            if (player == null) { await Unauthorized(ctx); return; }
        }
        var rows = store.Top(board, count);
        long total = store.Count(board);
        var self = player != null ? store.Standing(board, player) : null;
        await WriteJson(ctx, w =>
        {
            w.WriteNumber("total", total);
            w.WriteStartArray("rows");
            foreach (var r in rows)
            {
                w.WriteStartObject();
                w.WriteNumber("rank", r.Rank);
                w.WriteString("player", Tag(r.Player));
                w.WriteNumber("score", r.Score);
                // This compares full ids, so it can be true only when the store's rows carry the
                // full id; Tag shortens it just for the output. Anonymous callers have a null
                // player and see false.
                w.WriteBoolean("self", r.Player == player);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // Written apart from the rows, so a player ranked below the requested count still sees
            // their place. It is null for anonymous callers and for players without a score on the
            // board.
            if (self is { } s)
            {
                w.WriteStartObject("self");
                w.WriteNumber("rank", s.Rank);
                w.WriteString("player", Tag(player!));
                w.WriteNumber("score", s.Score);
                w.WriteEndObject();
            }
            else w.WriteNull("self");
        });
    }

    /// <summary>The player named by good credentials; none otherwise.</summary>
    string? Authenticate(HttpContext ctx)
    {
        var header = ctx.Request.Headers.Authorization.ToString();
        if (!header.StartsWith(Scheme + " ", StringComparison.Ordinal)) return null;
        var value = header.AsSpan(Scheme.Length + 1).Trim();
        int colon = value.IndexOf(':');
        // Refuses a missing colon (-1), an empty id (0) and an empty secret: "abc:" has its colon
        // at 3, which is length minus 1.
        if (colon <= 0 || colon == value.Length - 1) return null;
        var id = value[..colon].ToString();
        var presented = HashSecret(value[(colon + 1)..].ToString());
        var stored = IsPlayerId(id) ? store.SecretHash(id) : null;
        bool ok = CryptographicOperations.FixedTimeEquals(presented, stored ?? decoyHash);
        // The null check matters beside the comparison: a match with the decoy must not sign
        // anyone in.
        return ok && stored != null ? id : null;
    }

    /// <summary>Digits only, no sign, no spaces, and within 64 bits.</summary>
    public static bool TryParseScore(string text, out long score)
    {
        score = 0;
        // The largest long has 19 digits. 9223372036854775808 also has 19 and passes both checks,
        // so TryParse has to catch the overflow; a zero-padded score of 20 digits is refused here.
        if (text.Length is 0 or > 19) return false;
        foreach (char ch in text) if (ch is < '0' or > '9') return false;
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out score);
    }

    /// <summary>Board ids are installation settings: letters, digits, '.', '_' and '-', at most 64.</summary>
    public static bool IsBoardId(string s) =>
        s.Length is > 0 and <= 64 && s.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '_' or '-');

    static bool IsPlayerId(string s) => s.Length == 32 && s.All(char.IsAsciiHexDigitLower);

    /// <summary>What others see of a player: the start of the id, never the secret.</summary>
    static string Tag(string playerId) => playerId.Length <= TagLength ? playerId : playerId[..TagLength];

    /// <summary>
    /// Hashes the secret's text, not the random bytes behind it, so sign-in and authentication must
    /// both pass the Base64Url form.
    /// </summary>
    static byte[] HashSecret(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    static string Base64Url(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>The body as text; none when it is longer than any valid request needs.</summary>
    static async Task<string?> ReadBody(HttpContext ctx)
    {
        // The one spare byte tells a body of exactly 64 bytes from a longer one without reading
        // the rest.
        var buf = new byte[MaxBodyBytes + 1];
        int n = 0, read;
        while (n < buf.Length && (read = await ctx.Request.Body.ReadAsync(buf.AsMemory(n), ctx.RequestAborted)) > 0) n += read;
        if (n > MaxBodyBytes) return null;
        // The strict decoder throws on malformed bytes instead of replacing them; its exception
        // derives from ArgumentException.
        try { return new UTF8Encoding(false, true).GetString(buf, 0, n); }
        catch (ArgumentException) { return null; }
    }

    static Task Unauthorized(HttpContext ctx)
    {
        ctx.Response.Headers.WWWAuthenticate = Scheme;
        return Answer(ctx, StatusCodes.Status401Unauthorized, "unknown player or wrong secret");
    }

    static async Task Answer(HttpContext ctx, int status, string error)
    {
        ctx.Response.StatusCode = status;
        await WriteJson(ctx, w => w.WriteString("error", error));
    }

    static async Task WriteJson(HttpContext ctx, Action<Utf8JsonWriter> body)
    {
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        ctx.Response.ContentType = "application/json; charset=utf-8";
        // The length is final only after the writer's disposal above has flushed it. GetBuffer may
        // return more than was written, hence the slice below.
        ctx.Response.ContentLength = ms.Length;
        await ctx.Response.Body.WriteAsync(ms.GetBuffer().AsMemory(0, (int)ms.Length), ctx.RequestAborted);
    }
}
