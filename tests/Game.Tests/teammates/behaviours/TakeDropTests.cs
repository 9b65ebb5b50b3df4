/*
 * Tests the "Take" and drop commands of a teammate built by HandsRig, from the walk and the grab
 * gesture to the item in its hands. Tests place a device, send the command and step frames until a
 * callback, a cleared command or a frame limit. A set hands.callback marks the stretch where the
 * gesture waits for its grab event. While a take runs, a "TakeTarget" object marks where the
 * teammate is heading, and tests check both its position and whether it is gone at the end.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using static Game.Tests.teammates.behaviours.HandsRig;

namespace Game.Tests.teammates.behaviours;

public class TakeDropTests : GameFixture
{
    static bool Idle(HandsRig rig) => rig.teammate.currentCommand == null;

    [Fact]
    public void An_item_on_the_floor_is_walked_to_grabbed_at_the_gesture_event_and_held()
    {
        var rig = Build(new Vector3(-3, 0, 0));
        var wrench = Device(new Vector3(2, 0.05f, 0));
        var done = new List<bool>();
        CommandsManager.Instance!.ExecuteCommand("Take", rig.teammate, wrench, done.Add);
        Runtime.FramesUntil(() => rig.hands.callback != null, 900);
        // At the item and in the gesture: nothing is held before the grab moment.
        Assert.InRange(Flat(rig.teammate.transform.position, wrench.transform.position), 0f, 2f);
        Assert.Null(wrench.holder);
        Runtime.FramesUntil(() => done.Count > 0, 60);
        Assert.Same(rig.hands, wrench.holder);
        Assert.Same(wrench, rig.hands.currentDevice);
        Assert.True(rig.teammate.Context.itemInHands);
        // A take that runs to its end removes its walk target; an interrupted one does not, as the
        // next test shows.
        Assert.Null(GameObject.Find("TakeTarget"));
    }

    [Fact]
    public void A_grab_gesture_without_an_event_waits_until_something_else_comes()
    {
        // The null leaves the clip without a grab event, so nothing tells the hands to take hold.
        var rig = Build(new Vector3(-1, 0, 0), grab: Clip("Reach", 0.5f, null));
        var wrench = Device(new Vector3(0.5f, 0.05f, 0));
        rig.Send("Take", wrench);
        // Four seconds are well beyond the short walk and the half-second gesture, so a command
        // still running here is waiting for the event.
        Runtime.Frames(240);
        Assert.Equal("Take", rig.teammate.currentCommandID);
        Assert.Null(wrench.holder);
        // Interrupted: the walk target stays behind, as the behaviour leaves it.
        rig.Send("Sleep", null);
        Runtime.Frames(2);
        Assert.NotNull(GameObject.Find("TakeTarget"));
        Assert.Null(wrench.holder);
    }

    [Theory]
    [InlineData("taken by another during the walk")]
    [InlineData("gone during the walk")]
    [InlineData("gone during the gesture")]
    public void An_item_taken_or_gone_is_not_taken_and_the_run_still_ends_normally(string when)
    {
        var rig = Build(new Vector3(-3, 0, 0));
        var wrench = Device(new Vector3(2, 0.05f, 0));
        var done = new List<bool>();
        CommandsManager.Instance!.ExecuteCommand("Take", rig.teammate, wrench, done.Add);
        // Twenty frames into a five-metre walk, the teammate is still on its way.
        Runtime.Frames(20);
        var other = new GameObject("Other").AddComponent<NPCDeviceInteraction>();
        if (when == "taken by another during the walk") other.SetItem(wrench);
        else if (when == "gone during the walk") EngineObject.Destroy(wrench.gameObject);
        else
        {
            // For this case the walk has to finish first; the set callback shows that the gesture
            // has begun.
            Runtime.FramesUntil(() => rig.hands.callback != null, 900);
            EngineObject.Destroy(wrench.gameObject);
        }
        Runtime.FramesUntil(() => done.Count > 0, 900);
        // Exactly one call, with true, although nothing was taken: the callback reports that the
        // run ended, not that the item is held.
        Assert.Equal([true], done);
        Assert.Null(rig.hands.currentItem);
        Assert.False(rig.teammate.Context.itemInHands);
        Assert.Null(GameObject.Find("TakeTarget"));
    }

    [Fact]
    public void A_take_on_something_that_is_no_device_ends_at_once_with_a_line()
    {
        var rig = Build(Vector3.Zero);
        var log = CaptureLog();
        var done = new List<bool>();
        // PlainTarget can be the target of a command but is no device, so the take gives up within
        // one frame and creates no walk target.
        CommandsManager.Instance!.ExecuteCommand("Take", rig.teammate, new GameObject("Thing").AddComponent<PlainTarget>(), done.Add);
        Runtime.Frame();
        Assert.Equal([true], done);
        Assert.Contains(log, e => e.Message == "Take target is not a device Quabo");
        Assert.Null(GameObject.Find("TakeTarget"));
    }

    [Fact]
    public void An_item_on_a_table_is_approached_at_the_end_of_the_path_beside_it()
    {
        Bodies(table: new Vector3(1.2f, 0.8f, 1.2f));
        // Bodies has already laid the floor and baked the mesh with the table in it, so the rig
        // must not add its own floor.
        var rig = Build(new Vector3(-4, 0, 0), floor: false);
        var wrench = Device(new Vector3(0, 0.85f, 0));
        rig.Send("Take", wrench);
        Runtime.Frame();
        var path = new NavMeshPath();
        // Works out the same path from the teammate's starting point, so the expected target comes
        // from the mesh and not from a fixed number.
        NavMesh.CalculatePath(new Vector3(-4, 0, 0), wrench.transform.position, NavMesh.AllAreas, path);
        var end = path.corners[^1];
        // Guards the setup: the path must end beside the item yet within two metres, or the test
        // would be covering the far case below.
        Assert.InRange(Vector3.Distance(end, wrench.transform.position), 0.5f, 2f);
        Assert.Equal(end, rig.take.targetPoint!.position);
        Runtime.FramesUntil(() => rig.teammate.currentCommand == null, 900);
        Assert.Same(rig.hands, wrench.holder);
    }

    [Fact]
    public void An_item_whose_path_ends_too_far_off_is_aimed_at_the_mesh_one_metre_short_of_it()
    {
        // A wide, high block: the path ends at its foot, more than two metres from the item on top; the block's own
        // top, an island of the mesh, lies a metre short of the item.
        Bodies(table: new Vector3(4f, 1.2f, 4f));
        // The block reaches 2 m out from its centre, so its foot is at least √(2² + 1.25²) ≈ 2.36
        // m from the item.
        var rig = Build(new Vector3(-5, 0, 0), floor: false);
        var wrench = Device(new Vector3(0, 1.25f, 0));
        rig.Send("Take", wrench);
        Runtime.Frame();
        var aim = rig.take.targetPoint!.position;
        // One metre from the item back towards the teammate at x = −5 gives x = −1, at the block's
        // top height of 1.2.
        Assert.InRange(Vector3.Distance(aim, new Vector3(-1, 1.2f, 0)), 0f, 0.3f);
    }

    [Fact]
    public void Without_a_mesh_the_take_aims_at_the_item_itself()
    {
        // Only a floor and no NavMeshSurface, so there is no path to take an end point from. The
        // full name is needed because Bodies here means this class's own method.
        TestSupport.Bodies.Floor();
        var rig = Build(new Vector3(-3, 0, 0), floor: false);
        var wrench = Device(new Vector3(2, 0.05f, 0));
        rig.Send("Take", wrench);
        Runtime.Frame();
        Assert.Equal(wrench.transform.position, rig.take.targetPoint!.position);
    }

    /// <summary>
    /// The block's centre is at half its height so that it stands on the floor: 0.8 high gives 0.4.
    /// The mesh is baked last, to take in both floor and block.
    /// </summary>
    static void Bodies(Vector3 table)
    {
        TestSupport.Bodies.Floor(0f, new Vector3(30f, 0.2f, 30f));
        TestSupport.Bodies.Block("Table", new Vector3(0, table.Y / 2, 0), table);
        new GameObject("Nav").AddComponent<NavMeshSurface>().BuildNavMesh();
    }

    [Fact]
    public void Drop_throws_the_held_item_forward_and_up_and_empties_the_hands()
    {
        var rig = Build(Vector3.Zero);
        var wrench = Device(new Vector3(0.5f, 0.05f, 0));
        rig.hands.SetItem(wrench);
        // Set by hand so that the false checked at the end proves the drop cleared it.
        rig.teammate.Context.itemInHands = true;
        rig.teammate.ExecuteCommand(new Command(DropID, null), false);
        Runtime.Frame();
        var v = wrench.rb!.velocity;
        var forward = rig.hands.transform.forward;
        Assert.True(v.Y > 1f, $"velocity {v}");
        // The dot product is the speed along the hands' forward direction, so the check holds
        // whichever way the teammate faces.
        Assert.True(Vector3.Dot(v, forward) > 1f, $"velocity {v} along {forward}");
        Assert.Null(wrench.holder);
        Assert.False(rig.teammate.Context.itemInHands);
        Assert.Null(rig.teammate.currentCommand);
    }
}
