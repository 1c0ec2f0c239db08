/*
 * Plays ranking games, the games-service screens and the title scene in a headless host, and
 * checks what the player sees, what lands in Prefs and what reaches the leaderboard server. The
 * reserve list handed to GameMainFixture fixes the blocks, so a game has a known score;
 * PlayToTheEnd drops them until the play phase is over. Answers from the server arrive while
 * frames run, which is why such results are awaited with PumpUntil and not asserted at once.
 * Prefs, the scene lookup and RankingPopups.Overlay are static, so a test starts its own host or
 * fixture before using them and takes its overlay away again in a finally block.
 */
using Engine;
using Marvok;
using Sdk.Games;
using TestSupport;

namespace Game.Tests;

/// <summary>Ranking games played in the headless host against the content server's leaderboard on loopback.</summary>
public class RankingGameTests
{
    // 6 and 6 merge into 7 (score 128); 0..4 stack up to the spawn row and the 5 finds it taken.
    static readonly int[] HighGame = { 6, 6, 0, 1, 2, 3, 4, 5 };
    // 0 and 0 merge into 1 (a few points); 2..6 stack up and the 7 finds the spawn cell taken.
    static readonly int[] LowGame = { 0, 0, 2, 3, 4, 5, 6, 7 };

    /// <summary>
    /// Searched for at each use, so it belongs to the scene loaded at that moment and not to one
    /// kept from before.
    /// </summary>
    static PazzleRankingResult Result => Scenes.FindFirst<PazzleRankingResult>(true)!;

    /// <summary>Drops every spawned block into the middle lane until the spawn cell is blocked.</summary>
    static void PlayToTheEnd(GameMainFixture f)
    {
        // DropUntil may stop for another reason than the condition, so the assertion after it
        // makes an unfinished game fail here and not later in an unrelated check.
        f.DropUntil(() => f.Main.CurrentPhase != PazzleMain.Phase.PLAY);
        Assert.NotEqual(PazzleMain.Phase.PLAY, f.Main.CurrentPhase);
    }

    /// <summary>
    /// Runs two games in one scene. HighGame scores 128 and must be stored, reported and shown as a
    /// record; LowGame stays below it and must leave the best, the server's entry and the report
    /// count as they were.
    /// </summary>
    [Fact]
    public async Task A_ranking_game_ends_on_its_result_reports_the_new_best_and_a_lower_game_reports_nothing()
    {
        await using var lb = await LeaderboardFixture.StartAsync();
        var host = new HeadlessHost();
        RankingDataManager ranking = null!;
        // The sign-in has to be complete before the game ends, or the new best could not be
        // reported. The callback also assigns ranking, which is why the variable can be used as
        // soon as the constructor has returned.
        using var f = new GameMainFixture(GameMode.Ranking, withFade: true, reserve: HighGame, host: host, before: () =>
        {
            new SceneObject("FirebaseAnalyticsManager").AddComponent<FirebaseAnalyticsManager>().Init();
            ranking = lb.Manager();
            ranking.UserAuth();
            Assert.True(host.PumpUntil(() => ranking.IsLogined));
        });
        var player = ranking.gamesService!.PlayerId;
        // Reads the log afresh at each call, so a condition inside PumpUntil notices events
        // written while it waits.
        Sdk.EventRecord[] Events(string name) => Sdk.EventLog.Current.From(Sdk.Cloud.CloudAnalytics.SOURCE).Where(e => e.Name == name).ToArray();
        Assert.Same(Result, f.Main.resultInterface);

        PlayToTheEnd(f);
        Assert.True(f.Host.PumpUntil(() => Result.IsFinish));
        var r = Result;
        Assert.Equal(PazzleMain.Phase.END, f.Main.CurrentPhase);
        Assert.Equal(PazzleResult.ResultType.GameOver, r.CurrentType);
        Assert.True(r.hiScoreUpdate);
        // The best shown is the one from before this game, 0, although GetHiScore below already
        // returns the new 128.
        Assert.Equal(("128", "0"), (r.scoreText!.Content, r.maxScoreText!.Content));
        // A new best swaps the normal buttons for the leaderboard button and shows the record
        // image; the second game expects the exact opposite.
        Assert.Equal((true, false, true), (r.resultRankingButtonRoot!.ActiveSelf, r.resultButtonsRoot!.ActiveSelf, r.newRecordImage!.ActiveSelf));
        Assert.False(Prefs.HasKey(RankingDataManager.RANKING_GAME_SUSPEND_DATA_KEY));
        Assert.Equal(128, ranking.GetHiScore());
        // Two ends of one report: the server's entry, and the accepted score that is written on
        // the device once the server has confirmed.
        Assert.True(f.Host.PumpUntil(() => lb.Stored(player) == 128 && Prefs.GetString(RankingDataManager.CURRENT_LEADERBOARD_HI_SCORE_KEY) == "128"));

        RankingDataManager.ReturnVal? rank = null;
        ranking.GetRank(v => rank = v);
        Assert.True(f.Host.PumpUntil(() => rank != null));
        Assert.Equal(new RankingDataManager.ReturnVal(1, 1), rank);
        // The game's events in ranking mode, with no continue; its rank was asked before its own report.
        var end = Events(FirebaseEvent.GameEnd).Single();
        // Event values are compared as objects, so the numbers need the L suffix: a boxed int 128
        // does not equal a boxed long 128.
        Assert.Equal(("ranking", 0L, 128L), (end["mode"], end["continue_count"], end["total_score"]));
        Assert.Equal(("ranking", 0L), (Events(FirebaseEvent.TurnEnd).Single()["mode"], Events(FirebaseEvent.TurnEnd).Single()["continue_no"]));
        Assert.Single(Events("game_score10000"));
        Assert.Equal("GameOver", Events(FirebaseEvent.ScreenViewStart).Last()["screen_name"]);
        Assert.True(f.Host.PumpUntil(() => Events(FirebaseEvent.RankingShow).Length == 1));
        Assert.Equal(128L, Events(FirebaseEvent.RankingShow)[0]["total_score"]);

        // A second, lower game: no new best, no report, no leaderboard button.
        int reports = lb.ScoreReports;
        // Must precede OnNewGame, which starts the game within the call: the phase is PLAY on the
        // next line.
        f.Manager.SetReserveBlocks(LowGame);
        r.OnNewGame();
        Assert.Equal(PazzleMain.Phase.PLAY, f.Main.CurrentPhase);
        Assert.False(r.IsPlay);
        PlayToTheEnd(f);
        Assert.True(f.Host.PumpUntil(() => Result.IsFinish));
        Assert.False(r.hiScoreUpdate);
        // A score from 1 to 127 shows that the game did score and still lost to 128, which a zero
        // would not show.
        Assert.InRange(f.Score.Score, 1, 127);
        Assert.Equal("128", r.maxScoreText.Content);
        Assert.Equal((false, true, false), (r.resultRankingButtonRoot.ActiveSelf, r.resultButtonsRoot.ActiveSelf, r.newRecordImage.ActiveSelf));
        // A report that must not happen cannot be awaited, so 30 frames give a wrong one time to
        // reach the server before the counts are compared.
        f.Host.RunFrames(30);
        Assert.Equal(reports, lb.ScoreReports);
        Assert.Equal(128, lb.Stored(player));
        Assert.Equal(128, ranking.GetHiScore());
        Assert.Equal(1, lb.Count);
        // This game's rank query finds the first game's best: rank 1 of 1.
        Assert.True(f.Host.PumpUntil(() => Events(FirebaseEvent.RankingShow).Length == 2));
        var shown = Events(FirebaseEvent.RankingShow)[1];
        Assert.Equal((1L, 1L), (shown["rank"], shown["total_people"]));
        Assert.Single(Events(FirebaseEvent.TapWonderfulNewGame));
    }

    /// <summary>
    /// Follows the leaderboard button from the result to the board. It leaves the game, so the
    /// phase becomes BACK and the mode None, and the board opens with the player's own place.
    /// </summary>
    [Fact]
    public async Task The_leaderboard_button_of_a_new_best_goes_home_and_opens_the_board_with_the_players_place()
    {
        await using var lb = await LeaderboardFixture.StartAsync();
        var host = new HeadlessHost();
        RankingDataManager ranking = null!;
        using var f = new GameMainFixture(GameMode.Ranking, withFade: true, reserve: HighGame, host: host, before: () =>
        {
            ranking = lb.Manager();
            ranking.UserAuth();
            Assert.True(host.PumpUntil(() => ranking.IsLogined));
            // Not the first ranking game: its notice does not cover the result.
            Prefs.SetInt(RankingDataManager.FIRST_PLAY_POPUP_OPEN_CHECK_KEY, 1);
        });
        PlayToTheEnd(f);
        // Waits for the stored 128 as well as for the result, because the board opened next must
        // already contain this score.
        Assert.True(f.Host.PumpUntil(() => Result.IsFinish && lb.Stored(ranking.gamesService!.PlayerId) == 128));
        // Tapped by screen position, so the press goes through whatever lies on top; moving the
        // button in the layout means changing these numbers.
        f.Host.Tap(f.Host.FromTopLeft(540, 1180));
        Assert.True(f.Host.PumpUntil(() => lb.Screens.Boards.Count == 1));
        var board = lb.Screens.Boards[0]!;
        Assert.Equal((1L, 1L, 128L), (board.LocalPlayer!.Rank, board.ApproximateCount, board.LocalPlayer.Score));
        Assert.True(board.Rows.Single().IsLocalPlayer);
        Assert.Equal(PazzleMain.Phase.BACK, f.Main.CurrentPhase);
        Assert.Equal(GameMode.None, GameModeController.Instance!.CurrentGameMode);
    }

    /// <summary>
    /// Counts the first-play notices and ignores the release notice, which this test does not look
    /// at.
    /// </summary>
    sealed class Overlay : IRankingPopups
    {
        public int FirstPlay;
        public void OpenReleaseRankingModePopup1() { }
        public void OpenFirstPlayRankingModePopup() => FirstPlay++;
    }

    /// <summary>
    /// The expected count covers both launches together: a ranking game opens the notice in the
    /// first launch and finds it marked in the second, giving 1, while a normal game gives 0.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Ranking, 1)]
    [InlineData(GameMode.Normal, 0)]
    public void The_first_ranking_game_opens_the_first_play_notice_once(GameMode mode, int shown)
    {
        var overlay = new Overlay();
        RankingPopups.Overlay = overlay;
        try
        {
            // Two launches over one preference store.
            var prefs = new MemoryPrefs();
            for (int game = 0; game < 2; game++)
            {
                // Disposed at the end of each pass, so the second game starts in a new host and
                // shares nothing but prefs with the first.
                using var f = new GameMainFixture(mode, withFade: true, prefs: prefs);
                f.Host.RunFrames(3);
            }
            Assert.Equal(shown, overlay.FirstPlay);
        }
        finally { RankingPopups.Overlay = null; }
    }

    /// <summary>
    /// The blocks 0 to 6 are all different, so none merge and the score stays 0. With nothing to
    /// beat, the result must show neither the record image nor the leaderboard button.
    /// </summary>
    [Fact]
    public void A_ranking_game_that_ends_with_no_score_shows_zero_at_once_and_no_leaderboard_button()
    {
        var host = new HeadlessHost();
        using var f = new GameMainFixture(GameMode.Ranking, reserve: new[] { 0, 1, 2, 3, 4, 5, 6 }, host: host);
        PlayToTheEnd(f);
        var r = Result;
        Assert.True(r.IsPlay);
        // Turns the opening delay into frames at 60 per second. The cast drops the fraction, and
        // the two extra frames make up for it.
        f.Host.RunFrames((int)((r.openAnimWaitSec + 0.05f) * 60) + 2);
        Assert.Equal("0", r.scoreText!.Content);
        Assert.True(f.Host.RunUntil(() => r.IsFinish, 600));
        Assert.False(r.hiScoreUpdate);
        Assert.False(r.resultRankingButtonRoot!.ActiveSelf);
        Assert.False(r.newRecordImage!.ActiveSelf);
        Assert.Equal(0, RankingDataManager.Instance!.GetHiScore());
    }
}

/// <summary>
/// Opens the sign-in card and the leaderboard directly through GamesServiceScreens, without a
/// server. Both are found by canvas name and operated by taps at screen positions.
/// </summary>
public class GamesServiceScreensTests
{
    /// <summary>
    /// Destroyed objects are filtered out, so null means that the screen is closed or was never
    /// opened.
    /// </summary>
    static SceneObject? Canvas(string name) => Scenes.FindAll<Engine.UI.Canvas>(true).Select(c => c.Object).FirstOrDefault(o => o.Name == name && o.IsAlive);

    [Theory]
    [InlineData(540, 1130, true)]
    [InlineData(540, 1275, false)]
    public void The_sign_in_card_answers_its_button_once_and_closes(float x, float y, bool answer)
    {
        using var host = new HeadlessHost();
        GameSetup.Register();
        var answers = new List<bool>();
        new GamesServiceScreens().ShowSignIn(answers.Add);
        host.RunFrame();
        Assert.NotNull(Canvas("GamesSignIn"));
        // Both taps hit the same point before another frame is run. The list must then hold
        // exactly one answer, so a card that answers twice fails here.
        host.Tap(host.FromTopLeft(x, y));
        host.Tap(host.FromTopLeft(x, y));
        host.RunFrame();
        Assert.Equal(new[] { answer }, answers);
        Assert.Null(Canvas("GamesSignIn"));
    }

    /// <summary>
    /// Scores start at 9,999,999,999, beyond 32 bits, and fall by one per row. The player's own
    /// entry is separate from the rows, so a rank past the drawn rows still has a place to show.
    /// </summary>
    static Sdk.Games.LeaderboardScores Board(int rows, long selfRank, long total)
    {
        var list = Enumerable.Range(1, rows).Select(i => new Sdk.Games.LeaderboardEntry(i, "p" + i, 10_000_000_000L - i, i == selfRank)).ToList();
        return new Sdk.Games.LeaderboardScores("b", list, total, new Sdk.Games.LeaderboardEntry(selfRank, "me", 5, true));
    }

    static string[] Texts(SceneObject o) => o.GetComponentsInChildren<Engine.UI.Text>(true).Select(t => t.Content).ToArray();

    /// <summary>
    /// Ten rows are drawn at most in these cases. With 12 answered and the player at rank 11, the
    /// flagged row exists in the data but is not drawn, and the place appears in SelfRow alone.
    /// </summary>
    [Theory]
    // rows answered, the player's rank, players -> rows drawn, the player's row among them
    [InlineData(12, 3L, 12_345L, 10, true)]
    [InlineData(12, 11L, 12_345L, 10, false)]
    [InlineData(1, 1L, 1L, 1, true)]
    public void The_leaderboard_shows_the_top_rows_the_players_row_highlighted_and_the_players_place(int rows, long rank, long total, int drawn, bool inRows)
    {
        using var host = new HeadlessHost(new EngineOptions { Language = SystemLanguage.English });
        GameSetup.Register();
        new GamesServiceScreens().ShowLeaderboard(Board(rows, rank, total));
        host.RunFrame();
        // The rows are laid out in the screen's fitted body.
        var c = Canvas("GamesLeaderboard")!.Transform.Find("Body")!.Object;
        var drawnRows = c.Transform.Children.Select(t => t.Object).Where(o => o.Name.StartsWith("Row")).ToArray();
        Assert.Equal(drawn, drawnRows.Length);
        Assert.Equal(inRows ? 1 : 0, drawnRows.Count(o => Texts(o).Contains(LanguageText.Get("LEADERBOARD_YOU"))));
        Assert.Contains("9,999,999,999", Texts(drawnRows[0]));
        var self = c.Transform.Children.Single(t => t.Object.Name == "SelfRow").Object;
        Assert.Contains(rank.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), Texts(self));
        Assert.Contains("/ " + total.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), Texts(self));
        // Ten seconds at 60 frames each: a board with data stays until it is tapped, unlike the
        // offline one below.
        host.RunFrames(600);
        Assert.NotNull(Canvas("GamesLeaderboard"));
        host.Tap(host.FromTopLeft(540, 1630));
        host.RunFrame();
        Assert.Null(Canvas("GamesLeaderboard"));
    }

    /// <summary>
    /// A null board stands for no answer. The screen is checked about ten frames before
    /// OfflineCloseSec and again about ten frames after it, which pins the closing time from both
    /// sides.
    /// </summary>
    [Fact]
    public void Offline_the_leaderboard_says_so_and_closes_by_itself()
    {
        using var host = new HeadlessHost();
        GameSetup.Register();
        new GamesServiceScreens().ShowLeaderboard(null);
        host.RunFrame();
        Assert.Contains(LanguageText.Get("LEADERBOARD_OFFLINE"), Texts(Canvas("GamesLeaderboard")!));
        host.RunFrames((int)(GamesServiceScreens.OfflineCloseSec * 60) - 10);
        Assert.NotNull(Canvas("GamesLeaderboard"));
        host.RunFrames(20);
        Assert.Null(Canvas("GamesLeaderboard"));
    }
}

public class RankingTitleTests
{
    /// <summary>
    /// In the first and third cases an earlier sign-in brings the player back without a card, so
    /// the suspended ranking game resumes. Without one, the second case must go home although the
    /// same mode was suspended.
    /// </summary>
    [Theory]
    // an earlier sign-in, terms agreed -> signed in at the title, the release notice marked, the tap's mode
    [InlineData(true, true, true, false, GameMode.Ranking)]
    [InlineData(false, true, false, false, GameMode.None)]
    [InlineData(true, false, true, true, GameMode.Ranking)]
    public async Task The_title_signs_in_quietly_after_an_earlier_sign_in_and_resumes_ranking_only_when_signed_in(
        bool earlierSignIn, bool termsAgreed, bool signedIn, bool releaseMarked, GameMode mode)
    {
        await using var c = await ContentLaunch.StartAsync(leaderboard: true);
        if (earlierSignIn)
        {
            // This host is closed at the end of the block, before the app launches. What remains
            // is the credentials in the app folder, and the launched app signs in with them.
            using var earlier = new HeadlessHost();
            var s = new GamesService(c.Server.BaseUrl, Path.Combine(c.DataDir, "app")) { Screens = new ScriptedScreens() };
            s.SignIn(_ => { });
            Assert.True(earlier.PumpUntil(() => s.IsSignedIn));
        }
        var host = c.LaunchApp();
        // Prefs belongs to the running host, so the keys are written after the launch and before
        // the title is awaited.
        if (earlierSignIn) Prefs.SetInt(RankingDataManager.FIRST_TIME_LOGIN_CHECK_KEY, 1);
        if (termsAgreed)
        {
            Prefs.SetInt(TitleMain.KEY_AGREEMENT, 1);
            Prefs.SetInt(TitleMain.KEY_TERMS_UPDATE_VER, 1000);
        }
        Prefs.SetInt(TitleMain.TUTORIAL_PLAY_KEY, 1);
        Prefs.SetString(GameModeController.SUSPEND_MODE_KEY, "Ranking");
        // Decide stands for the player's tap and needs a title that already allows the change of
        // scene.
        Assert.True(c.Until(() => Scenes.FindFirst<TitleMain>()?.MoveSceneEnabled == true));
        if (signedIn) Assert.True(host.PumpUntil(() => RankingDataManager.Instance!.IsLogined));
        Assert.Equal(signedIn, TitleMain.IsRankingLogined());
        Assert.Equal(releaseMarked, RankingDataManager.ExistsOpenReleasePopupKey());
        Assert.DoesNotContain(Scenes.FindAll<Engine.UI.Canvas>(true), x => x.Object.Name == "GamesSignIn");

        Scenes.FindFirst<TitleMain>()!.Decide();
        host.RunFrame();
        // Not signed in, the ranking game is not resumed: the title goes home.
        Assert.Equal(mode == GameMode.None ? ModeSelectScene.SceneName : GameMainScene.SceneName, Scenes.Active.Name);
        Assert.Equal(mode, GameModeController.Instance!.CurrentGameMode);
        Assert.NotNull(RankingDataManager.Live);
    }
}
