/*
 * Checks that sequences place tweens, gaps and callbacks on one timeline and play them on exact
 * frames, through loops, nesting and kills. Recorder notes the frame on which a callback fires,
 * and Linear makes tweens whose value is proportional to time, so expected numbers follow from
 * frame counts at 60 a second. Tests build the sequence in full before the first frame runs.
 */
using Engine.Tweening;

namespace Engine.Tests;

// Inside the Engine namespaces the name would mean the namespace.

public class SequenceTests
{
    sealed class Recorder
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// The frame is read when the returned action runs, not when Mark is called, so an entry
        /// shows when the sequence fired it.
        /// </summary>
        public Action Mark(string name) => () => Events.Add($"{name}@{Time.FrameCount}");
    }

    /// <summary>
    /// Replaces the default ease, which would make values halfway through a tween harder to
    /// predict.
    /// </summary>
    static Tweener<float> Linear(Func<float> get, Action<float> set, float end, float duration) =>
        Tween.To(get, set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Appends_joins_inserts_and_callbacks_happen_on_exact_frames()
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        float a = 0, b = 0, c = 0;
        // The timeline is a from 0 to 0.5 s, b from 0 to 0.25 s beside it, a gap to 0.75 s, then c
        // to 1.25 s. Join starts with the last appended tween, and the callback inserted at 0.1 s
        // adds no length.
        var s = Tweens.Sequence()
            .Append(Linear(() => a, v => a = v, 1, 0.5f).OnStart(rec.Mark("a-start")).OnComplete(rec.Mark("a-done")))
            .Join(Linear(() => b, v => b = v, 1, 0.25f).OnComplete(rec.Mark("b-done")))
            .AppendInterval(0.25f)
            .AppendCallback(rec.Mark("cb-end"))
            .Append(Linear(() => c, v => c = v, 1, 0.5f).OnStart(rec.Mark("c-start")))
            .InsertCallback(0.1f, rec.Mark("cb-0.1"))
            .OnComplete(rec.Mark("seq-done"));
        Assert.Equal(1.25f, s.Duration, 4);

        host.RunFrames(30);
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.Equal(0f, c);
        host.RunFrames(60);

        // Seconds times 60 give the frames. On frame 45 the callback and the start of c fall
        // together and fire in the order they were appended.
        Assert.Equal(new[]
        {
            "a-start@1", "cb-0.1@6", "b-done@15", "a-done@30", "cb-end@45", "c-start@45", "seq-done@75",
        }, rec.Events);
        Assert.Equal(1f, c);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Insert_places_a_tween_at_a_time_and_prepend_shifts_everything()
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        float a = 0;
        // Prepending 0.5 s moves what is already placed: the callback from 0.25 to 0.75 s (frame
        // 45), the tween from 0.5 to 1 s (frame 60), the end to 1.5 s (frame 90).
        Tweens.Sequence()
            .Insert(0.5f, Linear(() => a, v => a = v, 10, 0.5f).OnStart(rec.Mark("a-start")))
            .InsertCallback(0.25f, rec.Mark("cb"))
            .PrependInterval(0.5f)
            .OnComplete(rec.Mark("done"));
        host.RunFrames(75);
        Assert.Equal(new[] { "cb@45", "a-start@60" }, rec.Events);
        Assert.Equal(5f, a, 3);
        host.RunFrames(15);
        Assert.Equal(10f, a);
        Assert.Equal("done@90", rec.Events[^1]);
    }

    [Fact]
    public void Restart_loops_put_children_back_and_repeat_callbacks()
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        float a = 0;
        // Both tweens drive the same variable, the second from 10 to 20. At a restart the value
        // must go back to 0, or the second loop would not read 5 after a quarter second.
        var s = Tweens.Sequence()
            .Append(Linear(() => a, v => a = v, 10, 0.5f))
            .Append(Linear(() => a, v => a = v, 20, 0.5f))
            .InsertCallback(0.75f, rec.Mark("cb"))
            .SetLoops(2, LoopType.Restart);
        host.RunFrames(45);
        Assert.Equal(15f, a, 3);
        host.RunFrames(30);   // 0.25 s into the second loop
        Assert.Equal(5f, a, 3);
        host.RunFrames(45);
        Assert.Equal(20f, a);
        // The callback fires once per loop, 60 frames apart, as one loop lasts a second.
        Assert.Equal(new[] { "cb@45", "cb@105" }, rec.Events);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_to_the_start()
    {
        using var host = new HeadlessHost();
        float a = 0;
        // The second loop runs the child backwards: 10 at frame 60, 5 at frame 90 and the start
        // value at frame 120.
        Tweens.Sequence().Append(Linear(() => a, v => a = v, 10, 1f)).SetLoops(2, LoopType.Yoyo);
        host.RunFrames(60);
        Assert.Equal(10f, a);
        host.RunFrames(30);
        Assert.Equal(5f, a, 3);
        host.RunFrames(30);
        Assert.Equal(0f, a);
    }

    [Fact]
    public void Nested_sequences_follow_the_outer_timeline()
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        float a = 0, b = 0;
        var inner = Tweens.Sequence()
            .AppendInterval(0.25f)
            .AppendCallback(rec.Mark("inner-cb"))
            .Append(Linear(() => b, v => b = v, 4, 0.5f));
        // The inner sequence starts at 0.5 s of the outer one, so its callback at 0.25 s lands on
        // frame 45 and b runs from there to frame 75, where the outer sequence ends too.
        var outer = Tweens.Sequence()
            .Append(Linear(() => a, v => a = v, 1, 0.5f))
            .Append(inner)
            .OnComplete(rec.Mark("outer-done"));
        Assert.True(inner.IsNested);
        host.RunFrames(45);
        Assert.Equal(0f, b, 3);
        Assert.Equal(new[] { "inner-cb@45" }, rec.Events);
        host.RunFrames(15);
        Assert.Equal(2f, b, 3);
        host.RunFrames(15);
        Assert.Equal(new[] { "inner-cb@45", "outer-done@75" }, rec.Events);
        Assert.Equal(4f, b);
        Assert.False(outer.IsActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Killing_a_sequence_completes_children_only_when_asked(bool complete)
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        float a = 0, b = 0;
        var s = Tweens.Sequence()
            .Append(Linear(() => a, v => a = v, 1, 0.5f))
            .Append(Linear(() => b, v => b = v, 1, 0.5f))
            .AppendCallback(rec.Mark("cb"))
            .OnComplete(rec.Mark("done"));
        host.RunFrames(15);
        // With complete set, b jumps to its end although it had not begun, and the pending
        // callback and the completion both fire within this call, on frame 15. Without it, values
        // stay where they were.
        s.Kill(complete);
        // Long enough for the sequence to have finished, so a kill that did not hold would show
        // up.
        host.RunFrames(60);
        Assert.False(s.IsActive);
        if (complete)
        {
            Assert.Equal((1f, 1f), (a, b));
            Assert.Equal(new[] { "cb@15", "done@15" }, rec.Events);
        }
        else
        {
            Assert.Equal(0.5f, a, 3);
            Assert.Equal(0f, b);
            Assert.Empty(rec.Events);
        }
    }

    [Fact]
    public void A_tween_in_a_sequence_does_not_play_on_its_own()
    {
        using var host = new HeadlessHost();
        float a = 0;
        var t = Linear(() => a, v => a = v, 1, 1f);
        var s = Tweens.Sequence().AppendInterval(1f).Append(t);
        // Half a second lies inside the leading interval; a tween still running by itself would
        // have reached 0.5.
        host.RunFrames(30);
        Assert.Equal(0f, a);
        // A tween belongs to one sequence at most, so appending it to a second one throws.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(t));
        s.Kill();
    }
}
