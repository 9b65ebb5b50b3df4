using Engine;
using Keldra.Core;
using Keldra.Interactions;

/// <summary>
/// The one entry through which commands are issued: it holds the command templates, knows every teammate that can
/// exist and those present, and hands each issue a fresh copy of a template.
/// </summary>
public sealed class CommandsManager : AbstractSingleton<CommandsManager>
{
    [NonSerializedField] public List<ICommandExecuter> commandExecuters = new();
    [NonSerializedField] public List<ICommandExecuter> knownCommandExecuters = new();
    public InteractableFinder? interactableFinder;
    public GameObject? btnOpenMenu;
    /// <summary>The command templates; the first with an id wins.</summary>
    public List<Command> commands = CommandTemplates.Standard();
    [NonSerializedField] public List<Command> currentCommands = new();

    /// <summary>Raised when the registered executers change.</summary>
    public event Action? onChanged;

    protected override void Initialize()
    {
        base.Initialize();
        if (interactableFinder == null) interactableFinder = FindFirstObjectByType<InteractableFinder>();
        var roster = FindFirstObjectByType<TeammateController>();
        if (roster == null) return;
        foreach (var template in roster.GetTeammatesPrefabs())
            if (template != null && template.GetComponentInChildren<Teammate>(true) is { } teammate) knownCommandExecuters.Add(teammate);
    }

    public void Register(ICommandExecuter executer)
    {
        if (commandExecuters.Contains(executer)) return;
        commandExecuters.Add(executer);
        onChanged?.Invoke();
    }

    public void Unregister(ICommandExecuter executer)
    {
        if (commandExecuters.Remove(executer)) onChanged?.Invoke();
        EngineLog.LogError("[CE] Unregister " + executer.id + " " + commandExecuters.Count, this);
    }

    public List<ICommandExecuter> GetKnownCommandExecuters() => new(knownCommandExecuters);

    public List<ICommandExecuter> GetRegisteredCommandExecuters() => new(commandExecuters);

    /// <summary>The registered executers that carry out the id, in registration order.</summary>
    public List<ICommandExecuter> GetCommandExecuters(string commandID)
    {
        var list = new List<ICommandExecuter>();
        foreach (var executer in commandExecuters)
            if (executer.ApplicableCommands.Contains(commandID)) list.Add(executer);
        return list;
    }

    /// <summary>Issues a copy of the template with the id; false when there is none. <paramref name="onDone"/> hears true when the copy is done.</summary>
    public bool ExecuteCommand(string commandID, ICommandExecuter? executer, ICommandAssignable? assignable, Action<bool>? onDone)
        => Issue(commandID, executer, assignable, onDone, null);

    /// <summary>As above, with a payload stored as <typeparamref name="T"/>.</summary>
    public bool ExecuteCommand<T>(string commandID, ICommandExecuter? executer, ICommandAssignable? assignable, T payload, Action<bool>? onDone)
        => Issue(commandID, executer, assignable, onDone, command => command.SetData(payload));

    /// <summary>Hands an already built command to an executer.</summary>
    public void ExecuteCommand(Command command, ICommandExecuter executer) => executer.ExecuteCommand(command, false);

    bool Issue(string commandID, ICommandExecuter? executer, ICommandAssignable? assignable, Action<bool>? onDone, Action<Command>? fill)
    {
        var template = Template(commandID);
        if (template == null) return false;
        var copy = template.Copy();
        copy.target = assignable;
        fill?.Invoke(copy);
        if (onDone != null) copy.onDone += () => onDone(true);
        if (executer != null) executer.ExecuteCommand(copy, false);
        else if (copy.autoExecuter && copy.target is ICommandExecuter self) self.ExecuteCommand(copy, false);
        // Handed to nobody still counts as issued.
        return true;
    }

    Command? Template(string commandID)
    {
        foreach (var command in commands)
            if (command != null && command.commandID == commandID) return command;
        return null;
    }
}
