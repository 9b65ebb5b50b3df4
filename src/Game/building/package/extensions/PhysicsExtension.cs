using System.Numerics;
using Engine;

namespace Trellmark.Features.Runtime.Extensions;

/// <summary>The building package's physics queries; the overlap fills one preallocated buffer.</summary>
public static class PhysicsExtension
{
    public const int MAX_ALLOC_COUNT = 32;

    static readonly Collider[] m_Colliders = new Collider[MAX_ALLOC_COUNT];

    /// <summary>
    /// The components of type T found on the colliders (or their parents) that overlap the box, at most
    /// <see cref="MAX_ALLOC_COUNT"/> colliders. <paramref name="size"/> is the box's half extents. The result is written
    /// into <paramref name="results"/> (cleared first) so per-frame callers allocate nothing.
    /// </summary>
    public static int GetNeighborsType<T>(Vector3 position, Vector3 size, Quaternion rotation, LayerMask layer,
        QueryTriggerInteraction query, List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        int count = Physics.OverlapBoxNonAlloc(position, size, m_Colliders, rotation, layer, query);
        for (int i = 0; i < count; i++)
        {
            var c = m_Colliders[i];
            m_Colliders[i] = null!;
            if (c == null) continue;
            T? found = c is T self ? self : c.GetComponentInParent<T>(true);
            if (found != null && !results.Contains(found)) results.Add(found);
        }
        return results.Count;
    }

    /// <summary>The array form; allocates its result, so it is for one-off callers.</summary>
    public static T[] GetNeighborsType<T>(Vector3 position, Vector3 size, Quaternion rotation, LayerMask layer,
        QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal) where T : class
    {
        var list = new List<T>();
        GetNeighborsType(position, size, rotation, layer, query, list);
        return list.ToArray();
    }

    /// <summary>The target's rigid body, added when missing, with gravity and kinematics set as given; none for no target.</summary>
    public static Rigidbody? AddRigibody(GameObject? target, bool useGravity, bool isKinematic)
    {
        if (target == null) return null;
        var body = target!.GetComponent<Rigidbody>() ?? target.AddComponent<Rigidbody>();
        body.useGravity = useGravity;
        body.isKinematic = isKinematic;
        return body;
    }
}
