using System.Numerics;
using Engine;

/// <summary>An item that can be held in the hands, in its least form.</summary>
public class Carriable : Behaviour
{
    /// <summary>The item keeps still when it is dropped.</summary>
    public bool dontDrop;
}
