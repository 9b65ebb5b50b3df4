using Engine;

/// <summary>An item that mounts into slots, in its least form: its kind and the slot it sits in.</summary>
public class Mountable : Behaviour
{
    public bool isMounted;
    public string type = "";
    public MountSlot? currentSlot;

    public virtual void OnMounted(MountSlot slot)
    {
        isMounted = true;
        currentSlot = slot;
    }
}
