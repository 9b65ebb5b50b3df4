/// <summary>The item-state service of the shop, reached through the service locator.</summary>
public interface IItemStatus
{
    /// <summary>Raised with the item id and its state on every state assignment.</summary>
    event Action<string, ItemState>? OnItemStatusChanged;

    /// <summary>Raised with the item id and its new level on every level assignment.</summary>
    event Action<string, int>? OnItemLevelChanged;

    /// <summary><see cref="ItemState.NotPurchased"/> for an id not in the catalogue.</summary>
    ItemState GetStatus(string itemId);

    ShopItemConfig? GetItemConfig(string itemId);

    /// <summary>Every catalogue id, live.</summary>
    IEnumerable<string> GetAllItemIds();

    /// <summary>False for no part; else the first item whose part list holds that very template.</summary>
    bool TryGetItemConfigByBuildingPart(BuildingPart? part, out ShopItemConfig? config);

    /// <summary>1 for an id not in the catalogue.</summary>
    int GetItemLevel(string itemId);

    bool CanUpgradeItem(string itemId);

    /// <summary>The coin price of the next upgrade; 0 without levels.</summary>
    int GetUpgradeCost(string itemId);

    int GetCurrentItemValue(string itemId);

    int GetNextItemValue(string itemId);

    /// <summary>Grants the item and its related items; no payment is checked or taken here.</summary>
    void OnItemPurchased(string itemId);

    bool CanClaimAdReward(string itemId, out string reason);

    TimeSpan GetAdRewardCooldownRemaining(string itemId);
}
