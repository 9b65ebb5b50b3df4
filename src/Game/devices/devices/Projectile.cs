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
