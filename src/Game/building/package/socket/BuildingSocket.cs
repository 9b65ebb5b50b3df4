using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Buildings.Part;

namespace Trellmark.Features.Runtime.Buildings.Socket;

/// <summary>
/// A point on a part where other parts snap: the accepted parts with their snapping points, the trigger sphere and
/// the registration with the manager. Matching and snapping come with the placer's socket search.
/// </summary>
public class BuildingSocket : Behaviour
{
    public List<SnappingPointSettings> m_SnappingPoints = new();
    public float m_SocketRadius = 0.25f;
    public Vector3 m_SocketShift;
    public bool m_IgnoreCollisions;
    [NonSerializedField] public bool IsDisabled;
    [NonSerializedField] public BuildingPart? m_BuildingPart;
    [NonSerializedField] public BuildingPart? m_Preview;
    [NonSerializedField] public bool m_SocketBusy;
    public SphereCollider? m_Collider;
    bool m_IsQuitting;

    public static bool ShowGizmos = true;

    public List<SnappingPointSettings> SnappingPoints => m_SnappingPoints;
    public float SocketRadius => m_SocketRadius;
    public Vector3 SocketShift => m_SocketShift;
    public bool IgnoreCollisions => m_IgnoreCollisions;

    public BuildingPart? GetBuildingPart
    {
        get
        {
            if (m_BuildingPart == null) m_BuildingPart = GetComponentInParent<BuildingPart>(true);
            return m_BuildingPart;
        }
    }

    protected override void OnEnable()
    {
        if (BuildingManager.Instance != null) BuildingManager.Instance.RegisterBuildingSocket(this);
        if (m_Collider == null) m_Collider = GetComponent<SphereCollider>();
        if (m_Collider == null)
        {
            m_Collider = gameObject.AddComponent<SphereCollider>();
            m_Collider.isTrigger = true;
            int layer = LayerMask.NameToLayer("Socket");
            if (layer >= 0) gameObject.layer = layer;
        }
        m_Collider.enabled = true;
        m_Collider.radius = m_SocketRadius;
        m_Collider.center = m_SocketShift;
    }

    protected override void OnApplicationQuit() => m_IsQuitting = true;

    protected override void OnDestroy()
    {
        if (m_IsQuitting || QuitingManager.quiting) return;
        if (BuildingManager.Instance != null) BuildingManager.Instance.UnregisterBuildingSocket(this);
    }

    public virtual bool IsEnabled() => !IsDisabled;
}
