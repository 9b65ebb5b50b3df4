/*
 * Checks when physics worlds advance and what they show in between. A world made for one scene
 * moves only through its own Simulate, while the default world moves with the frames unless
 * autoSimulation is off or timeScale is 0. The interpolation tests compare rb.position, the
 * simulated pose, with rb.transform, the drawn one. They call Restart and Runtime.Initialize again
 * to get frames shorter than the 0.02 s step, so Steps(n) there runs n frames and fewer physics
 * steps.
 */
using System.Numerics;
using Engine;
using P = Engine.Physics;
using static Engine.Tests.Physics.Approx;

namespace Engine.Tests.Physics;

public class PhysicsSceneTests : PhysicsFixture
{
    [Fact]
    public void ASeparateSceneStepsOnlyWhenSimulatedAndHasItsOwnQueries()
    {
        var main = Box(new Vector3(0f, 10f, 0f), name: "Main");
        var side = SceneManager.CreateScene("side");
        var ps = PhysicsScene.Create(side);
        var other = Box(new Vector3(0f, 10f, 0f), name: "Other");
        SceneManager.MoveGameObjectToScene(other.gameObject, side);
        // Ten steps are 0.2 s, in which the main box falls about 0.2 m, twice what the check asks
        // for.
        Steps(10);
        Assert.True(main.position.Y < 9.9f);
        Near(10f, other.position.Y, 1e-4f);
        Assert.Same(ps, side.GetPhysicsScene());

        for (int i = 0; i < 10; i++) ps.Simulate(0.02f);
        Assert.True(other.position.Y < 9.9f);
        // Both boxes were put at the same x and z, so the name of the one hit tells which world
        // answered the ray.
        Assert.True(ps.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Other", hit.collider.name);
        Assert.True(P.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var mainHit));
        Assert.Equal("Main", mainHit.collider.name);
    }

    [Fact]
    public void AutoSimulationOffAndZeroTimeScaleStopTheDefaultWorld()
    {
        var box = Box(new Vector3(0f, 10f, 0f));
        P.autoSimulation = false;
        Steps(10);
        Near(10f, box.position.Y, 1e-4f);
        P.Simulate(0.02f);
        P.Simulate(0.02f);
        Assert.True(box.position.Y < 10f);
        P.autoSimulation = true;
        // Read after autoSimulation is back on and before any frame runs, so only timeScale can
        // hold the box in the next ten frames. The comparison is exact because not one step may
        // run.
        float y = box.position.Y;
        Time.timeScale = 0f;
        Steps(10);
        Assert.Equal(y, box.position.Y);
    }

    [Fact]
    public void PhysicsStateResetsWithTheEngine()
    {
        // Each setting gets a value other than its default; otherwise the checks after Restart
        // would pass even if nothing were reset.
        P.gravity = new Vector3(0f, -1f, 0f);
        P.IgnoreLayerCollision(0, 0);
        P.queriesHitTriggers = false;
        // This body is left behind on purpose: the zero body count and the missed ray through its
        // place show that the world was emptied too.
        Box(Vector3.Zero);
        Restart();
        Assert.Equal(new Vector3(0f, -9.81f, 0f), P.gravity);
        Assert.False(P.GetIgnoreLayerCollision(0, 0));
        Assert.True(P.queriesHitTriggers);
        Assert.Equal(0, PhysicsScene.Default.bodyCount);
        Assert.False(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void InterpolatedBodyIsDrawnBetweenSteps()
    {
        // Frames of 0.01 s against a 0.02 s step: every other frame has no step.
        Restart();
        Runtime.Initialize(new EngineOptions { ProductName = TestSupport.TestProduct.Name, SourceTreeMarker = TestSupport.TestProduct.SourceTreeMarker, Headless = true, FixedFrameSeconds = 0.01, DataDir = DataDir, RunLoadHooks = false, LogToFile = false });
        var rb = Box(Vector3.Zero);
        rb.useGravity = false;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        Steps(2);
        rb.velocity = new Vector3(1f, 0f, 0f);
        // One more step runs at the new velocity before sampling, because the drawn pose trails
        // the simulated one and could still show the body at rest.
        Steps(2);
        var seen = new List<float>();
        // Eight frames cover four steps. A body drawn only at its step poses would repeat a
        // position on each frame without a step and fail the strict comparison below.
        for (int i = 0; i < 8; i++) { Steps(1); seen.Add(rb.transform.position.X); }
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1], string.Join(" ", seen));
        Assert.True(rb.transform.position.X <= rb.position.X + 1e-5f);
    }

    /// <summary>
    /// Restarts the engine before it makes the box, so a test has to call this first: bodies built
    /// earlier are gone afterwards.
    /// </summary>
    Rigidbody InterpolatedWalker()
    {
        // Frames of 1/60 s against a 0.02 s step, as in the game: most frames are drawn between two steps.
        Restart();
        Runtime.Initialize(new EngineOptions { ProductName = TestSupport.TestProduct.Name, SourceTreeMarker = TestSupport.TestProduct.SourceTreeMarker, Headless = true, FixedFrameSeconds = 1.0 / 60.0, DataDir = DataDir, RunLoadHooks = false, LogToFile = false });
        var rb = Box(Vector3.Zero);
        rb.useGravity = false;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        return rb;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(6f)]
    [InlineData(36f)]
    [InlineData(36.4f)]
    [InlineData(90f)]
    [InlineData(137f)]
    [InlineData(222f)]
    [InlineData(301f)]
    public void BodyWhoseHeadingIsWrittenEveryFrameKeepsItsSpeed(float yaw)
    {
        // A rig writes the same heading each frame (rebuilt from angles, so it differs in its last bits from the
        // interpolated pose): that must not put the body back where it was last drawn.
        var rb = InterpolatedWalker();
        var heading = QuaternionUtil.Euler(0f, yaw, 0f);
        var dir = Vector3.Transform(Vector3.UnitZ, heading);
        rb.transform.rotation = heading;
        Steps(3);
        var start = rb.position;
        for (int i = 0; i < 60; i++)
        {
            rb.transform.rotation = QuaternionUtil.Euler(0f, yaw, 0f);
            rb.velocity = dir * 5f;
            Steps(1);
        }
        float covered = Vector3.Dot(rb.position - start, dir);
        // Sixty frames of 1/60 s at 5 m/s make 5 m. The slack of 0.1 m is what the body covers in
        // one step.
        Assert.InRange(covered, 4.9f, 5.1f);
    }

    [Fact]
    public void BodyTurnedByHandEveryFrameGoesOnAtItsSpeed()
    {
        var rb = InterpolatedWalker();
        Steps(3);
        float yaw = 0f, path = 0f;
        var last = rb.position;
        var drawn = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            // 1.5 degrees a frame add up to a quarter turn over the 60 frames.
            yaw += 1.5f;
            var heading = QuaternionUtil.Euler(0f, yaw, 0f);
            rb.transform.rotation = heading;
            rb.velocity = Vector3.Transform(Vector3.UnitZ, heading) * 5f;
            Steps(1);
            // The way is summed piece by piece because it is an arc: 5 m along the curve, but only
            // about 4.5 m from end to end. A frame without a step adds 0.
            path += Vector3.Distance(rb.position, last);
            last = rb.position;
            drawn.Add(rb.transform.position.Length());
        }
        Assert.InRange(path, 4.8f, 5.2f);
        // It is drawn on its way while it turns, not left standing where the turns began.
        Assert.True(drawn[^1] > 1f, string.Join(" ", drawn));
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees, roughly one frame's turn.
        Assert.True(Quaternion.Dot(rb.rotation, QuaternionUtil.Euler(0f, yaw, 0f)) > 0.9999f);
    }
}
