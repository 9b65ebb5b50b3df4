using System.Numerics;
using Engine;
using Engine.Navigation;

namespace _Game.Scripts.Items;

/// <summary>Gets teammates off a part that a lab machine takes: those inside it and those seated on its seats.</summary>
static class LabTeammates
{
    const float EscapeDistance = 2f;
    const float NavSearchRadius = 5f;

    /// <summary>Every teammate in the item's children and every teammate seated on one of its seats, each once.</summary>
    public static List<Teammate> Riders(GameObject item)
    {
        var found = new List<Teammate>();
        foreach (var t in item.GetComponentsInChildren<Teammate>(true))
            if (!found.Contains(t)) found.Add(t);
        foreach (var seat in item.GetComponentsInChildren<SitdownInterface>(true))
            if (seat.sitter is TB_SitDown { teammate: { } mate } && !found.Contains(mate)) found.Add(mate);
        return found;
    }

    /// <summary>Stops each rider's command, frees its root from the item and warps it beside <paramref name="origin"/>.</summary>
    public static void Release(GameObject item, Vector3 origin)
    {
        foreach (var mate in Riders(item))
        {
            if (!mate) continue;
            mate.Stop();
            var root = mate.transform.parent ?? mate.transform;
            root.SetParent(null, true);
            MoveOut(mate, origin);
        }
    }

    /// <summary>Warps the teammate to a random spot 2 m from the origin, onto the navigation mesh when it lies near.</summary>
    public static void MoveOut(Teammate mate, Vector3 origin)
    {
        var target = origin + EscapeDistance * RandomFlatDirection();
        if (NavMesh.SamplePosition(target, out var hit, NavSearchRadius, NavMesh.AllAreas)) target = hit.position;
        mate.Warp(target, mate.transform.rotation);
    }

    static Vector3 RandomFlatDirection()
    {
        var p = RandomSource.insideUnitSphere;
        var flat = new Vector3(p.X, 0f, p.Z);
        float length = flat.Length();
        return length < 1e-5f ? Vector3.Zero : flat / length;
    }

    /// <summary>The teammate behind a collider: on its object or a parent, else through a proxy there.</summary>
    public static Teammate? Of(Collider other)
    {
        var mate = other.GetComponentInParent<Teammate>(true);
        if (mate != null) return mate;
        var proxy = other.GetComponentInParent<TeammateProvider>(true);
        return proxy != null ? proxy.teammate : null;
    }
}
