using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;

namespace Bench;

/// <summary>
/// The behaviour selection pass of six teammates with twelve behaviours each (two layers, mixed priorities, the
/// command behaviours invalid, one idle behaviour valid per layer), against a plain loop over the same lists that asks
/// <c>IsValid</c> once per behaviour: the ratio is what sorting, the layer bookkeeping and holding the winners cost.
/// Neither allocates.
/// Run: dotnet run -c Release --project bench -- --filter *TeammateSelectionBenchmark*
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class TeammateSelectionBenchmark
{
    const int Teammates = 6, Behaviours = 12;
    readonly List<Teammate> crew = new();
    string dataDir = "";

    /// <summary>Valid when told so; its job runs until stopped.</summary>
    sealed class Idle : TeammateBehaviour
    {
        public bool valid;
        public override bool IsValid() => valid || base.IsValid();
    }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        for (int t = 0; t < Teammates; t++)
        {
            var go = new GameObject("Teammate_" + t);
            for (int b = 0; b < Behaviours; b++)
            {
                var behaviour = go.AddComponent<Idle>();
                behaviour.layer = b % 3 == 0 ? 1 : 0;
                behaviour._priority = (b * 7) % 5;
                behaviour.endless = true;
                // The command behaviours wait for a command; one idle behaviour per layer holds it.
                behaviour.commandID = b < Behaviours - 2 ? "Command" + b : "";
                behaviour.valid = b >= Behaviours - 2;
            }
            var teammate = go.AddComponent<Teammate>();
            teammate.teamateID = "T" + t;
            crew.Add(teammate);
        }
        Runtime.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark(Baseline = true)]
    public int PlainValidityLoop()
    {
        int valid = 0;
        foreach (var teammate in crew)
            foreach (var behaviour in teammate.behaviours)
                if (behaviour.IsValid()) valid++;
        return valid;
    }

    [Benchmark]
    public void SelectionPass()
    {
        foreach (var teammate in crew) teammate.Select();
    }
}
