/*
 * Joins two bodies rigidly with a pair of constraints: a BallSocket holds the anchors together and
 * a FixedAngle locks the relative rotation, and their impulses feed the break test in Joint.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>Holds this body at its current pose relative to the connected body (or the world).</summary>
public sealed class FixedJoint : Joint
{
    BallSocket? socket;
    FixedAngle? angle;

    internal override void Build(World w, JRigidBody b1, JRigidBody b2, List<Constraint> into)
    {
        socket = Create<BallSocket>(w, b1, b2, into);
        socket.Initialize(J(WorldAnchor));
        // Replaces the second anchor set by Initialize, so configured anchors that lie apart get
        // pulled together.
        socket.Anchor2 = J(WorldConnectedAnchor);
        angle = Create<FixedAngle>(w, b1, b2, into);
        angle.Initialize();
    }

    internal override void ReadImpulses(out Vector3 linear, out Vector3 angular)
    {
        linear = socket is { IsValid: true } ? socket.Impulse.ToN() : Vector3.Zero;
        angular = angle is { IsValid: true } ? angle.Impulse.ToN() : Vector3.Zero;
    }
}
