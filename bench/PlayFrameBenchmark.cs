using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Hollin;
using Hollin.Analytics.Performance;

namespace Bench;

/// <summary>
/// One headless frame of the play scene, reached through the real start (first scene, loading screen,
/// scene managers), with the performance sampler running and with it switched off, against an empty frame.
/// The sampler's own share is the difference of the two play cases.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class PlayFrameBenchmark : FrameComparison
{

    void Start(bool runLoadHooks)
    {
        dataDir = BenchEngine.Start(adjust: o =>
        {
            o.RunLoadHooks = runLoadHooks;
            o.HookAssemblies = new[] { typeof(SelfInstancingMono).Assembly };
        });
    }

    void StartPlayScene()
    {
        Start(runLoadHooks: true);
        SceneManager.SetBuildList(Quabo.Scenes.BuildList.Scenes);
        Runtime.StartFirstScene(0);
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { } b && SceneManager.GetActiveScene().name == "Play" && b.gameObject.activeInHierarchy, 2000);
        // Past the loading screen's last frames and the managers' first ones, so every frame measured is a steady one.
        Runtime.Frames(120);
        if (PerformanceAnalytics.Instance is null) throw new InvalidOperationException("The performance sampler did not start");
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        Start(runLoadHooks: false);
        Runtime.Frames(2);
    }

    [GlobalSetup(Target = nameof(PlayFrame))]
    public void SetupPlay() => StartPlayScene();

    [GlobalSetup(Target = nameof(PlayFrameWithoutSampler))]
    public void SetupPlayWithoutSampler()
    {
        StartPlayScene();
        PerformanceAnalytics.SetActive(false);
        Runtime.Frames(2);
    }

    [Benchmark]
    public void PlayFrame() => Runtime.Frame();

    [Benchmark]
    public void PlayFrameWithoutSampler() => Runtime.Frame();
}
