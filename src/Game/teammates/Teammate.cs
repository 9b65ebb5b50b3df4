using System.Numerics;
using Keldra.Interactions;

/// <summary>
/// A teammate, in its least form until the teammate subsystem lands: an interactable with an id and hands that can
/// be warped, takes commands (running is a flag, any other command becomes the current one) and drops them.
/// </summary>
public class Teammate : Interactable, ICommandExecuter
{
    /// <summary>The teammate's unique id, also its executer id.</summary>
    public string teamateID = "";

    /// <summary>The localisation key of the teammate's name.</summary>
    public string nameLoc = "";

    public NPCDeviceInteraction? npcInteraction;

    TB_Context? context;

    public bool IsInitialized { get; private set; }

    /// <summary>The shared state; initialises the teammate first when needed.</summary>
    public TB_Context Context
    {
        get
        {
            Init();
            return context!;
        }
    }

    public Command? currentCommand => context?.currCommand;

    public string? currentCommandID => currentCommand?.commandID;

    public string id => teamateID;

    /// <summary>Raised when the state the command panel shows changes.</summary>
    public event Action? onChanged;

    protected override void OnEnable()
    {
        base.OnEnable();
        Init();
    }

    /// <summary>One-time set-up; later calls do nothing.</summary>
    public void Init()
    {
        if (IsInitialized) return;
        context = new TB_Context { teammate = this };
        if (npcInteraction == null) npcInteraction = GetComponentInChildren<NPCDeviceInteraction>(true);
        IsInitialized = true;
    }

    public void ExecuteCommand(Command command, bool queue)
    {
        var state = Context;
        switch (command.commandID)
        {
            case "Run": state.running = true; break;
            case "Walk": state.running = false; break;
            // Using the held device waits for the teammate subsystem; it never replaces the current command.
            case "UseInHands": break;
            default: state.ApplyCommand(command); break;
        }
    }

    public void Stop()
    {
        Context.ApplyCommand(null);
        onChanged?.Invoke();
    }

    public bool CommandState(string commandID) => commandID switch
    {
        "Run" => Context.running,
        "Walk" => !Context.running,
        "TakeItem" => Context.itemInHands,
        _ => false,
    };

    /// <summary>Teleports the teammate to a pose.</summary>
    public void Warp(Vector3 position, Quaternion rotation) => transform.SetPositionAndRotation(position, rotation);
}
