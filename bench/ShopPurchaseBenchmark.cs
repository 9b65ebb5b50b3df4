using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Keldra.Core;
using Keldra.Currencies;

namespace Bench;

/// <summary>
/// A levelled grant through the purchase desk (the coins spent, the item granted, the shop file written twice with
/// its flush and the wallet's flush) against the same two atomic writes of the shop file done raw.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 20)]
public class ShopPurchaseBenchmark
{
    string dataDir = "";
    ShopManager desk = null!;
    ItemStatus status = null!;
    Wallet coins = null!;
    string path = "";
    string text = "";
    ShopItemConfig capacity = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        SynchronizationContext.SetSynchronizationContext(null);
        _ = ServiceLocator.Instance;
        status = new GameObject("ItemStatus").AddComponent<ItemStatus>();
        status.itemsDatabase = Resources.Load<ShopItemsDatabase>(ShopItemsDatabase.ResourcePath);
        capacity = status.itemsDatabase!.items.Find(i => i.id == "Capacity")!;
        // Enough levels that no run reaches the top.
        for (int level = 6; level < 100_000; level++) capacity.levelProgression.Add(new LevelProgressionData { level = level, cost = 1, value = level });
        status.Init();
        desk = new GameObject("ShopManager").AddComponent<ShopManager>();
        desk.Init();
        Runtime.Frame();
        coins = new GameObject("CoinsWallet").AddComponent<Wallet>();
        coins.description = "Coins";
        coins.Init();
        coins.Add(int.MaxValue / 2);
        path = Path.Combine(AppPaths.PersistentDataPath, ItemStatus.ShopdataJson);
        status.SaveStatuses();
        text = File.ReadAllText(path);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark(Baseline = true)]
    public void TwoRawAtomicWrites()
    {
        AppPaths.WriteAllTextAtomic(path, text);
        AppPaths.WriteAllTextAtomic(path, text);
    }

    [Benchmark]
    public void LevelledPurchase() => desk.PurchaseItem("Capacity", null);

    [IterationCleanup(Target = nameof(LevelledPurchase))]
    public void FinishWrites() => Wallet.LastFlush?.GetAwaiter().GetResult();
}
