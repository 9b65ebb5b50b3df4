using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;

namespace Bench;

/// <summary>One headless frame with 10,000 components that each have an Update hook, against a frame with nothing in it.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class FrameBenchmark : FrameComparison
{
    public const int ComponentCount = 10_000;

    sealed class Ticker : Behaviour
    {
        public int ticks;
        protected override void Update() => ticks++;
    }

    void Start()
    {
        dataDir = BenchEngine.Start();
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        Start();
        Runtime.Frames(2);
    }

    [GlobalSetup(Target = nameof(UpdateHooksFrame))]
    public void SetupTickers()
    {
        Start();
        for (int i = 0; i < ComponentCount; i++) new GameObject("Ticker " + i).AddComponent<Ticker>();
        // Let Start run so every frame measured is a steady one.
        Runtime.Frames(2);
    }

    [Benchmark]
    public void UpdateHooksFrame() => Runtime.Frame();
}
