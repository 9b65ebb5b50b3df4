using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Buildings.Part;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Bench;

/// <summary>
/// A slot load of 1,000 and 10,000 parts from its file to its end event (the file read and parsed on a worker, the
/// parts placed a share per frame through the manager), against instantiating the same template as many times in a
/// plain loop followed by one frame, in the same run, on the manual clock of headless runs and on the player's real
/// clock. The load also times each of its frames: the longest, and the longest after the first placing frame (which
/// also takes the worker's record, and on the manual clock waits for it), are printed as ratios to the plain loop
/// ("// longest load frame ...").
/// Quick look without BenchmarkDotNet: dotnet run -c Release --project bench -- scene-load-quick
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 6, invocationCount: 1)]
public class SceneLoadBenchmark
{
    [Params(1000, 10000)]
    public int Parts;

    /// <summary>The player's clock, where a frame gives the load a slice of time and never waits for the file's worker;
    /// else the manual clock of headless runs, where a frame places a fixed count and the first waits for the worker.</summary>
    [Params(false, true)]
    public bool RealClock;

    string dataDir = "";
    SaveController saves = null!;
    BuildingManager manager = null!;
    GameObject template = null!;
    readonly List<GameObject> plain = new();
    double longestFrameMs, longestPlacingFrameMs, plainMs;
    int loadFrames;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start(adjust: o => { if (RealClock) o.FixedFrameSeconds = null; });
        // The slot is written to the end here; nothing has to come back to a frame loop.
        SynchronizationContext.SetSynchronizationContext(null);
        Prefs.SetInt("IsTutorialDone", 1);
        manager = new GameObject("BuildingManager").AddComponent<BuildingManager>();
        Resources.RegisterTemplate("Bench/wall", () =>
        {
            var go = new GameObject("wall");
            var part = go.AddComponent<BuildingPart>();
            part.m_GeneralSettings.m_Identifier = "wall";
            part.m_GeneralSettings.m_Name = "Wall";
            go.AddComponent<BuildingBasicsCondition>();
            return go;
        });
        template = Resources.LoadTemplate("Bench/wall")!;
        manager.m_BuildingPartReferences.Add(template.GetComponent<BuildingPart>()!);
        new GameObject("Player").AddComponent<PlayerDeviceInteraction>();
        saves = new GameObject("SaveController").AddComponent<SaveController>();
        saves.sceneCast = new SceneCast { sceneCopyData = [new SceneCastData { sceneData = "{}", isDefaultSceneCast = true, isTutorialSceneCast = true }] };
        saves.Init();
        Runtime.Frame();
        var record = new Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver.SaveData { SaveName = "Bench" };
        for (int i = 0; i < Parts; i++) record.Data.Add(new BuildingPart.SaveSettings { m_Identifier = "wall", m_Name = "Wall", m_Position = At(i), m_Rotation = Yaw(i), m_Scale = Vector3.One });
        saves.Slots.WriteAsync(1, _Game.Scripts.SaveSystem.SaveRecordJson.Write(record, true)).GetAwaiter().GetResult();
    }

    static Vector3 At(int i) => new(i % 40 * 1.5f, i / 400 * 3f, i / 40 % 10 * 1.5f);
    static Vector3 Yaw(int i) => new(0, i % 4 * 90, 0);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (loadFrames > 0)
        {
            // BenchmarkDotNet runs each case in its own process: the plain loop is timed once more here, in this run.
            if (plainMs == 0)
            {
                EmptyScene();
                PlainLoop();
            }
            Console.WriteLine($"// longest load frame of {Parts} parts on the {(RealClock ? "real" : "manual")} clock: {longestFrameMs:F1} ms"
                + $" ({longestFrameMs / plainMs:F3} of the plain loop's {plainMs:F1} ms), after the first placing frame {longestPlacingFrameMs:F1} ms"
                + $" ({longestPlacingFrameMs / plainMs:F3}), over {loadFrames} placing frames");
        }
        BenchEngine.Stop(dataDir);
    }

    /// <summary>Each load and each loop starts from an empty scene; the clearing is not timed.</summary>
    [IterationSetup]
    public void EmptyScene()
    {
        saves.ClearAllBuildingPart();
        foreach (var go in plain) EngineObject.Destroy(go);
        plain.Clear();
        Runtime.Frame();
    }

    [Benchmark(Baseline = true)]
    public int PlainLoop()
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Parts; i++) plain.Add(EngineObject.Instantiate(template, At(i), Quaternion.CreateFromYawPitchRoll(i % 4 * MathF.PI / 2f, 0f, 0f)));
        Runtime.Frame();
        plainMs = watch.Elapsed.TotalMilliseconds;
        return plain.Count;
    }

    [Benchmark]
    public int LoadSlot()
    {
        var frame = Stopwatch.StartNew();
        saves.LoadSaveFile(1);
        double longest = 0, longestPlacing = 0;
        int frames = 0;
        while (SaveController.IsLoading)
        {
            float before = saves.LoadProgress;
            frame.Restart();
            Runtime.Frame();
            double took = frame.Elapsed.TotalMilliseconds;
            longest = Math.Max(longest, took);
            // Frames that placed parts; on the real clock many more run while the worker reads the file. The first
            // placing frame also takes the worker's record (and on the manual clock waits for it): "placing" leaves
            // it out.
            if (saves.LoadProgress != before || !SaveController.IsLoading)
            {
                frames++;
                if (before > 0) longestPlacing = Math.Max(longestPlacing, took);
            }
        }
        longestFrameMs = longest;
        longestPlacingFrameMs = longestPlacing;
        loadFrames = frames;
        return frames;
    }

    /// <summary>The same two cases timed side by side for a quick look: median of five rounds each.</summary>
    public static void Quick()
    {
        foreach (var (parts, real) in new[] { (1000, false), (1000, true), (10000, false), (10000, true) })
        {
            var bench = new SceneLoadBenchmark { Parts = parts, RealClock = real };
            bench.Setup();
            var plainTimes = new List<double>();
            var loadTimes = new List<double>();
            var longest = new List<double>();
            var longestPlacing = new List<double>();
            for (int round = 0; round < 5; round++)
            {
                bench.EmptyScene();
                var w = Stopwatch.StartNew();
                bench.PlainLoop();
                plainTimes.Add(w.Elapsed.TotalMilliseconds);
                bench.EmptyScene();
                w.Restart();
                bench.LoadSlot();
                loadTimes.Add(w.Elapsed.TotalMilliseconds);
                longest.Add(bench.longestFrameMs);
                longestPlacing.Add(bench.longestPlacingFrameMs);
            }
            double p = Median(plainTimes), l = Median(loadTimes), f = Median(longest), fp = Median(longestPlacing);
            Console.WriteLine($"{parts,6} parts, {(real ? "real" : "manual"),6} clock  plain loop {p,7:F1} ms  load {l,7:F1} ms  ratio {l / p,5:F2}"
                + $"  longest frame {f,6:F1} ms ({f / p:F3}), after the first {fp,6:F1} ms ({fp / p:F3}) over {bench.loadFrames} frames");
            bench.loadFrames = 0;
            bench.Cleanup();
        }
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
