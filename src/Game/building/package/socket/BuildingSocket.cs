/*
 * Gives a building part a place where other parts snap on. OnEnable registers the socket with the
 * BuildingManager and prepares its trigger sphere. From there GetOffset picks the snapping point
 * that accepts a part, and IsFitting, GetPositionInSocket and the short Snap overload build on
 * that choice. Snap turns the point into a pose, rotation and scale relative to this socket's
 * transform. ShowPreview runs the same Snap on a temporary ghost, which ClearPreview removes. Much
 * of this is virtual, so a subclass that replaces GetOffset also changes what fits and where it
 * lands.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Buildings.Part;

namespace Trellmark.Features.Runtime.Buildings.Socket;

/// <summary>A point on a part where other parts snap: what it accepts, and where each accepted part sits.</summary>
public class BuildingSocket : Behaviour
{
    public List<SnappingPointSettings> m_SnappingPoints = new();
    public float m_SocketRadius = 0.25f;
    /// <summary>
    /// Local offset of the trigger sphere and of SocketPoint only; snapped poses and the IsBusy box
    /// are measured from the transform itself.
    /// </summary>
    public Vector3 m_SocketShift;
    public bool m_IgnoreCollisions;
    /// <summary>
    /// Refuses parts through IsEnabled without disabling the component, so the socket stays
    /// registered and its trigger stays on.
    /// </summary>
    [NonSerializedField] public bool IsDisabled;
    [NonSerializedField] public BuildingPart? m_BuildingPart;
    [NonSerializedField] public BuildingPart? m_Preview;
    /// <summary>
    /// Holds the answer of the last IsBusy call made here; it is not refreshed when parts are
    /// placed or removed afterwards.
    /// </summary>
    [NonSerializedField] public bool m_SocketBusy;
    public SphereCollider? m_Collider;
    [NonSerializedField] public bool m_IsQuitting;
    public static bool ShowGizmos = true;
    public Action<BuildingPart>? OnSnap;
    public Action<BuildingPart>? OnUnSnap;

    public List<SnappingPointSettings> SnappingPoints => m_SnappingPoints;
    public float SocketRadius => m_SocketRadius;
    public Vector3 SocketShift => m_SocketShift;
    public bool IgnoreCollisions => m_IgnoreCollisions;
    /// <summary>
    /// Looked up among the parents, inactive ones included, on first use and then cached. While
    /// nothing is found the search repeats on the next read.
    /// </summary>
    public BuildingPart? GetBuildingPart => m_BuildingPart == null ? m_BuildingPart = GetComponentInParent<BuildingPart>(true) : m_BuildingPart;
    public BuildingPart? Preview => m_Preview;
    public bool SocketBusy => m_SocketBusy;

    /// <summary>The socket's aim point in world space.</summary>
    public Vector3 SocketPoint => transform.TransformPoint(m_SocketShift);

    /// <summary>
    /// A collider that already exists keeps its own trigger flag and layer; only one created here
    /// is made a trigger and moves the object to the "Socket" layer. Radius and centre are
    /// overwritten from the socket's fields in both cases, so edit those fields and not the
    /// collider.
    /// </summary>
    protected override void OnEnable()
    {
        BuildingManager.Instance?.RegisterBuildingSocket(this);
        var trigger = m_Collider != null ? m_Collider : GetComponent<SphereCollider>();
        if (trigger == null)
        {
            trigger = gameObject.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            int layer = LayerMask.NameToLayer("Socket");
            if (layer >= 0) gameObject.layer = layer;
        }
        trigger.enabled = true;
        trigger.radius = m_SocketRadius;
        trigger.center = m_SocketShift;
        m_Collider = trigger;
        ClearPreview();
    }

    protected override void OnDisable() => ClearPreview();

    protected override void OnApplicationQuit() => m_IsQuitting = true;

    /// <summary>
    /// Unregistering is skipped while the application shuts down, when the manager may already be
    /// going away. Disabling the socket does not unregister it; only destruction does.
    /// </summary>
    protected override void OnDestroy()
    {
        if (m_IsQuitting || QuitingManager.quiting) return;
        BuildingManager.Instance?.UnregisterBuildingSocket(this);
    }

    public virtual bool IsEnabled() => !IsDisabled;

    /// <summary>The first snapping point, in list order, that accepts the part; none when none does.</summary>
    public virtual SnappingPointSettings? GetOffset(BuildingPart? part)
    {
        // List order is priority: a part that matches both the second and the fourth entry gets
        // the pose of the second. Null entries are skipped.
        if (part == null) return null;
        for (int i = 0; i < m_SnappingPoints.Count; i++)
        {
            var point = m_SnappingPoints[i];
            if (point != null && point.Matches(part)) return point;
        }
        return null;
    }

    public List<SnappingPointSettings> GetMultipleOffset(BuildingPart part)
    {
        var points = new List<SnappingPointSettings>();
        foreach (var point in m_SnappingPoints)
            if (point != null && point.Matches(part)) points.Add(point);
        return points;
    }

    /// <summary>
    /// An enabled socket, a part and at least one non-null point are required before GetOffset is
    /// asked, so an empty list accepts nothing.
    /// </summary>
    public virtual bool IsFitting(BuildingPart? buildingPart, bool log)
    {
        if (!IsEnabled() || buildingPart == null || !HasAnyPoint())
        {
            if (log) EngineLog.Log("return false " + buildingPart, this);
            return false;
        }
        bool fits = GetOffset(buildingPart) != null;
        if (log) EngineLog.Log("return " + (fits ? "True" : "False") + " " + buildingPart, this);
        return fits;
    }

    bool HasAnyPoint()
    {
        foreach (var point in m_SnappingPoints)
            if (point != null) return true;
        return false;
    }

    /// <summary>
    /// Colliders beyond this number are not examined, and triggers use up places too. The buffer is
    /// static and shared by the sockets, so its contents mean nothing outside one IsBusy call.
    /// </summary>
    const int BusyColliderCapacity = 32;
    static readonly Collider[] busyColliders = new Collider[BusyColliderCapacity];
    /// <summary>
    /// Half sizes: the tested box is 0.5 units along each side, turned with the socket.
    /// </summary>
    static readonly Vector3 BusyHalfExtents = new(0.25f);

    /// <summary>Busy when another part of the same catalogue entry already sits at the socket (triggers aside).</summary>
    public virtual bool IsBusy(BuildingPart part)
    {
        var own = GetBuildingPart;
        // This is a global physics setting, so it is put back in the finally block even if the
        // query throws.
        bool hitTriggers = Physics.queriesHitTriggers;
        Physics.queriesHitTriggers = true;
        int count;
        try { count = Physics.OverlapBoxNonAlloc(transform.position, BusyHalfExtents, busyColliders, transform.rotation, Physics.AllLayers); }
        finally { Physics.queriesHitTriggers = hitTriggers; }

        bool busy = false;
        for (int i = 0; i < count; i++)
        {
            var collider = busyColliders[i];
            // Each used slot is emptied so the static buffer does not keep colliders alive. That
            // is why the loop runs on after a match instead of breaking.
            busyColliders[i] = null!;
            if (busy || collider.isTrigger) continue;
            var found = collider.GetComponentInParent<BuildingPart>();
            // The socket's own part is left out, since its colliders normally surround the socket.
            // A part with a different identifier does not make the socket busy.
            if (found != null && found != own && found.m_GeneralSettings.m_Identifier == part.m_GeneralSettings.m_Identifier) busy = true;
        }
        m_SocketBusy = busy;
        return busy;
    }

    public virtual bool Snap(BuildingPart buildingPart, Vector3 offsetRotation) => Snap(buildingPart, GetOffset(buildingPart), offsetRotation);

    /// <summary>Pulls the part into the point's pose on this socket; the scale carries a tiny mark above one.</summary>
    public virtual bool Snap(BuildingPart? buildingPart, SnappingPointSettings? offsetSettings, Vector3 offsetRotation)
    {
        // False means nothing was moved. True means a pose was applied, which with smooth movement
        // may still be short of the target.
        if (buildingPart == null || offsetSettings == null) return false;
        var settings = buildingPart.m_PreviewSettings;
        var baseRotation = transform.rotation * QuaternionUtil.Euler(offsetSettings.m_RotationAxis);
        var target = transform.TransformPoint(offsetSettings.m_Position);
        // Angles are added per axis before conversion: a point rotation of (0, 90, 0) with an
        // offset of (0, 45, 0) gives 135 degrees about Y. Parts that may not rotate on sockets
        // ignore the offset.
        var angles = settings.m_CanRotateOnSocket ? offsetSettings.m_Rotation + offsetRotation : offsetSettings.m_Rotation;
        var part = buildingPart.transform;
        if (settings.m_SmoothMovement)
        {
            // One call makes one step, so the caller must repeat Snap every frame to reach the
            // pose. The same t is a distance for the position and a fraction for the rotation:
            // smooth time 10 at 0.02 s gives 0.2, at most 0.2 units and a fifth of the remaining
            // turn. PlaceAt is not used on this path.
            float t = settings.m_MovementSmoothTime * Time.deltaTime;
            part.position = MathUtil.MoveTowards(part.position, target, t);
            part.rotation = QuaternionUtil.Slerp(part.rotation, baseRotation * QuaternionUtil.Euler(angles), t);
        }
        else
        {
            PlaceAt(buildingPart, target, baseRotation, offsetSettings, offsetRotation, angles);
        }
        part.localScale = SnapScale(offsetSettings) * 1.0001f;
        // Raised on every successful call, so listeners hear it repeatedly while a part is held on
        // the socket.
        OnSnap?.Invoke(buildingPart);
        return true;
    }

    /// <summary>Sets the snapped pose at once; a mountable socket turns the part its own way.</summary>
    protected virtual void PlaceAt(BuildingPart buildingPart, Vector3 target, Quaternion baseRotation, SnappingPointSettings offsetSettings, Vector3 offsetRotation, Vector3 angles) =>
        buildingPart.transform.SetPositionAndRotation(target, baseRotation * QuaternionUtil.Euler(angles));

    /// <summary>
    /// A point scale within about 0.00001 of one counts as not set, and the scale of the socket's
    /// parent, or of the socket when it has no parent, is used instead. A parent scaled to 2 thus
    /// gives 2, which Snap stores as 2.0002.
    /// </summary>
    Vector3 SnapScale(SnappingPointSettings offsetSettings)
    {
        if ((offsetSettings.m_Scale - Vector3.One).LengthSquared() >= 1e-10f) return offsetSettings.m_Scale;
        var parent = transform.parent;
        return parent != null ? parent.localScale : transform.localScale;
    }

    /// <summary>The point's position on this socket in world space; the part's own position when nothing matches.</summary>
    public Vector3 GetPositionInSocket(BuildingPart part)
    {
        var point = GetOffset(part);
        return point == null ? part.transform.position : transform.TransformPoint(point.m_Position);
    }

    public virtual void Unsnap(BuildingPart buildingPart) => OnUnSnap?.Invoke(buildingPart);

    /// <summary>Accepts the parts by reference; parts already accepted are first taken out of the caller's list.</summary>
    public void AddSnappingPoints(List<BuildingPart> parts)
    {
        // Compares the references themselves, not identifiers as Matches does. The caller's list
        // is changed, and a part listed twice in it is added twice.
        parts.RemoveAll(part => m_SnappingPoints.Exists(point => point != null && point.m_BuildingPart != null && point.m_BuildingPart == part));
        foreach (var part in parts)
            m_SnappingPoints.Add(new SnappingPointSettings { m_MatchBy = SnappingPointSettings.MatchType.BUILDING_PART_REFERENCE, m_BuildingPart = part });
    }

    /// <summary>Shows a ghost of the accepted part on the socket.</summary>
    public void ShowPreview(SnappingPointSettings? settings, bool checkCollisionCondition)
    {
        if (settings == null) return;
        var manager = BuildingManager.Instance;
        BuildingPart? template = null;
        if (settings.m_MatchBy == SnappingPointSettings.MatchType.BUILDING_PART_TYPE)
        {
            template = manager?.GetBuildingPartByCategory(settings.m_Type ?? "");
            if (template == null)
            {
                EngineLog.LogWarning("<b>Trellmark</b> : Building Part with the category <b>" + settings.m_Type + "</b> doesn't not exist in the Building Manager.", this);
                return;
            }
        }
        else
        {
            // The ghost is made from the manager's catalogue entry, not from the referenced part,
            // so a part missing from the catalogue cannot be previewed.
            var identifier = settings.m_BuildingPart == null ? "" : settings.m_BuildingPart.m_GeneralSettings.m_Identifier;
            template = manager?.GetBuildingPartByIdentifier(identifier);
            if (template == null)
            {
                var name = settings.m_BuildingPart == null ? "" : settings.m_BuildingPart.m_GeneralSettings.m_Name;
                EngineLog.LogError("<b>Trellmark</b> : Building Part with the name <b>" + name + "</b> doesn't not exist in the Building Manager.", this);
                return;
            }
        }
        EngineLog.LogError("Show preview  " + settings.m_BuildingPart + " " + MathUtil.Format(settings.m_Position), this);
        var preview = Instantiate(template.gameObject, transform.position, transform.rotation, transform).GetComponent<BuildingPart>()!;
        preview.ChangeState(BuildingPart.StateType.NONE);
        preview.ChangeState(BuildingPart.StateType.PREVIEW);
        // ClearPreview finds ghosts by this name, including earlier ones that m_Preview no longer
        // points to.
        preview.gameObject.name = "Preview";
        // Snapping comes before the collision check because the check has to judge the ghost where
        // it will sit. A rejected ghost is destroyed before m_Preview is set.
        Snap(preview, settings, Vector3.Zero);
        var collision = preview.TryGetCollisonCondition;
        if (checkCollisionCondition && collision != null && !collision.CheckPlacingCondition(out _))
        {
            Destroy(preview.gameObject);
            return;
        }
        m_Preview = preview;
    }

    public void ClearPreview()
    {
        // When the whole object is being deactivated this returns early and ghosts stay; the next
        // OnEnable clears them.
        if (!gameObject.activeInHierarchy) return;
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            // Any direct child with "Preview" in its name is destroyed, so permanent children must
            // not use that word.
            if (child.gameObject.name.Contains("Preview", StringComparison.Ordinal)) Destroy(child.gameObject);
        }
        if (m_Preview != null) Destroy(m_Preview.gameObject);
        m_Preview = null;
    }
}
