/*
 * Runs one asset load twice, with the loader held to the main thread and with it allowed on a
 * worker, and compares what the caller can observe. Register installs a counting loader whose
 * outcome is picked by Kind, and Play drives a load through a headless host and packs the result
 * into a Seen record. The joining tests use Register directly and mix Load with LoadAsync on one
 * path. The sound test skips Register and loads the wav files that the constructor writes into a
 * temporary folder, which Dispose deletes.
 */
using Engine.Audio;

namespace Engine.Tests.Core;

/// <summary>
/// Asynchronous loads through a loader that may run away from the main thread must end exactly
/// as a main-thread load does: the same frame, the same asset, the same log lines at the same
/// moment, the same exception.
/// </summary>
public class WorkerLoadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases never share this folder, even when
    /// they run at the same time.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "worker-load-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Marks this instance's log lines and exception messages, so Play can pick them out from
    /// whatever else the engine writes or throws.
    /// </summary>
    readonly string tag = Guid.NewGuid().ToString("N");

    public WorkerLoadTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Sounds"));
        // 2205 samples in one channel at 22050 Hz make 0.1 s of sound; the sound test expects the
        // same 2205 as its frame count.
        File.WriteAllBytes(Path.Combine(root, "Resources", "Sounds", "tap.wav"), WavLoaderTests.Wav(new short[2205], 1, 22050));
        File.WriteAllBytes(Path.Combine(root, "Resources", "Sounds", "bad.wav"), new byte[] { 1, 2, 3 });
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    public enum Kind { Fast, Slow, Throws, Missing }

    sealed class Blob(string path) { public string Path { get; } = path; }

    /// <summary>
    /// Filled in by the loader, possibly on a worker, and read by the test. The two events stay set
    /// once signalled, so a wait that comes late returns at once.
    /// </summary>
    sealed class Loads
    {
        public int Calls;
        public int Thread;
        public readonly ManualResetEventSlim Started = new(), Finished = new();
    }

    /// <summary>
    /// Returns before the loader has run; the counters change only when a load calls the lambda.
    /// </summary>
    Loads Register(HeadlessHost host, Kind kind, bool offMainThread, int sleepMs = 150)
    {
        var l = new Loads();
        host.Runtime.Resources.RegisterLoader<Blob>(path =>
        {
            // Interlocked, because runs on a worker and on the main thread could overlap, and a
            // lost increment would hide a second run.
            Interlocked.Increment(ref l.Calls);
            l.Thread = Environment.CurrentManagedThreadId;
            // The finally below sets Finished for a value, a null and an exception alike. It is
            // set before the store receives the outcome, so a waiter knows only that the loader's
            // body is over.
            try
            {
                EngineLog.Info($"{tag} loading {path}");
                // Set after the log call: once a test has seen Started, the line has already been
                // issued, and its absence from the log means it is being held back.
                l.Started.Set();
                if (kind == Kind.Slow) Thread.Sleep(sleepMs);
                if (kind == Kind.Throws) throw new InvalidOperationException($"{tag} broken {path}");
                return kind == Kind.Missing ? null : new Blob(path);
            }
            finally { l.Finished.Set(); }
        }, offMainThread);
        return l;
    }

    /// <summary>What a test can see of one asynchronous load over three frames.</summary>
    sealed record Seen(int? DoneFrame, string? Asset, string? Thrown, int? ThrownFrame, string LogBeforeFrame, string LogAfter, int Calls);

    (Seen seen, Loads loads, int mainThread) Play(Kind kind, bool offMainThread)
    {
        using var host = new HeadlessHost(assetsRoot: root);
        var loads = Register(host, kind, offMainThread);
        host.RunFrames(2);
        using var log = new LogCapture();
        // Frames are counted from the request, so a load that ends in the first RunFrame after it
        // reports 1.
        int start = host.Runtime.Time.FrameCount;
        var op = host.Runtime.Resources.LoadAsync<Blob>("b/one");
        int? done = null;
        op.Completed += _ => done = host.Runtime.Time.FrameCount - start;
        // A worker load gets the time to get ahead of the frame: to its end, or (slow) to its start.
        if (offMainThread) Assert.True((kind == Kind.Slow ? loads.Started : loads.Finished).Wait(TimeSpan.FromSeconds(10)));
        // Gives an empty string when no tagged line was captured, and a line without a separator
        // when there was exactly one. A repeated line would therefore show up in the comparison.
        string Lines() => string.Join("|", log.Messages().Where(m => m.Contains(tag)));
        var before = Lines();
        string? thrown = null;
        int? thrownFrame = null;
        for (int i = 0; i < 3; i++)
        {
            // A loader's exception comes out of RunFrame. The filter lets any exception without
            // the tag escape and fail the test, and the ??= below keeps the first message and
            // frame.
            try { host.RunFrame(); }
            catch (InvalidOperationException e) when (e.Message.Contains(tag))
            {
                thrown ??= e.Message;
                thrownFrame ??= host.Runtime.Time.FrameCount - start;
            }
        }
        // Loads and the thread id travel outside Seen because they differ between the two modes
        // and would break the record comparison.
        return (new Seen(done, op.Asset?.Path, thrown, thrownFrame, before, Lines(), loads.Calls), loads, Environment.CurrentManagedThreadId);
    }

    [Theory]
    [InlineData(Kind.Fast, 1, "b/one", null)]
    [InlineData(Kind.Slow, 1, "b/one", null)]
    [InlineData(Kind.Missing, 1, null, null)]
    [InlineData(Kind.Throws, null, null, 1)]
    public void A_worker_load_ends_as_a_main_thread_load_does(Kind kind, int? doneFrame, string? asset, int? thrownFrame)
    {
        var (onMain, mainLoads, mainThread) = Play(kind, offMainThread: false);
        var (onWorker, workerLoads, _) = Play(kind, offMainThread: true);

        // Records compare by value, so this covers all seven members at once, including the frame
        // numbers, both log snapshots and the call count.
        Assert.Equal(onMain, onWorker);
        Assert.Equal((doneFrame, asset, thrownFrame), (onWorker.DoneFrame, onWorker.Asset, onWorker.ThrownFrame));
        // Nothing is written before the frame the load ends on, then the loader's line once.
        Assert.Equal("", onWorker.LogBeforeFrame);
        Assert.Equal($"{tag} loading b/one", onWorker.LogAfter);
        Assert.Equal(1, onWorker.Calls);
        // Both Play calls run on the test's own thread, so the id from the first one also serves
        // the worker check below.
        Assert.Equal(mainThread, mainLoads.Thread);
        Assert.NotEqual(mainThread, workerLoads.Thread);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_while_the_same_asset_loads_asynchronously_joins_it(bool offMainThread)
    {
        using var host = new HeadlessHost(assetsRoot: root);
        // Slow keeps the worker inside its sleep while Load is called, so the call meets a run in
        // progress.
        var loads = Register(host, Kind.Slow, offMainThread);
        var store = host.Runtime.Resources;
        var first = store.LoadAsync<Blob>("b/two");
        var second = store.LoadAsync<Blob>("b/two");
        // Without a worker the loader does not run before a frame or a direct Load, so waiting for
        // Started here would only time out.
        if (offMainThread) Assert.True(loads.Started.Wait(TimeSpan.FromSeconds(10)));

        var now = store.Load<Blob>("b/two");

        Assert.NotNull(now);
        // The asset is already there, yet the asynchronous operations still end only with the
        // frame.
        Assert.False(first.IsDone);
        host.RunFrame();
        Assert.True(first.IsDone && second.IsDone);
        Assert.Same(now, first.Asset);
        Assert.Same(now, second.Asset);
        Assert.Same(now, store.Load<Blob>("b/two"));
        Assert.Equal(1, loads.Calls);
    }

    [Fact]
    public void A_missing_asset_joined_by_a_load_is_looked_for_again_later()
    {
        using var host = new HeadlessHost(assetsRoot: root);
        var loads = Register(host, Kind.Missing, offMainThread: true);
        var store = host.Runtime.Resources;
        var op = store.LoadAsync<Blob>("b/none");
        Assert.True(loads.Finished.Wait(TimeSpan.FromSeconds(10)));
        // Takes the null from the worker's finished run, so the count stays at 1. The null is not
        // remembered as an answer, and the last Load raises the count to 2.
        Assert.Null(store.Load<Blob>("b/none"));
        host.RunFrame();
        Assert.True(op.IsDone);
        Assert.Null(op.Asset);
        Assert.Null(store.Load<Blob>("b/none"));
        // The joining load took the worker's run; the next one without a worker runs the loader.
        Assert.Equal(2, loads.Calls);
    }

    [Fact]
    public void Sound_loads_end_on_the_next_frame_and_report_a_damaged_file_then()
    {
        using var host = new HeadlessHost(assetsRoot: root);
        using var log = new LogCapture();
        var store = host.Runtime.Resources;
        host.RunFrame();
        int start = host.Runtime.Time.FrameCount;
        // ToArray starts the three loads here, once; a lazy Select would start them again on every
        // enumeration.
        var ops = new[] { "Sounds/tap", "Sounds/bad", "Sounds/none" }.Select(store.LoadAsync<AudioClip>).ToArray();
        var frames = new int?[ops.Length];
        for (int i = 0; i < ops.Length; i++)
        {
            // The lambda needs its own copy: a for loop shares i between closures, and by the time
            // the loads end i would be 3, past the end of the array.
            int k = i;
            ops[i].Completed += _ => frames[k] = host.Runtime.Time.FrameCount - start;
        }
        // Time for the workers to read and fail first; the damaged file is still reported on the frame.
        Thread.Sleep(100);
        bool Reported() => log.Messages(LogLevel.Error).Any(m => m.Contains("Sounds/bad"));
        Assert.False(Reported());
        host.RunFrames(2);

        // An entry stays null if its load never completes, so three ones prove that the good,
        // damaged and missing sounds all end on the first frame.
        Assert.Equal(new int?[] { 1, 1, 1 }, frames);
        Assert.Equal(2205, ops[0].Asset?.FrameCount);
        Assert.Null(ops[1].Asset);
        Assert.Null(ops[2].Asset);
        Assert.True(Reported());
        Assert.Same(ops[0].Asset, store.Load<AudioClip>("Sounds/tap"));
    }
}
