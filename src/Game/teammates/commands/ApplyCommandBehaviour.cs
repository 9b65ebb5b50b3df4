using Engine;
using Engine.UI;
using Keldra.Interactions;

/// <summary>
/// A handler of the apply ability: knows what its command needs (an object of the right kind, a floor point, a
/// path) and issues it through <see cref="CommandsManager"/>.
/// </summary>
public class ApplyCommandBehaviour : Behaviour
{
    public string commandID = "";
    public string analyticsID = "";
    public Sprite? icon;
    public string actionName = "ApplyCommand";

    public virtual bool executeOnStart => false;

    /// <summary>The handler became the active one.</summary>
    public virtual void StartBehaviour(ICommandExecuter? executer) { }

    /// <summary>Another handler replaces this one.</summary>
    public virtual void StopBehaviour() { }

    public virtual bool CanUse(ICommandAssignable? assignable, out string reason)
    {
        reason = "Not applicable";
        return assignable != null && assignable.ApplicableCommands.Contains(commandID);
    }

    /// <summary>Issues the command at the target; answers whether it was issued.</summary>
    public virtual bool Activate(ICommandExecuter? executer, ICommandAssignable? assignable, Action? onDone)
    {
        if (!string.IsNullOrEmpty(analyticsID))
            Analytics.SendEntry(Analytics.commandApplyTarget.Replace("%%1", executer?.id ?? "").Replace("%%2", analyticsID).Replace("%%3", TargetName(assignable)), "/");
        return Issued(Commands()?.ExecuteCommand(commandID, executer, assignable, _ => onDone?.Invoke()) ?? false);
    }

    /// <summary>Passes the answer on; a refusal means the registry has no template for the id.</summary>
    protected bool Issued(bool issued)
    {
        if (!issued) EngineLog.LogError("[Commands] No command template \"" + commandID + "\"; nothing applied", this);
        return issued;
    }

    /// <summary>"null" without a target, the catalogue name of its building part, or its plain text form.</summary>
    public static string TargetName(ICommandAssignable? assignable)
    {
        if (assignable == null) return "null";
        if (assignable is Component component && component.GetComponentInParent<BuildingPart>(true) is { } part)
            return part.m_GeneralSettings.m_Name.Replace("/", "_");
        return assignable.ToString() ?? "null";
    }

    public virtual Type? ExpectedInterfaceType() => typeof(ICommandAssignable);

    public virtual string ActionName() => actionName;

    public virtual Sprite? ActionIcon() => icon;

    /// <summary>True lets the panel drop the command selection.</summary>
    public virtual bool Cancel() => true;

    protected static CommandsManager? Commands() => CommandsManager.Instance;

    protected static string Entry(string template, ICommandExecuter? executer, string analyticsID)
        => template.Replace("%%1", executer?.id ?? "").Replace("%%2", analyticsID);
}

/// <summary>Dances at once when chosen.</summary>
public class ApplyDanceBehaviour : ApplyCommandBehaviour
{
    public override void StartBehaviour(ICommandExecuter? executer) => Commands()?.ExecuteCommand(commandID, executer, null, null);
}

/// <summary>Falls asleep at once when chosen, for as long as the sleep lasts by itself.</summary>
public class ApplySleepBehaviour : ApplyCommandBehaviour
{
    public override void StartBehaviour(ICommandExecuter? executer) => Commands()?.ExecuteCommand(commandID, executer, null, null);
}

/// <summary>Follows its target (the player) at once when chosen.</summary>
public class ApplyFollowBehaviour : ApplyCommandBehaviour
{
    public Transform? target;

    public override void StartBehaviour(ICommandExecuter? executer) => Commands()?.ExecuteCommand(commandID, executer, null, target, null);
}

/// <summary>Takes a carriable, unless it is a device someone holds or that is switched off.</summary>
public class ApplyTakeBehaviour : ApplyCommandBehaviour
{
    public override bool Activate(ICommandExecuter? executer, ICommandAssignable? assignable, Action? onDone)
    {
        var device = assignable as DeviceInteractionInterface ?? (assignable as Component)?.GetComponent<DeviceInteractionInterface>();
        if (device != null && device.busy) return false;
        return base.Activate(executer, assignable, onDone);
    }
}

/// <summary>Uses the object in focus; remembers it as the last one asked about.</summary>
public class ApplyUseBehaviour : ApplyCommandBehaviour
{
    [NonSerializedField] public IInteractable? lastInteractable;

    public override bool CanUse(ICommandAssignable? assignable, out string reason)
    {
        lastInteractable = assignable as IInteractable;
        return base.CanUse(assignable, out reason);
    }
}
