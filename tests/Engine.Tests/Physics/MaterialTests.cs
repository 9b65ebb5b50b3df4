/*
 * Checks that friction and bounciness of two touching colliders combine by the right mode, and
 * that shared and per-collider materials behave as such. Mat builds the materials; the bounce and
 * slide tests put one on the floor and one on a moving body, step the world and compare a measured
 * speed ratio or distance with the value worked out from the combined number.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.Approx;

namespace Engine.Tests.Physics;

public class MaterialTests : PhysicsFixture
{
    /// <summary>
    /// Static and dynamic friction are equal and one mode serves both friction and bounce, so a
    /// case needs one number and one mode per side.
    /// </summary>
    static PhysicMaterial Mat(float friction, float bounce, PhysicMaterialCombine mode = PhysicMaterialCombine.Average)
        => new() { dynamicFriction = friction, staticFriction = friction, bounciness = bounce, frictionCombine = mode, bounceCombine = mode };

    /// <summary>
    /// When the modes differ one wins: Maximum and Minimum each beat Average, and Multiply beats
    /// Minimum, giving 0.9 × 0.1 = 0.09 and not 0.1.
    /// </summary>
    public static TheoryData<PhysicMaterialCombine, PhysicMaterialCombine, float> BounceCases => new()
    {
        // ball 0.9, floor 0.1: combined per the stronger mode
        { PhysicMaterialCombine.Average, PhysicMaterialCombine.Average, 0.5f },
        { PhysicMaterialCombine.Maximum, PhysicMaterialCombine.Average, 0.9f },
        { PhysicMaterialCombine.Average, PhysicMaterialCombine.Minimum, 0.1f },
        { PhysicMaterialCombine.Multiply, PhysicMaterialCombine.Minimum, 0.09f },
    };

    [Theory]
    [MemberData(nameof(BounceCases))]
    public void BounceSpeedFollowsCombinedBounciness(PhysicMaterialCombine ballMode, PhysicMaterialCombine floorMode, float expected)
    {
        Floor().GetComponent<BoxCollider>()!.sharedMaterial = Mat(0f, 0.1f, floorMode);
        var ball = Ball(new Vector3(0f, 3f, 0f));
        ball.GetComponent<SphereCollider>()!.sharedMaterial = Mat(0f, 0.9f, ballMode);
        ball.angularDrag = 0f;
        float impact = 0f, rebound = 0f;
        // Ends at the first bounce; the cap of 200 steps keeps a ball that never rebounds from
        // looping forever, and the impact check then fails.
        for (int i = 0; i < 200 && rebound <= 0f; i++)
        {
            float before = ball.velocity.Y;
            Steps(1);
            // A bounce is a step that starts moving down and ends moving up. The speed before it
            // is the impact, about 7 m/s after a 2.5 m fall.
            if (before < 0f && ball.velocity.Y > 0f) { impact = -before; rebound = ball.velocity.Y; }
        }
        Assert.True(impact > 5f, $"impact speed {impact}");
        Near(expected, rebound / impact, 0.08f);
    }

    static float SlideDistance(PhysicMaterial floorMat, PhysicMaterial boxMat)
    {
        var floor = Floor();
        floor.GetComponent<BoxCollider>()!.sharedMaterial = floorMat;
        var box = Box(new Vector3(0f, 0.5f, 0f));
        box.GetComponent<BoxCollider>()!.sharedMaterial = boxMat;
        // Lets the box settle first, so the slide starts from steady contact.
        Steps(10);
        box.velocity = new Vector3(4f, 0f, 0f);
        // The slowest case, friction 0.2, stops after 4 / (0.2 × 9.81), about 2 s, so these 3 s
        // cover every slide.
        Steps(150);
        return box.position.X;
    }

    [Theory]
    [InlineData(0.2f, 0.8f, PhysicMaterialCombine.Average, 0.5f)]
    [InlineData(0.2f, 0.8f, PhysicMaterialCombine.Maximum, 0.8f)]
    [InlineData(0.2f, 0.8f, PhysicMaterialCombine.Minimum, 0.2f)]
    [InlineData(0.5f, 0.8f, PhysicMaterialCombine.Multiply, 0.4f)]
    public void SlidingDistanceFollowsCombinedFriction(float floorFriction, float boxFriction, PhysicMaterialCombine mode, float expectedFriction)
    {
        // Only the floor carries the mode under test; the box keeps Average, so the floor's mode
        // has to win.
        float d = SlideDistance(Mat(floorFriction, 0f, mode), Mat(boxFriction, 0f));
        // v^2 / (2 mu g)
        float expected = 16f / (2f * expectedFriction * 9.81f);
        // For friction 0.5 this is 16 / 9.81, about 1.63 m, with 20 percent allowed either way.
        Near(expected, d, expected * 0.2f);
    }

    [Fact]
    public void ChangingASharedMaterialAtRunTimeReachesEveryColliderUsingIt()
    {
        var ice = Mat(1f, 0f);
        var floor = Floor();
        floor.GetComponent<BoxCollider>()!.sharedMaterial = ice;
        var a = Box(new Vector3(-3f, 0.5f, 0f), name: "A");
        var b = Box(new Vector3(3f, 0.5f, 0f), name: "B");
        a.GetComponent<BoxCollider>()!.sharedMaterial = ice;
        b.GetComponent<BoxCollider>()!.sharedMaterial = ice;
        Steps(20);
        ice.dynamicFriction = 0f;
        a.velocity = new Vector3(2f, 0f, 0f);
        b.velocity = new Vector3(-2f, 0f, 0f);
        // At the old friction of 1 both boxes would stop in about 0.2 s, so keeping full speed for
        // 0.5 s shows the change reached both.
        Steps(25);
        Near(2f, a.velocity.X, 0.05f);
        Near(-2f, b.velocity.X, 0.05f);
    }

    [Fact]
    public void MaterialPropertyMakesAnInstanceThatLeavesTheSharedOneAlone()
    {
        var shared = Mat(0.3f, 0f);
        var box = Box(Vector3.Zero).GetComponent<BoxCollider>()!;
        box.sharedMaterial = shared;
        // Reading material gives the collider its own instance, which also replaces its
        // sharedMaterial, as the checks below show.
        box.material.dynamicFriction = 0.9f;
        Assert.Equal(0.3f, shared.dynamicFriction);
        Assert.Equal(0.9f, box.sharedMaterial!.dynamicFriction);
        Assert.NotSame(shared, box.sharedMaterial);
    }
}
