/*
 * Keeps state, level and advert time per item id in dictionaries, beside a cache of the
 * catalogue's configs, and mirrors them to the shop file. Init comes first: it loads the
 * catalogue, creates the saver, seeds defaults and lays the file's records over them. Purchases
 * enter through OnItemPurchased, which branches on the item type to an advert claim or a currency
 * purchase. Both end in SetStatus, with SetItemLevel before it for levelled items, and these
 * change memory, raise the event and save, in that order.
 */
using Engine;
using Keldra.Core;

/// <summary>
/// Knows for every catalogue item whether it is owned, its upgrade level and when its advert was last claimed;
/// grants items and keeps that state in "ShopData.json". Registered as <see cref="IItemStatus"/>.
/// </summary>
public sealed class ItemStatus : AbstractSingleton<ItemStatus>, IItemStatus
{
    public const string ShopdataJson = "ShopData.json";

    public event Action<string, ItemState>? OnItemStatusChanged;
    public event Action<string, int>? OnItemLevelChanged;

    /// <summary>The catalogue; loaded from the resources at <see cref="Init"/> when not set.</summary>
    public ShopItemsDatabase? itemsDatabase;

    readonly Dictionary<string, ItemState> _itemStatuses = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _itemLevels = new(StringComparer.Ordinal);
    /// <summary>
    /// Unix seconds of the last timed claim; 0 until there is one.
    /// </summary>
    readonly Dictionary<string, long> _lastAdRewardTimes = new(StringComparer.Ordinal);
    /// <summary>
    /// When the catalogue repeats an id, the later config replaces the earlier one.
    /// </summary>
    readonly Dictionary<string, ShopItemConfig> _itemConfigCache = new(StringComparer.Ordinal);
    // The cache's values in catalogue order (a replaced id keeps its first place), so saving walks no dictionary.
    readonly List<string> cacheOrder = new();
    DataSaver? dataSaver;
    bool inited;

    /// <summary>Developer switch: delete the shop file when the component starts.</summary>
    public bool resetDataOnStart;

    /// <summary>Where the shop file's writes go; set before <see cref="Init"/> to put another file layer in.</summary>
    public ShopFiles? files;

    protected override bool dontDestroy => true;

    public bool IsInitialized => inited;

    public DataSaver? Saver => dataSaver;

    /// <summary>
    /// Gives an empty list when there is no catalogue, so callers can loop without a null check.
    /// </summary>
    public IReadOnlyList<ShopItemConfig> Items => (IReadOnlyList<ShopItemConfig>?)itemsDatabase?.items ?? Array.Empty<ShopItemConfig>();

    public void Init()
    {
        // A second call does nothing, so the state is not loaded twice.
        if (inited) return;
        ServiceLocator.Instance?.Register<IItemStatus>(this);
        itemsDatabase ??= Resources.Load<ShopItemsDatabase>(ShopItemsDatabase.ResourcePath);
        if (itemsDatabase is null) MyDebug.LogError("ShopItemsDatabase don't set", this);
        // The saver must exist before the statuses are set up: InitializeStatuses ends by reading
        // the file, and LoadStatuses returns at once without a saver.
        InitializeSaver();
        InitializeStatuses();
        inited = true;
        EngineLog.Log("ItemStatus initialised", this);
    }

    protected override void Start()
    {
        base.Start();
        // The saver is created by Init, so the switch has an effect only when Init ran before
        // Start.
        if (resetDataOnStart && dataSaver is not null)
        {
            dataSaver.DeleteFile();
            EngineLog.Log("Shop data reset for development", this);
        }
    }

    public void InitializeSaver() => dataSaver = new DataSaver(Path.Combine(AppPaths.PersistentDataPath, ShopdataJson), files);

    /// <summary>
    /// Can run again, as ResetData does: configs are refreshed, ids already known keep their state,
    /// level and time, and the file is read once more.
    /// </summary>
    public void InitializeStatuses()
    {
        if (itemsDatabase is null)
        {
            EngineLog.LogWarning("ShopItemsDatabase is null", this);
            return;
        }
        var registry = BuildingManager.Instance;
        foreach (var config in itemsDatabase.items)
        {
            if (config is null) continue;
            // Fills in the config's building parts through the part catalogue's lookup;
            // TryGetItemConfigByBuildingPart later searches those parts. Skipped while there is no
            // BuildingManager.
            if (registry != null) config.ResolveBuildingParts(registry!.GetBuildingPartByIdentifier);
            // Must come before the assignment below, after which the key would always be found and
            // the id would never enter cacheOrder.
            if (!_itemConfigCache.ContainsKey(config.id)) cacheOrder.Add(config.id);
            _itemConfigCache[config.id] = config;
            if (_itemStatuses.ContainsKey(config.id)) continue;
            _itemStatuses[config.id] = ItemState.NotPurchased;
            _itemLevels[config.id] = 1;
            _lastAdRewardTimes[config.id] = 0;
        }
        LoadStatuses();
    }

    /// <summary>
    /// Decides which purchases outlast a restart. Any other item is saved as not bought and starts
    /// the next run as NotPurchased, though its level and advert time are still kept.
    /// </summary>
    static bool IsLasting(ShopItemConfig config) => config.itemType == ItemType.AdRewardNonConsumable || config.noneConsumable;

    /// <summary>
    /// Writes straight to the dictionaries, so loading raises no events and triggers no save. It
    /// can only raise a state to Purchased; a record that says not bought leaves the present state
    /// alone.
    /// </summary>
    public void LoadStatuses()
    {
        if (dataSaver is null) return;
        var records = dataSaver.ReadFromFile();
        foreach (var record in records)
        {
            // Skips empty records and ids that are not known. A skipped record is gone from the
            // file after the next save, which writes only the ids in cacheOrder.
            if (record?.itemId is not { } id || !_itemStatuses.ContainsKey(id)) continue;
            // A level below 1 would leave the capacity item without a row to read its size from.
            _itemLevels[id] = Math.Max(1, record.currentLevel);
            _lastAdRewardTimes[id] = record.lastAdRewardTime;
            // The item's kind is checked on reading as well, so a bought flag in the file is
            // ignored for an item that is not lasting.
            if (record.isPurchased && IsLasting(_itemConfigCache[id])) _itemStatuses[id] = ItemState.Purchased;
        }
    }

    /// <summary>
    /// Rewrites the whole file from memory, one record per cached id in catalogue order.
    /// </summary>
    public void SaveStatuses()
    {
        if (dataSaver is null) return;
        var records = new ShopSaveData[cacheOrder.Count];
        for (int i = 0; i < cacheOrder.Count; i++)
        {
            var id = cacheOrder[i];
            var config = _itemConfigCache[id];
            records[i] = new ShopSaveData(id, GetItemLevel(id), _lastAdRewardTimes.GetValueOrDefault(id),
                IsLasting(config) && GetStatus(id) == ItemState.Purchased);
        }
        dataSaver.WriteToFile(records);
    }

    /// <summary>
    /// Does not compare with the old state: setting the same one again still raises the event and
    /// writes the file. Listeners run before the save, but already see the new state through
    /// GetStatus.
    /// </summary>
    public void SetStatus(string itemId, ItemState state)
    {
        _itemStatuses[itemId] = state;
        OnItemStatusChanged?.Invoke(itemId, state);
        SaveStatuses();
    }

    /// <summary>
    /// The level is stored as given; only LoadStatuses raises values below 1.
    /// </summary>
    public void SetItemLevel(string itemId, int level)
    {
        _itemLevels[itemId] = level;
        OnItemLevelChanged?.Invoke(itemId, level);
        SaveStatuses();
    }

    public ItemState GetStatus(string itemId) => _itemStatuses.TryGetValue(itemId, out var s) ? s : ItemState.NotPurchased;

    public ShopItemConfig? GetItemConfig(string itemId) => _itemConfigCache.GetValueOrDefault(itemId);

    public IEnumerable<string> GetAllItemIds() => _itemStatuses.Keys;

    /// <summary>
    /// Walks the items in catalogue order, so a part listed by two items resolves to the earlier
    /// one.
    /// </summary>
    public bool TryGetItemConfigByBuildingPart(BuildingPart? part, out ShopItemConfig? config)
    {
        config = null;
        if (part == null) return false;
        foreach (var id in cacheOrder)
        {
            var candidate = _itemConfigCache[id];
            // The template itself, never a copy of it.
            foreach (var template in candidate.buildingPartPrefabs)
            {
                if (!ReferenceEquals(template, part)) continue;
                config = candidate;
                return true;
            }
        }
        return false;
    }

    public int GetItemLevel(string itemId) => _itemLevels.TryGetValue(itemId, out var level) ? level : 1;

    /// <summary>
    /// Needs a row for the next level: an item at level 3 can be upgraded only if its config has
    /// level 4.
    /// </summary>
    public bool CanUpgradeItem(string itemId)
        => GetItemConfig(itemId) is { hasLevelProgression: true } config && config.HasLevel(GetItemLevel(itemId) + 1);

    /// <summary>
    /// Asks with the current level, since a row holds the price of leaving its level: at level 2,
    /// row 2 gives the cost of reaching 3.
    /// </summary>
    public int GetUpgradeCost(string itemId)
        => GetItemConfig(itemId) is { hasLevelProgression: true } config ? config.GetPriceForLevel(GetItemLevel(itemId)) : 0;

    /// <summary>
    /// Unlike the upgrade queries, this also asks configs without level progression; only an
    /// unknown id gives 0.
    /// </summary>
    public int GetCurrentItemValue(string itemId)
        => GetItemConfig(itemId) is { } config ? config.GetValueForLevel(GetItemLevel(itemId)) : 0;

    public int GetNextItemValue(string itemId)
        => GetItemConfig(itemId) is { hasLevelProgression: true } config ? config.GetValueForLevel(GetItemLevel(itemId) + 1) : 0;

    public bool CanClaimAdReward(string itemId, out string reason)
    {
        // The reason is filled in on success too, so it means something only when the result is
        // false.
        reason = "Config not found";
        if (GetItemConfig(itemId) is not { } config) return false;
        switch (config.itemType)
        {
            case ItemType.AdRewardConsumable:
                if (!config.hasTimer) return true;
                reason = "Timer reason";
                // The end of the cooldown counts as ready: a claim at 1000 with a cooldown of 300
                // is refused at 1299 and allowed at 1300.
                return WallClock.UnixSeconds >= _lastAdRewardTimes.GetValueOrDefault(itemId) + config.adCooldownSeconds;
            case ItemType.AdRewardNonConsumable:
                reason = "Already purchased";
                return GetStatus(itemId) != ItemState.Purchased;
            default:
                return false;
        }
    }

    public TimeSpan GetAdRewardCooldownRemaining(string itemId)
    {
        if (GetItemConfig(itemId) is not { itemType: ItemType.AdRewardConsumable, hasTimer: true } config) return TimeSpan.Zero;
        long left = _lastAdRewardTimes.GetValueOrDefault(itemId) + config.adCooldownSeconds - WallClock.UnixSeconds;
        // Clamped so that a cooldown long past gives zero and not a negative span. With a claim at
        // 1000 and a cooldown of 300, 200 seconds are left at 1100.
        return TimeSpan.FromSeconds(Math.Max(0, left));
    }

    public void OnItemPurchased(string itemId)
    {
        EngineLog.LogError("Item purchased " + itemId, this);
        // An unknown id grants nothing.
        if (GetItemConfig(itemId) is not { } config) return;
        EngineLog.LogError("Config " + config.itemName + " " + config.id + " " + config.itemType, this);
        OnItemPurchased(config);
    }

    /// <summary>Grants the config, then its related items in order (the catalogue holds no cycle).</summary>
    public void OnItemPurchased(ShopItemConfig config)
    {
        // A type without a case, such as None, grants nothing itself, but its related items below
        // are still granted.
        switch (config.itemType)
        {
            case ItemType.AdRewardConsumable:
            case ItemType.AdRewardNonConsumable:
                ClaimAdReward(config.id, config.hasTimer);
                break;
            case ItemType.CurrencyBased:
                HandleCurrencyPurchase(config.id, config);
                break;
        }
        foreach (var related in config.relatedItems) OnItemPurchased(related);
    }

    public void ClaimAdReward(string itemId, bool setTimer)
    {
        if (GetItemConfig(itemId) is { } config && CanClaimAdReward(itemId, out _))
        {
            // Set before SetStatus, so the save made there includes the new time and listeners
            // already see the cooldown running.
            if (setTimer && config is { itemType: ItemType.AdRewardConsumable, hasTimer: true }) _lastAdRewardTimes[itemId] = WallClock.UnixSeconds;
            // A consumable becomes Purchased as well, yet can be claimed again, because
            // CanClaimAdReward looks only at its timer and not at its state.
            SetStatus(itemId, ItemState.Purchased);
            config.ItemStatusChanged(ItemState.Purchased);
            SaveStatuses();
            return;
        }
        EngineLog.LogError("Can not claim " + itemId, this);
    }

    public void HandleCurrencyPurchase(string itemId, ShopItemConfig config)
    {
        // Raised before the state is announced, so listeners of that event read the new level: a
        // first purchase goes from 1 to 2. No upper limit is checked here; CanUpgradeItem is there
        // for the caller.
        if (config.hasLevelProgression) SetItemLevel(itemId, GetItemLevel(itemId) + 1);
        // Announced on every upgrade too: listeners apply each level from it.
        SetStatus(itemId, ItemState.Purchased);
        config.ItemStatusChanged(ItemState.Purchased);
    }

    /// <summary>Developer reset: the file goes, the memory state stays and every state is announced again.</summary>
    public void ResetData()
    {
        // Deleted before the statuses are set up again, because that step reads the file and would
        // lay the old records over memory.
        dataSaver?.DeleteFile();
        InitializeStatuses();
        EngineLog.Log("Shop data reset for development", this);
        // Loops over a copy, so a listener that sets a status does not disturb the enumeration.
        foreach (var (id, state) in _itemStatuses.ToArray()) OnItemStatusChanged?.Invoke(id, state);
    }
}
