using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Buildings.Part;

namespace Trellmark.Features.Runtime.Buildings.Group;

/// <summary>Parents placed parts under "OriginalParent" and swaps in batched copies under "BatchedParent" while far away.</summary>
public class BuildingGroup : Behaviour
{
    public const string ORIGIN_TRANSFORM_NAME = "OriginalParent";
    public const string BATCHED_TRANSFORM_NAME = "BatchedParent";

    [NonSerializedField] public Transform? m_OriginalTransform;
    [NonSerializedField] public Transform? m_BatchedTransform;
    public string m_Identifier = "";
    readonly List<BuildingPart?> m_RegisteredParts = new();
    [NonSerializedField] public bool IsBatched;
    [NonSerializedField] public bool IsActive;

    public EngineEvent<BuildingPart> OnRegisterBuildingPartEvent = new();
    public EngineEvent OnUnregisterBuildingPartEvent = new();
    public EngineEvent OnBatchedBuildingGroupEvent = new();
    public EngineEvent OnUnbatchedBuildingGroupEvent = new();

    readonly List<MeshRenderer> renderersScratch = new();

    // The box around the parts' positions, kept between calls: placing a thousand parts asks for the centre of
    // every group each time. It grows as parts join and is made afresh when a part leaves, when anything under the
    // group moves or changes parent, or when the group itself moves. A listed part kept elsewhere in the hierarchy
    // (carried away) is not watched that way, so while there is one the box is made afresh at each call.
    Vector3 boxMin, boxMax;
    bool boxKept;
    int boxCount, boxStrays;
    uint boxSubtreeStamp, boxStamp;

    public string Identifier { get => m_Identifier; set => m_Identifier = value; }

    public List<BuildingPart?> RegisteredBuildingParts => m_RegisteredParts;

    protected override void Awake()
    {
        m_OriginalTransform = Holder(ORIGIN_TRANSFORM_NAME);
        m_BatchedTransform = Holder(BATCHED_TRANSFORM_NAME);
        if (Application.isPlaying)
        {
            m_RegisteredParts.Clear();
            boxKept = false;
            // While the group itself is being shown its children do not count as active yet: their own flags decide.
            foreach (var part in GetComponentsInChildren<BuildingPart>(true))
                if (ActiveUnderGroup(part.transform)) RegisterBuildingPart(part);
        }
        IsActive = true;
    }

    bool ActiveUnderGroup(Transform t)
    {
        for (; t != null && t != transform; t = t.parent!)
            if (!t.gameObject.activeSelf) return false;
        return true;
    }

    Transform Holder(string holderName)
    {
        var found = transform.Find(holderName);
        if (found != null) return found;
        var holder = new GameObject(holderName).transform;
        holder.SetParent(transform, true);
        return holder;
    }

    protected override void OnEnable()
    {
        if (BuildingManager.Instance != null) BuildingManager.Instance.RegisterBuildingGroup(this);
    }

    protected override void Start()
    {
        var manager = BuildingManager.Instance;
        if (Application.isPlaying && manager != null && manager.m_BuildingBatchingSettings.m_UseBuildingBatching) BatchBuildingGroup();
    }

    protected override void OnDestroy()
    {
        if (BuildingManager.Instance != null) BuildingManager.Instance.UnregisterBuildingGroup(this);
    }

    protected override void Update()
    {
        if (Application.isPlaying && m_RegisteredParts.Count == 0) Destroy(gameObject);
    }

    public void RegisterBuildingPart(BuildingPart? part)
    {
        if (part == null) return;
        bool grow = BoxIsCurrent();
        part.AttachedBuildingGroup = this;
        part.transform.SetParent(m_OriginalTransform, true);
        m_RegisteredParts.Add(part);
        if (grow && part.transform.IsChildOf(transform))
        {
            var p = part.transform.position;
            boxMin = Vector3.Min(boxMin, p);
            boxMax = Vector3.Max(boxMax, p);
            KeepBox();
        }
        else boxKept = false;
        OnRegisterBuildingPartEvent.Invoke(part);
    }

    public void UnregisterBuildingPart(BuildingPart? part)
    {
        if (part is null) return;
        part.AttachedBuildingGroup = null;
        if (EngineObject.IsAlive(part) && part.gameObject.activeInHierarchy) part.transform.SetParent(null, true);
        m_RegisteredParts.Remove(part);
        boxKept = false;
        OnUnregisterBuildingPartEvent.Invoke();
    }

    /// <summary>The centre of the box around the parts' positions; the group's own position without parts.</summary>
    public Vector3 GetCenterPosition()
    {
        if (m_RegisteredParts.Count == 0 || m_RegisteredParts[0] == null) return transform.position;
        if (!BoxIsCurrent()) MakeBox();
        return (boxMin + boxMax) * 0.5f;
    }

    bool BoxIsCurrent() => boxKept && boxStrays == 0 && boxCount == m_RegisteredParts.Count
        && boxStamp == transform.changeStamp && boxSubtreeStamp == transform.subtreeChangeStamp;

    void MakeBox()
    {
        var first = m_RegisteredParts[0]!.transform.position;
        Vector3 min = first, max = first;
        int strays = 0;
        for (int i = 0; i < m_RegisteredParts.Count; i++)
        {
            var part = m_RegisteredParts[i];
            if (part == null) continue;
            var t = part.transform;
            if (!t.IsChildOf(transform)) strays++;
            if (i == 0) continue;
            var p = t.position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        boxMin = min;
        boxMax = max;
        boxStrays = strays;
        KeepBox();
    }

    void KeepBox()
    {
        boxKept = true;
        boxCount = m_RegisteredParts.Count;
        boxStamp = transform.changeStamp;
        boxSubtreeStamp = transform.subtreeChangeStamp;
    }

    public void BatchBuildingGroup()
    {
        if (IsBatched) return;
        IsBatched = true;
        foreach (var part in m_RegisteredParts)
            if (part != null) part.ChangeState(BuildingPart.StateType.PLACED);
        if (m_BatchedTransform == null || m_OriginalTransform == null) return;
        m_BatchedTransform.gameObject.SetActive(true);

        m_OriginalTransform.gameObject.GetComponentsInChildren(false, renderersScratch);
        foreach (var renderer in renderersScratch)
        {
            var part = renderer.GetComponentInParent<BuildingPart>(true);
            if (part == null) continue;
            var physics = part.TryGetPhysicsCondition;
            if (physics != null && physics.IsFalling) continue;
            var copy = VisualCopy(renderer, m_BatchedTransform);
            copy.enabled = true;
            renderer.enabled = false;
        }
        renderersScratch.Clear();
        // The engine has no static batching; the copies draw as they are.
        OnBatchedBuildingGroupEvent.Invoke();
    }

    // The copy only draws: copying the whole object would copy its colliders, conditions or part as well.
    static MeshRenderer VisualCopy(MeshRenderer source, Transform parent)
    {
        var go = new GameObject(source.gameObject.name) { layer = source.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(source.transform.position, source.transform.rotation);
        go.transform.localScale = Utils.CalcLocalScale(parent, source.transform.lossyScale);
        var filter = source.GetComponent<MeshFilter>();
        if (filter != null) go.AddComponent<MeshFilter>().sharedMesh = filter.sharedMesh;
        var copy = go.AddComponent<MeshRenderer>();
        copy.sharedMaterials = source.sharedMaterials;
        return copy;
    }

    public void UnbatchBuildingGroup()
    {
        if (!IsBatched) return;
        IsBatched = false;
        if (m_BatchedTransform != null)
        {
            m_BatchedTransform.gameObject.SetActive(false);
            for (int i = m_BatchedTransform.childCount - 1; i >= 0; i--) Destroy(m_BatchedTransform.GetChild(i).gameObject);
        }
        if (m_OriginalTransform != null)
        {
            m_OriginalTransform.gameObject.GetComponentsInChildren(false, renderersScratch);
            foreach (var renderer in renderersScratch) renderer.enabled = true;
            renderersScratch.Clear();
        }
        OnUnbatchedBuildingGroupEvent.Invoke();
    }
}
