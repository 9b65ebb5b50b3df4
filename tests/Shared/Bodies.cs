using System.Numerics;
using Engine;

namespace TestSupport;

/// <summary>The floors, boxes and balls physics tests stand on and drop.</summary>
public static class Bodies
{
    /// <summary>A static box floor whose top face lies at <paramref name="top"/> (40 x 40 m unless told).</summary>
    public static GameObject Floor(float top = 0f, Vector3? size = null)
    {
        var go = new GameObject("Floor");
        var s = size ?? new Vector3(40f, 1f, 40f);
        go.transform.position = new Vector3(0f, top - s.Y / 2f, 0f);
        go.AddComponent<BoxCollider>().size = s;
        return go;
    }

    /// <summary>A static box of the given centre and size.</summary>
    public static GameObject Block(string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        if (rotation is { } r) go.transform.rotation = r;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A dynamic box (1 m and 1 kg unless told).</summary>
    public static Rigidbody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>A dynamic ball.</summary>
    public static Rigidbody Ball(Vector3 position, float radius = 0.5f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        return go.AddComponent<Rigidbody>();
    }
}
