using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Steps a small throw-away Jitter2 world for a short while, once per process, so the runtime has compiled the
/// solver's hot code to its optimised tier before the game's own steps need it. It runs on a thread of its own beside
/// the scene build: the first world does not wait for it.
/// </summary>
internal static class PhysicsWarmUp
{
    static int started;
    static Thread? thread;

    /// <summary>
    /// How long the warm-up steps. Measured: the runtime needs about a second of hot steps before the solver runs at
    /// its steady cost; a shorter warm-up leaves most of the slow start in place.
    /// </summary>
    public static TimeSpan budget = TimeSpan.FromSeconds(1);

    /// <summary>Starts the warm-up beside whatever the main thread does next; only the first call in a process does anything.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var span = budget;
        if (span <= TimeSpan.Zero) return;
        // Its own thread, never the solver's pool: steps of different worlds on the pool wait for each other, and
        // the game's first steps must not wait for these.
        thread = new Thread(() => Run(span)) { IsBackground = true, Name = "Physics warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Waits for a warm-up under way (tests and benchmarks that time steps).</summary>
    public static void Wait() => thread?.Join();

    static void Run(TimeSpan budget)
    {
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
            // Single-threaded: another world may be stepping on the shared pool at the same time.
            world.Step(0.02f, false);
        }
        world.Dispose();
    }
}
