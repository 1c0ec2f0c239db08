using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Web;

namespace Sdk.Games;

/// <summary>
/// The games service: signs the installation in to the leaderboard that a content server hosts,
/// reports scores, answers top-score queries and shows the leaderboard screen. Every answer comes
/// back on the main thread. The secret goes only into the Authorization header and the sealed
/// credential file, never into a log.
/// </summary>
public sealed class GamesService
{
    public const int STATUS_SUCCESS = 0;
    public const int STATUS_CANCELED = 1;
    public const int STATUS_NETWORK_ERROR = 2;
    public const int STATUS_REFUSED = 3;
    const string Base = "/leaderboard";

    readonly string baseUrl;
    readonly PlayerCredentialStore credentialStore;
    PlayerCredentials? credentials;
    List<Action<int>>? pendingSignIn;

    public GamesService(string baseUrl, string dataDir, double timeoutSec = 10)
    {
        this.baseUrl = baseUrl.TrimEnd('/');
        credentialStore = new PlayerCredentialStore(dataDir);
        TimeoutSec = timeoutSec;
    }

    public double TimeoutSec { get; set; }
    public IGamesServiceScreens? Screens { get; set; }
    public bool IsSignedIn { get; private set; }
    public string? PlayerId => IsSignedIn ? credentials?.PlayerId : null;
    public PlayerCredentialStore CredentialStore => credentialStore;

    /// <summary>
    /// The quiet sign-in: credentials this installation holds are checked with the server; only
    /// an installation without good credentials is shown the sign-in card.
    /// </summary>
    public void AuthenticateLocalUser(Action<bool> done) => Begin(status => done(status == STATUS_SUCCESS), askFirst: false);

    /// <summary>The sign-in the player asks for: the card first, then as above; the status is 0 on success.</summary>
    public void SignIn(Action<int> done) => Begin(done, askFirst: true);

    void Begin(Action<int> done, bool askFirst)
    {
        if (IsSignedIn) { done(STATUS_SUCCESS); return; }
        if (pendingSignIn != null) { pendingSignIn.Add(done); return; }
        pendingSignIn = new List<Action<int>> { done };
        credentials ??= credentialStore.Load();
        if (askFirst) Ask(() => Verify(allowRegister: true));
        else if (credentials != null) Verify(allowRegister: false);
        else Ask(Register);
    }

    void Ask(Action onAccept)
    {
        if (Screens == null) { Finish(STATUS_CANCELED); return; }
        Screens.ShowSignIn(accept =>
        {
            if (accept) onAccept();
            else Finish(STATUS_CANCELED);
        });
    }

    void Verify(bool allowRegister)
    {
        if (credentials == null) { Register(); return; }
        var held = credentials;
        Send(WebRequest.Get(baseUrl + Base + "/players/me"), held, r =>
        {
            if (r.IsNetworkError || r.ResponseCode >= 500) { Finish(STATUS_NETWORK_ERROR); return; }
            if (r.ResponseCode == 204) { IsSignedIn = true; Finish(STATUS_SUCCESS); return; }
            // This server does not know the credentials (another server, or its store was replaced).
            // The file stays until a new sign-in replaces it: the server that issued them may be back later.
            credentials = null;
            IsSignedIn = false;
            if (allowRegister) Register();
            else Ask(Register);
        });
    }

    void Register()
    {
        Send(WebRequest.Post(baseUrl + Base + "/players", ""), null, r =>
        {
            if (r.IsNetworkError || r.ResponseCode >= 500) { Finish(STATUS_NETWORK_ERROR); return; }
            if (r.ResponseCode != 201) { Finish(STATUS_REFUSED); return; }
            try
            {
                using var doc = JsonDocument.Parse(r.Data);
                var id = doc.RootElement.GetProperty("playerId").GetString();
                var secret = doc.RootElement.GetProperty("secret").GetString();
                if (string.IsNullOrEmpty(id) || string.IsNullOrEmpty(secret)) { Finish(STATUS_REFUSED); return; }
                credentials = new PlayerCredentials(id, secret);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                Finish(STATUS_REFUSED);
                return;
            }
            // Signed in for this run even when the disk refused; the next run then signs in afresh.
            credentialStore.Save(credentials);
            IsSignedIn = true;
            Finish(STATUS_SUCCESS);
        });
    }

    void Finish(int status)
    {
        var list = pendingSignIn;
        pendingSignIn = null;
        if (list == null) return;
        foreach (var a in list)
        {
            try { a(status); } catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    /// <summary>Reports a score to a leaderboard; true when the server took it (it keeps the higher of it and the best).</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (!IsSignedIn || credentials == null || score < 0) { done(false); return; }
        var req = WebRequest.Post(BoardUrl(leaderboardId) + "/scores", score.ToString(CultureInfo.InvariantCulture));
        req.ContentType = "text/plain";
        Send(req, credentials, r =>
        {
            if (r.ResponseCode == 401) IsSignedIn = false;
            done(!r.IsNetworkError && r.ResponseCode == 200);
        });
    }

    /// <summary>The top rows of a leaderboard with the local player's place and the player count; none on failure.</summary>
    public void LoadTopScores(string leaderboardId, int rowCount, Action<LeaderboardScores?> done)
    {
        rowCount = Math.Clamp(rowCount, 1, 100);
        var req = WebRequest.Get(BoardUrl(leaderboardId) + "/top?count=" + rowCount.ToString(CultureInfo.InvariantCulture));
        Send(req, IsSignedIn ? credentials : null, r =>
        {
            if (r.ResponseCode == 401) IsSignedIn = false;
            if (r.IsNetworkError || r.ResponseCode != 200) { done(null); return; }
            done(ParseScores(leaderboardId, r.Data));
        });
    }

    /// <summary>Opens the leaderboard screen with the top ten rows; offline the screen says so.</summary>
    public void ShowLeaderboard(string leaderboardId)
    {
        LoadTopScores(leaderboardId, 10, s => Screens?.ShowLeaderboard(s));
    }

    internal static LeaderboardScores? ParseScores(string id, byte[] json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var rows = new List<LeaderboardEntry>();
            foreach (var row in root.GetProperty("rows").EnumerateArray())
                rows.Add(Entry(row, row.TryGetProperty("self", out var s) && s.ValueKind == JsonValueKind.True));
            LeaderboardEntry? self = null;
            if (root.TryGetProperty("self", out var me) && me.ValueKind == JsonValueKind.Object) self = Entry(me, true);
            return new LeaderboardScores(id, rows, root.GetProperty("total").GetInt64(), self);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            EngineLog.Warning("Games service: the leaderboard answer could not be read.");
            return null;
        }
    }

    static LeaderboardEntry Entry(JsonElement e, bool self) =>
        new(e.GetProperty("rank").GetInt64(), e.GetProperty("player").GetString() ?? "", e.GetProperty("score").GetInt64(), self);

    string BoardUrl(string leaderboardId) => baseUrl + Base + "/boards/" + Uri.EscapeDataString(leaderboardId);

    void Send(WebRequest req, PlayerCredentials? auth, Action<WebRequest> done)
    {
        req.Timeout = TimeoutSec;
        if (auth != null) req.SetRequestHeader("Authorization", auth.Header);
        req.Send().Completed += _ =>
        {
            try { done(req); }
            finally { req.Dispose(); }
        };
    }
}

/// <summary>The games service the game's social calls go to, once activated in this engine runtime.</summary>
public static class GamesPlatform
{
    static GamesService? active;
    static Runtime? owner;

    /// <summary>None until activated, and none again in a runtime other than the one that activated it.</summary>
    public static GamesService? Active => active != null && Runtime.HasCurrent && ReferenceEquals(owner, Runtime.Current) ? active : null;

    public static void Activate(GamesService service)
    {
        active = service;
        owner = Runtime.HasCurrent ? Runtime.Current : null;
    }

    public static void Deactivate()
    {
        active = null;
        owner = null;
    }
}
