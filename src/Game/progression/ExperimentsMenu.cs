using Engine;
using Keldra.Core;

/// <summary>The menu of experiments the player can choose and build.</summary>
public sealed class ExperimentsMenu : AbstractSingleton<ExperimentsMenu>
{
    /// <summary>Called once by the scene start-up; not guarded against a second call.</summary>
    public void Init()
    {
        EngineLog.Log("ExperimentsMenu initialised", this);
    }
}
