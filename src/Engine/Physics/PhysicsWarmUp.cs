using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Steps a small throw-away Jitter2 world for a short while, once per process, before the first real world, so the
/// runtime has compiled the solver's hot code to its optimised tier before the game's own steps need it.
/// </summary>
internal static class PhysicsWarmUp
{
    static bool done;

    /// <summary>
    /// How long the first world of a process waits for the warm-up. Measured: the runtime needs about a second of hot
    /// steps before the solver runs at its steady cost; a shorter warm-up leaves most of the slow start in place.
    /// </summary>
    public static TimeSpan budget = TimeSpan.FromSeconds(1);

    public static void Run() => Run(budget);

    public static void Run(TimeSpan budget)
    {
        if (done) return;
        done = true;
        var world = new World { SubstepCount = 1, SolverIterations = (8, 4), AllowDeactivation = false, SolveMode = SolveMode.Deterministic };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < 48; i++)
        {
            var b = world.CreateRigidBody();
            RigidBodyShape shape = (i % 3) switch
            {
                0 => new BoxShape(1f),
                1 => new SphereShape(0.5f),
                _ => new CapsuleShape(0.3f, 0.4f),
            };
            b.AddShape(new TransformedShape(shape, JVector.Zero, JMatrix.Identity));
            b.Position = new JVector((i % 4 - 1.5f) * 1.05f, 0.5f + (i / 16) * 1.05f, (i / 4 % 4 - 1.5f) * 1.05f);
        }
        var sw = Stopwatch.StartNew();
        for (int i = 0; sw.Elapsed < budget; i++)
        {
            world.SolveMode = (i & 1) == 0 ? SolveMode.Deterministic : SolveMode.Regular;
            world.Step(0.02f, (i & 2) == 0);
        }
        world.Dispose();
    }
}
