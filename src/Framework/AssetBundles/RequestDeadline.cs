using System.Collections;

namespace TarvishFramework.AssetBundles;

/// <summary>The time limit of a content request, in UTC ticks (0 is no limit), tested once per frame.</summary>
internal static class RequestDeadline
{
    public static long Now => DateTime.UtcNow.Ticks;

    /// <summary>The tick <paramref name="seconds"/> from now; 0 seconds is no limit.</summary>
    public static long After(double seconds) => seconds == 0 ? 0 : Now + (long)(seconds * TimeSpan.TicksPerSecond);

    /// <summary>
    /// Waits a frame at a time until the request is done; once a frame has passed the limit it is
    /// aborted and <paramref name="timedOut"/> is called instead.
    /// </summary>
    public static IEnumerator WaitDone(Func<bool> isDone, Action abort, long limitTick, Action timedOut)
    {
        while (!isDone())
        {
            yield return null;
            if (limitTick != 0 && Now > limitTick)
            {
                abort();
                timedOut();
                yield break;
            }
        }
    }
}
