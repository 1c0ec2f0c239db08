/*
 * Checks RankingDataManager against a leaderboard server on loopback: signing in, keeping scores,
 * reporting them and opening the ranking notices. The manager keeps two scores in Prefs, the
 * device's best and the last one the leaderboard accepted, and a difference between them is what a
 * later sign-in sends. UserAuth signs in through GamesService, and SaveHiScore stores a better
 * score at once while the accepted one follows when the server confirms. A test creates the host
 * first, then registers the game, then makes its manager, because Prefs and the manager's Instance
 * are static state tied to the running host.
 */
using Engine;
using Engine.UI;
using Marvok;
using TestSupport;
using Sdk.Games;

namespace Game.Tests;

public class RankingTests
{
    /// <summary>
    /// The best score reached on this device, written by SaveHiScore even when the server cannot be
    /// reached.
    /// </summary>
    const string Best = RankingDataManager.CURRENT_HI_SCORE_KEY;
    /// <summary>
    /// The score the leaderboard last confirmed. It trails Best while a report is under way or
    /// after one has failed.
    /// </summary>
    const string Accepted = RankingDataManager.CURRENT_LEADERBOARD_HI_SCORE_KEY;

    /// <summary>
    /// Null removes the key, which lets a case tell a score that was never stored from a stored
    /// "0".
    /// </summary>
    static void Store(string key, string? value)
    {
        if (value == null) Prefs.DeleteKey(key);
        else Prefs.SetString(key, value);
    }

    /// <summary>
    /// An absent or unreadable score counts as 0, so no best with an unreadable accepted score
    /// needs no report, while 5000 against an unreadable one does. The last two rows differ by 1 at
    /// the top of the 64-bit range; compared as doubles they would look equal.
    /// </summary>
    [Theory]
    // best, accepted -> nothing needs reporting
    [InlineData(null, null, true)]
    [InlineData("0", null, true)]
    [InlineData("5000", null, false)]
    [InlineData("5000", "5000", true)]
    [InlineData("5000", "4000", false)]
    [InlineData("5000", "not a number", false)]
    [InlineData(null, "not a number", true)]
    [InlineData("not a number", "0", true)]
    [InlineData("9223372036854775807", "9223372036854775807", true)]
    [InlineData("9223372036854775807", "9223372036854775806", false)]
    public void The_accepted_score_check_tells_whether_the_best_still_needs_reporting(string? best, string? accepted, bool current)
    {
        using var host = new HeadlessHost();
        GameSetup.Register();
        Store(Best, best);
        Store(Accepted, accepted);
        Assert.Equal(current, RankingDataManager.Instance!.IsLeaderboardScoreCurrent());
    }

    /// <summary>
    /// A new best must be strictly higher: 5000 against 5000 is none. A device without a best takes
    /// a score of 1 as new and reports it, yet the board keeps its higher 5000.
    /// </summary>
    [Theory]
    // best before, score -> new best, best after, the leaderboard's best after
    [InlineData(5000, 3000, false, 5000, 5000)]
    [InlineData(5000, 5000, false, 5000, 5000)]
    [InlineData(5000, 5001, true, 5001, 5001)]
    [InlineData(0, 0, false, 0, 5000)]
    [InlineData(0, 1, true, 1, 5000)]
    [InlineData(5000, long.MaxValue, true, long.MaxValue, long.MaxValue)]
    public async Task SaveHiScore_stores_and_reports_only_a_score_above_the_best(long before, long score, bool isNew, long bestAfter, long boardAfter)
    {
        await using var lb = await LeaderboardFixture.StartAsync();
        using var host = new HeadlessHost();
        GameSetup.Register();
        var m = lb.Manager();
        m.UserAuth();
        Assert.True(host.PumpUntil(() => m.IsTriedLogin));
        // The board holds 5000 from an earlier game; a best of 0 on this device reports nothing.
        m.gamesService!.ReportScore(5000, LeaderboardFixture.Board, _ => { });
        Assert.True(host.PumpUntil(() => lb.Stored(m.gamesService.PlayerId) == 5000));
        // Both keys get the same value after the sign-in is over, so nothing is left to report and
        // a change on the board can come from SaveHiScore alone.
        Store(Best, before == 0 ? null : before.ToString());
        Store(Accepted, before == 0 ? null : before.ToString());

        Assert.Equal(isNew, m.SaveHiScore(score));
        Assert.Equal(bestAfter, m.GetHiScore());
        // The accepted score becomes the one that was sent, even where the board holds a higher
        // one: with no best and a score of 1 it ends as "1" beside the board's 5000.
        if (isNew) Assert.True(host.PumpUntil(() => Prefs.GetString(Accepted) == score.ToString()));
        else host.RunFrames(30);
        Assert.Equal(boardAfter, lb.Stored(m.gamesService.PlayerId));
        // With no best and a score of 0 nothing is sent, so the accepted key must still be absent.
        Assert.Equal(before == 0 && !isNew ? "" : bestAfter.ToString(), Prefs.GetString(Accepted));
    }

    /// <summary>
    /// What the installation holds before the manager signs in: no credentials, those of a real
    /// earlier sign-in, or well-formed ones the server does not know.
    /// </summary>
    public enum Held { Nothing, Good, Stale }

    /// <summary>
    /// Refused credentials and an unreachable server are different failures: stale ones lead to the
    /// card, while good ones with the server down fail without showing it. A later attempt asks
    /// through the card even when good credentials are there.
    /// </summary>
    [Theory]
    // first attempt: quiet unless the installation holds no good credentials
    [InlineData(true, Held.Good, true, true, true, 0)]
    [InlineData(true, Held.Nothing, true, true, true, 1)]
    [InlineData(true, Held.Nothing, true, false, false, 1)]
    [InlineData(true, Held.Stale, true, true, true, 1)]
    [InlineData(true, Held.Good, false, true, false, 0)]
    // later attempts: always through the sign-in card
    [InlineData(false, Held.Good, true, true, true, 1)]
    [InlineData(false, Held.Nothing, true, true, true, 1)]
    [InlineData(false, Held.Good, true, false, false, 1)]
    [InlineData(false, Held.Nothing, false, true, false, 1)]
    public async Task Sign_in_first_and_later_attempts(bool first, Held held, bool serverUp, bool accept, bool success, int cardsShown)
    {
        await using var lb = await LeaderboardFixture.StartAsync();
        if (held != Held.Nothing)
        {
            using var earlier = new HeadlessHost();
            var s = lb.Service();
            s.SignIn(_ => { });
            Assert.True(earlier.PumpUntil(() => s.IsSignedIn));
            // Overwrites the credentials the sign-in has just saved, so the file exists and can be
            // read but is refused by the server.
            if (held == Held.Stale) new PlayerCredentialStore(lb.GameData).Save(new PlayerCredentials("0123456789abcdef0123456789abcdef", "stale"));
        }
        using var host = new HeadlessHost();
        GameSetup.Register();
        var m = lb.Manager();
        if (!first)
        {
            // A first attempt that was declined (with the credentials out of the way, so the card was asked).
            var file = m.gamesService!.CredentialStore.FilePath;
            // With Held.Nothing there is no file to move, and moving it anyway would throw.
            bool had = File.Exists(file);
            if (had) File.Move(file, file + ".aside");
            lb.Screens.Accept = false;
            m.UserAuth();
            Assert.True(host.PumpUntil(() => m.IsTriedLogin));
            Assert.False(m.IsLogined);
            // Put back so that the attempt under test has its credentials and the card shown then
            // is due to its being a later attempt, not to a missing file.
            if (had) File.Move(file + ".aside", file);
        }
        // Cards shown during the preparation must not count towards cardsShown.
        lb.Screens.SignInShown = 0;
        // Stopped this late because the earlier sign-in and the declined first attempt run while
        // the server is up.
        if (!serverUp) await lb.StopServerAsync();
        lb.Screens.Accept = accept;
        var heard = new List<bool>();
        // Registered twice to show that listeners add up and do not replace each other: one
        // attempt must give two answers.
        m.ResisterCallbackOnLogin(heard.Add);
        m.ResisterCallbackOnLogin(heard.Add);
        // Read before UserAuth, which sets it: afterwards a first and a later attempt would look
        // the same.
        bool triedBefore = m.IsTriedLogin;
        m.UserAuth();
        Assert.True(host.PumpUntil(() => heard.Count == 2));

        Assert.Equal(!first, triedBefore);
        Assert.Equal(new[] { success, success }, heard);
        Assert.True(m.IsTriedLogin);
        Assert.Equal(success, m.IsLogined);
        // The key that lets the title sign in quietly next time is written for a success and not
        // for a failed or declined attempt.
        Assert.Equal(success, RankingDataManager.ExistsFirstTimeLoginKey());
        Assert.Equal(cardsShown, lb.Screens.SignInShown);
        Assert.Empty(m.OnLoginActions);
        // The listeners were one-shot.
        m.UserAuth();
        host.RunFrames(5);
        Assert.Equal(2, heard.Count);
    }

    /// <summary>
    /// A reported value of null means that the board has no entry for the player afterwards. With a
    /// best of 5000 and 4000 accepted, the sign-in itself sends 5000 without any call to
    /// SaveHiScore.
    /// </summary>
    [Theory]
    // best, accepted -> what a successful sign-in reports (none: nothing), the accepted score after
    [InlineData(null, null, null, "")]
    [InlineData("5000", "4000", 5000L, "5000")]
    [InlineData("5000", null, 5000L, "5000")]
    [InlineData("5000", "5000", null, "5000")]
    public async Task A_successful_sign_in_reports_a_best_the_leaderboard_has_not_accepted(string? best, string? accepted, long? reported, string acceptedAfter)
    {
        await using var lb = await LeaderboardFixture.StartAsync();
        using var host = new HeadlessHost();
        GameSetup.Register();
        // Stored before UserAuth, since the comparison of the two scores takes place as part of
        // the sign-in.
        Store(Best, best);
        Store(Accepted, accepted);
        var m = lb.Manager();
        m.UserAuth();
        Assert.True(host.PumpUntil(() => m.IsTriedLogin));
        Assert.True(m.IsLogined);
        if (reported != null) Assert.True(host.PumpUntil(() => Prefs.GetString(Accepted) == acceptedAfter));
        else host.RunFrames(30);
        Assert.Equal(reported, lb.Stored(m.gamesService!.PlayerId));
        Assert.Equal(acceptedAfter, Prefs.GetString(Accepted));
    }

    /// <summary>
    /// Two launches share one preference store. The first leaves best 8000 and accepted 5000 behind
    /// because the server went down, and the second must close that gap by signing in.
    /// </summary>
    [Fact]
    public async Task A_best_reported_while_the_server_is_down_keeps_the_accepted_score_and_goes_out_at_the_next_sign_in()
    {
        await using var lb = await LeaderboardFixture.StartAsync();
        var prefs = new MemoryPrefs();
        // Declared outside the first host's block so that the second launch can be checked to be
        // the same player.
        string? player;
        using (var host = new HeadlessHost(prefs: prefs))
        {
            GameSetup.Register();
            var m = lb.Manager();
            m.UserAuth();
            Assert.True(host.PumpUntil(() => m.IsLogined));
            player = m.gamesService!.PlayerId;
            Assert.True(m.SaveHiScore(5000));
            Assert.True(host.PumpUntil(() => Prefs.GetString(Accepted) == "5000"));

            await lb.StopServerAsync();
            // Started after the successful report, so the errors it collects belong to the failing
            // one.
            using var log = new LogCapture();
            Assert.True(m.SaveHiScore(8000));
            Assert.True(host.PumpUntil(() => log.Messages(LogLevel.Error).Any()));
            // The message contains a full-width space (U+3000); an ordinary space would not match.
            Assert.Contains("RankingDataManager: Hiscore\u3000report fail", log.Messages(LogLevel.Error));
            // A failed report must leave this at 5000. Raising it to 8000 would make the scores
            // look equal, and the next sign-in would send nothing.
            Assert.Equal("5000", Prefs.GetString(Accepted));
            Assert.Equal("8000", Prefs.GetString(Best));
        }

        // The next launch: the server is back (on another port), the installation signs in quietly.
        await lb.StartServerAsync();
        Assert.Equal(5000, lb.Stored(player));
        lb.Screens.SignInShown = 0;
        using (var host = new HeadlessHost(prefs: prefs))
        {
            GameSetup.Register();
            var m = lb.Manager();
            m.UserAuth();
            // No score is saved in this launch, so the 8000 can only come from the sign-in.
            Assert.True(host.PumpUntil(() => Prefs.GetString(Accepted) == "8000"));
            Assert.Equal(player, m.gamesService!.PlayerId);
            Assert.Equal(0, lb.Screens.SignInShown);
        }
        Assert.Equal(8000, lb.Stored(player));
    }

    /// <summary>
    /// Counts how often each notice is opened, so a repeated opening is seen as well as a missing
    /// one.
    /// </summary>
    sealed class FakeOverlay : IRankingPopups
    {
        public int Release, FirstPlay;
        public void OpenReleaseRankingModePopup1() => Release++;
        public void OpenFirstPlayRankingModePopup() => FirstPlay++;
    }

    /// <summary>
    /// The two notices have keys of their own, and SetNotToOpenReleasePopup marks the release one
    /// alone: in the third row that notice stays closed while the first-play notice opens. Without
    /// an overlay nothing opens.
    /// </summary>
    [Theory]
    // overlay, key stored before, SetNotToOpenReleasePopup first -> opened on the first call
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, false, false, false)]
    public void The_ranking_notices_open_once(bool overlay, bool keyBefore, bool suppressed, bool opens)
    {
        using var host = new HeadlessHost();
        GameSetup.Register();
        var fake = new FakeOverlay();
        RankingPopups.Overlay = overlay ? fake : null;
        try
        {
            var m = RankingDataManager.Instance!;
            if (keyBefore)
            {
                Prefs.SetInt(RankingDataManager.FIRST_RELEASE_POPUP_OPEN_CHECK_KEY, 1);
                Prefs.SetInt(RankingDataManager.FIRST_PLAY_POPUP_OPEN_CHECK_KEY, 1);
            }
            if (suppressed) m.SetNotToOpenReleasePopup();
            Assert.Equal(opens, m.OpenReleaseRankingModePopup());
            Assert.False(m.OpenReleaseRankingModePopup());
            Assert.Equal(opens ? 1 : 0, fake.Release);
            // In the last row there is no overlay and the key must stay unset, so a notice that
            // could not be shown is not marked as seen.
            Assert.Equal(opens || keyBefore || suppressed, RankingDataManager.ExistsOpenReleasePopupKey());

            bool firstPlay = overlay && !keyBefore;
            Assert.Equal(firstPlay, m.OpenFirstPlayRankingModePopup());
            Assert.False(m.OpenFirstPlayRankingModePopup());
            Assert.Equal(firstPlay ? 1 : 0, fake.FirstPlay);
        }
        finally { RankingPopups.Overlay = null; }
    }

    /// <summary>
    /// The first manager keeps its place: a second one is gone after a frame, and the first
    /// survives a scene change. Once it is destroyed, Instance gives null and does not make
    /// another.
    /// </summary>
    [Fact]
    public void A_second_manager_destroys_itself_and_after_the_first_is_gone_there_is_none()
    {
        using var host = new HeadlessHost();
        GameSetup.Register();
        var service = new GamesService("http://127.0.0.1:9", host.App.DataPath);
        var first = new SceneObject("First").AddComponent<RankingDataManager>(m => m.gamesService = service);
        var second = new SceneObject("Second").AddComponent<RankingDataManager>(m => m.gamesService = service);
        host.RunFrame();
        Assert.False(second.IsAlive);
        Assert.Same(first, RankingDataManager.Instance);
        Assert.Same(first, RankingDataManager.Live);
        Assert.Same(service, GamesPlatform.Active);
        host.LoadScene(GameMainScene.SceneName);
        Assert.True(first.IsAlive);

        SceneObject.Destroy(first.Object);
        host.RunFrame();
        Assert.Null(RankingDataManager.Instance);
        Assert.Null(RankingDataManager.Live);
        // The active platform is static, so it is released here and does not carry over into other
        // tests.
        GamesPlatform.Deactivate();
    }

    [Fact]
    public void The_not_signed_in_message_shows_only_this_platforms_text()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Popup");
        Text Make(string name) => new SceneObject(name, root.Transform).AddComponent<Text>();
        var android = Make("Android");
        var ios = Make("Ios");
        var tried = Make("IosTried");
        // Starts hidden while the other two start visible, so the expected result needs all three
        // to be switched.
        android.Object.SetActive(false);
        root.AddComponent<RankingPopupNotLoginMessage>(p => { p.topText_android = android; p.topText_ios = ios; p.topText_ios_tried = tried; });
        host.RunFrame();
        Assert.Equal((true, false, false), (android.Object.ActiveSelf, ios.Object.ActiveSelf, tried.Object.ActiveSelf));
    }

    /// <summary>
    /// The two scores are long.MaxValue and one less. They keep their order only if they stay
    /// 64-bit integers the whole way, since a double would round both to the same number.
    /// </summary>
    [Fact]
    public async Task The_top_score_query_answers_64_bit_scores_the_players_rank_and_the_count()
    {
        await using var lb = await LeaderboardFixture.StartAsync();
        using var host = new HeadlessHost();
        var other = lb.Service();
        other.SignIn(_ => { });
        Assert.True(host.PumpUntil(() => other.IsSignedIn));
        bool taken = false;
        other.ReportScore(long.MaxValue, LeaderboardFixture.Board, ok => taken = ok);
        Assert.True(host.PumpUntil(() => taken));
        // A second installation with its own data folder.
        var mine = new GamesService(lb.BaseUrl, Path.Combine(lb.GameData, "second"), 5) { Screens = lb.Screens };
        mine.SignIn(_ => { });
        Assert.True(host.PumpUntil(() => mine.IsSignedIn));
        // Reset because it is still true from the first report, and the wait below would end at
        // once.
        taken = false;
        mine.ReportScore(long.MaxValue - 1, LeaderboardFixture.Board, ok => taken = ok);
        Assert.True(host.PumpUntil(() => taken));

        LeaderboardScores? got = null;
        // Asks for one row, which belongs to the other player. The caller's own rank 2 and the
        // count of 2 must come with it all the same.
        mine.LoadTopScores(LeaderboardFixture.Board, 1, s => got = s);
        Assert.True(host.PumpUntil(() => got != null));
        Assert.True(got!.Valid);
        Assert.Equal((2L, long.MaxValue - 1, 2L), (got.LocalPlayer!.Rank, got.LocalPlayer.Score, got.ApproximateCount));
        Assert.Equal(long.MaxValue, got.Rows.Single().Score);
        Assert.False(got.Rows.Single().IsLocalPlayer);
    }
}
