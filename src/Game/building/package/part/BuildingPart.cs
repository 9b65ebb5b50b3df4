using System.Numerics;
using _Game.Scripts.SaveSystem;
using Engine;
using Trellmark.Features.Runtime.Buildings.Area;
using Trellmark.Features.Runtime.Buildings.Group;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;
using Trellmark.Features.Runtime.Buildings.Socket;

namespace Trellmark.Features.Runtime.Buildings.Part;

/// <summary>
/// The component of every placeable object: the catalogue templates and every instance made from them. It switches
/// its own look and physics with its building state, asks its conditions, and stays registered with the manager
/// while it exists.
/// </summary>
public partial class BuildingPart : Behaviour
{
    public GeneralSettings m_GeneralSettings = new();
    public ModelSettings m_ModelSettings = new();
    public PreviewSettings m_PreviewSettings = new();

    public StateType m_State = StateType.PLACED;

    /// <summary>The part's saved property strings, each a key followed by a JSON text.</summary>
    public List<string> m_Properties = new();

    /// <summary>The part does not count towards the scene capacity.</summary>
    public bool IsZeroWeight;

    /// <summary>Holder marks: "Player" or a teammate id.</summary>
    public List<string> Owner = new();

    [NonSerializedField] public IClearListener[] ClearListeners = Array.Empty<IClearListener>();
    [NonSerializedField] public bool isBeingTelekinesised;
    [NonSerializedField] public BuildingArea? AttachedBuildingArea;
    [NonSerializedField] public BuildingGroup? AttachedBuildingGroup;
    [NonSerializedField] public BuildingSocket? AttachedBuildingSocket;

    BuildingArea[]? m_Areas;
    BuildingSocket[]? m_Sockets;
    List<Collider>? m_Colliders;
    Rigidbody? m_Rigidbody;
    List<Rigidbody>? m_Rigidbodies;
    List<Renderer>? m_Renderers;
    List<BuildingCondition>? m_Conditions;
    BuildingBasicsCondition? m_BuildingBasicsCondition;
    BuildingCollisionCondition? m_BuildingCollisionCondition;
    BuildingPhysicsCondition? m_BuildingPhysicsCondition;
    readonly Dictionary<Renderer, Material[]> m_DefaultMaterials = new();
    GameObject? m_InstancedIndicatorObject;
    bool m_IsQuitting;

    /// <summary>The collider the aim ray hit when the part was placed; none for parts restored from saves.</summary>
    [NonSerializedField] public Collider? raycastedCollider;

    public EngineEvent<StateType> OnChangedStateEvent = new();
    public EngineEvent OnCancelEditingEvent = new();
    public EngineEvent OnStartEditingEvent = new();
    public EngineEvent OnDestroyEvent = new();

    [NonSerializedField] public Material? storedMaterial;

    /// <summary>Writes a line per condition of the placing check.</summary>
    public bool log;

    public BuildingBasicsCondition? TryGetBasicsCondition
    {
        get
        {
            if (m_BuildingBasicsCondition == null) m_BuildingBasicsCondition = GetComponent<BuildingBasicsCondition>();
            return m_BuildingBasicsCondition;
        }
    }

    public BuildingCollisionCondition? TryGetCollisonCondition
    {
        get
        {
            if (m_BuildingCollisionCondition == null) m_BuildingCollisionCondition = GetComponent<BuildingCollisionCondition>();
            return m_BuildingCollisionCondition;
        }
    }

    public BuildingPhysicsCondition? TryGetPhysicsCondition
    {
        get
        {
            if (m_BuildingPhysicsCondition == null) m_BuildingPhysicsCondition = GetComponent<BuildingPhysicsCondition>();
            return m_BuildingPhysicsCondition;
        }
    }

    /// <summary>Colliders of the part and all its children, inactive ones included.</summary>
    public List<Collider> Colliders
    {
        get
        {
            if (m_Colliders == null || m_Colliders.Count == 0)
            {
                m_Colliders ??= new List<Collider>();
                gameObject.GetComponentsInChildren(true, m_Colliders);
            }
            return m_Colliders;
        }
    }

    /// <summary>The rigid body on the part's own object.</summary>
    public Rigidbody? Rigidbody
    {
        get
        {
            if (m_Rigidbody == null) m_Rigidbody = GetComponent<Rigidbody>();
            return m_Rigidbody;
        }
    }

    /// <summary>Rigid bodies of the part and all its children, inactive ones included.</summary>
    public List<Rigidbody> Rigidbodies
    {
        get
        {
            if (m_Rigidbodies == null || m_Rigidbodies.Count == 0)
            {
                m_Rigidbodies ??= new List<Rigidbody>();
                gameObject.GetComponentsInChildren(true, m_Rigidbodies);
            }
            return m_Rigidbodies;
        }
    }

    /// <summary>Renderers of the part and all its children, inactive ones included; their own materials are recorded once.</summary>
    public List<Renderer> Renderers
    {
        get
        {
            if (m_Renderers == null || m_Renderers.Count == 0)
            {
                m_Renderers ??= new List<Renderer>();
                gameObject.GetComponentsInChildren(true, m_Renderers);
                var ignore = m_PreviewSettings.m_IgnoreRenderers;
                foreach (var r in m_Renderers)
                {
                    if (r == null || ignore.Contains(r) || m_DefaultMaterials.ContainsKey(r)) continue;
                    m_DefaultMaterials[r] = r.sharedMaterials;
                }
            }
            return m_Renderers;
        }
    }

    /// <summary>Areas on the part and its active children.</summary>
    public BuildingArea[] Areas
    {
        get
        {
            if (m_Areas == null || m_Areas.Length == 0) m_Areas = GetComponentsInChildren<BuildingArea>();
            return m_Areas;
        }
    }

    /// <summary>Sockets on the part and its active children.</summary>
    public BuildingSocket[] Sockets
    {
        get
        {
            if (m_Sockets == null || m_Sockets.Length == 0) m_Sockets = GetComponentsInChildren<BuildingSocket>();
            return m_Sockets;
        }
    }

    /// <summary>The condition components on the part's own object, in their order there.</summary>
    public List<BuildingCondition> Conditions
    {
        get
        {
            if (m_Conditions == null)
            {
                m_Conditions = new List<BuildingCondition>();
                gameObject.GetComponents(m_Conditions);
            }
            return m_Conditions;
        }
    }

    protected override void Awake()
    {
        m_Conditions = new List<BuildingCondition>();
        gameObject.GetComponents(m_Conditions);
    }

    protected override void OnEnable()
    {
        var immovable = GetComponent<Immovable>();
        if (!m_GeneralSettings.m_Immovable)
        {
            if (immovable != null) Destroy(immovable);
        }
        else if (immovable == null) gameObject.AddComponent<Immovable>();

        var manager = BuildingManager.Instance;
        if (manager != null)
        {
            ClearListeners = GetComponents<IClearListener>();
            manager.RegisterBuildingPart(this);
        }

        var receiver = GetComponent<ForceFieldReceiver>();
        if (!m_GeneralSettings.m_Immovable)
        {
            if (receiver == null) gameObject.AddComponent<ForceFieldReceiver>();
        }
        else if (receiver != null) Destroy(receiver);

        m_Colliders = null;
    }

    protected override void OnApplicationQuit() => m_IsQuitting = true;

    protected override void OnDestroy()
    {
        if (m_IsQuitting || QuitingManager.quiting) return;
        if (AttachedBuildingArea != null) AttachedBuildingArea.UnregisterBuildingPart(this);
        if (AttachedBuildingGroup != null) AttachedBuildingGroup.UnregisterBuildingPart(this);
        var manager = BuildingManager.Instance;
        if (manager != null)
        {
            manager.UnregisterBuildingPart(this);
            manager.OnDestroyingBuildingPartEvent.Invoke(this);
        }
        OnDestroyEvent.Invoke();
    }

    public virtual void StartEditing() => OnStartEditingEvent.Invoke();

    public virtual void CancelEditing() => OnCancelEditingEvent.Invoke();

    /// <summary>Shows the model at the index; an index equal to the number of models hides them all.</summary>
    public virtual void ChangeModel(int modelIndex)
    {
        if (modelIndex > m_ModelSettings.m_Models.Count) return;
        m_ModelSettings.m_ModelIndex = modelIndex;
        UpdateModel();
    }

    public void UpdateModel()
    {
        var models = m_ModelSettings.m_Models;
        for (int i = models.Count - 1; i >= 0; i--)
            if (models[i] == null || models.IndexOf(models[i]) != i) models.RemoveAt(i);
        for (int i = 0; i < models.Count; i++) models[i]!.SetActive(i == m_ModelSettings.m_ModelIndex);
    }

    public void AddCondition(BuildingCondition condition)
    {
        if (condition == null || Conditions.Contains(condition)) return;
        Conditions.Add(condition);
    }

    public void RemoveCondition(BuildingCondition condition) => Conditions.Remove(condition);

    /// <summary>True when no condition refuses; else false with the first refusing condition's reason.</summary>
    public bool CheckPlacingCondition(out string reason)
    {
        reason = "";
        var conditions = Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (c == null) continue;
            if (log)
            {
                bool result = c.CheckPlacingCondition(out _);
                EngineLog.LogError("Check placing condition " + c + " " + (result ? "True" : "False"), this);
            }
            if (!c.CheckPlacingCondition(out reason)) return false;
        }
        return true;
    }

    public bool CheckDestroyCondition()
    {
        var conditions = Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i] != null && !conditions[i].CheckDestroyCondition()) return false;
        return true;
    }

    public bool CheckEditingCondition()
    {
        var conditions = Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i] != null && !conditions[i].CheckEditingCondition()) return false;
        return true;
    }

    public void StartTelekinesis()
    {
        isBeingTelekinesised = true;
        var body = Rigidbody;
        if (body == null)
        {
            EngineLog.LogError("No rigidbody " + this, this);
            return;
        }
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeRotation;
    }

    public void EndTelekinesis()
    {
        isBeingTelekinesised = false;
        var body = Rigidbody;
        if (body == null) return;
        body.useGravity = true;
        body.constraints = RigidbodyConstraints.None;
    }

    /// <summary>The save record; it shares the part's own property and holder lists.</summary>
    public SaveSettings GetSaveData() => new()
    {
        m_Identifier = m_GeneralSettings.m_Identifier,
        m_Name = m_GeneralSettings.m_Name,
        m_Position = transform.position,
        m_Rotation = transform.eulerAngles,
        m_Scale = transform.localScale,
        m_Properties = m_Properties,
        m_IsZeroWeight = IsZeroWeight,
        m_Owner = Owner,
    };

    public void BuildingBasicsConditionInfo()
    {
        EngineLog.LogError("BuildingBasicsConditionInfo " + m_BuildingBasicsCondition, this);
        EngineLog.LogError("This " + this, this);
        EngineLog.LogError("Get component " + GetComponent<BuildingBasicsCondition>(), this);
    }
}
