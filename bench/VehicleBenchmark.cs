using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Vehicles;
using Quabo.Scenes;

namespace Bench;

/// <summary>
/// One frame (one physics step) with 20 demo cars driving circles on a plane, against the same 20 car bodies resting on
/// the plane on four box colliders where their wheels were (Wheels = false: no wheels, controller or input), kept awake
/// so the solver works on them as on the moving cars: the ratio of the two means is what the wheels and the controller
/// cost over plain bodies standing on their own contacts.
/// Run: dotnet run -c Release --project bench -- --filter *VehicleBenchmark*
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class VehicleBenchmark
{
    const int Cars = 20;
    string dataDir = "";
    readonly List<Rigidbody> bodies = new();

    [Params(false, true)]
    public bool Wheels;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(600f, 1f, 600f);
        for (int i = 0; i < Cars; i++)
        {
            var car = VehicleDemoScene.BuildCar(new Vector3(i % 5 * 45f - 90f, 0f, i / 5 * 45f - 70f));
            car.name = "Car " + i;
            bodies.Add(car.GetComponent<Rigidbody>()!);
            if (Wheels) continue;
            EngineObject.DestroyImmediate(car.GetComponent<VehicleInput>());
            EngineObject.DestroyImmediate(car.GetComponent<VehicleEntry>());
            EngineObject.DestroyImmediate(car.GetComponent<VehicleController>());
            foreach (var wheel in car.GetComponentsInChildren<WheelCollider>())
            {
                float r = wheel.radius, drop = wheel.suspensionDistance * (1f - wheel.suspensionSpring.targetPosition);
                var block = wheel.gameObject.AddComponent<BoxCollider>();
                block.center = new Vector3(0f, -drop, 0f);
                block.size = new Vector3(0.22f, 2f * r, 2f * r);
                EngineObject.DestroyImmediate(wheel);
            }
        }
        Runtime.Frames(5);
        if (Wheels)
            foreach (var c in EngineObject.FindObjectsByType<VehicleController>())
            {
                c.gasInput = 1f;
                c.steerInput = 0.5f;
            }
        // Up to speed and turning steadily (the resting bodies settle meanwhile).
        Runtime.Frames(300);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark]
    public void Frame()
    {
        // Resting bodies would fall asleep and cost nothing; a driving car never does.
        foreach (var b in bodies) b.WakeUp();
        Runtime.Frame();
    }
}
