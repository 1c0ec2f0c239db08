using System.Diagnostics;
using Engine;
using Marvok;
using TarvishFramework.Settings;

namespace Game.Bench;

/// <summary>
/// Plain timed runs that a harness's warm-up would hide: the worst of 1,200 frames of play, and
/// the first save of a game in progress in a fresh process and its restore. Each figure is taken
/// in several child processes of this program and reported as median and worst. Run it
/// published (dotnet publish bench/Game.Bench -c Release -o out/game-bench), compiled ahead as
/// the published app is: dotnet out/game-bench/Game.Bench.dll --worst [processes].
/// </summary>
public static class WorstFrames
{
    const int Frames = 1200, Warmup = 120;

    /// <summary>1,200 headless "GameMain" frames through chains on a full board (a new board, not timed, when a chain ends).</summary>
    public static (double median, double worst) PlayFrames()
    {
        var host = GameMainFrameBench.BuildChainBoard(out var board);
        var times = new List<double>(Frames);
        var sw = new Stopwatch();
        for (int i = 0; times.Count < Frames; i++)
        {
            if (!board.IsBusyMerge)
            {
                host.Dispose();
                host = GameMainFrameBench.BuildChainBoard(out board);
                // The old board is the benchmark's garbage, not the game's: collected outside the timing.
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            int g0 = GC.CollectionCount(0), g2 = GC.CollectionCount(2);
            sw.Restart();
            host.RunFrame();
            double ms = sw.Elapsed.TotalMilliseconds;
            if (i >= Warmup) times.Add(ms);
        }
        host.Dispose();
        times.Sort();
        return (times[times.Count / 2], times[^1]);
    }

    /// <summary>
    /// A game played a little, saved twice into a preferences file (the first save in the process
    /// timed), then a new host over that file opening the puzzle: the first frame restores the
    /// board. Answers milliseconds: first save, second save, first frame with the restore, and
    /// the same first frame of a fresh game for comparison.
    /// </summary>
    public static (double firstSave, double laterSave, double restoreFrame, double freshFrame) SaveAndRestore()
    {
        EngineLog.ToConsole = false;
        // As the app does at start-up.
        SaveWarmUp.Run();
        var dir = Directory.CreateTempSubdirectory("marvok-save-bench-").FullName;
        var file = Path.Combine(dir, "prefs.json");
        var sw = new Stopwatch();
        try
        {
            double firstSave, laterSave, restoreFrame, freshFrame;
            int savedBlocks;
            using (var host = Open(dir, file))
            {
                sw.Restart();
                host.RunFrame();
                freshFrame = sw.Elapsed.TotalMilliseconds;
                var manager = Scenes.FindFirst<PazzleManager>()!;
                host.RunUntil(() => Scenes.FindFirst<PazzleLanes>()!.MoveBlock != null, 300);
                for (int x = 0; x < 5; x++)
                    for (int y = 0; y < 3; y++) manager.CreateBlock(x, y, x * 3 + y, false);
                host.RunFrames(30);
                var main = Scenes.FindFirst<PazzleMain>()!;
                sw.Restart();
                main.SaveSuspended();
                firstSave = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                main.SaveSuspended();
                laterSave = sw.Elapsed.TotalMilliseconds;
                savedBlocks = manager.BlockCount;
            }
            using (var host = Open(dir, file))
            {
                sw.Restart();
                host.RunFrame();
                restoreFrame = sw.Elapsed.TotalMilliseconds;
                int restored = Scenes.FindFirst<PazzleManager>()!.BlockCount;
                if (restored < savedBlocks - 1) throw new InvalidOperationException($"restored {restored} blocks of {savedBlocks}");
            }
            return (firstSave, laterSave, restoreFrame, freshFrame);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A host saving to <paramref name="file"/> with the game's cipher holder, the puzzle loaded but no frame run.</summary>
    static HeadlessHost Open(string dir, string file)
    {
        var host = new HeadlessHost(new EngineOptions { Development = false, DataDir = dir }, new FilePrefs(file));
        GameSetup.Register();
        var settings = InstallSettings.LoadDefault(dir);
        new SceneObject("SystemParamater").AddComponent<SystemParamater>(p => p.ApplyInstallSettings(settings));
        GameModeController.Instance!.StartNormalGame();
        host.LoadScene(GameMainScene.SceneName);
        return host;
    }

    /// <summary>Runs each measure in <paramref name="runs"/> child processes and prints median and worst.</summary>
    public static int Report(int runs)
    {
        var self = typeof(WorstFrames).Assembly.Location;
        var rows = new List<double[]>();
        for (int i = 0; i < runs; i++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(self);
            psi.ArgumentList.Add("--worst-once");
            using var p = Process.Start(psi)!;
            var line = p.StandardOutput.ReadToEnd().Trim().Split('\n')[^1];
            p.WaitForExit();
            if (p.ExitCode != 0) { Console.Error.WriteLine($"run {i} failed: {line}"); return 1; }
            rows.Add(line.Split(' ').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
            Console.Error.Write('.');
        }
        Console.Error.WriteLine();
        string[] names =
        {
            "play frame, median of 1,200", "play frame, worst of 1,200", "first save in the process",
            "a later save", "first puzzle frame restoring the saved game", "first puzzle frame of a new game",
        };
        Console.WriteLine($"{runs} processes; per measure: median over the processes, worst of them (ms)");
        Console.WriteLine("| measure | median | worst |");
        Console.WriteLine("|---|---|---|");
        for (int c = 0; c < names.Length; c++)
        {
            var v = rows.Select(r => r[c]).OrderBy(x => x).ToArray();
            Console.WriteLine(FormattableString.Invariant($"| {names[c]} | {v[v.Length / 2]:F2} | {v[^1]:F2} |"));
        }
        return 0;
    }

    /// <summary>One child run: the figures on one line.</summary>
    public static int Once()
    {
        // The save first: it is the first in this process only before anything else has run.
        var (first, later, restore, fresh) = SaveAndRestore();
        var (median, worst) = PlayFrames();
        Console.WriteLine(FormattableString.Invariant($"{median:F4} {worst:F4} {first:F4} {later:F4} {restore:F4} {fresh:F4}"));
        return 0;
    }
}
