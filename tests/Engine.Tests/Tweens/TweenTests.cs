/*
 * Checks single tweens from start to end: easing, delay, loops, pausing, killing, targets and
 * callbacks, plus the transform presets. A tween begins playing once created, and the host
 * advances it by a sixtieth of a second per frame, so the tests state expected values at given
 * frames. Values live in captured locals that the tween reads and writes through its getter and
 * setter. Many tests run on past the natural end to show that nothing happens twice.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests;

// Inside the Engine namespaces the name would mean the namespace.

public class TweenTests
{
    [Fact]
    public void Default_ease_is_out_quad()
    {
        using var host = new HeadlessHost();
        float v = 0;
        var t = Tween.To(() => v, x => v = x, 10f, 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        // Halfway through, out-quad stands at 0.75, so 10 * 0.75 = 7.5; a linear tween would read
        // 5.
        host.RunFrames(30);
        Assert.Equal(7.5f, v, 3);
    }

    [Fact]
    public void Delay_then_yoyo_loops_run_on_exact_frames()
    {
        using var host = new HeadlessHost();
        float v = 0;
        int startFrame = -1, completeFrame = -1, completes = 0;
        // The delay takes 15 frames and each loop 30, so the tween starts on frame 15, turns at 45
        // and completes on 75.
        var t = Tween.To(() => v, x => v = x, 10f, 0.5f)
            .SetEase(Ease.Linear).SetDelay(0.25f).SetLoops(2, LoopType.Yoyo)
            .OnStart(() => startFrame = Time.FrameCount)
            .OnComplete(() => { completeFrame = Time.FrameCount; completes++; });

        // Frame 74 is one frame before the end of the way back, 10 / 30 = 1/3 above the start. The
        // entry for 15 shows that the start frame itself does not move the value.
        var expected = new Dictionary<int, float> { [10] = 0, [15] = 0, [30] = 5, [45] = 10, [60] = 5, [74] = 1f / 3f, [75] = 0 };
        // Runs 15 frames beyond the end, so a second completion would be counted.
        for (int f = 1; f <= 90; f++)
        {
            host.RunFrame();
            if (expected.TryGetValue(f, out var e)) Assert.True(MathF.Abs(e - v) < 1e-3f, $"frame {f}: {v}, expected {e}");
        }
        Assert.Equal(15, startFrame);
        Assert.Equal(75, completeFrame);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);
        Assert.Equal(0f, v);
    }

    [Theory]
    [InlineData(LoopType.Restart, 5f, 0f)]   // second loop starts over
    [InlineData(LoopType.Incremental, 15f, 20f)]
    public void Loop_types_continue_or_restart(LoopType type, float atOneAndHalf, float atEnd)
    {
        using var host = new HeadlessHost();
        float v = 0;
        // An incremental second loop continues from the first one's end, 10 + 5 = 15 at frame 90,
        // while a restarting one is back at 5.
        Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(2, type);
        host.RunFrames(90);
        Assert.Equal(atOneAndHalf, v, 3);
        host.RunFrames(30);
        Assert.Equal(type == LoopType.Restart ? 10f : atEnd, v, 3);
    }

    [Fact]
    public void Endless_loops_keep_the_tween_active()
    {
        using var host = new HeadlessHost();
        float v = 0;
        var t = Tween.To(() => v, x => v = x, 1f, 0.1f).SetLoops(-1);
        host.RunFrames(600);
        Assert.True(t.IsActive && t.IsPlaying);
        // 600 frames hold 100 loops of six frames; one fewer is accepted because of rounding.
        Assert.True(t.CompletedLoops >= 99);
    }

    [Theory]
    [InlineData(true, 10f, 1)]
    [InlineData(false, 5f, 0)]
    public void Kill_with_or_without_completing(bool complete, float value, int completes)
    {
        using var host = new HeadlessHost();
        float v = 0;
        int onComplete = 0, onKill = 0;
        var t = Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => onComplete++).OnKill(() => onKill++);
        host.RunFrames(30);
        // Killing at half time either jumps to 10 and fires OnComplete, or leaves 5 and does not.
        // OnKill fires once in both cases.
        t.Kill(complete);
        host.RunFrames(60);
        Assert.Equal(value, v, 3);
        Assert.Equal(completes, onComplete);
        Assert.Equal(1, onKill);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Completing_kills_and_ends_at_the_end_value()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("a");
        int kills = 0;
        var t = go.Transform.LocalMove(new Vector3(3, 4, 0), 1f).OnKill(() => kills++);
        // One frame short of the full second, so the tween must still be active and found by its
        // target.
        host.RunFrames(59);
        Assert.True(t.IsActive);
        Assert.True(Tweens.IsTweening(go.Transform));
        host.RunFrame();
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);
        Assert.False(t.IsPlaying);
        // OnKill also fires when a tween ends by itself, since completing removes it.
        Assert.Equal(1, kills);
        Assert.False(Tweens.IsTweening(go.Transform));
        Assert.Equal(new Vector3(3, 4, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void Complete_jumps_to_the_end_once()
    {
        using var host = new HeadlessHost();
        float v = 0;
        int completes = 0;
        var t = Tween.To(() => v, x => v = x, 8f, 2f).OnComplete(() => completes++);
        host.RunFrame();
        t.Complete();
        // The tween is already finished here, so the repeated call must not fire OnComplete again.
        t.Complete();
        host.RunFrames(5);
        Assert.Equal(8f, v);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        using var host = new HeadlessHost();
        float scaled = 0, unscaled = 0;
        Tween.To(() => scaled, x => scaled = x, 1f, 0.5f);
        // The flag makes this tween run on unscaled time, so it finishes while the other stands
        // still at time scale 0.
        Tween.To(() => unscaled, x => unscaled = x, 1f, 0.5f).SetUpdate(true);
        Time.TimeScale = 0;
        host.RunFrames(30);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void Pause_holds_and_play_resumes()
    {
        using var host = new HeadlessHost();
        float v = 0;
        var t = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);
        host.RunFrames(15);
        t.Pause();
        // These frames do not count towards the tween: 15 before and 15 after the pause add up to
        // an elapsed time of 0.5 s.
        host.RunFrames(30);
        Assert.Equal(0.25f, v, 3);
        Assert.False(t.IsPlaying);
        Assert.True(t.IsActive);
        t.Play();
        host.RunFrames(15);
        Assert.Equal(0.5f, v, 3);
        Assert.Equal(0.5f, t.Elapsed, 3);
        Assert.Equal(1f, t.Duration);
    }

    [Fact]
    public void Restart_goes_back_to_the_start_value()
    {
        using var host = new HeadlessHost();
        float v = 2;
        var t = Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear);
        host.RunFrames(30);
        // Writes the start value back at once, before the next frame. Half a second later the
        // value is halfway from 2 to 10, which is 6.
        t.Restart();
        Assert.Equal(2f, v);
        host.RunFrames(30);
        Assert.Equal(6f, v, 3);
    }

    [Fact]
    public void From_jumps_at_once_and_ends_at_the_current_value()
    {
        using var host = new HeadlessHost();
        var v = new Vector2(5, 5);
        // From swaps the ends: the given zero becomes the start and is written straight away, and
        // the value held before becomes the end.
        Tween.To(() => v, x => v = x, Vector2.Zero, 0.5f).From();
        Assert.Equal(Vector2.Zero, v);
        host.RunFrames(30);
        Assert.Equal(new Vector2(5, 5), v);
    }

    [Fact]
    public void Relative_end_value_is_an_offset_taken_at_the_start()
    {
        using var host = new HeadlessHost();
        float v = 1;
        // The delay lasts 30 frames, so the change after frame 10 comes before the start is read,
        // and the tween ends at 10 + 3 = 13 and not at 4.
        Tween.To(() => v, x => v = x, 3f, 0.5f).SetRelative().SetDelay(0.5f);
        host.RunFrames(10);
        v = 10;   // changed during the delay: the start is read when the tween starts
        host.RunFrames(60);
        Assert.Equal(13f, v);
    }

    [Fact]
    public void Colour_and_rotation_tweens_reach_their_end()
    {
        using var host = new HeadlessHost();
        var c = Color.White;
        var q = Quaternion.Identity;
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Tween.To(() => c, x => c = x, Color.Clear, 0.5f);
        Tween.To(() => q, x => q = x, end, 0.5f);
        host.RunFrames(30);
        Assert.Equal(Color.Clear, c);
        // For unit quaternions a dot product near 1 means the same rotation, so small rounding
        // errors in the components do not matter.
        Assert.True(Quaternion.Dot(q, end) > 0.9999f);
    }

    [Fact]
    public void Transform_presets_move_scale_and_rotate()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var child = new SceneObject("c", parent.Transform);
        var ui = SceneObject.CreateUI("ui");
        // Move aims at a world position. With the parent at X = 100, reaching world X = 10 takes a
        // local X of -90.
        child.Transform.Move(new Vector3(10, 20, 0), 0.5f);
        child.Transform.Scale(2f, 0.5f);
        child.Transform.LocalRotate(new Vector3(0, 0, 90), 0.5f);
        ui.RectTransform.AnchorPos(new Vector2(7, 8), 0.5f);
        host.RunFrames(30);
        Assert.True(Vector3.Distance(new Vector3(10, 20, 0), child.Transform.Position) < 1e-3f);
        Assert.Equal(new Vector3(-90, 20, 0), child.Transform.LocalPosition, new Vec3Comparer());
        Assert.Equal(new Vector3(2), child.Transform.LocalScale);
        Assert.Equal(90f, child.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector2(7, 8), ui.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Destroyed_target_kills_the_tween_silently()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var go = new SceneObject("a");
        int completes = 0;
        var t = go.Transform.LocalMove(Vector3.One, 1f).OnComplete(() => completes++);
        host.RunFrames(5);
        SceneObject.Destroy(go);
        // More than the tween's remaining time. The completion callback must stay silent, and
        // setting a destroyed transform must not reach the log as an error or exception.
        host.RunFrames(60);
        Assert.False(t.IsActive);
        Assert.Equal(0, completes);
        Assert.Empty(log.Messages(LogLevel.Exception));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Kill_by_target_only_touches_that_target()
    {
        using var host = new HeadlessHost();
        var a = new object();
        var b = new object();
        float x = 0, y = 0;
        // These tweens work on plain locals, so SetTarget supplies the object by which Kill and
        // IsTweening find them.
        var ta = Tween.To(() => x, v => x = v, 1f, 1f).SetTarget(a);
        var tb = Tween.To(() => y, v => y = v, 1f, 1f).SetTarget(b);
        host.RunFrame();
        // The result is the number of tweens killed. Completing also moves x to its end value.
        Assert.Equal(1, Tweens.Kill(a, complete: true));
        Assert.Equal(1f, x);
        Assert.False(ta.IsActive);
        Assert.True(tb.IsActive);
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_loop_goes_on()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        float v = 0, w = 0;
        // The exception goes to the log and stops neither this tween nor the next one, so both
        // reach 1 after their six frames.
        Tween.To(() => v, x => v = x, 1f, 0.1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tween.To(() => w, x => w = x, 1f, 0.1f);
        host.RunFrames(10);
        Assert.Equal(1f, v);
        Assert.Equal(1f, w);
        Assert.Contains(log.Messages(LogLevel.Exception), m => m.Contains("boom"));
    }

    [Fact]
    public void Capacity_only_presizes()
    {
        using var host = new HeadlessHost();
        Tweens.SetCapacity(2, 1);
        float v = 0;
        // ToList creates the ten tweens now. Left lazy, they would only come into being in
        // Assert.All, after the frame that should play them.
        var all = Enumerable.Range(0, 10).Select(_ => Tween.To(() => v, x => v = x, 1f, 1f)).ToList();
        host.RunFrame();
        Assert.All(all, t => Assert.True(t.IsPlaying));
        // Ten tweens exceed the capacity of 2 set above, so that number is a starting size and no
        // limit.
        Assert.Equal(10, Tweens.ActiveCount);
    }

    sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Treats points closer than a thousandth as equal, because positions worked out through a
        /// parent carry rounding errors.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Nearby vectors count as equal and so must share a hash code; a constant is a simple way
        /// to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
