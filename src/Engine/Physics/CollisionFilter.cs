using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Keeps triggers, ignored layers, ignored pairs and joined bodies out of the solver. Called from the solver's worker
/// threads for every candidate pair of every step: it only reads state that changes between steps, and the common case
/// is one AND of bits kept on the shapes themselves.
/// </summary>
internal sealed class CollisionFilter(PhysicsScene scene) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        int layerA, withA, layerB, withB;
        // Exact type tests on the two sealed shape classes are cheaper than an interface test.
        if (proxyA is ColliderShape sa) { layerA = sa.layerBit; withA = sa.collidesWithBits; }
        else if (proxyA is ColliderTriangleShape ta) { layerA = ta.layerBit; withA = ta.collidesWithBits; }
        else return true;
        if (proxyB is ColliderShape sb) { layerB = sb.layerBit; withB = sb.collidesWithBits; }
        else if (proxyB is ColliderTriangleShape tb) { layerB = tb.layerBit; withB = tb.collidesWithBits; }
        else return true;
        if ((withA & layerB) == 0 || (withB & layerA) == 0) return false;
        if (!Physics.HasIgnoredPairs && scene.jointedPairs.Count == 0) return true;
        // A pair the solver skips anyway (both asleep, or neither dynamic) needs no lookup: most resting pairs.
        ref var da = ref ((RigidBodyShape)proxyA).RigidBody.Data;
        ref var db = ref ((RigidBodyShape)proxyB).RigidBody.Data;
        if (!da.IsActive && !db.IsActive) return true;
        if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return true;
        var a = ((IColliderShape)proxyA).Owner;
        var b = ((IColliderShape)proxyB).Owner;
        if (Physics.HasIgnoredPairs && Physics.GetIgnoreCollision(a, b)) return false;
        return scene.jointedPairs.Count == 0 || !scene.AreJoinedWithoutCollision(a, b);
    }
}
