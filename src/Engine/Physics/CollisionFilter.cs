using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Keeps triggers, ignored layers, ignored pairs and joined bodies out of the solver. Called from the solver's worker
/// threads for every candidate pair of every step: it only reads state that changes between steps, and a pair with no
/// rule costs two ANDs of bits kept on the shapes themselves. Only a pair whose two sides are each in an ignored pair
/// or on a body joined without collision is looked up.
/// </summary>
internal sealed class CollisionFilter(PhysicsScene scene) : IBroadPhaseFilter
{
    /// <summary>Pairs that went on to the ignored and joined lookups (diagnostics and tests).</summary>
    internal int ruleLookups;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        int layerA, withA, rulesA, layerB, withB, rulesB;
        // Exact type tests on the two sealed shape classes are cheaper than an interface test.
        if (proxyA is ColliderShape sa) { layerA = sa.layerBit; withA = sa.collidesWithBits; rulesA = sa.pairRules; }
        else if (proxyA is ColliderTriangleShape ta) { layerA = ta.layerBit; withA = ta.collidesWithBits; rulesA = ta.pairRules; }
        else return true;
        if (proxyB is ColliderShape sb) { layerB = sb.layerBit; withB = sb.collidesWithBits; rulesB = sb.pairRules; }
        else if (proxyB is ColliderTriangleShape tb) { layerB = tb.layerBit; withB = tb.collidesWithBits; rulesB = tb.pairRules; }
        else return true;
        if ((withA & layerB) == 0 || (withB & layerA) == 0) return false;
        if ((rulesA & rulesB) == 0) return true;
        // A pair the solver skips anyway (both asleep, or neither dynamic) needs no lookup: most resting pairs.
        ref var da = ref ((RigidBodyShape)proxyA).RigidBody.Data;
        ref var db = ref ((RigidBodyShape)proxyB).RigidBody.Data;
        if (!da.IsActive && !db.IsActive) return true;
        if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return true;
        Interlocked.Increment(ref ruleLookups);
        var a = ((IColliderShape)proxyA).Owner;
        var b = ((IColliderShape)proxyB).Owner;
        if (Physics.HasIgnoredPairs && Physics.GetIgnoreCollision(a, b)) return false;
        return scene.jointedPairs.Count == 0 || !scene.AreJoinedWithoutCollision(a, b);
    }
}
