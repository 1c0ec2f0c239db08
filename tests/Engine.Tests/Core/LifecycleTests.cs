/*
 * Pins down the order of component hooks and what scene loads, destruction and templates do to
 * objects. Many tests attach a Recorder, whose hooks add lines such as a:update to one static log,
 * then drive a HeadlessHost and compare the log in exact order. The LifecycleTests constructor
 * empties that log, and xUnit makes a new instance for each test and runs the tests of one class
 * in turn, so they do not mix. Tests clear it again midway to drop the lines of their own setup.
 */
using Engine;

namespace Engine.Tests.Core;

sealed class Recorder : Component
{
    /// <summary>
    /// One list for all recorders, so the order between objects shows too, such as c:destroy before
    /// p:disable.
    /// </summary>
    public static readonly List<string> Log = new();
    public string Tag2 = "";
    /// <summary>
    /// Worked out when a hook runs, so a Tag2 set after AddComponent but before creation already
    /// shows in the create line.
    /// </summary>
    string Id => string.IsNullOrEmpty(Tag2) ? Name : Tag2;
    protected internal override void OnCreate() => Log.Add($"{Id}:create");
    protected internal override void OnEnable() => Log.Add($"{Id}:enable");
    protected internal override void OnStart() => Log.Add($"{Id}:start");
    protected internal override void OnUpdate() => Log.Add($"{Id}:update");
    protected internal override void OnFixedUpdate() => Log.Add($"{Id}:fixed");
    protected internal override void OnLateUpdate() => Log.Add($"{Id}:late");
    protected internal override void OnDisable() => Log.Add($"{Id}:disable");
    protected internal override void OnDestroy() => Log.Add($"{Id}:destroy");
    protected internal override void OnAppPause(bool paused) => Log.Add($"{Id}:pause={paused}");
    protected internal override void OnAppQuit() => Log.Add($"{Id}:quit");
}

/// <summary>
/// Has no hooks and so writes nothing to the log; it serves the find and field tests.
/// </summary>
sealed class Marker : Component { public int Value; }

public class LifecycleTests
{
    public LifecycleTests() => Recorder.Log.Clear();

    [Fact]
    public void Hooks_run_in_order_and_start_comes_before_the_first_update()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("A", s => new SceneObject("a").AddComponent<Recorder>());
        host.LoadScene("A");
        // Create and enable have run by the time LoadScene returns, while start waits for a frame.
        Assert.Equal(new[] { "a:create", "a:enable" }, Recorder.Log);
        Recorder.Log.Clear();
        host.RunFrame();
        // The first frame alone carries the pause=False and start lines; both frames run one fixed
        // step before the update.
        Assert.Equal(new[] { "a:pause=False", "a:start", "a:fixed", "a:update", "a:late" }, Recorder.Log);
        Recorder.Log.Clear();
        host.RunFrame();
        Assert.Equal(new[] { "a:fixed", "a:update", "a:late" }, Recorder.Log);
    }

    [Fact]
    public void Fields_set_while_a_scene_is_built_are_seen_by_creation()
    {
        using var host = new HeadlessHost();
        // -1 tells a hook that did not run from one that ran too early and saw 0.
        int seen = -1;
        host.Scenes.Register("A", s =>
        {
            var o = new SceneObject("a");
            var m = o.AddComponent<Marker>();
            // The probe is added before Value is set. If creation ran inside AddComponent, seen
            // would be 0 and not 42.
            o.AddComponent<Probe>().Check = () => seen = m.Value;
            m.Value = 42;
        });
        host.LoadScene("A");
        Assert.Equal(42, seen);
    }

    sealed class Probe : Component
    {
        /// <summary>
        /// Has to be set before OnCreate runs. A scene build leaves time for that, because creation
        /// waits until the build function is done.
        /// </summary>
        public Action? Check;
        protected internal override void OnCreate() => Check?.Invoke();
    }

    [Fact]
    public void Component_enabled_flag_is_apart_from_the_object_active_flag()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        // Gets create, enable and start out of the way, so the log below holds only what the flags
        // cause.
        host.RunFrame();
        Recorder.Log.Clear();

        r.Enabled = false;
        host.RunFrame();
        // The frame adds no fixed, update or late line, because a disabled component is left out
        // of the loop.
        Assert.Equal(new[] { "a:disable" }, Recorder.Log);
        Recorder.Log.Clear();

        // The component is already disabled, so switching its object off logs no second disable.
        o.SetActive(false);
        r.Enabled = true;           // object still inactive: no enable yet
        Assert.Empty(Recorder.Log);
        o.SetActive(true);
        host.RunFrame();
        // There is no a:start, since start was sent in the first frame and does not repeat on
        // enabling again.
        Assert.Equal(new[] { "a:enable", "a:fixed", "a:update", "a:late" }, Recorder.Log);
    }

    [Fact]
    public void Creation_waits_until_the_object_is_first_active()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        // The child's own flag is untouched; it counts as inactive because its parent is.
        var child = new SceneObject("c", parent.Transform);
        child.AddComponent<Recorder>();
        host.RunFrame();
        Assert.Empty(Recorder.Log);
        parent.SetActive(true);
        // SetActive on the parent runs the child's hooks at once, with no frame between.
        Assert.Equal(new[] { "c:create", "c:enable" }, Recorder.Log);
    }

    [Fact]
    public void Single_load_destroys_the_old_scene_but_not_objects_kept_across_loads()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("A", s =>
        {
            new SceneObject("a").AddComponent<Recorder>();
            var keep = new SceneObject("keep");
            keep.AddComponent<Recorder>();
            keep.KeepAcrossLoads();
        });
        host.Scenes.Register("B", s => new SceneObject("b").AddComponent<Recorder>());
        host.LoadScene("A");
        host.RunFrame();
        Recorder.Log.Clear();
        host.LoadScene("B");
        // Outside a frame the scene is swapped before LoadScene returns, so the old object's hooks
        // have already run.
        Assert.Contains("a:disable", Recorder.Log);
        Assert.Contains("a:destroy", Recorder.Log);
        Assert.DoesNotContain("keep:destroy", Recorder.Log);
        Assert.Contains("b:create", Recorder.Log);
        Assert.NotNull(host.Scenes.FindObject("keep"));
        Assert.Null(host.Scenes.FindObject("a"));
    }

    [Fact]
    public void Additive_load_keeps_the_old_scene_and_notifies()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        host.Scenes.Loaded += (s, m) => events.Add($"loaded {s.Name} {m}");
        host.Scenes.ActiveChanged += (a, b) => events.Add($"active {a.Name}->{b.Name}");
        host.Scenes.Register("A", s => new SceneObject("a"));
        host.Scenes.Register("B", s => new SceneObject("b"));
        host.LoadScene("A");
        host.LoadScene("B", LoadMode.Additive);
        // A single load raises Loaded before ActiveChanged. The additive one raises only Loaded,
        // because A stays active.
        Assert.Equal(new[] { "loaded A Single", "active Untitled->A", "loaded B Additive" }, events);
        Assert.Equal("A", host.Scenes.Active.Name);
        Assert.NotNull(host.Scenes.FindObject("a"));
        Assert.NotNull(host.Scenes.FindObject("b"));
        // Only A and B are counted, so the Untitled scene went away with the single load.
        Assert.Equal(2, host.Scenes.SceneCount);
    }

    [Fact]
    public void Load_requested_during_a_frame_happens_at_its_end()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("A", s => new SceneObject("a").AddComponent<LoadsB>());
        host.Scenes.Register("B", s => new SceneObject("b"));
        host.LoadScene("A");
        // The component asks for B during this frame's update, and the swap is complete when
        // RunFrame returns.
        host.RunFrame();
        Assert.Equal("B", host.Scenes.Active.Name);
        Assert.Null(host.Scenes.FindObject("a"));
    }

    sealed class LoadsB : Component
    {
        protected internal override void OnUpdate()
        {
            Scenes.Load("B");
            Assert.Equal("A", Scenes.Active.Name);
        }
    }

    [Fact]
    public void Async_load_completes_on_a_later_frame_and_can_be_held_back()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("B", s => new SceneObject("b"));
        var op = host.Scenes.LoadAsync("B");
        // Set before the first frame, so the load cannot finish during the three frames below.
        op.AllowActivation = false;
        host.RunFrames(3);
        Assert.False(op.IsDone);
        // Progress stays at 0.9 while activation is held back, so code that waits for 1 before
        // allowing activation would wait forever.
        Assert.Equal(0.9f, op.Progress);
        op.AllowActivation = true;
        host.RunFrame();
        Assert.True(op.IsDone);
        Assert.Equal("B", host.Scenes.Active.Name);
    }

    [Fact]
    public void Destroyed_objects_count_as_none_at_once_and_are_skipped_by_find()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("first").AddComponent<Marker>();
        var second = new SceneObject("second").AddComponent<Marker>();
        first.Value = 1; second.Value = 2;
        // Both markers match, and the one created first is returned.
        Assert.Same(first, Scenes.FindFirst<Marker>());
        SceneObject.Destroy(first.Object);
        // No frame has run since Destroy, yet the object already counts as dead, although its
        // hooks run only at the end of a frame.
        Assert.False(first.IsAlive);
        Assert.False(SceneObject.IsLive(first.Object));
        Assert.Same(second, Scenes.FindFirst<Marker>());
        host.RunFrame();
        Assert.Same(second, Scenes.FindFirst<Marker>());
        Assert.Single(Scenes.FindAll<Marker>());
    }

    [Fact]
    public void Find_skips_inactive_objects_unless_asked()
    {
        using var host = new HeadlessHost();
        var m = new SceneObject("m").AddComponent<Marker>();
        m.Object.SetActive(false);
        // Finding nothing gives null, not an exception.
        Assert.Null(Scenes.FindFirst<Marker>());
        Assert.Same(m, Scenes.FindFirst<Marker>(includeInactive: true));
    }

    [Fact]
    public void Destroy_runs_disable_then_destroy_for_the_whole_tree_at_frame_end()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("p");
        p.AddComponent<Recorder>();
        new SceneObject("c", p.Transform).AddComponent<Recorder>();
        host.RunFrame();
        Recorder.Log.Clear();
        SceneObject.Destroy(p);
        // Destroy only marks the tree; no hook runs inside the call.
        Assert.Empty(Recorder.Log);
        host.RunFrame();
        // Children go before their parent, and each object finishes disable and destroy before the
        // next begins. No update lines appear, so marked objects are left out of that last frame.
        Assert.Equal(new[] { "c:disable", "c:destroy", "p:disable", "p:destroy" }, Recorder.Log);
    }

    [Fact]
    public void App_pause_and_resume_reach_components()
    {
        using var host = new HeadlessHost();
        new SceneObject("a").AddComponent<Recorder>();
        // Uses up the pause=False that a component gets in its first frame, which would otherwise
        // blur the result.
        host.RunFrame();
        Recorder.Log.Clear();
        host.Pause();
        host.Resume();
        Assert.Equal(new[] { "a:pause=True", "a:pause=False" }, Recorder.Log);
    }

    [Fact]
    public void Closing_pauses_then_sends_the_quit_once_to_active_components()
    {
        using var host = new HeadlessHost();
        new SceneObject("a").AddComponent<Recorder>();
        var off = new SceneObject("off");
        off.AddComponent<Recorder>();
        off.SetActive(false);
        host.RunFrame();
        Recorder.Log.Clear();
        host.Close();
        host.Close();
        // The second Close adds nothing, and the inactive object gets neither the pause nor the
        // quit.
        Assert.Equal(new[] { "a:pause=True", "a:quit" }, Recorder.Log);
    }

    [Fact]
    public void Sibling_order_first_and_last()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("p");
        var a = new SceneObject("a", p.Transform);
        var b = new SceneObject("b", p.Transform);
        var c = new SceneObject("c", p.Transform);
        c.Transform.SetAsFirstSibling();
        a.Transform.SetAsLastSibling();
        // From a, b, c, moving c first gives c, a, b, and moving a last gives c, b, a.
        Assert.Equal(new[] { "c", "b", "a" }, p.Transform.Children.Select(t => t.Object.Name));
        Assert.Equal(0, c.Transform.SiblingIndex);
        Assert.Same(b.Transform, p.Transform.Find("b"));
    }

    [Fact]
    public void Templates_give_a_live_copy_or_their_own_data_object()
    {
        using var host = new HeadlessHost();
        host.Runtime.Templates.Register("Managers/Thing", o => o.AddComponent<Recorder>().Tag2 = "tpl");
        // Gives the component on the template's own object, the same instance on each call, as the
        // last assert checks.
        var data = Templates.Data<Recorder>("Managers/Thing");
        Assert.NotNull(data);
        Assert.Empty(Recorder.Log);                  // the template's own object is never live
        Assert.Null(Scenes.FindFirst<Recorder>());
        var copy = Templates.Instantiate("Managers/Thing");
        Assert.NotNull(copy);
        Assert.Equal("Thing", copy!.Name);
        // Tag2 came over from the template, so the lines say tpl although the copy is named Thing.
        // Both hooks ran before Instantiate returned.
        Assert.Equal(new[] { "tpl:create", "tpl:enable" }, Recorder.Log);
        Assert.NotSame(data, copy.GetComponent<Recorder>());
        Assert.Same(data, Templates.Data<Recorder>("Managers/Thing"));
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_loop_goes_on()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        new SceneObject("bad").AddComponent<Throws>();
        var r = new SceneObject("good").AddComponent<Recorder>();
        host.RunFrames(2);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception);
        // Two updates in two frames: the exception stopped neither the frame it came from nor the
        // next one.
        Assert.Equal(2, Recorder.Log.Count(x => x == "good:update"));
    }

    sealed class Throws : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
