namespace Marvok;

/// <summary>
/// The overlay's sound effects by id ("OPEN", "CLOSE", "DECIDE", "SELECT", "BACK") through the
/// sound requests; <see cref="Played"/> lets a test hear which ones were asked for.
/// </summary>
public static class UiSound
{
    public static Action<string>? Played;

    public static void PlaySe(string id)
    {
        Played?.Invoke(id);
        SoundRequests.Instance?.PlaySe(id);
    }
}
