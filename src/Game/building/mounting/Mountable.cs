using Engine;

/// <summary>An item that mounts into a slot on a building part; the mounting itself comes with the mount slots.</summary>
public class Mountable : Behaviour
{
    public string type = "";
    public Rigidbody? rb;
    public bool forceKinematic;
    public Transform? _mountPoint;

    /// <summary>The item sits in a slot.</summary>
    public bool isMounted;

    /// <summary>The slot the item sits in, or none.</summary>
    public MountSlot? currentSlot;

    public Transform mountPoint => _mountPoint != null ? _mountPoint : transform;
}
