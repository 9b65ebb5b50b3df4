using System.Numerics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// A body whose pose or velocity turns NaN or infinite would spread it through its contacts and the broad phase to the
/// whole world. Such a body is caught where the value comes in (a hand move, a velocity, a force) or, when the solver
/// made it, right after the step; it is put to rest where it last was finite and reported once.
/// </summary>
public sealed partial class PhysicsScene
{
    // Set by the pose reads, which may run on the solver's threads; only ever set to true there.
    bool nonFiniteRead;

    static bool IsFinite(in JVector v) => float.IsFinite(v.X) & float.IsFinite(v.Y) & float.IsFinite(v.Z);

    static bool IsFinite(in JQuaternion q) => float.IsFinite(q.X) & float.IsFinite(q.Y) & float.IsFinite(q.Z) & float.IsFinite(q.W);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) & float.IsFinite(v.Y) & float.IsFinite(v.Z);

    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) & float.IsFinite(q.Y) & float.IsFinite(q.Z) & float.IsFinite(q.W);

    static bool IsFinite(JRigidBody jb)
    {
        ref var d = ref jb.Data;
        return IsFinite(d.Position) & IsFinite(d.Orientation) & IsFinite(d.Velocity) & IsFinite(d.AngularVelocity);
    }

    /// <summary>After the step, on the main thread: the bodies whose new state the pose reads refused.</summary>
    void RestBodiesReadNonFinite()
    {
        nonFiniteRead = false;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].readNonFinite) RestNonFinite(bodies[i]);
    }

    /// <summary>
    /// Puts the body back at its last finite pose (the one the engine last took from it or gave it), without motion,
    /// forces or pending moves, and says so the first time.
    /// </summary>
    void RestNonFinite(Rigidbody rb)
    {
        rb.readNonFinite = false;
        var jb = rb.jbody!;
        var pos = rb.currentPosition;
        var rot = rb.currentRotation;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.Orientation = rot.ToJ();
        jb.Position = (pos + Vector3.Transform(rb.com, rot)).ToJ();
        rb.previousPosition = pos;
        rb.previousRotation = rot;
        rb.steppedVelocity = rb.steppedAngularVelocity = Vector3.Zero;
        rb.preStepVelocity = rb.preStepAngularVelocity = Vector3.Zero;
        rb.accumulatedForce = rb.accumulatedTorque = Vector3.Zero;
        rb.movePosition = null;
        rb.moveRotation = null;
        rb.transform.SetPositionAndRotation(pos, rot);
        RecordTransform(rb);
        foreach (var s in jb.Shapes) world.DynamicTree.Update(s);
        if (rb.nonFiniteReported) return;
        rb.nonFiniteReported = true;
        EngineLog.LogError($"Physics: the body of {SceneDump.PathOf(rb.transform)} got a NaN or infinite pose or velocity; it was put to rest at {pos}", rb.gameObject);
    }
}
