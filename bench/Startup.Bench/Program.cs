using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Startup.Bench;

/// <summary>
/// Start-up against a bare window. Runs, interleaved, the built app (src/App, Release) and this
/// program's bare mode (a Raylib-cs window that draws one frame) under the display it is given,
/// and reports medians and ratios: launch to the first title frame, launch to an interactive
/// title minus what the title's own script waits, and peak resident memory at the title and in
/// play. Launch is counted from the moment this program starts the process. With
/// bench/Startup.Floor built (Release), it also runs that program, the window with the libraries
/// the game must have in its process and none of its own code, and reports its peak memory: the
/// lowest memory ratio any build of the game can reach here.
/// Arguments: [runs] (default 7) [--app PATH/Marvok.dll]. The app is the published build in
/// out/marvok (dotnet publish src/App -c Release -o out/marvok), else the Release build in
/// src/App/bin. Run under xvfb-run.
/// </summary>
public static class Program
{
    const int Width = 540, Height = 960;
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--bare") return Bare();
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 7;
        int appArg = Array.IndexOf(args, "--app");
        string? appOverride = appArg >= 0 && appArg + 1 < args.Length ? Path.GetFullPath(args[appArg + 1]) : null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No DISPLAY: run under xvfb-run -a.");
            return 2;
        }
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Marvok.slnx"))) root = root.Parent;
        if (root == null) { Console.Error.WriteLine("Marvok.slnx not found above the benchmark."); return 1; }
        var published = Path.Combine(root.FullName, "out", "marvok", "Marvok.dll");
        var app = appOverride ?? (File.Exists(published) ? published : Path.Combine(root.FullName, "src", "App", "bin", "Release", "net10.0", "Marvok.dll"));
        if (!File.Exists(app)) { Console.Error.WriteLine($"{app} not found: dotnet publish src/App -c Release -o out/marvok first."); return 1; }
        Console.Error.WriteLine($"app: {app}");
        var self = typeof(Program).Assembly.Location;
        var work = Path.Combine(Path.GetTempPath(), "marvok-startup-bench-" + Environment.ProcessId);
        string titleData = Path.Combine(work, "title"), playData = Path.Combine(work, "play");

        // The app serves its content on a fixed port; the benchmark's copies take one that is free
        // now (the same for every run, so the downloaded content stays cached between runs).
        Directory.CreateDirectory(titleData);
        File.WriteAllText(Path.Combine(titleData, "InstallSettings.json"), $"{{\"contentServerPort\": {FreePort()}}}");

        Run Bare1() => Start(self, "--bare");
        var floorDll = Path.Combine(root.FullName, "bench", "Startup.Floor", "bin", "Release", "net10.0", "Startup.Floor.dll");
        bool hasFloor = File.Exists(floorDll);
        if (!hasFloor) Console.Error.WriteLine($"{floorDll} not built (dotnet build -c Release bench/Startup.Floor): no floor row.");
        var floors = new List<Run>();
        Run Title() => Start(app, "--data-dir", titleData, "--lang", "ja", "--startup-marks", "title");
        // A copy of the title's data folder each time (warm content, no game stored yet), so the
        // tap goes from the title straight into a game.
        Run Play()
        {
            if (Directory.Exists(playData)) Directory.Delete(playData, true);
            Copy(titleData, playData);
            return Start(app, "--data-dir", playData, "--lang", "ja", "--startup-marks", "play");
        }

        try
        {
            // Start-up times follow how busy the machine is: the load is reported with them.
            string loadBefore = LoadAverage();
            // Warm-up: disk caches, the data folder and its built content.
            Bare1(); Title(); Play();
            var bare = new List<Run>(); var title = new List<Run>(); var play = new List<Run>();
            for (int i = 0; i < runs; i++)
            {
                bare.Add(Bare1());
                title.Add(Title());
                bare.Add(Bare1());
                play.Add(Play());
                if (hasFloor) floors.Add(Start(floorDll));
                Console.Error.Write('.');
            }
            Console.Error.WriteLine();

            double bareFrame = Median(bare.Select(r => r.Ms("first-frame")));
            double barePeak = Median(bare.Select(r => r.Peak("first-frame")));
            double first = Median(title.Select(r => r.Ms("first-frame")));
            double scripted = Median(title.Select(r => r.Value("interactive", "scripted_ms")));
            double interactive = Median(title.Select(r => r.Ms("interactive") - r.Value("interactive", "scripted_ms")));
            double titlePeak = Median(title.Select(r => r.Peak("interactive")));
            double playPeak = Median(play.Select(r => r.Peak("play")));

            Console.WriteLine($"medians of {runs} runs each (bare window runs: {bare.Count}); load average {loadBefore} before, {LoadAverage()} after");
            Console.WriteLine("| measure | ours | bare window | ratio |");
            Console.WriteLine("|---|---|---|---|");
            Row("launch to the first title frame", $"{first / 1000:F2} s", $"{bareFrame / 1000:F2} s", first / bareFrame);
            Row($"launch to an interactive title, minus the title's scripted {scripted / 1000:F2} s", $"{interactive / 1000:F2} s", $"{bareFrame / 1000:F2} s", interactive / bareFrame);
            Row("peak memory at the title", $"{titlePeak / 1024:F0} MiB", $"{barePeak / 1024:F0} MiB", titlePeak / barePeak);
            Row("peak memory in play", $"{playPeak / 1024:F0} MiB", $"{barePeak / 1024:F0} MiB", playPeak / barePeak);
            if (floors.Count > 0)
            {
                double floorPeak = Median(floors.Select(r => r.Peak("first-frame")));
                Row("peak memory of the floor: the window drawing a picture, the web server answering one request, JSON, a cipher, the database; no game", $"{floorPeak / 1024:F0} MiB", $"{barePeak / 1024:F0} MiB", floorPeak / barePeak);
            }
            // Where the title's memory sits (resident at the mark, not the peak): heaps and
            // textures, mapped libraries and drivers, compiled code.
            foreach (var (kind, field) in new[] { ("anonymous (heaps, textures)", "anon_kib"), ("mapped files (libraries, drivers)", "file_kib"), ("shared (compiled code)", "shmem_kib") })
            {
                // An older build (--app) gives no breakdown.
                if (!title.All(r => r.Has("interactive", field))) continue;
                double ours = Median(title.Select(r => r.Value("interactive", field)));
                double bareKind = Median(bare.Select(r => r.Value("first-frame", field)));
                Row($"resident at the title: {kind}", $"{ours / 1024:F0} MiB", $"{bareKind / 1024:F0} MiB", ours / bareKind);
            }
            return 0;
        }
        catch (BenchFailed e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    static void Row(string what, string ours, string bare, double ratio) =>
        Console.WriteLine(FormattableString.Invariant($"| {what} | {ours} | {bare} | {ratio:F2}x |"));

    static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    sealed class BenchFailed(string message) : Exception(message);

    /// <summary>The marks of one run: name, the parent's clock at the line, and the line's fields.</summary>
    sealed class Run
    {
        public readonly Dictionary<string, (double ms, Dictionary<string, double> fields)> Marks = new();
        public double Ms(string mark) => Get(mark).ms;
        public double Peak(string mark) => Value(mark, "peak_kib");
        public bool Has(string mark, string field) => Marks.TryGetValue(mark, out var m) && m.fields.ContainsKey(field);
        public double Value(string mark, string field) =>
            Get(mark).fields.TryGetValue(field, out var v) ? v : throw new BenchFailed($"mark {mark} has no {field}");
        (double ms, Dictionary<string, double> fields) Get(string mark) =>
            Marks.TryGetValue(mark, out var m) ? m : throw new BenchFailed($"no mark {mark}");
    }

    /// <summary>Starts `dotnet DLL ARGS`, records each "mark" line with the time it arrived, waits for the exit.</summary>
    static Run Start(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var run = new Run();
        var sw = new Stopwatch();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            double at = sw.Elapsed.TotalMilliseconds;
            if (e.Data == null || !e.Data.StartsWith("mark ", StringComparison.Ordinal)) return;
            var parts = e.Data.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var fields = new Dictionary<string, double>();
            foreach (var kv in parts.Skip(2))
            {
                int eq = kv.IndexOf('=');
                if (eq > 0 && double.TryParse(kv[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) fields[kv[..eq]] = v;
            }
            lock (run) run.Marks[parts[1]] = (at, fields);
        };
        p.ErrorDataReceived += (_, _) => { };
        sw.Start();
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(true);
            throw new BenchFailed($"{Path.GetFileName(dll)} {string.Join(' ', args)}: no exit within {Limit.TotalSeconds} s");
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new BenchFailed($"{Path.GetFileName(dll)} {string.Join(' ', args)}: exit code {p.ExitCode}");
        return run;
    }

    /// <summary>The floor: a window of the same size drawing one frame, with the same mark.</summary>
    static int Bare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "bare");
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.Out.WriteLine($"mark first-frame peak_kib={App.ProcMemory.PeakKib()}{App.ProcMemory.ResidentByKind()}");
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
