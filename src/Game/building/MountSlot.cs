/*
 * Seats a mountable object on a fixed point of a part and remembers it. IsFit answers whether an
 * object suits the slot, and SetSelected toggles the highlight. Mount does the seating without
 * consulting IsFit, then notifies the mountable and the onMount listeners.
 */
using System.Numerics;
using Engine;
using Keldra.Interactions;

/// <summary>A mounting point on a part, in its least form: fit by type, selection look, mounting in place.</summary>
public class MountSlot : Interactable
{
    public List<string> appropriateTypes = new();
    public Transform? mountPoint;
    public Rigidbody? replaceRb;
    public GameObject? selectedLook;
    public EngineEvent<Mountable> onMount = new();
    /// <summary>The slot's own fit rule, when one is installed.</summary>
    public Func<Mountable?, bool>? fitRule;

    public bool busy { get; private set; }
    public bool visible { get; set; } = true;
    public bool selected { get; private set; }
    public Mountable? mounted { get; private set; }

    public override Type InterfaceType() => typeof(MountSlot);
    public override bool Visible => base.Visible && visible;

    public bool IsFit(Mountable? mountable)
    {
        // An installed rule replaces the type list entirely and must handle null itself.
        if (fitRule != null) return fitRule(mountable);
        if (mountable == null) return false;
        // An empty list accepts every type.
        return appropriateTypes.Count == 0 || appropriateTypes.Contains(mountable.type);
    }

    public void SetSelected(bool state)
    {
        // A busy slot refuses selection, so its look stays off.
        selected = state && !busy;
        if (selectedLook != null) selectedLook.SetActive(selected);
    }

    public void Mount(Mountable mountable, float angle)
    {
        var point = mountPoint != null ? mountPoint : transform;
        var t = mountable.transform;
        t.SetPositionAndRotation(point.position, point.rotation);
        t.SetParent(point, true);
        var body = mountable.GetComponent<Rigidbody>();
        // Kinematic, so physics cannot pull it off its new parent.
        if (body != null) body.isKinematic = true;
        // Degrees about the point's Y axis: 90 becomes π/2.
        if (angle != 0f) t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f) * t.localRotation;
        busy = true;
        mounted = mountable;
        SetSelected(false);
        // Runs after busy and mounted are set, so callbacks see the slot occupied.
        mountable.OnMounted(this);
        onMount.Invoke(mountable);
    }
}
