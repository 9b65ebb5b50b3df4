using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Keldra.Currencies;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Buildings.Part;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Bench;

/// <summary>
/// A wallet change as the frame pays for it (its text set and the preferences written at once) while the
/// preferences hold the autosave of 1,000 placed parts, against setting the same text without writing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 20)]
public class WalletBenchmark
{
    string dataDir = "";
    Wallet wallet = null!;
    int n;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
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
        var saves = new GameObject("SaveController").AddComponent<SaveController>();
        saves.sceneCast = new SceneCast { sceneCopyData = [new SceneCastData { sceneData = "{}", isDefaultSceneCast = true, isTutorialSceneCast = true }] };
        saves.Init();
        Runtime.Frame();
        for (int i = 0; i < 1000; i++)
            manager.PlaceBuildingPart(template, new Vector3(i % 40 * 1.5f, i / 400 * 3f, i / 40 % 10 * 1.5f), new Vector3(0, i % 4 * 90, 0), Vector3.One);
        Runtime.Frame();
        saves.DoSaveLastLoginData();
        saves.AutosaveWrite!.GetAwaiter().GetResult();
        wallet = new GameObject("CoinsWallet").AddComponent<Wallet>();
        wallet.description = "Coins";
        wallet.Init();
        Console.WriteLine($"// preferences file: {new FileInfo(Prefs.FilePath).Length / 1024} KB");
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark(Baseline = true)]
    public void SetTextOnly() => Prefs.SetString("Wallet_coins_Coins", (++n).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The same text and the whole store written out now, on this thread.</summary>
    [Benchmark]
    public void SetTextAndSave()
    {
        SetTextOnly();
        Prefs.Save();
    }

    /// <summary>What a wallet change costs the frame: its log line, its text and its flush.</summary>
    [Benchmark]
    public void WalletAdd() => wallet.Add(1);

    // A flush still running on a worker ends outside the measured call.
    [IterationCleanup(Target = nameof(WalletAdd))]
    public void FinishWrites() => Wallet.LastFlush?.GetAwaiter().GetResult();
}
