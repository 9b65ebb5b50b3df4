using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>A headless engine with helpers to build small physics scenes; frames run at the fixed step (one step per frame).</summary>
public abstract class PhysicsFixture : EngineFixture
{
    protected PhysicsFixture() : base(0.02) { }

    protected static GameObject Floor(float top = 0f, Vector3? size = null) => TestSupport.Bodies.Floor(top, size);

    protected static Rigidbody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box")
        => TestSupport.Bodies.Box(position, size, mass, name);

    protected static Rigidbody Ball(Vector3 position, float radius = 0.5f, string name = "Ball") => TestSupport.Bodies.Ball(position, radius, name);

    /// <summary>Runs physics steps (one frame each).</summary>
    protected static void Steps(int n) => Runtime.Frames(n);
}
