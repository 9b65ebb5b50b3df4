using Jitter2.Collision;

namespace Engine;

/// <summary>
/// Keeps triggers, ignored layers, ignored pairs and joined bodies out of the solver. Called from the solver's worker
/// threads: it only reads state that changes between steps. The common case is one AND of bits kept on the colliders.
/// </summary>
internal sealed class CollisionFilter(PhysicsScene scene) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = OwnerOf(proxyA);
        var b = OwnerOf(proxyB);
        if (a is null || b is null) return true;
        if ((a.collidesWithBits & b.layerBit) == 0) return false;
        if (Physics.HasIgnoredPairs && Physics.GetIgnoreCollision(a, b)) return false;
        return scene.jointedPairs.Count == 0 || !scene.AreJoinedWithoutCollision(a, b);
    }

    // Exact type tests on the two sealed shape classes are cheaper than an interface test.
    static Collider? OwnerOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape s => s.Owner,
        ColliderTriangleShape t => t.Owner,
        _ => null,
    };
}
