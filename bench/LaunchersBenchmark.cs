using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Quabo.Scenes.Building;

namespace Bench;

/// <summary>
/// Ten catalogue airsoft guns firing 600 a minute for 10 s with a one-second pellet (about 100 pellets with trails
/// in flight), one frame against the same frame with the guns placed and idle (Firing = false).
/// Run: dotnet run -c Release --project bench -- --filter *LaunchersBenchmark*
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class LaunchersBenchmark
{
    const int Guns = 10;
    string dataDir = "";

    [Params(false, true)]
    public bool Firing;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        var manager = PartTemplateBuilder.CreateManager();
        var gun = manager.GetBuildingPartByIdentifier("airsoft_gun")!;
        var pellet = Resources.LoadTemplate(ProjectileTemplates.Folder + "AirsoftBB") ?? ProjectileTemplates.Template("AirsoftBB");
        // A copy with a shorter life, so the pellets in flight level off at about a hundred.
        var shortLived = EngineObject.Instantiate(pellet.GetComponent<Projectile>()!, new Vector3(0f, -50f, 0f), Quaternion.Identity);
        shortLived.gameObject.SetActive(false);
        shortLived.lifeTime = 1f;
        var devices = new List<Device>();
        for (int i = 0; i < Guns; i++)
        {
            var placed = manager.PlaceBuildingPart(gun, new Vector3(i * 1.5f, 0.5f, 0f), new Vector3(-10f, 0f, 0f), Vector3.One)!;
            placed.GetComponent<Rigidbody>()!.isKinematic = true;
            var launcher = placed.GetComponent<DeviceProjectileHandler>()!;
            launcher.projectileMagazineSettings.firePerMinute = 600f;
            launcher.projectileMagazineSettings.clipSize = 1_000_000;
            launcher.projectileTemplate = shortLived;
            devices.Add(placed.GetComponent<Device>()!);
        }
        Runtime.Frames(30);
        foreach (var d in devices)
            if (Firing) d.Activate();
        // Ten seconds of fire before the frames are timed.
        Runtime.Frames(600);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark]
    public void Frame() => Runtime.Frame();
}
