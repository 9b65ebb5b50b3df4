using Engine;
using Keldra.Core;

/// <summary>
/// Keeps the purchase state and level of shop items over the shop item table; registered as
/// <see cref="IItemStatus"/> for the rest of the game. States and levels live in memory for now: the shop
/// does not keep them across runs yet.
/// </summary>
public sealed class ItemStatus : AbstractSingleton<ItemStatus>, IItemStatus
{
    /// <summary>The item table; loaded from the resources at <see cref="Init"/> when not set.</summary>
    public ShopItemsTable? itemsTable;

    readonly Dictionary<string, ItemState> states = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> itemLevels = new(StringComparer.Ordinal);
    bool isInitialized;

    protected override bool dontDestroy => true;

    public bool IsInitialized => isInitialized;

    public event Action<string, ItemState>? OnStatusChanged;

    public IReadOnlyList<ShopItemConfig> Items => (IReadOnlyList<ShopItemConfig>?)itemsTable?.items ?? Array.Empty<ShopItemConfig>();

    /// <summary>Called by the scene start-up; a second call does nothing.</summary>
    public void Init()
    {
        if (isInitialized) return;
        itemsTable ??= Resources.Load<ShopItemsTable>(ShopItemsTable.ResourcePath);
        if (itemsTable is null) EngineLog.LogError("The shop item table \"" + ShopItemsTable.ResourcePath + "\" is missing; the shop has no items", this);
        ServiceLocator.Instance?.Register<IItemStatus>(this);
        isInitialized = true;
        EngineLog.Log("ItemStatus initialised", this);
    }

    public ShopItemConfig? GetItemConfig(string itemId)
    {
        var items = Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is { } c && c.id == itemId) return c;
        return null;
    }

    public bool TryGetItemConfigByBuildingPart(BuildingPart? part, out ShopItemConfig? config)
    {
        config = null;
        if (part == null) return false;
        var identifier = part!.m_GeneralSettings.m_Identifier;
        var items = Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not { } c || !c.HasBuildingPart(identifier)) continue;
            config = c;
            return true;
        }
        return false;
    }

    public ItemState GetStatus(string itemId) => states.TryGetValue(itemId, out var s) ? s : ItemState.NotPurchased;

    public void OnItemPurchased(string itemId) => Purchase(itemId, new HashSet<string>(StringComparer.Ordinal));

    void Purchase(string itemId, HashSet<string> done)
    {
        // Related items may list each other; each is bought once per purchase.
        if (!done.Add(itemId)) return;
        var config = GetItemConfig(itemId);
        if (config is { itemType: ItemType.CurrencyBased, hasLevelProgression: true }) itemLevels[itemId] = GetItemLevel(itemId) + 1;
        states[itemId] = ItemState.Purchased;
        config?.OnItemStatusChanged?.Invoke(ItemState.Purchased);
        OnStatusChanged?.Invoke(itemId, ItemState.Purchased);
        if (config is null) return;
        foreach (var related in config.relatedItems) Purchase(related, done);
    }

    public bool CanUpgradeItem(string itemId)
    {
        var config = GetItemConfig(itemId);
        if (config is not { hasLevelProgression: true }) return false;
        return config.GetLevel(GetItemLevel(itemId) + 1) is not null;
    }

    public int GetCurrentItemValue(string itemId) => GetItemConfig(itemId)?.GetLevel(GetItemLevel(itemId))?.value ?? 0;

    public int GetNextItemValue(string itemId) => GetItemConfig(itemId)?.GetLevel(GetItemLevel(itemId) + 1)?.value ?? 0;

    public int GetItemLevel(string itemId) => itemLevels.TryGetValue(itemId, out var level) ? level : 1;

    public int GetUpgradeCost(string itemId) => GetItemConfig(itemId)?.GetLevel(GetItemLevel(itemId))?.price ?? 0;
}
