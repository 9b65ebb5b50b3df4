using System.Numerics;
using Engine;
using Engine.Audio;
using Keldra.Core;

/// <summary>
/// What a launcher fires: a body flying along its aim without gravity until it first touches something, living for
/// a while, and bursting, sticking or doing nothing at its collision and its life end as its handlers say.
/// </summary>
public class Projectile : Behaviour, ICollisionEnterHandler
{
    public float lifeTime = 5f;
    public ExplosionMode explosionMode;
    public float explodeStrength = 10f;
    public float explodeRadius = 10f;
    public GameObject? explosionEffect;
    public bool isSleepDart;
    public float sleepTime;
    public GameObject? trailEffect;
    public GameObject? model;
    public float velocity = 2f;
    public LayerMask raycastMask = Physics.DefaultRaycastLayers;
    public Vector3 offsetRotation;
    public bool useApplyDamage;
    public ExhaustData applyDamageData = ExhaustData.ForCollision();
    public AudioClip? explodeSound;
    public AudioClip? hitSound;
    public ModelSettings modelSettings = new();
    public ModelSettings trailSettings = new();
    public ModelSettings explodeSettings = new();
    public ImpactPropagator? impactPropagator;
    public GameObject? explodeObject;
    public Rigidbody? rb;
    public ApplyDamage? applyDamage;
    public ILifeTimeChecker? LifeTimeChecker { get; set; }
    public ICollisionDetector? CollisionDetector { get; set; }
    public ILifeTimeEnded? LifeTimeEnded { get; set; }
    public Vector3 ForwardVector;
    public IgnoreCollisionSettings? toIgnore;
    public float ignoreTime;
    public Collider? myCollider;
    public Transform? owner;
    public Color gizmoColor = Color.white;

    public Rigidbody? Rigidbody => rb;
    public Vector3 currentVelocity => rb != null ? rb.velocity : Vector3.Zero;
    public bool IsExplodeCollision => (explosionMode & ExplosionMode.Collision) != 0;
    public bool IsExplodeLifeTime => (explosionMode & ExplosionMode.LifeTime) != 0;
    public bool IsUseExplode => IsExplodeCollision || IsExplodeLifeTime;
    public bool IsNotUseExplode => !IsUseExplode;

    bool subscribed;

    // One buffer for every projectile's look ahead: the steps run one after another on the main thread.
    static readonly RaycastHit[] aheadHits = new RaycastHit[16];
    /// <summary>How far a projectile is let into what it is about to hit, so the step finds the touch.</summary>
    public const float TouchDepth = 0.005f;
    // The velocity it had when the look ahead held it at a touch, until the next step; zero otherwise.
    Vector3 arrivalVelocity;

    protected override void Awake()
    {
        if (explodeSettings.instance == null && explosionEffect != null)
        {
            var effect = Instantiate(explosionEffect, transform, false);
            effect.name = "ExplodeEffect";
            effect.transform.localPosition = Vector3.Zero;
            effect.SetActive(false);
            explodeSettings.instance = effect;
        }
        if (IsExplodeCollision) CollisionDetector = new CollisionExplosion(impactPropagator, gameObject, explodeSound, explodeSettings.instance);
        if (IsExplodeLifeTime) LifeTimeEnded = new CollisionExplosion(impactPropagator, gameObject, explodeSound, explodeSettings.instance);
        if (isSleepDart)
        {
            var ownCollider = GetComponent<Collider>();
            CollisionDetector = new SleepDartProjectile(gameObject, ownCollider, rb, sleepTime, hitSound);
            LifeTimeEnded = new SleepDartProjectile(gameObject, ownCollider, rb, sleepTime, hitSound);
        }
        LifeTimeChecker = new LifeTimeChecker { TimeToLive = lifeTime };
        if (myCollider == null) myCollider = GetComponentInChildren<Collider>(true);
        EventsManager<GameActions>.Trigger(GameActions.ProjectileSpawned, this);
        if (rb != null) rb.useGravity = false;
    }

    protected override void Start()
    {
        if (trailEffect != null) trailEffect.SetActive(true);
        if (LifeTimeChecker != null)
        {
            LifeTimeChecker.OnLifeTimeEnd += OnLifeTimeEnd;
            subscribed = true;
        }
    }

    protected override void Update() => LifeTimeChecker?.DecreaseLifeTime();

    protected override void FixedUpdate() => StopAtWhatIsAhead();

    /// <summary>
    /// A fast projectile covers more than a thin wall between two steps, and a step only sees where it is: before
    /// each step it looks along its path for what it would cross and, when something is there, goes up to it and
    /// waits there for the step, so that the step finds the touch and the collision handling runs as for any other
    /// hit. Gliding on, it would slip off a curved side within the step and the touch would go unreported.
    /// </summary>
    protected void StopAtWhatIsAhead()
    {
        if (rb == null) return;
        if (arrivalVelocity != Vector3.Zero)
        {
            // Nothing took the hit (it stays as it came: no gravity, no handler's stop): it flies on.
            if (!rb.isKinematic && !rb.useGravity && rb.velocity.LengthSquared() < 1e-8f) rb.velocity = arrivalVelocity;
            arrivalVelocity = Vector3.Zero;
        }
        if (rb.isKinematic || myCollider == null || !myCollider.enabled || myCollider.isTrigger) return;
        var velocity = rb.velocity;
        float speed = velocity.Length();
        float travel = speed * Time.fixedDeltaTime;
        if (travel <= 1e-4f) return;
        var direction = velocity / speed;
        var t = myCollider.transform;
        Vector3 origin;
        float radius = 0f;
        if (myCollider is SphereCollider sphere)
        {
            origin = t.TransformPoint(sphere.center);
            var scale = t.lossyScale;
            radius = sphere.radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        }
        else origin = myCollider.bounds.center;
        int mask = Physics.GetLayerCollisionMask(myCollider.gameObject.layer);
        int count = radius > 0f
            ? Physics.SphereCastNonAlloc(origin, radius, direction, aheadHits, travel, mask, QueryTriggerInteraction.Ignore)
            : Physics.RaycastNonAlloc(origin, direction, aheadHits, travel, mask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < count; i++)
        {
            var hit = aheadHits[i];
            var other = hit.collider;
            // Already touching: the step sees that one by itself.
            if (hit.distance <= 0f || other == null || !other.enabled) continue;
            if (other.transform.IsChildOf(transform) || Physics.GetIgnoreCollision(myCollider, other)) continue;
            transform.position += direction * (hit.distance + TouchDepth);
            arrivalVelocity = velocity;
            rb.velocity = Vector3.Zero;
            break;
        }
        for (int i = 0; i < count; i++) aheadHits[i] = default;
    }

    /// <summary>
    /// How fast it came at what it touched, relative to it: the velocity it arrived with when the look ahead held it
    /// at the touch, else the body's own before the step.
    /// </summary>
    public Vector3 IncomingVelocity(Collision collision) => arrivalVelocity - collision.relativeVelocity;

    public virtual void OnLifeTimeEnd()
    {
        EventsManager<GameActions>.Trigger(GameActions.ProjectileRemoved, this);
        LifeTimeEnded?.OnLifeTimeEnd();
        Destroy(gameObject);
    }

    public virtual void OnCollisionEnter(Collision collision)
    {
        if (rb != null) rb.useGravity = true;
        CollisionDetector?.HandleCollision(collision);
    }

    protected override void OnDestroy()
    {
        if (QuitingManager.quiting) return;
        if (subscribed && LifeTimeChecker != null) LifeTimeChecker.OnLifeTimeEnd -= OnLifeTimeEnd;
        subscribed = false;
        EventsManager<GameActions>.Trigger(GameActions.ProjectileRemoved, this);
    }

    /// <summary>Where to fly from the shoot point: at what the director looks at within 100, else along the shoot point.</summary>
    public Vector3 CalcDirection(Transform director, Transform shootPoint)
    {
        var forward = director.forward;
        forward = forward.LengthSquared() > 0f ? Vector3.Normalize(forward) : forward;
        if (Physics.Raycast(director.position, forward, out var hit, 100f, raycastMask, QueryTriggerInteraction.Ignore))
            return hit.point - shootPoint.position;
        return shootPoint.forward;
    }

    public Vector3 SetDirection(Transform director, Transform shootPoint) => SetDirection(CalcDirection(director, shootPoint));

    public Vector3 SetDirection(Vector3 forward)
    {
        ForwardVector = forward;
        var v = forward.Length() > 1e-5f ? Vector3.Normalize(forward) * velocity : Vector3.Zero;
        if (rb != null) rb.velocity = v;
        if (v.LengthSquared() > 0f)
        {
            var look = QuaternionUtil.LookRotation(v);
            transform.rotation = offsetRotation.LengthSquared() >= 1e-10f ? look * QuaternionUtil.Euler(offsetRotation) : look;
        }
        return ForwardVector;
    }

    public const string StuckAnchorName = "StuckProjectiles";

    /// <summary>
    /// What a projectile that sticks is parented to: the hit object itself, or, when that is stretched unevenly
    /// (a wall is a cube scaled to its size), an unstretched child of it, under which a turned projectile keeps
    /// its shape instead of being sheared along the wall.
    /// </summary>
    public static Transform StickingParent(Transform hit)
    {
        var s = hit.localScale;
        if (MathF.Abs(s.X - s.Y) <= 1e-4f * MathF.Abs(s.X) && MathF.Abs(s.X - s.Z) <= 1e-4f * MathF.Abs(s.X)) return hit;
        for (int i = 0; i < hit.childCount; i++)
            if (hit.GetChild(i) is { name: StuckAnchorName } existing) return existing;
        var anchor = new GameObject(StuckAnchorName).transform;
        anchor.SetParent(hit, false);
        // Undoes the object's own stretch (what it hangs from is taken to be even, as the level's rooms are).
        anchor.localScale = new Vector3(Inverse(s.X), Inverse(s.Y), Inverse(s.Z));
        return anchor;

        static float Inverse(float v) => MathF.Abs(v) < 1e-6f ? 1f : 1f / v;
    }

    public void SetOwner(Transform? owner)
    {
        this.owner = owner;
        if (owner != null) transform.IgnoreCollisions(owner, true);
    }

    public void SetIgnoreSettings(IgnoreCollisionSettings? toIgnore, float time)
    {
        this.toIgnore = toIgnore;
        ignoreTime = time;
        if (toIgnore == null || myCollider == null) return;
        toIgnore.Ignore(myCollider, true);
        Invoke(nameof(StopIgnoring), time);
    }

    public void StopIgnoring()
    {
        if (toIgnore != null && myCollider != null) toIgnore.Ignore(myCollider, false);
    }

    public void ResetLifetime(float time) => LifeTimeChecker?.ResetLifetime(time);

    public void ReplaceExplosionVFXRuntime(GameObject? vfx)
    {
        explodeSettings.instance = vfx;
        CollisionDetector?.ReplaceVFX(vfx);
        LifeTimeEnded?.ReplaceVFX(vfx);
    }
}
