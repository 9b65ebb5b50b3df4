using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;

/// <summary>Keeps a set distance short of the followed object, moving its goal only once the object has drifted
/// clearly farther than that.</summary>
public class TB_Follow : TeammateBehaviour
{
    public float distanceToTarget = 2f;
    public Transform? target;
    public Transform? targetPoint;

    protected override void OnStop(bool interrupted)
    {
        if (targetPoint != null) Destroy(targetPoint.gameObject);
        targetPoint = null;
    }

    protected override IEnumerator BehaviourJob()
    {
        try { target = context?.currCommand?.GetData<Transform>(); }
        catch (InvalidCastException e)
        {
            EngineLog.LogError(e.Message, this);
            teammate?.SetActionLost();
            yield break;
        }
        if (target == null)
        {
            teammate?.SetActionLost();
            yield break;
        }
        var point = new GameObject("TargetPoint");
        targetPoint = point.transform;
        // Far off until the first check places it on the teammate's side of the object.
        targetPoint.position = new Vector3(float.MaxValue / 4, 0f, 0f);
        if (!endless) yield break;
        while (endless)
        {
            while (!CheckTarget()) yield return null;
            context?.SetTargetPoint(targetPoint, null);
            yield return null;
        }
    }

    bool CheckTarget()
    {
        if (target == null || targetPoint == null || teammate == null) return false;
        var goal = target.position;
        if (Vector3.Distance(targetPoint.position, goal) < distanceToTarget * 1.1f) return false;
        var d = goal - teammate.transform.position;
        d.Y = 0f;
        var dir = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        var spot = goal - dir * distanceToTarget;
        if (NavMesh.SamplePosition(spot, out var hit, 0.5f, NavMesh.AllAreas)) spot = hit.position;
        targetPoint.position = spot;
        return true;
    }
}
