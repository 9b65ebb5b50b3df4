using Engine.UI;

/// <summary>Whoever carries out commands: a teammate, or a forwarder to one.</summary>
public interface ICommandExecuter
{
    /// <summary>Takes an issued command; <paramref name="queue"/> is false at every call site and not used.</summary>
    void ExecuteCommand(Command command, bool queue);

    /// <summary>Drops the current command.</summary>
    void Stop();

    /// <summary>The command ids this executer carries out.</summary>
    List<string> ApplicableCommands { get; }

    string id { get; }
    string localizedName { get; }
    Sprite? icon { get; }
    Command? currentCommand { get; }

    /// <summary>A yes/no state keyed by a command id ("Run", "Walk", "UseInHands", "TakeItem"); other keys are false.</summary>
    bool CommandState(string commandID);

    /// <summary>Raised when the state the command panel shows changes.</summary>
    event Action? onChanged;

    /// <summary>The level at which this executer opens.</summary>
    int openAtLevel { get; }
}
