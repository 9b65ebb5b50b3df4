using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Quabo.Scenes.Building;
using Trellmark.Features.Runtime.Buildings.Placer;

namespace Bench;

/// <summary>
/// One frame with 40 catalogue carts, each carrying two lamps mounted in its deck slots (80 jointed mountables, 80
/// slots with markers and savers, the highlighter watching the placer), against the same carts and lamps held by plain
/// fixed joints with no mounting components on the items (Mounted = false; the empty slots stay): the ratio of the two means is what mounting adds over the
/// joints themselves.
/// Run: dotnet run -c Release --project bench -- --filter *MountingBenchmark*
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class MountingBenchmark
{
    const int Carts = 40;
    string dataDir = "";

    [Params(false, true)]
    public bool Mounted;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        var manager = PartTemplateBuilder.CreateManager();
        var cart = manager.GetBuildingPartByIdentifier("cart")!;
        var lamp = manager.GetBuildingPartByIdentifier("lamp")!;
        if (Mounted) new GameObject("Highlighter").AddComponent<HighlightMountingSlots>().buildingPlacer = new GameObject("Placer").AddComponent<BuildingPlacer>();
        for (int i = 0; i < Carts; i++)
        {
            var placed = manager.PlaceBuildingPart(cart, new Vector3(i % 8 * 3f, 0f, i / 8 * 3f), Vector3.Zero, Vector3.One)!;
            foreach (var slot in placed.GetComponentsInChildren<MountSlot>())
            {
                var item = manager.PlaceBuildingPart(lamp, slot.transform.position, Vector3.Zero, Vector3.One)!;
                if (Mounted) slot.MountFromEditMode(item.GetComponent<Mountable>()!);
                else
                {
                    foreach (var m in item.GetComponentsInChildren<Mountable>()) EngineObject.DestroyImmediate(m);
                    foreach (var s in item.GetComponentsInChildren<MountableSaver>()) EngineObject.DestroyImmediate(s);
                    item.GetComponent<Rigidbody>()!.isKinematic = false;
                    item.gameObject.AddComponent<FixedJoint>().connectedBody = placed.GetComponent<Rigidbody>();
                }
            }
        }
        Runtime.Frames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark]
    public void Frame() => Runtime.Frame();
}
