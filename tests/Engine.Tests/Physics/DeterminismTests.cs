/*
 * Checks that the simulation gives the same result when repeated, after a restart and on any
 * tested number of threads. Each run builds a scene, steps it, often with moves and forces applied
 * on the way, and returns the scene dump as text. The dumps are compared as whole strings with no
 * tolerance, so the smallest difference fails. Restart between runs clears the world and puts the
 * physics switches back to their defaults, so a test sets multiThreaded or threadCount after it,
 * not before.
 */
using System.Numerics;
using Engine;
using P = Engine.Physics;

namespace Engine.Tests.Physics;

public class DeterminismTests : PhysicsFixture
{
    /// <summary>
    /// The force depends on the contact's normal and impulse, so a difference in either grows into
    /// different poses. The object needs a Rigidbody, which Nudge takes for granted.
    /// </summary>
    sealed class Counter : Behaviour, ICollisionEnterHandler, ICollisionStayHandler
    {
        public void OnCollisionEnter(Collision c) => Nudge(c);
        public void OnCollisionStay(Collision c) => Nudge(c);

        // Game code reacting to contacts feeds them back into the simulation.
        void Nudge(Collision c)
        {
            if (c.contactCount > 0) GetComponent<Rigidbody>()!.AddForce(c.GetContact(0).normal * 0.5f + c.impulse);
        }
    }

    /// <summary>Boxes falling onto a pile, bouncing balls and a jointed chain: contacts, materials, joints, islands.</summary>
    static void Build(Scene scene)
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(30f, 1f, 30f);
        for (int i = 0; i < 60; i++)
        {
            var box = new GameObject($"Box {i}");
            // Five boxes to a row, twelve rows one above the other, with odd rows set back and
            // each twenty shifted sideways. Box 27 is in column 2 of row 5: x = 0 + 0.3, y = 0.5 +
            // 6 = 6.5, z = 0.4. The uneven pile makes it tumble.
            box.transform.position = new Vector3((i % 5 - 2) * 1.1f + (i / 20) * 0.3f, 0.5f + (i / 5) * 1.2f, (i / 5 % 2) * 0.4f);
            box.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.37f, 0f, 0f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
            if (i % 7 == 0) box.AddComponent<Counter>();
        }
        var bouncy = new PhysicMaterial("Bouncy") { bounciness = 0.7f, bounceCombine = PhysicMaterialCombine.Maximum };
        for (int i = 0; i < 6; i++)
        {
            var ball = new GameObject($"Ball {i}");
            ball.transform.position = new Vector3(6f + i * 0.9f, 2f + i * 0.7f, (i % 2) * 0.5f);
            ball.AddComponent<SphereCollider>().sharedMaterial = bouncy;
            ball.AddComponent<Rigidbody>().mass = 0.5f;
        }
        var hook = new GameObject("Hook");
        hook.transform.position = new Vector3(-6f, 5f, 0f);
        hook.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.2f, 0.4f);
        var previous = hook.AddComponent<Rigidbody>();
        // The kinematic hook is not moved by forces, so the chain hangs from it.
        previous.isKinematic = true;
        for (int i = 0; i < 5; i++)
        {
            var link = new GameObject($"Link {i}");
            // Links are 0.5 long and 0.5 apart, so the anchor 0.25 above a link's centre falls on
            // the lower end of the one before: link 1 has it at 4.15 + 0.25 = 4.4, and link 0 ends
            // at 4.65 - 0.25 = 4.4.
            link.transform.position = new Vector3(-6f, 4.65f - i * 0.5f, 0f);
            link.AddComponent<CapsuleCollider>().height = 0.5f;
            var rb = link.AddComponent<Rigidbody>();
            rb.mass = 0.3f;
            var joint = link.AddComponent<HingeJoint>();
            joint.axis = Vector3.UnitZ;
            joint.anchor = new Vector3(0f, 0.25f, 0f);
            joint.connectedBody = previous;
            // Each link hangs on the one made before it; after the loop this is the lowest link,
            // which the push below sets swinging.
            previous = rb;
        }
        previous.velocity = new Vector3(3f, 0f, 1f);
    }

    /// <summary>
    /// Loading through SceneManager lets a second call start from a newly built scene in the same
    /// process, without a restart.
    /// </summary>
    static string Run(int steps)
    {
        SceneManager.SetBuildList(new[] { new SceneDefinition("mixed", Build) });
        SceneManager.LoadScene("mixed");
        Steps(steps);
        return SceneDump.Build().ToString();
    }

    [Fact]
    public void SameSceneGivesTheSameDumpTwiceInOneProcessAndAfterAReset()
    {
        string first = Run(600);
        Assert.Contains("\"asleep\": true", first); // the run went far enough for islands to fall asleep
        // The second run follows without a restart, so state left behind by the first would show
        // as a different dump; the third covers a fresh start.
        string second = Run(600);
        Restart();
        string third = Run(600);
        Assert.Equal(first, second);
        Assert.Equal(first, third);
    }

    [Fact]
    public void MultiThreadedStepGivesTheSamePosesAsSingleThreaded()
    {
        // Makes sure the first run does use threads; otherwise the two runs would be alike and the
        // test would prove nothing.
        Assert.True(P.multiThreaded);
        string multi = Run(600);
        Restart();
        P.multiThreaded = false;
        string single = Run(600);
        Assert.Equal(multi, single);
    }

    /// <summary>
    /// Enough bodies that changes are looked for and poses read on the solver's threads; hand moves, forces and a
    /// handler added during the run must be seen exactly as on one thread.
    /// </summary>
    static string RunLarge()
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 80f);
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 700; i++)
        {
            var go = new GameObject($"Box {i}");
            // A grid of 20 by 10 boxes per layer, with small gaps: 700 boxes fill three layers and
            // half of a fourth. Box 650 is column 10, row 2, layer 3, at (-9.5, 3.56, -7.9).
            go.transform.position = new Vector3(-20f + (i % 20) * 1.05f, 0.5f + (i / 200) * 1.02f, -10f + (i / 20 % 10) * 1.05f);
            go.AddComponent<BoxCollider>();
            boxes.Add(go.AddComponent<Rigidbody>());
        }
        for (int step = 0; step < 150; step++)
        {
            // Changes made between steps, each to a different box: 650 and 615 come from the top
            // layer, 400 from the third and 30 from the bottom one, under load.
            if (step == 40) boxes[650].transform.position = new Vector3(0f, 8f, 0f);
            if (step >= 50 && step < 60) boxes[30].AddForce(new Vector3(40f, 0f, 0f));
            if (step == 70) boxes[615].gameObject.AddComponent<Counter>();
            if (step == 90) boxes[400].velocity = new Vector3(0f, 6f, 0f);
            Steps(1);
        }
        return SceneDump.Build().ToString();
    }

    [Fact]
    public void LargeSceneStepsTheSameOnThreadsAndOnOneThread()
    {
        string multi = RunLarge();
        // Turns multiThreaded back to its default as well, so it has to come before the switch is
        // set to false.
        Restart();
        P.multiThreaded = false;
        string single = RunLarge();
        Assert.Equal(single, multi);
    }

    [Fact]
    public void SolveModeIsDeterministicByDefaultOnlyOnAManualClock()
    {
        Assert.True(P.deterministic);
        Runtime.Shutdown();
        // With no fixed frame length the clock is not a manual one, and deterministic then starts
        // out false; the lines below show that it can still be set by hand.
        Runtime.Initialize(new EngineOptions { ProductName = TestSupport.TestProduct.Name, SourceTreeMarker = TestSupport.TestProduct.SourceTreeMarker, Headless = true, FixedFrameSeconds = null, DataDir = DataDir, RunLoadHooks = false });
        Assert.False(P.deterministic);
        P.deterministic = true;
        Assert.True(P.deterministic);
    }

    [Fact]
    public void SwitchesAreBackToTheirDefaultsAfterAReset()
    {
        // Both switches are moved off their defaults first, so the checks after the restart can
        // fail.
        P.multiThreaded = false;
        P.deterministic = false;
        Restart();
        Assert.True(P.multiThreaded);
        Assert.True(P.deterministic);
    }

    /// <summary>
    /// Many awake bodies, most standing alone and some in hierarchies (a compound body with a child collider, a body
    /// with a plain child, a body under a moving parent), with hand moves, forces and a handler added on the way.
    /// </summary>
    static string RunCrowd()
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(90f, 1f, 90f);
        var shelf = new GameObject("Shelf");
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 800; i++)
        {
            var go = new GameObject($"Box {i}");
            // Layers of 24 by 10 boxes: 800 fill three and put 80 in a fourth.
            go.transform.position = new Vector3(-24f + (i % 24) * 1.05f, 0.5f + (i / 240) * 1.02f, -12f + (i / 24 % 10) * 1.05f);
            go.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.13f, 0f, 0f);
            // The last digit of the index decides the kind: 3 gets a second collider on a child, 6
            // a child without one, 8 a moving parent, and the rest stand alone. The changes made
            // during the run rely on this: 793 and 33 are compound, 616 has a label, 408 is under
            // the shelf and 31 stands alone.
            switch (i % 10)
            {
                case 3:
                    var arm = new GameObject($"Arm {i}");
                    arm.transform.SetParent(go.transform, false);
                    arm.transform.localPosition = new Vector3(0f, 0.6f, 0f);
                    arm.AddComponent<SphereCollider>().radius = 0.2f;
                    break;
                case 6:
                    new GameObject($"Label {i}").transform.SetParent(go.transform, false);
                    break;
                case 8:
                    go.transform.SetParent(shelf.transform, true);
                    break;
            }
            go.AddComponent<BoxCollider>();
            boxes.Add(go.AddComponent<Rigidbody>());
        }
        for (int step = 0; step < 120; step++)
        {
            // Moves the 80 boxes under the shelf at once, through their parent and not through
            // their own transforms.
            if (step == 20) shelf.transform.position = new Vector3(0.5f, 0f, 0f);
            if (step == 30) boxes[793].transform.position = new Vector3(2f, 9f, 0f);
            if (step >= 40 && step < 50) { boxes[31].AddForce(new Vector3(50f, 0f, 0f)); boxes[33].AddTorque(new Vector3(0f, 8f, 0f)); }
            if (step == 60) boxes[616].gameObject.AddComponent<Counter>();
            if (step == 70) boxes[408].velocity = new Vector3(0f, 7f, 0f);
            Steps(1);
        }
        // Fails a run in which too many boxes fell asleep, as equal dumps would then say little
        // about a crowd of awake bodies.
        Assert.True(PhysicsScene.Default.awakeBodyCount >= 512, $"only {PhysicsScene.Default.awakeBodyCount} awake");
        return SceneDump.Build().ToString();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(0)] // every core
    public void ACrowdStepsTheSameOnAnyNumberOfThreads(int threads)
    {
        // The single-threaded run is the reference; the restart after it brings multiThreaded back
        // to true, so threadCount takes effect in the second run.
        P.multiThreaded = false;
        string reference = RunCrowd();
        Restart();
        P.threadCount = threads == 0 ? Environment.ProcessorCount : threads;
        string dump = RunCrowd();
        Assert.Equal(reference, dump);
    }

    /// <summary>
    /// Frames of 1/60 s against 0.02 s steps, so most frames draw interpolated bodies between two poses: a crowd of
    /// them, some in hierarchies and some turned by hand every frame.
    /// </summary>
    string RunInterpolatedCrowd(bool threads)
    {
        Restart();
        // Starts the engine again with its own frame length, so the switch for threads has to be
        // set after this. Six frames last 0.1 s, the time of five steps, so poses and frames
        // rarely line up.
        Runtime.Initialize(new EngineOptions { ProductName = TestSupport.TestProduct.Name, SourceTreeMarker = TestSupport.TestProduct.SourceTreeMarker, Headless = true, FixedFrameSeconds = 1.0 / 60.0, DataDir = DataDir, RunLoadHooks = false, LogToFile = false });
        P.multiThreaded = threads;
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(90f, 1f, 90f);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 640; i++)
        {
            var go = new GameObject($"Ball {i}");
            // 32 by 10 balls per layer, two layers, 1.3 apart; being 1 wide they start without
            // touching sideways.
            go.transform.position = new Vector3(-20f + (i % 32) * 1.3f, 0.5f + (i / 320) * 1.1f, -10f + (i / 32 % 10) * 1.3f);
            if (i % 9 == 4) new GameObject($"Label {i}").transform.SetParent(go.transform, false);
            go.AddComponent<SphereCollider>();
            var rb = go.AddComponent<Rigidbody>();
            rb.interpolation = RigidbodyInterpolation.Interpolate;
            // Every ball gets a speed of 2 in a direction set by its index, so they run into each
            // other instead of resting where they start.
            rb.velocity = new Vector3(MathF.Sin(i), 0f, MathF.Cos(i)) * 2f;
            bodies.Add(rb);
        }
        // Turns the 13 bodies 0, 50 and so on up to 600 by 0.05 rad before each frame, 5 rad over
        // the whole run. The turn starts from the transform's current rotation, which may be an
        // interpolated one.
        for (int frame = 0; frame < 100; frame++)
        {
            // Each turn adds to the last, so one that went unseen shows to the end.
            for (int i = 0; i < bodies.Count; i += 50)
                bodies[i].transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f) * bodies[i].transform.rotation;
            Steps(1);
        }
        return SceneDump.Build().ToString();
    }

    [Fact]
    public void AnInterpolatedCrowdIsDrawnTheSameOnThreadsAndOnOne()
    {
        string single = RunInterpolatedCrowd(threads: false);
        string multi = RunInterpolatedCrowd(threads: true);
        Assert.Equal(single, multi);
    }
}
