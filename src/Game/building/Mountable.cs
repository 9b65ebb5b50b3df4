using Engine;

/// <summary>An item that mounts into slots, in its least form.</summary>
public class Mountable : Behaviour
{
    public string type = "";
    public bool isMounted;
    public MountSlot? currentSlot;

    public virtual void OnMounted(MountSlot slot)
    {
        isMounted = true;
        currentSlot = slot;
    }
}
