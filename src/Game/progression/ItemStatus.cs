using Engine;
using Keldra.Core;

/// <summary>Keeps the purchase state of shop items; registered as <see cref="IItemStatus"/> for the rest of the game.</summary>
public sealed class ItemStatus : AbstractSingleton<ItemStatus>, IItemStatus
{
    bool isInitialized;

    protected override bool dontDestroy => true;

    public bool IsInitialized => isInitialized;

    /// <summary>Called by the scene start-up; a second call does nothing.</summary>
    public void Init()
    {
        if (isInitialized) return;
        ServiceLocator.Instance?.Register<IItemStatus>(this);
        isInitialized = true;
        EngineLog.Log("ItemStatus initialised", this);
    }
}
