using System.Numerics;
using Engine;
using Keldra.Interactions;

/// <summary>
/// A point on a building part that holds one mountable item: it lines the item up with its mount point, parents
/// it and lets the item attach itself to the carrier; its marker shows whether a previewed item fits.
/// </summary>
public class MountSlot : Interactable
{
    public List<string> appropriateTypes = new();
    public Transform? mountPoint;
    public Vector3 rotationAxis;
    public Mountable? mountedItem;
    public Rigidbody? replaceRb;
    public ImpactReceiver? impactReceiver;
    public bool forceKinematic;
    public float forceModifier = 1f;
    public float torqueModifier = 1f;
    public float breakForce = 400f;
    public float breakTorque = 400f;
    public List<Collider> ignoreCollisions = new();
    public Func<Mountable?, bool>? IsFitProvider;
    public bool visible { get; set; } = true;
    public SlotRenderer? rend;
    public bool canAdd;
    public bool drawGizmos;
    public EngineEvent<Mountable> onMount = new();
    public EngineEvent<Mountable> onUnmount = new();
    public int uniqID;
    public SlotRenderer.State currentState = SlotRenderer.State.Regular;

    public override Type InterfaceType() => typeof(MountSlot);

    public override bool Visible => visible && rend != null && rend.gameObject.activeSelf;

    public bool busy => mountedItem != null;

    /// <summary>Where items go: the mount point, or the slot itself.</summary>
    public Transform Target => mountPoint != null ? mountPoint : transform;

    protected override void Start()
    {
        if (rend != null) rend.gameObject.SetActive(false);
        HighlightMountingSlots.Instance?.Register(this);
        canAdd = true;
    }

    protected override void OnEnable()
    {
        if (canAdd) HighlightMountingSlots.Instance?.Register(this);
    }

    protected override void OnDisable() => HighlightMountingSlots.Live?.Unregister(this);

    public bool IsFit(Mountable? item)
    {
        if (IsFitProvider != null) return IsFitProvider(item);
        if (item == null) return false;
        return appropriateTypes.Count == 0 || appropriateTypes.Contains(item.type);
    }

    public void Mount(Mountable item, float angle)
    {
        var t = item.transform;
        var remembered = t.rotation;
        var target = Target;
        MountingTools.ManualMount(target, t, item.mountPoint, item.manualMountRotationOffset);
        SetParent(item);
        var axis = transform.TransformDirection(rotationAxis);
        // The world axis is applied in the item's own frame, as the turn was always made.
        if (axis.LengthSquared() > 1e-10f) t.rotation = t.rotation * QuaternionUtil.AngleAxis(angle, Vector3.Normalize(axis));
        if (angle > 0f) t.rotation = remembered;
        mountedItem = item;
        LogThrust("[Тяга] Монтаж " + item.name + " в слот " + name);
        item.OnMounted(this);
        onMount.Invoke(item);
    }

    /// <summary>The caller has placed the item already: parent and attach without lining up.</summary>
    public void MountFromEditMode(Mountable item)
    {
        SetParent(item);
        mountedItem = item;
        item.OnMounted(this);
        onMount.Invoke(item);
    }

    public void Unmount(Mountable item)
    {
        if (item == null || !ReferenceEquals(item, mountedItem)) return;
        item.transform.localScale = Vector3.One;
        mountedItem = null;
        onUnmount.Invoke(item);
    }

    public void SetParent(Mountable item) => item.transform.SetParent(Target, true);

    public void SetVisible(bool state, Mountable? item)
    {
        bool fit = IsFit(item);
        bool hide = state && item != null && item.hideUnfittedSlots && !fit;
        if (rend != null) rend.gameObject.SetActive(state && !busy && !hide);
        currentState = item != null && fit ? SlotRenderer.State.Appropriate : SlotRenderer.State.Regular;
        if (rend != null) rend.SetState(currentState);
    }

    /// <summary>Whether a snapped preview or the mount ability has this slot selected.</summary>
    public bool selected { get; private set; }

    public void SetSelected(bool on)
    {
        selected = on;
        if (rend == null) return;
        rend.SetState(on && currentState == SlotRenderer.State.Appropriate ? SlotRenderer.State.Selected : currentState);
    }

    internal static void LogThrust(string line)
    {
        if (ImpactPropagator.logThrust) EngineLog.Log(line);
    }
}
