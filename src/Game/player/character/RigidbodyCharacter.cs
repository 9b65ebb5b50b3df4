using System.Numerics;
using Engine;

/// <summary>
/// The player's walker: a capsule on a dynamic body that walks by setting its velocity every physics step,
/// slides while a push fades, tumbles out of control after a hard hit and steers the flight in fly mode.
/// </summary>
public class RigidbodyCharacter : Behaviour, ICurrentSpeedProvider, ICollisionEnterHandler
{
    public const float dynamicFrictionInMovement = 0.3f;
    public const float staticFrictionInMovement = 0.4f;
    public const float dynamicFrictionInIdle = 1f;
    public const float staticFrictionInIdle = 1f;

    const float OutOfControlContactSpeed = 30f;
    const float RecoverBelowSpeed = 5f;
    const float SelfPushSpeed = 5.5f;
    const float SelfPushRange = 40f;
    const float FlySpeedFactor = 1.15f;

    public Rigidbody? rigidbody;
    public CapsuleCollider? capsule;
    public Transform? com;
    public float walkSpeed = 5f;
    public float jumpForce = 10f;
    public float hitResistance = 500f;
    public float outOfControlForce = 1500f;
    public float outOfControlTime = 1.5f;

    public float m_Speed { get; set; }
    public float currentHorizontalSpeed;
    public bool disable;
    public bool outOfControl;
    public float outOfControlTimer;
    public List<Behaviour> disableOnOutOfControl = new();
    public bool unscaledTime;
    public FlyAbility? flyAbility;
    public float pushTimer;
    public float pushForce = 1f;
    public float groundCheckDelay = 0.1f;
    public float timeSinceLastGrounded;
    public float fallVelocity;
    public JumpAbility? jumpAbility;

    // Friction last written to the capsule's own material: null until the first step.
    bool? movingFriction;
    // Horizontal velocity the last step wrote: what it lost or gained since is what the ground did to it.
    Vector3? writtenVelocity;
    readonly Collider[] overlaps = new Collider[16];
    readonly RaycastHit[] castHits = new RaycastHit[16];

    public float Speed => currentHorizontalSpeed * 0.25f;

    Vector2 MoveInput => Demo_InputHandler.Instance?.Move ?? Vector2.Zero;

    bool FlyMode => flyAbility != null && flyAbility.flyMode;

    protected override void Start()
    {
        if (rigidbody != null && com != null) rigidbody.centerOfMass = rigidbody.transform.InverseTransformPoint(com.position);
        jumpAbility = GetComponent<JumpAbility>();
    }

    protected override void FixedUpdate()
    {
        if (disable || outOfControl || rigidbody == null)
        {
            writtenVelocity = null;
            return;
        }
        Step(Time.fixedDeltaTime);
    }

    /// <summary>One physics step of walking (or flying) with step time <paramref name="dt"/>.</summary>
    internal void Step(float dt)
    {
        var body = rigidbody!;
        var v = body.velocity;
        float magnitude = v.Length();
        if (magnitude > SelfPushSpeed) Pushed(outOfControlForce * MathUtil.Clamp01((magnitude - SelfPushSpeed) / SelfPushRange));

        var move = MoveInput;
        float target = move.LengthSquared() < 1e-10f ? 0f : walkSpeed;
        bool fly = FlyMode;
        currentHorizontalSpeed = fly ? magnitude : MathF.Sqrt(v.X * v.X + v.Z * v.Z);

        // The flight goes at 1.15 times the speed; measured in flight speed it would feed back and grow each step.
        float measured = fly ? currentHorizontalSpeed / FlySpeedFactor : currentHorizontalSpeed;
        if (measured < target - 0.1f || measured > target + 0.1f)
            m_Speed = Round3(measured + (target - measured) * MathUtil.Clamp01(10f * dt));
        else
            m_Speed = target;

        var d = InputDirection(move);
        HandleFriction(d.LengthSquared() > 0f);

        float g = pushForce > 0f ? MathUtil.Clamp01(pushTimer / pushForce) : 0f;
        var n = Normalized(d);
        float walk = fly ? m_Speed : m_Speed + GroundDrag(v, dt);
        // A moving platform underfoot carries the walk along: it is written over each step, so friction alone cannot.
        var carried = fly ? Vector3.Zero : (1f - g) * GroundVelocity();
        var w = new Vector3(g * v.X + (1f - g) * n.X * walk + carried.X, v.Y, g * v.Z + (1f - g) * n.Z * walk + carried.Z);

        if (fly)
        {
            var m = move.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(move);
            var director = flyAbility!.flyDirector != null ? flyAbility.flyDirector : transform;
            var steer = m.Y * director.forward + m.X * director.right;
            w = g * w + (1f - g) * FlySpeedFactor * m_Speed * steer;
            if (w.Y > 0f)
            {
                float t = MathUtil.Clamp01(transform.position.Y + 1f - flyAbility.maxFlyHeight);
                w.Y *= 1f - t;
            }
        }
        writtenVelocity = new Vector3(w.X, 0f, w.Z);
        body.velocity = w;
    }

    /// <summary>
    /// The speed the ground took off the last step's walk (friction, or gave to it going downhill), given back
    /// (or taken) so the body really goes at <see cref="m_Speed"/>: left alone, the drag keeps the measured speed
    /// out of the smoothing's snap band and the walk levels off below its speed, above it downhill. At most what
    /// gravity gives in a step, so a wall or a hit that stops or throws the body is not fought.
    /// </summary>
    float GroundDrag(Vector3 v, float dt)
    {
        if (writtenVelocity is not { } written) return 0f;
        float sent = written.Length();
        if (sent < 0.00001f) return 0f;
        float kept = Vector3.Dot(new Vector3(v.X, 0f, v.Z), written / sent);
        float most = Physics.gravity.Length() * dt;
        return Math.Clamp(sent - kept, -most, most);
    }

    /// <summary>The horizontal velocity of a moving kinematic body the feet stand on, else zero.</summary>
    Vector3 GroundVelocity()
    {
        var origin = transform.position + new Vector3(0f, 0.1f, 0f);
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, 0.3f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return Vector3.Zero;
        var ground = hit.rigidbody;
        if (ground == null || !ground.isKinematic || ReferenceEquals(ground, rigidbody)) return Vector3.Zero;
        var velocity = ground.GetPointVelocity(hit.point);
        return new Vector3(velocity.X, 0f, velocity.Z);
    }

    static float Round3(float value) => MathF.Round(value * 1000f, MidpointRounding.ToEven) / 1000f;

    static Vector3 Normalized(Vector3 v) => v.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(v);

    static Vector3 Flat(Vector3 v) => Normalized(new Vector3(v.X, 0f, v.Z));

    Vector3 InputDirection(Vector2 move) => Flat(transform.right) * move.X + Flat(transform.forward) * move.Y;

    /// <summary>
    /// Slippery while walking, grippy while standing so the body does not slide down slopes. Written to the
    /// capsule's own copy of its material: the shared asset belongs to every collider that uses it.
    /// </summary>
    public void HandleFriction(bool hasMovement)
    {
        if (capsule == null || movingFriction == hasMovement) return;
        movingFriction = hasMovement;
        var material = capsule.material;
        if (hasMovement)
        {
            material.dynamicFriction = dynamicFrictionInMovement;
            material.staticFriction = staticFrictionInMovement;
            material.frictionCombine = PhysicMaterialCombine.Average;
        }
        else
        {
            material.dynamicFriction = dynamicFrictionInIdle;
            material.staticFriction = staticFrictionInIdle;
            material.frictionCombine = PhysicMaterialCombine.Maximum;
        }
    }

    public void Pushed(float force)
    {
        MyDebug.LogError("Pushed " + force);
        pushTimer = force / hitResistance;
        if (force > outOfControlForce) OutOfControl();
    }

    public void OutOfControl()
    {
        outOfControl = true;
        if (rigidbody != null)
        {
            rigidbody.constraints = RigidbodyConstraints.FreezeRotationY;
            float r1 = RandomSource.Range(-1f, 1f), r2 = RandomSource.Range(-1f, 1f);
            rigidbody.AddTorque(transform.forward * r1 + transform.right * r2, ForceMode.VelocityChange);
        }
        outOfControlTimer = outOfControlTime;
        foreach (var b in disableOnOutOfControl) if (b != null) b.enabled = false;
    }

    /// <summary>Available for binding; nothing in the game calls it.</summary>
    public void Jump()
    {
        EngineLog.LogError("Jump", this);
        if (!FlyMode) rigidbody?.AddForce(Vector3.UnitY * jumpForce, ForceMode.Impulse);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.relativeVelocity.Length() > OutOfControlContactSpeed) OutOfControl();
    }

    protected override void Update()
    {
        float dt = unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (pushTimer > 0f) pushTimer -= dt;
        if (outOfControl && rigidbody != null && rigidbody.velocity.Length() < RecoverBelowSpeed)
        {
            if (outOfControlTimer > 0f) outOfControlTimer -= dt;
            else
            {
                outOfControl = false;
                rigidbody.constraints = RigidbodyConstraints.FreezeRotation;
                foreach (var b in disableOnOutOfControl) if (b != null) b.enabled = true;
                if (unscaledTime) return;
                if (Time.timeScale == 0f) transform.rotation = Quaternion.Identity;
            }
        }
        if (!unscaledTime && !outOfControl && Time.timeScale == 0f) FrozenTimeMove(dt);
    }

    /// <summary>
    /// Moves the transform directly while physics is stopped. A zero frame time walks nothing and records a
    /// speed of 0 (distance over a zero time is not a number, and the arms read the speed).
    /// </summary>
    internal void FrozenTimeMove(float dt)
    {
        var d = InputDirection(MoveInput);
        var n = Normalized(d);
        var move = 2f * new Vector3(n.X, 0f, n.Z);

        if (IsGroundedFrozen())
        {
            timeSinceLastGrounded = 0f;
            fallVelocity = 0f;
        }
        else
        {
            timeSinceLastGrounded += dt;
            if (timeSinceLastGrounded >= groundCheckDelay) fallVelocity += dt * Physics.gravity.Length();
        }

        var position = transform.position;
        float s = move.Length() * dt;
        var bottom = position + Vector3.UnitY * 0.3f;
        var top = position + Vector3.UnitY * 1.55f;
        if (s > 0f && NearestOtherHit(bottom, top, Vector3.Normalize(move)) < s) s = 0f;

        if (capsule != null)
        {
            int count = Physics.OverlapCapsuleNonAlloc(bottom, top, 0.25f, overlaps);
            for (int i = 0; i < count; i++)
            {
                var other = overlaps[i];
                if (other.isTrigger || other.transform == transform || (rigidbody != null && other.attachedRigidbody == rigidbody)) continue;
                if (Physics.ComputePenetration(capsule, position, transform.rotation, other, other.transform.position, other.transform.rotation, out var dir, out var dist))
                    position += dir * dist;
            }
        }
        // A stopped clock still pushes the body out of what it overlaps; it only moves nothing else.
        currentHorizontalSpeed = dt > 0f ? s / dt : 0f;
        var moved = position + move * s;
        if (moved != transform.position) transform.position = moved;
    }

    // The cast starts inside the character's own capsule; only other colliders block the way.
    float NearestOtherHit(Vector3 bottom, Vector3 top, Vector3 direction)
    {
        int count = Physics.CapsuleCastNonAlloc(bottom, top, 0.25f, direction, castHits, 10f);
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var c = castHits[i].collider;
            if (c == null || c.transform == transform || c.attachedRigidbody == rigidbody) continue;
            nearest = MathF.Min(nearest, castHits[i].distance);
        }
        return nearest;
    }

    bool IsGroundedFrozen()
    {
        var centre = transform.position + Vector3.UnitY * 0.3f - Vector3.UnitY * 0.4f;
        int layer = LayerMask.NameToLayer("Ground");
        if (layer < 0) return false;
        int count = Physics.OverlapSphereNonAlloc(centre, 0.25f, overlaps, 1 << layer);
        for (int i = 0; i < count; i++)
            if (overlaps[i].gameObject != gameObject) return true;
        return false;
    }
}
