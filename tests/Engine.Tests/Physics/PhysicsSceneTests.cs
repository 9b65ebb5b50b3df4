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
        Steps(10);
        Assert.True(main.position.Y < 9.9f);
        Near(10f, other.position.Y, 1e-4f);
        Assert.Same(ps, side.GetPhysicsScene());

        for (int i = 0; i < 10; i++) ps.Simulate(0.02f);
        Assert.True(other.position.Y < 9.9f);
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
        float y = box.position.Y;
        Time.timeScale = 0f;
        Steps(10);
        Assert.Equal(y, box.position.Y);
    }

    [Fact]
    public void PhysicsStateResetsWithTheEngine()
    {
        P.gravity = new Vector3(0f, -1f, 0f);
        P.IgnoreLayerCollision(0, 0);
        P.queriesHitTriggers = false;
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
        Steps(2);
        var seen = new List<float>();
        for (int i = 0; i < 8; i++) { Steps(1); seen.Add(rb.transform.position.X); }
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1], string.Join(" ", seen));
        Assert.True(rb.transform.position.X <= rb.position.X + 1e-5f);
    }
}
