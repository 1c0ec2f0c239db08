using System.Numerics;

namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger this frame. Positions are screen pixels, origin at the lower left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition, Vector2 StartPosition);

/// <summary>
/// Touches as the game sees them. Hosts report raw finger state; each frame turns that into
/// phases. An ended touch is still listed in the frame it ends and gone the frame after.
/// </summary>
public sealed class InputState
{
    readonly Dictionary<int, Queue<(bool down, Vector2 pos, bool cancel)>> queued = new();
    readonly Dictionary<int, Touch> live = new();
    readonly List<Touch> frame = new();

    public int TouchCount => frame.Count;
    public IReadOnlyList<Touch> Touches => frame;
    public Touch GetTouch(int index) => frame[index];

    /// <summary>True when a pointer device (the mouse) feeds finger 0.</summary>
    public bool MousePresent { get; set; }

    Vector2 pendingScroll, pendingScrollAt;

    /// <summary>Wheel notches turned this frame (+Y away from the user); zero when the wheel did not turn.</summary>
    public Vector2 ScrollDelta { get; private set; }
    /// <summary>Where the pointer was when the wheel turned (screen pixels, origin lower left).</summary>
    public Vector2 ScrollPosition { get; private set; }

    /// <summary>Reports wheel notches at a pointer position; the turns of one frame add up.</summary>
    public void ReportScroll(Vector2 position, Vector2 notches)
    {
        pendingScroll += notches;
        pendingScrollAt = position;
    }

    /// <summary>Reports a finger's raw state; applied at the next frame, one change per finger per frame.</summary>
    public void Report(int finger, bool down, Vector2 position, bool cancel = false)
    {
        if (!queued.TryGetValue(finger, out var q)) queued[finger] = q = new Queue<(bool, Vector2, bool)>();
        q.Enqueue((down, position, cancel));
    }

    readonly List<int> scratch = new();

    internal void BeginFrame()
    {
        ScrollDelta = pendingScroll;
        ScrollPosition = pendingScrollAt;
        pendingScroll = Vector2.Zero;
        frame.Clear();
        scratch.Clear();
        foreach (var (id, t) in live)
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) scratch.Add(id);
        foreach (var id in scratch) live.Remove(id);

        scratch.Clear();
        foreach (var (id, q) in queued)
        {
            if (q.Count == 0) continue;
            var (down, pos, cancel) = q.Dequeue();
            bool had = live.TryGetValue(id, out var prev);
            // Several moves in a row collapse into one; a press or a release is never skipped.
            while (had && down && q.Count > 0 && q.Peek().down) (down, pos, cancel) = q.Dequeue();
            if (down)
                live[id] = had
                    ? prev with { Phase = pos == prev.Position ? TouchPhase.Stationary : TouchPhase.Moved, DeltaPosition = pos - prev.Position, Position = pos }
                    : new Touch(id, TouchPhase.Began, pos, Vector2.Zero, pos);
            else if (had)
                live[id] = prev with { Phase = cancel ? TouchPhase.Canceled : TouchPhase.Ended, DeltaPosition = pos - prev.Position, Position = pos };
            else continue;
            scratch.Add(id);
        }
        foreach (var t in live.Values)
            frame.Add(scratch.Contains(t.FingerId) ? t : t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero });
        foreach (var t in frame) live[t.FingerId] = t;
        frame.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
    }

    public void Clear() { queued.Clear(); live.Clear(); frame.Clear(); pendingScroll = ScrollDelta = Vector2.Zero; }
}

/// <summary>Short static access to the current runtime's touches, for game code.</summary>
public static class Input
{
    public static int TouchCount => Runtime.Current.Input.TouchCount;
    public static Touch GetTouch(int index) => Runtime.Current.Input.GetTouch(index);
    public static IReadOnlyList<Touch> Touches => Runtime.Current.Input.Touches;
}
