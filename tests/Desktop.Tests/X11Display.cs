/*
 * Gives the window tests an X server to act on and a client connection of their own to it. Open
 * starts a private Xvfb if PATH has one, falls back to the display in DISPLAY, and skips the test
 * when neither works. A test then gets a window id from WaitForWindow and passes it to Origin,
 * Destroy or KillClient, while QuickClick takes screen coordinates. Dispose ends the connection
 * first and then the server, if this object started one. Libc stands apart and sends signals to
 * processes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

static class Libc
{
    public const int SIGINT = 2, SIGTERM = 15;
    /// <summary>
    /// Returns -1 on failure; SetLastError keeps errno for Marshal.GetLastWin32Error.
    /// </summary>
    [DllImport("libc", SetLastError = true)] public static extern int kill(int pid, int sig);
}

/// <summary>An X display of the test's own: the one there is, else a private Xvfb; and a client connection to it.</summary>
sealed class X11Display : IDisposable
{
    /// <summary>
    /// The name carries the library's version because the plain libX11.so usually comes only with
    /// development packages.
    /// </summary>
    const string Lib = "libX11.so.6";
    [DllImport(Lib)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(Lib)] static extern int XCloseDisplay(IntPtr d);
    /// <summary>
    /// X ids are C unsigned longs, 8 bytes on 64-bit Linux, hence ulong here and wherever a window
    /// is passed.
    /// </summary>
    [DllImport(Lib)] static extern ulong XDefaultRootWindow(IntPtr d);
    [DllImport(Lib)] static extern int XQueryTree(IntPtr d, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport(Lib)] static extern int XFetchName(IntPtr d, ulong w, out IntPtr name);
    [DllImport(Lib)] static extern int XFree(IntPtr p);
    [DllImport(Lib)] static extern int XDestroyWindow(IntPtr d, ulong w);
    [DllImport(Lib)] static extern int XKillClient(IntPtr d, ulong resource);
    [DllImport(Lib)] static extern int XSync(IntPtr d, bool discard);
    [DllImport(Lib)] static extern int XTranslateCoordinates(IntPtr d, ulong src, ulong dst, int x, int y, out int dx, out int dy, out ulong child);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr d, uint button, bool press, ulong delay);

    /// <summary>
    /// Null when an existing display is used, which Dispose then leaves running.
    /// </summary>
    readonly Process? server;
    readonly IntPtr conn;
    public string Name { get; }

    X11Display(Process? server, string name, IntPtr conn) { this.server = server; Name = name; this.conn = conn; }

    public static X11Display Open()
    {
        if (!OperatingSystem.IsLinux()) throw new SkipException("X11 only on Linux.");
        // A private server where there is one: these tests click, destroy windows and kill clients,
        // which a desktop in use should not see.
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        Process? server = null;
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb == null && string.IsNullOrEmpty(name)) throw new SkipException("No display and no Xvfb on PATH.");
        if (xvfb != null)
        {
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // With -displayfd 1 the server picks a free display number and writes it to standard
            // output once it is ready, so the ReadLine below both learns the number and waits for
            // the start.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            server = Process.Start(psi)!;
            var line = server.StandardOutput.ReadLine();
            // The line is null if the server ended without writing. The kill has to come before
            // ReadToEnd, which would otherwise wait for as long as the server lives.
            if (string.IsNullOrWhiteSpace(line)) { server.Kill(); throw new SkipException("Xvfb did not start: " + server.StandardError.ReadToEnd()); }
            name = ":" + line.Trim();
        }
        IntPtr conn;
        // A missing library shows only at this first call into it. Both failure paths kill the
        // server themselves, as there is no X11Display yet to dispose.
        try { conn = XOpenDisplay(name!); }
        catch (DllNotFoundException) { server?.Kill(); throw new SkipException("No X library."); }
        if (conn == IntPtr.Zero) { server?.Kill(); throw new SkipException("Cannot connect to display " + name); }
        return new X11Display(server, name!, conn);
    }

    /// <summary>The first window of that name, waited for while the app runs.</summary>
    public ulong WaitForWindow(string title, Process app, TimeSpan limit)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < limit)
        {
            // Checked on each round so that a crash is reported with its error text rather than as
            // a timeout. The app must have been started with standard error redirected.
            if (app.HasExited) throw new InvalidOperationException($"the app ended first (exit {app.ExitCode}): {app.StandardError.ReadToEnd()}");
            var w = Find(XDefaultRootWindow(conn), title);
            if (w != 0) return w;
            Thread.Sleep(100);
        }
        throw new TimeoutException("no window named " + title);
    }

    /// <summary>
    /// Searches depth first, the window itself before its children, and returns 0 for no match. It
    /// goes below the top level because a window manager may put the app's window inside a frame.
    /// </summary>
    ulong Find(ulong w, string title)
    {
        if (XFetchName(conn, w, out var n) != 0 && n != IntPtr.Zero)
        {
            var s = Marshal.PtrToStringUTF8(n);
            // Xlib allocated the name, so it is freed once the managed copy exists.
            XFree(n);
            if (s == title) return w;
        }
        if (XQueryTree(conn, w, out _, out _, out var children, out uint count) == 0) return 0;
        // The finally frees the child list on the early return too; the pointer is null for a
        // window without children.
        try
        {
            for (int i = 0; i < count; i++)
            {
                // The list is an array of 8-byte ids, so child 2 is read at offset 16.
                var c = (ulong)Marshal.ReadInt64(children, i * 8);
                var found = Find(c, title);
                if (found != 0) return found;
            }
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
        return 0;
    }

    /// <summary>Where the window's top-left corner is on the screen.</summary>
    public (int x, int y) Origin(ulong w)
    {
        // Translating the window's own (0, 0) to the root gives screen coordinates however deep
        // the window is nested.
        XTranslateCoordinates(conn, w, XDefaultRootWindow(conn), 0, 0, out int x, out int y, out _);
        return (x, y);
    }

    /// <summary>A left click at a screen point whose press and release are sent together.</summary>
    public void QuickClick(int x, int y)
    {
        try
        {
            // Screen -1 means the one the pointer is on. The sync makes the server handle the move
            // before the press arrives.
            XTestFakeMotionEvent(conn, -1, x, y, 0);
            XSync(conn, false);
            XTestFakeButtonEvent(conn, 1, true, 0);
            XTestFakeButtonEvent(conn, 1, false, 0);
            XSync(conn, false);
        }
        catch (DllNotFoundException) { throw new SkipException("No XTest library to send clicks with."); }
    }

    /// <summary>
    /// XSync sends the buffered request and waits until the server has handled it; without it the
    /// request could stay in the buffer.
    /// </summary>
    public void Destroy(ulong w) { XDestroyWindow(conn, w); XSync(conn, false); }
    /// <summary>
    /// Closes the connection of the client that owns the window, not just the window.
    /// </summary>
    public void KillClient(ulong w) { XKillClient(conn, w); XSync(conn, false); }

    public void Dispose()
    {
        // Closed while the server is still up: Xlib ends the whole process by default when it
        // finds its connection broken.
        XCloseDisplay(conn);
        if (server != null && !server.HasExited) { server.Kill(); server.WaitForExit(); }
        server?.Dispose();
    }
}
