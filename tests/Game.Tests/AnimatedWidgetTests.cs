/*
 * Steps UI animation components frame by frame in a headless host and compares what is visible
 * with tables of expected frames. Objects are mostly built inactive, configured and then
 * activated, because enabling is what starts these components with their settings. Sprite runs are
 * counted in fixed steps, while delays and tweens are counted in frames at 60 per second. The last
 * tests cover draw order: an override gives graphics their own render queue numbers, seen first on
 * the materials and then in the draw list.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Marvok;

namespace Game.Tests;

public class AnimatedWidgetTests
{
    static Sprite[] Sprites(int n) =>
        Enumerable.Range(0, n).Select(i => new Sprite("s" + i, Texture.White)).ToArray();

    /// <summary>
    /// Gives the index of the sprite on show, or -1 if the image holds one from outside the array,
    /// which fails any comparison with an expected index.
    /// </summary>
    static int Shown(Image img, Sprite[] sprites) => Array.IndexOf(sprites, img.Sprite);

    /// <summary>
    /// The index is the step divided by the interval, rounded down. Without a loop it stops at the
    /// last sprite: with three sprites and interval 3, step 3 shows 1 and step 6 onwards shows 2.
    /// With a loop it wraps, and a loopNum of 3 wraps after three sprites even though the array has
    /// eight. The number of steps run is the length of the expected array, so a row may be longer
    /// than 12.
    /// </summary>
    public static TheoryData<int, bool, int, int, int[]> SpriteRuns => new()
    {
        // sprites, loop, loopNum (-1: plain Play), interval frames, sprite shown after each fixed step 1..12
        { 3, false, -1, 3, new[] { 0, 0, 1, 1, 1, 2, 2, 2, 2, 2, 2, 2 } },
        { 3, false, -1, 5, new[] { 0, 0, 0, 0, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 2 } },
        { 3, true, -1, 2, new[] { 0, 1, 1, 2, 2, 0, 0, 1, 1, 2, 2, 0 } },
        { 8, true, 3, 1, new[] { 1, 2, 0, 1, 2, 0, 1, 2, 0, 1, 2, 0 } },
        { 2, false, -1, 1, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 } },
    };

    [Theory]
    [MemberData(nameof(SpriteRuns))]
    public void Sprite_animation_steps_by_fixed_frame(int count, bool loop, int loopNum, int interval, int[] expected)
    {
        using var host = new HeadlessHost();
        // The expected arrays count fixed steps, so the step is set to one frame at 60 Hz and each
        // RunFrame advances the animation once.
        Time.FixedDeltaTime = 1f / 60f;
        var o = SceneObject.CreateUI("anim");
        o.SetActive(false);
        var img = o.AddComponent<Image>();
        var anim = o.AddComponent<SpriteAnim>();
        var sprites = Sprites(count);
        anim.spriteArray = sprites;
        anim.intervalFrame = interval;
        anim.loopFlag = loop;
        // A negative loopNum leaves the start to activation; otherwise automatic play is off and
        // Play is called by hand once the object is active.
        anim.playDefault = loopNum < 0;
        o.SetActive(true);
        if (loopNum >= 0) anim.Play(loop, loopNum);
        Assert.Equal(0, Shown(img, sprites));
        var seen = new int[expected.Length];
        for (int i = 0; i < expected.Length; i++) { host.RunFrame(); seen[i] = Shown(img, sprites); }
        Assert.Equal(expected, seen);
        // A run without a loop clears playFlag when it reaches the last sprite; a looping one
        // keeps it set.
        Assert.Equal(loop, anim.playFlag);
    }

    [Fact]
    public void Stopped_animation_takes_forced_sprites_within_the_array()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.CreateUI("anim");
        o.SetActive(false);
        var img = o.AddComponent<Image>();
        var anim = o.AddComponent<SpriteAnim>();
        var sprites = Sprites(3);
        anim.spriteArray = sprites;
        o.SetActive(true);
        anim.ForceChangeSprite(2);
        Assert.Equal(0, Shown(img, sprites));   // playing: ignored
        anim.Stop();
        // Index 5 lies outside the three sprites, so even a stopped animation must keep its
        // picture.
        anim.ForceChangeSprite(5);
        Assert.Equal(0, Shown(img, sprites));
        anim.ForceChangeSprite(2);
        Assert.Equal(2, Shown(img, sprites));
    }

    /// <summary>
    /// Each delay counts from the moment the previous object shows. For 0.1, 0 and 0.1 seconds the
    /// sums are 0.1, 0.1 and 0.2, which at 60 Hz are frames 6, 6 and 12.
    /// </summary>
    public static TheoryData<float[], int[]> Delays => new()
    {
        // delays, frame (at 60 Hz) on which each object shows; delays add up
        { new[] { 0.5f, 0.5f }, new[] { 30, 60 } },
        { new[] { 0f, 0.25f, 0f }, new[] { 0, 15, 15 } },   // no delay: shown as it is enabled
        { new[] { 0.1f, 0f, 0.1f }, new[] { 6, 6, 12 } },
    };

    /// <summary>
    /// Has no behaviour of its own; its Enabled state shows whether a component is switched on
    /// together with its object.
    /// </summary>
    sealed class Probe : Component { }

    [Theory]
    [MemberData(nameof(Delays))]
    public void Delayed_activation_shows_each_object_after_the_sum_of_delays(float[] delays, int[] frames)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("delay");
        o.SetActive(false);
        // The targets are not hidden here: activating the delay object must itself leave those
        // with a delay inactive, as the loop after activation checks.
        var targets = delays.Select((_, i) => new SceneObject("t" + i)).ToArray();
        var probes = targets.Select(t => t.AddComponent<Probe>()).ToArray();
        o.AddComponent<DelayActive>().datas = delays.Select((d, i) => new DelayActiveData(targets[i], d)).ToArray();
        o.SetActive(true);
        // -1 means not shown yet. Only the first frame on which a target is active is recorded,
        // and a target that never shows keeps -1 and fails the comparison.
        var shownAt = Enumerable.Repeat(-1, targets.Length).ToArray();
        for (int i = 0; i < targets.Length; i++)
            if (targets[i].ActiveSelf) { shownAt[i] = 0; Assert.True(probes[i].Enabled); }
            else Assert.False(probes[i].Enabled);
        // Runs past frame 60, the latest one in the table.
        for (int f = 1; f <= 70; f++)
        {
            host.RunFrame();
            for (int i = 0; i < targets.Length; i++)
                if (shownAt[i] < 0 && targets[i].ActiveSelf) shownAt[i] = f;
        }
        Assert.Equal(frames, shownAt);
        Assert.All(probes, p => Assert.True(p.Enabled));
    }

    /// <summary>
    /// The end comes with the longest part that does not loop, and a duration of 0 adds nothing.
    /// With a looping scale of 1 second and a rotation of 0.5, the end is at 0.5. When both loop
    /// and there is no fade, nothing is left to end the tween.
    /// </summary>
    public static TheoryData<float, float, float, bool, bool, float?> TweenEnds => new()
    {
        // scale, fade, rotation durations, scale loops, rotation loops, seconds until it reports the end (null: never)
        { 1f, 0.5f, 0.5f, false, false, 1f },
        { 0.5f, 1f, 0.25f, false, false, 1f },
        { 0.25f, 0.5f, 1f, false, false, 1f },
        { 0.25f, 1f, 1f, false, false, 1f },   // fade and rotation equally long, longer than scale
        { 1f, 1f, 0f, false, false, 1f },
        { 1f, 0.5f, 0f, false, true, 1f },
        { 1f, 0.5f, 2f, false, true, 1f },     // the looping rotation does not hold the end
        { 1f, 0f, 0.5f, true, false, 0.5f },
        { 1f, 0f, 0.5f, true, true, null },
    };

    [Theory]
    [MemberData(nameof(TweenEnds))]
    public void Tween_reports_its_end_when_the_last_non_looping_part_ends(float scale, float fade, float rot,
        bool scaleLoop, bool rotLoop, float? endsAt)
    {
        using var host = new HeadlessHost();
        var o = SceneObject.CreateUI("tween");
        o.SetActive(false);
        o.AddComponent<Image>();
        var anim = o.AddComponent<SpriteTweenAnim>();
        anim.scaleDuration = scale;
        anim.fadeDuration = fade;
        anim.rotDuration = rot;
        anim.rotAim = new Vector3(0, 0, 90);
        anim.scaleLoop = scaleLoop;
        anim.rotLoop = rotLoop;
        o.SetActive(true);
        Assert.True(anim.IsPlay);
        int frames = 0;
        // The cap of 300 frames, five seconds at 60 Hz, stops the loop for tweens that never end.
        while (anim.IsPlay && frames < 300) { host.RunFrame(); frames++; }
        if (endsAt is null) Assert.True(anim.IsPlay);
        else Assert.InRange(frames, (int)(endsAt.Value * 60) - 1, (int)(endsAt.Value * 60) + 2);
    }

    [Fact]
    public void Equal_scale_start_and_end_grow_from_zero_to_the_captured_scale()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.CreateUI("tween");
        o.SetActive(false);
        // Must be set before activation, since the scale found then becomes the target of the
        // growth.
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        var anim = o.AddComponent<SpriteTweenAnim>();
        anim.scaleDuration = 0.5f;
        o.SetActive(true);
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
        // Fifteen frames are half of the 0.5 seconds, so the scale should be near 1, halfway to 2.
        // The next 20 frames pass the end, where the scale must be exactly the captured one.
        host.RunFrames(15);
        Assert.InRange(o.Transform.LocalScale.X, 0.8f, 1.2f);
        host.RunFrames(20);
        Assert.Equal(new Vector3(2, 2, 1), o.Transform.LocalScale);
        Assert.False(anim.IsPlay);
    }

    // Tree: root(image) > a(image, text) > a1(nothing) > a1x(image); root > b(text). Queues per object, "-" for none.
    [Theory]
    [InlineData(false, "root:3001 a:3002/3002 a1x:3003 b:3004 glow:-")]
    [InlineData(true, "root:3001 a:- a1x:- b:- glow:-")]
    public void Render_queue_override_numbers_the_subtree_depth_first(bool solo, string expected)
    {
        using var host = new HeadlessHost();
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var root = SceneObject.CreateUI("root", canvas.Transform);
        root.SetActive(false);
        var rootImg = root.AddComponent<Image>();
        var a = SceneObject.CreateUI("a", root.Transform);
        var aImg = a.AddComponent<Image>();
        // Stands for a material shared with other graphics. The override must number a copy that
        // keeps the blend rate, and leave this material at the default queue.
        var glow = new Material("Glow");
        glow.SetFloat(Engine.Material.BlendRate, 0.5f);
        aImg.Material = glow;
        var aText = a.AddComponent<Text>();
        var a1 = SceneObject.CreateUI("a1", a.Transform);
        // Its parent a1 has no graphic and uses up no number, so this image follows directly on
        // 3002 with 3003. The image and text on a share one number.
        var a1x = SceneObject.CreateUI("a1x", a1.Transform).AddComponent<Image>();
        var b = SceneObject.CreateUI("b", root.Transform).AddComponent<Text>();
        var rq = root.AddComponent<RenderQueueOverride>(r => r.isSolo = solo);
        root.SetActive(true);
        host.RunFrame();

        static string Q(Graphic g) => g.Material == null ? "-" : g.Material.RenderQueue.ToString();
        // If a's image still holds glow itself, no copy was made and a dash is shown, as the solo
        // case expects for everything below the root.
        var got = $"root:{Q(rootImg)} a:{(aImg.Material == glow ? "-" : Q(aImg) + "/" + Q(aText))} a1x:{Q(a1x)} b:{Q(b)} glow:{(glow.RenderQueue == Engine.Material.DefaultRenderQueue ? "-" : glow.RenderQueue)}";
        Assert.Equal(expected, got);
        Assert.Equal(0, rq.addCount);
        if (!solo) Assert.Equal(0.5f, aImg.Material!.GetFloat(Engine.Material.BlendRate));
    }

    [Fact]
    public void Render_queue_override_draws_its_object_over_later_siblings()
    {
        using var host = new HeadlessHost();
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var front = SceneObject.CreateUI("front", canvas.Transform);
        front.AddComponent<Image>().Color = Color.Red;
        front.AddComponent<RenderQueueOverride>(r => r.isSolo = true);
        // Without the override this later sibling would be drawn on top. The list is in drawing
        // order, so red coming last means that front covers it.
        SceneObject.CreateUI("later", canvas.Transform).AddComponent<Image>().Color = Color.Green;
        host.RunFrame();
        host.RunFrame();
        var colors = new List<Color>();
        foreach (var c in UISystem.Current.DrawList.Commands)
            if (c.Kind == DrawKind.Quad) colors.Add(c.Color);
        Assert.Equal(new[] { Color.Green, Color.Red }, colors);
    }
}
