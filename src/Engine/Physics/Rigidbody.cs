using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Puts an object under the physics simulation. Its colliders (on this object and on child objects without
/// a body of their own) form its shape. The transform is the body's pose: moving the transform by hand
/// teleports the body. A kinematic body follows its scene parent; a dynamic one keeps its world pose even when parented.
/// </summary>
[DisallowMultiple]
public sealed class Rigidbody : Behaviour
{
    [Serialized] float massValue = 1f;
    [Serialized] float dragValue;
    [Serialized] float angularDragValue = 0.05f;
    [Serialized] bool useGravityValue = true;
    [Serialized] bool isKinematicValue;
    [Serialized] RigidbodyConstraints constraintsValue;
    [Serialized] RigidbodyInterpolation interpolationValue;
    [Serialized] CollisionDetectionMode detectionMode;
    [Serialized] float maxAngularVelocityValue = 7f;
    [Serialized] float maxLinearVelocityValue = 1e16f;
    [Serialized] Vector3 customCenterOfMass;
    [Serialized] bool centerOfMassIsCustom;

    // Simulation state, owned by the physics scene.
    internal PhysicsScene? world;
    internal JRigidBody? jbody;
    internal Transform? poseTransform;
    internal readonly List<Collider> colliders = new();
    internal readonly List<Joint> joints = new();
    internal int sceneIndex = -1;
    // Which contact callbacks this object's components implement (see ContactTracker).
    internal int handlerCount = int.MinValue, handlerMask;
    internal Vector3 com;
    internal Vector3 accumulatedForce, accumulatedTorque;
    internal Vector3 lastStepForce;
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;
    internal Vector3 previousPosition, currentPosition;
    internal Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    internal Vector3 preStepVelocity, preStepAngularVelocity;
    // Velocity as the last step left it, and whether anything changed the solver's velocity since.
    internal Vector3 steppedVelocity, steppedAngularVelocity;
    internal bool velocityTouched = true;
    // In the world's list of bodies to prepare before the next step.
    internal bool changeQueued;
    // A joint of this body turns off its collisions with the other body.
    internal bool jointedWithoutCollision;
    // In the world's list of bodies whose solver body sweeps (continuous detection, only while awake).
    internal bool ccdOn;
    internal bool kinematicMoveQueued;
    internal uint syncedStamp;
    internal Vector3 writtenLocalPosition;
    internal Quaternion writtenLocalRotation = Quaternion.Identity;
    internal uint writtenParentStamp;
    internal float dampingStep = -1f;
    internal bool massDirty = true;
    // The last step left a NaN or infinite state (set on the solver's threads); the first such state was reported.
    internal bool readNonFinite, nonFiniteReported;
    // Values kept while the body is out of a world.
    Vector3 storedVelocity, storedAngularVelocity;

    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive and finite");
            massValue = value;
            world?.RefreshMass(this);
        }
    }

    /// <summary>Linear damping per second (velocity shrinks by drag·dt each step).</summary>
    public float drag { get => dragValue; set { dragValue = Math.Max(0f, value); dampingStep = -1f; world?.MarkChanged(this); } }

    public float angularDrag { get => angularDragValue; set { angularDragValue = Math.Max(0f, value); dampingStep = -1f; world?.MarkChanged(this); } }

    /// <summary>The velocity was written or a limit on it changed: the next step takes it over.</summary>
    void TouchVelocity()
    {
        velocityTouched = true;
        world?.MarkChanged(this);
    }

    public bool useGravity
    {
        get => useGravityValue;
        set { useGravityValue = value; if (jbody is not null) { jbody.AffectedByGravity = value; jbody.SetActivationState(true); } }
    }

    public bool isKinematic
    {
        get => isKinematicValue;
        set
        {
            if (isKinematicValue == value) return;
            isKinematicValue = value;
            TouchVelocity();
            movePosition = null;
            moveRotation = null;
            world?.OnKinematicChanged(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set { constraintsValue = value; TouchVelocity(); if (jbody is not null) ApplyConstraints(); }
    }

    public bool freezeRotation
    {
        get => (constraintsValue & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraintsValue | RigidbodyConstraints.FreezeRotation : constraintsValue & ~RigidbodyConstraints.FreezeRotation;
    }

    public RigidbodyInterpolation interpolation
    {
        get => interpolationValue;
        set
        {
            if (interpolationValue == value) return;
            interpolationValue = value;
            world?.OnInterpolationChanged(this);
        }
    }

    /// <summary>Kept for component code; every body gets the solver's speculative contacts, continuous modes also sweep.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => detectionMode;
        set { detectionMode = value; world?.RefreshCcd(this); }
    }

    /// <summary>Angular speed limit in radians per second.</summary>
    public float maxAngularVelocity { get => maxAngularVelocityValue; set { maxAngularVelocityValue = Math.Max(0f, value); TouchVelocity(); } }

    public float maxLinearVelocity { get => maxLinearVelocityValue; set { maxLinearVelocityValue = Math.Max(0f, value); TouchVelocity(); } }

    /// <summary>Centre of mass in the object's local space; computed from the colliders unless set.</summary>
    public Vector3 centerOfMass
    {
        get { EnsureMass(); return centerOfMassIsCustom ? customCenterOfMass : com; }
        set
        {
            customCenterOfMass = value;
            centerOfMassIsCustom = true;
            world?.RefreshMass(this);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassIsCustom = false;
        world?.RefreshMass(this);
    }

    internal bool HasCustomCenterOfMass => centerOfMassIsCustom;
    internal Vector3 CustomCenterOfMass => customCenterOfMass;

    public Vector3 worldCenterOfMass
    {
        get
        {
            EnsureMass();
            return jbody is not null ? jbody.Position.ToN() : transform.TransformPoint(centerOfMass);
        }
    }

    /// <summary>Colliders added or removed since the last step count from the first read of the mass properties.</summary>
    internal void EnsureMass()
    {
        if (massDirty && world is not null) world.RefreshMass(this);
    }

    /// <summary>Diagonal of the inertia tensor in body space (diagnostics).</summary>
    public Vector3 inertiaTensor
    {
        get
        {
            if (jbody is null) return Vector3.One;
            EnsureMass();
            var inv = jbody.InverseInertia;
            return new Vector3(Inv(inv.M11), Inv(inv.M22), Inv(inv.M33));
            static float Inv(float v) => v > 0f ? 1f / v : float.PositiveInfinity;
        }
    }

    /// <summary>World velocity of the body origin's centre of mass.</summary>
    public Vector3 velocity
    {
        get => jbody is not null ? jbody.Velocity.ToN() : storedVelocity;
        set
        {
            if (jbody is null) { storedVelocity = value; return; }
            jbody.Velocity = value.ToJ();
            TouchVelocity();
            if (value != Vector3.Zero) jbody.SetActivationState(true);
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => jbody is not null ? jbody.AngularVelocity.ToN() : storedAngularVelocity;
        set
        {
            if (jbody is null) { storedAngularVelocity = value; return; }
            jbody.AngularVelocity = value.ToJ();
            TouchVelocity();
            if (value != Vector3.Zero) jbody.SetActivationState(true);
        }
    }

    public float speed => velocity.Length();

    /// <summary>World position of the body origin as last simulated.</summary>
    public Vector3 position
    {
        get => jbody is not null ? currentPosition : transform.position;
        set
        {
            transform.position = value;
            world?.Teleport(this);
        }
    }

    public Quaternion rotation
    {
        get => jbody is not null ? currentRotation : transform.rotation;
        set
        {
            transform.rotation = value;
            world?.Teleport(this);
        }
    }

    public bool IsSleeping() => jbody is not null && !jbody.IsActive;

    public void Sleep()
    {
        if (jbody is null) return;
        jbody.Velocity = JVector.Zero;
        jbody.AngularVelocity = JVector.Zero;
        TouchVelocity();
        jbody.SetActivationState(false);
    }

    public void WakeUp() => jbody?.SetActivationState(true);

    /// <summary>Force and acceleration (as force) added since the last step.</summary>
    public Vector3 GetAccumulatedForce() => accumulatedForce;

    public Vector3 GetAccumulatedTorque() => accumulatedTorque;

    /// <summary>The force that was applied in the last step (what <see cref="GetAccumulatedForce"/> showed just before it).</summary>
    public Vector3 lastAppliedForce => lastStepForce;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush()) return;
        TouchVelocity();
        switch (mode)
        {
            case ForceMode.Force: accumulatedForce += force; break;
            case ForceMode.Acceleration: accumulatedForce += force * massValue; break;
            case ForceMode.Impulse: ChangeVelocity(force / massValue); break;
            case ForceMode.VelocityChange: ChangeVelocity(force); break;
        }
        jbody!.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>Torque in world space; for Force and Impulse modes the inertia matters, the other two change angular velocity directly.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush()) return;
        TouchVelocity();
        switch (mode)
        {
            case ForceMode.Force: accumulatedTorque += torque; break;
            case ForceMode.Acceleration: jbody!.AngularVelocity += (torque * Time.fixedDeltaTime).ToJ(); break;
            case ForceMode.Impulse: jbody!.AngularVelocity += ApplyInverseInertia(torque).ToJ(); break;
            case ForceMode.VelocityChange: jbody!.AngularVelocity += torque.ToJ(); break;
        }
        jbody!.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force at a world point: the linear part as <see cref="AddForce(Vector3, ForceMode)"/> plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush()) return;
        TouchVelocity();
        var arm = position - worldCenterOfMass;
        AddForce(force, mode);
        var torque = Vector3.Cross(arm, force);
        switch (mode)
        {
            case ForceMode.Force: accumulatedTorque += torque; break;
            case ForceMode.Acceleration: accumulatedTorque += torque * massValue; break;
            case ForceMode.Impulse: jbody!.AngularVelocity += ApplyInverseInertia(torque).ToJ(); break;
            case ForceMode.VelocityChange: jbody!.AngularVelocity += ApplyInverseInertia(torque * massValue).ToJ(); break;
        }
    }

    /// <summary>Pushes away from <paramref name="explosionPosition"/>, falling off linearly to zero at <paramref name="explosionRadius"/> (0 = no fall-off).</summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush()) return;
        TouchVelocity();
        var center = worldCenterOfMass;
        var origin = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = center - origin;
        float dist = (center - explosionPosition).Length();
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float scale = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForceAtPosition(dir * explosionForce * scale, ClosestPointTo(explosionPosition), mode);
    }

    Vector3 ClosestPointTo(Vector3 p)
    {
        Vector3 best = worldCenterOfMass;
        float bestD = float.PositiveInfinity;
        foreach (var c in colliders)
        {
            var q = c.ClosestPoint(p);
            float d = Vector3.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>Moves a kinematic body to a world position over the next step, pushing what is in the way; teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (jbody is null || !isKinematicValue) { this.position = position; return; }
        movePosition = position;
        world?.QueueKinematicMove(this);
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (jbody is null || !isKinematicValue) { this.rotation = rotation; return; }
        moveRotation = Quaternion.Normalize(rotation);
        world?.QueueKinematicMove(this);
    }

    /// <summary>Velocity of the body at a world point, including rotation.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    bool CanPush() => jbody is not null && !isKinematicValue;

    void ChangeVelocity(Vector3 dv)
    {
        jbody!.Velocity += dv.ToJ();
    }

    internal Vector3 ApplyInverseInertia(Vector3 angularImpulse)
    {
        EnsureMass();
        ref var data = ref jbody!.Data;
        return JVector.Transform(angularImpulse.ToJ(), data.InverseInertiaWorld).ToN();
    }

    internal void ApplyConstraints()
    {
        var axes = MotionAxes.All;
        var c = constraintsValue;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        jbody!.AllowedMotion = axes;
        jbody.SetActivationState(true);
    }

    internal void TakeStoredVelocities(out Vector3 v, out Vector3 w)
    {
        v = storedVelocity;
        w = storedAngularVelocity;
    }

    internal void StoreVelocities(Vector3 v, Vector3 w)
    {
        storedVelocity = v;
        storedAngularVelocity = w;
    }

    protected override void OnEnable() => PhysicsScene.For(gameObject).AddBody(this);

    protected override void OnDisable() => world?.RemoveBody(this);
}
