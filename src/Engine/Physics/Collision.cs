using System.Numerics;

namespace Engine;

/// <summary>
/// What a collision callback receives: the other collider and body, the contact points and the impulse of the
/// last step. The engine reuses one instance per pair and side; copy values you want to keep.
/// </summary>
public sealed class Collision
{
    internal ContactPoint[] points = new ContactPoint[8];
    internal int count;

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>The collider of the object receiving the callback.</summary>
    public Collider thisCollider { get; internal set; } = null!;

    /// <summary>The other body, or null when the other collider is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public Rigidbody? body => rigidbody;

    /// <summary>The other body's object, or the other collider's object when it has no body.</summary>
    public GameObject gameObject => rigidbody is { } rb ? rb.gameObject : collider.gameObject;

    public Transform transform => gameObject.transform;

    /// <summary>Velocity of the other side relative to this one at the first contact, as it was before the step.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>Total impulse applied to this side in the last step (N·s).</summary>
    public Vector3 impulse { get; internal set; }

    public int contactCount => count;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    /// <summary>Copies the contact points into a caller buffer and returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(buffer.Length, count);
        Array.Copy(points, buffer, n);
        return n;
    }

    /// <summary>A new array of the contact points.</summary>
    public ContactPoint[] contacts
    {
        get
        {
            var a = new ContactPoint[count];
            Array.Copy(points, a, count);
            return a;
        }
    }

    internal void Add(in ContactPoint p)
    {
        if (count == points.Length) Array.Resize(ref points, count * 2);
        points[count++] = p;
    }
}
