/*
 * Checks that a contact pair is followed only while a collision handler sits on one of its sides,
 * and what a handler hears when it is added to bodies that already touch. The tests lay boxes on
 * the floor, let a few steps settle them, add a recorder and run one or two steps more. They then
 * read the scene's trackedPairCount or what the recorder stored.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.Approx;

namespace Engine.Tests.Physics;

public class ContactListeningTests : PhysicsFixture
{
    /// <summary>
    /// Counts add up over the run, while points and impulse hold the latest stay only, being
    /// replaced on each call.
    /// </summary>
    sealed class StayRecorder : Behaviour, ICollisionStayHandler, ICollisionEnterHandler
    {
        public int enters, stays;
        public readonly List<ContactPoint> points = new();
        public Vector3 impulse;

        public void OnCollisionEnter(Collision c) => enters++;

        public void OnCollisionStay(Collision c)
        {
            stays++;
            points.Clear();
            for (int i = 0; i < c.contactCount; i++) points.Add(c.GetContact(i));
            impulse = c.impulse;
        }
    }

    sealed class BreakListener : Behaviour, IJointBreakHandler
    {
        public void OnJointBreak(float force) { }
    }

    /// <summary>
    /// Boxes stand 1.5 apart and are 1 wide, so each touches the floor but no neighbour: n boxes
    /// make n pairs.
    /// </summary>
    static List<Rigidbody> Row(int n)
    {
        var list = new List<Rigidbody>();
        for (int i = 0; i < n; i++) list.Add(Box(new Vector3(-10f + i * 1.5f, 0.5f, 0f), name: $"Box {i}"));
        return list;
    }

    [Fact]
    public void OnlyPairsWithAHandlerOnEitherSideAreFollowed()
    {
        Floor();
        var row = Row(20);
        Steps(5);
        Assert.Equal(0, PhysicsScene.Default.trackedPairCount);
        row[3].gameObject.AddComponent<StayRecorder>();
        // A joint-break listener hears of no contact: its box's pair with the floor costs nothing.
        row[7].gameObject.AddComponent<BreakListener>();
        Steps(2);
        Assert.Equal(1, PhysicsScene.Default.trackedPairCount);
    }

    [Fact]
    public void HandlerAddedMidContactGetsStayWithTheRightPointsAndImpulse()
    {
        Floor();
        var row = Row(10);
        var box = row[4];
        Steps(10);
        // Guards the setup: the stay and impulse checked below are expected of a box that is still
        // awake.
        Assert.False(box.IsSleeping());
        var rec = box.gameObject.AddComponent<StayRecorder>();
        Steps(1);
        // The contact began before the handler came, so it hears a stay with no enter first.
        Assert.Equal(0, rec.enters);
        Assert.Equal(1, rec.stays);
        Assert.InRange(rec.points.Count, 3, 8);
        foreach (var p in rec.points)
        {
            Near(0f, p.point.Y, 0.05f);
            // Contact points lie near the box's side faces, half a width from its centre, not
            // under its middle.
            Assert.InRange(MathF.Abs(p.point.X - box.position.X), 0.3f, 0.55f);
            Near(1f, p.normal.Y, 0.01f);
        }
        // Resting on the floor, the floor's push over one step carries the box's weight.
        Near(9.81f * 0.02f, rec.impulse.Y, 0.03f);
    }

    [Fact]
    public void HandlerOnTheOtherSideFollowsThePairForBoth()
    {
        var floor = Floor();
        Row(3);
        Steps(5);
        var rec = floor.AddComponent<StayRecorder>();
        Steps(1);
        // One recorder on the floor is enough for all three pairs, and each gives one stay in the
        // single step.
        Assert.Equal(3, PhysicsScene.Default.trackedPairCount);
        Assert.Equal(3, rec.stays);
    }

    sealed class OrderRecorder : Behaviour, ICollisionStayHandler
    {
        public readonly List<string> heard = new();
        public void OnCollisionStay(Collision c) => heard.Add(c.collider.name);
    }

    [Fact]
    public void HandlerAddedMidContactHearsItsPairsInTheOrderOfTheOtherCollidersCreation()
    {
        Floor();
        // Creation order is Floor, Box, First, Second, which is the order expected at the end,
        // with Box itself left out.
        var box = Box(new Vector3(0f, 0.5f, 0f), name: "Box");
        var first = Box(new Vector3(0f, 6f, 0f), name: "First");
        var second = Box(new Vector3(1f, 0.5f, 0f), name: "Second");
        // The solver meets them the other way round: Second touches the box at once, First lands on it later.
        Steps(60);
        // Makes sure First has landed: Box's centre at 0.5 plus two half heights gives 1.5.
        Assert.InRange(first.position.Y, 1.4f, 1.6f);
        var rec = box.gameObject.AddComponent<OrderRecorder>();
        Steps(1);
        Assert.Equal(new[] { "Floor", "First", "Second" }, rec.heard);
    }
}
