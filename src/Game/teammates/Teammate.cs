using System.Numerics;
using Engine;

/// <summary>A teammate, in its least form until the teammate subsystem lands: it can be warped.</summary>
public class Teammate : Behaviour
{
    /// <summary>Teleports the teammate to a pose.</summary>
    public void Warp(Vector3 position, Quaternion rotation) => transform.SetPositionAndRotation(position, rotation);
}
