using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Creates the contact record of a new collider pair before the solver does, so it starts with the pair's combined
/// material (the solver reads restitution when a contact is first made).
/// </summary>
internal sealed class MaterialFilter(PhysicsScene scene, INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (shapeA is not IColliderShape { Owner: var a } || shapeB is not IColliderShape { Owner: var b }) return true;
        var w = scene.world;
        if (w.GetArbiter(shapeA.ShapeId, shapeB.ShapeId, out _)) return true;
        w.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, out var arbiter);
        ref var cd = ref arbiter.Handle.Data;
        ContactTracker.Combine(a, b, out cd.Friction, out cd.Restitution);
        return true;
    }
}
