using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// The real app ended during a game, the ways a desktop ends programs: SIGTERM, Ctrl+C, its
/// window destroyed by another client (no window manager), its display connection killed. Each
/// time the game must be saved and the app end cleanly; after SIGTERM the next start resumes it.
/// </summary>
public sealed class CloseTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "close-tests-" + Guid.NewGuid().ToString("N"));
    string Data => Path.Combine(dir, "data");

    public CloseTests()
    {
        Directory.CreateDirectory(Data);
        // The app's content server takes a free port here, not the installation's fixed one.
        File.WriteAllText(Path.Combine(Data, "InstallSettings.json"), "{ \"contentServerPort\": 0 }");
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    public enum Ending { SIGTERM, SIGINT, WindowDestroyed, ConnectionKilled }

    [SkippableTheory]
    [InlineData(Ending.SIGTERM)]
    [InlineData(Ending.SIGINT)]
    [InlineData(Ending.WindowDestroyed)]
    [InlineData(Ending.ConnectionKilled)]
    public void Ending_the_app_during_a_game_saves_it_and_exits_cleanly(Ending ending)
    {
        using var display = X11Display.Open();
        using var app = StartApp(display.Name, "--mode", "normal", "--demo-board");
        ulong window = display.WaitForWindow("marvok", app, TimeSpan.FromSeconds(60));
        // The demo fills the board on the second frame; give the game a moment to be under way.
        Thread.Sleep(2000);
        switch (ending)
        {
            case Ending.SIGTERM: Assert.Equal(0, Libc.kill(app.Id, Libc.SIGTERM)); break;
            case Ending.SIGINT: Assert.Equal(0, Libc.kill(app.Id, Libc.SIGINT)); break;
            case Ending.WindowDestroyed: display.Destroy(window); break;
            case Ending.ConnectionKilled: display.KillClient(window); break;
        }
        bool ended = app.WaitForExit(15_000);
        if (!ended) app.Kill(entireProcessTree: true);
        app.WaitForExit();
        var output = app.StandardOutput.ReadToEnd() + app.StandardError.ReadToEnd();
        Assert.True(ended, "the app kept running\n" + output);
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}\n{output}");
        Assert.DoesNotContain("X Error", output);

        var prefs = File.ReadAllText(Path.Combine(Data, "prefs.json"));
        Assert.Contains("SuspendedData_STAGE_0", prefs);
        // Enciphered: no saved-game text in the file.
        Assert.DoesNotContain("@", prefs);

        if (ending != Ending.SIGTERM) return;
        // The next start resumes the board: row 0 holds yellow in lane 0 and violet in lane 4.
        var png = Path.Combine(dir, "resumed.png");
        using var again = StartApp(display.Name, "--mode", "normal", "--screenshot", png, "--frames", "40");
        Assert.True(again.WaitForExit(90_000), "the second start did not end");
        Assert.True(again.ExitCode == 0, again.StandardError.ReadToEnd());
        var img = Png.Read(png);
        var area = Letterbox.Fit(540, 960);
        var yellow = img[(int)(area.X + 60 * area.Width / 1080f), (int)(area.Y + 1515 * area.Height / 1920f)];
        var violet = img[(int)(area.X + 900 * area.Width / 1080f), (int)(area.Y + 1515 * area.Height / 1920f)];
        Assert.True(yellow.R > yellow.B + 40, $"lane 0, row 0: {yellow}");
        Assert.True(violet.B > violet.G + 20, $"lane 4, row 0: {violet}");
    }

    Process StartApp(string displayName, params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(AppRunner.AppDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Data);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = displayName;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
    }
}

static class Libc
{
    public const int SIGINT = 2, SIGTERM = 15;
    [DllImport("libc", SetLastError = true)] public static extern int kill(int pid, int sig);
}

/// <summary>An X display of the test's own: the one there is, else a private Xvfb; and a client connection to it.</summary>
sealed class X11Display : IDisposable
{
    const string Lib = "libX11.so.6";
    [DllImport(Lib)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(Lib)] static extern int XCloseDisplay(IntPtr d);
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

    readonly Process? server;
    readonly IntPtr conn;
    public string Name { get; }

    X11Display(Process? server, string name, IntPtr conn) { this.server = server; Name = name; this.conn = conn; }

    public static X11Display Open()
    {
        if (!OperatingSystem.IsLinux()) throw new SkipException("X11 only on Linux.");
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        Process? server = null;
        if (string.IsNullOrEmpty(name))
        {
            var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
                .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists)
                ?? throw new SkipException("No display and no Xvfb on PATH.");
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            server = Process.Start(psi)!;
            var line = server.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(line)) { server.Kill(); throw new SkipException("Xvfb did not start: " + server.StandardError.ReadToEnd()); }
            name = ":" + line.Trim();
        }
        IntPtr conn;
        try { conn = XOpenDisplay(name); }
        catch (DllNotFoundException) { server?.Kill(); throw new SkipException("No X library."); }
        if (conn == IntPtr.Zero) { server?.Kill(); throw new SkipException("Cannot connect to display " + name); }
        return new X11Display(server, name, conn);
    }

    /// <summary>The first window of that name, waited for while the app runs.</summary>
    public ulong WaitForWindow(string title, Process app, TimeSpan limit)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < limit)
        {
            if (app.HasExited) throw new InvalidOperationException($"the app ended first (exit {app.ExitCode}): {app.StandardError.ReadToEnd()}");
            var w = Find(XDefaultRootWindow(conn), title);
            if (w != 0) return w;
            Thread.Sleep(100);
        }
        throw new TimeoutException("no window named " + title);
    }

    ulong Find(ulong w, string title)
    {
        if (XFetchName(conn, w, out var n) != 0 && n != IntPtr.Zero)
        {
            var s = Marshal.PtrToStringUTF8(n);
            XFree(n);
            if (s == title) return w;
        }
        if (XQueryTree(conn, w, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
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
        XTranslateCoordinates(conn, w, XDefaultRootWindow(conn), 0, 0, out int x, out int y, out _);
        return (x, y);
    }

    /// <summary>A left click at a screen point whose press and release are sent together.</summary>
    public void QuickClick(int x, int y)
    {
        try
        {
            XTestFakeMotionEvent(conn, -1, x, y, 0);
            XSync(conn, false);
            XTestFakeButtonEvent(conn, 1, true, 0);
            XTestFakeButtonEvent(conn, 1, false, 0);
            XSync(conn, false);
        }
        catch (DllNotFoundException) { throw new SkipException("No XTest library to send clicks with."); }
    }

    public void Destroy(ulong w) { XDestroyWindow(conn, w); XSync(conn, false); }
    public void KillClient(ulong w) { XKillClient(conn, w); XSync(conn, false); }

    public void Dispose()
    {
        XCloseDisplay(conn);
        if (server != null && !server.HasExited) { server.Kill(); server.WaitForExit(); }
        server?.Dispose();
    }
}
