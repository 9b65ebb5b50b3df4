using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Extensions;

namespace Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>
/// Keeps a placed part only while something holds it up: its probes test for support now and then and whenever a
/// part is destroyed by the player; an unsupported part is handed to the scene's release queue, then falls as a loose
/// body and is gone after <see cref="m_FallingTime"/>. The same test can refuse placing a preview.
/// </summary>
[BuildingCondition("Building Physics Condition", "", 3)]
public class BuildingPhysicsCondition : BuildingCondition
{
    /// <summary>One support probe: a box in the part's local space.</summary>
    [Serializable]
    public class StabilityRay
    {
        public LayerMask m_LayerMask = 1;
        public Bounds m_Bounds;
        public bool m_RequireAnyCollider;
        public string[] m_RequireType = Array.Empty<string>();

        // Probes run for every part each test and for the preview every frame: one set of buffers for all.
        static readonly List<Collider> s_Colliders = new(PhysicsExtension.MAX_ALLOC_COUNT);

        public bool IsStable(BuildingPart? part)
        {
            if (part == null) return false;
            var t = part.transform;
            var centre = t.TransformPoint(m_Bounds.center);
            PhysicsExtension.GetNeighborsType(centre, m_Bounds.extents, t.rotation, m_LayerMask, QueryTriggerInteraction.Collide, s_Colliders);
            try
            {
                if (m_RequireAnyCollider)
                {
                    var own = part.Colliders;
                    for (int i = 0; i < s_Colliders.Count; i++)
                    {
                        var c = s_Colliders[i];
                        if (c == null || c.isTrigger || own.Contains(c)) continue;
                        return true;
                    }
                }

                for (int i = 0; i < s_Colliders.Count; i++)
                {
                    var c = s_Colliders[i];
                    if (c == null || c.isTrigger) continue;
                    var other = c.GetComponentInParent<BuildingPart>(true);
                    if (other == null || other == part) continue;
                    if (Array.IndexOf(m_RequireType, other.m_GeneralSettings.m_Type) < 0) continue;
                    var physics = other.TryGetPhysicsCondition;
                    if (physics == null || !physics.IsFalling) return true;
                }
                return false;
            }
            finally
            {
                s_Colliders.Clear();
            }
        }
    }

    public StabilityRay[] m_Points = Array.Empty<StabilityRay>();
    public bool m_IsSleeping;
    public float m_FallingTime = 5f;
    public float m_CheckStabilityInterval = 1f;
    public bool m_CanPlaceOnlyIfStable = true;
    public bool m_OneStablePointEnough;
    public bool m_ShowDebugs;
    public bool m_ShowGizmos = true;
    public Rigidbody? m_Rigidbody;

    /// <summary>Set once the part has been released.</summary>
    public bool IsFalling { get; set; }

    public EngineEvent OnFallingBuildingPartEvent = new();

    /// <summary>Writes the test's error-level lines.</summary>
    public bool log;

    EngineEvent<BuildingPart>? listenedDestroying;

    public StabilityRay[] Points => m_Points;

    public bool IsSleeping { get => m_IsSleeping; set => m_IsSleeping = value; }

    public float FallingTime { get => m_FallingTime; set => m_FallingTime = value; }

    /// <summary>The part's body, made kinematic and without gravity when first taken (added when missing).</summary>
    public Rigidbody Rigidbody
    {
        get
        {
            if (m_Rigidbody == null)
            {
                var body = PhysicsExtension.AddRigibody(gameObject, false, true)!;
                m_Rigidbody = body;
                if (TryGetComponent<FlyingRB>(out var flying)) flying.rb = body;
            }
            return m_Rigidbody;
        }
    }

    protected override void Start()
    {
        var manager = BuildingManager.Instance;
        if (manager != null)
        {
            listenedDestroying = manager.OnDestroyingBuildingPartEvent;
            listenedDestroying.AddListener(OnPartDestroyed);
        }
        if (m_CheckStabilityInterval != 0f && !IsFalling)
        {
            // Parts placed together would otherwise all test in the same frame.
            m_CheckStabilityInterval *= RandomSource.Range(0.9f, 1.1f);
            InvokeRepeating(nameof(CheckStability), m_CheckStabilityInterval, m_CheckStabilityInterval);
        }
    }

    protected override void OnDestroy()
    {
        listenedDestroying?.RemoveListener(OnPartDestroyed);
        listenedDestroying = null;
    }

    void OnPartDestroyed(BuildingPart destroyed)
    {
        if (destroyed != null && destroyed.m_State == BuildingPart.StateType.DESTROY) CheckStability();
    }

    public override bool CheckPlacingCondition(out string reason)
    {
        reason = "";
        if (m_IsSleeping || !m_CanPlaceOnlyIfStable) return true;
        reason = "ui/warning_build_error_2";
        return CheckStability();
    }

    public bool CheckStability()
    {
        if (log) EngineLog.LogError("Check stability " + m_IsSleeping + " " + m_Points.Length, this);
        if (m_IsSleeping || m_Points.Length == 0) return true;

        var part = GetBuildingPart;
        bool stable;
        if (m_OneStablePointEnough)
        {
            stable = false;
            for (int i = 0; i < m_Points.Length; i++)
            {
                bool supported = m_Points[i] != null && m_Points[i].IsStable(part);
                if (log) EngineLog.LogError("Check " + i + " " + m_Points[i]?.m_RequireAnyCollider + " " + supported, this);
                if (supported) { stable = true; break; }
            }
        }
        else
        {
            stable = true;
            for (int i = 0; i < m_Points.Length; i++)
            {
                bool supported = m_Points[i] != null && m_Points[i].IsStable(part);
                if (log) EngineLog.LogError("Check " + i + " " + m_Points[i]?.m_RequireAnyCollider + " " + supported, this);
                if (!supported) { stable = false; break; }
            }
        }

        if (!stable)
        {
            if (Application.isPlaying && m_ShowDebugs) EngineLog.Log("<b>Trellmark</b> The Building Part is unstable.", this);
            ApplyPhysics();
            return false;
        }
        if (Application.isPlaying && m_ShowDebugs) EngineLog.Log("<b>Trellmark</b> The Building Part is stable.", this);
        return true;
    }

    /// <summary>Queues a placed part that is not falling yet for release.</summary>
    public void ApplyPhysics()
    {
        if (!Application.isPlaying || this == null || IsFalling) return;
        var part = GetBuildingPart;
        if (part == null || part.m_State != BuildingPart.StateType.PLACED) return;
        var chipping = FramesChippingManager.Instance;
        if (chipping != null) chipping.Chipped(this);
    }

    /// <summary>Releases the part at once: a loose, falling body that is destroyed after the falling time (kept when it is negative).</summary>
    public void DoApplyPhysics()
    {
        if (IsFalling) return;
        IsFalling = true;
        // A falling part has nothing left to test.
        CancelInvoke(nameof(CheckStability));
        OnFallingBuildingPartEvent.Invoke();

        var part = GetBuildingPart;
        if (part != null)
        {
            var colliders = part.Colliders;
            for (int i = 0; i < colliders.Count; i++)
                if (colliders[i] is MeshCollider mesh && mesh != null) mesh.convex = true;
            part.DisableChildrenSockets();
        }

        var body = Rigidbody;
        body.useGravity = true;
        body.isKinematic = false;
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;

        if (m_FallingTime >= 0f)
        {
            if (part != null) DestroyImmediate(part);
            Destroy(gameObject, m_FallingTime);
        }
    }
}
