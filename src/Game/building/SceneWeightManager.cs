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

    public int capacity = 1000;
    public int occupied;
    /// <summary>The weight of one part until the catalogue carries weights.</summary>
    public int partWeight = 1;

    public SceneWeightController SceneWeightController { get; } = new();

    /// <summary>True when the capacity holds the occupied space plus the part's weight; false for no part.</summary>
    public bool HasFreeSpace(BuildingPart? part) => part != null && capacity >= occupied + partWeight;
}
