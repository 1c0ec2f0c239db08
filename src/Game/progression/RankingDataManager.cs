using System.Globalization;
using Engine;
using Sdk;
using Sdk.Games;
using TarvishFramework.Settings;

namespace Marvok;

/// <summary>
/// Ranking mode's lasting state: the sign-in to the games service, the ranking best score and the
/// last score the leaderboard accepted (a best that was not accepted is reported again at the next
/// sign-in), the leaderboard screen, the player's rank, the one suspended ranking game and the
/// once-only notices about ranking mode.
/// </summary>
public class RankingDataManager : Component
{
    public const string TemplatePath = "RankingDataManager";
    public const string RANKING_GAME_SUSPEND_DATA_KEY = "RDM_RANKING_GAME_SUSPEND_DATA_KEY";
    public const string CURRENT_HI_SCORE_KEY = "RDM_CURRENT_HI_SCORE_KEY";
    public const string CURRENT_LEADERBOARD_HI_SCORE_KEY = "RDM_CURRENT_LEADERBOARD_HI_SCORE_KEY";
    public const string FIRST_RELEASE_POPUP_OPEN_CHECK_KEY = "RDM_FIRST_RELEASE_POPUP_OPEN_CHECK_KEY";
    public const string FIRST_PLAY_POPUP_OPEN_CHECK_KEY = "RDM_FIRST_PLAY_POPUP_OPEN_CHECK_KEY";
    public const string FIRST_TIME_LOGIN_CHECK_KEY = "RDM_FIRST_LEADERBOARD_LOGIN_CHECK_KEY";
    const string REPORT_FAIL = "RankingDataManager: Hiscore\u3000report fail";

    /// <summary>The player's rank and the approximate number of players on the board; (-1, -1) when unknown.</summary>
    public sealed record ReturnVal(long Rank, long TotalUser);

    public string leaderBoardId = "";
    public List<Action<bool>> OnLoginActions = new();
    public bool isRankingGameSuspended;
    bool isTriedLogin;
    bool isInstance;
    /// <summary>The games service this manager activates; made from the installation settings when not set.</summary>
    public GamesService? gamesService;

    static readonly ManagerSlot<RankingDataManager> instance = new();
    static readonly ManagerSlot<RankingDataManager> registered = new();
    // Per runtime, so a fresh host starts with a manager that can be found again.
    static Runtime? destroyedIn;

    static bool isAlreadyDestroyed => destroyedIn != null && Runtime.HasCurrent && ReferenceEquals(destroyedIn, Runtime.Current);

    public bool IsRankingGameSuspended => isRankingGameSuspended;
    public bool IsTriedLogin => isTriedLogin;

    public static RankingDataManager? Instance
    {
        get
        {
            if (isAlreadyDestroyed)
            {
                Debug.LogWarning("RankingDataManager : instance has already been destroyed.");
                return null;
            }
            return ManagerLookup.LiveOrTemplate(instance, TemplatePath);
        }
    }

    /// <summary>The live manager of the loaded scenes, without the template fallback.</summary>
    public static RankingDataManager? Live => isAlreadyDestroyed ? null : ManagerLookup.Live(instance) is { } m && m.IsRegistered ? m : null;

    bool IsRegistered => registered.Value == this;

    static GamesService? Service => GamesPlatform.Active;

    protected override void OnCreate()
    {
        if (registered.IsPresent && registered.Value != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        registered.Set(this);
        instance.Set(this);
        isInstance = true;
        isRankingGameSuspended = Prefs.HasKey(RANKING_GAME_SUSPEND_DATA_KEY);
        isTriedLogin = false;
        gamesService ??= new GamesService(InstallSettings.Current.urlProduct, Runtime.Current.App.DataPath) { Screens = new GamesServiceScreens() };
        GamesPlatform.Activate(gamesService);
    }

    protected override void OnDestroy()
    {
        // Only the registered manager: a second copy that removed itself must not take the first one with it.
        if (!isInstance) return;
        destroyedIn = Runtime.Current;
    }

    // ---- keys ----

    public static bool ExistsFirstTimeLoginKey() => Prefs.HasKey(FIRST_TIME_LOGIN_CHECK_KEY);
    public static bool ExistsOpenReleasePopupKey() => Prefs.HasKey(FIRST_RELEASE_POPUP_OPEN_CHECK_KEY);
    public static bool ExistsCurrentHiScoreKey() => Prefs.HasKey(CURRENT_HI_SCORE_KEY);

    // ---- sign-in ----

    public bool IsLogined => Service?.IsSignedIn == true;

    /// <summary>
    /// Signs in: the first attempt of a run quietly, every later one through the service's own
    /// sign-in card. A success reports a best score the leaderboard has not accepted yet.
    /// </summary>
    public void UserAuth()
    {
        if (!registered.IsPresent || IsLogined) return;
        var s = Service;
        if (s == null) { OnLogin(false); return; }
        if (!isTriedLogin) s.AuthenticateLocalUser(OnLogin);
        else s.SignIn(status => OnLogin(status == GamesService.STATUS_SUCCESS));
    }

    void OnLogin(bool success)
    {
        if (success)
        {
            if (!ExistsFirstTimeLoginKey())
            {
                Prefs.SetInt(FIRST_TIME_LOGIN_CHECK_KEY, 1);
                Prefs.Save();
            }
            ReSendScore();
        }
        isTriedLogin = true;
        var listeners = OnLoginActions.ToArray();
        OnLoginActions.Clear();
        foreach (var a in listeners) a.Call(success);
    }

    public void ResisterCallbackOnLogin(Action<bool> callback) => OnLoginActions.Add(callback);

    public void ShowLeaderBoard() => Service?.ShowLeaderboard(leaderBoardId);

    // ---- best score ----

    public long GetHiScore() => ParseScore(Prefs.GetString(CURRENT_HI_SCORE_KEY)) ?? 0;

    /// <summary>Stores and reports a new best; false (and nothing reported) when the score is not above the best.</summary>
    public bool SaveHiScore(long score)
    {
        if (score <= GetHiScore()) return false;
        Prefs.SetString(CURRENT_HI_SCORE_KEY, score.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
        SendScore();
        return true;
    }

    public void DeleteHiScore()
    {
        if (!Prefs.HasKey(CURRENT_HI_SCORE_KEY)) return;
        Prefs.DeleteKey(CURRENT_HI_SCORE_KEY);
        Prefs.Save();
    }

    /// <summary>Reports the best score; the accepted score follows only when the leaderboard took it.</summary>
    public void SendScore()
    {
        long score = GetHiScore();
        var s = Service;
        if (s == null) { Debug.LogError(REPORT_FAIL); return; }
        s.ReportScore(score, leaderBoardId, ok =>
        {
            if (!ok) { Debug.LogError(REPORT_FAIL); return; }
            Prefs.SetString(CURRENT_LEADERBOARD_HI_SCORE_KEY, score.ToString(CultureInfo.InvariantCulture));
            Prefs.Save();
        });
    }

    public void ReSendScore()
    {
        if (!IsLeaderboardScoreCurrent()) SendScore();
    }

    /// <summary>True when nothing needs reporting: the accepted score is the best, or there is no best to report.</summary>
    public bool IsLeaderboardScoreCurrent()
    {
        long best = GetHiScore();
        if (!Prefs.HasKey(CURRENT_LEADERBOARD_HI_SCORE_KEY)) return best == 0;
        var accepted = ParseScore(Prefs.GetString(CURRENT_LEADERBOARD_HI_SCORE_KEY));
        return accepted != null ? accepted.Value == best : best == 0;
    }

    static long? ParseScore(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;

    // ---- rank ----

    /// <summary>Asks the leaderboard for the player's rank and the player count; (-1, -1) when it cannot tell.</summary>
    public void GetRank(Action<ReturnVal> done)
    {
        var s = Service;
        if (s == null) { done(new ReturnVal(-1, -1)); return; }
        s.LoadTopScores(leaderBoardId, 1, data =>
        {
            if (data == null)
            {
                Debug.LogError("RankingDataManager: LeaderBoardScoreData is null.");
                done(new ReturnVal(-1, -1));
                return;
            }
            done(data.Valid ? new ReturnVal(data.LocalPlayer!.Rank, data.ApproximateCount) : new ReturnVal(-1, -1));
        });
    }

    public void TrackRankingEventLog(string gameId, long score)
    {
        GetRank(r => FirebaseAnalyticsManager.LogEvent(FirebaseEvent.RankingShow,
            EventParameter.Of("game_id", gameId),
            EventParameter.Of("total_score", score),
            EventParameter.Of("rank", r.Rank),
            EventParameter.Of("total_people", r.TotalUser)));
    }

    // ---- once-only notices ----

    public void SetNotToOpenReleasePopup()
    {
        Prefs.SetInt(FIRST_RELEASE_POPUP_OPEN_CHECK_KEY, 1);
        Prefs.Save();
    }

    public bool OpenReleaseRankingModePopup() =>
        OpenOnce(FIRST_RELEASE_POPUP_OPEN_CHECK_KEY, p => p.OpenReleaseRankingModePopup1());

    public bool OpenFirstPlayRankingModePopup() =>
        OpenOnce(FIRST_PLAY_POPUP_OPEN_CHECK_KEY, p => p.OpenFirstPlayRankingModePopup());

    static bool OpenOnce(string key, Action<IRankingPopups> open)
    {
        var overlay = RankingPopups.Overlay;
        if (overlay == null || Prefs.HasKey(key)) return false;
        open(overlay);
        Prefs.SetInt(key, 1);
        Prefs.Save();
        return true;
    }

    // ---- suspended ranking game ----

    /// <summary>The suspended ranking game; none when there is none or it cannot be deciphered.</summary>
    public string? GetSuspendedGameData()
    {
        var stored = Prefs.GetString(RANKING_GAME_SUSPEND_DATA_KEY);
        if (string.IsNullOrEmpty(stored))
        {
            isRankingGameSuspended = false;
            return null;
        }
        isRankingGameSuspended = true;
        return SystemParamater.DecryptString(stored);
    }

    public void SaveSuspendedGameData(string text)
    {
        var enc = SystemParamater.EncryptString(text);
        if (enc == null) return;
        Prefs.SetString(RANKING_GAME_SUSPEND_DATA_KEY, enc);
        Prefs.Save();
        isRankingGameSuspended = true;
    }

    public void DeleteSuspendedGameData()
    {
        Prefs.DeleteKey(RANKING_GAME_SUSPEND_DATA_KEY);
        Prefs.Save();
        isRankingGameSuspended = false;
    }
}

/// <summary>The ranking pop-ups of the common overlay, as the ranking manager opens them.</summary>
public interface IRankingPopups
{
    void OpenReleaseRankingModePopup1();
    void OpenFirstPlayRankingModePopup();
    /// <summary>The ranking button while signed out (home); hosts without that pop-up ignore it.</summary>
    void OpenNotLoginRankingModePopup() { }
}

/// <summary>The slot the common overlay fills with its ranking pop-ups; while empty, no notice opens.</summary>
public static class RankingPopups
{
    public static IRankingPopups? Overlay { get; set; }
}
