using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;

/// <summary>"Use" on a switchable thing or a hand-held device lying about: walks to where it is switched, then
/// switches it over (a device switches itself on).</summary>
public class TB_Activate : TeammateUseBehaviour
{
    /// <summary>How far from the activate point the mesh is searched for a place to stand.</summary>
    public const float SnapRadius = 5f;

    /// <summary>State: the walk target of the current run.</summary>
    public Transform? targetPoint;

    public override bool CanUse(ICommandAssignable? target) => target is DeviceInteractionInterface || target is IActivatable;

    protected override void OnStop(bool interrupted)
    {
        if (targetPoint != null) Destroy(targetPoint.gameObject);
        targetPoint = null;
    }

    protected override IEnumerator BehaviourJob()
    {
        if (context == null)
        {
            CrashReporter.SetCustomKey("ContextIsNull", "true");
            Done(false, true);
            yield break;
        }
        var command = context.currCommand;
        if (command == null)
        {
            CrashReporter.SetCustomKey("CommandIsNull", "true");
            Done(false, true);
            yield break;
        }
        var target = command.target;
        var sceneObject = target as Component;
        bool inScene = EngineObject.IsAlive(sceneObject);
        targetPoint = new GameObject("ActivateTarget").transform;
        targetPoint.position = inScene ? sceneObject!.transform.position : Here();
        if (target is IActivatable { activatePoint: { } point } && EngineObject.IsAlive(point)) targetPoint.position = point.position;
        var prevObjectPos = inScene ? sceneObject!.transform.position : targetPoint.position;
        if (inScene && NavMesh.SamplePosition(targetPoint.position, out var hit, SnapRadius, NavMesh.AllAreas)
            && Vector3.Distance(hit.position, targetPoint.position) > StoppingDistance)
            targetPoint.position = hit.position;

        var walk = ComeToPoint(targetPoint, () => EngineObject.IsAlive(sceneObject) && Vector3.Distance(sceneObject!.transform.position, prevObjectPos) < 0.1f);
        while (walk.MoveNext()) yield return walk.Current;
        // Stopped or lost on the way: nothing is done from where the teammate stands.
        if (!arrived)
        {
            Done(true, true);
            yield break;
        }

        Log("Distance " + DistToTargetPoint());
        if (target is DeviceInteractionInterface device) device.Use();
        else if (target is IActivatable activatable)
        {
            if (activatable.IsActive) activatable.Deactivate();
            else activatable.Activate();
        }
        Done(false, true);
    }

    Vector3 Here() => teammate != null ? teammate.transform.position : transform.position;
}
