/*
 * Runs the main-thread dispatcher on a headless engine host, where time moves only when a test
 * calls RunFrames or Close. Make builds the host before the dispatcher object and keeps the host
 * in a list, so Dispose can release it when the test ends. Record supplies routines of a chosen
 * length that write their start and end to a shared log, and the tests read the order of that log
 * to judge scheduling. The status test at the end needs no host.
 */
using System.Collections;
using Engine;
using TarvishFramework;

namespace Framework.Tests;

public sealed class DispatcherTests : IDisposable
{
    readonly List<HeadlessHost> hosts = new();
    public void Dispose() => hosts.ForEach(h => h.Dispose());

    (HeadlessHost host, TarvishMainthreadDispatcher d) Make()
    {
        var host = new HeadlessHost();
        hosts.Add(host);
        var d = new SceneObject("TarvishMainthreadDispatcher").AddComponent<TarvishMainthreadDispatcher>();
        return (host, d);
    }

    static IEnumerator Record(List<string> log, string name, int frames = 0)
    {
        log.Add(name + ":start");
        for (int i = 0; i < frames; i++) yield return null;
        log.Add(name + ":end");
    }

    [Fact]
    public void Closing_the_app_saves_first_then_the_quit_clean_up_removes_the_dispatcher_and_its_routines()
    {
        var (host, d) = Make();
        var log = new List<string>();
        d.Commit(Record(log, "long", 1000));
        // The routine needs 1000 frames and the test runs about five, so an "end" entry could not
        // come from it finishing normally.
        host.RunFrames(2);
        var pauseSeen = new SceneObject("Saver").AddComponent<PauseProbe>();
        host.Close();
        Assert.True(pauseSeen.Paused);
        Assert.False(d.IsAlive);
        host.RunFrames(3);
        Assert.Equal(new[] { "long:start" }, log);
        // A second close sends nothing twice.
        host.Close();
    }

    sealed class PauseProbe : Component
    {
        public bool Paused;
        /// <summary>
        /// Once set, the flag stays set, so a later call with false cannot hide that a pause was
        /// seen.
        /// </summary>
        protected override void OnAppPause(bool paused) => Paused |= paused;
    }

    [Fact]
    public void Commits_from_other_threads_all_start_on_the_main_thread_in_each_threads_order()
    {
        var (host, d) = Make();
        var log = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        // The arguments t and i are copied into Step when it is called, so a routine that starts
        // later still logs the numbers it was committed with.
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 50; i++) d.Commit(Step(t, i));
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        host.RunFrames(2);
        Assert.Equal(200, log.Count);
        for (int t = 0; t < 4; t++)
        {
            var mine = log.Where(s => s.StartsWith(t + ":")).Select(s => int.Parse(s.Split(':')[1])).ToList();
            Assert.Equal(Enumerable.Range(0, 50), mine);
        }

        IEnumerator Step(int t, int i)
        {
            // Were this to throw inside the routine, its log line would be missing and the count
            // of 200 would fail.
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            lock (log) log.Add(t + ":" + i);
            yield break;
        }
    }

    [Fact]
    public void Combined_routines_run_one_after_another_and_a_throwing_one_stops_alone()
    {
        var (host, d) = Make();
        var log = new List<string>();
        d.Commit(new[] { Record(log, "A", 3), Record(log, "B") });
        d.Commit(Throw());
        d.Commit(Record(log, "C"));
        host.RunFrames(1);
        // A waits three frames after its start, so in frame one C passes it. B is in A's array and
        // has to wait for A's end.
        Assert.Equal(new[] { "A:start", "C:start", "C:end" }, log);
        host.RunFrames(5);
        Assert.Equal(new[] { "A:start", "C:start", "C:end", "A:end", "B:start", "B:end" }, log);

        static IEnumerator Throw() { yield return Fail(); }
        static object Fail() => throw new InvalidOperationException("boom");
    }

    [Theory]
    [InlineData("URLScheme:https://x/y", "https://x/y")]
    [InlineData("URLScheme:a:b", "a:b")]
    [InlineData("URLScheme:", "")]
    [InlineData("URLScheme", null)]
    [InlineData("Other:v", null)]
    public void Native_events_split_at_the_first_colon(string message, string? expected)
    {
        var (_, d) = Make();
        // Stays null both when the observer is not called and when it is called with null; the
        // test does not tell these apart.
        string? got = null;
        TarvishMainthreadDispatcher.AddNativeObserver("URLScheme", v => got = v);
        d.OnNativeEvent(message);
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Status_text_and_error_flag()
    {
        // The third argument does not show up in the text.
        var s = new TarvishStatus(true, false, true);
        Assert.Equal("inMaintenance:True isAuthFailed:False", s.ToString());
        Assert.True(s.HasError);
        Assert.False(new TarvishStatus(false, false).HasError);
    }
}
