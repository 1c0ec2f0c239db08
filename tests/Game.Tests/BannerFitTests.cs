using Engine;
using Engine.UI;
using Marvok;
using Sdk.Adverts;

namespace Game.Tests;

/// <summary>The bottom advert banner shown during a real session: what it covers must move above it and keep its taps.</summary>
public class BannerFitTests
{
    static void Tap(HeadlessHost host, Component c) => host.Tap(OverlayFixture.ScreenRect(c).Center);

    /// <summary>The strip's top edge on the screen, in pixels from the bottom.</summary>
    static float StripTop(HeadlessHost host) => AdNetwork.Current.GetAdaptiveBannerHeight(host.Screen.Width);

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1200, 1600)]
    [InlineData(540, 1170)]
    public async Task With_the_banner_shown_the_puzzles_buttons_sit_above_it_and_take_their_taps(int w, int h)
    {
        await using var c = await ContentLaunch.StartAsync();
        var prefsFile = Path.Combine(c.DataDir, "prefs.json");
        ContentLaunch.SeedReturningPlayer(prefsFile);
        var host = c.LaunchAppAt((w, h), prefs: new FilePrefs(prefsFile));
        Assert.True(c.Until(() => Scenes.FindFirst<TitleMain>()?.MoveSceneEnabled == true));
        // The test installation has no network key: the real advert stand-in starts as with one.
        AdNetwork.Current.SetSdkKey(new string('k', 86));
        AdNetwork.Current.InitializeSdk();
        c.PlayedToday();
        host.Tap(host.FromTopLeft(540, 1300));
        Assert.True(host.RunUntil(() => Scenes.FindFirst<ModeSelectMain>() is { IsLoaded: true } && CommonUI.Instance!.header!.ActiveInHierarchy
            && !CommonUI.Instance.IsOpenGamePopup && Scenes.FindFirst<Popup>() is not { IsOpen: true } && FadeManager.Instance is not { IsFade: true }, 900));

        Tap(host, Scenes.FindObject("NormalButton")!.GetComponent<Button>()!);
        Assert.True(host.RunUntil(() => Scenes.FindFirst<PazzleController>() is { touchEnable: true } && FadeManager.Instance is not { IsFade: true }, 600));
        Assert.True(host.RunUntil(() => AdNetwork.Current.IsBannerShowing, 600));
        host.RunFrames(10);
        var manager = Scenes.FindFirst<PazzleManager>()!;
        float stripTop = StripTop(host);
        bool wasFitted = Scenes.FindFirst<BannerFit>()!.IsFitted;
        // Only a tall phone has room below its layout for the strip.
        Assert.Equal(h * 1080 <= w * 1920, wasFitted);
        var lanes = Scenes.FindFirst<PazzleLanes>()!;
        var controller = Scenes.FindFirst<PazzleController>()!;

        // The pause button, tapped where it is drawn, opens the pause window, whose play button closes it.
        Tap(host, Scenes.FindObject("PauseButton")!.GetComponent<Graphic>()!);
        Assert.True(host.RunUntil(() => manager.pauseWindow!.ActiveInHierarchy && manager.pauseWindow.Transform.LocalScale.X > 0.99f, 120));
        Tap(host, manager.pauseWindow!.Transform.Find("PlayButton")!.Object.GetComponent<Graphic>()!);
        Assert.True(host.RunUntil(() => !manager.pauseWindow.ActiveInHierarchy && controller.touchEnable && !controller.IsPause, 300));

        // Every bottom-row button lies wholly above the strip.
        foreach (var name in new[] { "HammerButton", "BombButton", "PauseButton" })
        {
            var r = UISystem.GetScreenRect(Scenes.FindObject(name)!.RectTransform!);
            Assert.True(r.Y >= stripTop - 0.5f, $"{name} bottom {r.Y} below the strip's top {stripTop}");
        }
        // And the board's lanes too.
        var lane = UISystem.GetScreenRect(Scenes.FindFirst<PazzleLanes>()!.laneImages[0]);
        Assert.True(lane.Y >= stripTop - 0.5f, $"lane bottom {lane.Y} below the strip's top {stripTop}");

        // A tapped lane still takes the falling block. Each lane is tapped where it is drawn, near its
        // edge towards the centre: a plane that did not undo the shrink would read the next lane inward.
        var landed = new List<int>();
        PazzleBlock? last = null;
        for (int i = 0; i < 6000 && landed.Count < 5; i++)
        {
            if (lanes.MoveBlock is { } falling && falling != last && controller.touchEnable && !controller.IsPause)
            {
                last = falling;
                var r = UISystem.GetScreenRect(lanes.laneImages[landed.Count]);
                int n = landed.Count;
                float across = n < 2 ? 0.95f : n > 2 ? 0.05f : 0.5f;
                host.Tap(new System.Numerics.Vector2(r.X + r.Width * across, r.Y + r.Height * 0.3f));
                Assert.True(host.RunUntil(() => lanes.MoveBlock != falling, 600));
                landed.Add(falling.PosX);
                continue;
            }
            if (manager.IsLevelUpOpen) manager.OnCloseLevelUp();
            host.RunFrame();
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, landed);

        // The banner hidden (as the result and the tips do), the layout is back at its own scale; shown again, clear again.
        var main = Scenes.FindFirst<BannerFit>()!;
        float fitted = main.Transform.LocalScale.X;
        AppLovinAdManager.Instance!.EnableBanner(false);
        host.RunFrames(2);
        Assert.False(main.IsFitted);
        Assert.Equal(wasFitted, main.Transform.LocalScale.X > fitted);
        AppLovinAdManager.Instance.EnableBanner(true);
        host.RunFrames(2);
        Assert.Equal(fitted, main.Transform.LocalScale.X);
    }
}
