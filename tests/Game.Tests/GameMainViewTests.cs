/*
 * Checks what the player sees: block pictures, pop-ups, the fever gauge and look, windows, fades,
 * tween presets, sprite digits and background effects. The puzzle tests build the whole scene
 * through GameMainFixture, while the others put single components into a bare HeadlessHost. Each
 * test sets up a state, runs a counted number of frames and reads the resulting widgets, so the
 * frame counts are tied to the animation lengths: 60 frames make one second. Changing a duration
 * in the game means recounting the frames here.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;
using Marvok;

namespace Game.Tests;

/// <summary>What the puzzle screen draws where a rule decides it, played in the headless host.</summary>
public class GameMainViewTests
{
    /// <summary>
    /// Waits until the board has a moving block, and fails the test if none comes within 3000
    /// frames, so callers get a block that is not null.
    /// </summary>
    static PazzleBlock Spawned(GameMainFixture f)
    {
        Assert.True(f.Host.RunUntil(() => f.Board.MoveBlock != null, 3000));
        return f.Board.MoveBlock!;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void A_blocks_pictures_follow_its_digit_and_the_skin(int digit, bool fruit)
    {
        // The digit is given twice: the first feeds the falling block, the second the preview,
        // which must still show it after the falling block is changed to 12.
        using var f = new GameMainFixture(GameMode.Normal, false, new[] { digit, digit });
        // The skin is switched after the scene has loaded, so the block is told to redraw below.
        // The fixture resets the skin when disposed, which keeps the fruit case from leaking into
        // other tests.
        if (fruit) PazzleConfig.ChangeSkinFruit(true);
        var b = Spawned(f);
        b.UpdateImage();
        var look = b.BlockImage!;
        string skin = fruit ? "Fruit_0001" : "Default";
        // Compares references, so it relies on Sprites.Load handing out one shared sprite per
        // path. The number is padded to two places: digit 3 loads block_03.
        Assert.Same(Sprites.Load($"Sprites/Blocks/{skin}/block_{digit:00}"), look.skinImage!.Sprite);
        Assert.True(look.skinImage.Enabled);
        Assert.False(look.bgImage!.Enabled);
        Assert.Same(Sprites.Load($"Sprites/Numbers/number_{digit:00}"), look.numberImage!.Sprite);
        Assert.True(look.numberImage.Enabled);
        // The fruit number sits small in the badge at the bottom.
        Assert.Equal(fruit ? 0.38f : 1f, look.numberImage.Transform.LocalScale.X, 3);
        Assert.Equal(fruit, look.numberImage.RectTransform.AnchoredPosition.Y < -40);
        Assert.False(look.outlineImage!.Enabled);

        // Of the digits tried here, 12 shows the outline, while 0 and 3 do not.
        b.SetNumber(12);
        Assert.Same(Sprites.Load($"Sprites/Blocks/{skin}/block_12"), look.skinImage.Sprite);
        Assert.Same(Sprites.Load("Sprites/Numbers/number_12"), look.numberImage.Sprite);
        Assert.True(look.outlineImage.Enabled);
        // The previews draw with the same look.
        Assert.Same(Sprites.Load($"Sprites/Blocks/{skin}/block_{digit:00}"), f.Manager.nextBlock!.skinImage!.Sprite);
    }

    [Fact]
    public void A_spawned_block_pops_in_from_nothing_and_a_disabled_block_fades()
    {
        using var f = new GameMainFixture(GameMode.Normal, false, new[] { 1, 1 });
        var b = Spawned(f);
        Assert.True(b.IsPlayCreateAnim());
        Assert.True(b.Transform.LocalScale.X < 0.2f);
        float peak = 0;
        // The condition also samples the scale after each frame, because the overshoot above 1 is
        // over by the time the animation ends. The block grows from near 0 to between 1.15 and
        // 1.2, then settles at 1.
        Assert.True(f.Host.RunUntil(() => { peak = MathF.Max(peak, b.Transform.LocalScale.X); return !b.IsPlayCreateAnim(); }, 120));
        Assert.InRange(peak, 1.15f, 1.2f);
        Assert.Equal(1f, b.Transform.LocalScale.X, 3);
        b.SetButtonEnable(false);
        Assert.Equal(0.2f, b.canvas!.Alpha);
        Assert.False(b.button!.Interactable);
    }

    [Fact]
    public void The_merge_pop_up_shows_the_merge_score_and_rises_from_the_centre()
    {
        // Two 4s: the second lands on the first, scoring 4 + 4... the erased block's number, 4.
        using var f = new GameMainFixture(GameMode.Normal, false, new[] { 1, 1, 0, 0 });
        // The reserve holds digits, not the numbers on the blocks: two blocks of digit 1 score 4.
        PazzleScoreAdd? shown = null;
        for (int i = 0; i < 3000 && shown == null; i++)
        {
            // A tap is sent only while a block waits for the player: not paused, touch enabled,
            // not being erased and not yet moved.
            if (f.Board.MoveBlock is { } m && !f.Controller.IsPause && f.Controller.touchEnable && !m.EraseFlag && f.Board.blockMoved == false)
                f.Host.Tap(f.LanePoint(2));
            f.Host.RunFrame();
            shown = f.Score.scoreAddAnim.FirstOrDefault(a => a.IsBusy);
        }
        Assert.NotNull(shown);
        Assert.Equal("+4", shown!.numTextLabel!.Content);
        // Taken in the frame in which the pop-up was first seen busy, so the rise of more than 40
        // is measured from close to its start.
        float y0 = shown.Transform.Find("Body")!.LocalPosition.Y;
        f.Host.RunFrames(20);
        Assert.True(shown.Transform.Find("Body")!.LocalPosition.Y > y0 + 40);
        Assert.True(f.Host.RunUntil(() => !shown.IsBusy, 120));
        // The score label catches up some time after the merge, so it is polled rather than read
        // at once.
        Assert.True(f.Host.RunUntil(() => f.Score.scoreLabel!.Content == "4", 120));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(15, true)]
    [InlineData(30, true)]
    [InlineData(45, true)]
    public void The_gauge_bar_follows_the_fever_points(int points, bool drawn)
    {
        // Adds points and leaves the bar 45 frames to reach its width. With no points the bar
        // keeps its minimum width but its picture is switched off, which is why width and
        // visibility are checked separately.
        using var f = new GameMainFixture();
        f.Host.RunFrame();
        var gauge = f.Fever.gauge!;
        float full = gauge.gaugeSize + gauge.gaugeMinSizeX;
        f.Fever.AddPoint(points);
        f.Host.RunFrames(45);
        // The width is the filled share of gaugeSize plus the minimum: 15 of 30 points give half
        // of gaugeSize, and 45 points give 1.5, capped at 1.
        float expected = points == 0 ? gauge.gaugeMinSizeX : MathF.Min(points / 30f, 1f) * gauge.gaugeSize + gauge.gaugeMinSizeX;
        Assert.Equal(expected, gauge.gaugeGraphic!.RectTransform.SizeDelta.X, 1);
        Assert.True(gauge.gaugeGraphic.RectTransform.SizeDelta.X <= full + 0.01f);
        Assert.Equal(drawn, gauge.gaugeGraphic.Enabled);
    }

    [Fact]
    public void The_fever_pictures_are_read_ahead_once_the_gauge_is_half_full()
    {
        using var f = new GameMainFixture();
        f.Host.RunFrame();
        var view = Scenes.FindFirst<GameMainView>()!;
        var pictures = new[] { view.feverBackground!, view.vignette! }.Select(i => i.Sprite!.Texture).ToArray();
        // Pictures are shared by the whole process (another test may have read them): none in memory to begin with.
        foreach (var t in pictures) { _ = t.Pixels; t.ReleasePixels(); }
        // One point short of half: with 30 points required this adds 14, and the single point
        // added later makes 15. The three frames in between would expose a read that starts too
        // early.
        f.Fever.AddPoint(f.Fever.RequiredPoint / 2 - 1);
        f.Host.RunFrames(3);
        Assert.All(pictures, t => Assert.False(t.Prefetched));
        f.Fever.AddPoint(1);
        f.Host.RunFrame();
        Assert.All(pictures, t => Assert.True(t.Prefetched));
    }

    [Fact]
    public void A_fever_switches_the_bar_picture_shows_the_pool_in_digits_and_dresses_the_board()
    {
        using var f = new GameMainFixture();
        f.Host.RunFrame();
        var view = Scenes.FindFirst<GameMainView>()!;
        f.Fever.AddPoint(30);
        Assert.True(f.Fever.CheckFever());
        f.Fever.AddPoolScore(1280);
        // The pool of 1280 is shown least significant digit first, so the enabled images read 0,
        // 8, 2, 1.
        f.Fever.UpdatePoolScoreDisp(true);
        f.Host.RunFrames(40);
        Assert.Same(Sprites.Load("Sprites/UI/gauge_fill_fever"), f.Fever.gauge!.gaugeGraphic!.Sprite);
        var number = f.Pool.scoreNumberView!;
        // Turns each visible picture back into its digit by its position in the number sprites;
        // disabled images are unused places.
        var digits = number.images.Where(i => i.Enabled).Select(i => Array.IndexOf(number.numbers, i.Sprite)).ToArray();
        Assert.Equal(new[] { 0, 8, 2, 1 }, digits);
        Assert.Equal(1f, view.feverLook);
        var ring = Scenes.FindFirst<PazzleFeverNeonRoot>(true)!;
        Assert.True(ring.root!.ActiveSelf);
        // Neons with an even Index must be lit; one with an odd Index passes either way.
        Assert.All(ring.neons, n => Assert.True(n.IsLit || n.Index % 2 == 1));
        Assert.False(view.feverLabel!.Enabled);
        // Ends the fever look without waiting for the fever to run out; 40 frames later the look
        // value, the ring and the bar picture must all be back.
        f.Fever.FinishGame();
        f.Host.RunFrames(40);
        Assert.Equal(0f, view.feverLook);
        Assert.False(ring.root.ActiveSelf);
        Assert.All(ring.neons, n => Assert.False(n.IsLit));
        Assert.Same(Sprites.Load("Sprites/UI/gauge_fill"), f.Fever.gauge.gaugeGraphic.Sprite);
    }

    [Fact]
    public void The_pause_button_and_the_windows_buttons_work_by_touch()
    {
        using var f = new GameMainFixture(GameMode.Normal, false, new[] { 6, 0, 0 });
        Spawned(f);
        // Taps go through screen positions instead of calling the handlers, so this also fails
        // when a button moves away or something covers it.
        f.Host.Tap(f.Host.FromTopLeft(950, GameMainScene.ItemsY));
        f.Host.RunFrames(2);
        Assert.True(f.Controller.IsPause);
        Assert.True(f.Manager.pauseWindow!.ActiveInHierarchy);
        f.Host.Tap(f.Host.FromTopLeft(540, 580));
        f.Host.RunFrames(2);
        Assert.False(f.Controller.IsPause);
        Assert.False(f.Manager.pauseRoot!.ActiveSelf);

        // Opened directly for digit 7, without playing a merge. Two frames later the window must
        // still be small, and after 30 more at full scale, which proves that it grows.
        f.Manager.OpenLevelUp(7);
        f.Host.RunFrames(2);
        Assert.InRange(f.Manager.levelUpRoot!.Transform.LocalScale.X, 0.01f, 0.5f);
        f.Host.RunFrames(30);
        Assert.Equal(1f, f.Manager.levelUpRoot!.Transform.LocalScale.X, 2);
        Assert.Same(Sprites.Load("Sprites/Blocks/Default/block_07"), f.Manager.levelUpBlock!.skinImage!.Sprite);
        f.Host.Tap(f.Host.FromTopLeft(540, 1220));
        f.Host.RunFrames(2);
        Assert.False(f.Manager.IsLevelUpOpen);
        Assert.False(f.Controller.IsPause);
    }

    [Fact]
    public void The_fade_plane_draws_the_fade_managers_colour_over_everything()
    {
        using var host = new HeadlessHost();
        var fade = FadePlane.Create(covered: true);
        var plane = fade.root!.GetComponent<Image>()!;
        host.RunFrame();
        Assert.Equal(1f, plane.Color.A);
        Assert.True(fade.Object.GetComponent<Canvas>()!.SortOrder >= FadePlane.SortOrder);
        // Half of the 0.5 second fade is 15 frames, so the alpha should be near 0.5. After 30 more
        // frames the fade is over and the plane's object is inactive.
        fade.FadeIn(null, 0.5f);
        host.RunFrames(15);
        Assert.Equal(fade.PlaneAlpha, plane.Color.A, 3);
        Assert.InRange(plane.Color.A, 0.4f, 0.6f);
        host.RunFrames(30);
        Assert.False(fade.root.ActiveSelf);
    }
}

/// <summary>
/// Covers the small helpers for animation and widgets on bare objects, without the puzzle scene.
/// </summary>
public class MotionHelperTests
{
    [Theory]
    [InlineData(1080, 1920, 1536, 2048, true)]
    [InlineData(1080, 1920, 1080, 1920, false)]
    [InlineData(1080, 1920, 540, 960, false)]
    [InlineData(1080, 1920, 1080, 2400, false)]
    [InlineData(1080, 1920, 1200, 1920, true)]
    // 1.99 - 2.0: exactly -0.01 is not wider.
    [InlineData(100, 200, 100, 199, false)]
    [InlineData(100, 200, 100, 198, true)]
    public void MaybeTablet_is_true_for_screens_wider_than_the_reference(int rw, int rh, int w, int h, bool tablet)
    {
        using var host = new HeadlessHost();
        host.Screen.Width = w;
        host.Screen.Height = h;
        var s = new SceneObject("S").AddComponent<CanvasScaler>(c => c.ReferenceResolution = new Vector2(rw, rh));
        // The difference is the screen's height over width minus the reference's. For 1536 x 2048
        // against 1080 x 1920 it is 1.333 - 1.778 = -0.444, a tablet; for 1080 x 2400 it is
        // +0.444, a taller screen and no tablet. The casts to float prevent integer division.
        Assert.Equal(h / (float)w - rh / (float)rw, s.GetAspectDifference(), 4);
        Assert.Equal(tablet, s.MaybeTablet());
    }

    [Fact]
    public void IsPlay_is_false_on_a_disabled_animator_even_mid_state()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("A");
        // The clip holds the scale at one for a second, so nothing but the playing state changes.
        var a = o.AddComponent<Animator>(x => x.AddState("Play", new AnimationClip("Play", 1f).Scale("", (0f, Vector3.One), (1f, Vector3.One))));
        a.Play("Play");
        host.RunFrames(10);
        Assert.True(a.IsPlay(0));
        // No frame runs while the animator is disabled, so the state is still unfinished and the
        // false answer comes from the disabled flag alone. Enabled again, 60 more frames carry it
        // past the clip's end.
        a.Enabled = false;
        Assert.False(a.IsPlay(0));
        a.Enabled = true;
        host.RunFrames(60);
        Assert.False(a.IsPlay(0));
        Assert.False(((Animator?)null).IsPlay(0));
    }

    [Fact]
    public void PlayScale_goes_up_then_back_to_one_and_finishes_once()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("T").Transform;
        int finished = 0;
        float peak = 0;
        // After 36 frames (0.6 seconds) the peak has passed and the scale is on its way back, with
        // the callback not yet called. After 50 frames it rests at 1 and the callback has run
        // once.
        t.PlayScale(2f, 0.5f, () => finished++);
        for (int i = 0; i < 36; i++) { host.RunFrame(); peak = MathF.Max(peak, t.LocalScale.X); }
        Assert.InRange(peak, 1.95f, 2f);
        Assert.True(t.LocalScale.X < 2f);
        Assert.Equal(0, finished);
        host.RunFrames(14);
        Assert.Equal(1f, t.LocalScale.X, 3);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Killing_a_preset_before_its_first_step_ends_drops_the_rest()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("T").Transform;
        int finished = 0;
        var seq = t.PlayBound(new Vector3(0, 50, 0), 0.5f, () => finished++);
        host.RunFrames(10);
        // Killed after 10 frames, during the first step. The object must stay partway, neither
        // jumping to 50 nor returning to 0, and the finish callback must not run in the next 120
        // frames.
        seq.Kill();
        host.RunFrames(120);
        Assert.Equal(0, finished);
        Assert.InRange(t.LocalPosition.Y, 1f, 49f);
    }

    [Fact]
    public void PlayFlashAlpha_returns_to_the_base_alpha_calling_insert_between_the_steps()
    {
        using var host = new HeadlessHost();
        // A base alpha of 0.25 instead of 1 makes the return to the starting value visible.
        var img = SceneObject.CreateUI("I").AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0.25f));
        var order = new List<string>();
        // Each callback records the alpha at the moment it runs, so one list proves both the order
        // and the values: the peak at the insert, the base at the finish.
        img.PlayFlashAlpha(1f, 0.2f, () => order.Add("insert:" + img.Color.A.ToString("0.00")), () => order.Add("finish:" + img.Color.A.ToString("0.00")));
        host.RunFrames(60);
        Assert.Equal(new[] { "insert:1.00", "finish:0.25" }, order);
    }

    [Fact]
    public void Sizes_keep_their_minimum_and_texts_are_set_only_on_a_widget()
    {
        using var host = new HeadlessHost();
        var rt = SceneObject.CreateUI("R").RectTransform;
        rt.SizeDelta = new Vector2(100, 80);
        // The second argument is the minimum: a width of 10 is raised to 40, while a height of 300
        // is above it and kept.
        rt.SetSizeX(10, 40);
        rt.SetSizeY(300, 40);
        Assert.Equal(new Vector2(40, 300), rt.SizeDelta);
        ((Text?)null).SetText("x");
        var text = SceneObject.CreateUI("T").AddComponent<Text>();
        text.SetText("hello");
        Assert.Equal("hello", text.Content);
    }

    [Theory]
    [InlineData(0L, new[] { 0 })]
    [InlineData(-5L, new[] { 0 })]
    [InlineData(907L, new[] { 7, 0, 9 })]
    [InlineData(123456L, new[] { 6, 5, 4 })]
    public void SpriteNumber_shows_digits_least_significant_first(long value, int[] digits)
    {
        using var host = new HeadlessHost();
        // Ten distinct sprites, so a shown picture can be traced back to its digit by its index.
        var sprites = Enumerable.Range(0, 10).Select(i => new Sprite("d" + i, Texture.White, new Rect(0, 0, 40 + i, 60))).ToArray<Sprite?>();
        var root = SceneObject.CreateUI("Root");
        var holder = SceneObject.CreateUI("Digits", root.Transform);
        var first = SceneObject.CreateUI("D", holder.Transform).AddComponent<Image>();
        // The fields are set in the AddComponent callback, and the digit images exist straight
        // afterwards, with no frame run. The given image becomes the first of the three and is
        // renamed D0.
        var n = root.AddComponent<SpriteNumber>(s => { s.root = holder; s.numbers = sprites; s.imageRes = first; s.digitMax = 3; });
        Assert.Equal(3, n.images.Count);
        Assert.Equal("D0", first.Object.Name);
        Assert.False(holder.ActiveSelf);
        n.Show(value);
        Assert.True(holder.ActiveSelf);
        var shown = n.images.Where(i => i.Enabled).Select(i => Array.IndexOf(sprites, i.Sprite)).ToArray();
        // Zero and negative values show a single 0. With three places, 123456 keeps its lowest
        // digits 6, 5, 4 and drops the rest.
        Assert.Equal(digits, shown);
        // Each higher digit sits further left.
        var xs = n.images.Where(i => i.Enabled).Select(i => i.Transform.LocalPosition.X).ToArray();
        // Pairs each digit with the next higher one and compares their positions.
        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second < p.First));
        n.Hide();
        Assert.False(holder.ActiveSelf);
    }
}

/// <summary>
/// Covers the falling background blocks, the shared effect manager, tap ripples and the scrolling
/// pattern, each on a few hand-made objects.
/// </summary>
public class BackgroundEffectTests
{
    [Fact]
    public void A_background_block_falling_past_the_bottom_is_placed_above_again()
    {
        using var host = new HeadlessHost();
        // A fixed seed makes the random positions, speeds and textures repeatable.
        Rng.Seed(3);
        var textures = Enumerable.Range(0, 4).Select(i => new Texture("t" + i, 2, 2)).ToList();
        var root = SceneObject.CreateUI("Bg");
        var first = SceneObject.CreateUI("Block", root.Transform).AddComponent<RawImage>();
        var c = root.AddComponent<BgParticleController>(b => { b.particleTextures = textures; b.blockImageRes = first; });
        host.RunFrame();
        Assert.Equal(4, c.blocks.Count);
        Assert.Same(first, c.blocks[0]);
        Assert.All(c.blocks, b => Assert.InRange(b.Transform.LocalPosition.X, -400f, 400f));
        // Each block has a speed band of its own by index: block 0 gets 20 to 30, block 3 gets 50
        // to 60.
        for (int i = 0; i < 4; i++) Assert.InRange(c.blockSpeeds[i], 20f + 10 * i, 30f + 10 * i);
        // Put close to the bottom edge so that it crosses within the next two frames, instead of
        // waiting for a whole fall.
        c.blocks[1].Transform.LocalPosition = new System.Numerics.Vector3(0, -2999, 0);
        float speed = c.blockSpeeds[1];
        host.RunFrames(2);
        Assert.InRange(c.blocks[1].Transform.LocalPosition.Y, 0f, 20f * 3);
        Assert.Equal(1, c.shuffleCount);
        Assert.Contains(c.blocks[1].Texture!, textures);
        // The speed after the return to the top must still lie in the band of index 1.
        Assert.InRange(c.blockSpeeds[1], 30f, 40f);
        _ = speed;
    }

    [Fact]
    public void The_effect_manager_survives_loads_and_sizes_the_tween_pools()
    {
        using var host = new HeadlessHost();
        GameSetup.Register();
        var m = CommonEffectManager.Instance!;
        host.RunFrame();
        var tweens = Runtime.Current.System<TweenSystem>();
        Assert.Equal(400, tweens.TweenerCapacity);
        Assert.Equal(600, tweens.SequenceCapacity);
        Assert.Same(m, CommonEffectManager.Instance);
        m.PlayMissionClear(new Vector3(10, 20, 5));
        Assert.True(m.missionClearParticle!.IsPlaying);
        // The z of 5 is flattened to 0; x and y are kept.
        Assert.Equal(new Vector3(10, 20, 0), m.missionClearParticle.Transform.Position);
    }

    [Fact]
    public void Taps_make_at_most_countMax_ripples_and_finished_ones_go()
    {
        using var host = new HeadlessHost();
        // The ripple plays a 0.2 second clip by default, so the 30 frames run below outlast it and
        // the list must empty itself.
        var ripple = new Template("Ripple", o => o.AddComponent<Animator>(a => { a.AddState("Play", new AnimationClip("Play", 0.2f).Scale("", (0f, Vector3.One), (0.2f, Vector3.One))); a.DefaultState = "Play"; }));
        var tap = SceneObject.CreateUI("Tap").AddComponent<TapEffect>(t => { t.effect = ripple; t.countMax = 2; });
        // Three taps against a limit of two; which of them goes without a ripple is not checked.
        for (int i = 0; i < 3; i++) host.Tap(new Vector2(100 + i, 100));
        Assert.Equal(2, tap.listEffect.Count);
        host.RunFrames(30);
        Assert.Empty(tap.listEffect);
        host.Tap(new Vector2(5, 5));
        // Switching off with true as the second argument must clear the running ripple at once,
        // since no frame runs before the check.
        tap.SetEnable(false, true);
        Assert.Empty(tap.listEffect);
    }

    [Fact]
    public void A_scrolling_pattern_keeps_its_aspect_and_wraps()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.CreateUI("P");
        o.RectTransform.SizeDelta = new Vector2(400, 200);
        var raw = o.AddComponent<RawImage>();
        // An angle of 0 scrolls along X alone, so Y must stay at 0.
        var s = o.AddComponent<ScrollPattern>(p => { p.pattern = raw; p.ScrollSpeed = 60f; p.Angle = 0; });
        host.RunFrame();
        // The texture width follows the shape of the rectangle: 400 / 200 = 2.
        Assert.Equal(2f, raw.UvRect.Width, 3);
        host.RunFrames(59);
        Assert.InRange(raw.UvRect.X, -1f, 1f);
        Assert.Equal(0f, raw.UvRect.Y, 3);
        _ = s;
    }
}
