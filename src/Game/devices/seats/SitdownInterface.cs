using System.Numerics;
using Engine;
using Engine.Navigation;
using Keldra.Core;
using Keldra.Interactions;

/// <summary>
/// A seat on a building part: where one character at a time sits, who occupies it, and a warning to the
/// occupant, once, when the seat is about to go away (its part destroyed or picked up for editing).
/// </summary>
public class SitdownInterface : Interactable, ICommandAssignable
{
    const float UprightDot = 0.9f;
    const float NavSearchRadius = 1f;

    static readonly List<SitdownInterface> instances = new();

    static SitdownInterface() => Runtime.RegisterReset(instances.Clear);

    /// <summary>Every enabled seat, each once.</summary>
    public static List<SitdownInterface> Instances => instances;

    public Transform? approachPoint;
    public Transform? sitPoint;
    public Transform? parent;
    public Mountable? myMountable;
    /// <summary>The sitting clip per character id; none plays each sitter's own default.</summary>
    public AnimationSettings? animationSettings;
    public List<Settings> settings = new();
    public bool forceKinematic;
    public bool parenting;
    public bool teleporting;
    public bool thirdPersonCamera;
    public bool carSeat;
    public bool canUseByPlayer = true;
    public bool canUseByAI;
    public float brakeForce = 500f;
    public float brakeTorque = 500f;
    public Transform? inclineTracker;
    public List<string> applicableCommands = new() { "SitDown", "Use" };
    public EngineEvent<ISitter> onSitDown = new();
    public EngineEvent<ISitter> onStandUp = new();
    public EngineEvent onDestroy = new();
    public bool triggerOnDestroy = true;
    public bool notAvailable;
    public Transform? savedApproachPoint;
    public bool savedTeleportState;

    // Only what a slot really replaced is given back: a slot without parameters leaves the seat's own values.
    bool approachReplaced, teleportReplaced;

    /// <summary>Per-character mass and offset while seated.</summary>
    [Serializable]
    public class Settings
    {
        public string character = "";
        public float mass;
        public Vector3 sitShift;
    }

    public ISitter? sitter { get; private set; }

    public bool busy => sitter != null;

    public override Type InterfaceType() => typeof(SitdownInterface);

    public override bool Visible => !notAvailable && base.Visible;

    public List<string> ApplicableCommands => applicableCommands;

    public string seatID => gameObject.name;

    /// <summary>The seat's animation record for the character; none without an asset or a record for that id.</summary>
    public AnimationSettings.Data? GetAnimationData(string character) =>
        animationSettings != null && animationSettings.settings.TryGetValue(character, out var data) ? data : null;

    protected override void Awake()
    {
        base.Awake();
        if (myMountable != null)
        {
            myMountable.onMounted.AddListener(Mounted);
            myMountable.onUnmounted.AddListener(Unmounted);
        }
    }

    protected override void OnEnable()
    {
        SubscribeToBuildingManager(true);
        if (!instances.Contains(this)) instances.Add(this);
    }

    protected override void OnDisable()
    {
        instances.Remove(this);
        if (!GameStateManager.destroing) SubscribeToBuildingManager(false);
    }

    protected override void OnDestroy()
    {
        RaiseDestroyOnce();
        if (myMountable != null)
        {
            myMountable.onMounted.RemoveListener(Mounted);
            myMountable.onUnmounted.RemoveListener(Unmounted);
        }
    }

    void SubscribeToBuildingManager(bool subscribe)
    {
        var manager = BuildingManager.Instance;
        if (manager == null) return;
        if (subscribe)
        {
            manager.OnPrepareDestroyingBuildingPartEvent.AddListener(OnPrepareDestroy);
            manager.OnBuildingPartStartEditing.AddListener(OnPrepareDestroy);
        }
        else
        {
            manager.OnPrepareDestroyingBuildingPartEvent.RemoveListener(OnPrepareDestroy);
            manager.OnBuildingPartStartEditing.RemoveListener(OnPrepareDestroy);
        }
    }

    /// <summary>The seat's part is about to be destroyed or edited: the occupant hears of it once.</summary>
    public void OnPrepareDestroy(BuildingPart? part)
    {
        if (part == null) return;
        var mine = GetComponentInParent<BuildingPart>(true);
        if (mine != part) return;
        RaiseDestroyOnce();
    }

    void RaiseDestroyOnce()
    {
        if (!triggerOnDestroy) return;
        triggerOnDestroy = false;
        onDestroy.Invoke();
    }

    protected override void Update() => notAvailable = Vector3.Dot(transform.up, Vector3.UnitY) < UprightDot;

    public bool SitDown(ISitter? who)
    {
        if (who == null) return false;
        if (sitter != null && !ReferenceEquals(sitter, who)) return false;
        sitter = who;
        onSitDown.Invoke(who);
        return true;
    }

    public bool StandUp(ISitter? who)
    {
        if (who == null || !ReferenceEquals(sitter, who)) return false;
        sitter = null;
        onStandUp.Invoke(who);
        return true;
    }

    public float GetChangedMass(string character, float defaultValue)
    {
        foreach (var s in settings)
            if (s.character == character) return s.mass;
        return defaultValue;
    }

    public Vector3 GetHeightShift(string character, Vector3 defaultValue)
    {
        foreach (var s in settings)
            if (s.character == character) return s.sitShift;
        return defaultValue;
    }

    public (Vector3 position, Quaternion rotation) GetPositionAndRotation()
    {
        var point = sitPoint != null ? sitPoint : transform;
        return (point.position, point.rotation);
    }

    /// <summary>Where a walking character should stand to sit: on the navigation mesh at or below the approach point.</summary>
    public Vector3 GetApproachPosition(Vector3 from)
    {
        var source = approachPoint != null ? approachPoint.position : transform.position;
        if (NavMesh.SamplePosition(source, out var hit, NavSearchRadius, NavMesh.AllAreas)) return hit.position;
        if (Physics.Raycast(source, -Vector3.UnitY, out var ground, float.PositiveInfinity, Physics.AllLayers)
            && NavMesh.SamplePosition(ground.point, out hit, NavSearchRadius, NavMesh.AllAreas))
            return hit.position;
        return source;
    }

    /// <summary>A slot may give the seat its own approach point and teleport setting while the seat is mounted there.</summary>
    public void Mounted(MountSlot slot)
    {
        if (slot == null || !slot.TryGetComponent<Parameters>(out var parameters) || parameters == null) return;
        if (parameters.TryGetValue<Transform>("ApproachPoint", out var point))
        {
            if (!approachReplaced) savedApproachPoint = approachPoint;
            approachPoint = point;
            approachReplaced = true;
        }
        if (parameters.TryGetValue<bool>("Teleporting", out var teleport))
        {
            if (!teleportReplaced) savedTeleportState = teleporting;
            teleporting = teleport;
            teleportReplaced = true;
        }
    }

    public void Unmounted(MountSlot slot)
    {
        if (approachReplaced) approachPoint = savedApproachPoint;
        if (teleportReplaced) teleporting = savedTeleportState;
        approachReplaced = teleportReplaced = false;
        savedApproachPoint = null;
        savedTeleportState = false;
    }
}
