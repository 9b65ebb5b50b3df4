using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;

namespace Bench;

/// <summary>Raising an engine event with ten run-time listeners, with and without one argument; expected to allocate nothing.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class EngineEventBenchmark
{
    public const int ListenerCount = 10;

    readonly EngineEvent plain = new();
    readonly EngineEvent<int> withArgument = new();
    int sum;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < ListenerCount; i++)
        {
            plain.AddListener(() => sum++);
            withArgument.AddListener(v => sum += v);
        }
    }

    [Benchmark(Baseline = true)]
    public void RaiseWithoutArguments() => plain.Invoke();

    [Benchmark]
    public void RaiseWithOneArgument() => withArgument.Invoke(2);
}
