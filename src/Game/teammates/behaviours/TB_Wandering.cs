/*
 * Keeps a teammate strolling for as long as endless holds. Each pass of BehaviourJob waits out any
 * sitting, has NextPoint choose a spot, walks there through ComeToPoint and rests. The job,
 * NextPoint and OnStop share wanderTarget, a helper object that the job creates and OnStop
 * destroys. Rests use up changePointTimer, and once it is spent a longer walk sets a new centre.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;

/// <summary>The idle fallback: short walks about a centre with rests between, the centre moving on after enough rest.</summary>
public class TB_Wandering : TeammateBehaviour
{
    public MoveToPoint? moveToPoint;
    public float wanderRadius = 2f;
    public Vector2 wanderTimeRange = new(4f, 6f);
    public Vector2 changePointTimeRange = new(20f, 40f);
    public Vector3 center;
    public Transform? wanderTarget;
    public float changePointTimer;

    const int Samples = 30;
    /// <summary>
    /// All layers except number 2 can block the view.
    /// </summary>
    const int SightMask = ~(1 << 2);

    public override bool IsValid() => true;

    protected override void OnStop(bool interrupted)
    {
        if (wanderTarget != null) Destroy(wanderTarget.gameObject);
        wanderTarget = null;
    }

    protected override IEnumerator BehaviourJob()
    {
        if (teammate == null) yield break;
        center = teammate.transform.position;
        // With no walkable spot within 5 units the raw position stays the centre.
        if (NavMesh.SamplePosition(center, out var hit, 5f, NavMesh.AllAreas)) center = hit.position;
        if (wanderTarget != null) Destroy(wanderTarget.gameObject);
        wanderTarget = new GameObject("WanderTarget").transform;
        wanderTarget.position = center;
        changePointTimer = RandomSource.Range(changePointTimeRange.X, changePointTimeRange.Y);
        if (!endless) yield break;
        while (endless)
        {
            while (context is { sitting: true }) yield return null;
            // Only rests count towards the timer, not walking. From 20 s with rests of 5 s it
            // reads 15, 10, 5, 0, so the fifth walk is the one that moves the centre.
            if (changePointTimer > 0f) wanderTarget.position = NextPoint(wanderRadius, true);
            else
            {
                wanderTarget.position = NextPoint(15f, true);
                center = wanderTarget.position;
                changePointTimer = RandomSource.Range(changePointTimeRange.X, changePointTimeRange.Y);
            }
            var walk = ComeToPoint(wanderTarget);
            while (walk.MoveNext()) yield return walk.Current;
            float rest = RandomSource.Range(wanderTimeRange.X, wanderTimeRange.Y);
            changePointTimer -= rest;
            for (float t = 0f; t < rest; t += Time.deltaTime) yield return null;
        }
    }

    /// <summary>A reachable point in sight at least a quarter radius from the current target; 29 draws are tried and
    /// the 30th falls back to a short step along the target's facing.</summary>
    public Vector3 NextPoint(float radius, bool visible)
    {
        // Keeps a walk from being too short to notice: 0.5 units for a radius of 2, 3.75 for 15.
        float minStep = 0.25f * radius;
        bool seen = !visible;
        var current = wanderTarget != null ? wanderTarget.position : center;
        for (int i = 1; i <= Samples; i++)
        {
            var r = RandomSource.insideUnitSphere;
            var flat = new Vector3(r.X, 0f, r.Z);
            var dir = flat.LengthSquared() > 0.001f ? Vector3.Normalize(flat) : Vector3.UnitZ;
            // Draws from a ring about the centre, 1 to 2 units out for a radius of 2. The snap to
            // the mesh below can shift the point off that ring, so the step length is tested
            // afterwards.
            var candidate = center + dir * RandomSource.Range(0.5f * radius, radius);
            if (NavMesh.SamplePosition(candidate, out var hit, radius, NavMesh.AllAreas)) candidate = hit.position;
            if (i == Samples)
                return wanderTarget != null ? wanderTarget.position + wanderTarget.forward * 0.25f : current;
            if (visible && teammate != null) seen = CanSee(candidate, teammate.transform.position + 2.5f * Vector3.UnitY);
            if (seen && Vector3.Distance(candidate, current) >= minStep && moveToPoint != null && moveToPoint.CanMove(candidate))
                return candidate;
        }
        return current;
    }

    static bool CanSee(Vector3 point, Vector3 from)
    {
        var d = point - from;
        float length = d.Length();
        // Counts a point this close as seen, which also keeps the division below away from zero.
        if (length <= 0.1f) return true;
        // The ray ends 0.1 short, so the surface the point lies on does not hide it: a point 5
        // units off is tested over 4.9.
        return !Physics.Raycast(from, d / length, length - 0.1f, SightMask);
    }
}
