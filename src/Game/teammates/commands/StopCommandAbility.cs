/*
 * Stops one thing per interaction, chosen in a fixed order: an item in use is sent UseInHands, a
 * held item is sent Drop, and otherwise the current command ends through Stop.
 */
using Keldra.Core;
using Engine;
using Keldra.Interactions;

/// <summary>Stops what the teammate in focus does: the use of its held item, its holding, or its command.</summary>
public class StopCommandAbility : InteractAbility
{
    protected override Type? typeOfInterface => typeof(ICommandExecuter);

    public override bool InteractWith(IInteractable? interactable, Action? onDone)
    {
        EngineLog.LogError("Interact with " + interactable, this);
        if (interactable is not ICommandExecuter executer) return false;
        var gate = PermisionsManager.Instance;
        if (gate != null && !gate.IsActionAllowed("StopCommand", executer)) return false;
        var commands = CommandsManager.Instance;
        // When both states are true only UseInHands goes out; dropping the item then takes a
        // further interaction.
        if (executer.CommandState("UseInHands")) commands?.ExecuteCommand("UseInHands", executer, null, null);
        else if (executer.CommandState("TakeItem")) commands?.ExecuteCommand("Drop", executer, null, null);
        else
        {
            // Read before Stop drops the command. Without an id no entry is sent, but Stop still
            // runs.
            var analyticsID = executer.currentCommand?.analyticsID ?? "";
            if (!string.IsNullOrEmpty(analyticsID))
                Analytics.SendEntry(Analytics.commandStopButton.Replace("%%1", executer.id).Replace("%%2", analyticsID), "/");
            EngineLog.LogError("current command " + analyticsID, this);
            executer.Stop();
        }
        return true;
    }
}
