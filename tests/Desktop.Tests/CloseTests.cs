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
        AppRunner.ServeOnAFreePort(Data);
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
        float row0 = area.Y + Marvok.GameMainScene.RowCenterY(0) * area.Height / 1920f;
        var yellow = img[(int)(area.X + 60 * area.Width / 1080f), (int)row0];
        var violet = img[(int)(area.X + 900 * area.Width / 1080f), (int)row0];
        Assert.True(yellow.R > yellow.B + 40, $"lane 0, row 0: {yellow}");
        Assert.True(violet.B > violet.G + 20, $"lane 4, row 0: {violet}");
    }

    [SkippableFact]
    public void A_SIGTERM_while_the_app_still_starts_closes_it_after_its_first_frame_with_the_game_saved()
    {
        using var display = X11Display.Open();
        using var app = StartApp(display.Name, "--mode", "normal", "--demo-board");
        // The window shows while the game is still being built behind it.
        display.WaitForWindow("marvok", app, TimeSpan.FromSeconds(60));
        Assert.Equal(0, Libc.kill(app.Id, Libc.SIGTERM));
        bool ended = app.WaitForExit(30_000);
        if (!ended) app.Kill(entireProcessTree: true);
        app.WaitForExit();
        var output = app.StandardOutput.ReadToEnd() + app.StandardError.ReadToEnd();
        Assert.True(ended, "the app kept running\n" + output);
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}\n{output}");
        Assert.Contains("SIGTERM: the app closes.", output);
        Assert.Contains("SuspendedData_STAGE_0", File.ReadAllText(Path.Combine(Data, "prefs.json")));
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
