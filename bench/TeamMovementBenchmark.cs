using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Quabo.Scenes.Laboratory;

namespace Bench;

/// <summary>
/// A play-scene frame with twelve teammates patrolling the test hall (planning, steering, the stuck test, the
/// watchdog, their bodies and ragdolls) against the same frame without teammates. Measured in two runs: 5.4 and
/// 5.5 ms a frame against 94 and 61 µs (the near-empty frame is noisy), so 62 : 1 and 95 : 1; the teammates' share
/// is nearly all their ragdolls' physics and animation. The 79 B a frame are the new walks' routines and callbacks
/// (about five walks a second begin); a walk under way allocates nothing.
/// Run: dotnet run -c Release --project bench -- --filter *TeamMovementBenchmark*
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class TeamMovementBenchmark
{
    const int Teammates = 12;
    string dataDir = "";

    void Start()
    {
        dataDir = BenchEngine.Start();
        SceneManager.SetBuildList(Quabo.Scenes.BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
    }

    [GlobalSetup(Target = nameof(LaboratoryFrame))]
    public void SetupEmpty()
    {
        Start();
        Runtime.Frames(120);
    }

    [GlobalSetup(Target = nameof(TwelveWalkingFrame))]
    public void SetupWalking()
    {
        Start();
        var manager = CommandsManager.Instance!;
        for (int i = 0; i < Teammates; i++)
        {
            // Two rows across the open floor between the spawn row and the toys, each walking its own lane.
            float x = -11f + (i % 6) * 4.4f, z = i < 6 ? -1.5f : 6.5f;
            var template = TeammateTemplates.Template(TeammateTemplates.Crew[i % TeammateTemplates.Crew.Count]);
            var copy = EngineObject.Instantiate(template, new Vector3(x, 0f, z), Quaternion.Identity);
            var teammate = copy.GetComponent<Teammate>()!;
            var lane = new List<Transform> { Marker("Lane" + i + "A", new Vector3(x, 0f, z)), Marker("Lane" + i + "B", new Vector3(x + 1.5f, 0f, z + 3f)) };
            Runtime.Frame();
            manager.ExecuteCommand("Patrol", teammate, null, lane, null);
        }
        Runtime.Frames(120);
    }

    static Transform Marker(string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.position = at;
        return t;
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark(Baseline = true)]
    public void LaboratoryFrame() => Runtime.Frame();

    [Benchmark]
    public void TwelveWalkingFrame() => Runtime.Frame();
}
