/*
 * Keeps a static registry of points, filled by OnEnable and emptied by OnDisable, and lets one
 * occupant at a time hold each point. The static lookups walk that registry in the order points
 * were added. They only return a point and do not claim it, so a caller still has to call Occupy
 * and check its result, then hand the point back with Free.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

/// <summary>A place in the level a wandering teammate may walk to and hold; all enabled points form one registry.</summary>
public class PointOfInterest : Behaviour
{
    public static readonly List<PointOfInterest> allPoints = new();

    public EngineObject? occupant;
    public GameObject? targetObject;
    public AnimationsContainer? idleAnimation;
    public bool allowRandomSelect = true;

    static readonly NavMeshPath path = new();
    static readonly List<PointOfInterest> candidates = new();
    /// <summary>
    /// Shared buffer for reading path corners without allocating; IsReachable falls back to the
    /// path's own array beyond 256 corners.
    /// </summary>
    static readonly Vector3[] corners = new Vector3[256];

    protected override void OnEnable()
    {
        base.OnEnable();
        AddPoint(this);
    }

    protected override void OnDisable()
    {
        RemovePoint(this);
        base.OnDisable();
    }

    public static void AddPoint(PointOfInterest point)
    {
        if (!allPoints.Contains(point)) allPoints.Add(point);
    }

    public static void RemovePoint(PointOfInterest point) => allPoints.Remove(point);

    // A destroyed occupant compares equal to none, so its point counts as free.
    bool IsFree => !IsAlive(occupant);

    public bool Occupy(EngineObject? newOccupant)
    {
        // The current holder may occupy again and gets true; anyone else is refused until the
        // point is free.
        if (!IsFree && !ReferenceEquals(occupant, newOccupant)) return false;
        occupant = newOccupant;
        return true;
    }

    public bool Free(EngineObject? by)
    {
        // A point that is already free reports success whoever asks, so freeing twice does no
        // harm.
        if (IsFree) return true;
        if (!ReferenceEquals(occupant, by)) return false;
        occupant = null;
        return true;
    }

    public bool IsVacant(EngineObject? by) => IsFree || ReferenceEquals(occupant, by);

    public static PointOfInterest? GetRandom(bool onlyVacant)
    {
        allPoints.RemoveAll(p => !IsAlive(p));
        candidates.Clear();
        // Asking for null makes IsVacant accept only free points, as no real occupant matches
        // null.
        foreach (var p in allPoints)
            if (p.allowRandomSelect && (!onlyVacant || p.IsVacant(null))) candidates.Add(p);
        if (candidates.Count == 0) return null;
        var chosen = candidates[RandomSource.Range(0, candidates.Count)];
        candidates.Clear();
        return chosen;
    }

    public static PointOfInterest? Search(IAppropriatenessProvider<PointOfInterest> provider)
    {
        foreach (var p in allPoints)
            if (provider.IsAppropriate(p)) return p;
        return null;
    }

    /// <summary>Named as a random pick, yet it answers the first matching point in registration order.</summary>
    public static PointOfInterest? GetRandom(Func<PointOfInterest, bool> predicate)
        => Search(new AppropriatenessProvider<PointOfInterest>(predicate));

    public static PointOfInterest? ClosestPoint(Vector3 from)
    {
        PointOfInterest? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var p in allPoints)
        {
            float d = Vector3.Distance(p.transform.position, from);
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        return best;
    }

    public static PointOfInterest? GetNearestPoint(Vector3 position, IAppropriatenessProvider<PointOfInterest> provider)
    {
        PointOfInterest? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var p in allPoints)
        {
            if (!provider.IsAppropriate(p)) continue;
            var q = p.transform.position;
            // Height is left out, so a point one floor straight above counts as 0 m away;
            // ClosestPoint measures in full 3D.
            float d = new Vector2(q.X - position.X, q.Z - position.Z).Length();
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        return best;
    }

    public static bool IsReachable(Vector3 from, Vector3 to, out float distance)
    {
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        int count = path.cornerCount;
        if (count == 0) distance = 999f;
        else
        {
            // The path may end short of the goal, so its last corner is compared with the goal:
            // ending 0.3 m away gives distance 0.3 and false.
            var last = count <= corners.Length ? corners[path.GetCornersNonAlloc(corners) - 1] : path.corners[^1];
            distance = Vector3.Distance(last, to);
        }
        return distance < 0.05f;
    }
}
