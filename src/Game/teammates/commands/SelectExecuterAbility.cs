/*
 * Turns an interaction with a command executer into a selection: once the permission check passes,
 * it switches the building menu to team mode, hands the executer to the commands UI and reports
 * the choice.
 */
using Keldra.Core;
using Keldra.Interactions;

/// <summary>Acting on a teammate selects it in the team panel and enters team mode.</summary>
public class SelectExecuterAbility : InteractAbility
{
    public BuildingMenu? buildingMenu;
    public CommandsUI? commandsUI;

    protected override Type? typeOfInterface => typeof(ICommandExecuter);

    public override bool InteractWith(IInteractable? interactable, Action? onDone)
    {
        if (interactable is not ICommandExecuter executer) return false;
        var gate = PermisionsManager.Instance;
        if (gate != null && !gate.IsActionAllowed("SelectExecuter", executer.id)) return false;
        // Read before SelectAssMode so that the entry below tells which mode the player came from;
        // with no menu wired it counts as Playmode.
        var mode = buildingMenu != null ? buildingMenu.CurrentMode : BuildingMenu.Mode.Playmode;
        buildingMenu?.SelectAssMode();
        commandsUI?.ExecuterSelected(executer);
        var entry = mode switch
        {
            BuildingMenu.Mode.Assistants => Analytics.teamTalkTeam,
            BuildingMenu.Mode.Playmode => Analytics.teamTalkPlayer,
            _ => Analytics.teamTalkEdit,
        };
        Analytics.SendEntry(entry.Replace("%%", executer.id), "/");
        return true;
    }
}
