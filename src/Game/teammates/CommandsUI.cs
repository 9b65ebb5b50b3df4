using Engine;
using Keldra.Core;

/// <summary>The command panel the player gives teammates commands with.</summary>
public sealed class CommandsUI : AbstractSingleton<CommandsUI>
{
    bool isInitialized;

    public bool IsInitialized => isInitialized;

    /// <summary>Called by the scene start-up; a second call does nothing.</summary>
    public void Init()
    {
        if (isInitialized) return;
        isInitialized = true;
        EngineLog.Log("CommandsUI initialised", this);
    }
}
