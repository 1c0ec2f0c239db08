/*
 * Runs the fade plane, the scene changes and the stored game mode on a headless host, frame by
 * frame, and checks the state they leave. The fade tests share Make and FramesUntil; the others
 * build a HeadlessHost or a GameMainFixture of their own. Time is measured in frames, and half a
 * second comes out as 30 of them. The mode tests read the stored value through Prefs, and the
 * scene tests read the scene left through SceneManagerExt, so the order of loads and writes inside
 * a test matters.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class FadeTests
{
    /// <summary>
    /// Builds a fade object with an inactive plane below it and runs one frame before handing them
    /// over. The caller owns the host and has to dispose it, which the tests do with a using block.
    /// </summary>
    static (HeadlessHost, FadeManager, SceneObject) Make()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Fade");
        var root = new SceneObject("Plane", o.Transform);
        // Starting inactive makes the later ActiveSelf checks meaningful: only a fade can have
        // switched the plane on.
        root.SetActive(false);
        var fade = o.AddComponent<FadeManager>(f => f.root = root);
        host.RunFrame();
        return (host, fade, root);
    }

    /// <summary>
    /// Returns 0 when the condition already holds. The limit of 1000 frames turns a callback that
    /// never comes into a failed range check instead of an endless loop.
    /// </summary>
    static int FramesUntil(HeadlessHost host, Func<bool> done)
    {
        int n = 0;
        while (!done() && n < 1000) { host.RunFrame(); n++; }
        return n;
    }

    /// <summary>
    /// Zero and negative seconds both take the same 30 frames as 0.5, so they select the default
    /// length. A positive value is used as given: 0.3 seconds at 60 frames a second is 18 frames.
    /// </summary>
    [Theory]
    [InlineData(0f, 30)]
    [InlineData(0.5f, 30)]
    [InlineData(0.3f, 18)]
    [InlineData(-1f, 30)]
    public void A_fade_out_covers_the_screen_in_its_seconds_and_stays_covered(float sec, int frames)
    {
        var (host, fade, root) = Make();
        using (host)
        {
            int calls = 0;
            fade.FadeOut(() => calls++, sec);
            Assert.True(fade.IsFade);
            Assert.True(root.ActiveSelf);
            int n = FramesUntil(host, () => calls > 0);
            Assert.InRange(n, frames, frames + 1);
            Assert.Equal(1f, fade.PlaneAlpha);
            Assert.False(fade.IsFade);
            // Ten more frames show that the plane is not hidden after the callback and that the
            // callback does not run again.
            host.RunFrames(10);
            Assert.True(root.ActiveSelf);
            Assert.Equal(1, calls);
        }
    }

    [Fact]
    public void A_fade_in_on_a_clear_screen_ends_after_one_frame()
    {
        var (host, fade, root) = Make();
        using (host)
        {
            int calls = 0;
            // Zero seconds would mean 30 frames on a covered screen. Here nothing has been covered
            // yet, so the callback comes and the plane goes off after a single frame.
            fade.FadeIn(() => calls++, 0);
            host.RunFrame();
            Assert.Equal(1, calls);
            Assert.False(root.ActiveSelf);
        }
    }

    [Fact]
    public void A_fade_started_during_another_replaces_it_and_only_its_callback_runs()
    {
        var (host, fade, root) = Make();
        using (host)
        {
            // Covers the screen first, without a callback. The 31 frames allow for the one frame
            // of slack in a 30-frame fade, so the fade in below starts from alpha 1.
            fade.FadeOut(null, 0);
            host.RunFrames(31);
            string log = "";
            // Both fades start in the same frame and write to one log, so a callback that survived
            // its replacement would show up as extra text beside "in".
            fade.FadeOut(() => log += "out", 0);
            fade.FadeIn(() => log += "in", 0);
            host.RunFrames(15);
            // 15 of 30 frames is halfway from 1 to 0, hence about 0.5.
            Assert.InRange(fade.PlaneAlpha, 0.45f, 0.55f);
            // The 15 frames already run are added back, so the range applies to the whole fade in.
            int n = FramesUntil(host, () => log.Length > 0) + 15;
            Assert.InRange(n, 30, 31);
            // Runs past the time the replaced fade out would have needed, so a late "out" would be
            // caught.
            host.RunFrames(40);
            Assert.Equal("in", log);
            Assert.False(root.ActiveSelf);
            Assert.Equal(0f, fade.PlaneAlpha);
        }
    }

    [Fact]
    public void SetColor_keeps_the_alpha()
    {
        var (host, fade, _) = Make();
        using (host)
        {
            fade.SetPlaneAlpha(0.4f);
            // The fourth argument is the alpha and is ignored: 0 is passed, yet the plane keeps
            // 0.4.
            fade.SetColor(1, 1, 1, 0);
            Assert.Equal(new Color(1, 1, 1, 0.4f), fade.PlaneColor);
            fade.SetDefaultColor();
            Assert.Equal(new Color(0, 0, 0, 0.4f), fade.PlaneColor);
        }
    }
}

public class SceneChangeTests
{
    /// <summary>
    /// CheckBoot is given only the target; the scene being left is the active one, which is why the
    /// test loads it first. Map to Map is refused because nothing changes, Title to ModeSelect
    /// because it leaves the title.
    /// </summary>
    [Theory]
    [InlineData("Title", "ModeSelect", false)]
    [InlineData("ModeSelect", "Map", true)]
    [InlineData("Map", "Map", false)]
    [InlineData("GameMain", "ModeSelect", true)]
    public void Only_moves_between_two_scenes_other_than_the_title_end_the_start_up(string from, string to, bool boot)
    {
        using var host = new HeadlessHost();
        foreach (var n in new[] { "Title", "ModeSelect", "Map", "GameMain" }) host.Scenes.Register(n, _ => new SceneObject(n + "Root"));
        host.LoadScene(from);
        Assert.Equal(boot, SceneManagerExt.CheckBoot(to));
    }

    [Fact]
    public void Loading_the_active_scene_does_nothing_and_a_load_remembers_the_scene_left()
    {
        using var host = new HeadlessHost();
        int builds = 0;
        host.Scenes.Register("Map", _ => builds++);
        host.Scenes.Register("ModeSelect", _ => { });
        host.LoadScene("Map");
        // "X" is a marker that no scene here is called. If loading the active scene were carried
        // out, it would be overwritten with "Map".
        SceneManagerExt.SetPrevSceneForce("X");
        SceneManagerExt.LoadScene("Map");
        host.RunFrame();
        Assert.Equal(1, builds);
        Assert.Equal("X", SceneManagerExt.PrevScene);
        SceneManagerExt.LoadScene("ModeSelect");
        host.RunFrame();
        Assert.Equal("ModeSelect", host.Scenes.Active.Name);
        Assert.Equal("Map", SceneManagerExt.PrevScene);
    }

    [Fact]
    public void Leaving_the_puzzle_quits_the_mode_fades_out_loads_home_and_home_opens_covered()
    {
        using var f = new GameMainFixture(GameMode.Ranking, withFade: true);
        f.Host.Scenes.Register("ModeSelect", _ => new SceneObject("Home"));
        f.Host.RunFrame();
        // One frame into the opening fade the plane is still almost opaque, so the puzzle is not
        // seen uncovered first.
        Assert.InRange(f.Fade!.PlaneAlpha, 0.9f, 1f);
        f.Host.RunFrames(40);
        Assert.Equal(0f, f.Fade.PlaneAlpha);
        Assert.True(f.Main.CanBack);

        var main = f.Main;
        main.Back();
        // The phase and the stored mode change at once, inside Back, long before the fade has
        // ended and the scene is replaced.
        Assert.Equal(PazzleMain.Phase.BACK, main.CurrentPhase);
        Assert.Equal("None", Prefs.GetString(GameModeController.SUSPEND_MODE_KEY));
        main.Back(); // a second press while leaving does nothing
        int frames = 0;
        while (f.Host.Scenes.Active.Name == "GameMain" && frames < 100) { f.Host.RunFrame(); frames++; }
        // 18 or 19 frames is a fade of 0.3 seconds, as in the 0.3 row of the fade out test.
        Assert.InRange(frames, 18, 19);
        Assert.Equal("GameMain", SceneManagerExt.PrevScene);
        // The plane held since before the load is still active and opaque in the new scene, while
        // PazzleMain has gone with the old one.
        Assert.Equal(1f, f.Fade.PlaneAlpha);
        Assert.True(f.Fade.root!.ActiveInHierarchy);
        Assert.Null(Scenes.FindFirst<PazzleMain>());
    }

    [Fact]
    public void The_opening_turns_touch_on_half_a_second_after_the_fade_in_starts()
    {
        using var f = new GameMainFixture(GameMode.Normal, withFade: true);
        f.Host.RunFrame();
        Assert.False(f.Controller.touchEnable);
        // Starts at 1 because a frame has already run above.
        int frames = 1;
        while (!f.Controller.touchEnable && frames < 200) { f.Host.RunFrame(); frames++; }
        Assert.InRange(frames, 30, 32);
        // Touch comes on one frame before the first block exists, so code that reacts to
        // touchEnable can still meet a null MoveBlock.
        Assert.Null(f.Board.MoveBlock);
        f.Host.RunFrame();
        Assert.NotNull(f.Board.MoveBlock);
    }
}

public class GameModeTests
{
    /// <summary>
    /// The null row leaves the key unset. Names match by exact case, so "ranking" gives None, as do
    /// an empty and a missing value.
    /// </summary>
    [Theory]
    [InlineData(null, GameMode.None)]
    [InlineData("Normal", GameMode.Normal)]
    [InlineData("Ranking", GameMode.Ranking)]
    [InlineData("None", GameMode.None)]
    [InlineData("ranking", GameMode.None)]
    [InlineData("", GameMode.None)]
    public void The_stored_mode_reads_back(string? stored, GameMode expected)
    {
        using var host = new HeadlessHost();
        if (stored != null) Prefs.SetString(GameModeController.SUSPEND_MODE_KEY, stored);
        var gmc = new SceneObject("Mode").AddComponent<GameModeController>();
        host.RunFrame();
        Assert.Equal(expected, gmc.CheckSuspendGameMode());
    }

    [Fact]
    public void Every_mode_change_pause_and_destruction_is_stored()
    {
        using var host = new HeadlessHost();
        GameSetup.Register();
        var gmc = new SceneObject("Mode").AddComponent<GameModeController>();
        host.RunFrame();
        Assert.Same(gmc, GameModeController.Instance);
        Assert.Equal(GameMode.None, gmc.CurrentGameMode);
        gmc.StartRankingGame();
        Assert.Equal("Ranking", Prefs.GetString(GameModeController.SUSPEND_MODE_KEY));
        gmc.StartNormalGame();
        Assert.Equal("Normal", Prefs.GetString(GameModeController.SUSPEND_MODE_KEY));
        gmc.CurrentGameMode = GameMode.Ranking;
        host.Pause();
        Assert.Equal("Ranking", Prefs.GetString(GameModeController.SUSPEND_MODE_KEY));
        // Assigning the property stores nothing by itself, and neither does resuming: "Ranking"
        // from the pause is still there. The Start methods, a pause and the destruction are what
        // write the mode.
        gmc.CurrentGameMode = GameMode.Normal;
        host.Resume();
        Assert.Equal("Ranking", Prefs.GetString(GameModeController.SUSPEND_MODE_KEY));
        SceneObject.Destroy(gmc.Object);
        host.RunFrame();
        Assert.Equal("Normal", Prefs.GetString(GameModeController.SUSPEND_MODE_KEY));
        // Opened only now, so the message has to come from reading Instance after the destruction,
        // which also yields null.
        using var log = new LogCapture();
        Assert.Null(GameModeController.Instance);
        Assert.True(log.Contains("GameModeController : instance has already been destroyed."));
    }

    [Fact]
    public void A_second_controller_is_destroyed_and_the_first_survives_scene_loads()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("A", _ => new SceneObject("Second").AddComponent<GameModeController>());
        var first = new SceneObject("First").AddComponent<GameModeController>();
        host.RunFrame();
        using var log = new LogCapture();
        host.LoadScene("A");
        host.RunFrame();
        Assert.True(log.Contains("GameModeController : exist instance already. Destroy this object."));
        Assert.True(first.IsAlive);
        Assert.Same(first, GameModeController.Instance);
        Assert.Single(Scenes.FindAll<GameModeController>());
    }

    [Theory]
    [InlineData(GameMode.Normal, typeof(NormalPazzleMainLoopDriver))]
    [InlineData(GameMode.Ranking, typeof(RankingPazzleMainLoopDriver))]
    public void The_puzzle_picks_its_driver_from_the_current_mode(GameMode mode, Type driver)
    {
        using var f = new GameMainFixture(mode);
        Assert.IsType(driver, f.Main.driver);
        Assert.Equal(mode.ToString(), Prefs.GetString(GameModeController.SUSPEND_MODE_KEY));
    }

    [Fact]
    public void Without_a_mode_the_puzzle_logs_it_and_has_no_driver()
    {
        // The log is captured before the fixture is built, because the message is written while
        // the puzzle starts up.
        using var log = new LogCapture();
        using var f = new GameMainFixture(GameMode.None);
        Assert.Null(f.Main.driver);
        Assert.True(log.Contains("GameModeが不正です。"));
    }
}
