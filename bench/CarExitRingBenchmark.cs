using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Hollin;

namespace Bench;

/// <summary>
/// A play-scene frame with the player in the test hall's car, the exit ring tested every frame: boxed in, so all 20
/// points are tried and blocked, against the car in the open (the first point answers), against an empty frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class CarExitRingBenchmark : FrameComparison
{
    void StartInTheCar(bool boxedIn)
    {
        dataDir = BenchEngine.Start(adjust: o =>
        {
            o.RunLoadHooks = true;
            o.HookAssemblies = new[] { typeof(SelfInstancingMono).Assembly };
        });
        SceneManager.SetBuildList(Quabo.Scenes.BuildList.Scenes);
        Runtime.StartFirstScene(0);
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { } b && SceneManager.GetActiveScene().name == "Play" && b.gameObject.activeInHierarchy, 2000);
        Runtime.Frames(120);
        var car = GameObject.Find("LevelCar")!.GetComponent<Car>()!;
        // Held still, so every frame asks the same question and only the ring's answer differs.
        car.GetComponent<Rigidbody>()!.isKinematic = true;
        if (boxedIn)
        {
            var garage = new GameObject("Garage");
            garage.transform.position = car.transform.position + new Vector3(0f, 1f, 0f);
            var box = garage.AddComponent<BoxCollider>();
            box.size = new Vector3(7f, 2f, 7f);
            foreach (var c in car.GetComponentsInChildren<Collider>()) Physics.IgnoreCollision(box, c, true);
        }
        GameObject.Find("Player")!.GetComponent<EnterExitCar>()!.EnterCar(car);
        Runtime.Frames(30);
    }

    [GlobalSetup(Target = nameof(BoxedInFrame))]
    public void SetupBoxedIn() => StartInTheCar(true);

    [GlobalSetup(Target = nameof(OpenFrame))]
    public void SetupOpen() => StartInTheCar(false);

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        dataDir = BenchEngine.Start(adjust: o => o.RunLoadHooks = false);
        Runtime.Frames(2);
    }

    [Benchmark]
    public void BoxedInFrame() => Runtime.Frame();

    [Benchmark]
    public void OpenFrame() => Runtime.Frame();
}
