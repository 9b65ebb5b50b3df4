using System.Numerics;
using Engine;
using Engine.Animation.IK;
using Engine.Navigation;

/// <summary>
/// Walks its character to a point, along the navigation mesh where a path exists, else straight, and calls back
/// on arrival; in its least form until the teammate subsystem lands.
/// </summary>
public class MoveToPoint : Behaviour
{
    const float ArrivalDistance = 0.05f;
    const int MaxCorners = 64;

    public float speed = 1.5f;
    /// <summary>Steering is on; an AI state turns it off while it plays its interaction.</summary>
    public bool IsActiveMoving = true;
    public InteractionSystem? interactionSystem;
    /// <summary>Walk rather than run unless told otherwise; the teammate's "Run" and "Walk" commands set it.</summary>
    public bool walkByDefault = true;
    /// <summary>Keeps the target but stands still (while falling).</summary>
    public bool paused;
    /// <summary>Diagnostics switch for the "[Stuck] " lines of the movement and its behaviours.</summary>
    public static bool logStuck;

    /// <summary>Raised when no path leads to the target any more.</summary>
    public event Action? onPathInvalid;

    readonly Vector3[] corners = new Vector3[MaxCorners];
    readonly NavMeshPath path = new();
    int cornerCount, nextCorner;
    Action? onArrived;
    bool moving;

    /// <summary>The planner; it plans only once it has an agent.</summary>
    public Navigator navigator = new();

    /// <summary>Whether a walk to near <paramref name="target"/> can be planned from here.</summary>
    public bool CanMove(Vector3 target)
    {
        if (navigator.agent != null) return navigator.CanMove(target);
        return NavMesh.SamplePosition(target, out var hit, 2f, NavMesh.AllAreas)
            && NavMesh.CalculatePath(transform.position, hit.position, NavMesh.AllAreas, path)
            && path.status == NavMeshPathStatus.Complete;
    }

    /// <summary>Tells whoever walks with this that the target can't be reached.</summary>
    public void RaisePathInvalid() => onPathInvalid?.Invoke();

    protected override void Awake() => interactionSystem ??= GetComponentInChildren<InteractionSystem>();

    /// <summary>Walks to the point; none stands still and forgets the target and its callback.</summary>
    public void SetTargetPoint(Transform? point, Action? callback)
    {
        if (point == null) StopMoving();
        else SetTargetPoint(point.position, callback);
    }

    /// <summary>Switches the movement on or off; off, it stands still and forgets where it was going.</summary>
    public void SetActive(bool value)
    {
        enabled = value;
        if (!value) StopMoving();
    }

    void StopMoving()
    {
        moving = false;
        onArrived = null;
    }

    public void SetTargetPoint(Vector3 point, Action? callback)
    {
        onArrived = callback;
        if (NavMesh.CalculatePath(transform.position, point, NavMesh.AllAreas, path) && path.status == NavMeshPathStatus.Complete)
        {
            cornerCount = path.GetCornersNonAlloc(corners);
            nextCorner = cornerCount > 1 ? 1 : 0;
        }
        else
        {
            corners[0] = point;
            cornerCount = 1;
            nextCorner = 0;
        }
        moving = true;
        IsActiveMoving = true;
    }

    protected override void Update()
    {
        if (!moving || !IsActiveMoving || paused) return;
        float step = speed * Time.deltaTime;
        while (nextCorner < cornerCount)
        {
            var target = corners[nextCorner];
            var offset = target - transform.position;
            float distance = offset.Length();
            if (distance > step)
            {
                transform.position += offset / distance * step;
                return;
            }
            transform.position = target;
            step -= distance;
            nextCorner++;
        }
        if (Vector3.Distance(transform.position, corners[cornerCount - 1]) > ArrivalDistance) return;
        moving = false;
        var done = onArrived;
        onArrived = null;
        done?.Invoke();
    }
}
