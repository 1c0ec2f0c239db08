/*
 * Plays the overlay within whole app flows: the home button on the home screen and in a puzzle, a
 * fresh install through terms and tutorial, a forced update, and a cache clear. The launch tests
 * start the app against a local content set-up and pass from step to step by waiting on observable
 * state with a frame limit. Some values are static, such as CommonUI.Instance and Prefs, so after
 * a relaunch they must be read again rather than kept from the first run.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class HomeButtonTests
{
    [Fact]
    public void Home_on_the_home_screen_does_nothing_and_leaves_the_screen_uncovered()
    {
        using var f = new OverlayFixture();
        var fade = new SceneObject("Fade");
        var fm = fade.AddComponent<FadeManager>(m => m.root = new SceneObject("FadeRoot", fade.Transform));
        // The fade and the overlay must outlive the scene load below, as the test goes on using
        // both.
        fade.KeepAcrossLoads();
        f.Ui.Object.KeepAcrossLoads();
        Scenes.Register(SceneManagerExt.SCENE_MODE_SELECT, _ => new SceneObject("Home"));
        f.Host.LoadScene(SceneManagerExt.SCENE_MODE_SELECT);
        f.Host.RunFrame();
        var home = Scenes.FindObject("Home");
        f.Ui.OnSelectHome();
        // Long enough for a wrongly started fade or scene load to show itself.
        f.Host.RunSeconds(0.6f);
        Assert.False(fm.IsFade);
        Assert.Equal(0f, fm.PlaneAlpha);
        // The same object proves that the scene was not loaded anew; a reload would have made
        // another one named Home.
        Assert.Same(home, Scenes.FindObject("Home"));
        Assert.True(home!.IsAlive);
    }

    [Fact]
    public void Home_in_the_puzzle_saves_the_game_before_it_leaves()
    {
        using var f = new GameMainFixture(GameMode.Normal, withFade: true, reserve: new[] { 3, 0, 0 });
        var ui = CommonUIScene.Build();
        // The overlay came after the scene here; in the app the title made it first.
        ui.RegisterMain(f.Main);
        // Terms and the dark-mode intro are marked as done, so that neither covers the board or
        // blocks touch.
        Prefs.SetInt(CommonUI.KEY_AGREEMENT, 1);
        Prefs.SetInt(CommonUI.PREF_DARKMODE_INFO_OPEN, 1);
        f.Fade!.SetPlaneAlpha(0f);
        // Waits for a falling block and open touch: before that the game has no settled state to
        // compare.
        Assert.True(f.Host.RunUntil(() => f.Board.MoveBlock != null && f.Controller.touchEnable, 300));
        var stage = StageDataManager.Instance!.GetCurrentStage()!;
        Assert.Null(stage.GetSuspendedData());
        // Taken before Home is pressed, as the state that the save has to match.
        var expected = f.Main.GetSuspended();
        ui.OnSelectHome();
        // Checked with no frame run in between, so the save must happen within the call itself,
        // ahead of the scene change.
        Assert.Equal(expected, stage.GetSuspendedData());
        Assert.Equal(PazzleMain.Phase.BACK, f.Main.CurrentPhase);
        Assert.True(f.Host.RunUntil(() => Scenes.Active.Name != GameMainScene.SceneName, 120));
    }
}

public class OverlayLaunchTests
{
    /// <summary>
    /// Counts inactive overlays too, so a hidden duplicate would be noticed.
    /// </summary>
    static int Overlays => Scenes.FindAll<CommonUI>(true).Count;

    [Fact]
    public async Task A_fresh_install_agrees_to_the_terms_plays_the_tutorial_goes_home_and_keeps_one_overlay()
    {
        await using var c = await ContentLaunch.StartAsync();
        // Preferences go to a file because the relaunch further down must find what this run
        // stored.
        var prefsFile = Path.Combine(c.DataDir, "prefs.json");
        var host = c.LaunchApp(prefs: new FilePrefs(prefsFile));
        Assert.True(c.Until(() => Scenes.FindFirst<TitleMain>()?.MoveSceneEnabled == true));
        c.PlayedToday();
        Assert.Equal(1, Overlays);
        var ui = CommonUI.Instance!;
        // The title leaves the terms for later: they are needed here, but the page opens in the
        // puzzle scene.
        Assert.True(ui.NeedFirstStartPage());
        host.Tap(host.FromTopLeft(540, 1300));
        Assert.True(host.RunUntil(() => Scenes.FindFirst<PazzleMain>() != null, 120));
        var main = Scenes.FindFirst<PazzleMain>()!;
        Assert.Same(main, ui.main);
        host.RunFrames(2);
        Assert.True(ui.pageController!.firstStartPage!.Object.ActiveSelf);
        // Another second's worth of frames, to show that play stays locked while the page is up
        // and not just at its start.
        host.RunFrames(60);
        // No play behind the terms.
        Assert.False(Scenes.FindFirst<PazzleController>()!.touchEnable);
        Assert.False(main.CanBack);
        OverlayFlow.AgreeTerms(host);
        Assert.Equal(1, Prefs.GetInt(CommonUI.KEY_AGREEMENT));
        Assert.True(Prefs.HasKey(CommonUI.KEY_TERMS_UPDATE_VER));
        // The first game is the tutorial; the dark-mode intro comes at its last step.
        Assert.True(PazzleTutorial.NeedToPlay);
        // The tutorial would wait behind the intro at its last step, so closing the intro is
        // handed in as an action to run there.
        TutorialTests.PlayThrough(host, null, () => OverlayFlow.CloseDarkModeIntro(host));
        Assert.False(PazzleTutorial.NeedToPlay);
        Assert.True(host.RunUntil(() => Scenes.FindFirst<PazzleController>()!.touchEnable, 120));
        Assert.True(main.CanBack);
        Assert.Equal(1, Overlays);

        // Home and into a normal game: still one overlay, no terms, no tutorial.
        main.Back();
        Assert.True(host.RunUntil(() => Scenes.FindFirst<ModeSelectMain>() is { IsLoaded: true }, 600));
        Assert.Equal(1, Overlays);
        Assert.Same(ui, CommonUI.Instance);
        Scenes.FindFirst<ModeSelectMain>()!.OnTapNormalGame();
        Assert.True(host.RunUntil(() => Scenes.FindFirst<PazzleController>() is { touchEnable: true }, 300));
        // The tutorial object exists in a normal game too, but does not play.
        Assert.False(PazzleTutorial.Instance!.IsPlay);
        Assert.False(ui.pageController.firstStartPage.Object.ActiveSelf);
        Assert.False(ui.IsOpenDarkModeInfo);
        Assert.Equal(1, Overlays);

        Scenes.FindFirst<PazzleMain>()!.Back();
        Assert.True(host.RunUntil(() => Scenes.FindFirst<ModeSelectMain>() is { IsLoaded: true }, 600));

        // A relaunch over the same data folder asks no more.
        host = c.LaunchApp(prefs: new FilePrefs(prefsFile));
        Assert.True(c.Until(() => Scenes.FindFirst<TitleMain>()?.MoveSceneEnabled == true));
        Assert.False(CommonUI.Instance!.NeedFirstStartPage());
        host.Tap(host.FromTopLeft(540, 1300));
        // The game was left for home, so the title goes home; the tutorial is not played again.
        Assert.True(host.RunUntil(() => Scenes.FindFirst<ModeSelectMain>() is { IsLoaded: true }, 300));
        // No page may be open: the agreement was read back from the file.
        Assert.False(CommonUI.Instance!.pageController!.CurrentPage != null);
    }

    [Theory]
    [InlineData(SystemLanguage.Japanese)]
    [InlineData(SystemLanguage.English)]
    public async Task A_forced_update_shows_its_box_over_the_title_and_the_store_button_opens_the_installations_page(SystemLanguage lang)
    {
        await using var c = await ContentLaunch.StartAsync();
        // Version 9.0.0 is meant to lie above the running app's, which is what calls up the update
        // box.
        c.SetVersions(("ForceUpdate_android", "9.0.0"), ("LanguageTextDataSet", "1.0.0"));
        var host = c.LaunchApp(lang);
        Assert.True(c.Until(() => Scenes.FindFirst<Popup>() != null));
        var box = Scenes.FindFirst<Popup>()!;
        // The box opens over the title, so both the fade and its own opening have to finish before
        // it can be tapped.
        Assert.True(host.RunUntil(() => FadeManager.Instance is { IsFade: false } && box.IsOpen, 120));
        host.RunSeconds(0.4f);
        Assert.True(box.IsOpen);
        Assert.Equal(LanguageText.Get("APP_UPDATE_NEW"), box.message!.Content);
        var button = box.buttonsParent!.Children.Single().Object.GetComponent<PopupButton>()!;
        Assert.Equal(LanguageText.Get("GOTO_STORE"), button.label!.Content);
        // Start-up stays held.
        Assert.True(VersionConfig.Instance!.IsBusy());
        // Two taps must open the store page twice: the button does not close the box or use itself
        // up, so a player who comes back without updating is still held.
        host.Tap(OverlayFixture.ScreenRect(button).Center);
        host.Tap(OverlayFixture.ScreenRect(button).Center);
        Assert.Equal(new[] { c.Settings().storeUrl, c.Settings().storeUrl }, host.App.OpenedUrls.Where(u => u == c.Settings().storeUrl));
        host.RunSeconds(1f);
        Assert.True(box.IsAlive && box.IsOpen);
        Assert.False(Scenes.FindFirst<TitleMain>()!.MoveSceneEnabled);
    }

    [Fact]
    public async Task The_cache_clear_asks_with_its_box_and_loading_starts_again_when_it_closes()
    {
        await using var c = await ContentLaunch.StartAsync();
        var host = c.LaunchApp();
        var title = Scenes.FindFirst<TitleMain>()!;
        Assert.True(c.Until(() => title.MoveSceneEnabled));
        // The count before clearing; a higher one at the end shows that bundles were fetched again
        // and not taken from the cache.
        int before = c.BundleRequests;
        title.OnCacheClear();
        // Moving on is barred from the call itself, before any frame runs.
        Assert.False(title.MoveSceneEnabled);
        var box = Scenes.FindFirst<Popup>()!;
        Assert.Equal(LanguageText.Get("MSG_CACHE_NEW"), box.message!.Content);
        Assert.True(host.RunUntil(() => FadeManager.Instance is { IsFade: false } && box.IsOpen, 120));
        // The box needs time to finish opening, and the frames after it give a loader that did not
        // wait the chance to appear.
        host.RunSeconds(0.4f);
        host.RunFrames(30);
        // Nothing loads while the box asks.
        Assert.False(title.loadingRoot!.ActiveSelf);
        host.Tap(OverlayFixture.ScreenRect(box.buttonsParent!.Children.Single().Object.GetComponent<PopupButton>()!).Center);
        Assert.True(c.Until(() => title.MoveSceneEnabled));
        Assert.True(c.BundleRequests > before);
        Assert.False(box.IsAlive);
    }
}
