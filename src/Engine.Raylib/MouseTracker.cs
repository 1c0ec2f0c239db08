using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The left button between frames. The window is read several times a frame; every press and
/// release seen is kept and handed to the engine in order, so a click whose press and release
/// both fall within one frame still reaches the game as a touch that began and ended.
/// </summary>
public sealed class MouseTracker
{
    readonly List<(bool down, Vector2 at)> changes = new();
    bool sampled, touching;
    long seenPresses, seenReleases;
    bool unseenClick;

    /// <summary>The button's state and the pointer (window pixels) at one read of the window.</summary>
    public void Sample(bool down, Vector2 at)
    {
        if (down == sampled) return;
        sampled = down;
        changes.Add((down, at));
        if (down) seenPresses++;
        else seenReleases++;
    }

    /// <summary>
    /// Presses and releases counted by the display itself. A whole click there that no read of the
    /// window saw, still unseen a frame later, is taken as a tap where the pointer is, when it is
    /// over the window; clicks elsewhere on the desktop are only counted off.
    /// </summary>
    public void RawClicks(long presses, long releases, bool pointerOnWindow, Vector2 at)
    {
        bool unseen = presses > seenPresses && releases > seenReleases && !sampled && !touching;
        if (!unseen) { unseenClick = false; return; }
        if (!unseenClick) { unseenClick = true; return; }
        unseenClick = false;
        seenPresses = presses;
        seenReleases = releases;
        if (!pointerOnWindow) return;
        changes.Add((true, at));
        changes.Add((false, at));
    }

    /// <summary>Reports this frame's changes as finger 0; <paramref name="away"/> (window left) cancels a touch.</summary>
    public void Flush(InputState input, Rect gameArea, Vector2 now, bool away)
    {
        if (away)
        {
            changes.Clear();
            if (touching) input.Report(0, false, Letterbox.ToScreen(now, gameArea), cancel: true);
            touching = false;
            return;
        }
        bool reported = false;
        foreach (var (down, at) in changes)
        {
            if (down && !touching)
            {
                // A press in the bars is not a touch.
                if (!Letterbox.Inside(at, gameArea)) continue;
                input.Report(0, true, Letterbox.ToScreen(at, gameArea));
                touching = true;
                reported = true;
            }
            else if (!down && touching)
            {
                input.Report(0, false, Letterbox.ToScreen(at, gameArea));
                touching = false;
                reported = true;
            }
        }
        changes.Clear();
        // Held: where the pointer is now (a frame that reported a change leaves the move to the next).
        if (touching && !reported) input.Report(0, true, Letterbox.ToScreen(now, gameArea));
    }
}
