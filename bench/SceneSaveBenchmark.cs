using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Buildings.Part;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Bench;

/// <summary>
/// Scene saves of 1,000 placed parts against an empty scene in the same run: a slot save (making the record and
/// writing the slot file), the autosave as the frame pays for it (the record) and to its end (the record, its text
/// and the preferences file rewritten on a worker), and a slot load (reading, parsing, clearing and placing every part through the manager, with the frame that removes
/// the cleared parts).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class SceneSaveBenchmark
{
    [Params(0, 1000)]
    public int Parts;

    string dataDir = "";
    SaveController saves = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        // Writes are awaited to the end here; nothing has to come back to a frame loop.
        SynchronizationContext.SetSynchronizationContext(null);
        Prefs.SetInt("IsTutorialDone", 1);
        var manager = new GameObject("BuildingManager").AddComponent<BuildingManager>();
        Resources.RegisterTemplate("Bench/wall", () =>
        {
            var go = new GameObject("wall");
            var part = go.AddComponent<BuildingPart>();
            part.m_GeneralSettings.m_Identifier = "wall";
            part.m_GeneralSettings.m_Name = "Wall";
            go.AddComponent<BuildingBasicsCondition>();
            return go;
        });
        var template = Resources.LoadTemplate("Bench/wall")!.GetComponent<BuildingPart>()!;
        manager.m_BuildingPartReferences.Add(template);
        new GameObject("Player").AddComponent<PlayerDeviceInteraction>();
        saves = new GameObject("SaveController").AddComponent<SaveController>();
        saves.sceneCast = new SceneCast { sceneCopyData = [new SceneCastData { sceneData = "{}", isDefaultSceneCast = true, isTutorialSceneCast = true }] };
        saves.Init();
        Runtime.Frame();
        for (int i = 0; i < Parts; i++)
            manager.PlaceBuildingPart(template, new Vector3(i % 40 * 1.5f, i / 400 * 3f, i / 40 % 10 * 1.5f), new Vector3(0, i % 4 * 90, 0), Vector3.One);
        Runtime.Frame();
        saves.Slots.WriteAsync(1, _Game.Scripts.SaveSystem.SaveRecordJson.Write(saves.CreateSaveData("Bench", null), true)).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark(Baseline = true)]
    public int SaveSlot()
    {
        var text = _Game.Scripts.SaveSystem.SaveRecordJson.Write(saves.CreateSaveData("Bench", null), true);
        saves.Slots.WriteAsync(2, text).GetAwaiter().GetResult();
        return text.Length;
    }

    /// <summary>What the autosave costs the frame: the record, made on the main thread; its text and the file go to a worker.</summary>
    [Benchmark]
    public void Autosave() => saves.DoSaveLastLoginData();

    // The worker's write is waited for outside the measured call, so iterations don't pile writes up.
    [IterationCleanup(Target = nameof(Autosave))]
    public void FinishAutosave() => saves.AutosaveWrite?.GetAwaiter().GetResult();

    /// <summary>The autosave to the end: the record, its text and the preferences file on disk.</summary>
    [Benchmark]
    public bool AutosaveWritten()
    {
        saves.DoSaveLastLoginData();
        return saves.AutosaveWrite!.GetAwaiter().GetResult();
    }

    /// <summary>The slot load to its end: its frames, and the frame after that removes the cleared parts.</summary>
    [Benchmark]
    public void LoadSlot()
    {
        saves.LoadSaveFile(1);
        while (SaveController.IsLoading) Runtime.Frame();
        Runtime.Frame();
    }
}
