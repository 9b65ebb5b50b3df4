using Engine;

/// <summary>A point on a part where other parts snap, in its least form.</summary>
public class BuildingSocket : Behaviour
{
}
