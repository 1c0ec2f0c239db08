/*
 * Checks when routines resume, what they can wait for and what ends them. Each test makes a host
 * and a component with Make, starts routines on the component, and then steps the frames by hand,
 * so that every count is exact. StartRoutine runs a routine at once up to its first yield, which
 * is why the expected lists begin with frame 0.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

sealed class Host : Component { }

public class RoutineTests
{
    /// <summary>
    /// The caller owns the host and must dispose it, which the tests do with a using declaration
    /// right after the call.
    /// </summary>
    static (HeadlessHost host, Host c) Make()
    {
        var host = new HeadlessHost();
        var c = new SceneObject("host").AddComponent<Host>();
        return (host, c);
    }

    /// <summary>
    /// Notes the frame at the start and again after each wait, so a routine that finishes leaves
    /// times + 1 entries. The same wait object is yielded each time round.
    /// </summary>
    static IEnumerator Record(List<int> frames, object? wait, int times = 1)
    {
        frames.Add(Time.FrameCount);
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            frames.Add(Time.FrameCount);
        }
    }

    public static TheoryData<string, int[]> Waits => new()
    {
        // started before frame 1 runs (frame count 0): each entry is the frame the routine resumed on
        { "frame", new[] { 0, 1, 2, 3 } },
        { "seconds 0.1", new[] { 0, 6 } },            // 6 frames of 1/60 s reach 0.1 s
        { "real seconds 0.05", new[] { 0, 3 } },
        { "fixed step", new[] { 0, 1, 2 } },
        { "end of frame", new[] { 0, 1, 2 } },      // started outside a frame: the next frame's end
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_on_the_right_frame(string kind, int[] expected)
    {
        var (host, c) = Make();
        using var _ = host;
        var frames = new List<int>();
        object? wait = kind switch
        {
            "frame" => null,
            "seconds 0.1" => Wait.Seconds(0.1f),
            "real seconds 0.05" => Wait.RealSeconds(0.05f),
            "fixed step" => Wait.FixedStep,
            _ => Wait.EndOfFrame,
        };
        // The first entry is the start, so an expected list of four frames needs three waits.
        c.StartRoutine(Record(frames, wait, expected.Length - 1));
        host.RunFrames(10);
        Assert.Equal(expected, frames);
    }

    [Fact]
    public void Seconds_wait_follows_the_time_scale_and_real_seconds_do_not()
    {
        var (host, c) = Make();
        using var _ = host;
        // At half speed a frame of 1/60 s counts as 1/120 s, so 0.1 s takes 12 frames, while the
        // real wait still takes 6.
        Time.TimeScale = 0.5f;
        var scaled = new List<int>();
        var real = new List<int>();
        c.StartRoutine(Record(scaled, Wait.Seconds(0.1f)));
        c.StartRoutine(Record(real, Wait.RealSeconds(0.1f)));
        host.RunFrames(20);
        Assert.Equal(new[] { 0, 12 }, scaled);
        Assert.Equal(new[] { 0, 6 }, real);
    }

    [Fact]
    public void Until_and_while_check_each_frame()
    {
        var (host, c) = Make();
        using var _ = host;
        bool flag = false;
        var a = new List<int>();
        var b = new List<int>();
        c.StartRoutine(Record(a, Wait.Until(() => flag)));
        // The opposite condition, so both waits must end on the same frame.
        c.StartRoutine(Record(b, Wait.While(() => !flag)));
        host.RunFrames(3);
        Assert.Single(a);
        // Set between frames 3 and 4, so the next check, in frame 4, is the first to see it.
        flag = true;
        host.RunFrame();
        Assert.Equal(new[] { 0, 4 }, a);
        Assert.Equal(new[] { 0, 4 }, b);
    }

    [Fact]
    public void A_routine_waits_for_a_nested_routine_and_for_a_handle()
    {
        var (host, c) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner(string n) { log.Add(n + " in"); yield return null; yield return null; log.Add(n + " out"); }
        IEnumerator Outer()
        {
            yield return Inner("nested");
            log.Add("after nested " + Time.FrameCount);
            var h = c.StartRoutine(Inner("handle"));
            yield return h;
            log.Add("after handle " + Time.FrameCount);
        }
        c.StartRoutine(Outer());
        host.RunFrames(8);
        // The nested routine yields twice from frame 0 and the outer one goes on in frame 2, the
        // frame in which it ends. Waiting on a handle takes one frame more for the same two
        // yields: started in frame 2, the outer routine goes on in frame 5.
        Assert.Equal(new[] { "nested in", "nested out", "after nested 2", "handle in", "handle out", "after handle 5" }, log);
    }

    [Fact]
    public void A_routine_waits_for_an_async_operation()
    {
        var (host, c) = Make();
        using var _ = host;
        host.Scenes.Register("B", s => new SceneObject("b"));
        // Stays -1 if the routine never resumes. The exact frame is left open below; it only has
        // to come after frame 0, where the load began.
        int resumed = -1;
        IEnumerator Go()
        {
            var keep = c.Object;
            keep.KeepAcrossLoads();
            yield return Scenes.LoadAsync("B", LoadMode.Additive);
            resumed = Time.FrameCount;
        }
        c.StartRoutine(Go());
        host.RunFrames(5);
        Assert.True(resumed > 0);
        Assert.NotNull(host.Scenes.FindObject("b"));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void Routines_stop_with_their_host(string how)
    {
        var (host, c) = Make();
        using var _ = host;
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        c.StartRoutine(Count());
        host.RunFrames(3);
        if (how == "destroy") SceneObject.Destroy(c.Object); else c.Object.SetActive(false);
        // The count is read after this frame, so a last tick during it would not fail the test;
        // from then on there must be none.
        host.RunFrame();
        int after = ticks;
        host.RunFrames(3);
        Assert.Equal(after, ticks);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped_and_the_loop_goes_on()
    {
        var (host, c) = Make();
        using var _ = host;
        using var log = new LogCapture();
        int good = 0;
        // Throws on its first resume. Good is started after it, so an exception that broke out of
        // the loop would keep Good from counting on.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("broken routine"); }
        IEnumerator Good() { while (true) { good++; yield return null; } }
        var bad = c.StartRoutine(Bad());
        c.StartRoutine(Good());
        host.RunFrames(4);
        Assert.False(bad.IsRunning);
        Assert.True(good >= 4);
        Assert.True(log.Contains("broken routine"));
    }

    [Fact]
    public void Stop_routine_ends_only_that_routine()
    {
        var (host, c) = Make();
        using var _ = host;
        int a = 0, b = 0;
        IEnumerator A() { while (true) { a++; yield return null; } }
        IEnumerator B() { while (true) { b++; yield return null; } }
        var ra = c.StartRoutine(A());
        c.StartRoutine(B());
        host.RunFrame();
        c.StopRoutine(ra);
        host.RunFrames(2);
        // One count at the start and one in frame 1, then stopped. The other routine counts at the
        // start and in all three frames, which makes 4.
        Assert.Equal(2, a);
        Assert.Equal(4, b);
    }
}
