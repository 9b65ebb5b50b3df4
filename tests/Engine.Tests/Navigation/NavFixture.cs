using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>A headless engine with builders for small levels: a floor, walls, blocks, ramps, a baked surface.</summary>
public abstract class NavFixture : EngineFixture
{
    protected static GameObject Floor(float size = 12f, Vector3? center = null)
    {
        var c = center ?? Vector3.Zero;
        return Block("Floor", new Vector3(c.X, c.Y - 0.1f, c.Z), new Vector3(size, 0.2f, size));
    }

    protected static GameObject Block(string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
        => TestSupport.Bodies.Block(name, center, size, rotation);

    /// <summary>A wall along z at <paramref name="x"/> from z0 to z1, 2.5 m high and 0.2 thick.</summary>
    protected static GameObject WallAlongZ(float x, float z0, float z1, string name = "Wall") =>
        Block(name, new Vector3(x, 1.25f, (z0 + z1) / 2f), new Vector3(0.2f, 2.5f, z1 - z0));

    /// <summary>A ramp rising in +x from (x0, 0) by <paramref name="rise"/> at <paramref name="degrees"/>, with a platform of 3 m after it; answers the platform's top centre.</summary>
    protected static Vector3 RampToPlatform(float x0, float degrees, float rise, float width = 3f)
    {
        float a = degrees * MathF.PI / 180f;
        float run = rise / MathF.Tan(a);
        float length = rise / MathF.Sin(a) + 0.1f;
        const float thickness = 0.2f;
        var normal = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
        var topCenter = new Vector3(x0 + run / 2f, rise / 2f, 0f);
        Block("Ramp", topCenter - normal * (thickness / 2f), new Vector3(length, thickness, width), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
        Block("Platform", new Vector3(x0 + run + 1.5f, rise / 2f, 0f), new Vector3(3f, rise, width));
        return new Vector3(x0 + run + 1.5f, rise, 0f);
    }

    protected static NavMeshSurface Bake(Action<NavMeshSurface>? configure = null)
    {
        var s = new GameObject("Surface").AddComponent<NavMeshSurface>();
        configure?.Invoke(s);
        s.BuildNavMesh();
        return s;
    }

    protected static NavMeshPath Path(Vector3 from, Vector3 to)
    {
        var p = new NavMeshPath();
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, p);
        return p;
    }

    /// <summary>Reachable as the game counts it: a complete path whose last corner lies within 0.05 of the goal.</summary>
    protected static bool Reachable(Vector3 from, Vector3 to)
    {
        var p = Path(from, to);
        return p.status == NavMeshPathStatus.Complete && Vector3.Distance(p.corners[^1], to) <= 0.05f;
    }

    protected static void FramesUntilDone(NavMeshBuildOperation op) => Runtime.FramesUntil(() => op.isDone, 600);
}
