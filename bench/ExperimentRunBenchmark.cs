/*
 * Boots the play scene and times two separate pairs of work in it. StartPlay loads the scene and
 * looks up the crate; StartRun builds on it by adding a zone and making that zone current on the
 * experiment controller. Each benchmark has a global setup that picks one of these starting
 * points, so PlayFrame sees no bench zone at all. The two instancing benchmarks leave their
 * objects in the scene, and ClearGhosts removes them between iterations.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Buildings.Part;

namespace Bench;

/// <summary>
/// The experiment run in the play scene: making the ghosts of a 20-slot zone against instancing the same 20 crate
/// templates plainly, and a fast-build frame with 20 ghosts waiting against a play-mode frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class ExperimentRunBenchmark
{
    const int Slots = 20;
    string dataDir = "";
    ExperimentZone? zone;
    BuildingPart? crate;
    readonly List<GameObject> plain = new();

    void StartPlay()
    {
        dataDir = BenchEngine.Start();
        SceneManager.SetBuildList(Quabo.Scenes.BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        // Waits until loading ends, for at most 600 frames, before the crate is looked up.
        Runtime.FramesUntil(() => !SaveController.IsLoading, 600);
        Runtime.Frames(30);
        crate = BuildingManager.Instance!.GetBuildingPartByIdentifier("crate");
    }

    /// <summary>A zone of one step with 20 crate slots in a row, standing in the test hall with a run under way.</summary>
    void StartRun()
    {
        StartPlay();
        var go = new GameObject("BenchZone");
        go.transform.position = new Vector3(2.25f, 0f, 4.5f);
        zone = go.AddComponent<ExperimentZone>();
        zone.zoneID = "bench";
        // The empty step takes index 0, so the crate step lands at index 1, where ClearGhosts
        // expects it.
        zone.steps.Add(new ExperimentStep());
        var step = new ExperimentStep();
        step.filters.Add("crate");
        for (int i = 0; i < Slots; i++)
        {
            var marker = new GameObject("Slot" + i);
            marker.transform.SetParent(go.transform, false);
            // Local x runs from -2 to 1.8 in steps of 0.2; with the zone at x = 2.25 the slots
            // stand from 0.25 to 4.05 in the world.
            marker.transform.localPosition = new Vector3(-2f + 0.2f * i, 0f, 0f);
            step.slots.Add(new ExperimentStep.SlotSettings { slot = marker });
        }
        zone.steps.Add(step);
        var run = ActiveExperimentController.Instance!;
        run.currentExperiment = new Experiment { experimentName = "bench", zone = zone };
        run.currentZone = zone;
    }

    [GlobalSetup(Targets = new[] { nameof(ShowAll), nameof(PlainInstances) })]
    public void SetupBuild() => StartRun();

    [IterationCleanup(Targets = new[] { nameof(ShowAll), nameof(PlainInstances) })]
    public void ClearGhosts()
    {
        var run = ActiveExperimentController.Instance!;
        foreach (var ghost in run.awaitingParts) EngineObject.DestroyImmediate(ghost.gameObject);
        run.awaitingParts.Clear();
        foreach (var go in plain) EngineObject.DestroyImmediate(go);
        plain.Clear();
        // Emptied as well, so that entries for destroyed ghosts don't pile up from one iteration
        // to the next.
        foreach (var slot in zone!.steps[1].slots) { slot.colliders.Clear(); slot.rigidbodies.Clear(); }
    }

    [Benchmark(Baseline = true)]
    public void PlainInstances()
    {
        for (int i = 0; i < Slots; i++) plain.Add(EngineObject.Instantiate(crate!.gameObject));
    }

    [Benchmark]
    public void ShowAll() => ActiveExperimentController.Instance!.ShowAll();

    [GlobalSetup(Target = nameof(FastBuildFrame))]
    public void SetupFastBuild()
    {
        StartRun();
        ActiveExperimentController.Instance!.ShowAll();
        BuildingMenu.Instance!.SelectFastBuildMode();
        Runtime.Frames(30);
    }

    [GlobalSetup(Target = nameof(PlayFrame))]
    public void SetupPlayFrame()
    {
        // With the 30 frames StartPlay already ran, this makes 60 after loading, the same count
        // SetupFastBuild reaches.
        StartPlay();
        Runtime.Frames(30);
    }

    /// <summary>
    /// The class baseline is PlainInstances, so compare this mean with PlayFrame's directly instead
    /// of reading the ratio column.
    /// </summary>
    [Benchmark]
    public void FastBuildFrame() => Runtime.Frame();

    [Benchmark]
    public void PlayFrame() => Runtime.Frame();

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);
}
