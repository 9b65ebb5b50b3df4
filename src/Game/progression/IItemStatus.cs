/// <summary>The item-state service of the shop, reached through the service locator.</summary>
public interface IItemStatus
{
    /// <summary>Raised with the item id and its new state on every change.</summary>
    event Action<string, ItemState>? OnStatusChanged;

    /// <summary>False for no part; else the first item whose part list holds the part's template.</summary>
    bool TryGetItemConfigByBuildingPart(BuildingPart? part, out ShopItemConfig? config);

    /// <summary><see cref="ItemState.NotPurchased"/> for an unknown item.</summary>
    ItemState GetStatus(string itemId);

    /// <summary>Records a purchase or claimed reward: levelled currency items go up a level; the item and its related items become Purchased.</summary>
    void OnItemPurchased(string itemId);

    /// <summary>False for an unknown item or one without levels; else whether the next level exists.</summary>
    bool CanUpgradeItem(string itemId);

    /// <summary>The value of the current level; 0 when unknown.</summary>
    int GetCurrentItemValue(string itemId);

    /// <summary>The value of the next level; 0 when there is none.</summary>
    int GetNextItemValue(string itemId);

    /// <summary>1 when no level is stored.</summary>
    int GetItemLevel(string itemId);

    /// <summary>The price of the current level; 0 when there is none.</summary>
    int GetUpgradeCost(string itemId);
}
