using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Quabo.Scenes.Building;
using Quabo.Scenes.Laboratory;
using Trellmark.Features.Runtime.Buildings.Part;

namespace Bench;

/// <summary>
/// A play-scene frame with three teammates seated on loose catalogue chairs (each jointed to its chair, ragdoll off,
/// movement off, the incline checked every frame) against the same frame with the three standing idle beside the
/// same chairs. Measured in two runs: 645 and 444 µs a frame seated against 615 and 560 µs standing (1.05 : 1 and
/// 0.80 : 1, within the noise of either); nothing is allocated a frame. A seated teammate skips its ragdoll's pull
/// and its walking, and pays for a joint and the incline check instead.
/// Run: dotnet run -c Release --project bench -- --filter *SitDownBenchmark*
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class SitDownBenchmark
{
    const int Teammates = 3;
    string dataDir = "";
    readonly List<Teammate> crew = new();
    readonly List<SitdownInterface> seats = new();

    void Start()
    {
        dataDir = BenchEngine.Start();
        SceneManager.SetBuildList(Quabo.Scenes.BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        // The scene's own load and settling first: it would clear and re-place whatever stands in the hall.
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 600);
        Runtime.Frames(120);
        var chair = PartTemplateBuilder.Catalogue().First(p => p.m_GeneralSettings.m_Identifier == "chair");
        for (int i = 0; i < Teammates; i++)
        {
            // Across the open floor between the crates and the toys, the chairs facing the entrance.
            var at = new Vector3(-4f + 4f * i, 0f, 6f);
            var part = EngineObject.Instantiate(chair, at, QuaternionUtil.Euler(0f, 180f, 0f));
            part.m_State = BuildingPart.StateType.PLACED;
            part.EnableChildrenRigidbodies();
            var seat = part.GetComponentInChildren<SitdownInterface>()!;
            seat.canUseByAI = true;
            seats.Add(seat);
            // Crewmates the scene does not spawn itself, so each id stands for one teammate.
            var template = TeammateTemplates.Template(TeammateTemplates.Crew[3 + i]);
            var copy = EngineObject.Instantiate(template, at + new Vector3(1.2f, 0f, -1f), Quaternion.Identity);
            crew.Add(copy.GetComponent<Teammate>()!);
        }
        // Landed first: a command given while a teammate still falls onto the floor is dropped when the fall ends.
        Runtime.Frames(60);
    }

    [GlobalSetup(Target = nameof(ThreeStandingFrame))]
    public void SetupStanding()
    {
        Start();
        // Each told to stay where it stands, so none strolls off mid-measurement.
        for (int i = 0; i < Teammates; i++)
        {
            var spot = new GameObject("Spot" + i).transform;
            spot.position = crew[i].transform.position;
            CommandsManager.Instance!.ExecuteCommand("MoveToPoint", crew[i], null, spot, null);
        }
        Runtime.Frames(180);
    }

    [GlobalSetup(Target = nameof(ThreeSeatedFrame))]
    public void SetupSeated()
    {
        Start();
        var issued = new List<bool>();
        for (int i = 0; i < Teammates; i++) issued.Add(CommandsManager.Instance!.ExecuteCommand("Use", crew[i], seats[i], true, null));
        Runtime.Frames(180);
        var report = string.Join("; ", crew.Select((t, i) => t.teamateID + " " + issued[i] + " " + t.IsSitting + " " + t.currentCommandID + " " + t.CurrentBehaviour(0) + " at " + t.transform.position + " seat " + seats[i].transform.position + " by " + seats[i].sitter));
        if (crew.Any(t => !t.IsSitting)) throw new InvalidOperationException(report);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark(Baseline = true)]
    public void ThreeStandingFrame() => Runtime.Frame();

    [Benchmark]
    public void ThreeSeatedFrame() => Runtime.Frame();
}
