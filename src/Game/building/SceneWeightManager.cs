using Engine;
using Keldra.Core;

/// <summary>The scene's capacity: the weight of the placed parts against the limit.</summary>
public sealed class SceneWeightManager : AbstractSingleton<SceneWeightManager>
{
    IItemStatus? itemStatus;

    /// <summary>Called once by the scene start-up, after the item-state service has registered.</summary>
    public void Init()
    {
        if (ServiceLocator.Instance?.TryGet<IItemStatus>(out itemStatus) != true) MyDebug.LogError("ItemStatus not found", this);
        EngineLog.Log("SceneWeightManager initialised", this);
    }

    /// <summary>Whether the part fits into the scene's capacity; every part fits until capacity is counted.</summary>
    public bool HasFreeSpace(BuildingPart? part) => true;
}
