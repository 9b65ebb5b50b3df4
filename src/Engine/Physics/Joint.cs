using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Base of joints between this object's body and <see cref="connectedBody"/> (or the world when that is null).
/// When the force or torque the joint needed in a step exceeds <see cref="breakForce"/> or <see cref="breakTorque"/>,
/// the components of this object that implement <see cref="IJointBreakHandler"/> are told and the joint is destroyed.
/// </summary>
[RequireComponent(typeof(Rigidbody))]
public abstract class Joint : Behaviour
{
    [Serialized] Rigidbody? connectedBodyValue;
    [Serialized] Vector3 anchorValue;
    [Serialized] Vector3 connectedAnchorValue;
    [Serialized] bool autoConfigureConnectedAnchorValue = true;
    [Serialized] Vector3 axisValue = Vector3.UnitX;
    [Serialized] float breakForceValue = float.PositiveInfinity;
    [Serialized] float breakTorqueValue = float.PositiveInfinity;
    [Serialized] bool enableCollisionValue;

    internal PhysicsScene? world;
    internal Rigidbody? body;
    internal readonly List<Constraint> parts = new();
    internal bool broken;
    internal float brokenWith;
    bool building;

    public Rigidbody? connectedBody { get => connectedBodyValue; set { connectedBodyValue = value; Rebuild(); } }

    /// <summary>Joint position in this object's local space.</summary>
    public Vector3 anchor { get => anchorValue; set { anchorValue = value; Rebuild(); } }

    /// <summary>Joint position in the connected body's local space, or in world space without a connected body.</summary>
    public Vector3 connectedAnchor { get => connectedAnchorValue; set { connectedAnchorValue = value; autoConfigureConnectedAnchorValue = false; Rebuild(); } }

    /// <summary>When set, <see cref="connectedAnchor"/> is worked out so both anchors start at the same point.</summary>
    public bool autoConfigureConnectedAnchor { get => autoConfigureConnectedAnchorValue; set { autoConfigureConnectedAnchorValue = value; Rebuild(); } }

    /// <summary>Primary joint axis in this object's local space.</summary>
    public Vector3 axis { get => axisValue; set { axisValue = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitX; Rebuild(); } }

    /// <summary>Force (N) above which the joint breaks; changeable at any time.</summary>
    public float breakForce { get => breakForceValue; set => breakForceValue = Math.Max(0f, value); }

    /// <summary>Torque (N·m) above which the joint breaks; changeable at any time.</summary>
    public float breakTorque { get => breakTorqueValue; set => breakTorqueValue = Math.Max(0f, value); }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool enableCollision { get => enableCollisionValue; set { enableCollisionValue = value; world?.OnJointCollisionChanged(); } }

    /// <summary>Force the joint applied in the last step (N).</summary>
    public Vector3 currentForce { get; private set; }

    /// <summary>Torque the joint applied in the last step (N·m).</summary>
    public Vector3 currentTorque { get; private set; }

    static readonly List<Joint> enabledJoints = new();

    static Joint() => Runtime.RegisterReset(enabledJoints.Clear);

    /// <summary>Every enabled joint, built or waiting for its bodies.</summary>
    internal static List<Joint> Enabled => enabledJoints;

    protected override void OnEnable()
    {
        body = GetComponent<Rigidbody>();
        body?.joints.Add(this);
        enabledJoints.Add(this);
        Rebuild();
    }

    protected override void OnDisable()
    {
        Release();
        body?.joints.Remove(this);
        enabledJoints.Remove(this);
    }

    /// <summary>Anchor in world space.</summary>
    protected Vector3 WorldAnchor => transform.TransformPoint(anchorValue);

    protected Vector3 WorldConnectedAnchor
    {
        get
        {
            if (connectedBodyValue is { } cb) return cb.transform.TransformPoint(connectedAnchorValue);
            return connectedAnchorValue;
        }
    }

    protected Vector3 WorldAxis => Vector3.Normalize(transform.TransformDirection(axisValue));

    /// <summary>Recreates the solver constraints from the current settings and poses.</summary>
    internal void Rebuild()
    {
        if (building) return;
        Release();
        if (broken || !isActiveAndEnabled || body is null || body.jbody is null || body.world is null) return;
        var w = body.world;
        JRigidBody b2;
        if (connectedBodyValue is { } cb)
        {
            if (!cb || cb.jbody is null || cb.world != w) return; // waits for the connected body to enter the same world
            b2 = cb.jbody;
        }
        else b2 = w.world.NullBody;
        building = true;
        try
        {
            // Build at the poses the transforms show now, even if they were moved since the last step.
            // Anchors are kept from the centre of mass: it must be the one of every collider the bodies have now.
            w.SyncFromTransform(body);
            body.EnsureMass();
            if (connectedBodyValue is { } moved) { w.SyncFromTransform(moved); moved.EnsureMass(); }
            if (autoConfigureConnectedAnchorValue)
            {
                var wa = WorldAnchor;
                connectedAnchorValue = connectedBodyValue is { } c ? c.transform.InverseTransformPoint(wa) : wa;
            }
            world = w;
            Build(w.world, body.jbody, b2, parts);
            w.AddJoint(this);
            w.OnJointCollisionChanged();
        }
        finally { building = false; }
    }

    /// <summary>Removes the solver constraints; the component stays.</summary>
    internal void Release()
    {
        if (world is null) return;
        foreach (var p in parts)
            if (p.IsValid) world.world.Remove(p);
        parts.Clear();
        var w = world;
        world = null;
        w.RemoveJoint(this);
        w.OnJointCollisionChanged();
        currentForce = currentTorque = Vector3.Zero;
    }

    /// <summary>Creates the constraints between the two bodies (body 2 is the world's null body when unconnected).</summary>
    internal abstract void Build(World w, JRigidBody b1, JRigidBody b2, List<Constraint> into);

    /// <summary>Linear and angular impulse of the last step, in world space.</summary>
    internal abstract void ReadImpulses(out Vector3 linear, out Vector3 angular);

    /// <summary>Called after each step before the break test (limits, projection).</summary>
    internal virtual void AfterStep(float dt) { }

    /// <summary>Called before each step (drives and limits changed since).</summary>
    internal virtual void BeforeStep(float dt) { }

    internal bool CheckBreak(float dt)
    {
        if (parts.Count == 0) return false;
        ReadImpulses(out var lin, out var ang);
        currentForce = lin / dt;
        currentTorque = ang / dt;
        float f = currentForce.Length();
        float t = currentTorque.Length();
        if (f > breakForceValue || t > breakTorqueValue)
        {
            broken = true;
            brokenWith = f > breakForceValue ? f : t;
            return true;
        }
        return false;
    }

    internal static T Create<T>(World w, JRigidBody b1, JRigidBody b2, List<Constraint> into) where T : Constraint, new()
    {
        var c = w.CreateConstraint<T>(b1, b2);
        into.Add(c);
        return c;
    }

    /// <summary>Softness and bias of a spring of stiffness k and damping c over one step h (soft constraint form).</summary>
    internal static (float softness, float bias) Spring(float k, float c, float h)
    {
        float denom = h * k + c;
        if (denom <= 1e-9f) return (1e6f, 0f);
        return (1f / denom, h * k / denom);
    }

    internal static JVector J(Vector3 v) => v.ToJ();
}
