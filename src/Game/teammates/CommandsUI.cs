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

    /// <summary>A command card of the panel.</summary>
    public sealed class CommandCard
    {
        public string commandID = "";
    }

    public CommandCard? selectedCommand;

    /// <summary>Raised when the selected teammate or command changes.</summary>
    public event Action? onChanged;

    public string currentCommandID => selectedCommand?.commandID ?? "";

    /// <summary>A command whose target the player still has to choose in the world.</summary>
    public bool SelectedSecondCommandLine() => currentCommandID is "MoveToPoint" or "Patrol" or "Use" or "Take";

    public void SelectCommand(string? commandID)
    {
        selectedCommand = string.IsNullOrEmpty(commandID) ? null : new CommandCard { commandID = commandID };
        onChanged?.Invoke();
    }
}
