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

    public void SetSelected(bool state) => selected = state;
}
