using Engine;
using Keldra.Core;

/// <summary>The scene save system: save slots, autosave, checkpoint and restoring the scene at start.</summary>
public sealed class SaveController : AbstractSingleton<SaveController>
{
    /// <summary>Called once by the scene start-up; not guarded against a second call.</summary>
    public void Init()
    {
        EngineLog.Log("SaveController initialised", this);
    }
}
