using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>Lets this body turn about <see cref="Joint.axis"/> through the anchor, with optional limits and motor.</summary>
public sealed class HingeJoint : Joint
{
    [Serialized] bool useLimitsValue;
    [Serialized] JointLimits limitsValue;
    [Serialized] bool useMotorValue;
    [Serialized] JointMotor motorValue;

    BallSocket? socket;
    HingeAngle? hinge;
    AngularMotor? motorPart;
    Vector3 worldAxisAtBuild = Vector3.UnitX;

    public bool useLimits { get => useLimitsValue; set { useLimitsValue = value; ApplyLimits(); } }

    /// <summary>Limits in degrees, relative to the pose when the joint was made; may change every frame.</summary>
    public JointLimits limits { get => limitsValue; set { limitsValue = value; ApplyLimits(); } }

    public bool useMotor { get => useMotorValue; set { if (useMotorValue == value) return; useMotorValue = value; Rebuild(); } }

    public JointMotor motor { get => motorValue; set { motorValue = value; ApplyMotor(); } }

    /// <summary>Current angle in degrees relative to the pose when the joint was made.</summary>
    public float angle => hinge is { IsValid: true } ? hinge.Angle.Degree : 0f;

    /// <summary>Angular speed about the axis in degrees per second.</summary>
    public float velocity
    {
        get
        {
            if (body?.jbody is not { } b1) return 0f;
            var w = b1.AngularVelocity.ToN();
            if (connectedBody is { jbody: { } b2 }) w -= b2.AngularVelocity.ToN();
            var ax = Vector3.Transform(worldAxisAtBuild, Quaternion.Normalize(b1.Orientation.ToN()) * Quaternion.Inverse(buildRotation));
            return Vector3.Dot(w, ax) * (180f / MathF.PI);
        }
    }

    Quaternion buildRotation = Quaternion.Identity;

    internal override void Build(World w, JRigidBody b1, JRigidBody b2, List<Constraint> into)
    {
        worldAxisAtBuild = WorldAxis;
        buildRotation = Quaternion.Normalize(b1.Orientation.ToN());
        socket = Create<BallSocket>(w, b1, b2, into);
        socket.Initialize(J(WorldAnchor));
        socket.Anchor2 = J(WorldConnectedAnchor);
        hinge = Create<HingeAngle>(w, b1, b2, into);
        hinge.Initialize(J(worldAxisAtBuild), CurrentLimit());
        motorPart = null;
        if (useMotorValue)
        {
            motorPart = Create<AngularMotor>(w, b1, b2, into);
            motorPart.Initialize(J(worldAxisAtBuild));
            ApplyMotor();
        }
    }

    AngularLimit CurrentLimit()
    {
        if (!useLimitsValue) return AngularLimit.Full;
        float lo = Math.Min(limitsValue.min, limitsValue.max);
        float hi = Math.Max(limitsValue.min, limitsValue.max);
        return AngularLimit.FromDegree(lo, hi);
    }

    void ApplyLimits()
    {
        if (hinge is { IsValid: true }) { hinge.Limit = CurrentLimit(); body?.WakeUp(); }
    }

    void ApplyMotor()
    {
        if (motorPart is not { IsValid: true }) return;
        // Jitter's motor turns body 2 against body 1; our hinge turns this body (body 1), hence the sign.
        motorPart.TargetVelocity = -motorValue.targetVelocity * (MathF.PI / 180f);
        motorPart.MaximumTorque = Math.Max(0f, motorValue.force);
        body?.WakeUp();
    }

    internal override void ReadImpulses(out Vector3 linear, out Vector3 angular)
    {
        linear = socket is { IsValid: true } ? socket.Impulse.ToN() : Vector3.Zero;
        angular = hinge is { IsValid: true } ? hinge.Impulse.ToN() : Vector3.Zero;
    }
}
