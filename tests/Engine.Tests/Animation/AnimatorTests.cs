/*
 * Steps a headless host frame by frame and checks what Animator makes of clip time, events,
 * transitions, curves and state hooks. The expected numbers rest on 60 frames to the second, so 30
 * frames are half of a one-second clip. Make builds an object with the given states, while
 * Receiver and Hook write each call down with its frame number, so that one list comparison covers
 * order, count and timing. Each test creates its host before any scene object.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Target of the clip events: an event names one of these methods and brings an argument of the
    /// matching type, or none.
    /// </summary>
    sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Private, yet expected in the event test, so events reach methods that are not public.
        /// </summary>
        void Begin() => Calls.Add($"Begin@{Time.FrameCount}");
        public void Hit(int n) => Calls.Add($"Hit({n})@{Time.FrameCount}");
        public void Say(string s) => Calls.Add($"Say({s})@{Time.FrameCount}");
        public void Scale(float f) => Calls.Add($"Scale({f})@{Time.FrameCount}");
    }

    /// <summary>
    /// States are added in argument order, and the tests rely on the first being the one that plays
    /// without a Play call.
    /// </summary>
    static (SceneObject go, Animator anim) Make(params (string name, AnimationClip clip)[] states)
    {
        var go = new SceneObject("anim");
        var anim = go.AddComponent<Animator>(a => { foreach (var (n, c) in states) a.AddState(n, c); });
        return (go, anim);
    }

    [Theory]
    [InlineData(true, 30, 0.5f)]
    [InlineData(true, 90, 1.5f)]   // counts loops
    [InlineData(false, 30, 0.5f)]
    [InlineData(false, 90, 1.5f)]  // finished: past 1 and holding the last frame
    public void Normalized_time_at_frames(bool loop, int frames, float expected)
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("move", 1f, loop).Position("", (0, Vector3.Zero), (1, new Vector3(10, 0, 0)));
        var (go, anim) = Make(("move", clip));
        host.RunFrames(frames);
        var info = anim.GetCurrentState();
        Assert.Equal("move", info.Name);
        Assert.Equal(expected, info.NormalizedTime, 3);
        Assert.Equal(1f, info.Length);
        // At 1.5 a looping clip is halfway through its second round, x = 5, while a finished one
        // stays at its last key, x = 10.
        float x = loop ? (expected % 1f) * 10 : Math.Min(expected, 1f) * 10;
        Assert.Equal(x, go.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Play_starts_a_state_at_a_normalized_time_with_speed()
    {
        using var host = new HeadlessHost();
        var (_, anim) = Make(("a", new AnimationClip("a", 2f, true)), ("b", new AnimationClip("b", 1f, true)));
        host.RunFrame();
        anim.Play("b", 0.25f);
        anim.Speed = 2f;
        // 15 frames are 0.25 s, doubled by the speed to 0.5 of the one-second clip; added to the
        // start at 0.25 that makes 0.75.
        host.RunFrames(15);
        Assert.True(anim.IsInState("b"));
        Assert.Equal(0.75f, anim.GetCurrentState().NormalizedTime, 3);
    }

    [Fact]
    public void Events_fire_once_at_their_time_with_their_argument()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("pop", 1f)
            .Event(0f, "Begin").Event(0.5f, "Hit", 3).Event(0.75f, "Say", "hi").Event(1f, "Scale", 1.5f);
        var (go, anim) = Make(("pop", clip));
        var r = go.AddComponent<Receiver>();
        // One frame short of the event at 0.5 s, which is due on frame 30. The event at time 0 has
        // already fired, on the first frame.
        host.RunFrames(29);
        Assert.Equal(new[] { "Begin@1" }, r.Calls);
        // Runs far past the end of the clip to show that a finished clip does not fire its events
        // again.
        host.RunFrames(200);
        Assert.Equal(new[] { "Begin@1", "Hit(3)@30", "Say(hi)@45", "Scale(1.5)@60" }, r.Calls);
    }

    [Fact]
    public void Looping_events_fire_each_loop()
    {
        using var host = new HeadlessHost();
        // A round lasts 30 frames, so the event at 0.25 s comes on frame 15 and again on frame 45.
        var clip = new AnimationClip("spin", 0.5f, loop: true).Event(0.25f, "Hit", 1);
        var (go, _) = Make(("spin", clip));
        var r = go.AddComponent<Receiver>();
        host.RunFrames(60);
        Assert.Equal(new[] { "Hit(1)@15", "Hit(1)@45" }, r.Calls);
    }

    [Fact]
    public void An_event_without_receiver_is_a_warning()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Make(("a", new AnimationClip("a", 0.1f).Event(0.05f, "Nobody")));
        // The event is due on frame 3. No component has a method of that name, and the run has to
        // go on regardless.
        host.RunFrames(10);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("'Nobody'"));
    }

    [Fact]
    public void Triggers_and_exit_times_move_between_states()
    {
        using var host = new HeadlessHost();
        var idle = new AnimationClip("idle", 1f, loop: true);
        var pop = new AnimationClip("pop", 0.5f).Scale("", (0, Vector3.One), (0.5f, new Vector3(2)));
        var (go, anim) = Make(("Idle", idle), ("Pop", pop));
        // A null source state means the transition applies from any state. An exit transition
        // needs no trigger and is taken when the clip ends.
        anim.AddTransition("Idle", "pop", "Pop").AddExitTransition("Pop", "Idle").AddTransition(null, "reset", "Idle");
        host.RunFrames(10);
        Assert.True(anim.IsInState("Idle"));
        anim.SetTrigger("pop");
        // The trigger is taken in the next frame, which already advances the new state: 1/60 s of
        // a 0.5 s clip is 1/30.
        host.RunFrame();
        Assert.True(anim.IsInState("Pop"));
        Assert.Equal(1f / 30f, anim.GetCurrentState().NormalizedTime, 3);
        // With the frame before, this makes 30 frames, just the length of Pop, so Idle is entered
        // at time 0. The scale stays at 2 because the idle clip has no curve to change it.
        host.RunFrames(29);
        Assert.True(anim.IsInState("Idle"));
        Assert.Equal(new Vector3(2), go.Transform.LocalScale);
        Assert.Equal(0f, anim.GetCurrentState().NormalizedTime, 3);

        // A trigger with no transition from here waits until one applies.
        anim.Play("Pop");
        anim.SetTrigger("pop");
        // Five frames are well short of the 30 after which Pop would leave by its exit time.
        host.RunFrames(5);
        Assert.True(anim.IsInState("Pop"));
        anim.SetTrigger("reset");
        host.RunFrame();
        Assert.True(anim.IsInState("Idle"));
        host.RunFrame();
        Assert.True(anim.IsInState("Pop"));   // the held "pop" from Idle
    }

    [Fact]
    public void Disabled_animator_does_not_advance()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("move", 1f).Position("", (0, Vector3.Zero), (1, new Vector3(10, 0, 0)));
        var (go, anim) = Make(("move", clip));
        host.RunFrames(15);
        anim.Enabled = false;
        // These 30 frames must add nothing: the clip stays at 0.25 and goes on from there once
        // enabled, reaching 0.5 after 15 more.
        host.RunFrames(30);
        Assert.Equal(0.25f, anim.GetCurrentState().NormalizedTime, 3);
        Assert.Equal(2.5f, go.Transform.LocalPosition.X, 2);
        anim.Enabled = true;
        host.RunFrames(15);
        Assert.Equal(0.5f, anim.GetCurrentState().NormalizedTime, 3);
    }

    [Fact]
    public void Curves_drive_children_by_path()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("root");
        var child = new SceneObject("Child", go.Transform);
        var glow = new SceneObject("Glow", child.Transform);
        glow.SetActive(false);
        float alpha = 1;
        // Paths start below the animator's object and can lead to an inactive one such as
        // Child/Glow. The curve for Missing finds no target and must not stop the others.
        var clip = new AnimationClip("show", 1f)
            .Rotation("Child", (0, Vector3.Zero), (1, new Vector3(0, 0, 90)))
            .Float("Child", (_, a) => alpha = a, (0, 0f), (1, 1f))
            .Active("Child/Glow", (0, false), (0.5f, true))
            .Position("Missing", (0, Vector3.One));
        go.AddComponent<Animator>(a => a.AddState("show", clip));
        host.RunFrames(15);
        // A quarter of the way from 0 to 90 degrees. The Active curve does not blend: it holds
        // false until its key at 0.5 s, on frame 30.
        Assert.Equal(22.5f, child.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.25f, alpha, 3);
        Assert.False(glow.ActiveSelf);
        host.RunFrames(15);
        Assert.True(glow.ActiveSelf);
    }

    /// <summary>
    /// Logs + for entering and - for leaving, after its own name, so entries from two hooks can be
    /// told apart in one shared list.
    /// </summary>
    sealed class Hook(List<string> log, string name) : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => log.Add($"{name}+{state.Name}@{Time.FrameCount}");
        public override void OnStateExit(Animator animator, AnimatorStateInfo state) => log.Add($"{name}-{state.Name}@{Time.FrameCount}");
    }

    [Fact]
    public void State_hooks_hear_their_own_state_entered_and_left_by_trigger_exit_time_and_play()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var (_, anim) = Make(("idle", new AnimationClip("idle", 1f, true)), ("hide", new AnimationClip("hide", 0.5f)), ("hidden", new AnimationClip("hidden", 1f, true)));
        anim.AddTransition(null, "hide", "hide").AddExitTransition("hide", "hidden");
        anim.AddBehaviour("hide", new Hook(log, "h")).AddBehaviour("idle", new Hook(log, "i"));
        host.RunFrame();
        // Taken on frame 2, which is also the first of the 30 frames that hide lasts, hence its
        // exit on frame 31.
        anim.SetTrigger("hide");
        host.RunFrames(40); // half a second in the hide state, then on by exit time
        // Play switches at once without waiting for a frame, so the last three entries carry frame
        // 41. Leaving hidden logs nothing, as no hook is attached to it.
        anim.Play("hide");
        anim.Play("idle");
        // The default state was entered before the hooks were attached; hide's half second ends on frame 31.
        Assert.Equal(new[] { "i-idle@2", "h+hide@2", "h-hide@31", "h+hide@41", "h-hide@41", "i+idle@41" }, log);
        Assert.IsType<Hook>(anim.GetBehaviour<Hook>());
    }
}
