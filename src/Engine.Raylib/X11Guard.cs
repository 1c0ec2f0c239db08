using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Xlib ends the process on any X error it has no handler for, and on a lost connection; a window
/// destroyed under the app (no window manager, a kill of the window) did that before the game was
/// saved. With these handlers either runs the host's close (the save) first and then ends the
/// process cleanly. It cannot go on drawing: the drawing library reads a lost window's size as
/// garbage, and the next frame would crash.
/// </summary>
static unsafe class X11Guard
{
    const string Lib = "libX11.so.6";

    [DllImport(Lib)] static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
    [DllImport(Lib)] static extern IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    static volatile bool lost, ignoredFailed;
    static IntPtr ignored;
    static int firstError = -1;
    static Action<string>? onLost;

    /// <summary>An error came on the ignored connection.</summary>
    public static bool IgnoredFailed => ignoredFailed;

    /// <summary>Errors on this connection (the host's own helper, not the window's) only mark it failed.</summary>
    public static void Ignore(IntPtr display) => ignored = display;
    /// <summary>The X error code and request of the first error, for the log.</summary>
    public static string FirstError => firstError < 0 ? "" : $"X error {firstError & 0xFF} on request {firstError >> 8}";

    /// <summary>Installs the handlers when the window is on X11; false when there is no X library.</summary>
    public static bool Install(Action<string> lost)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        onLost = lost;
        try
        {
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnIOError);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly]
    static int OnError(IntPtr display, IntPtr ev)
    {
        if (display == ignored && ignored != IntPtr.Zero) { ignoredFailed = true; return 0; }
        if (lost) return 0;
        // XErrorEvent: type, display, resource id, serial, then the error, request and minor codes.
        byte* e = (byte*)ev;
        int offset = 4 * IntPtr.Size;
        firstError = e[offset] | (e[offset + 1] << 8);
        End("The window was lost (" + FirstError + ")");
        return 0;
    }

    [UnmanagedCallersOnly]
    static int OnIOError(IntPtr display)
    {
        // Xlib ends the process when this returns; the close must happen first.
        End("The connection to the display was lost");
        return 0;
    }

    static void End(string reason)
    {
        if (!lost)
        {
            lost = true;
            try { onLost?.Invoke(reason); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        Environment.Exit(0);
    }
}
