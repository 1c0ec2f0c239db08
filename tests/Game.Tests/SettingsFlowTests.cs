/*
 * Plays one long session by touch: settings are changed from the home header, then in the pause
 * window during a game, and checked again after the app is launched a second time over the same
 * preferences file. The helpers each perform a step and wait for its result, so the next tap finds
 * its target ready: ToHome goes from the title to home, OpenFromHeader opens the page and Back
 * closes it. Switches reads what the page shows and Live what the app uses, and the test compares
 * both with the expected values.
 */
using Engine;
using Engine.UI;
using Marvok;

namespace Game.Tests;

/// <summary>The settings page played by touch through the app: from the home header and from the pause window, kept over a relaunch.</summary>
public class SettingsFlowTests
{
    sealed class NoAdverts : IAdvertManager
    {
        public void LoadReward() { }
        public bool IsRewardReady() => false;
        public bool ShowReward(Action onSuccess, Action onCancel, Action onFailure) => false;
        /// <summary>
        /// Reports the advert as finished at once, so a flow that waits for onFinished carries on
        /// without a frame passing. onStarted is not called.
        /// </summary>
        public void ShowInterstitialAd(string placement, Action? onStarted, Action? onFinished) => onFinished?.Invoke();
        public void PretendToShowNextInterstitial() { }
        public void EnableBanner(bool enable) { }
    }

    static void Tap(HeadlessHost host, Component c) => host.Tap(OverlayFixture.ScreenRect(c).Center);

    /// <summary>
    /// Looked up on each read, so after the relaunch it finds the page of the new app.
    /// </summary>
    static Settings Page => Scenes.FindFirst<Settings>(true)!;

    /// <summary>
    /// Being active is not enough: the page also has to accept input, or a tap on a switch would be
    /// lost.
    /// </summary>
    static bool PageShown(HeadlessHost host) => CommonUI.Instance!.settingsPage!.Object.ActiveInHierarchy
        && CommonUI.Instance.settingsPage.GetComponent<CanvasGroup>()!.Interactable;

    static (bool bgm, bool se, bool dm, bool skin) Switches(Settings s) => (s.bgm!.IsOn, s.se!.IsOn, s.dm!.IsOn, s.skin!.IsOn);

    /// <summary>
    /// Same order as Switches, but the third value is a theme instead of a flag, and the fourth is
    /// true when the skin is not the default.
    /// </summary>
    static (bool bgm, bool se, DesignTheme.Theme theme, bool fruit) Live() =>
        (SettingDataManager.Bgm, SettingDataManager.Se, DesignTheme.Current, !PazzleConfig.IsSkinDefault());

    static void Back(HeadlessHost host)
    {
        Tap(host, CommonUI.Instance!.backButton!);
        Assert.True(host.RunUntil(() => !CommonUI.Instance.settingsPage!.Object.ActiveSelf, 120));
    }

    /// <summary>
    /// Expects the app to be starting or on its title screen.
    /// </summary>
    static void ToHome(ContentLaunch c, HeadlessHost host)
    {
        Assert.True(c.Until(() => Scenes.FindFirst<TitleMain>()?.MoveSceneEnabled == true));
        c.PlayedToday();
        host.Tap(host.FromTopLeft(540, 1300));
        // Home counts as reached only when it is loaded, its header shows, no popup is open and no
        // fade is running, as these could get in the way of the next tap.
        Assert.True(host.RunUntil(() => Scenes.FindFirst<ModeSelectMain>() is { IsLoaded: true } && CommonUI.Instance!.header!.ActiveInHierarchy
            && !CommonUI.Instance.IsOpenGamePopup && Scenes.FindFirst<Popup>() is not { IsOpen: true } && FadeManager.Instance is not { IsFade: true }, 900));
    }

    static void OpenFromHeader(HeadlessHost host)
    {
        // Single also checks that the header has exactly one such button; it throws otherwise.
        var button = CommonUI.Instance!.normalButtons.Single();
        Assert.True(button.Object.ActiveInHierarchy);
        Tap(host, button);
        Assert.True(host.RunUntil(() => PageShown(host), 120));
    }

    [Fact]
    public async Task Switches_set_from_the_home_header_and_the_pause_window_hold_through_a_game_and_a_relaunch()
    {
        await using var c = await ContentLaunch.StartAsync();
        var prefsFile = Path.Combine(c.DataDir, "prefs.json");
        // The file has to be seeded before the launch, which opens its preferences from it.
        ContentLaunch.SeedReturningPlayer(prefsFile);

        var host = c.LaunchApp(prefs: new FilePrefs(prefsFile));
        // Adverts finish at once and no banner covers the board's buttons, so touches reach the game.
        AdvertManager.Current = new NoAdverts();
        ToHome(c, host);
        OpenFromHeader(host);
        var page = Page;
        // The starting state: both sound switches on, dark theme and fruit skin off. Three are
        // flipped here and the skin is left for the pause window.
        Assert.Equal((true, true, false, false), Switches(page));
        Tap(host, page.bgm!);
        Tap(host, page.se!);
        Tap(host, page.dm!);
        Assert.Equal((false, false, true, false), Switches(page));
        Assert.Equal((false, false, DesignTheme.Theme.DARK, false), Live());
        // The header over the page turned with the theme.
        Assert.Equal(ThemeDress.DarkPanel, CommonUI.Instance!.HeaderColor);
        Back(host);

        // Makes sure the replacement is still in place before the game starts, as the touches
        // below rely on it.
        Assert.IsType<NoAdverts>(AdvertManager.Current);
        Tap(host, Scenes.FindObject("NormalButton")!.GetComponent<Button>()!);
        Assert.True(host.RunUntil(() => Scenes.FindFirst<PazzleController>() is { touchEnable: true } && FadeManager.Instance is not { IsFade: true }, 600));
        var manager = Scenes.FindFirst<PazzleManager>()!;
        Tap(host, Scenes.FindObject("PauseButton")!.GetComponent<Graphic>()!);
        // Waits until the window has grown to nearly full size, so its buttons are measured where
        // they end up.
        Assert.True(host.RunUntil(() => manager.pauseWindow!.ActiveInHierarchy && manager.pauseWindow.Transform.LocalScale.X > 0.99f, 120));
        var pauseSetting = manager.pauseWindow!.Transform.Find("SettingButton")!.Object.GetComponent<Graphic>()!;
        Tap(host, pauseSetting);
        Assert.True(host.RunUntil(() => PageShown(host), 120));
        // The page object fetched at home is used again, so the same page serves both entrances
        // and still shows the three changes.
        Assert.Equal((false, false, true, false), Switches(page));
        Tap(host, page.skin!);
        Assert.Equal((false, false, DesignTheme.Theme.DARK, true), Live());
        // Every block on the board already shows the fruit skin.
        Assert.All(manager.ExistBlocks(), b => Assert.Same(Sprites.Load($"Sprites/Blocks/Fruit_0001/block_{b.NumberDigit:00}"), b.BlockImage!.skinImage!.Sprite));
        // One back leaves the page for the pause window; the game stays.
        Back(host);
        // The extra frames would reveal a back press that went on to close the pause window or
        // leave the game.
        host.RunFrames(30);
        Assert.Equal(GameMainScene.SceneName, Scenes.Active.Name);
        Assert.True(manager.pauseWindow.ActiveInHierarchy);

        // Back to the board and a few drops by touch.
        Tap(host, manager.pauseWindow.Transform.Find("PlayButton")!.Object.GetComponent<Graphic>()!);
        Assert.True(host.RunUntil(() => !manager.pauseWindow.ActiveInHierarchy, 120));
        var lanes = Scenes.FindFirst<PazzleLanes>()!;
        var controller = Scenes.FindFirst<PazzleController>()!;
        int drops = 0;
        PazzleBlock? last = null;
        // Ends after 8 drops or 6000 passes, so a stalled game fails the count below instead of
        // hanging.
        for (int i = 0; i < 6000 && drops < 8; i++)
        {
            // Comparing with the last block gives each falling block one tap only, and passes
            // without a new block just run a frame.
            if (lanes.MoveBlock is { } falling && falling != last && controller.touchEnable && !controller.IsPause)
            {
                last = falling;
                // Cycles through the lanes: the eight drops go to 0, 1, 2, 3, 4, 0, 1, 2, each
                // tapped at mid-height of the board.
                host.Tap(host.FromTopLeft(GameMainScene.LaneCenterX(drops % 5), (GameMainScene.BoardTop + GameMainScene.BoardBottom) / 2f));
                drops++;
                continue;
            }
            if (manager.IsLevelUpOpen) manager.OnCloseLevelUp();
            host.RunFrame();
        }
        Assert.Equal(8, drops);
        // Merges can remove blocks, so eight drops need not leave eight on the board.
        Assert.True(manager.ExistBlocks().Count() >= 2);
        Scenes.FindFirst<PazzleMain>()!.Back();
        Assert.True(host.RunUntil(() => Scenes.FindFirst<ModeSelectMain>() is { IsLoaded: true }, 600));

        // Relaunch over the same data folder: every switch as it was left.
        host = c.LaunchApp(prefs: new FilePrefs(prefsFile));
        Assert.True(c.Until(() => Scenes.FindFirst<TitleMain>()?.MoveSceneEnabled == true));
        // Checked on the title, before the page is opened, so the values come from the stored file
        // and not from the page's switches.
        Assert.Equal((false, false, DesignTheme.Theme.DARK, true), Live());
        ToHome(c, host);
        OpenFromHeader(host);
        Assert.Equal((false, false, true, true), Switches(Page));
        Assert.Equal(ThemeDress.DarkPanel, CommonUI.Instance!.HeaderColor);
        Assert.Equal(ThemeDress.DarkText, CommonUI.Instance.IconColor);
    }
}
