/*
 * Keeps one current handler in step with the team panel and the object in focus, and passes the
 * player's interaction to it. Panel changes, instant commands and changes of the focus list all
 * end in StartBehaviour, which swaps currentBehaviour. CanUse and InteractWith then turn the
 * interactable into a command target and leave the decision to that handler. Start subscribes to
 * the events and chooses the first handler, and OnDestroy takes back the plain event
 * subscriptions.
 */
using CrossPlatformInput;
using Keldra.Core;
using Engine;
using Engine.UI;
using Hollin;
using Keldra.Interactions;

/// <summary>
/// Applies the command selected in the team panel to what the player aims at, through one handler per command id;
/// with no handler for the id, the object in focus chooses among take, use and sit-down, else the default one.
/// </summary>
public class ApplyCommandAbility : InteractAbility
{
    public CommandsUI? commandsUI;
    public BuildingMenu? buildingMenu;
    public InteractionCommunicator? communicator;
    public SitdownAbility? sitdown;
    /// <summary>
    /// Keyed by reference, whatever equality the objects define. A null value is an answer as well:
    /// the object was searched and has no target, and it is not searched again.
    /// </summary>
    readonly Dictionary<IInteractable, ICommandAssignable?> objectsMap = new(ReferenceEqualityComparer.Instance);
    public SerializableDictionary<string, ApplyCommandBehaviour> behaviours = new();
    [NonSerializedField] public ApplyCommandBehaviour? currentBehaviour;
    public int activePriority;
    /// <summary>
    /// Set by InteractWith before the handler is activated and cleared by the next OnChanged, which
    /// then sends no analytics, so a command carried out is not reported as cancelled.
    /// </summary>
    bool skip;
    public bool log;

    readonly Action<string> buttonDown;
    readonly Action<BuildingMenu.Mode> modeChanged;
    readonly Action listChanged;
    /// <summary>
    /// Stays false if Start never ran to its end, and OnDestroy then has nothing to unsubscribe.
    /// </summary>
    bool wired;

    public ApplyCommandAbility()
    {
        buttonDown = OnButtonDown;
        modeChanged = CheckPriority;
        listChanged = OnListChanged;
    }

    public override string actionName => currentBehaviour != null ? currentBehaviour.ActionName() : base.actionName;
    public override Sprite? abilityIcon => currentBehaviour != null ? currentBehaviour.ActionIcon() : _abilityIcon;
    protected override Type? typeOfInterface => CurrentExpectedType();

    public Type? CurrentExpectedType() => currentBehaviour != null ? currentBehaviour.ExpectedInterfaceType() : typeof(ICommandAssignable);

    protected override void Start()
    {
        // Must be saved before CheckPriority runs, since that overwrites _priority with -100
        // outside team mode.
        activePriority = _priority;
        if (buildingMenu != null)
        {
            buildingMenu.onModeChanged.AddListener(modeChanged);
            // The listener reports later changes only, so the present mode is applied by hand.
            CheckPriority(buildingMenu.CurrentMode);
        }
        if (commandsUI != null)
        {
            commandsUI.onChanged += OnChanged;
            commandsUI.onCommand += OnCommand;
        }
        OnListChanged();
        InputManager.OnButtonDown += buttonDown;
        communicator?.onListChanged.AddListener(listChanged);
        wired = true;
    }

    // Plain events keep a destroyed ability alive and called; the engine's events skip it on their own.
    protected override void OnDestroy()
    {
        if (wired)
        {
            if (commandsUI != null)
            {
                commandsUI.onChanged -= OnChanged;
                commandsUI.onCommand -= OnCommand;
            }
            InputManager.OnButtonDown -= buttonDown;
        }
        base.OnDestroy();
    }

    /// <summary>Team mode lifts the ability to its own priority and keeps the player from sitting down.</summary>
    public void CheckPriority(BuildingMenu.Mode mode)
    {
        bool team = mode == BuildingMenu.Mode.Assistants;
        _priority = team ? activePriority : -100;
        if (sitdown != null) sitdown.disabled = team;
    }

    ICommandExecuter? Executer => commandsUI != null ? commandsUI.currentExecuter : null;
    string CommandID => commandsUI != null ? commandsUI.currentCommandID : "";

    public void OnListChanged() => StartBehaviour(CommandID, Executer);

    /// <summary>Chooses the handler for the id, or by the object in focus, and starts it when it is a new one.</summary>
    public void StartBehaviour(string commandID, ICommandExecuter? executer)
    {
        ApplyCommandBehaviour? next;
        // A selected command that has a handler wins whatever is in focus. An empty or unknown id
        // falls through to the focus.
        if (!string.IsNullOrEmpty(commandID) && behaviours.ContainsKey(commandID)) next = behaviours[commandID];
        else
        {
            var focus = communicator != null ? communicator.GetFirstInterface(this, false) : null;
            var target = GetCommandAssignable(focus);
            string key = "Default";
            if (target != null)
                foreach (var candidate in FocusKeys)
                    if (target.ApplicableCommands.Contains(candidate))
                    {
                        key = candidate;
                        break;
                    }
            // A key without a handler gives null rather than the default one, and CanUse then
            // refuses until another handler is chosen.
            next = behaviours.ContainsKey(key) ? behaviours[key] : null;
        }
        // The old handler is stopped before the new one starts. An unchanged handler is neither
        // stopped nor started again, even if the executer differs from the one it was started
        // with.
        if (currentBehaviour != null && !ReferenceEquals(currentBehaviour, next)) currentBehaviour.StopBehaviour();
        if (ReferenceEquals(currentBehaviour, next)) return;
        currentBehaviour = next;
        next?.StartBehaviour(executer);
    }

    /// <summary>
    /// The order is the precedence: a target that accepts both "Use" and "Take" gets "Take",
    /// however its own list is sorted.
    /// </summary>
    static readonly string[] FocusKeys = { "Take", "Use", "SitDown" };

    /// <summary>The command target of an interactable: itself, or a target on its object; looked up once and kept.</summary>
    public ICommandAssignable? GetCommandAssignable(IInteractable? interactable)
    {
        if (interactable == null) return null;
        if (objectsMap.TryGetValue(interactable, out var known)) return known;
        var found = interactable as ICommandAssignable;
        if (found == null && interactable is Component component)
            foreach (var c in component.GetComponents<Component>())
                if (c is ICommandAssignable assignable)
                {
                    found = assignable;
                    break;
                }
        objectsMap[interactable] = found;
        return found;
    }

    ApplyCommandBehaviour? DefaultHandler => behaviours.ContainsKey("Default") ? behaviours["Default"] : null;

    public void OnChanged()
    {
        // Taken before StartBehaviour replaces it, as the comparison below needs both handlers.
        var previous = currentBehaviour;
        StartBehaviour(CommandID, Executer);
        var executer = Executer;
        if (!skip && !ReferenceEquals(previous, currentBehaviour) && executer != null)
        {
            var fallback = DefaultHandler;
            // The default handler and those without an analytics id are not reported. Going from a
            // reported handler to the default sends just the cancel entry, while going from one
            // reported handler to another sends cancel and then process.
            if (previous != null && !ReferenceEquals(previous, fallback) && !string.IsNullOrEmpty(previous.analyticsID))
                Analytics.SendEntry(Analytics.commandCancel.Replace("%%1", executer.id).Replace("%%2", previous.analyticsID), "/");
            if (currentBehaviour != null && !ReferenceEquals(currentBehaviour, fallback) && !string.IsNullOrEmpty(currentBehaviour.analyticsID))
                Analytics.SendEntry(Analytics.commandProcess.Replace("%%1", executer.id).Replace("%%2", currentBehaviour.analyticsID), "/");
        }
        skip = false;
    }

    /// <summary>A card that carries its command out at once was tapped.</summary>
    public void OnCommand(string commandID)
    {
        // Activate is not called on this path: starting the handler is all that is asked of it
        // before the panel is reset.
        StartBehaviour(commandID, Executer);
        commandsUI?.Reset();
        commandsUI?.CommandApplied();
    }

    public void OnButtonDown(string buttonName)
    {
        if (buttonName != "Cancel") return;
        // The handler is asked first and can keep the panel's selection by returning false. With
        // no handler the cancel goes straight to the panel.
        if (currentBehaviour == null || currentBehaviour.Cancel()) commandsUI?.Cancel();
    }

    public override bool CanUse(IInteractable? interactable, out string reason)
    {
        var executer = Executer;
        if (log)
        {
            EngineLog.Log("Check if can use " + interactable + " " + (executer != null), this);
            EngineLog.Log("Current executer " + executer, this);
            EngineLog.Log("Assignable is " + GetCommandAssignable(interactable), this);
            EngineLog.Log("Current Behaviour is " + currentBehaviour, this);
        }
        reason = "Not applicable";
        if (executer == null || currentBehaviour == null) return false;
        // The target may be null here when the object takes no commands, so handlers have to cope
        // with that.
        return currentBehaviour.CanUse(GetCommandAssignable(interactable), out reason);
    }

    public override bool InteractWith(IInteractable? interactable, Action? onDone)
    {
        var target = GetCommandAssignable(interactable);
        var handler = currentBehaviour;
        if (handler == null) return false;
        var gate = PermisionsManager.Instance;
        // The permission check gets the command id and the target together, so it can depend on
        // both. Without a manager the command is allowed.
        if (gate != null && !gate.IsActionAllowed("ApplyCommand", (handler.commandID, target))) return false;
        skip = true;
        // onDone is handed over to the handler and not called here. If Activate returns false, the
        // panel is not reset.
        if (!handler.Activate(Executer, target, onDone)) return false;
        commandsUI?.Reset();
        commandsUI?.CommandApplied();
        return true;
    }
}
