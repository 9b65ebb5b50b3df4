using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;

/// <summary>"Take": walks up to a hand-held device, reaches for it in a grab gesture and takes it at the gesture's
/// event. An item gone or taken by someone else meanwhile is simply not taken.</summary>
public class TB_Take : TeammateBehaviour
{
    public NPCDeviceInteraction? npcInteraction;
    /// <summary>The grab gesture; its record for the holder's character is played.</summary>
    public AnimationSettings? takeAnim;
    /// <summary>How far from the item the teammate may stop.</summary>
    public float maxApproachDistance = 2f;
    /// <summary>State: the item of the current run.</summary>
    public DeviceInteractionInterface? targetItem;
    /// <summary>State: the walk target of the current run.</summary>
    public Transform? targetPoint;
    [NonSerializedField] public NavMeshPath? path;

    NPCDeviceInteraction? Hands => npcInteraction != null ? npcInteraction : teammate?.npcInteraction;

    public override void Init(TB_Context context)
    {
        base.Init(context);
        path = new NavMeshPath();
    }

    // An interrupted run leaves its walk target behind.
    protected override void OnStop(bool interrupted)
    {
        if (interrupted || targetPoint == null) return;
        Destroy(targetPoint.gameObject);
        targetPoint = null;
    }

    protected override IEnumerator BehaviourJob()
    {
        targetItem = context?.currCommand?.target as DeviceInteractionInterface;
        if (!EngineObject.IsAlive(targetItem))
        {
            EngineLog.LogError("Take target is not a device " + (teammate != null ? teammate.teamateID : ""), this);
            targetItem = null;
            Done(false, true);
            yield break;
        }
        var item = targetItem!;
        var here = teammate != null ? teammate.transform.position : transform.position;
        targetPoint = new GameObject("TakeTarget").transform;
        targetPoint.position = item.transform.position;
        path ??= new NavMeshPath();
        if (NavMesh.CalculatePath(here, targetPoint.position, NavMesh.AllAreas, path) && path.cornerCount > 0
            && Vector3.Distance(path.corners[^1], targetPoint.position) <= maxApproachDistance)
            targetPoint.position = path.corners[^1];
        else
        {
            var at = item.transform.position;
            var d = new Vector3(at.X - here.X, 0f, at.Z - here.Z);
            float length = d.Length();
            d = length > 0.00001f ? d / length : Vector3.Zero;
            float half = maxApproachDistance * 0.5f;
            if (NavMesh.SamplePosition(at - d * half, out var hit, half, NavMesh.AllAreas)) targetPoint.position = hit.position;
        }

        var walk = ComeToPoint(targetPoint);
        while (walk.MoveNext()) yield return walk.Current;

        var hands = Hands;
        if (Free(item) && hands != null)
        {
            bool waiting = true;
            AnimationSettings.Data? gesture = null;
            takeAnim?.TryGetData(hands.characterID, out gesture);
            hands.SetAnimations(gesture, _ => waiting = false);
            while (waiting) yield return null;
        }
        if (Free(item) && hands != null)
        {
            hands.SetItem(item);
            if (context != null) context.itemInHands = true;
        }
        Done(false, true);
    }

    static bool Free(Carriable item) => EngineObject.IsAlive(item) && !item.busy;
}
