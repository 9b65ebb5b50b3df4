using Engine;
using Keldra.Core;

/// <summary>
/// Issues commands to executers, in its least form: the command templates are plain ids; an issued command is a new
/// <see cref="Command"/> with its target and payload, handed to the executer, and the last one is remembered.
/// </summary>
public sealed class CommandsManager : AbstractSingleton<CommandsManager>
{
    public List<string> templates = new() { "UseInHands", "Use", "Take", "MoveToPoint", "Patrol", "Run" };

    public (string commandID, ICommandExecuter executer, ICommandAssignable? target)? lastCommand { get; private set; }

    /// <summary>True when a template with that id exists; it then goes to the executer.</summary>
    public bool ExecuteCommand(string commandID, ICommandExecuter executer, ICommandAssignable? assignable, Action<bool>? onDone)
    {
        if (!templates.Contains(commandID)) return false;
        Hand(new Command(commandID, assignable), executer);
        return true;
    }

    /// <summary>As above, with a payload read back through <see cref="Command.GetData{T}"/>.</summary>
    public bool ExecuteCommand<T>(string commandID, ICommandExecuter executer, ICommandAssignable? assignable, T payload, Action<bool>? onDone)
    {
        if (!templates.Contains(commandID)) return false;
        var command = new Command(commandID, assignable);
        command.SetData(payload);
        Hand(command, executer);
        return true;
    }

    void Hand(Command command, ICommandExecuter executer)
    {
        lastCommand = (command.commandID, executer, command.target);
        executer?.ExecuteCommand(command, false);
    }
}
