/*
 * Exercises the developer tools: the title's debug panel, the custom debug buttons, the sound test
 * and the rendering and web page samples. A test creates a host with development on or off, loads
 * a scene or builds the object directly, and then mostly calls the handlers itself; only the
 * panel's open button is reached by a simulated tap. The panel's start flag and hooks are static
 * and outlive a host, so the tests that set them also put them back.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Marvok;

namespace Game.Tests;

public sealed class DevToolsTests
{
    /// <summary>
    /// The host is created before Register runs, because the Development option decides whether the
    /// tools' scenes and templates are registered.
    /// </summary>
    static HeadlessHost Host(bool dev)
    {
        var host = new HeadlessHost(new EngineOptions { Development = dev });
        GameSetup.Register();
        return host;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tools_exist_only_in_development_builds(bool dev)
    {
        using var host = Host(dev);
        foreach (var name in DevTools.SceneNames) Assert.Equal(dev, host.Scenes.IsRegistered(name));
        Assert.Equal(dev, Templates.Exists(DebugButtonCustom.TemplatePath));
        Assert.Equal(dev, DebugButtonCustom.Create() != null);
        // Both arguments ask for development tools. Without development they must have no effect,
        // and the title opens in place of the sound test.
        GameSetup.Start(new[] { "--scene", SoundTestScene.SceneName, "--dev-panel" });
        Assert.Equal(dev, TitleDebugPanel.OpenAtStart);
        // Cleared because the flag is static and would otherwise open the panel in a later test.
        TitleDebugPanel.OpenAtStart = false;
        host.RunFrames(3);
        Assert.Equal(dev, Scenes.FindFirst<SoundTestScene>() != null);
        if (!dev)
        {
            Assert.NotNull(Scenes.FindFirst<TitleMain>());
            Assert.Null(Scenes.FindFirst<TitleDebugPanel>());
            Assert.Null(Scenes.FindObject("OpenButton"));
        }
    }

    [Fact]
    public void The_title_panel_opens_from_its_corner_button_and_runs_its_handlers()
    {
        using var host = Host(true);
        TitleDebugPanel.OpenAtStart = false;
        var opened = new List<string>();
        // The hooks are replaced so that preset names are recorded and the state text is fixed;
        // the finally block clears them even when an assertion fails.
        TitleDebugPanel.OpenPresetPopup = opened.Add;
        TitleDebugPanel.RemoteConfigStateStrings = () => "fetched: True";
        try
        {
            Scenes.Load(TitleScene.SceneName);
            host.RunFrames(2);
            var panel = Scenes.FindFirst<TitleDebugPanel>()!;
            Assert.False(panel.debugRoot!.ActiveSelf);
            Assert.False(panel.buttons!.root.ActiveSelf);

            // Once the title has faded in, as a developer would tap it.
            host.RunFrames(90);
            var open = panel.buttons.OpenButton!.Object.RectTransform;
            // The matrix maps the button's local space to the screen, so transforming the zero
            // vector gives the button's own origin, which is then the point to tap.
            Assert.True(Sdk.Web.PageView.TryToScreen(open, out var m));
            var corner = Vector2.Transform(Vector2.Zero, m);
            // On a screen of 1000 by 2000, for example, the button would have to lie beyond x 800
            // and y 1800.
            Assert.True(corner.X > host.Screen.Width * 0.8f && corner.Y > host.Screen.Height * 0.9f, $"the open button sits at {corner}");
            host.Tap(corner);
            host.RunFrames(2);
            Assert.True(panel.buttons.root.ActiveSelf);
            Assert.True(panel.debugRoot.ActiveSelf);

            // Checked before as well as after, so that the false below is the work of the skip
            // handler and not the starting state.
            Assert.True(TitleMain.TutorialNeedToPlay());
            panel.OnTutorialSkip();
            Assert.False(TitleMain.TutorialNeedToPlay());

            panel.OnRemoteConfigDisp(true);
            Assert.True(panel.remoteConfigRoot!.ActiveSelf);
            Assert.Equal("fetched: True", panel.remoteConfigText!.Content);
            panel.OnRemoteConfigDisp(false);
            Assert.False(panel.remoteConfigRoot.ActiveSelf);

            panel.OnTestPopup();
            // A single call to OnTestPopup asks for all four presets, in this order.
            Assert.Equal(new[] { "REWARD_OPEN_FAILURE", "CACHE_CLEAR", "EVALUATE", "APP_UPDATE_JP" }, opened);
            // These two handlers only have to run without throwing; no result of theirs is
            // checked.
            panel.OnDebugIdfa();
            panel.OnDataClear();

            panel.buttons.Close();
            Assert.False(panel.debugRoot.ActiveSelf);
        }
        finally
        {
            TitleDebugPanel.OpenPresetPopup = null;
            TitleDebugPanel.RemoteConfigStateStrings = null;
        }
    }

    [Fact]
    public void Added_buttons_are_named_by_count_run_the_action_then_the_label_change_and_keep_the_last_objects_last()
    {
        using var host = Host(true);
        var canvas = SceneUi.Canvas("C", 0);
        // The second vector places the open button: (10, 20, 0) becomes the anchored position (10,
        // 20), as checked below.
        var d = DebugButtonCustom.Create(canvas.Transform, new Vector3(0, 0, 0), new Vector3(10, 20, 0))!;
        var tail = SceneObject.CreateUI("Tail", d.buttonRoot);
        // Tail is the first child at this point, yet it ends up behind both buttons, because
        // adding a button moves the objects in lastObjects back to the end.
        d.lastObjects.Add(tail);
        var calls = new List<string>();
        // The second callback receives the button's Text once the action has run, so it still
        // reads "One" and can replace it.
        var first = d.AddButton("One", () => calls.Add("action"), t => { calls.Add("label:" + t.Content); t.Content = "Done"; });
        var second = d.AddButton("Two", null);
        Assert.Equal(new[] { "DebugButton0", "DebugButton1", "Tail" }, d.buttonRoot.Children.Select(c => c.Object.Name));
        Assert.Equal(new Vector2(10, 20), d.OpenButton!.Object.RectTransform.AnchoredPosition);
        first.OnClick.Invoke();
        Assert.Equal(new[] { "action", "label:One" }, calls);
        Assert.Equal("Done", first.Object.GetComponentInChildren<Text>(true)!.Content);
        Assert.Equal("Two", second.Object.GetComponentInChildren<Text>(true)!.Content);

        int open = 0, close = 0;
        d.OpenAction = () => open++;
        d.CloseAction = () => close++;
        d.Open();
        Assert.True(d.root.ActiveSelf);
        d.Close();
        Assert.False(d.root.ActiveSelf);
        Assert.Equal((1, 1), (open, close));
    }

    /// <summary>
    /// The field is a percentage: 50 gives 0.5, while 150 and -20 are clamped to 1 and 0. Text that
    /// is not a number, or no text, leaves the volume where it was, at 0.3.
    /// </summary>
    [Theory]
    [InlineData("50", 0.5f, 0.5f)]
    [InlineData("150", 1f, 1f)]
    [InlineData("-20", 0f, 0f)]
    [InlineData("abc", 0.3f, 0.3f)]
    [InlineData("", 0.3f, 0.3f)]
    public void The_volume_field_sets_the_music_pool_and_the_last_player(string field, float pool, float player)
    {
        using var host = Host(true);
        Scenes.Load(SoundTestScene.SceneName);
        host.RunFrames(1);
        var s = Scenes.FindFirst<SoundTestScene>()!;
        Assert.Same(SoundManager.Instance, s.soundManager);
        Assert.True(s.soundManager!.IsAlive);
        s.bgmField.Content = "MAIN";
        // Playing comes before the volume change, since it sets lastBgmPlayer, whose volume is
        // read at the end.
        s.PlayBgm();
        Assert.Same(s.soundManager.CurrentBgm, s.lastBgmPlayer);
        // A known 0.3 is set first, so that an entry that is ignored can be told from one that
        // resets the volume.
        s.volumeField.Content = "30";
        s.ChangeVolume();
        s.volumeField.Content = field;
        s.ChangeVolume();
        Assert.Equal(pool, s.soundManager.AudioBgm!.Volume, 3);
        Assert.Equal(player, s.lastBgmPlayer!.volume, 3);
        Assert.Contains("MAIN", SoundTestScene.ClipNames(SoundTestScene.BGM));
        Assert.Contains("DECIDE", SoundTestScene.ClipNames(SoundTestScene.SE));
    }

    [Fact]
    public void The_sound_test_buttons_reach_the_three_pools()
    {
        using var host = Host(true);
        Scenes.Load(SoundTestScene.SceneName);
        host.RunFrames(1);
        var s = Scenes.FindFirst<SoundTestScene>()!;
        // The null device records the clips that are started, which lets the test see what reached
        // the audio layer without sound.
        var device = (Engine.Audio.NullAudioDevice)Runtime.Current.System<Engine.Audio.AudioSystem>().Device;
        s.seField.Content = "DECIDE";
        s.PlaySe();
        s.bgmField.Content = "MAP";
        s.PlayBgm();
        host.RunSeconds(1.5f);
        Assert.Contains(device.Starts, x => x.Clip == "DECIDE");
        Assert.Contains(device.Starts, x => x.Clip == "MAP");
        s.StopSe();
        s.PlayVoice();
        s.StopVoice();
        s.StopBgm();
    }

    [Fact]
    public void The_rendering_sample_fills_both_roots_in_five_coloured_layers_and_switches_between_them()
    {
        using var host = Host(true);
        Scenes.Load(SampleMain.SceneName);
        host.RunFrames(1);
        var s = Scenes.FindFirst<SampleMain>()!;
        // Integer division gives 1824 / 96 = 19 rows and 1200 / 96 = 12 columns, the remainder
        // being dropped, so each layer holds 228 copies.
        int rows = (1920 - 96) / 96, columns = 1200 / 96;
        Assert.Equal(SampleMain.Layers * rows * columns, s.normalRoot.Children.Count);
        Assert.Equal(s.normalRoot.Children.Count, s.instancedRoot.Children.Count);
        // The name gives layer, row and column. For row 3 and column 4 the position is x = 384 + 8
        // = 392 and y = -2 - 288 = -290, and the colour index is (3 + 4) % 6 = 1.
        var copy = s.normalRoot.Object.Transform.Find("Copy_2_3_4")!.Object;
        Assert.Equal(new Vector2(96 * 4 + 8, -2 - 96 * 3), copy.RectTransform.AnchoredPosition);
        Assert.Equal(SampleMain.Colors[(3 + 4) % 6], copy.GetComponent<Image>()!.Color);
        Assert.Equal(new Color(1, 0.92156863f, 0.015686275f, 1), SampleMain.Colors[2]);
        Assert.True(s.normalRoot.Object.ActiveSelf);
        s.OnSwitchRoot();
        Assert.False(s.normalRoot.Object.ActiveSelf);
        Assert.True(s.instancedRoot.Object.ActiveSelf);
    }

    [Fact]
    public void The_web_page_sample_goes_back_inside_the_view_before_it_closes_the_page()
    {
        using var host = Host(true);
        var sample = new SceneObject("S").AddComponent<WebPageSample>();
        int backs = 0;
        sample.Push(() => { backs++; return true; });
        sample.Push(() => { backs++; return false; });
        Assert.Equal(2, sample.BackStackCount);
        // The component is built alone, with no scene to supply its page and title, so both are
        // assigned before Back, which writes to the title.
        sample.page = new SceneObject("P").AddComponent<Marvok.WebView>();
        sample.title = SceneObject.CreateUI("T").AddComponent<Text>();
        sample.Back();
        Assert.Equal("Closed", sample.title.Content);
        // One Back runs just one of the two pushed handlers, and the title already reads "Closed"
        // after that same call.
        Assert.Equal(1, backs);
    }
}
