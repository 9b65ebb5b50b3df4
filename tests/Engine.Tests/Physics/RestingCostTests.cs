/*
 * Measures how much work resting bodies cause, using the default world's preparedBodies,
 * triggerReads and trackedPairCount, and checks that trigger callbacks still come as they should
 * when that work is skipped. A test lets its scene come to rest, changes one thing, steps, and
 * reads the counters at once, since preparedBodies and triggerReads describe the latest step.
 * TriggerRecorder writes callbacks into a log in the order they arrive, so a test can compare
 * whole sequences and not just totals.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>What rests costs nothing: resting bodies are not prepared, resting trigger pairs are not read again.</summary>
public class RestingCostTests : PhysicsFixture
{
    sealed class TriggerRecorder : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
    {
        public readonly List<string> log = new();
        public void OnTriggerEnter(Collider other) => log.Add("enter " + other.name);
        public void OnTriggerStay(Collider other) => log.Add("stay " + other.name);
        public void OnTriggerExit(Collider other) => log.Add("exit " + other.name);
        /// <summary>
        /// Matches by prefix, so "stay" counts the entries for every collider, while "stay Visitor"
        /// would count one name.
        /// </summary>
        public int Count(string what) => log.Count(l => l.StartsWith(what, StringComparison.Ordinal));
    }

    /// <summary>
    /// A unit box that neither forces nor gravity move, so it changes place only when a test moves
    /// it.
    /// </summary>
    static Rigidbody Kinematic(Vector3 at, string name)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        return rb;
    }

    /// <summary>
    /// Has no rigidbody of its own, so a pair with it changes only when the other side moves.
    /// </summary>
    static Collider Trigger(Vector3 at, Vector3 size, string name = "Trigger")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }

    /// <summary>Steps until a step reads no trigger pair; answers how many it took.</summary>
    static int StepsUntilNothingIsRead()
    {
        // The count includes the step that read nothing. The limit turns a pair that never settles
        // into a failed test instead of an endless loop.
        for (int n = 1; n <= 300; n++)
        {
            Steps(1);
            if (PhysicsScene.Default.triggerReads == 0) return n;
        }
        throw new Xunit.Sdk.XunitException("Trigger pairs were still read after 300 steps of rest");
    }

    [Fact]
    public void A_resting_kinematic_body_written_again_with_its_own_pose_is_no_change()
    {
        Floor();
        var stand = Kinematic(new Vector3(0f, 0.5f, 0f), "Stand");
        stand.transform.rotation = QuaternionUtil.Euler(0f, 30f, 0f);
        var top = Box(new Vector3(0f, 1.5f, 0f), name: "Top");
        Steps(200);
        Assert.True(top.IsSleeping());
        // Taken once everything is at rest. If any of the four writes below counted as a change,
        // the stamp would differ at the end.
        uint stamp = stand.transform.changeStamp;
        for (int i = 0; i < 20; i++)
        {
            var t = stand.transform;
            t.position = t.position;
            t.rotation = t.rotation;
            t.SetPositionAndRotation(t.position, t.rotation);
            t.localScale = t.localScale;
            Steps(1);
            // Checked inside the loop because the next step replaces the list; a look after the
            // loop would cover only the last write.
            Assert.Empty(PhysicsScene.Default.preparedBodies);
        }
        Assert.Equal(stamp, stand.transform.changeStamp);
        Assert.True(top.IsSleeping());
    }

    [Fact]
    public void Among_a_thousand_resting_bodies_only_the_moved_one_is_prepared()
    {
        Floor();
        var parts = new List<Rigidbody>();
        // Integer division lays the parts out in rows of 30, with 30 rows to a layer; part 900
        // starts a second layer. Part 417 is in column 27 of row 13. The spacing of 1.1 and 1.2
        // leaves gaps between unit boxes, so moving one touches no other.
        for (int i = 0; i < 1000; i++) parts.Add(Kinematic(new Vector3(-18f + i % 30 * 1.2f, 0.5f + i / 900 * 1.2f, -15f + i / 30 % 30 * 1.1f), "Part " + i));
        Steps(3);
        Assert.Empty(PhysicsScene.Default.preparedBodies);

        var moved = parts[417];
        moved.transform.position += new Vector3(0f, 0.25f, 0f);
        Steps(1);
        Assert.Equal(new[] { moved }, PhysicsScene.Default.preparedBodies);
        Assert.Equal(moved.transform.position, moved.position);

        // The next step takes nothing over: the move is done.
        Steps(1);
        Assert.Empty(PhysicsScene.Default.preparedBodies);
    }

    [Fact]
    public void A_resting_trigger_pair_is_not_read_again_until_a_side_moves_and_keeps_its_order_of_callbacks()
    {
        var trigger = Trigger(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var recorder = trigger.gameObject.AddComponent<TriggerRecorder>();
        var visitor = Kinematic(new Vector3(0f, 1f, 0f), "Visitor");
        // Resting neighbours around it, touching nothing with a listener.
        for (int i = 0; i < 50; i++) Kinematic(new Vector3(5f + i % 10 * 1.5f, 0.5f, i / 10 * 1.5f), "Other " + i);
        // The first step gives the enter and the second the first stay, so two steps show one of
        // each.
        Steps(2);
        Assert.Equal(new[] { "enter Visitor", "stay Visitor" }, recorder.log);
        // New bodies start awake; once everything sleeps, nothing is read.
        StepsUntilNothingIsRead();

        recorder.log.Clear();
        Steps(5);
        Assert.Equal(0, PhysicsScene.Default.triggerReads);
        // Stay must still come once a step even though the pair is no longer read: it is repeated
        // from what is already known.
        Assert.Equal(Enumerable.Repeat("stay Visitor", 5), recorder.log);

        // One side moves within the trigger: the pair is read again (while the moved body is awake) and stays.
        recorder.log.Clear();
        // The visitor now reaches from -0.2 to 0.8 on X, still inside the trigger, which ends at
        // 1.
        visitor.transform.position += new Vector3(0.3f, 0f, 0f);
        Steps(1);
        Assert.True(PhysicsScene.Default.triggerReads > 0);
        // The 1 stands for the step just run above. There has to be one stay for each step,
        // whether the pair was read in it or not.
        int steps = 1 + StepsUntilNothingIsRead();
        Assert.Equal(Enumerable.Repeat("stay Visitor", steps), recorder.log);

        // And out of it: exit, then nothing.
        recorder.log.Clear();
        // At height 5 the visitor's underside is at 4.5, clear of the trigger's top at 2. Three
        // steps are run to show that no stay follows the exit.
        visitor.transform.position = new Vector3(0f, 5f, 0f);
        Steps(3);
        Assert.Equal(new[] { "exit Visitor" }, recorder.log);

        // Back in: a new enter.
        recorder.log.Clear();
        visitor.transform.position = new Vector3(0f, 1f, 0f);
        Steps(2);
        Assert.Equal(new[] { "enter Visitor", "stay Visitor" }, recorder.log);
    }

    [Fact]
    public void A_resting_pair_without_a_listener_costs_nothing_and_a_listener_added_to_it_gets_stay_from_the_next_step()
    {
        var trigger = Trigger(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var visitor = Kinematic(new Vector3(0.2f, 1f, 0f), "Visitor");
        Steps(150);
        Assert.True(visitor.IsSleeping());
        // The two overlap all along, but with nobody listening the pair is not even tracked.
        Assert.Equal(0, PhysicsScene.Default.trackedPairCount);
        Assert.Equal(0, PhysicsScene.Default.triggerReads);

        var recorder = trigger.gameObject.AddComponent<TriggerRecorder>();
        Steps(1);
        // The overlap began long before the listener came, so it hears a stay and no enter. Code
        // that relies on enter to set itself up gets none in this case.
        Assert.Equal(new[] { "stay Visitor" }, recorder.log);
        Steps(2);
        Assert.Equal(3, recorder.Count("stay"));
        Assert.Equal(0, recorder.Count("enter"));
        Assert.Equal(0, PhysicsScene.Default.triggerReads);
    }

    [Fact]
    public void A_listener_on_the_moving_side_hears_a_resting_trigger_it_walks_into()
    {
        Trigger(new Vector3(4f, 1f, 0f), new Vector3(2f, 2f, 2f), "Zone");
        var walker = Kinematic(new Vector3(0f, 1f, 0f), "Walker");
        var recorder = walker.gameObject.AddComponent<TriggerRecorder>();
        for (int i = 0; i < 60; i++)
        {
            walker.MovePosition(walker.position + new Vector3(0.15f, 0f, 0f));
            Steps(1);
        }
        // The zone covers 3 to 5, so the walker with its half width of 0.5 touches it from 2.5 to
        // 5.5. At 0.15 a step that is about 20 steps, and the 9 m walked in all end well beyond
        // it.
        Assert.Equal("enter Zone", recorder.log[0]);
        Assert.Equal("exit Zone", recorder.log[^1]);
        Assert.Equal(1, recorder.Count("enter"));
        Assert.Equal(1, recorder.Count("exit"));
        Assert.True(recorder.Count("stay") > 5);
    }
}
