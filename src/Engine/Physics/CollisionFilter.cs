using Jitter2.Collision;

namespace Engine;

/// <summary>Keeps triggers, ignored layers, ignored pairs and joined bodies out of the solver.</summary>
internal sealed class CollisionFilter(PhysicsScene scene) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var a = sa.Owner;
        var b = sb.Owner;
        if (a.isTrigger || b.isTrigger) return false;
        if (!Physics.ShouldCollide(a, b)) return false;
        return scene.jointedPairs.Count == 0 || !scene.AreJoinedWithoutCollision(a, b);
    }
}
