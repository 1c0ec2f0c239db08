/*
 * Checks how layout components react to the screen's height / width ratio compared with the 1080 x
 * 1920 reference. Make sets up a headless host of a given size and a canvas scaler, which the
 * tests hand to AspectScaler, OnesideAnchor and AspectActive. The theory runs these three over a
 * table of shapes. The facts cover repeated attaching, the screen size kept for a run, and a
 * banner anchor with no advert manager.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Marvok;

namespace Game.Tests;

public class LayoutFittingTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    static (HeadlessHost host, CanvasScaler scaler) Make(int w, int h)
    {
        var host = new HeadlessHost();
        host.Screen.Width = w;
        host.Screen.Height = h;
        var scaler = new SceneObject("canvas").AddComponent<CanvasScaler>();
        return (host, scaler);
    }

    public static TheoryData<string, int, int, float, float, float, bool> Shapes => new()
    {
        // shape, width, height, scaler factor, anchor move (start -0.02), anchor move (start +0.02), shown by AspectActive
        { "reference", 1080, 1920, 1f, 0f, 0f, false },
        { "tablet", 1200, 1600, 0.7f, -100f, 0f, false },
        { "tall phone", 540, 1170, 1f, 0f, -100f, true },
        { "a little wider", 1080, 1800, 1f - 0.3f * (0.09111f / 0.2f), -100f * (0.09111f / 0.2f), 0f, false },
        { "a little taller", 1080, 1935, 1f, 0f, 0f, true },   // d 0.0139: past AspectActive's 0.01, within +0.02
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Fitters_follow_the_screen_shape(string shape, int w, int h, float factor, float moveWide, float moveTall, bool shown)
    {
        var (host, scaler) = Make(w, h);
        using var _ = host;

        var scaled = new SceneObject("scaled");
        // Kept inactive until canvasScaler is assigned, so that activation finds the scaler
        // already in place.
        scaled.SetActive(false);
        scaled.Transform.LocalScale = new Vector3(2, 2, 2);
        scaled.AddComponent<AspectScaler>().canvasScaler = scaler;
        scaled.SetActive(true);
        Assert.True(MathF.Abs(scaled.Transform.LocalScale.X - 2 * factor) < 0.002f, $"{shape}: {scaled.Transform.LocalScale}");
        Assert.Equal(scaled.Transform.LocalScale.X, scaled.Transform.LocalScale.Z);

        // A fresh object for each start, because moves add up. The negative start answers to wider
        // screens, the positive one to taller screens.
        foreach (var (start, move) in new[] { (-0.02f, moveWide), (0.02f, moveTall) })
        {
            var moved = new SceneObject("moved");
            moved.SetActive(false);
            moved.Transform.LocalPosition = new Vector3(10, 20, 5);
            var anchor = moved.AddComponent<OnesideAnchor>();
            anchor.canvasScaler = scaler;
            anchor.startAspectDiff = start;
            moved.SetActive(true);
            var p = moved.Transform.LocalPosition;
            Assert.True(MathF.Abs(p.Y - (20 + move)) < 0.1f, $"{shape} start {start}: {p}");
            Assert.Equal((10f, 5f), (p.X, p.Z));
        }

        var flag = new SceneObject("flag");
        flag.SetActive(false);
        flag.AddComponent<AspectActive>().canvasScaler = scaler;
        flag.SetActive(true);
        // The object was just activated, so a false here means AspectActive switched it off again.
        Assert.Equal(shown, flag.ActiveSelf);
    }

    [Fact]
    public void Attaching_again_scales_once_but_moves_again()
    {
        var (host, scaler) = Make(1200, 1600);
        using var _ = host;
        var o = new SceneObject("dialog");
        var s = o.AddComponent<AspectScaler>();
        var a = o.AddComponent<OnesideAnchor>();
        s.AttachCanvasScaler(scaler);
        s.AttachCanvasScaler(scaler);
        // Scaling twice would give 0.49, while the anchor's two moves of -100 do add up to -200.
        Assert.Equal(0.7f, s.Scale, 3);
        a.AttachCanvasScaler(scaler);
        a.AttachCanvasScaler(scaler);
        Assert.Equal(-200f, o.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void The_screen_size_is_taken_once_per_run()
    {
        var (host, scaler) = Make(1080, 1920);
        using var _ = host;
        // Has to run before the size changes below, since this is the reading that must survive
        // them.
        AspectScaler.InitScreenSize();
        host.Screen.Width = 1200;
        host.Screen.Height = 1600;
        var o = new SceneObject("late");
        o.AddComponent<AspectScaler>().AttachCanvasScaler(scaler);
        Assert.Equal(new Vector2(1080, 1920), AspectScaler.ScreenSize);
        // A fresh reading of 1200 x 1600 would have given 0.7.
        Assert.Equal(1f, o.Transform.LocalScale.X);

        using var next = new HeadlessHost();   // a new run takes its own size
        next.Screen.Width = 1200;
        next.Screen.Height = 1600;
        AspectScaler.InitScreenSize();
        Assert.Equal(new Vector2(1200, 1600), AspectScaler.ScreenSize);
    }

    [Fact]
    public void Banner_anchor_without_an_advert_manager_stays()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("footer");
        o.AddComponent<BannerAnchor>();
        host.RunFrames(5);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
    }
}
