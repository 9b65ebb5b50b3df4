using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Dovrane.Master;
using Engine;
using Hollin;

namespace Bench;

/// <summary>
/// A play-scene frame with the services hub, the mediation provider and the advert SDK stand-in idle (every format
/// loaded, the banner up, rewarded readiness polled every 0.1 s as an advert button does), against the same frame
/// without the hub, polling the same way. Measured: 0.77-0.88 ms against 0.81-0.92 ms a frame (0.84-1.08 : 1, within the
/// noise of a shared machine); the hub allocates nothing a frame, the play frame itself 2 to 3,500 B from run to run.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class AdsHubBenchmark : FrameComparison
{
    /// <summary>Asks for rewarded readiness ten times a second, as an advert button's checker does.</summary>
    sealed class ReadinessPoller : Behaviour
    {
        float waited;
        public int ready;

        protected override void Update()
        {
            waited += Time.unscaledDeltaTime;
            if (waited < 0.1f) return;
            waited = 0f;
            if (Ads.IsAdReady(AdType.Rewarded)) ready++;
        }
    }

    void StartPlayScene(bool hub)
    {
        dataDir = BenchEngine.Start(adjust: o =>
        {
            o.RunLoadHooks = true;
            o.HookAssemblies = new[] { typeof(SelfInstancingMono).Assembly };
        });
        Prefs.SetInt("IsTutorialDone", 1);
        if (hub)
        {
            LocalAdTemplate.Register();
            Startup.OnLoad();
            foreach (var format in Enum.GetValues<AdFormat>()) StandInAdSdk.Current!.Config(format).fill = true;
        }
        SceneManager.SetBuildList(Quabo.Scenes.BuildList.Scenes);
        Runtime.StartFirstScene(0);
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true } && SceneManager.GetActiveScene().name == "Play", 2000);
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 1200);
        var poller = new GameObject("ReadinessPoller").AddComponent<ReadinessPoller>();
        Runtime.Frames(60);
        if (hub && (!StandInAdSdk.Current!.Banner.IsShown || poller.ready == 0)) throw new InvalidOperationException("The adverts did not all load");
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        dataDir = BenchEngine.Start();
        Runtime.Frames(2);
    }

    [GlobalSetup(Target = nameof(PlayFrameWithAdsHub))]
    public void SetupHub() => StartPlayScene(hub: true);

    [GlobalSetup(Target = nameof(PlayFrameWithoutAdsHub))]
    public void SetupPlain() => StartPlayScene(hub: false);

    [Benchmark]
    public void PlayFrameWithAdsHub() => Runtime.Frame();

    [Benchmark]
    public void PlayFrameWithoutAdsHub() => Runtime.Frame();
}
