using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Quabo.Scenes.Building;

namespace Bench;

/// <summary>
/// One frame with 10 catalogue jets and 10 air blowers running (their cone triggers over 100 loose crates held
/// against a wall, their flame, smoke and air particles), against the same frame with them switched off
/// (Running = false): the ratio is what running devices add. The devices are held in place so every frame sees
/// the same overlaps; their life time is long enough to outlast the run.
/// Run: dotnet run -c Release --project bench -- --filter *DevicesBenchmark*
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class DevicesBenchmark
{
    const int Devices = 20;
    const int Crates = 100;
    string dataDir = "";

    [Params(false, true)]
    public bool Running;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 1f, 4.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(200f, 2f, 0.5f);
        var manager = PartTemplateBuilder.CreateManager();
        var jet = manager.GetBuildingPartByIdentifier("jet")!;
        var blower = manager.GetBuildingPartByIdentifier("air_blower")!;
        var crate = manager.GetBuildingPartByIdentifier("crate")!;
        var devices = new List<Device>();
        for (int i = 0; i < Devices; i++)
        {
            // Blowers face +Z; jets are turned so their exhaust points +Z too.
            bool isJet = i % 2 == 0;
            var placed = manager.PlaceBuildingPart(isJet ? jet : blower, new Vector3(i * 1.5f, 0f, 0f), new Vector3(0f, isJet ? 90f : 0f, 0f), Vector3.One)!;
            placed.GetComponent<Rigidbody>()!.isKinematic = true;
            devices.Add(placed.GetComponent<Device>()!);
        }
        for (int i = 0; i < Crates; i++)
            manager.PlaceBuildingPart(crate, new Vector3(i % Devices * 1.5f, 0f, 1.2f + i / Devices * 0.6f), Vector3.Zero, Vector3.One);
        Runtime.Frames(30);
        foreach (var d in devices)
        {
            d.lifeTime = d.life = 1e6f;
            if (Running) d.Activate();
        }
        Runtime.Frames(60);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark]
    public void Frame() => Runtime.Frame();
}
