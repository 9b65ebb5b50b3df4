using System.Numerics;
using Engine;

/// <summary>
/// Base of everything that takes impacts: a type tag that propagators scale their strength by, test points that
/// blasts measure to, an optional receiver that acts for this one, and the registry of enabled receivers.
/// </summary>
public class ImpactReceiver : Behaviour
{
    public static readonly List<ImpactReceiver> impactReceivers = new();

    public string receiverType = "";
    public Bounds bounds;
    public bool draw;
    public ImpactReceiver? providedReceiver;

    // Chains longer than this are loops or authoring mistakes; either way they end here.
    const int MaxChain = 64;

    static readonly RaycastHit[] s_Hits = new RaycastHit[256];
    static readonly List<ImpactReceiver> s_Found = new();
    static readonly List<ImpactReceiver> s_Chain = new();

    readonly List<Vector3> points = new(7);
    bool loopWarned;

    static ImpactReceiver() => Runtime.RegisterReset(static () => impactReceivers.Clear());

    /// <summary>The type tag of the last receiver of the <see cref="providedReceiver"/> chain.</summary>
    public string ReceiverType => LastOfChain(this).receiverType;

    /// <summary>The receiver that really acts for this one; only providers answer otherwise.</summary>
    public virtual ImpactReceiver ResolvedReceiver => this;

    public virtual bool IsAppropriateType(ImpactType type) => false;

    public virtual void Impact(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction, float forceMod, float torqueMod)
    {
    }

    public virtual void Impact(Impact impact)
        => Impact(impact.type, impact.force, impact.velocity, impact.point, impact.direction, impact.forceMod, impact.torqueMod);

    /// <summary>
    /// The object's position, then two points along each local axis with a positive extent (up, right, forward),
    /// half an extent either side of the bounds' centre: 1, 3, 5 or 7 points. The list is reused by the next call.
    /// </summary>
    public virtual List<Vector3> GetPoints()
    {
        points.Clear();
        var t = transform;
        points.Add(t.position);
        var c = bounds.center;
        var e = bounds.extents;
        if (e.Y > 0f) AddPair(t, c, new Vector3(0f, e.Y / 2f, 0f));
        if (e.X > 0f) AddPair(t, c, new Vector3(e.X / 2f, 0f, 0f));
        if (e.Z > 0f) AddPair(t, c, new Vector3(0f, 0f, e.Z / 2f));
        return points;
    }

    void AddPair(Transform t, Vector3 center, Vector3 offset)
    {
        points.Add(t.TransformPoint(center + offset));
        points.Add(t.TransformPoint(center - offset));
    }

    public virtual void DrawGizmos()
    {
    }

    protected override void OnEnable()
    {
        if (!impactReceivers.Contains(this)) impactReceivers.Add(this);
    }

    protected override void OnDisable() => impactReceivers.Remove(this);

    /// <summary>
    /// Every receiver on the objects of colliders a tiny sphere sweep at <paramref name="point"/> touches, nearest
    /// object first up its parents, each once, and once with any receiver acting for the same one.
    /// </summary>
    public static List<ImpactReceiver> Spherecast(Vector3 point, float radius)
    {
        var list = new List<ImpactReceiver>();
        int n = Physics.SphereCastNonAlloc(point, radius, Vector3.UnitY, s_Hits, 0.01f);
        for (int i = 0; i < n; i++)
        {
            var collider = s_Hits[i].collider;
            if (collider == null) continue;
            for (var t = collider.transform; t != null; t = t.parent)
            {
                if (!t.gameObject.activeInHierarchy) continue;
                s_Found.Clear();
                t.gameObject.GetComponents(s_Found);
                foreach (var receiver in s_Found)
                    if (!ContainsResolved(list, receiver)) list.Add(receiver);
            }
        }
        s_Found.Clear();
        return list;
    }

    /// <summary>Every registered receiver once per test point within <paramref name="radius"/>; destroyed ones are dropped.</summary>
    public static List<ImpactReceiver> GetImpactedReceivers(Vector3 point, float radius)
    {
        impactReceivers.RemoveAll(static r => r == null);
        var list = new List<ImpactReceiver>();
        float r2 = radius * radius;
        foreach (var receiver in impactReceivers)
            foreach (var p in receiver.GetPoints())
                if (Vector3.DistanceSquared(p, point) <= r2) list.Add(receiver);
        return list;
    }

    public static bool ContainsResolved(List<ImpactReceiver> list, ImpactReceiver receiver)
    {
        var resolved = receiver.ResolvedReceiver;
        foreach (var r in list)
            if (ReferenceEquals(r, receiver) || ReferenceEquals(r.ResolvedReceiver, resolved)) return true;
        return false;
    }

    /// <summary>
    /// Follows <paramref name="next"/> from <paramref name="start"/> to the last receiver of the chain. A chain that
    /// comes back to a receiver it passed is cut at the last new one, with one warning per starting receiver.
    /// </summary>
    public static ImpactReceiver FollowChain(ImpactReceiver start, Func<ImpactReceiver, ImpactReceiver?> next)
    {
        s_Chain.Clear();
        var current = start;
        while (true)
        {
            s_Chain.Add(current);
            var following = next(current);
            if (following == null || ReferenceEquals(following, current)) break;
            if (s_Chain.Contains(following) || s_Chain.Count >= MaxChain)
            {
                if (!start.loopWarned)
                {
                    start.loopWarned = true;
                    EngineLog.LogWarning($"Impact receiver chain from '{start.name}' comes back to '{following.name}'; it is cut at '{current.name}'");
                }
                break;
            }
            current = following;
        }
        s_Chain.Clear();
        return current;
    }

    /// <summary>Whether following <paramref name="next"/> from <paramref name="start"/> comes back to a receiver it passed.</summary>
    public static bool ChainLoops(ImpactReceiver start, Func<ImpactReceiver, ImpactReceiver?> next)
    {
        var seen = new List<ImpactReceiver>();
        for (var current = start; current != null; current = next(current))
        {
            if (seen.Contains(current)) return true;
            seen.Add(current);
            var following = next(current);
            if (ReferenceEquals(following, current)) return false;
        }
        return false;
    }

    static readonly Func<ImpactReceiver, ImpactReceiver?> s_Provided = static r => r.providedReceiver;

    static ImpactReceiver LastOfChain(ImpactReceiver start) => start.providedReceiver == null ? start : FollowChain(start, s_Provided);

    /// <summary>The step along <see cref="providedReceiver"/>, for chain checks.</summary>
    public static Func<ImpactReceiver, ImpactReceiver?> Provided => s_Provided;
}
