using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;

namespace Bench;

/// <summary>
/// One physics step (a frame of one fixed step) with 200 crates resting inside a continuous airflow volume, each
/// pushed through its airflow receiver from the propagator's receiver cache on every trigger stay, against the same
/// 200 crates pushed by a plain loop of AddForce calls (Raw = true): the ratio is what delivering impacts adds.
/// Run: dotnet run -c Release --project bench -- --filter *AirflowBenchmark*
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class AirflowBenchmark
{
    const int Parts = 200;
    string dataDir = "";

    [Params(false, true)]
    public bool Raw;

    sealed class RawPush : Behaviour
    {
        public readonly List<Rigidbody> bodies = new();
        protected override void FixedUpdate()
        {
            foreach (var body in bodies) body.AddForceAtPosition(new Vector3(0.5f, 0f, 0f), body.position);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start(frameSeconds: 0.02);
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        var push = Raw ? new GameObject("Push").AddComponent<RawPush>() : null;
        for (int i = 0; i < Parts; i++)
        {
            var crate = new GameObject("Crate" + i);
            crate.transform.position = new Vector3(i % 20 * 1.5f, 0.4f, i / 20 * 1.5f);
            crate.AddComponent<BoxCollider>().size = new Vector3(0.8f);
            var body = crate.AddComponent<Rigidbody>();
            if (push != null) { push.bodies.Add(body); continue; }
            var air = crate.AddComponent<AirflowReceiver>();
            air.rb = body;
        }
        if (!Raw)
        {
            // Strength 5.5 against resistance 5: the same half newton as the raw loop, too little to slide a crate.
            var wind = new GameObject("Wind");
            wind.transform.position = new Vector3(14f, 1f, 7f);
            var volume = wind.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            volume.size = new Vector3(34f, 3f, 18f);
            wind.AddComponent<Rigidbody>().isKinematic = true;
            var flow = wind.AddComponent<FlowImpactPropagator>();
            flow.mode = ImpactPropagator.Mode.Trigger;
            flow.impactType = ImpactType.Airflow;
            flow.impactStrength = 5.5f;
            flow.continious = true;
        }
        Runtime.Frames(60);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark]
    public void Step() => Runtime.Frame();
}
