/*
 * Translates per-axis joint settings into a set of Jitter constraints between two bodies. Build
 * works out the joint frame, creates the linear and angular constraints and the drive servos, and
 * ends with ApplyTargets, which can also run alone when only a target changes. The constraint
 * fields, frame and relativeAtBuild are written by Build and read by the other methods, so they
 * must all describe the same build. AfterStep closes large gaps between the anchors, and
 * ReadImpulses sums what the constraints applied.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// A joint with a choice of Locked, Limited or Free per linear and angular axis of the joint frame
/// (X = <see cref="Joint.axis"/>, Y = <see cref="secondaryAxis"/>), with drives towards <see cref="targetPosition"/>
/// and <see cref="targetRotation"/>. Angular Y and Z limits share one cone (the larger of the two).
/// Settings take effect when changed (the joint is rebuilt at the current poses).
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    [Serialized] Vector3 secondaryAxisValue = Vector3.UnitY;
    [Serialized] ConfigurableJointMotion xMotionValue, yMotionValue, zMotionValue;
    [Serialized] ConfigurableJointMotion angularXMotionValue, angularYMotionValue, angularZMotionValue;
    [Serialized] SoftJointLimit linearLimitValue;
    [Serialized] SoftJointLimit lowAngularXLimitValue, highAngularXLimitValue, angularYLimitValue, angularZLimitValue;
    [Serialized] SoftJointLimitSpring linearLimitSpringValue, angularXLimitSpringValue, angularYZLimitSpringValue;
    [Serialized] JointDrive xDriveValue = new(), yDriveValue = new(), zDriveValue = new();
    [Serialized] JointDrive angularXDriveValue = new(), angularYZDriveValue = new(), slerpDriveValue = new();
    [Serialized] RotationDriveMode rotationDriveModeValue;
    [Serialized] Vector3 targetPositionValue;
    [Serialized] Quaternion targetRotationValue = Quaternion.Identity;
    [Serialized] JointProjectionMode projectionModeValue;
    [Serialized] float projectionDistanceValue = 0.1f;
    [Serialized] float projectionAngleValue = 180f;

    /// <summary>
    /// One slot per joint axis in x, y, z order. A slot stays null when its axis is Free, and all
    /// three do when the socket replaces them.
    /// </summary>
    readonly Constraint?[] linear = new Constraint?[3];
    readonly LinearAxisServo?[] linearDrives = new LinearAxisServo?[3];
    /// <summary>
    /// Set only when all three linear axes are Locked; AfterStep does nothing without it.
    /// </summary>
    BallSocket? socket;
    /// <summary>
    /// Holds a FixedAngle, HingeAngle or TwistAngle, which ReadImpulses tells apart by type. Null
    /// when X is Free and Y and Z are not both Locked.
    /// </summary>
    Constraint? angularMain;
    ConeLimit? cone;
    AngularServo? angularDrive;
    /// <summary>
    /// Rotation from joint axes to world axes as it was at build time; it does not follow the
    /// bodies afterwards.
    /// </summary>
    Quaternion frame = Quaternion.Identity;
    Quaternion relativeAtBuild = Quaternion.Identity;

    /// <summary>
    /// Build reads these settings once, so a change needs Rebuild to reach the constraints. The
    /// setters do not compare first: assigning the same value also rebuilds.
    /// </summary>
    public Vector3 secondaryAxis { get => secondaryAxisValue; set { secondaryAxisValue = value; Rebuild(); } }
    public ConfigurableJointMotion xMotion { get => xMotionValue; set { xMotionValue = value; Rebuild(); } }
    public ConfigurableJointMotion yMotion { get => yMotionValue; set { yMotionValue = value; Rebuild(); } }
    public ConfigurableJointMotion zMotion { get => zMotionValue; set { zMotionValue = value; Rebuild(); } }
    public ConfigurableJointMotion angularXMotion { get => angularXMotionValue; set { angularXMotionValue = value; Rebuild(); } }
    public ConfigurableJointMotion angularYMotion { get => angularYMotionValue; set { angularYMotionValue = value; Rebuild(); } }
    public ConfigurableJointMotion angularZMotion { get => angularZMotionValue; set { angularZMotionValue = value; Rebuild(); } }
    /// <summary>Distance each Limited linear axis may move either way (metres).</summary>
    public SoftJointLimit linearLimit { get => linearLimitValue; set { linearLimitValue = value; Rebuild(); } }
    public SoftJointLimit lowAngularXLimit { get => lowAngularXLimitValue; set { lowAngularXLimitValue = value; Rebuild(); } }
    public SoftJointLimit highAngularXLimit { get => highAngularXLimitValue; set { highAngularXLimitValue = value; Rebuild(); } }
    public SoftJointLimit angularYLimit { get => angularYLimitValue; set { angularYLimitValue = value; Rebuild(); } }
    public SoftJointLimit angularZLimit { get => angularZLimitValue; set { angularZLimitValue = value; Rebuild(); } }
    public SoftJointLimitSpring linearLimitSpring { get => linearLimitSpringValue; set { linearLimitSpringValue = value; Rebuild(); } }
    public SoftJointLimitSpring angularXLimitSpring { get => angularXLimitSpringValue; set { angularXLimitSpringValue = value; Rebuild(); } }
    public SoftJointLimitSpring angularYZLimitSpring { get => angularYZLimitSpringValue; set { angularYZLimitSpringValue = value; Rebuild(); } }
    public JointDrive xDrive { get => xDriveValue; set { xDriveValue = value; Rebuild(); } }
    public JointDrive yDrive { get => yDriveValue; set { yDriveValue = value; Rebuild(); } }
    public JointDrive zDrive { get => zDriveValue; set { zDriveValue = value; Rebuild(); } }
    public JointDrive angularXDrive { get => angularXDriveValue; set { angularXDriveValue = value; Rebuild(); } }
    public JointDrive angularYZDrive { get => angularYZDriveValue; set { angularYZDriveValue = value; Rebuild(); } }
    public JointDrive slerpDrive { get => slerpDriveValue; set { slerpDriveValue = value; Rebuild(); } }
    public RotationDriveMode rotationDriveMode { get => rotationDriveModeValue; set { rotationDriveModeValue = value; Rebuild(); } }
    /// <summary>
    /// Needs no Rebuild, since AfterStep reads the mode and the distance whenever it runs.
    /// </summary>
    public JointProjectionMode projectionMode { get => projectionModeValue; set => projectionModeValue = value; }
    public float projectionDistance { get => projectionDistanceValue; set => projectionDistanceValue = Math.Max(0f, value); }
    public float projectionAngle { get => projectionAngleValue; set => projectionAngleValue = Math.Max(0f, value); }

    /// <summary>Where the linear drives pull the anchor, in the joint frame relative to its start.</summary>
    public Vector3 targetPosition { get => targetPositionValue; set { targetPositionValue = value; ApplyTargets(); } }

    /// <summary>Target of the angular drive, in the joint frame relative to the start pose.</summary>
    public Quaternion targetRotation { get => targetRotationValue; set { targetRotationValue = Quaternion.Normalize(value); ApplyTargets(); } }

    internal override void Build(World w, JRigidBody b1, JRigidBody b2, List<Constraint> into)
    {
        var x = WorldAxis;
        var ySecondary = transform.TransformDirection(secondaryAxisValue);
        // The secondary axis need not be perpendicular to x, only not parallel. If it is parallel
        // the cross product vanishes and could not be normalised, so a world axis replaces it: Y
        // normally, Z when x itself is close to Y.
        var z = Vector3.Cross(x, ySecondary);
        if (z.LengthSquared() < 1e-10f) z = Vector3.Cross(x, MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        z = Vector3.Normalize(z);
        // Rebuilt from z and x to be square to both. With x = (1, 0, 0) and a secondary axis of
        // (1, 1, 0), z is (0, 0, 1) and y becomes (0, 1, 0).
        var y = Vector3.Cross(z, x);
        frame = QuaternionFromAxes(x, y, z);
        var axes = new[] { x, y, z };
        var a1 = WorldAnchor;
        var a2 = WorldConnectedAnchor;
        // Orientation of body 1 as seen from body 2, kept as the zero point for targetRotation.
        relativeAtBuild = Quaternion.Normalize(Quaternion.Inverse(b2.Orientation.ToN()) * b1.Orientation.ToN());

        // Drops references from an earlier build, so slots that are not refilled below cannot be
        // driven or read as if they belonged to this one.
        Array.Clear(linear);
        Array.Clear(linearDrives);
        socket = null;
        var motions = new[] { xMotionValue, yMotionValue, zMotionValue };
        // With every linear axis Locked, one ball socket does the work of three planes.
        if (motions[0] == ConfigurableJointMotion.Locked && motions[1] == ConfigurableJointMotion.Locked && motions[2] == ConfigurableJointMotion.Locked)
        {
            socket = Create<BallSocket>(w, b1, b2, into);
            socket.Initialize(J(a1));
            // Initialize takes a single point, so the connected anchor is set separately; if the
            // two differ, the socket pulls them together.
            socket.Anchor2 = J(a2);
        }
        else
        {
            for (int i = 0; i < 3; i++)
            {
                if (motions[i] == ConfigurableJointMotion.Free) continue;
                // The bodies go in the reverse order of the angular constraints: b2 with a2 comes
                // first, so the axis belongs to the connected body and the offset measured is that
                // of b1's anchor from it.
                var plane = Create<PointOnPlane>(w, b2, b1, into);
                float l = Math.Abs(linearLimitValue.limit);
                // The absolute value keeps the range in order: a limit of -0.5 or 0.5 both give
                // -0.5 to 0.5.
                var limit = motions[i] == ConfigurableJointMotion.Locked ? LinearLimit.Fixed : LinearLimit.FromMinMax(-l, l);
                plane.Initialize(J(axes[i]), J(a2), J(a1), limit);
                if (motions[i] == ConfigurableJointMotion.Limited && linearLimitSpringValue.spring > 0f)
                {
                    // Softness and bias are worked out here for the current fixed time step and
                    // stay as they are until the next build.
                    var (s, b) = Spring(linearLimitSpringValue.spring, linearLimitSpringValue.damper, Time.fixedDeltaTime);
                    plane.Softness = s;
                    plane.Bias = b;
                }
                linear[i] = plane;
            }
        }
        var drives = new[] { xDriveValue, yDriveValue, zDriveValue };
        for (int i = 0; i < 3; i++)
        {
            // A Locked axis has no room to be driven, and a drive without a spring gets no servo
            // even if it has a damper. A Limited axis can have both a plane and a servo.
            if (motions[i] == ConfigurableJointMotion.Locked || drives[i].positionSpring <= 0f) continue;
            var servo = Create<LinearAxisServo>(w, b2, b1, into);
            servo.Initialize(J(axes[i]), J(a2), J(a1), 0f);
            var (s, b) = Spring(drives[i].positionSpring, drives[i].positionDamper, Time.fixedDeltaTime);
            servo.Softness = s;
            servo.Bias = b;
            servo.MaximumForce = drives[i].maximumForce;
            linearDrives[i] = servo;
        }

        angularMain = null;
        cone = null;
        var ax = angularXMotionValue;
        // Y and Z Locked together leave at most rotation about x, which a single FixedAngle or
        // HingeAngle can express; other combinations split into a twist about x and a cone for Y
        // and Z.
        bool yzLocked = angularYMotionValue == ConfigurableJointMotion.Locked && angularZMotionValue == ConfigurableJointMotion.Locked;
        if (ax == ConfigurableJointMotion.Locked && yzLocked)
        {
            var fa = Create<FixedAngle>(w, b1, b2, into);
            fa.Initialize();
            angularMain = fa;
        }
        else if (yzLocked)
        {
            var h = Create<HingeAngle>(w, b1, b2, into);
            h.Initialize(J(x), ax == ConfigurableJointMotion.Free ? AngularLimit.Full : XLimit());
            angularMain = h;
        }
        else
        {
            if (ax != ConfigurableJointMotion.Free)
            {
                var tw = Create<TwistAngle>(w, b1, b2, into);
                tw.Initialize(J(x), J(x), ax == ConfigurableJointMotion.Locked ? AngularLimit.Fixed : XLimit());
                angularMain = tw;
            }
            bool yFree = angularYMotionValue == ConfigurableJointMotion.Free;
            bool zFree = angularZMotionValue == ConfigurableJointMotion.Free;
            if (!(yFree && zFree))
            {
                // Free counts as 180 degrees and Locked as 0, and the larger value wins. Limits of
                // 30 and 45 give a 45 degree cone; Locked beside 45 also gives 45; Limited 30
                // beside Free gives 180.
                float ly = angularYMotionValue switch { ConfigurableJointMotion.Locked => 0f, ConfigurableJointMotion.Limited => Math.Abs(angularYLimitValue.limit), _ => 180f };
                float lz = angularZMotionValue switch { ConfigurableJointMotion.Locked => 0f, ConfigurableJointMotion.Limited => Math.Abs(angularZLimitValue.limit), _ => 180f };
                cone = Create<ConeLimit>(w, b1, b2, into);
                cone.Initialize(J(x), AngularLimit.FromDegree(0f, Math.Max(ly, lz)));
            }
        }

        angularDrive = null;
        var drive = rotationDriveModeValue == RotationDriveMode.Slerp ? slerpDriveValue : angularXDriveValue;
        // One servo drives the whole relative orientation. It is left out when the FixedAngle
        // above already holds all three axes.
        if (drive.positionSpring > 0f && !(ax == ConfigurableJointMotion.Locked && yzLocked))
        {
            angularDrive = Create<AngularServo>(w, b1, b2, into);
            angularDrive.Initialize();
            var (s, b) = Spring(drive.positionSpring, drive.positionDamper, Time.fixedDeltaTime);
            angularDrive.Softness = s;
            angularDrive.Bias = b;
            angularDrive.MaximumTorque = drive.maximumForce;
        }
        // Must come last: it needs the new servos, frame and relativeAtBuild, and the linear
        // servos were created with target 0.
        ApplyTargets();
    }

    /// <summary>
    /// Accepts the two limits in either order: low 30 and high -20 still give -20 to 30 degrees.
    /// </summary>
    AngularLimit XLimit()
    {
        float lo = Math.Min(lowAngularXLimitValue.limit, highAngularXLimitValue.limit);
        float hi = Math.Max(lowAngularXLimitValue.limit, highAngularXLimitValue.limit);
        return AngularLimit.FromDegree(lo, hi);
    }

    /// <summary>
    /// Moves the targets of existing servos without a rebuild. Before the first build there are
    /// none, so the value is only stored and Build applies it later; IsValid skips servos that have
    /// been removed from the world.
    /// </summary>
    void ApplyTargets()
    {
        var t = targetPositionValue;
        var comps = new[] { t.X, t.Y, t.Z };
        for (int i = 0; i < 3; i++)
            if (linearDrives[i] is { IsValid: true } servo) servo.TargetPosition = comps[i];
        if (angularDrive is { IsValid: true })
        {
            // Target in the joint frame -> relative orientation of body 1 in body 2's frame, inverted for the servo (body 2 in body 1).
            var inFrame = frame * targetRotationValue * Quaternion.Inverse(frame);
            // With an identity target, inFrame is identity too and this is just relativeAtBuild,
            // so the servo holds the pose the bodies had at build time.
            var rel1in2 = Quaternion.Normalize(relativeAtBuild * Quaternion.Inverse(inFrame));
            angularDrive.TargetRelativeOrientation = Quaternion.Normalize(Quaternion.Inverse(rel1in2)).ToJ();
        }
        // A sleeping body would otherwise not respond to the new target.
        body?.WakeUp();
    }

    internal override void AfterStep(float dt)
    {
        // Projection needs the ball socket, so it applies only while all three linear axes are
        // Locked. A kinematic body is not moved by it.
        if (projectionModeValue == JointProjectionMode.None || socket is not { IsValid: true } || body?.jbody is not { } b1 || body.isKinematic) return;
        var err = socket.Anchor2.ToN() - socket.Anchor1.ToN();
        // Small gaps are left to the solver. With a distance of 0.1, anchors 0.05 apart stay,
        // while anchors 0.3 apart move the body by the full 0.3, not just the excess; its rotation
        // is untouched.
        if (err.Length() <= projectionDistanceValue) return;
        // Snap this body so the anchors meet again.
        b1.Position += err.ToJ();
    }

    /// <summary>
    /// Adds up the impulses of the constraints that hold or limit the joint; the drive servos are
    /// not counted. Directions come from the build-time frame, and constraints that are no longer
    /// valid add nothing.
    /// </summary>
    internal override void ReadImpulses(out Vector3 linearImpulse, out Vector3 angularImpulse)
    {
        linearImpulse = Vector3.Zero;
        angularImpulse = Vector3.Zero;
        if (socket is { IsValid: true }) linearImpulse += socket.Impulse.ToN();
        var x = Vector3.Transform(Vector3.UnitX, frame);
        var y = Vector3.Transform(Vector3.UnitY, frame);
        var z = Vector3.Transform(Vector3.UnitZ, frame);
        // Read every step for the break test: no array for the axes.
        if (linear[0] is PointOnPlane { IsValid: true } px) linearImpulse += x * px.Impulse;
        if (linear[1] is PointOnPlane { IsValid: true } py) linearImpulse += y * py.Impulse;
        if (linear[2] is PointOnPlane { IsValid: true } pz) linearImpulse += z * pz.Impulse;
        // The fixed and hinge constraints report a vector, but the twist reports one number, which
        // is laid along x.
        switch (angularMain)
        {
            case FixedAngle { IsValid: true } f: angularImpulse += f.Impulse.ToN(); break;
            case HingeAngle { IsValid: true } h: angularImpulse += h.Impulse.ToN(); break;
            case TwistAngle { IsValid: true } t: angularImpulse += x * t.Impulse; break;
        }
        // Cross(x, y) is the z axis, so the cone's single number is counted as an impulse about z.
        if (cone is { IsValid: true }) angularImpulse += Vector3.Cross(x, y) * cone.Impulse;
    }

    /// <summary>
    /// The axes go in as rows because System.Numerics multiplies row vectors, so the result turns
    /// UnitX into x, as ReadImpulses expects. They must be perpendicular unit vectors with z = x
    /// cross y; a mirrored set is no rotation and has no matching quaternion.
    /// </summary>
    static Quaternion QuaternionFromAxes(Vector3 x, Vector3 y, Vector3 z)
    {
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
