using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part;
using Trellmark.Features.Runtime.Buildings.Manager;
using Quabo.Scenes.Building;
using Trellmark.Features.Runtime.Extensions;

namespace Bench;

/// <summary>
/// The placing check a preview runs every frame (a catalogue foundation: basics, collision and foundation conditions)
/// among 200 placed foundations, against the raw overlap query of the same box into the same buffer: the Ratio column
/// is what the conditions add over the one query they cannot do without.
/// Run: dotnet run -c Release --project bench -- --filter *PlacingCheckBenchmark*
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class PlacingCheckBenchmark
{
    string dataDir = "";
    BuildingPart preview = null!;
    readonly Collider[] buffer = new Collider[PhysicsExtension.MAX_ALLOC_COUNT];
    Vector3 center, half;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        var manager = PartTemplateBuilder.CreateManager();
        var foundation = manager.GetBuildingPartByIdentifier("foundation")!;
        for (int i = 0; i < 200; i++)
            manager.PlaceBuildingPart(foundation, new Vector3(i % 20 * 2, 0, i / 20 * 2), Vector3.Zero, Vector3.One);
        preview = EngineObject.Instantiate(foundation.gameObject, new Vector3(8, 0.5f, 8), Quaternion.Identity).GetComponent<BuildingPart>()!;
        preview.ChangeState(BuildingPart.StateType.PREVIEW);
        Runtime.Frames(2);
        Physics.SyncTransforms();
        var box = MathExtension.GetWorldBounds(preview.transform, preview.m_ModelSettings.m_ModelBounds, true);
        center = box.center;
        half = box.extents * 0.99f;
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark(Baseline = true)]
    public int RawOverlap() => Physics.OverlapBoxNonAlloc(center, half, buffer, Quaternion.Identity, 1, QueryTriggerInteraction.Collide);

    [Benchmark]
    public bool PlacingCheck() => preview.CheckPlacingCondition(out _);
}
