using Engine;
using Marvok;
using Sdk;
using Sdk.Cloud;

namespace Game.Tests;

/// <summary>A whole first session from a fresh data folder through home, a game, the map and home again, then a relaunch.</summary>
public class HomeMapFlowTests
{
    // Two 16384s merge into 32768: one game's score covers the first two areas of the first stage (3,000 + 6,000) but not the third.
    static readonly int[] BigMerge = { 13, 13, 0, 1, 2, 3, 4, 5 };

    static string[] Analytics() => EventLog.Current.From(CloudAnalytics.SOURCE).Select(r => r.Name).ToArray();

    [Fact]
    public async Task A_fresh_install_plays_the_tutorial_a_game_opens_two_map_areas_and_a_relaunch_goes_home()
    {
        await using var c = await ContentLaunch.StartAsync();
        var prefsFile = Path.Combine(c.DataDir, "prefs.json");
        var host = c.LaunchApp(prefs: new FilePrefs(prefsFile));
        Assert.True(c.Until(() => Scenes.FindFirst<TitleMain>()?.MoveSceneEnabled == true));
        c.PlayedToday();
        host.Tap(host.FromTopLeft(540, 1300));
        Assert.True(host.RunUntil(() => Scenes.FindFirst<PazzleMain>() != null, 120));
        OverlayFlow.AgreeTerms(host);
        TutorialTests.PlayThrough(host, null, () => OverlayFlow.CloseDarkModeIntro(host));
        Assert.True(host.RunUntil(() => Scenes.FindFirst<PazzleController>()!.touchEnable, 120));

        // Home after the tutorial: the map card is no longer the grey "play first" card.
        Scenes.FindFirst<PazzleMain>()!.Back();
        Assert.True(host.RunUntil(() => Scenes.FindFirst<ModeSelectMain>() is { IsLoaded: true }, 600));
        var home = Scenes.FindFirst<ModeSelectMain>()!;
        Assert.True(home.mapAreaRoot!.Interactable);
        Assert.False(home.noReleaseMapText!.ActiveSelf);
        Assert.Equal("0", home.textAreaScore!.Content);

        Assert.True(CommonUI.Instance!.footer!.ActiveSelf);
        home.OnTapNormalGame();
        Assert.True(host.RunUntil(() => Scenes.FindFirst<PazzleController>() is { touchEnable: true }, 300));
        Assert.False(PazzleTutorial.Instance!.IsPlay);
        // Home's footer does not stay over the board's buttons.
        Assert.False(CommonUI.Instance.footer!.ActiveSelf);
        CloudLaunchTests.PlayScriptedGame(host, BigMerge);
        var stage = StageDataManager.Instance!.GetCurrentStage()!;
        long total = stage.GetCumulativeScore();
        Assert.InRange(total, 9_000, 18_999);

        // The result's map button: the two areas earned open one after the other, each event once.
        Scenes.FindFirst<PazzleResult>(true)!.OnMap();
        Assert.True(host.RunUntil(() => Scenes.FindFirst<MapMain>() is { CurrentRoot: not null }, 900));
        var map = Scenes.FindFirst<MapMain>()!;
        Assert.Equal(total, stage.GetMapScore());
        var page = map.mapRoots[0];
        Assert.True(host.RunUntil(() => map.CleardStage == 2 && !map.InSequence, 900));
        Assert.Equal(2, page.objArray.Count(o => o.buildingImage!.Object.ActiveSelf));
        Assert.False(page.objArray[2].buildingImage!.Object.ActiveSelf);
        var events = Analytics();
        Assert.Equal(new[] { "Comp_area1", "Comp_area2" }, events.Where(e => e.StartsWith("Comp_area", StringComparison.Ordinal)));
        Assert.Equal(2, events.Count(e => e == "comp_map_area"));
        Assert.True(page.objArray[2].Baloon!.expRoot!.ActiveSelf);
        Assert.Equal(ModeSelectMain.Score(total - 9_000), page.objArray[2].Baloon!.expText!.Content);

        // Home again: the areas are shown, so no badge; the card counts into the third area.
        Assert.True(host.RunUntil(() => FadeManager.Instance is { IsFade: false }, 120));
        map.OnHome();
        Assert.True(host.RunUntil(() => Scenes.FindFirst<ModeSelectMain>() is { IsLoaded: true }, 900));
        home = Scenes.FindFirst<ModeSelectMain>()!;
        Assert.False(home.NewAreaOpen);
        Assert.Equal(ModeSelectMain.Score(total - 9_000), home.textAreaScore!.Content);
        Assert.Equal("/10,000", home.textNextScore!.Content);

        // A relaunch over the same folder goes home and never replays the tutorial or reopens the areas.
        host = c.LaunchApp(prefs: new FilePrefs(prefsFile));
        Assert.True(c.Until(() => Scenes.FindFirst<TitleMain>()?.MoveSceneEnabled == true));
        Assert.False(PazzleTutorial.NeedToPlay);
        host.Tap(host.FromTopLeft(540, 1300));
        Assert.True(host.RunUntil(() => Scenes.FindFirst<ModeSelectMain>() is { IsLoaded: true }, 300));
        Assert.Null(Scenes.FindFirst<PazzleMain>());
        Assert.False(Scenes.FindFirst<ModeSelectMain>()!.NewAreaOpen);
        // Home is the launch's first stop, so the delivered message for it shows there.
        Assert.True(host.RunUntil(() => InAppMessageManager.Instance is { IsPopupDisplaying: true } && Scenes.FindFirst<Popup>() is { IsOpen: true }, 300));
        Assert.Equal(LanguageText.Get("INAPP_WELCOME_TITLE"), Scenes.FindFirst<Popup>()!.title!.Content);
    }
}
