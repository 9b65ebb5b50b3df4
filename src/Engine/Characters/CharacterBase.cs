using System.Numerics;

namespace Engine.Characters;

/// <summary>
/// The body of a character: a capsule rigid body kept upright, with its ground probe. The capsule is scaled
/// for crouching while <see cref="scaleCapsule"/> is on; a component that fits the capsule itself switches it off.
/// </summary>
[RequireComponent(typeof(Rigidbody))]
public abstract class CharacterBase : Behaviour
{
    /// <summary>Layers the ground probe sees.</summary>
    public LayerMask groundLayers = Physics.DefaultRaycastLayers;
    /// <summary>Feet closer to the ground than this count as on the ground (metres).</summary>
    public float groundCheckDistance = 0.15f;
    /// <summary>Steeper ground than this (degrees) makes the character slide.</summary>
    public float maxSlopeAngle = 45f;
    /// <summary>Automatic capsule scaling (crouching shrinks the capsule).</summary>
    public bool scaleCapsule = true;

    Rigidbody? body;
    CapsuleCollider? capsuleValue;

    // Found on first use as well as on wake, since a scene being built may call in before its objects wake.
    /// <summary>The body.</summary>
    public Rigidbody r => body ??= GetComponent<Rigidbody>()!;
    /// <summary>The capsule on the body's object.</summary>
    public CapsuleCollider capsule => capsuleValue ??= FindOrAddCapsule();

    public bool onGround { get; protected set; }
    /// <summary>Distance from the feet down to the ground, up to <see cref="MaxProbeDistance"/>.</summary>
    public float groundDistance { get; protected set; } = MaxProbeDistance;
    /// <summary>On ground too steep to stand on.</summary>
    public bool isSliding { get; protected set; }
    public Vector3 groundNormal { get; protected set; } = Vector3.UnitY;
    /// <summary>The body under the feet, if any.</summary>
    public Rigidbody? groundBody { get; protected set; }

    public const float MaxProbeDistance = 10f;

    protected float originalHeight, originalCenterY;
    // Room for a whole ragdoll of its own under the capsule as well as the ground below it.
    readonly RaycastHit[] hits = new RaycastHit[32];

    CapsuleCollider FindOrAddCapsule()
    {
        if (GetComponent<CapsuleCollider>() is { } own) return own;
        // Without a capsule of its own: a person 1.8 m tall standing on the object's origin.
        var added = gameObject.AddComponent<CapsuleCollider>();
        added.radius = 0.3f;
        added.height = 1.8f;
        added.center = new Vector3(0f, 0.9f, 0f);
        return added;
    }

    protected override void Awake()
    {
        originalHeight = capsule.height;
        originalCenterY = capsule.center.Y;
        r.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
    }

    /// <summary>Probes below the capsule and sets the ground flags.</summary>
    protected void ProbeGround()
    {
        var up = Vector3.UnitY;
        float radius = capsule.radius * 0.9f;
        // Start well above the feet so the probe sphere is clear of the ground it should find.
        float lift = capsule.radius + 0.2f;
        var origin = r.position + up * lift;
        int n = Physics.SphereCastNonAlloc(origin, radius, -up, hits, MaxProbeDistance + lift, groundLayers, QueryTriggerInteraction.Ignore);
        float best = float.PositiveInfinity;
        int bestIndex = -1;
        for (int i = 0; i < n; i++)
        {
            var h = hits[i];
            // What the capsule does not collide with (its own ragdoll's limbs) is not ground either.
            if (h.collider is null || h.rigidbody == r || !CollidesWithCapsule(h.collider)) continue;
            if (h.distance < best) { best = h.distance; bestIndex = i; }
        }
        if (bestIndex < 0)
        {
            groundDistance = MaxProbeDistance;
            groundNormal = up;
            groundBody = null;
            onGround = isSliding = false;
        }
        else
        {
            var h = hits[bestIndex];
            groundDistance = Math.Max(0f, best - (lift - radius));
            groundNormal = h.normal.LengthSquared() > 1e-8f ? Vector3.Normalize(h.normal) : up;
            groundBody = h.rigidbody;
            float cos = Math.Clamp(Vector3.Dot(groundNormal, up), 0.05f, 1f);
            // On a slope the round bottom of the capsule holds the feet above the ground by r(1/cos - 1). The allowance
            // stops at 60 degrees: past that it grows without bound, and the flank of a body or a ball far below the
            // feet would count as ground.
            onGround = groundDistance <= groundCheckDistance + capsule.radius * (1f / MathF.Max(cos, 0.5f) - 1f);
            isSliding = onGround && MathF.Acos(cos) * (180f / MathF.PI) > maxSlopeAngle;
        }
        Array.Clear(hits, 0, n);
    }

    bool CollidesWithCapsule(Collider other)
        => (Physics.GetLayerCollisionMask(gameObject.layer) & (1 << other.gameObject.layer)) != 0 && !Physics.GetIgnoreCollision(capsule, other);

    /// <summary>Sets the capsule to <paramref name="heightMultiplier"/> of its standing height, its feet kept in place.</summary>
    protected void ScaleCapsule(float heightMultiplier)
    {
        if (!scaleCapsule) return;
        float h = Math.Max(capsule.radius * 2f, originalHeight * heightMultiplier);
        if (capsule.height == h) return;
        capsule.height = h;
        capsule.center = new Vector3(capsule.center.X, originalCenterY * (h / originalHeight), capsule.center.Z);
    }

    /// <summary>True when the standing capsule would overlap something above the crouched one.</summary>
    protected bool CeilingBlocksStanding()
    {
        float radius = capsule.radius * 0.95f;
        var bottom = r.position + Vector3.UnitY * (capsule.height - radius);
        var top = r.position + Vector3.UnitY * (originalHeight - radius);
        if (top.Y <= bottom.Y) return false;
        int n = Physics.SphereCastNonAlloc(bottom, radius, Vector3.UnitY, hits, top.Y - bottom.Y, groundLayers, QueryTriggerInteraction.Ignore);
        bool blocked = false;
        for (int i = 0; i < n; i++)
            if (hits[i].collider is { } c && hits[i].rigidbody != r && CollidesWithCapsule(c)) blocked = true;
        Array.Clear(hits, 0, n);
        return blocked;
    }
}
