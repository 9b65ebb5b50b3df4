using System.Numerics;
using Engine;
using P = Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The broad-phase filter on the multi-threaded step, with enough bodies around that the work is split.</summary>
public class FilterTests : PhysicsFixture
{
    public enum Setup { Plain, BallLayerIgnoredWithFloorLayer, OtherLayerPairIgnored, PairIgnored, OtherPairIgnored, FloorIsTrigger, SameCustomLayer }

    public static TheoryData<Setup, bool> Cases => new()
    {
        { Setup.Plain, true },
        { Setup.BallLayerIgnoredWithFloorLayer, false },
        { Setup.OtherLayerPairIgnored, true },
        { Setup.PairIgnored, false },
        { Setup.OtherPairIgnored, true },
        { Setup.FloorIsTrigger, false },
        { Setup.SameCustomLayer, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BallLandsOnlyWhereTheFilterLetsItCollide(Setup setup, bool lands)
    {
        Assert.True(P.multiThreaded);
        var floor = Floor();
        // Busy neighbours: a field of resting boxes, some in pairs the filter has to look at.
        var neighbours = new List<Rigidbody>();
        for (int i = 0; i < 200; i++)
            neighbours.Add(Box(new Vector3(-15f + (i % 20) * 1.2f, 0.5f + (i / 100) * 1.01f, 6f + (i / 20 % 5) * 1.2f), name: $"N{i}"));
        var ball = Ball(new Vector3(0f, 2f, 0f));
        var floorCollider = floor.GetComponent<BoxCollider>()!;
        var ballCollider = ball.GetComponent<SphereCollider>()!;
        switch (setup)
        {
            case Setup.BallLayerIgnoredWithFloorLayer:
                ball.gameObject.layer = 9;
                P.IgnoreLayerCollision(9, 0);
                break;
            case Setup.OtherLayerPairIgnored:
                ball.gameObject.layer = 9;
                P.IgnoreLayerCollision(9, 10);
                break;
            case Setup.PairIgnored:
                P.IgnoreCollision(ballCollider, floorCollider);
                break;
            case Setup.OtherPairIgnored:
                P.IgnoreCollision(neighbours[0].GetComponent<BoxCollider>()!, floorCollider);
                break;
            case Setup.FloorIsTrigger:
                floorCollider.isTrigger = true;
                break;
            case Setup.SameCustomLayer:
                ball.gameObject.layer = 9;
                floor.layer = 9;
                P.IgnoreLayerCollision(9, 0);
                break;
        }
        Steps(60);
        if (lands) Assert.InRange(ball.position.Y, 0.4f, 0.6f);
        else Assert.True(ball.position.Y < -1f, $"ball at {ball.position.Y}");
        // The filter only changed what it was asked to: the neighbours rest where they were, unless they sit on the ignored floor.
        int fallen = neighbours.Count(n => n.position.Y < 0f);
        Assert.Equal(setup switch { Setup.FloorIsTrigger or Setup.SameCustomLayer => 200, Setup.OtherPairIgnored => 1, _ => 0 }, fallen);
    }

    [Fact]
    public void LayerChangedMidContactDropsTheContactAtTheNextStep()
    {
        Floor();
        var box = Box(new Vector3(0f, 0.5f, 0f));
        P.IgnoreLayerCollision(9, 0);
        Steps(20);
        Assert.InRange(box.position.Y, 0.4f, 0.6f);
        box.gameObject.layer = 9;
        Steps(30);
        Assert.True(box.position.Y < -1f, $"box at {box.position.Y}");
    }

    public enum Rule { IgnoredPair, JointWithoutCollision, Both }

    static int Lookups => PhysicsScene.Default.filter.ruleLookups;

    /// <summary>A partner for a rule, far from everything, fixed to the floor so it never touches a thing.</summary>
    static Rigidbody FarAway(string name) => Box(new Vector3(30f, 0.5f, 30f), name: name);

    static void AddRule(Rule rule, Rigidbody side, Rigidbody partner)
    {
        if (rule is Rule.IgnoredPair or Rule.Both)
            P.IgnoreCollision(side.GetComponent<BoxCollider>()!, partner.GetComponent<BoxCollider>()!);
        if (rule is Rule.JointWithoutCollision or Rule.Both)
        {
            var joint = side.gameObject.AddComponent<FixedJoint>();
            joint.connectedBody = partner;
        }
    }

    [Theory]
    [InlineData(Rule.IgnoredPair)]
    [InlineData(Rule.JointWithoutCollision)]
    [InlineData(Rule.Both)]
    public void PairsWithARuleOnOneSideOnlyNeverReachTheLookups(Rule rule)
    {
        Floor();
        // A row of touching boxes on the floor; the first has a rule with a box far away, so every pair it is in has
        // a rule on one side only.
        var row = new List<Rigidbody>();
        for (int i = 0; i < 4; i++) row.Add(Box(new Vector3(i * 1.0f, 0.5f, 0f), name: $"Row {i}"));
        AddRule(rule, row[0], FarAway("Partner"));
        int before = Lookups;
        Steps(30);
        Assert.Equal(before, Lookups);
        // The pairs were still collided: the row stands on the floor, box beside box.
        Assert.All(row, b => Assert.InRange(b.position.Y, 0.45f, 0.55f));
        Assert.All(row, b => Assert.False(b.IsSleeping()));
        for (int i = 1; i < row.Count; i++) Assert.True(row[i].position.X - row[i - 1].position.X > 0.97f);
    }

    [Theory]
    [InlineData(Rule.IgnoredPair)]
    [InlineData(Rule.JointWithoutCollision)]
    public void PairsWithRulesOnBothSidesAreLookedUpUntilTheRuleGoes(Rule rule)
    {
        Floor();
        // Two boxes half inside each other: held apart only by a rule, pushed apart once it is gone.
        var a = Box(new Vector3(0f, 0.5f, 0f), name: "A");
        var b = Box(new Vector3(0.5f, 0.5f, 0f), name: "B");
        AddRule(rule, a, b);
        Steps(10);
        Assert.True(Lookups > 0);
        Assert.InRange(b.position.X - a.position.X, 0.45f, 0.55f);
        if (rule == Rule.IgnoredPair) P.IgnoreCollision(a.GetComponent<BoxCollider>()!, b.GetComponent<BoxCollider>()!, false);
        else EngineObject.DestroyImmediate(a.GetComponent<FixedJoint>()!);
        Steps(1);
        int after = Lookups;
        Steps(20);
        Assert.Equal(after, Lookups);
        Assert.True(b.position.X - a.position.X > 0.9f, $"still {b.position.X - a.position.X} apart");
    }
}
