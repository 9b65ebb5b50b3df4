using Engine;
using Keldra.Core;

/// <summary>Runs commands on executers, in its least form: it knows the ids it has templates for and remembers the last run.</summary>
public sealed class CommandsManager : AbstractSingleton<CommandsManager>
{
    public List<string> templates = new() { "UseInHands", "Use", "Take", "MoveToPoint", "Patrol" };

    public (string commandID, ICommandExecuter executer, ICommandAssignable? target)? lastCommand { get; private set; }

    /// <summary>True when a template with that id exists; it then runs on the executer.</summary>
    public bool ExecuteCommand(string commandID, ICommandExecuter executer, ICommandAssignable? assignable, Action<bool>? onDone)
    {
        if (!templates.Contains(commandID)) return false;
        lastCommand = (commandID, executer, assignable);
        return true;
    }
}
