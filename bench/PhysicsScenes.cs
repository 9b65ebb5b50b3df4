using System.Numerics;
using Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Bench;

/// <summary>
/// The physics benchmark scenes, built the same way as engine objects and as a raw Jitter2 world: a floor, a pile of
/// unit boxes in 20×20 layers, and optionally balls driven round in circles next to the pile.
/// </summary>
internal static class PhysicsScenes
{
    public const float Step = 0.02f;
    const int PerLayer = 400;

    /// <summary>
    /// Where box <paramref name="i"/> starts: in columns 1.1 apart that never touch (many small islands), or packed
    /// side by side (one island).
    /// </summary>
    public static Vector3 BoxPosition(int i, bool packed = false)
    {
        int layer = i / PerLayer, inLayer = i % PerLayer;
        float pitch = packed ? 1.0f : 1.1f;
        return new Vector3(-30f + (inLayer % 20) * pitch, 0.5f + layer * 1.01f, -10f + (inLayer / 20) * pitch);
    }

    public static Vector3 MoverPosition(int i) => new(12f + (i % 10) * 2.5f, 0.5f, -12f + (i / 10) * 2.5f);

    /// <summary>Velocity of mover <paramref name="i"/> at step <paramref name="step"/>: a slow circle.</summary>
    public static Vector3 MoverVelocity(int i, int step, float vy)
    {
        float a = i * 0.7f + step * 0.05f;
        return new Vector3(MathF.Cos(a) * 2f, vy, MathF.Sin(a) * 2f);
    }

    // ---- engine ---------------------------------------------------------------------------------

    public static string StartEngine()
    {
        var dataDir = BenchEngine.Start(Step);
        Engine.Physics.autoSimulation = false;
        return dataDir;
    }

    public static void StopEngine(string dataDir)
    {
        BenchEngine.Stop(dataDir);
    }

    public static List<Engine.Rigidbody> BuildEngine(int boxes, int movers, bool sleeping, bool packed = false)
    {
        PhysicsScene.Default.world.AllowDeactivation = sleeping;
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(120f, 1f, 120f);
        for (int i = 0; i < boxes; i++)
        {
            var go = new GameObject("Box " + i);
            go.transform.position = BoxPosition(i, packed);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Engine.Rigidbody>();
        }
        var moving = new List<Engine.Rigidbody>();
        for (int i = 0; i < movers; i++)
        {
            var go = new GameObject("Mover " + i);
            go.transform.position = MoverPosition(i);
            go.AddComponent<SphereCollider>();
            moving.Add(go.AddComponent<Engine.Rigidbody>());
        }
        return moving;
    }

    public static void DriveEngine(List<Engine.Rigidbody> movers, int step)
    {
        for (int i = 0; i < movers.Count; i++) movers[i].velocity = MoverVelocity(i, step, movers[i].velocity.Y);
    }

    // ---- raw Jitter2 ---------------------------------------------------------------------------

    public static World BuildRaw(int boxes, int movers, bool sleeping, bool deterministic, List<JRigidBody> moving, bool packed = false)
    {
        var world = new World { SubstepCount = 1, SolverIterations = (8, 4), AllowDeactivation = sleeping };
        world.SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular;
        world.Gravity = new JVector(0f, -9.81f, 0f);
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(120f, 1f, 120f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < boxes; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            var p = BoxPosition(i, packed);
            b.Position = new JVector(p.X, p.Y, p.Z);
            Match(b);
        }
        for (int i = 0; i < movers; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new SphereShape(0.5f));
            var p = MoverPosition(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            Match(b);
            moving.Add(b);
        }
        return world;
    }

    /// <summary>The engine's defaults for a body: friction 0.6, no bounce, angular drag 0.05 a second.</summary>
    static void Match(JRigidBody b)
    {
        b.Friction = 0.6f;
        b.Restitution = 0f;
        b.Damping = (0f, 0.05f * Step);
    }

    public static void DriveRaw(List<JRigidBody> movers, int step)
    {
        for (int i = 0; i < movers.Count; i++)
        {
            var v = MoverVelocity(i, step, movers[i].Velocity.Y);
            movers[i].Velocity = new JVector(v.X, v.Y, v.Z);
            movers[i].SetActivationState(true);
        }
    }

    /// <summary>Steps until every body but the movers sleeps (or a limit is hit); returns the steps taken.</summary>
    public static int Settle(Func<bool> allAsleep, Action step, int limit = 3000)
    {
        int n = 0;
        while (n < limit && !allAsleep()) { step(); n++; }
        return n;
    }
}
