using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// Starts the built app as its own process: under the display there is, else under xvfb-run
/// with software GL. With neither, the calling test is skipped.
/// </summary>
public static class AppRunner
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>The folder of the solution file, above the test's output folder.</summary>
    public static string SolutionDir
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Marvok.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("Cannot find the solution folder above " + AppContext.BaseDirectory);
        }
    }

    public static string AppDll
    {
        get
        {
            var dir = new DirectoryInfo(SolutionDir);
#if DEBUG
            const string config = "Debug";
#else
            const string config = "Release";
#endif
            var dll = Path.Combine(dir.FullName, "src", "App", "bin", config, "net10.0", "Marvok.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException("The app is not built: " + dll);
            return dll;
        }
    }

    static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>Runs the app with a window; throws <see cref="SkipException"/> when no display can be had.</summary>
    public static Result RunWindowed(params string[] args)
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        ProcessStartInfo psi;
        if (hasDisplay || !OperatingSystem.IsLinux())
        {
            psi = new ProcessStartInfo(Dotnet);
        }
        else
        {
            var xvfb = FindOnPath("xvfb-run") ?? throw new SkipException("No display (DISPLAY and WAYLAND_DISPLAY unset) and no xvfb-run on PATH.");
            psi = new ProcessStartInfo(xvfb);
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", Dotnet }) psi.ArgumentList.Add(a);
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        }
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        int data = Array.IndexOf(args, "--data-dir");
        if (data >= 0 && data + 1 < args.Length && !args.Contains("--content-url")) ServeOnAFreePort(args[data + 1]);
        var r = Run(psi);
        // 2: no display, 3: a display but no window (no OpenGL); neither is the app's fault.
        if (r.ExitCode is 2 or 3) throw new SkipException($"The app could not open a window here (exit {r.ExitCode}): {r.StdErr.Trim()}");
        return r;
    }

    /// <summary>
    /// Has the app's embedded content server take a free port for this data folder: apps of
    /// parallel tests on the fixed port would serve, or fail, one another's requests.
    /// </summary>
    public static void ServeOnAFreePort(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var file = Path.Combine(dataDir, "InstallSettings.json");
        if (!File.Exists(file)) File.WriteAllText(file, "{ \"contentServerPort\": 0 }");
    }

    public static Result Run(ProcessStartInfo psi, int timeoutMs = 90_000)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} did not finish in {timeoutMs / 1000} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, so.Result, se.Result);
    }
}
