using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Quabo.Scenes.Building;

namespace Bench;

/// <summary>
/// One shot of the launcher (a pellet copied from its template, aimed, given its ignore settings and owner) against a
/// raw copy of the same template; both copies are destroyed at once.
/// Run: dotnet run -c Release --project bench -- --filter *LauncherShotBenchmark*
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class LauncherShotBenchmark
{
    string dataDir = "";
    Projectile template = null!;
    Transform director = null!;
    Transform muzzle = null!;
    Transform owner = null!;
    readonly IgnoreCollisionSettings ignore = new();

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        template = ProjectileTemplates.Template("AirsoftBB").GetComponent<Projectile>()!;
        director = new GameObject("Director").transform;
        muzzle = new GameObject("Muzzle").transform;
        muzzle.position = new Vector3(0f, 1f, 0.5f);
        owner = new GameObject("Owner").transform;
        var body = new GameObject("Body");
        body.transform.SetParent(owner, false);
        var collider = body.AddComponent<CapsuleCollider>();
        ignore.pairs.Add(new IgnoreCollisionSettings.Pair { collider1 = collider, collider2 = collider });
        Runtime.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark(Baseline = true)]
    public void RawInstantiate()
    {
        var copy = EngineObject.Instantiate(template, muzzle.position, Quaternion.Identity);
        EngineObject.DestroyImmediate(copy.gameObject);
    }

    [Benchmark]
    public void Shot()
    {
        var direction = template.CalcDirection(director, muzzle);
        var copy = EngineObject.Instantiate(template, muzzle.position, Quaternion.Identity);
        copy.SetDirection(direction);
        copy.SetIgnoreSettings(ignore, 0.1f);
        copy.SetOwner(owner);
        EngineObject.DestroyImmediate(copy.gameObject);
    }
}
