using _Game.Scripts.SceneWeight;
using System.Collections;
using Engine;
using Keldra.Core;

/// <summary>The in-game shop: items, prices and purchases.</summary>
public sealed class ShopManager : AbstractSingleton<ShopManager>
{
    bool isInitialized;
    Routine? initialization;
    IItemStatus? itemStatus;

    public bool IsInitialized => isInitialized;

    /// <summary>Starts the initialisation unless it has run or is running.</summary>
    public void Init()
    {
        if (isInitialized || initialization is { IsDone: false }) return;
        initialization = StartRoutine(Initialization());
    }

    IEnumerator Initialization()
    {
        // Item states come from the service the item-state manager registered just before.
        if (ServiceLocator.Instance?.TryGet<IItemStatus>(out itemStatus) != true) MyDebug.LogError("ItemStatus not found", this);
        else itemStatus!.OnStatusChanged += OnItemStatusChanged;
        isInitialized = true;
        EngineLog.Log("ShopManager initialised", this);
        yield break;
    }

    protected override void OnDestroy()
    {
        if (itemStatus is not null) itemStatus.OnStatusChanged -= OnItemStatusChanged;
        base.OnDestroy();
    }

    /// <summary>Grants an item without payment; the status change then hands out what the item gives.</summary>
    public void OpenItem(string id)
    {
        var status = itemStatus;
        if (status is null && ServiceLocator.Instance?.TryGet<IItemStatus>(out status) != true)
        {
            MyDebug.LogError("ItemStatus not found", this);
            return;
        }
        // Granted before Init subscribed: hand the item out here.
        bool listening = itemStatus is not null;
        status!.OnItemPurchased(id);
        if (!listening) OnItemStatusChanged(id, ItemState.Purchased);
    }

    void OnItemStatusChanged(string itemId, ItemState state)
    {
        if (state != ItemState.Purchased) return;
        var config = ItemStatus.Instance?.GetItemConfig(itemId);
        if (config is null) return;
        var manager = BuildingManager.Instance;
        foreach (var identifier in config.buildingParts)
        {
            var part = manager != null ? manager!.GetBuildingPartByIdentifier(identifier) : null;
            if (part != null) BuildingPartsManager.Instance?.OpenNewPart(part!, true);
        }
        var capacity = SceneWeightManager.Instance;
        if (capacity != null && config.hasLevelProgression && capacity!.weightItemConfig?.id == itemId) capacity.UpgradeCapacity();
        EngineLog.Log("Shop item " + itemId + " granted", this);
    }
}
