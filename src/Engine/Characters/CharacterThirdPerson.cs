using System.Numerics;

namespace Engine.Characters;

/// <summary>
/// Moves a capsule body from its user control's input record each physics step: it turns toward the move
/// direction (or the look position), moves by the animation's root motion (by <see cref="moveSpeed"/> when the clip
/// has none), jumps, crouches and slides off ground too steep to stand on. Velocities handed to
/// <see cref="SetAdditionalVelocity"/> are added in the next step only (moving platforms).
/// </summary>
public class CharacterThirdPerson : CharacterBase
{
    /// <summary>The input source; found on this object or above when not set.</summary>
    public ThirdPersonUserControl? userControl;
    /// <summary>The animation component that turns this mover's state into animator parameters; found below when not set.</summary>
    public CharacterAnimationThirdPerson? characterAnimation;
    /// <summary>Body interpolation and the animation's smooth-follow (see <see cref="SetSmoothPhysics"/>).</summary>
    public bool smoothPhysics = true;
    /// <summary>Speed at a speed factor of 1 when the clip gives no root motion (m/s).</summary>
    public float moveSpeed = 2.8f;
    /// <summary>Scales root motion.</summary>
    public float moveSpeedMultiplier = 1f;
    /// <summary>Fastest turn (degrees per second).</summary>
    public float turnSpeed = 360f;
    /// <summary>While standing still, turn toward <see cref="UserControlState.lookPos"/>.</summary>
    public bool turnToLookPos;
    public float jumpPower = 5f;
    /// <summary>How fast the airborne body takes the wished horizontal velocity (per second).</summary>
    public float airControl = 2f;
    /// <summary>The crouched capsule's share of the standing height.</summary>
    public float crouchHeightMultiplier = 0.6f;
    /// <summary>When set, the body walks straight to this point (the final approach), then stops.</summary>
    public Vector3? targetPosition;

    /// <summary>Added to the body's velocity in the next physics step, then cleared.</summary>
    public Vector3 additionalVelocity;
    /// <summary>Added to the body's angular velocity (radians per second) in the next physics step, then cleared.</summary>
    public Vector3 additionalAngularVelocity;

    public bool isCrouching { get; private set; }
    /// <summary>Forward share of the move in the body's own frame (0..1 at a run).</summary>
    public float forwardAmount { get; private set; }
    /// <summary>Signed turn still to go toward the wished heading, radians.</summary>
    public float turnAmount { get; private set; }
    /// <summary>The animation's root motion as a world velocity, from the last evaluated frame.</summary>
    public Vector3 animatorVelocity { get; private set; }
    /// <summary>The last jump's upward speed while it lasts; the body's vertical speed otherwise.</summary>
    public float verticalVelocity => r.velocity.Y;

    /// <summary>Told after each animation step with that step's root motion (world metres).</summary>
    public event Action<Vector3>? rootMotionMoved;

    float animatorYawRate;
    float jumpLeaveTime;
    bool moving;
    PhysicMaterial? idleMaterial, movingMaterial;

    protected override void Awake()
    {
        base.Awake();
        userControl ??= GetComponentInParent<ThirdPersonUserControl>();
        characterAnimation ??= GetComponentInChildren<CharacterAnimationThirdPerson>();
        // Zero friction while moving so walls and the ground do not brake the set velocity; full friction at rest
        // so a standing character does not creep down a slope.
        movingMaterial = new PhysicMaterial("Character Moving") { dynamicFriction = 0f, staticFriction = 0f, frictionCombine = PhysicMaterialCombine.Minimum };
        idleMaterial = new PhysicMaterial("Character Idle") { dynamicFriction = 1f, staticFriction = 1f, frictionCombine = PhysicMaterialCombine.Maximum };
        capsule.sharedMaterial = idleMaterial;
        SetSmoothPhysics(smoothPhysics);
    }

    /// <summary>Switches body interpolation and the animation's smooth-follow together.</summary>
    public void SetSmoothPhysics(bool value)
    {
        smoothPhysics = value;
        r.interpolation = value ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
        if (characterAnimation is { } a) a.smoothFollow = value;
    }

    /// <summary>Adds a carried velocity and angular velocity (radians per second) for the next physics step only.</summary>
    public void SetAdditionalVelocity(Vector3 velocity, Vector3 angularVelocity)
    {
        additionalVelocity += velocity;
        additionalAngularVelocity += angularVelocity;
    }

    /// <summary>Takes one animation step's root motion (called by the animation component after each pose).</summary>
    public void OnAnimatorMove(Vector3 deltaPosition, Quaternion deltaRotation, float deltaTime)
    {
        if (deltaTime <= 0f) return;
        animatorVelocity = deltaPosition / deltaTime * moveSpeedMultiplier;
        QuaternionUtil.ToAngleAxis(deltaRotation, out float degrees, out var axis);
        animatorYawRate = degrees * (MathF.PI / 180f) * MathF.Sign(axis.Y) / deltaTime;
        rootMotionMoved?.Invoke(deltaPosition);
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        var input = userControl is { } c ? c.state : default;
        if (jumpLeaveTime > 0f) jumpLeaveTime -= dt;
        ProbeGround();
        if (jumpLeaveTime > 0f) onGround = isSliding = false;

        var move = input.move;
        move.Y = 0f;
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);

        isCrouching = input.crouch || (isCrouching && CeilingBlocksStanding());
        ScaleCapsule(isCrouching ? crouchHeightMultiplier : 1f);

        var velocity = r.velocity;
        var horizontal = new Vector3(velocity.X, 0f, velocity.Z);
        Vector3 wanted;
        if (targetPosition is { } target)
        {
            var to = target - r.position;
            to.Y = 0f;
            // Arrive within a few steps without overshooting; no faster than a walk.
            wanted = to / MathF.Max(dt * 4f, 0.1f);
            float cap = moveSpeed * 0.5f;
            if (wanted.Length() > cap) wanted = Vector3.Normalize(wanted) * cap;
            if (to.LengthSquared() > 1e-4f) move = Vector3.Normalize(to) * Math.Min(0.5f, to.Length());
        }
        else
        {
            var root = new Vector3(animatorVelocity.X, 0f, animatorVelocity.Z);
            wanted = root.LengthSquared() > 1e-6f ? root : move * moveSpeed;
        }

        // Heading: the move direction, else the look position when asked.
        var forward = transform.forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var heading = move.LengthSquared() > 0.0025f ? Vector3.Normalize(move) : Vector3.Zero;
        if (heading == Vector3.Zero && turnToLookPos)
        {
            var look = input.lookPos - r.position;
            look.Y = 0f;
            if (look.LengthSquared() > 1e-4f) heading = Vector3.Normalize(look);
        }
        turnAmount = heading == Vector3.Zero ? 0f : MathF.Atan2(Vector3.Cross(forward, heading).Y, Vector3.Dot(forward, heading));
        forwardAmount = Math.Max(0f, Vector3.Dot(move, forward));
        float maxRate = turnSpeed * (MathF.PI / 180f);
        float yawRate = Math.Clamp(turnAmount / MathF.Max(dt, 1e-4f) * 0.25f, -maxRate, maxRate) + animatorYawRate;

        if (onGround && !isSliding)
        {
            horizontal = wanted;
            if (input.jump && !isCrouching && userControl is { canJump: true })
            {
                velocity.Y = jumpPower;
                jumpLeaveTime = 0.2f;
                onGround = false;
            }
        }
        else if (!isSliding)
        {
            var air = move * moveSpeed;
            horizontal += (air - horizontal) * Math.Clamp(airControl * dt, 0f, 1f);
        }

        bool nowMoving = !onGround || isSliding || (horizontal + additionalVelocity).LengthSquared() > 1e-4f;
        if (nowMoving != moving)
        {
            moving = nowMoving;
            capsule.sharedMaterial = moving ? movingMaterial : idleMaterial;
        }

        r.velocity = new Vector3(horizontal.X, velocity.Y, horizontal.Z) + additionalVelocity;
        r.angularVelocity = new Vector3(0f, yawRate, 0f) + additionalAngularVelocity;
        additionalVelocity = Vector3.Zero;
        additionalAngularVelocity = Vector3.Zero;
    }
}
