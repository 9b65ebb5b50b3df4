using Engine;
using Keldra.Core;

/// <summary>Makes teammates react to devices, damage and flying objects.</summary>
public sealed class ReactionsSystem : AbstractSingleton<ReactionsSystem>
{
    /// <summary>Called once by the scene start-up; not guarded against a second call.</summary>
    public void Init()
    {
        EngineLog.Log("ReactionsSystem initialised", this);
    }
}
