using Engine;

/// <summary>
/// One command: a template of <see cref="CommandsManager"/> or a copy handed to an executer, with what it is aimed at
/// and its typed payload.
/// </summary>
[Serializable]
public class Command
{
    public string commandID = "";
    /// <summary>The title the command list shows.</summary>
    public string commandTitle = "";
    /// <summary>The command must be given to an executer.</summary>
    public bool requireExecuter = true;
    /// <summary>Issued without an executer, a target that is an executer carries it out itself.</summary>
    public bool autoExecuter;
    /// <summary>The teammate drops it when its ragdoll dies.</summary>
    public bool breakable;
    /// <summary>Issued again, it restarts the behaviour that serves it.</summary>
    public bool resetable;
    [NonSerializedField] public ICommandAssignable? target;
    /// <summary>Short name for analytics entries; empty sends none.</summary>
    public string analyticsID = "";
    /// <summary>The state line the command panel shows while this is a teammate's current command.</summary>
    public string actionLoc = "ui/assistant_state_follow";
    [NonSerializedField] public object? payload;
    [NonSerializedField] public Type? payloadType;

    public event Action? onDone;
    Action? failed;

    /// <summary>Failure callback; nothing raises it yet, so issuers can subscribe alike.</summary>
    public event Action? onFail
    {
        add => failed += value;
        remove => failed -= value;
    }

    public Command() { }

    public Command(string commandID, ICommandAssignable? target)
    {
        this.commandID = commandID;
        this.target = target;
    }

    /// <summary>A new command with this one's settings, target and payload; the callbacks stay behind.</summary>
    public Command Copy() => new()
    {
        commandID = commandID,
        commandTitle = commandTitle,
        requireExecuter = requireExecuter,
        autoExecuter = autoExecuter,
        target = target,
        payload = payload,
        payloadType = payloadType,
        breakable = breakable,
        resetable = resetable,
        analyticsID = analyticsID,
        actionLoc = actionLoc,
    };

    /// <summary>Raises <see cref="onDone"/>.</summary>
    public void Done() => onDone?.Invoke();

    /// <summary>Stores the payload under the type it is given as, which reads check.</summary>
    public void SetData<T>(T data)
    {
        payload = data;
        payloadType = typeof(T);
    }

    /// <summary>The payload as <typeparamref name="T"/>; a payload stored as another type, or none at all, throws.</summary>
    public T? GetData<T>()
    {
        if (!HasType<T>()) throw new InvalidCastException("Type mismatch " + typeof(T).Name + " " + (payloadType?.Name ?? ""));
        return payload is T typed ? typed : default;
    }

    public bool HasData<T>() => payload != null && HasType<T>();

    bool HasType<T>() => (payloadType != null && typeof(T).IsAssignableFrom(payloadType)) || payload is T;
}
