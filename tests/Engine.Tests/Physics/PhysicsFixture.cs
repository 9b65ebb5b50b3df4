using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>A headless engine with helpers to build small physics scenes; frames run at the fixed step (one step per frame).</summary>
public abstract class PhysicsFixture : EngineFixture
{
    protected PhysicsFixture() : base(0.02) { }

    protected static GameObject Floor(float top = 0f, Vector3? size = null)
    {
        var go = new GameObject("Floor");
        var s = size ?? new Vector3(40f, 1f, 40f);
        go.transform.position = new Vector3(0f, top - s.Y / 2f, 0f);
        go.AddComponent<BoxCollider>().size = s;
        return go;
    }

    protected static Rigidbody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    protected static Rigidbody Ball(Vector3 position, float radius = 0.5f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>Runs physics steps (one frame each).</summary>
    protected static void Steps(int n) => Runtime.Frames(n);
}
