using System.Numerics;
using Engine.Animation;

namespace Engine.Ragdolls;

/// <summary>
/// Jointed limb bodies that follow an animated target skeleton of the same bones: every physics step each limb is
/// pulled to its target bone's position by the pin weight and turned toward the bone's rotation relative to its parent
/// by the muscle weight. Dead, pins and muscles let go and the body falls limp; resurrected, they ramp back over
/// <see cref="getUpTime"/> from where the body lies. Pushes go to <see cref="limbBodies"/>.
/// </summary>
[DisallowMultiple]
public sealed partial class ActiveRagdoll : Behaviour
{
    // Per-step shares of the error the pins and muscles take away; small enough to stay stable at any weight.
    const float PinSpring = 0.2f, PinDamper = 0.5f, MuscleSpring = 0.25f, MaxSpinChange = 40f;

    public float pinWeight = 1f;
    public float muscleWeight = 1f;
    public float muscleDamper = 0.3f;
    /// <summary>Hips this far from their target while alive count as losing balance (metres).</summary>
    public float loseBalanceDistance = 0.6f;
    /// <summary>How long pins and muscles take to come back after a resurrection (seconds).</summary>
    public float getUpTime = 2f;

    /// <summary>Told once when the ragdoll dies.</summary>
    public event Action? onDeath;
    /// <summary>Told once each time the living body strays <see cref="loseBalanceDistance"/> from its target.</summary>
    public event Action? onLoseBalance;

    RagdollMuscle[] muscles = Array.Empty<RagdollMuscle>();
    Rigidbody[] bodies = Array.Empty<Rigidbody>();
    readonly List<RagdollBehaviour> behaviours = new();
    RagdollBehaviour[] behaviourPass = Array.Empty<RagdollBehaviour>();
    Transform? targetRootValue;
    Animator? targetAnimatorValue;
    RagdollState stateValue;
    RagdollMode modeValue;
    bool lostBalance;
    float getUpTimer = -1f;
    // Read once the bodies are in the world (a scene being built wakes them later).
    bool inertiaKnown;

    public IReadOnlyList<RagdollMuscle> Muscles => muscles;
    /// <summary>The limb bodies, hips first.</summary>
    public IReadOnlyList<Rigidbody> limbBodies => bodies;
    public Transform? targetRoot => targetRootValue;
    public bool isGettingUp => getUpTimer >= 0f;

    /// <summary>The hips limb's body.</summary>
    public Rigidbody? hips => bodies.Length > 0 ? bodies[0] : null;

    /// <summary>The animator playing the target skeleton; setting one binds the limbs to the bones below it.</summary>
    public Animator? targetAnimator
    {
        get => targetAnimatorValue;
        set
        {
            targetAnimatorValue = value;
            if (value is not null) Bind(value.transform);
        }
    }

    public RagdollState state
    {
        get => stateValue;
        set { if (value == RagdollState.Dead) Kill(); else Resurrect(); }
    }

    public RagdollMode mode
    {
        get => modeValue;
        set
        {
            // The dead are always simulated.
            if (stateValue == RagdollState.Dead) value = RagdollMode.Active;
            if (modeValue == value) return;
            modeValue = value;
            ApplyMode();
        }
    }

    /// <summary>The pin weight in force now: zero when dead, ramping while getting up.</summary>
    public float currentPinWeight => pinWeight * Ramp();

    /// <summary>Takes over limbs built by <see cref="RagdollLimbBuilder"/> and the target skeleton below <paramref name="target"/>.</summary>
    public void Setup(RagdollLimb[] limbs, Transform target)
    {
        muscles = new RagdollMuscle[limbs.Length];
        bodies = new Rigidbody[limbs.Length];
        for (int i = 0; i < limbs.Length; i++)
        {
            muscles[i] = new RagdollMuscle(limbs[i]);
            bodies[i] = limbs[i].body;
            limbs[i].body.interpolation = RigidbodyInterpolation.Interpolate;
        }
        inertiaKnown = false;
        targetAnimatorValue = target.GetComponent<Animator>() ?? target.GetComponentInChildren<Animator>();
        Bind(target);
        ApplyMode();
    }

    /// <summary>Binds each limb to the bone of its name below <paramref name="target"/>.</summary>
    public void Bind(Transform target)
    {
        targetRootValue = target;
        foreach (var m in muscles)
        {
            m.target = target.name == m.name ? target : target.FindDeep(m.name);
            m.hasLastTarget = false;
        }
    }

    public void ApplyConfiguration(RagdollConfiguration configuration)
    {
        pinWeight = Math.Clamp(configuration.pinWeight, 0f, 1f);
        muscleWeight = Math.Clamp(configuration.muscleWeight, 0f, 1f);
        muscleDamper = Math.Clamp(configuration.muscleDamper, 0f, 1f);
    }

    /// <summary>Pins and muscles let go; the body falls limp.</summary>
    public void Kill()
    {
        if (stateValue == RagdollState.Dead) return;
        stateValue = RagdollState.Dead;
        getUpTimer = -1f;
        if (modeValue != RagdollMode.Active)
        {
            modeValue = RagdollMode.Active;
            ApplyMode();
        }
        onDeath?.Invoke();
    }

    /// <summary>Gets up from where the body lies: the target moves there and pins and muscles ramp back.</summary>
    public void Resurrect()
    {
        if (stateValue == RagdollState.Alive) return;
        stateValue = RagdollState.Alive;
        lostBalance = false;
        if (targetRootValue is { } root && hips is { } h && muscles[0].target is { } targetHips)
        {
            var offset = h.position - targetHips.position;
            root.position += new Vector3(offset.X, 0f, offset.Z);
        }
        foreach (var m in muscles) m.hasLastTarget = false;
        getUpTimer = 0f;
    }

    /// <summary>Moves the body and its target together, the pose kept and every velocity cleared.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        var root = targetRootValue ?? transform;
        var turn = Quaternion.Normalize(rotation * Quaternion.Inverse(root.rotation));
        var from = root.position;
        foreach (var m in muscles)
        {
            var rb = m.rigidbody;
            rb.position = position + Vector3.Transform(rb.position - from, turn);
            rb.rotation = Quaternion.Normalize(turn * rb.rotation);
            m.ClearVelocities();
            m.hasLastTarget = false;
        }
        root.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Poses the target skeleton's bones as the limbs lie now (so an animation can start from the body's pose).</summary>
    public void SampleTargetMappedState()
    {
        foreach (var m in muscles)
            if (m.target is { } t) t.SetPositionAndRotation(m.rigidbody.position, m.rigidbody.rotation);
    }

    /// <summary>Stops every limb colliding with <paramref name="other"/> (the character's own capsule).</summary>
    public void IgnoreCollisions(Collider other, bool ignore = true)
    {
        foreach (var m in muscles) Physics.IgnoreCollision(m.limb.collider, other, ignore);
    }

    internal void AddBehaviour(RagdollBehaviour b) { if (!behaviours.Contains(b)) behaviours.Add(b); }

    internal void RemoveBehaviour(RagdollBehaviour b) => behaviours.Remove(b);

    float Ramp()
    {
        if (stateValue == RagdollState.Dead) return 0f;
        if (getUpTimer < 0f) return 1f;
        float t = getUpTime > 0f ? Math.Clamp(getUpTimer / getUpTime, 0f, 1f) : 1f;
        return t * t * (3f - 2f * t);
    }

    void ApplyMode()
    {
        bool simulated = modeValue == RagdollMode.Active;
        foreach (var m in muscles)
        {
            var rb = m.rigidbody;
            if (simulated && rb.isKinematic)
            {
                rb.isKinematic = false;
                rb.velocity = m.targetVelocity;
                rb.angularVelocity = Vector3.Zero;
            }
            else if (!simulated) rb.isKinematic = true;
            m.limb.collider.enabled = modeValue != RagdollMode.Disabled;
        }
    }
}
