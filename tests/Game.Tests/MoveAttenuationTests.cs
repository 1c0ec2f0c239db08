/*
 * Runs two movement components in a headless host, stepping frames by hand and reading the
 * object's local position between them. The attenuated move is checked for landing exactly on its
 * aim at several frame rates and for slowing down on the way; the curve move is checked for
 * ignoring a start while it is busy. A frame is run after a component is added and before its move
 * is started.
 */
using System.Numerics;
using Engine;
using Marvok;

namespace Game.Tests;

public class MoveAttenuationTests
{
    [Theory]
    [InlineData(30, 60)]
    [InlineData(20, 60)]
    [InlineData(7, 60)]
    [InlineData(90, 60)]
    [InlineData(30, 30)]
    public void Reaches_its_aim_exactly_after_the_given_frames(int frames, int stepsPerSecond)
    {
        using var host = new HeadlessHost();
        host.FrameSeconds = 1f / stepsPerSecond;
        // The host's frame length and the fixed step are set to the same value, so one frame
        // matches one step and steps can be counted.
        host.Runtime.Time.FixedDeltaTime = 1f / stepsPerSecond;
        var o = new SceneObject("mover");
        o.Transform.LocalPosition = new Vector3(10, -20, 3);
        var move = o.AddComponent<MoveAttenuation>();
        host.RunFrame();

        var aim = new Vector3(-437.25f, 911.5f, 3);
        move.Play(aim, frames);
        // The frames given to Play are sixtieths of a second, whatever the step rate: 30 at 60
        // steps per second takes 30 steps, 30 at 30 takes 15.
        int steps = frames * stepsPerSecond / 60;
        // Stopping one step short shows that the move ends neither early nor late.
        host.RunFrames(steps - 1);
        Assert.True(move.IsPlay);
        Assert.NotEqual(aim, o.Transform.LocalPosition);
        host.RunFrame();
        Assert.False(move.IsPlay);
        Assert.Equal(aim, o.Transform.LocalPosition);
    }

    [Fact]
    public void Speed_falls_along_the_way()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("mover");
        var move = o.AddComponent<MoveAttenuation>();
        host.RunFrame();
        move.Play(new Vector2(300, 0), 30);
        var xs = new List<float> { 0 };
        for (int i = 0; i < 30; i++) { host.RunFrame(); xs.Add(o.Transform.LocalPosition.X); }
        var steps = xs.Zip(xs.Skip(1), (a, b) => b - a).ToList();
        // The last step is left out here and in the ratio below, so a final snap onto the aim
        // cannot upset either check.
        for (int i = 1; i < steps.Count - 1; i++) Assert.True(steps[i] <= steps[i - 1] + 1e-3f, $"step {i} grew");
        Assert.True(steps[0] > 10 * steps[^2]);
    }

    [Fact]
    public void MoveCurve_ignores_a_second_start_and_lands_on_the_end()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("trail");
        var curve = o.AddComponent<MoveCurve>(c => c.duration = 0.5f);
        host.RunFrame();
        curve.StartMove(new Vector2(0, 0), new Vector2(100, 0), true);
        curve.StartMove(new Vector2(0, 0), new Vector2(-500, -500), true);
        // Ten frames are still inside the 0.5 second move. Had the second start won, the object
        // would be heading for Y -500.
        host.RunFrames(10);
        Assert.True(o.Transform.LocalPosition.Y > 0, "bowed to the plus side");
        host.RunSeconds(0.6f);
        Assert.False(curve.IsBusy);
        Assert.Equal(new Vector3(100, 0, 0), o.Transform.LocalPosition);
    }
}
