using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Hollin;

namespace Bench;

/// <summary>
/// A play-scene frame in team mode with "MoveToPoint" selected, so the floor marker follows the aim (one ray, one mesh
/// sample) and the apply ability asks its handler every frame, against the same frame in play mode. Measured: about
/// 1.12 : 1 (1.33 ms against 1.18 ms a frame, both noisy), 4 bytes against 2 allocated a frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class TeamModeBenchmark : FrameComparison
{
    void StartPlayScene(bool teamMode)
    {
        dataDir = BenchEngine.Start(adjust: o =>
        {
            o.RunLoadHooks = true;
            o.HookAssemblies = new[] { typeof(SelfInstancingMono).Assembly };
        });
        SceneManager.SetBuildList(Quabo.Scenes.BuildList.Scenes);
        Runtime.StartFirstScene(0);
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true } && SceneManager.GetActiveScene().name == "Play", 2000);
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 1200);
        Runtime.Frames(60);
        // Both look down at the floor ahead, as a player aiming a command does.
        int f = Time.frameCount;
        var look = $"{f + 1} key down LeftAlt\n{f + 3} mouse move 640 360\n{f + 5} key up LeftAlt\n{f + 7} mouse move 640 560\n";
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse(look)));
        Runtime.Frames(10);
        if (teamMode)
        {
            BuildingMenu.Instance!.SelectAssMode();
            CommandsUI.Instance!.GetCommandCard("MoveToPoint")!.Clicked();
            if (EngineObject.FindFirstObjectByType<PathPointPreview>(true) is not { } marker) throw new InvalidOperationException("No floor marker");
            Runtime.Frames(5);
            if (!marker.gameObject.activeSelf) throw new InvalidOperationException("The floor marker does not follow the aim");
        }
        Runtime.Frames(30);
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        dataDir = BenchEngine.Start();
        Runtime.Frames(2);
    }

    [GlobalSetup(Target = nameof(TeamModeFrame))]
    public void SetupTeam() => StartPlayScene(teamMode: true);

    [GlobalSetup(Target = nameof(PlayModeFrame))]
    public void SetupPlay() => StartPlayScene(teamMode: false);

    [Benchmark]
    public void TeamModeFrame() => Runtime.Frame();

    [Benchmark]
    public void PlayModeFrame() => Runtime.Frame();
}
