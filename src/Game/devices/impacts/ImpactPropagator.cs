using System.Numerics;
using Engine;

/// <summary>
/// The base of every impact source. It finds receivers on request (a sphere around it), by a cast along its
/// forward direction, through its trigger volume or its collisions, turns its strength into one impact per
/// receiver and hands it over; bodies without a receiver found by a cast are pushed directly by hits and fields.
/// </summary>
public class ImpactPropagator : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ICollisionEnterHandler
{
    public enum Mode
    {
        Request = 0,
        Trigger = 1,
        Collision = 2,
        Custom = 3,
        Raycast = 4,
    }

    [Serializable]
    public class OverrideSettings
    {
        public string receiverType = "";
        public float forceModifier = 1f;
    }

    /// <summary>One pending delivery of the list path.</summary>
    public class ReceiverSettings
    {
        public Rigidbody? rigidbody;
        public Vector3 direction;
        public Vector3 point;
        public ImpactReceiver? receiver;
        public Vector3 source;
    }

    public Mode mode = Mode.Request;
    public ImpactType impactType = ImpactType.Hit;
    public float impactStrength;
    public bool continious;
    public float radius = 1f;
    public LayerMask layerMask = Physics.AllLayers;
    public bool autoDestroy;
    public bool receiversFromParent;
    public bool distantDependency;
    public Transform? impactCenter;

    /// <summary>Receivers found per (collider, look-in-parents) pair: filled on first contact and kept for the run.</summary>
    public static readonly Dictionary<(Collider, bool), List<ImpactReceiver>> collidersMap = new();

    public List<OverrideSettings> overrideSettings = new();
    public Dictionary<string, OverrideSettings> overrideMap = new();
    public List<ReceiverSettings> impactedReceivers = new();
    public bool activate;
    public bool log;

    /// <summary>Writes the "[Damage] " lines of every propagator and receiver.</summary>
    public static bool logDamage;
    /// <summary>Writes the "[Тяга] " lines of thrust and of the parts' physics switching.</summary>
    public static bool logThrust;

    static readonly RaycastHit[] s_ScreenHits = new RaycastHit[64];
    // Receivers read an impact while they take it and keep nothing of it: one record serves every delivery.
    readonly Impact scratch = new(ImpactType.Hit, 0f, 0f, Vector3.Zero, Vector3.Zero);
    static readonly List<ImpactReceiver> s_Found = new();

    static ImpactPropagator() => Runtime.RegisterReset(static () =>
    {
        logThrust = false;
        logDamage = false;
        // The cache outlives every scene of a run; a new run of the engine starts a new one.
        collidersMap.Clear();
    });

    public Vector3 centerPosition => impactCenter != null ? impactCenter.position : transform.position;

    public bool LogEnabled => log || logDamage;

    protected override void Start()
    {
        foreach (var entry in overrideSettings)
            if (entry != null) overrideMap.TryAdd(entry.receiverType ?? "", entry);
        OnStart();
    }

    protected virtual void OnStart()
    {
    }

    protected override void OnEnable()
    {
        if (mode is Mode.Request or Mode.Raycast) activate = true;
    }

    protected override void FixedUpdate()
    {
        if (activate)
        {
            Activate();
            activate = false;
        }
        OnPhysicsStep();
        if (autoDestroy) Destroy(gameObject);
    }

    protected override void Update() => OnUpdate();

    protected virtual void OnUpdate()
    {
    }

    public virtual void Activate()
    {
        if (mode == Mode.Raycast) CollectCast();
        else if (mode == Mode.Request) CollectRequest();
    }

    /// <summary>The strength at a distance: the full strength, or with fall-off down to 0 at <see cref="radius"/> + 1.</summary>
    public virtual float GetImpactStrength(Vector3 point, float distance)
    {
        if (!distantDependency) return impactStrength;
        return impactStrength * (1f - Math.Clamp(distance / (radius + 1f), 0f, 1f));
    }

    public float GetMultiplier(string? receiverType)
    {
        if (string.IsNullOrEmpty(receiverType)) return 1f;
        return overrideMap.TryGetValue(receiverType, out var entry) ? entry.forceModifier : 1f;
    }

    void CollectRequest()
    {
        var c = centerPosition;
        float r2 = radius * radius;
        foreach (var candidate in ImpactReceiver.Spherecast(c, radius))
        {
            if (!candidate.IsAppropriateType(impactType)) continue;
            var sum = Vector3.Zero;
            int kept = 0;
            foreach (var p in candidate.GetPoints())
            {
                if (Vector3.DistanceSquared(p, c) > r2) continue;
                sum += p;
                kept++;
            }
            if (kept == 0) continue;
            var mean = sum / kept;
            impactedReceivers.Add(new ReceiverSettings { receiver = candidate, point = mean, direction = mean - c, source = c });
        }
    }

    void CollectCast()
    {
        var hits = Raycast();
        var own = transform.position;
        var forward = transform.forward;
        foreach (var hit in hits)
        {
            if (hit.collider == null) continue;
            var body = hit.collider.GetComponentInParent<Rigidbody>();
            if (body == null) continue;
            var receiver = body.GetComponent<HitImpactReceiver>();
            float m = receiver != null ? GetMultiplier(receiver.ReceiverType) : 1f;
            impactedReceivers.Add(new ReceiverSettings
            {
                rigidbody = body,
                receiver = receiver,
                direction = forward * impactStrength * m,
                point = hit.point,
                source = own,
            });
        }
    }

    /// <summary>The cast of the cast mode: a sphere of <see cref="radius"/> swept as far along the forward direction.</summary>
    public virtual RaycastHit[] Raycast() => Physics.SphereCastAll(transform.position, radius, transform.forward, radius, layerMask);

    /// <summary>Delivers the pending list; it stays for the next step only with <see cref="continious"/>.</summary>
    protected virtual void OnPhysicsStep()
    {
        foreach (var pending in impactedReceivers) Deliver(pending);
        if (!continious) impactedReceivers.Clear();
    }

    void Deliver(ReceiverSettings pending)
    {
        float length = pending.direction.Length();
        var d = length <= 0.00001f ? Vector3.Zero : pending.direction / length;
        if (Screened(pending.source, pending.point, length)) return;
        var receiver = pending.receiver;
        if (receiver != null)
        {
            float m = GetMultiplier(receiver.ReceiverType);
            float s = GetImpactStrength(pending.point, length);
            receiver.Impact(Fill(impactType, s * m, s, pending.point, d));
        }
        else if (pending.rigidbody != null && global::Impact.Damages(impactType))
        {
            float s = GetImpactStrength(pending.point, length);
            pending.rigidbody.AddForceAtPosition(d * s, pending.point);
        }
    }

    static bool Screened(Vector3 source, Vector3 point, float length)
    {
        var toward = point - source;
        float span = toward.Length();
        var dir = span <= 0f ? Vector3.Zero : toward / span;
        if (dir == Vector3.Zero || length <= 0f) return false;
        int n = Physics.RaycastNonAlloc(source, dir, s_ScreenHits, length);
        for (int i = 0; i < n; i++)
        {
            var hit = s_ScreenHits[i];
            if (hit.collider != null && hit.distance < length && hit.collider.GetComponent<IProtectiveScreen>() != null) return true;
        }
        return false;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (mode != Mode.Trigger) return;
        if (log) EngineLog.LogError("[IP] Trigger enter " + other.name);
        if (!collidersMap.TryGetValue((other, receiversFromParent), out var list))
        {
            list = Collect(other);
            collidersMap[(other, receiversFromParent)] = list;
            if (log) EngineLog.LogError(list.Count > 0 ? "[IP] Found " + list.Count : "[IP] Not found");
        }
        if (list.Count == 0) return;
        DeliverTrigger(other, list);
    }

    public void OnTriggerStay(Collider other)
    {
        if (mode != Mode.Trigger || !continious) return;
        if (!collidersMap.TryGetValue((other, receiversFromParent), out var list) || list.Count == 0) return;
        if (log) EngineLog.LogError("[IP] Trigger stay " + other.name);
        DeliverTrigger(other, list);
    }

    void DeliverTrigger(Collider other, List<ImpactReceiver> list)
    {
        var point = other.transform.position;
        var toward = point - centerPosition;
        var direction = toward.LengthSquared() > 0f ? Vector3.Normalize(toward) : Vector3.Zero;
        ApplyImpact(list, point, direction, Vector3.Zero);
    }

    // An empty lookup's list, taken by the next lookup: a collider without receivers is looked up again on each of its
    // collisions, and a body that keeps touching such things makes no garbage.
    List<ImpactReceiver>? spare;

    List<ImpactReceiver> Collect(Collider collider)
    {
        var list = spare ?? new List<ImpactReceiver>();
        spare = null;
        if (receiversFromParent)
            for (var t = collider.transform; t != null; t = t.parent) AddReceivers(t.gameObject, list);
        else AddReceivers(collider.gameObject, list);
        return list;
    }

    static void AddReceivers(GameObject go, List<ImpactReceiver> list)
    {
        s_Found.Clear();
        go.GetComponents(s_Found);
        list.AddRange(s_Found);
        s_Found.Clear();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (mode != Mode.Collision) return;
        var contact = collision.contactCount > 0 ? collision.GetContact(0) : default;
        if (log) EngineLog.LogError("[IP] Collide " + collision.collider.name);
        HandleCollision(collision.collider, contact.point, contact.normal, collision.relativeVelocity);
    }

    /// <summary>The collision path: receivers of the collider (cached once found) take one impact.</summary>
    public void HandleCollision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        if (!collidersMap.TryGetValue((collider, receiversFromParent), out var list))
        {
            list = Collect(collider);
            if (list.Count == 0)
            {
                // Not cached: the collider is looked up again on its next collision.
                spare = list;
                if (LogEnabled)
                    LogImpact("NO RECEIVER: " + name + " hit " + collider.name + " on '" + GetHierarchyPath(collider.transform)
                        + "' (receiversFromParent=" + receiversFromParent + ") -> no damage dealt", this);
                return;
            }
            collidersMap[(collider, receiversFromParent)] = list;
        }
        if (log) EngineLog.LogError("[IP] Found receivers " + list.Count);
        ApplyImpact(list, point, normal, relativeVelocity);
    }

    /// <summary>One impact for every receiver of the list, in order; no type filter, multiplier or screen here.</summary>
    public virtual void ApplyImpact(List<ImpactReceiver> receivers, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        float s = GetImpactStrength(point, Vector3.Distance(point, centerPosition));
        var impact = Fill(impactType, s, velocity.Length(), point, normal);
        foreach (var receiver in receivers)
            // A receiver destroyed since it was cached takes nothing.
            if (receiver != null) receiver.Impact(impact);
    }

    /// <summary>The propagator's impact record, filled for one delivery with both modifiers at 1.</summary>
    protected Impact Fill(ImpactType type, float force, float velocity, Vector3 point, Vector3 direction)
    {
        scratch.type = type;
        scratch.force = force;
        scratch.velocity = velocity;
        scratch.point = point;
        scratch.direction = direction;
        scratch.forceMod = 1f;
        scratch.torqueMod = 1f;
        return scratch;
    }

    public void LogImpact(string message, EngineObject? context)
    {
        if (LogEnabled) EngineLog.Log("[Damage] " + message + (context != null ? " (" + context.name + ")" : ""));
    }

    /// <summary>The object names from the root down, joined by "/".</summary>
    public static string GetHierarchyPath(Transform? t)
    {
        if (t == null) return "null";
        var path = t.name;
        for (var p = t.parent; p != null; p = p.parent) path = p.name + "/" + path;
        return path;
    }

    /// <summary>A one-line description of a body for diagnostic lines.</summary>
    public static string Describe(Rigidbody? body)
    {
        if (body == null) return "null";
        var com = body.worldCenterOfMass;
        return $"{GetHierarchyPath(body.transform)} kinematic={body.isKinematic} mass={body.mass:F2} constraints={body.constraints} "
            + $"gravity={body.useGravity} sleeping={body.IsSleeping()} speed={body.speed:F2} angular={body.angularVelocity.Length():F2} "
            + $"maxAngular={body.maxAngularVelocity:F1} com={MathUtil.Format(com)} comDistance={Vector3.Distance(com, body.position):F3} "
            + $"inertia={MathUtil.Format(body.inertiaTensor)}";
    }
}
