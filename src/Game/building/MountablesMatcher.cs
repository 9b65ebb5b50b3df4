using Engine;
using Keldra.Core;

/// <summary>Matches mountable items with their slots when a scene is restored.</summary>
public sealed class MountablesMatcher : AbstractSingleton<MountablesMatcher>
{
    /// <summary>Called once by the scene start-up; not guarded against a second call.</summary>
    public void Init()
    {
        EngineLog.Log("MountablesMatcher initialised", this);
    }
}
