/*
 * Shows or hides the team-mode command buttons to match the menu's mode, the selected command and
 * the current path's count. Start hooks OnListChanged to the communicator, the commands panel and
 * the menu's mode change, then calls it once for the starting state. It reads everything afresh on
 * each call, so the order in which the sources fire does not matter. Once a path behaviour turns
 * up it listens to that too, and pathBehaviour remembers which one so that it can be unhooked
 * later.
 */
using Engine;
using Keldra.Interactions;

/// <summary>The team-mode buttons for commands that need a target in the world: cancel, apply and the stop button's hiding.</summary>
public class StopButtonController : Behaviour
{
    public BuildingMenu? buildingMenu;
    public InteractionCommunicator? communicator;
    public CommandsUI? commandsUI;
    public GameObject? button;
    public GameObject? inactiveButton;
    public GameObject? buttonApply;
    public GameObject? buttonCancel;
    public GameObject? buttonExit;
    public ApplyCommandAbility? ability;
    public ApplyPathBehaviour? pathBehaviour;

    protected override void Start()
    {
        communicator?.onListChanged.AddListener(OnListChanged);
        if (commandsUI != null) commandsUI.onChanged += OnListChanged;
        buildingMenu?.onModeChanged.AddListener(OnModeChanged);
        OnListChanged();
    }

    // Plain events keep a destroyed controller alive and called; the engine's events skip it on their own.
    protected override void OnDestroy()
    {
        if (commandsUI != null) commandsUI.onChanged -= OnListChanged;
        if (pathBehaviour != null) pathBehaviour.onChanged -= OnListChanged;
        base.OnDestroy();
    }

    void OnModeChanged(BuildingMenu.Mode mode) => OnListChanged();

    public void OnListChanged()
    {
        if (buildingMenu != null && buildingMenu.CurrentMode == BuildingMenu.Mode.Assistants)
        {
            // The ability comes from the first usable entry bound to "Act"; with no such entry, or
            // an ability of another class, this is null and apply stays hidden.
            ability = communicator?.GetFirstAbility("Act") as ApplyCommandAbility;
            var id = commandsUI != null ? commandsUI.currentCommandID : "";
            if (id is "Take" or "Use" or "MoveToPoint" or "Patrol")
            {
                Set(buttonCancel, true);
                Set(button, false);
                Set(inactiveButton, false);
                Set(buttonApply, false);
                Set(buttonExit, false);
                if (ability != null && ability.currentBehaviour is ApplyPathBehaviour path)
                {
                    // The handler moves only when the path object differs; adding it on each call
                    // would run this method several times per change.
                    if (!ReferenceEquals(path, pathBehaviour))
                    {
                        if (pathBehaviour != null) pathBehaviour.onChanged -= OnListChanged;
                        pathBehaviour = path;
                        path.onChanged += OnListChanged;
                    }
                    // A pathCount of 1 keeps apply hidden, 2 shows it.
                    Set(buttonApply, path.pathCount > 1);
                }
                return;
            }
            Set(buttonApply, false);
            Set(buttonCancel, false);
            Set(buttonExit, false);
            return;
        }
        Set(button, false);
        Set(inactiveButton, false);
        Set(buttonApply, false);
        Set(buttonCancel, false);
        Set(buttonExit, false);
    }

    static void Set(GameObject? go, bool state)
    {
        if (go != null && go.activeSelf != state) go.SetActive(state);
    }
}
