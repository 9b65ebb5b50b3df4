using System.Collections;
using Engine;
using Keldra.Core;

/// <summary>The in-game shop: items, prices and purchases.</summary>
public sealed class ShopManager : AbstractSingleton<ShopManager>
{
    bool isInitialized;
    Routine? initialization;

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
        if (ServiceLocator.Instance?.TryGet<IItemStatus>(out _) != true) MyDebug.LogError("ItemStatus not found", this);
        isInitialized = true;
        EngineLog.Log("ShopManager initialised", this);
        yield break;
    }
}
