using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;

namespace Bench;

/// <summary>
/// The chill zones manager's frame step with twelve idle teammates, thirty chill points and three areas (the player
/// outside them, no timer running out), against a plain loop over the same areas and teammates that does the same
/// sums: the ratio is what the step's own bookkeeping costs. Neither allocates.
/// Run: dotnet run -c Release --project bench -- --filter *ChillZonesBenchmark*
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class ChillZonesBenchmark
{
    const int Teammates = 12, Points = 30;
    const float Step = 1f / 60f;
    ChillZonesManager manager = null!;
    Transform player = null!;
    Area[] areas = Array.Empty<Area>();
    readonly List<Teammate> crew = new();
    float[] areaTimers = Array.Empty<float>();
    float[] idleTimers = Array.Empty<float>();
    string dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        var roster = new GameObject("Roster").AddComponent<TeammateController>();
        for (int t = 0; t < Teammates; t++)
        {
            var teammate = new GameObject("Teammate_" + t).AddComponent<Teammate>();
            teammate.teamateID = "T" + t;
            roster.Teammates.Add(teammate);
            crew.Add(teammate);
        }
        player = new GameObject("Player").transform;
        player.position = new Vector3(0f, 0f, -50f);
        areas = new Area[3];
        for (int a = 0; a < areas.Length; a++) areas[a] = new Area { center = new Vector3(a * 12f, 2f, 0f), size = new Vector3(10f, 4f, 10f) };
        manager = new GameObject("ChillZonesManager").AddComponent<ChillZonesManager>();
        manager.enabled = false;
        manager.teammateController = roster;
        manager.playerTransform = player;
        manager.areas = areas;
        // Timers that never run out keep the step on its common path.
        manager.lowWanderingTime = manager.hightWanderingTime = 1e9f;
        for (int p = 0; p < Points; p++)
        {
            var spot = new GameObject("Spot" + p);
            var data = spot.AddComponent<ChillPointData>();
            data.point = new GameObject("Point").transform;
            data.point.position = new Vector3(p % 3 * 12f + p % 5, 0f, p % 7);
            data.posePoint = data.point;
            var point = spot.AddComponent<ChillPoint>();
            point.data = data;
            manager.chillPoints.Add(point);
        }
        Runtime.Frames(2);
        manager.Init();
        areaTimers = new float[areas.Length];
        idleTimers = new float[Teammates];
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        var at = player.position;
        for (int a = 0; a < areas.Length; a++)
            if (areas[a].IsInside(at)) areaTimers[a] += Step;
        for (int t = 0; t < crew.Count; t++)
            if (crew[t].IsWandering) idleTimers[t] += Step;
            else idleTimers[t] = 0f;
        return idleTimers[0];
    }

    [Benchmark]
    public void ManagerStep() => manager.Step(Step);
}
