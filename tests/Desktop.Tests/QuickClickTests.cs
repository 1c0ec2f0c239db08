using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>Clicks as the window reports them reach the engine as touches, however short.</summary>
public sealed class QuickClickTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "click-tests-" + Guid.NewGuid().ToString("N"));

    public QuickClickTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    static readonly Rect Area = Letterbox.Fit(540, 960);
    static readonly Vector2 Inside = new(270, 480);

    /// <summary>
    /// Reads of the window ("d" pressed, "u" released, "|" a frame, "R" a whole click counted by
    /// the display, "r" one elsewhere on the desktop) and the touch phases the engine sees per frame.
    /// </summary>
    [Theory]
    [InlineData("du|", "Began Ended")]              // press and release between two frames
    [InlineData("d|u|", "Began Ended")]             // an ordinary click
    [InlineData("d||u|", "Began Stationary Ended")]
    [InlineData("dudu|", "Began Ended Began Ended")] // a quick double click
    [InlineData("R|R|", "- Began Ended")]           // a click no read saw: a tap, one frame late
    [InlineData("r|r|", "- -")]                   // a click with the pointer off the window
    [InlineData("dR|uR|", "Began Ended")]           // a click both saw counts once
    public void Window_reads_become_touches(string reads, string phases)
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        var tracker = new MouseTracker();
        long raw = 0;
        var seen = new List<string>();
        foreach (var frame in reads.Split('|')[..^1])
        {
            bool onWindow = true;
            foreach (var c in frame)
            {
                if (c == 'd') tracker.Sample(true, Inside);
                if (c == 'u') tracker.Sample(false, Inside);
                if (c is 'R' or 'r') { raw = Math.Max(raw, 1); onWindow = c == 'R'; }
            }
            if (frame.Contains('R') || frame.Contains('r')) tracker.RawClicks(raw, raw, onWindow, Inside);
            tracker.Flush(input, Area, Inside, away: false);
            host.RunFrame();
            seen.Add(input.TouchCount == 0 ? "-" : input.GetTouch(0).Phase.ToString());
        }
        // The rest of what was reported plays out in the following frames.
        for (int i = 0; i < 4; i++)
        {
            tracker.Flush(input, Area, Inside, away: false);
            host.RunFrame();
            if (input.TouchCount > 0) seen.Add(input.GetTouch(0).Phase.ToString());
        }
        Assert.Equal(phases, string.Join(" ", seen));
    }

    [Fact]
    public void A_press_in_the_bars_is_no_touch_and_leaving_the_window_cancels_one()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        var tracker = new MouseTracker();
        tracker.Sample(true, new Vector2(Area.X - 5, 300));
        tracker.Flush(input, Area, new Vector2(Area.X - 5, 300), false);
        host.RunFrame();
        Assert.Equal(0, input.TouchCount);
        tracker.Sample(false, Inside);
        tracker.Sample(true, Inside);
        tracker.Flush(input, Area, Inside, false);
        host.RunFrame();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        tracker.Flush(input, Area, Inside, away: true);
        host.RunFrame();
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).Phase);
    }

    [SkippableFact]
    public void Taps_whose_press_and_release_arrive_together_steer_the_falling_block()
    {
        // The app counts such clicks through the display's raw input (XInput 2).
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) throw new SkipException("No XInput 2 library (libXi.so.6).");
        NativeLibrary.Free(xi);
        using var display = X11Display.Open();
        var data = Path.Combine(dir, "data");
        AppRunner.ServeOnAFreePort(data);
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { AppRunner.AppDll, "--data-dir", data, "--mode", "normal" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var app = Process.Start(psi)!;
        var log = new System.Text.StringBuilder();
        app.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        app.BeginErrorReadLine();
        try
        {
            var window = display.WaitForWindow("marvok", app, TimeSpan.FromSeconds(60));
            Thread.Sleep(2000);
            // The window is placed after it appears.
            var (x, y) = display.Origin(window);
            // Press and release sent at once, as a quick touchpad tap reaches the app, on lane 0
            // (the blocks fall into lane 2 on their own). A few taps, apart, so a block is falling for one.
            for (int i = 0; i < 3; i++)
            {
                display.QuickClick(x + 60, y + 600);
                Thread.Sleep(1500);
            }
            Assert.Equal(0, Libc.kill(app.Id, Libc.SIGTERM));
            Assert.True(app.WaitForExit(15_000), "the app kept running");
        }
        finally
        {
            if (!app.HasExited) { app.Kill(true); app.WaitForExit(); }
        }
        // The saved board: some block went to lane 0.
        var prefs = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))!;
        var stored = (string)prefs["SuspendedData_STAGE_0"]!["s"]!;
        var settings = TarvishFramework.Settings.InstallSettings.Load(Path.Combine(AppRunner.SolutionDir, "assets", "Resources", "InstallSettings.json"), null);
        var text = Marvok.AesRijndael.DecryptStringEnc(stored, settings.cipherPassword, settings.cipherSalt)!;
        var blocks = text.Split('@')[5].Split(',')[2].Split('|').Select(e => e.Split('_')).Where(v => v.Length >= 4);
        lock (log) Assert.True(blocks.Any(v => v[0] == "0"), "no block in lane 0: " + text.Split('@')[5] + "\n" + log);
    }
}
