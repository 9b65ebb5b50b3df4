/*
 * Builds a small shop for tests: a catalogue made by the static item factories, an ItemStatus over
 * it and a ShopManager as the desk. Items are passed to the constructor, then Start creates the
 * objects and initialises the status service before the desk. Status and Desk are null until Start
 * has run. Wallets, the save file path and the wall clock are reached through static members, as
 * they belong to the process and not to one rig.
 */
using Engine;
using Keldra.Core;
using Keldra.Currencies;

namespace Game.Tests.Progression.Shop;

/// <summary>A small catalogue, the item-state service over it and the purchase desk, started as the scene start-up does.</summary>
public sealed class ShopRig
{
    public readonly ShopItemsDatabase Database = new();
    public ItemStatus Status = null!;
    public ShopManager Desk = null!;

    public static ShopItemConfig Coin(string id, int price, bool lasting = true)
        => new() { id = id, itemName = id, itemType = ItemType.CurrencyBased, basePrice = price, noneConsumable = lasting };

    public static ShopItemConfig Levelled(string id, params (int level, int cost, int value)[] rows)
    {
        // The base price of 7 differs from the level costs in use, so a check that wrongly read it
        // would show: with costs 5 and 9, a balance of 5 must be enough.
        var config = new ShopItemConfig { id = id, itemName = id, itemType = ItemType.CurrencyBased, hasLevelProgression = true, basePrice = 7 };
        foreach (var (level, cost, value) in rows) config.levelProgression.Add(new LevelProgressionData { level = level, cost = cost, value = value });
        return config;
    }

    public static ShopItemConfig Ad(string id, bool lasting, bool timer = false, int cooldown = 3600)
        => new() { id = id, itemName = id, itemType = lasting ? ItemType.AdRewardNonConsumable : ItemType.AdRewardConsumable, hasTimer = timer, adCooldownSeconds = cooldown };

    public ShopRig(params ShopItemConfig[] items) => Database.items.AddRange(items);

    /// <summary>Starts the service and the desk; the desk is ready after one frame.</summary>
    public ShopRig Start(ShopFiles? files = null, bool frame = true)
    {
        // Reading the property brings the locator into being before the services initialise.
        _ = ServiceLocator.Instance;
        Status = new GameObject("ItemStatus").AddComponent<ItemStatus>();
        // The database and the optional files are assigned before Init, so that Init finds them in
        // place.
        Status.itemsDatabase = Database;
        Status.files = files;
        Status.Init();
        Desk = new GameObject("ShopManager").AddComponent<ShopManager>();
        Desk.Init();
        if (frame) Runtime.Frames(1);
        return this;
    }

    public static Wallet Coins => Wallet.GetWallet(Wallet.CurrencyType.coins, null);
    public static Wallet Crystals => Wallet.GetWallet(Wallet.CurrencyType.crystals, null);

    public static string FilePath => Path.Combine(AppPaths.PersistentDataPath, ItemStatus.ShopdataJson);

    /// <summary>Pins the wall clock so it reads this Unix second now.</summary>
    public static void At(long unixSeconds)
        => WallClock.SetStart(DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.AddSeconds(0.5 - Runtime.Clock.RealSeconds));
}
