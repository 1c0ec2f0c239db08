using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>The delivered in-app messages played from the title through the scenes, as a player meets them.</summary>
public class InAppMessagePlayTests
{
    const string ReviewCountKey = UserInAppMessageData.DISPLAY_COUNT_KEY_PREFIX + "review_001";

    static void AgreedInstall(ContentLaunch c)
    {
        Prefs.SetInt(CommonUI.KEY_AGREEMENT, 1);
        Prefs.SetInt(CommonUI.KEY_TERMS_UPDATE_VER, VersionConfig.Instance!.TermsUpdateVersion);
        Prefs.SetInt(CommonUI.PREF_DARKMODE_INFO_OPEN, 1);
        Prefs.SetInt(PazzleTutorial.PREFS_TUTORIAL_PLAY, 1);
        c.PlayedToday();
    }

    /// <summary>Drops blocks by touch until <paramref name="drops"/> have been taken: the puzzle really plays.</summary>
    static int Play(HeadlessHost host, int drops)
    {
        var board = Scenes.FindFirst<PazzleLanes>()!;
        var controller = Scenes.FindFirst<PazzleController>()!;
        PazzleBlock? last = null;
        int taken = 0;
        for (int frame = 0; frame < 3000 && taken < drops; frame++)
        {
            var move = board.MoveBlock;
            if (move != null && move != last && !controller.IsPause && controller.touchEnable)
            {
                last = move;
                taken++;
                host.Tap(host.FromTopLeft(GameMainScene.LaneCenterX(taken % 5), 1000));
                continue;
            }
            host.RunFrame();
        }
        return taken;
    }

    [Fact]
    public async Task The_delivered_review_box_opens_in_the_first_puzzle_and_not_again_after_home_map_and_puzzle()
    {
        await using var c = await ContentLaunch.StartAsync();
        var host = c.LaunchApp();
        Assert.True(c.Until(() => Scenes.FindFirst<TitleMain>()?.MoveSceneEnabled == true && FirebaseRemoteConfigManager.FetchCompleted));
        // Agreed but the tutorial is due: the title opens the puzzle, the first screen after it.
        AgreedInstall(c);
        Prefs.DeleteKey(PazzleTutorial.PREFS_TUTORIAL_PLAY);
        Scenes.FindFirst<TitleMain>()!.OnTapStart();
        Assert.True(c.Until(() => Scenes.FindFirst<PazzleMain>() != null));

        Assert.True(host.RunUntil(() => Scenes.FindFirst<Popup>() is { IsOpen: true }, 900));
        var box = Scenes.FindFirst<Popup>()!;
        Assert.Equal(LanguageText.Get("INAPP_REVIEW_TITLE"), box.title!.Content);
        Assert.Equal(new[] { "INAPP_BUTTON_REVIEW", "INAPP_BUTTON_LATER", "INAPP_BUTTON_NEVER" }.Select(LanguageText.Get),
            box.Object.GetComponentsInChildren<PopupButton>().Select(b => b.label!.Content));
        // Counted as it opened, before any press.
        Assert.Equal("1", Prefs.GetString(ReviewCountKey));
        OverlayFlow.CloseInAppMessage(host);
        PazzleTutorial.SavePlayFlag();

        // Home, the map, and a game from the map: the launch phase is over, nothing opens again.
        Scenes.FindFirst<PazzleMain>()!.QuitTutorial();
        Assert.True(host.RunUntil(() => Scenes.FindFirst<ModeSelectMain>() is { IsLoaded: true }, 900));
        var manager = InAppMessageManager.Instance!;
        Assert.False(manager.isBoot);
        Scenes.FindFirst<ModeSelectMain>()!.OnTapMap();
        Assert.True(host.RunUntil(() => Scenes.FindFirst<MapMain>() != null && FadeManager.Instance is not { IsFade: true }, 900));
        host.RunFrames(30);
        // A day later its 24 hours are over: only the ended launch phase keeps it away now.
        host.Clock.Advance(TimeSpan.FromHours(25));
        c.PlayedToday();
        Assert.True(manager.GetUserData("review_001")!.CanDisplay());
        Scenes.FindFirst<MapMain>()!.OnPlay();
        Assert.True(host.RunUntil(() => Scenes.FindFirst<PazzleMain>() != null, 900));
        for (int i = 0; i < 600; i++)
        {
            host.RunFrame();
            Assert.False(manager.IsPopupDisplaying, "frame " + i);
        }
        Assert.Null(Scenes.FindFirst<Popup>());
        Assert.Equal("1", Prefs.GetString(ReviewCountKey));
        Assert.True(Play(host, 3) >= 3);
    }

    [Fact]
    public async Task A_banner_shown_while_leaving_home_still_leaves_a_playable_puzzle()
    {
        await using var c = await ContentLaunch.StartAsync();
        var host = c.LaunchApp();
        Assert.True(c.Until(() => Scenes.FindFirst<TitleMain>()?.MoveSceneEnabled == true && FirebaseRemoteConfigManager.FetchCompleted));
        AgreedInstall(c);
        Scenes.FindFirst<TitleMain>()!.OnTapStart();
        Assert.True(host.RunUntil(() => Scenes.FindFirst<ModeSelectMain>() is { IsLoaded: true }, 900));
        var manager = InAppMessageManager.Instance!;
        Assert.True(host.RunUntil(() => manager.isInitialized, 300));
        // The welcome box's picture came in its bundle.
        var welcome = manager.GetLayout("welcome_001")!.PopupLayout!;
        Assert.True(welcome.icon!.Width > 0);
        Assert.Equal(new[] { "OK", LanguageText.Get("INAPP_BUTTON_VISIT") }, welcome.buttons!.Select(b => b.labelText));

        // Home greets with the welcome box, which the player closes.
        Assert.True(host.RunUntil(() => Scenes.FindFirst<Popup>() is { IsOpen: true }, 300));
        Assert.Equal(LanguageText.Get("INAPP_WELCOME_TITLE"), Scenes.FindFirst<Popup>()!.title!.Content);
        Scenes.FindFirst<Popup>()!.Object.GetComponentsInChildren<PopupButton>().First().button!.OnClick.Invoke();
        Assert.True(host.RunUntil(() => !manager.IsDisplaying, 300));

        // The delivered home banner drops in; the player starts a game at once.
        Assert.True(manager.DisplayMessage(manager.GetLayout("map_hint_001")!, null));
        Assert.True(manager.IsBannerDisplaying);
        var banner = NotificationBanner.Instance!;
        Assert.Equal(LanguageText.Get("INAPP_MAP_HINT_TITLE"), banner.title!.Content);
        host.RunFrames(10);
        Scenes.FindFirst<ModeSelectMain>()!.OnTapNormalGame();
        Assert.True(host.RunUntil(() => Scenes.FindFirst<PazzleMain>() != null, 900));

        // The banner went with home; nothing holds the puzzle waiting for it.
        host.RunFrames(2);
        Assert.False(banner.IsAlive);
        Assert.False(manager.IsDisplaying);
        Assert.True(Play(host, 4) >= 4);
        Assert.Equal("1", Prefs.GetString(UserInAppMessageData.DISPLAY_COUNT_KEY_PREFIX + "map_hint_001"));
    }
}
