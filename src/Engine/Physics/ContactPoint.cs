using System.Numerics;

namespace Engine;

/// <summary>One point of a contact between two colliders, seen from the collider that gets the callback.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, float impulse, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.impulse = impulse;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    public Vector3 point { get; }
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 normal { get; }
    /// <summary>Negative when the colliders overlap.</summary>
    public float separation { get; }
    /// <summary>Normal impulse at this point in the last step (N·s).</summary>
    public float impulse { get; }
    public Collider thisCollider { get; }
    public Collider otherCollider { get; }
}
