using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;
using Keldra.Interactions;

/// <summary>"Use" on an interactive object: walks up to it and interacts as the player would, then lingers a moment.</summary>
public class TB_Interact : TeammateUseBehaviour
{
    /// <summary>How far short of an object without an interact point the teammate stops.</summary>
    public const float StopShort = 1.5f;
    public const float SnapRadius = 0.5f;
    public const float Linger = 0.5f;

    /// <summary>State: the walk target of the current run.</summary>
    public Transform? targetPoint;
    /// <summary>Raised after each interaction, with the object used.</summary>
    public EngineEvent<IInteractable> OnInteract = new();

    public override bool CanUse(ICommandAssignable? target) => target is IInteractable;

    protected override void OnStop(bool interrupted)
    {
        if (targetPoint != null) Destroy(targetPoint.gameObject);
        targetPoint = null;
    }

    protected override IEnumerator BehaviourJob()
    {
        var target = context?.currCommand?.target;
        var sceneObject = target as Component;
        bool inScene = EngineObject.IsAlive(sceneObject);
        EngineLog.LogError("Interact " + (teammate != null ? teammate.teamateID : "") + " with " + target, this);
        var here = teammate != null ? teammate.transform.position : transform.position;
        targetPoint = new GameObject("InteractTarget").transform;
        targetPoint.position = here;
        if (target is IInteractPointProvider provider)
            targetPoint.position = Snap(provider.GetInteractPoint(here));
        else if (inScene)
        {
            var at = sceneObject!.transform.position;
            var d = new Vector3(at.X - here.X, 0f, at.Z - here.Z);
            float length = d.Length();
            d = length > 0.00001f ? d / length : Vector3.Zero;
            targetPoint.position = Snap(at - d * StopShort);
        }
        var prevObjectPos = inScene ? sceneObject!.transform.position : targetPoint.position;

        var walk = ComeToPoint(targetPoint, () => EngineObject.IsAlive(sceneObject) && Vector3.Distance(sceneObject!.transform.position, prevObjectPos) < 0.1f);
        while (walk.MoveNext()) yield return walk.Current;
        // Stopped or lost on the way: nothing is done from where the teammate stands.
        if (!arrived)
        {
            Done(true, true);
            yield break;
        }

        if (target is IInteractable interactable)
        {
            var from = (teammate != null ? teammate.transform.position : transform.position) + Vector3.UnitY * 1.5f;
            if (interactable is Interactable component) component.Interact(from);
            else interactable.OnInteract(null);
            OnInteract.Invoke(interactable);
        }
        yield return new WaitForSeconds(Linger);
        Done(false, true);
    }

    static Vector3 Snap(Vector3 point) => NavMesh.SamplePosition(point, out var hit, SnapRadius, NavMesh.AllAreas) ? hit.position : point;
}
