/*
 * Runs iterator-based routines on behalf of components. Start registers a routine and steps it to
 * its first wait; SetWait turns the yielded value into a kind plus a deadline, condition or handle
 * stored on the Routine. Runtime.Step then calls RunFixed, RunFrame and RunEndOfFrame, which
 * advance the routines that are due. End is the shared exit for finishing, stopping and throwing.
 * Ended routines stay in the running list until the next pass sweeps them out.
 */
using System.Collections;

namespace Engine;

/// <summary>Waits a routine can yield. Yielding null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>
    /// One shared instance is enough, because a wait holds no progress; that is kept on the
    /// Routine.
    /// </summary>
    public static readonly WaitFixedStep FixedStep = new();
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);
    /// <summary>
    /// The condition is first polled in the next frame, so one that is already true still costs a
    /// frame.
    /// </summary>
    public static WaitUntil Until(Func<bool> c) => new(c);
    public static WaitWhile While(Func<bool> c) => new(c);
}

/// <summary>Scaled seconds, counted from the moment it is yielded.</summary>
public sealed class WaitSeconds(float seconds) : Wait { public float Duration { get; } = seconds; }
/// <summary>Wall-clock seconds, not affected by the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait { public float Duration { get; } = seconds; }
public sealed class WaitFixedStep : Wait { }
public sealed class WaitEndOfFrame : Wait { }
public sealed class WaitUntil(Func<bool> condition) : Wait { public Func<bool> Condition { get; } = condition; }
public sealed class WaitWhile(Func<bool> condition) : Wait { public Func<bool> Condition { get; } = condition; }

/// <summary>Handle of a running routine; yield it to wait for the routine to end.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested iterators, innermost on top. Only the top one is stepped, and an empty stack means
    /// the routine has finished.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal Component? host;
    internal WaitKind kind;
    /// <summary>
    /// Deadline on the clock that kind selects: TimeSinceStart for Seconds, RealtimeSinceStartup
    /// for RealSeconds.
    /// </summary>
    internal double until;
    internal Func<bool>? condition;
    internal Routine? waitingOn;
    internal IAsyncOperation? operation;
    internal int notBeforeFrame;

    public bool IsRunning { get; internal set; } = true;
    public Component? Host => host;
}

internal enum WaitKind { Frame, Seconds, RealSeconds, FixedStep, EndOfFrame, Until, While, Routine, Operation }

/// <summary>Steps resumable routines on the main thread.</summary>
public sealed class RoutineRunner
{
    readonly Runtime runtime;
    readonly List<Routine> running = new();
    /// <summary>
    /// Keyed by reference, so an Equals override on a component cannot merge two hosts.
    /// </summary>
    readonly Dictionary<Component, List<Routine>> byHost = new(ReferenceEqualityComparer.Instance);

    internal RoutineRunner(Runtime runtime) { this.runtime = runtime; }

    /// <summary>
    /// Includes routines that have ended since the last pass, as only Run removes them.
    /// </summary>
    public int Count => running.Count;

    /// <summary>
    /// The cast picks the other overload; without it this method would call itself forever.
    /// </summary>
    public Routine Start(Component host, IEnumerator<object?> routine) => Start(host, (IEnumerator)routine);

    public Routine Start(Component host, IEnumerator routine)
    {
        var r = new Routine { host = host };
        // Host activity is checked only here; the passes do not look at it again. A refused
        // routine returns a handle that is not running, so yielding that handle continues at once.
        if (!host.IsAlive || !host.Object.ActiveInHierarchy)
        {
            EngineLog.Warning($"Routine not started: {host} is not active.");
            r.IsRunning = false;
            return r;
        }
        r.stack.Push(routine);
        // Registered before the first step, so that Stop or StopAll called from inside that step
        // finds it.
        running.Add(r);
        if (!byHost.TryGetValue(host, out var list)) byHost[host] = list = new List<Routine>(2);
        list.Add(r);
        // Runs to its first wait at once.
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        End(r);
    }

    public void StopAll(Component host)
    {
        if (!byHost.TryGetValue(host, out var list)) return;
        // Iterates over a copy because finally blocks run by End may change the list. The host's
        // whole entry goes afterwards, so End need not remove routines one by one.
        foreach (var r in list.ToArray()) End(r, removeFromHost: false);
        byHost.Remove(host);
    }

    void End(Routine r, bool removeFromHost = true)
    {
        // Cleared first, so a finally block below that calls Stop on this routine returns at once.
        r.IsRunning = false;
        // A routine stopped early still runs its finally blocks (it may hold a lock or a request).
        while (r.stack.Count > 0)
        {
            var e = r.stack.Pop();
            try { (e as IDisposable)?.Dispose(); }
            catch (Exception ex) { EngineLog.Exception(ex, r.host); }
        }
        r.condition = null;
        r.operation = null;
        r.waitingOn = null;
        if (removeFromHost && r.host != null && byHost.TryGetValue(r.host, out var list))
        {
            list.Remove(r);
            if (list.Count == 0) byHost.Remove(r.host);
        }
    }

    /// <summary>Runs the routine until it yields something that is not yet satisfied.</summary>
    void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.stack.Count == 0) { End(r); return; }
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                EngineLog.Error($"Routine on {r.host} threw and was stopped: {e.Message}", r.host);
                EngineLog.Exception(e, r.host);
                // Disposes the outer iterators as well: an exception in a nested iterator ends the
                // whole routine and cannot be caught by the one that yielded it.
                End(r);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside
            if (!more)
            {
                // The outer iterator resumes in the same call, so the end of a nested one costs no
                // extra frame.
                r.stack.Pop();
                (top as IDisposable)?.Dispose();
                continue;
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it can go on at once.</summary>
    bool SetWait(Routine r, object? y)
    {
        var time = runtime.Time;
        r.condition = null; r.waitingOn = null; r.operation = null;
        // A routine that yields in frame 10 gets 11 here, so the frame pass of frame 10 cannot
        // resume it. Even a wait of zero seconds therefore lasts until the next frame.
        r.notBeforeFrame = time.FrameCount + 1;
        switch (y)
        {
            case null: r.kind = WaitKind.Frame; return true;
            // Yielding 0.5 seconds at time 2.0 gives 2.5; with frames at 2.49 and 2.51 the routine
            // resumes at 2.51.
            case WaitSeconds s: r.kind = WaitKind.Seconds; r.until = time.TimeSinceStart + s.Duration; return true;
            case WaitRealSeconds s: r.kind = WaitKind.RealSeconds; r.until = time.RealtimeSinceStartup + s.Duration; return true;
            case WaitFixedStep: r.kind = WaitKind.FixedStep; r.notBeforeFrame = 0; return true;
            case WaitEndOfFrame: r.kind = WaitKind.EndOfFrame; r.notBeforeFrame = 0; return true;
            case WaitUntil u: r.kind = WaitKind.Until; r.condition = u.Condition; return true;
            case WaitWhile w: r.kind = WaitKind.While; r.condition = w.Condition; return true;
            case Routine other:
                if (!other.IsRunning) return false;
                r.kind = WaitKind.Routine; r.waitingOn = other; return true;
            case IEnumerator nested:
                // Returning false makes Advance loop and step the nested iterator straight away.
                r.stack.Push(nested);
                return false;
            case IAsyncOperation op:
                if (op.IsDone) return false;
                r.kind = WaitKind.Operation; r.operation = op; return true;
            default:
                // A yielded value of any other type waits one frame, just like null.
                r.kind = WaitKind.Frame; return true;
        }
    }

    bool Ready(Routine r)
    {
        var time = runtime.Time;
        if (time.FrameCount < r.notBeforeFrame) return false;
        switch (r.kind)
        {
            case WaitKind.Frame: return true;
            case WaitKind.Seconds: return time.TimeSinceStart >= r.until;
            case WaitKind.RealSeconds: return time.RealtimeSinceStartup >= r.until;
            case WaitKind.Until: return Check(r, true);
            case WaitKind.While: return Check(r, false);
            // If the awaited routine stands later in the list, its end in this pass is noticed
            // only in the next frame; if it stands earlier, in the same pass.
            case WaitKind.Routine: return r.waitingOn == null || !r.waitingOn.IsRunning;
            case WaitKind.Operation: return r.operation == null || r.operation.IsDone;
            default: return false;
        }
    }

    bool Check(Routine r, bool wantTrue)
    {
        try { return r.condition!() == wantTrue; }
        catch (Exception e)
        {
            EngineLog.Error($"Wait condition of a routine on {r.host} threw; the routine was stopped: {e.Message}", r.host);
            // Returning false after End keeps Run from advancing the stopped routine.
            End(r);
            return false;
        }
    }

    /// <summary>After the per-frame hooks: resume every routine whose wait is over.</summary>
    internal void RunFrame() => Run(static (self, r) => r.kind is not (WaitKind.FixedStep or WaitKind.EndOfFrame) && self.Ready(r));

    /// <summary>
    /// Tests the kind alone, not the frame number, so three fixed steps in one frame resume a
    /// looping routine three times.
    /// </summary>
    internal void RunFixed() => Run(static (_, r) => r.kind == WaitKind.FixedStep);

    internal void RunEndOfFrame() => Run(static (_, r) => r.kind == WaitKind.EndOfFrame);

    void Run(Func<RoutineRunner, Routine, bool> due)
    {
        // Count taken up front: routines started during the pass are appended and have already run
        // to their first wait, so they are not visited until a later pass.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            if (due(this, r)) Advance(r);
        }
        // Removal waits until the loop is over, so that routines ending during it do not shift the
        // indices.
        running.RemoveAll(static r => !r.IsRunning);
    }
}
