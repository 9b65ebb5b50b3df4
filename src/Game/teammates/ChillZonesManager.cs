using Engine;
using Keldra.Core;

/// <summary>Sends idle teammates to chill zones.</summary>
public sealed class ChillZonesManager : AbstractSingleton<ChillZonesManager>
{
    public Transform? playerTransform;

    /// <summary>The level's chill areas.</summary>
    public Area[] areas = Array.Empty<Area>();

    bool isInitialized;

    public bool IsInitialized => isInitialized;

    /// <summary>Called by the scene start-up; a second call does nothing.</summary>
    public void Init()
    {
        if (isInitialized) return;
        isInitialized = true;
        EngineLog.Log("ChillZonesManager initialised", this);
    }
}
