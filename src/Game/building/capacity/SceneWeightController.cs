/*
 * Reads and reports one shop item's state by passing the config's id to the item-state service on
 * each call, so nothing is cached here. Without a service it answers level 1, value 0, price 0 and
 * no upgrade.
 */
using Engine;
using Keldra.Core;

namespace _Game.Scripts.SceneWeight;

/// <summary>The capacity item as the item-state service sees it: level, capacity, next capacity and price.</summary>
public sealed class SceneWeightController
{
    readonly IItemStatus? itemStatus;
    readonly ShopItemConfig? weightItemConfig;

    public SceneWeightController(ShopItemConfig? weightItemConfig, IItemStatus? itemStatus)
    {
        this.weightItemConfig = weightItemConfig;
        this.itemStatus = itemStatus;
    }

    string Id => weightItemConfig?.id ?? "";

    public int CurrentLevel => itemStatus?.GetItemLevel(Id) ?? 1;

    public bool HasNextLevelUpgrade() => itemStatus?.CanUpgradeItem(Id) ?? false;

    public int GetCurrentWeight() => itemStatus?.GetCurrentItemValue(Id) ?? 0;

    public int GetNextLevelWeight() => HasNextLevelUpgrade() ? itemStatus!.GetNextItemValue(Id) : GetCurrentWeight();

    public int GetCurrentLevelPrice() => itemStatus?.GetUpgradeCost(Id) ?? 0;

    public void OnUpgrade()
    {
        // The level is not raised here: the lock (1 once no further upgrade is possible) and the
        // analytics level both come from the service's state at this moment.
        Prefs.SetInt(SceneWeightManager.LOCK_EXPAND_SCENE_WEIGHT_KEY, HasNextLevelUpgrade() ? 0 : 1);
        EventsManager<TaskTypeEnum>.Trigger(TaskTypeEnum.expand_scene);
        Analytics.SendEntry("scene_capacity_level/level_" + CurrentLevel);
    }
}
