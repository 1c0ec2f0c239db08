namespace Marvok;

/// <summary>Screen hooks around full-screen adverts; the desktop has nothing to rotate.</summary>
public static class SystemScreen
{
    public static void ActiveScreenRotate() { }
    public static void DisableScreenRotate() { }
}
