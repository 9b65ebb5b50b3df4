using System.Numerics;

namespace Engine;

/// <summary>One hit of a ray or sweep query.</summary>
public struct RaycastHit
{
    /// <summary>The collider that was hit.</summary>
    public Collider collider { get; internal set; }

    /// <summary>Hit point in world space; zero for sweeps that start inside the collider.</summary>
    public Vector3 point { get; internal set; }

    /// <summary>Surface normal at the hit, facing the query; for starting overlaps the opposite of the sweep direction.</summary>
    public Vector3 normal { get; internal set; }

    /// <summary>Distance along the query direction; 0 for sweeps that start inside the collider.</summary>
    public float distance { get; internal set; }

    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The hit body's transform, or the collider's when it is static.</summary>
    public Transform transform => rigidbody is { } rb ? rb.transform : collider.transform;

    public override readonly string ToString() => collider is null ? "no hit" : $"{collider.name} at {MathUtil.Format(point)} ({distance:F3})";
}
