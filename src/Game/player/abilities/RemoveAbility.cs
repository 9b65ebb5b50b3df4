/*
 * Offers a trash bucket as a target and passes the press on to it. CanUse accepts the bucket or
 * explains the refusal, and InteractWith asks the permissions manager about the held item before
 * calling the bucket's OnInteract with this ability. The bucket does the actual removal.
 */
using Engine;
using Engine.UI;
using Keldra.Core;

namespace Keldra.Interactions;

/// <summary>Throws the item in the hands into a trash bucket.</summary>
public class RemoveAbility : Behaviour, IInteractAbility
{
    public string _actionName = "";
    public int _priority;
    public string[] _posibleInputKeys = Array.Empty<string>();
    public DeviceInteractionAbility? deviceInteraction;

    public bool running { get; private set; }

    public string actionName => _actionName;
    public int priority => _priority;
    public virtual string interfaceName => "";
    protected virtual Type? typeOfInterface => typeof(Interactable);
    public Type? InterfaceType() => typeOfInterface;
    /// <summary>
    /// A subclass that overrides typeOfInterface with null makes the ability usable without a
    /// target.
    /// </summary>
    public bool RequireInterface => typeOfInterface != null;
    public bool Active => enabled;
    public string[] posibleInputKeys => _posibleInputKeys;

    /// <summary>Only a bucket of exactly that class counts.</summary>
    public virtual bool CanUse(IInteractable? interf, out string notUseReason)
    {
        // The exact type comparison turns away subclasses of TrashBucket, which a type pattern
        // would let through.
        if (interf != null && interf.GetType() == typeof(TrashBucket))
        {
            notUseReason = "";
            return true;
        }
        // Asked every frame for whatever is in reach: the text is built once per target.
        if (!ReferenceEquals(interf, reasonTarget))
        {
            reasonTarget = interf;
            reason = interf + "doesnt trash bucket.";
        }
        notUseReason = reason;
        return false;
    }

    IInteractable? reasonTarget;
    /// <summary>
    /// Matches the text that would be built for a null target, because null adds nothing to the
    /// string; it therefore fits the initial null reasonTarget.
    /// </summary>
    string reason = "doesnt trash bucket.";

    public bool InteractWith(IInteractable? interf, Action? onDone)
    {
        var item = deviceInteraction != null ? deviceInteraction.currentItem : null;
        // Only an explicit false refuses. Without a manager the result is null and the press goes
        // ahead; a null item is passed on for the manager to judge.
        if (PermisionsManager.Instance?.IsActionAllowed("TrashBucket", item) == false) return false;
        if (interf is TrashBucket bucket) bucket.OnInteract(this);
        onDone?.Invoke();
        return true;
    }

    public virtual void OnInterfaceFound(IInteractable interf) { }

    public virtual void OnInterfaceLost(IInteractable? interf) { }
}
