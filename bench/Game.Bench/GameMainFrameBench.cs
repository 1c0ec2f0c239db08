/*
 * Times single frames of a puzzle board while a merge chain runs on it. BuildChainBoard sets up
 * the game, fills the lanes and returns a host stopped where merging has begun. NextFrame runs
 * before each measured frame and replaces host and board together once the chain is over. Program
 * starts the harness, or one of the plain timed modes, depending on the first argument.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Perfolizer.Mathematics.OutlierDetection;
using BenchmarkDotNet.Running;
using Engine;
using Marvok;

namespace Game.Bench;

/// <summary>
/// One headless frame of "GameMain" with a full board while a five-step chain runs: a 0 dropped
/// onto lane 2 (4, 3, 2, 1, 0 from the bottom) grows through 1 .. 5, the other lanes full of
/// blocks that never match. Each measured invocation is one frame, taken in order through the
/// chain; a new board is built (outside the measurement) when a chain has ended.
/// </summary>
[Config(typeof(FrameConfig))]
[MemoryDiagnoser]
public class GameMainFrameBench
{
    sealed class FrameConfig : ManualConfig
    {
        public FrameConfig()
        {
            // Frames of a chain differ, so each iteration is exactly one call, with NextFrame
            // before it. Outliers are kept because slow frames are part of the result. The 60
            // warm-up iterations advance the chain as well.
            AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(60).WithIterationCount(600).WithOutlierMode(OutlierMode.DontRemove));
            AddColumn(StatisticColumn.Median, StatisticColumn.P95, StatisticColumn.Max, StatisticColumn.Min);
        }
    }

    HeadlessHost? host;
    PazzleLanes board = null!;
    int chainFrames;

    /// <summary>
    /// Both the host and the board belong to the caller, who must dispose the host before building
    /// another. The board is only of use while that host lives.
    /// </summary>
    public static HeadlessHost BuildChainBoard(out PazzleLanes board)
    {
        EngineLog.ToConsole = false;
        var host = new HeadlessHost(new EngineOptions { Development = false });
        GameSetup.Register();
        GameModeController.Instance!.StartNormalGame();
        host.LoadScene(GameMainScene.SceneName);
        var manager = Scenes.FindFirst<PazzleManager>()!;
        board = Scenes.FindFirst<PazzleLanes>()!;
        manager.SetReserveBlocks(new[] { 0, 1 });
        manager.blockDigitMax = PazzleBlock.DIGIT_MAX;
        // The first index is the lane, the second the height from the bottom. No digit repeats
        // within a lane or in a neighbouring one: 16 to 21 appears twice, but in lanes 1 and 4.
        int[][] lanes =
        {
            new[] { 10, 11, 12, 13, 14, 15 },
            new[] { 16, 17, 18, 19, 20, 21 },
            new[] { 4, 3, 2, 1, 0 },
            new[] { 22, 23, 24, 25, 26, 27 },
            new[] { 16, 17, 18, 19, 20, 21 },
        };
        foreach (int x in new[] { 0, 1, 3, 4, 2 })
            for (int y = 0; y < lanes[x].Length; y++) manager.CreateBlock(x, y, lanes[x][y], false);
        // A lambda cannot capture an out parameter, so the conditions below use this local copy.
        var b = board;
        host.RunUntil(() => b.MoveBlock != null, 100);
        board.MoveToLane(2, true, false);
        // Stops at the start of merging, so callers can use IsBusyMerge turning false as the end
        // of the chain.
        host.RunUntil(() => b.IsBusyMerge, 2000);
        return host;
    }

    [IterationSetup]
    public void NextFrame()
    {
        // True on the first call and after each finished chain; otherwise the next frame continues
        // on the same board.
        if (host == null || !board.IsBusyMerge)
        {
            host?.Dispose();
            host = BuildChainBoard(out board);
            chainFrames = 0;
        }
    }

    [Benchmark(Description = "GameMain frame, full board, five-step chain")]
    public void Frame()
    {
        host!.RunFrame();
        chainFrames++;
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}

public static class Program
{
    public static int Main(string[] args)
    {
        // The process count falls back to 7 when it is missing, unreadable or not positive. Report
        // starts children with --worst-once, so that word must match the one it passes.
        if (args.Length > 0 && args[0] == "--worst") return WorstFrames.Report(args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 7);
        if (args.Length > 0 && args[0] == "--worst-once") return WorstFrames.Once();
        if (args.Length > 0 && args[0] == "--check")
        {
            // Quick look without the harness: the chain's length and its frame times.
            using var host = GameMainFrameBench.BuildChainBoard(out var board);
            var sw = new System.Diagnostics.Stopwatch();
            var times = new List<double>();
            // The cap of 5,000 frames ends the loop even if the chain does not.
            while (board.IsBusyMerge && times.Count < 5000)
            {
                sw.Restart();
                host.RunFrame();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            Console.WriteLine($"chain {board.ChainCount} lane 2 {string.Join(",", board.lanes[2].blocks.Select(b => b.NumberDigit))} blocks {board.lanes.Sum(l => l.blocks.Count)} frames {times.Count} median {times[times.Count / 2]:F4} ms worst {times[^1]:F4} ms");
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
