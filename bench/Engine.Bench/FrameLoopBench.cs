using System.Collections;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Engine;

namespace Engine.Bench;

/// <summary>One frame of a busy scene: 2,000 objects with a per-frame component and 500 routines waiting on seconds.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    HeadlessHost host = null!;

    sealed class Spinner : Component
    {
        public float Angle;
        protected override void OnUpdate() => Angle += Time.DeltaTime;
    }

    sealed class Waiter : Component
    {
        // One wait object reused, so the loop's own allocation is what is measured.
        readonly WaitSeconds wait = new(0.25f);
        protected override void OnStart() => StartRoutine(Loop());
        IEnumerator Loop() { while (true) yield return wait; }
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ToConsole = false;
        host = new HeadlessHost();
        for (int i = 0; i < 2000; i++) new SceneObject("o" + i).AddComponent<Spinner>();
        for (int i = 0; i < 500; i++) new SceneObject("w" + i).AddComponent<Waiter>();
        host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.RunFrame();
}

public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
