using Engine;

/// <summary>An item that mounts into slots, in its least form: whether it sits in one.</summary>
public class Mountable : Behaviour
{
    public bool isMounted;
}
