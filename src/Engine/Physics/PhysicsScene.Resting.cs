using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Bodies that start moving where they already touch something (a stack of parts handed to physics, a part placed on
/// another) get their contacts before the first step. The solver only finds contacts between shapes that overlap, so
/// without these a stack let go at once would fall into itself a level a step, its top meeting what is below at speed.
/// </summary>
public sealed partial class PhysicsScene
{
    /// <summary>A gap up to this counts as touching: placed parts meet to within rounding.</summary>
    internal const float RestingGap = 0.005f;

    readonly List<Rigidbody> startedMoving = new();
    readonly List<IDynamicTreeProxy> restingCandidates = new();

    /// <summary>Remembers a body that has just become dynamic; its touching neighbours are found before the next step.</summary>
    internal void StartedMoving(Rigidbody rb)
    {
        if (!rb.isKinematic && !startedMoving.Contains(rb)) startedMoving.Add(rb);
    }

    void MakeRestingContacts()
    {
        if (startedMoving.Count == 0) return;
        var filter = world.BroadPhaseFilter;
        for (int i = 0; i < startedMoving.Count; i++)
        {
            var rb = startedMoving[i];
            if (rb.world != this || rb.isKinematic || rb.jbody is not { } body) continue;
            foreach (var shape in body.Shapes)
            {
                ShapeHelper.CalculateBoundingBox(shape, body.Orientation, body.Position, out var box);
                var margin = new JVector(RestingGap);
                box = new JBoundingBox(box.Min - margin, box.Max + margin);
                restingCandidates.Clear();
                var sink = new ProxySink(restingCandidates);
                world.DynamicTree.Query(ref sink, box);
                for (int k = 0; k < restingCandidates.Count; k++)
                {
                    if (restingCandidates[k] is not RigidBodyShape other || other.RigidBody is not { } host || host == body) continue;
                    if (filter != null && !filter.Filter(shape, other)) continue;
                    Touch(shape, other);
                }
            }
        }
        restingCandidates.Clear();
        startedMoving.Clear();
    }

    // A contact for two shapes no farther apart than the resting gap. Shapes that touch exactly are overlap to the
    // distance query and, as often as not, no overlap to the contact query: those are looked at from a gap apart.
    void Touch(RigidBodyShape a, RigidBodyShape b)
    {
        if (b.ShapeId < a.ShapeId) (a, b) = (b, a);
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        var posA = bodyA.Position;
        var posB = bodyB.Position;
        JVector pA, pB, normal;
        if (NarrowPhase.Distance(a, b, bodyA.Orientation, bodyB.Orientation, posA, posB, out pA, out pB, out normal, out float distance))
        {
            if (distance > RestingGap) return;
        }
        else if (!NarrowPhase.MprEpa(a, b, bodyA.Orientation, bodyB.Orientation, posA, posB, out pA, out pB, out normal, out _))
        {
            var apart = posB - posA;
            if (apart.LengthSquared() < 1e-12f) return;
            var shift = JVector.Normalize(apart) * RestingGap;
            if (!NarrowPhase.Distance(a, b, bodyA.Orientation, bodyB.Orientation, posA, posB + shift, out pA, out pB, out normal, out distance)
                || distance > 2f * RestingGap) return;
            pB -= shift;
        }
        Unsafe.SkipInit(out CollisionManifold manifold);
        manifold.BuildManifold(a, b, pA, pB, normal);
        world.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, normal, ref manifold);
    }
}
