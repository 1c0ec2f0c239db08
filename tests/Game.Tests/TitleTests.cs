/*
 * Covers the title screen from the decision about the next scene to a whole game played through to
 * its result. NextScene and CheckSuspendGameMode are tested on their own with tables of cases; the
 * remaining tests launch the app with a ContentLaunch, wait until the title is ready or shows its
 * network card, and then tap or call its handlers. Preferences that steer the decision have to be
 * written before the tap or the Decide call, since that is when the outcome is settled.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class TitleTests
{
    [Theory]
    // terms not agreed: always the puzzle, in the stored mode's game (a fresh install has none: normal)
    [InlineData(true, false, false, GameMode.None, false, "GameMain", GameMode.Normal)]
    [InlineData(true, true, true, GameMode.Ranking, false, "GameMain", GameMode.Ranking)]
    // agreed, tutorial done, a suspended stage game: the puzzle
    [InlineData(false, false, false, GameMode.Normal, false, "GameMain", GameMode.Normal)]
    // agreed, tutorial due
    [InlineData(false, false, true, GameMode.None, false, "GameMain", GameMode.Normal)]
    // stored ranking while signed in: the ranking game
    [InlineData(false, false, false, GameMode.Ranking, true, "GameMain", GameMode.Ranking)]
    // stored ranking without sign-in: not suspended, home
    [InlineData(false, false, false, GameMode.Ranking, false, "ModeSelect", GameMode.None)]
    // nothing due: home
    [InlineData(false, false, false, GameMode.None, false, "ModeSelect", GameMode.None)]
    // terms raised: home even with a suspended game or a tutorial due
    [InlineData(false, true, true, GameMode.Normal, false, "ModeSelect", GameMode.None)]
    public void The_tap_decides_the_next_scene(bool termsNotAgreed, bool termsUpdate, bool tutorialDue, GameMode stored, bool signedIn, string scene, GameMode mode)
    {
        // Mirrors the rule for a resumable game: a stored Normal game counts as it stands, a
        // stored Ranking game only while signed in. Ranking without sign-in therefore gives false
        // and leads home.
        bool suspended = (stored == GameMode.Ranking && signedIn) || stored == GameMode.Normal;
        var (s, m) = TitleMain.NextScene(stored, suspended, termsNotAgreed, termsUpdate, tutorialDue);
        Assert.Equal(scene, s);
        // The mode matters only when the puzzle opens, so the GameMode.None in the home rows is
        // not compared.
        if (s == "GameMain") Assert.Equal(mode, m);
    }

    /// <summary>
    /// A stored mode wins over the stage, even the text "None" with a suspended stage. The stage is
    /// asked only when nothing is stored, and an unreadable text gives None instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(null, false, GameMode.None)]
    [InlineData(null, true, GameMode.Normal)]
    [InlineData("Normal", false, GameMode.Normal)]
    [InlineData("Ranking", true, GameMode.Ranking)]
    [InlineData("None", true, GameMode.None)]
    [InlineData("junk", false, GameMode.None)]
    public void The_stored_mode_or_else_the_current_stage_gives_the_suspended_mode(string? stored, bool stageSuspended, GameMode expected)
    {
        // The host comes first because the preferences and the registered templates used below
        // live in it.
        using var host = new HeadlessHost();
        GameSetup.Register();
        if (stageSuspended) StageDataManager.Instance!.GetCurrentStage()!.SaveSuspendedData("0@0@0@0@0@");
        if (stored != null) Prefs.SetString(GameModeController.SUSPEND_MODE_KEY, stored);
        Assert.Equal(expected, Templates.Data<GameModeController>(GameModeController.TemplatePath)!.CheckSuspendGameMode());
    }

    static TitleMain Title => Scenes.FindFirst<TitleMain>()!;

    /// <summary>
    /// Ends on either outcome, ready or network card, so the offline test can share it. Callers
    /// must still assert which of the two they got.
    /// </summary>
    static void RunTitle(ContentLaunch c)
    {
        Assert.True(c.Until(() => Scenes.FindFirst<TitleMain>()?.MoveSceneEnabled == true || Scenes.FindFirst<TitleMain>()?.networkUnstableRoot?.ActiveSelf == true));
    }

    [Fact]
    public async Task A_tap_on_the_title_fades_out_once_and_opens_the_puzzle_in_normal_mode()
    {
        await using var c = await ContentLaunch.StartAsync();
        using var log = new LogCapture();
        var host = c.LaunchApp();
        RunTitle(c);
        var title = Title;
        Assert.StartsWith("v", title.versionText!.Content);
        Assert.False(title.loadingRoot!.ActiveSelf);
        c.PlayedToday();
        host.Tap(host.FromTopLeft(540, 1300));
        // The second tap lands while the first is already leading away, and must not start another
        // transition.
        host.Tap(host.FromTopLeft(540, 1300));
        Assert.True(host.RunUntil(() => Scenes.Active.Name == GameMainScene.SceneName, 120));
        Assert.Equal(GameMode.Normal, GameModeController.Instance!.CurrentGameMode);
        // Counts the scene's registrations: a second tap that was acted on could register
        // "GameMain" twice.
        Assert.Equal(1, Runtime.Current.Scenes.RegisteredNames.Count(n => n == "GameMain"));
        host.RunFrames(60);
        Assert.NotNull(Scenes.FindFirst<PazzleMain>());
        Assert.NotNull(Scenes.FindFirst<SystemParamater>());
        // Compared to two decimals: after 60 frames in the puzzle the fade plane must be fully
        // clear again.
        Assert.Equal(0f, FadeManager.Instance!.PlaneAlpha, 2);
    }

    [Theory]
    [InlineData(1200, 1600)]   // tablet: the corner lies outside the smaller drawn layout
    [InlineData(540, 1170)]    // tall phone: the corner lies above the layout
    public async Task A_tap_in_the_screen_corner_starts_at_the_tablet_and_tall_phone_shapes(int w, int h)
    {
        await using var c = await ContentLaunch.StartAsync();
        var host = c.LaunchAppAt((w, h));
        RunTitle(c);
        c.PlayedToday();
        // Ten pixels inside the corner in raw screen coordinates, not through FromTopLeft, so the
        // point falls outside the layout and only a tap area covering the whole screen catches it.
        host.Tap(new System.Numerics.Vector2(w - 10, h - 10));
        Assert.True(host.RunUntil(() => Scenes.Active.Name == GameMainScene.SceneName, 120));
    }

    [Fact]
    public async Task The_home_decision_opens_the_home_scene()
    {
        await using var c = await ContentLaunch.StartAsync();
        var host = c.LaunchApp();
        // Terms agreed, tutorial played and no game suspended: nothing is due, so the decision
        // falls through to the home scene.
        Prefs.SetInt(TitleMain.KEY_AGREEMENT, 1);
        Prefs.SetInt(TitleMain.TUTORIAL_PLAY_KEY, 1);
        RunTitle(c);
        // Calling Decide directly skips the tap and its fade, which is why a single frame is
        // enough for the scene change.
        Title.Decide();
        host.RunFrame();
        Assert.Equal(ModeSelectScene.SceneName, Scenes.Active.Name);
    }

    [Fact]
    public async Task Offline_the_title_shows_its_network_card_and_ignores_taps()
    {
        await using var c = await ContentLaunch.StartAsync();
        var host = c.LaunchApp();
        // Set after the launch but before the title runs on, so its check of the connection
        // already finds the device offline.
        host.App.InternetReachability = Reachability.NotReachable;
        RunTitle(c);
        var title = Title;
        Assert.True(title.networkUnstableRoot!.ActiveSelf);
        Assert.True(title.networkOfflineRoot!.ActiveSelf);
        Assert.False(title.networkRetryRoot!.ActiveSelf);
        Assert.False(title.loadingRoot!.ActiveSelf);
        host.Tap(host.FromTopLeft(540, 1300));
        // The card's handlers are called directly as well: without a connection neither a tap, a
        // cache clear nor a retry may leave the title or take the card down.
        title.OnCacheClear();
        title.OnRetry();
        host.RunFrames(60);
        Assert.Equal(TitleScene.SceneName, Scenes.Active.Name);
        Assert.True(title.networkUnstableRoot.ActiveSelf);
    }

    [Fact]
    public async Task The_title_waits_for_the_first_data_sets()
    {
        // Acts as a gate. Once its result is set the task stays completed, so bundles requested
        // later pass straight through too.
        var release = new TaskCompletionSource();
        await using var c = await ContentLaunch.StartAsync();
        // The bundles are held back until the test lets them through.
        c.Server.Intercept = async ctx =>
        {
            var path = ctx.Request.Path.Value ?? "";
            // Only the bundles wait; the .json lists are answered at once, so loading gets under
            // way and then stalls on the data.
            if (path.StartsWith("/AssetBundles/") && !path.EndsWith(".json")) await release.Task;
            return false;
        };
        c.LaunchApp();
        Assert.True(c.Until(() => Scenes.FindFirst<TitleMain>()?.loadingRoot?.ActiveSelf == true));
        // The condition can never hold, so this simply keeps the app running for the whole limit.
        // Its false result is expected and ignored.
        c.Until(() => false, 1);
        var title = Title;
        Assert.True(title.loadingRoot!.ActiveSelf);
        Assert.False(title.MoveSceneEnabled);
        Assert.False(AssetBundleManager.Instance!.FirstPreLoaded);
        release.SetResult();
        Assert.True(c.Until(() => title.MoveSceneEnabled));
        Assert.True(AssetBundleManager.Instance!.FirstPreLoaded);
        Assert.False(title.loadingRoot.ActiveSelf);
    }
}

/// <summary>
/// Plays one game from the title to the result screen through real taps, as a check that the scenes
/// fit together. The first-launch overlays have to be closed in the order they appear before the
/// board accepts play.
/// </summary>
public class TitleToResultTests
{
    [Fact]
    public async Task Title_to_puzzle_to_result_with_hearts_and_the_continue_offer()
    {
        await using var c = await ContentLaunch.StartAsync();
        var host = c.LaunchApp();
        // A fixed seed makes the random draws repeatable, so the game takes the same course on
        // every run.
        Rng.Seed(3);
        Assert.True(c.Until(() => Scenes.FindFirst<TitleMain>()?.MoveSceneEnabled == true));
        // Marks the tutorial as played, so that it does not take over the board from the loop
        // below.
        Prefs.SetInt(PazzleTutorial.PREFS_TUTORIAL_PLAY, 1);
        c.PlayedToday();
        host.Tap(host.FromTopLeft(540, 1300));
        Assert.True(host.RunUntil(() => Scenes.FindFirst<PazzleMain>() != null, 120));
        var main = Scenes.FindFirst<PazzleMain>()!;
        // A fresh install agrees to the terms first, then picks its look.
        OverlayFlow.AgreeTerms(host);
        OverlayFlow.CloseDarkModeIntro(host);
        OverlayFlow.CloseInAppMessage(host);
        var manager = Scenes.FindFirst<PazzleManager>()!;
        var board = Scenes.FindFirst<PazzleLanes>()!;
        var controller = Scenes.FindFirst<PazzleController>()!;
        PazzleBlock? last = null;
        // The frame limit only stops a game that never ends; the phase check after the loop then
        // reports it.
        for (int frame = 0; frame < 30000 && main.CurrentPhase == PazzleMain.Phase.PLAY; frame++)
        {
            var move = board.MoveBlock;
            // Remembering the last block gives one tap per block. Without it, a block that is
            // still the moving one after its tap would be tapped again.
            if (move != null && move != last && !controller.IsPause && controller.touchEnable)
            {
                last = move;
                // Dropping everything into the same lane fills it up, which brings the game to its
                // end without any strategy.
                host.Tap(host.FromTopLeft(GameMainScene.LaneCenterX(2), 1000));
                continue;
            }
            // An open level-up panel is closed by its handler, otherwise it would hold up the
            // game.
            if (manager.IsLevelUpOpen) manager.OnCloseLevelUp();
            host.RunFrame();
        }
        Assert.Equal(PazzleMain.Phase.RESULT, main.CurrentPhase);
        var result = Scenes.FindFirst<PazzleResult>(true)!;
        Assert.True(host.RunUntil(() => result.continueTipRoot!.ActiveSelf, 900));
        Assert.True(result.IsPlay);
        Assert.Equal(PazzleResult.ResultType.Continue, result.CurrentType);
        Assert.Equal(3, result.lifeImages.Count(h => h.Object.ActiveSelf));
        // The result's text is compared with the formatted live score, so the check does not
        // depend on the score this seed produces.
        Assert.Equal(PazzleScore.GetScoreString(Scenes.FindFirst<PazzleScore>()!.Score), result.scoreText!.Content);
    }
}
