using System.Numerics;
using Engine;
using Keldra.Interactions;

/// <summary>A mounting point on a building part, in the form the mountable socket needs; mounting comes later.</summary>
public class MountSlot : Interactable
{
    public List<string> appropriateTypes = new();
    public Transform? mountPoint;
    public Mountable? mountedItem;
    public Rigidbody? replaceRb;

    /// <summary>Replaces the type test when set (a mountable socket installs one).</summary>
    public Func<Mountable?, bool>? IsFitProvider;

    /// <summary>An item is mounted.</summary>
    public bool busy => mountedItem != null;

    public bool selected { get; private set; }

    public bool IsFit(Mountable? mountable)
    {
        if (IsFitProvider != null) return IsFitProvider(mountable);
        if (mountable == null) return false;
        return appropriateTypes.Count == 0 || appropriateTypes.Contains(mountable.type);
    }

    public GameObject? selectedLook;
    public EngineEvent<Mountable> onMount = new();

    /// <summary>Whether the player's finder may offer the slot.</summary>
    public bool visible { get; set; } = true;

    public override Type InterfaceType() => typeof(MountSlot);
    public override bool Visible => base.Visible && visible;

    public void SetSelected(bool state)
    {
        selected = state && !busy;
        if (selectedLook != null) selectedLook.SetActive(selected);
    }

    /// <summary>Puts the item into the slot, turned by the angle about the slot's up axis.</summary>
    public void Mount(Mountable mountable, float angle)
    {
        var point = mountPoint != null ? mountPoint : transform;
        var t = mountable.transform;
        t.SetPositionAndRotation(point.position, point.rotation);
        t.SetParent(point, true);
        var body = mountable.GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = true;
        if (angle != 0f) t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f) * t.localRotation;
        mountedItem = mountable;
        SetSelected(false);
        mountable.OnMounted(this);
        onMount.Invoke(mountable);
    }
}
