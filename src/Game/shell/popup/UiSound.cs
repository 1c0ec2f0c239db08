namespace Marvok;

/// <summary>
/// The overlay's sound effects by id ("OPEN", "CLOSE", "DECIDE", "SELECT", "BACK"). Until the
/// sound requests exist they go to the title's sources; <see cref="Played"/> lets a test hear them.
/// </summary>
public static class UiSound
{
    public static Action<string>? Played;

    public static void PlaySe(string id)
    {
        Played?.Invoke(id);
        TitleSound.PlaySe(id);
    }
}
