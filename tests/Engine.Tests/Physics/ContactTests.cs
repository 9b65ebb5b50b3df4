/*
 * Checks the collision and trigger callbacks: their order, which objects receive them, and the
 * velocities, normals and impulses they carry. A Recorder turns each callback into a short text
 * such as "enter Floor", and the tests compare these lists after running steps. Stays repeat every
 * step, so Compact folds them before a whole sequence is compared. The last test uses ImpactLog
 * instead, which keeps frame numbers and vectors to tie the enter to the step of the blow.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.Approx;

namespace Engine.Tests.Physics;

public class ContactTests : PhysicsFixture
{
    /// <summary>
    /// Trigger events carry a "t" in front, so a search for texts starting with "enter" or "exit"
    /// finds collisions only.
    /// </summary>
    sealed class Recorder : Behaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
    {
        public readonly List<string> events = new();
        public Vector3 enterRelativeVelocity, enterNormal, stayImpulse;
        public bool inStep;

        public void OnCollisionEnter(Collision c)
        {
            inStep = Time.inFixedTimeStep;
            events.Add("enter " + c.collider.name);
            enterRelativeVelocity = c.relativeVelocity;
            // A collision without contact points leaves a zero normal here instead of reading a
            // point that does not exist.
            enterNormal = c.contactCount > 0 ? c.GetContact(0).normal : Vector3.Zero;
        }

        public void OnCollisionStay(Collision c) { events.Add("stay " + c.collider.name); stayImpulse = c.impulse; }
        public void OnCollisionExit(Collision c) => events.Add("exit " + c.collider.name);
        public void OnTriggerEnter(Collider other) => events.Add("tenter " + other.name);
        public void OnTriggerStay(Collider other) => events.Add("tstay " + other.name);
        public void OnTriggerExit(Collider other) => events.Add("texit " + other.name);
    }

    /// <summary>
    /// Drops an event equal to the one just before it, not all duplicates: enter, stay, stay, enter
    /// becomes enter, stay, enter, so a contact that was lost and regained still shows.
    /// </summary>
    static List<string> Compact(List<string> events)
    {
        var r = new List<string>();
        foreach (var e in events) if (r.Count == 0 || r[^1] != e) r.Add(e);
        return r;
    }

    [Fact]
    public void EnterStayExitComeInOrderOncePerPairOnBothObjects()
    {
        var floor = Floor();
        var floorRec = floor.AddComponent<Recorder>();
        // With a radius of 0.5 the ball falls 1 m and lands at about sqrt(2 * 9.81 * 1) = 4.4 m/s,
        // well over the 3 asked for below.
        var ball = Ball(new Vector3(0f, 1.5f, 0f));
        var rec = ball.gameObject.AddComponent<Recorder>();
        Steps(80);
        Assert.Equal(new[] { "enter Floor", "stay Floor" }, Compact(rec.events));
        // Counted in the raw list, as Compact would hide two enters in a row.
        Assert.Equal(1, rec.events.Count(e => e.StartsWith("enter")));
        Assert.Equal(new[] { "enter Ball", "stay Ball" }, Compact(floorRec.events));
        // Impact seen before the solver stopped the ball; normal points away from the floor.
        Assert.True(rec.enterRelativeVelocity.Y > 3f, $"relative velocity {rec.enterRelativeVelocity}");
        Near(1f, rec.enterNormal.Y, 0.05f);
        Assert.True(rec.stayImpulse.Y > 0f);
        Assert.True(rec.inStep, "callbacks run inside the fixed step, after solving");

        // Lifts the ball off by hand and stops it, so the contact ends because of the move and not
        // of a bounce.
        ball.transform.position = new Vector3(0f, 10f, 0f);
        ball.velocity = Vector3.Zero;
        Steps(2);
        Assert.Equal("exit Floor", rec.events[^1]);
        Assert.Equal(1, rec.events.Count(e => e.StartsWith("exit")));
    }

    [Fact]
    public void ChildColliderReportsOnItsObjectAndOnTheBodyObject()
    {
        Floor();
        var root = new GameObject("Root");
        root.transform.position = new Vector3(0f, 1f, 0f);
        var child = new GameObject("Foot");
        child.transform.SetParent(root.transform);
        // The foot's lowest point starts at 1 - 0.5 - 0.25 = 0.25 above the floor, so the body has
        // to fall before it touches, and the enter is a new one for both recorders.
        child.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        child.AddComponent<SphereCollider>().radius = 0.25f;
        var rootRec = root.AddComponent<Recorder>();
        var childRec = child.AddComponent<Recorder>();
        root.AddComponent<Rigidbody>();
        Steps(60);
        Assert.Contains("enter Floor", rootRec.events);
        Assert.Contains("enter Floor", childRec.events);
    }

    [Fact]
    public void DestroyingATouchingObjectSendsExitToTheOther()
    {
        var floor = Floor();
        var rec = floor.AddComponent<Recorder>();
        var box = Box(new Vector3(0f, 0.5f, 0f));
        Steps(10);
        EngineObject.Destroy(box.gameObject);
        Steps(3);
        // The exit must be the last event: no stay for the pair may follow once the box is gone.
        Assert.Equal("exit Box", rec.events[^1]);
    }

    [Fact]
    public void TriggersReportEnterStayExitAndDoNotPush()
    {
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(0f, 0f, 0f);
        var zc = zone.AddComponent<BoxCollider>();
        // The zone fills y from -0.5 to 0.5, right in the ball's way down from 3.
        zc.size = new Vector3(4f, 1f, 4f);
        zc.isTrigger = true;
        var zoneRec = zone.AddComponent<Recorder>();
        var ball = Ball(new Vector3(0f, 3f, 0f));
        var ballRec = ball.gameObject.AddComponent<Recorder>();
        float lastY = 10f;
        float minVy = 0f;
        for (int i = 0; i < 80; i++)
        {
            Steps(1);
            // The ball must sink on every step; a zone that pushed back would stop or slow it to a
            // rest here. Starting lastY at 10, above the ball, lets the first step pass.
            Assert.True(ball.position.Y < lastY);
            lastY = ball.position.Y;
            minVy = System.Math.Min(minVy, ball.velocity.Y);
        }
        // 80 steps of 0.02 s are 1.6 s of free fall, about 12.5 m, so an unhindered ball is far
        // below -5.
        Assert.True(ball.position.Y < -5f);
        Assert.Equal(new[] { "tenter Ball", "tstay Ball", "texit Ball" }, Compact(zoneRec.events));
        Assert.Equal(new[] { "tenter Zone", "tstay Zone", "texit Zone" }, Compact(ballRec.events));
        Assert.DoesNotContain(zoneRec.events, e => e.StartsWith("enter"));
    }

    [Fact]
    public void StaticTriggerAndStaticColliderDoNotReport()
    {
        var zone = new GameObject("Zone");
        var zc = zone.AddComponent<BoxCollider>();
        zc.isTrigger = true;
        var rec = zone.AddComponent<Recorder>();
        var wall = new GameObject("Wall");
        // Both boxes sit at the origin and overlap, but neither has a body, so the pair must stay
        // silent.
        wall.AddComponent<BoxCollider>();
        Steps(5);
        Assert.Empty(rec.events);
    }

    [Fact]
    public void DisabledBehaviourGetsNoCallbacks()
    {
        Floor();
        var ball = Ball(new Vector3(0f, 1f, 0f));
        var rec = ball.gameObject.AddComponent<Recorder>();
        rec.enabled = false;
        Steps(60);
        Assert.Empty(rec.events);
    }

    [Fact]
    public void HandlerAddedAfterContactBeganStartsGettingStay()
    {
        Floor();
        // Placed at its resting height, so it touches from the start and the contact is old when
        // the recorder arrives.
        var ball = Ball(new Vector3(0f, 0.5f, 0f));
        Steps(10);
        var rec = ball.gameObject.AddComponent<Recorder>();
        Steps(2);
        Assert.Contains("stay Floor", rec.events);
    }

    /// <summary>
    /// Frame numbers are kept so that the enter can be compared with the frame in which the
    /// velocity changed.
    /// </summary>
    sealed class ImpactLog : Behaviour, ICollisionEnterHandler, ICollisionExitHandler
    {
        public readonly List<(int frame, Vector3 relativeVelocity, Vector3 impulse)> enters = new();
        public readonly List<int> exits = new();

        public void OnCollisionEnter(Collision c) => enters.Add((Time.frameCount, c.relativeVelocity, c.impulse));
        public void OnCollisionExit(Collision c) => exits.Add(Time.frameCount);
    }

    /// <summary>
    /// A ball thrown square at a wall: the enter comes in the step the solver first turns it, with the speed it met
    /// the wall at and the impulse that turned it. A bouncing ball has left the contact by the end of that very step.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(6.5f, 0f)]
    [InlineData(2f, 0.6f)]
    [InlineData(6.5f, 0.6f)]
    [InlineData(12f, 0.6f)]
    [InlineData(6.5f, 1f)]
    public void EnterComesInTheStepOfTheBlowWithTheSpeedTheBodiesMetAt(float speed, float bounce)
    {
        // Without gravity or a floor, only the wall can change the ball's velocity.
        Engine.Physics.gravity = Vector3.Zero;
        TestSupport.Bodies.Block("Wall", new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 0.2f));
        const float Radius = 0.3f;
        // Three and a half steps of flight before it reaches the wall's face at z = 1.9.
        var ball = Ball(new Vector3(0f, 1f, 1.9f - Radius - speed * 0.02f * 3.5f), Radius);
        // Maximum takes the larger bounciness of the two, so the ball's value holds against a wall
        // with a lower one.
        ball.GetComponent<Collider>()!.sharedMaterial = new PhysicMaterial { bounciness = bounce, bounceCombine = PhysicMaterialCombine.Maximum };
        var log = ball.gameObject.AddComponent<ImpactLog>();
        ball.velocity = new Vector3(0f, 0f, speed);

        int blowFrame = -1;
        // Velocity at the end of the blow step. With a 1 kg ball, speed 6.5 and no bounce it is
        // about 0, so the impulse is near 0 - 6.5 = -6.5; a full bounce gives about -13.
        float after = 0f;
        for (int i = 0; i < 10 && blowFrame < 0; i++)
        {
            Steps(1);
            // The first step that takes more than 1% off the speed counts as the blow; the frame
            // is noted on the spot because Steps moves it on.
            if (ball.velocity.Z < speed * 0.99f) { blowFrame = Time.frameCount; after = ball.velocity.Z; }
        }
        Assert.True(blowFrame > 0, "the ball never reached the wall");
        // Runs on so that a late exit or a wrong second enter has time to show.
        Steps(20);

        var (frame, relative, impulse) = Assert.Single(log.enters);
        Assert.Equal(blowFrame, frame);
        // The wall as the ball sees it comes at it: along -z at the throw's speed.
        Near(speed, -relative.Z, speed * 0.05f);
        Near(0f, new Vector2(relative.X, relative.Y).Length(), speed * 0.05f);
        // The impulse of that step is what turned the ball (1 kg).
        Near(after - speed, impulse.Z, speed * 0.1f);
        // A bouncing ball leaves and must exit once, in a later frame than the enter; one that
        // does not bounce stays at the wall, with nothing to pull it away.
        if (bounce > 0f) Assert.True(log.exits.Count == 1 && log.exits[0] > frame, $"exits at {string.Join(", ", log.exits)} after the enter at {frame}");
        else Assert.Empty(log.exits);
    }
}
