/*
 * Drives a teammate through use commands on seats, switches, devices and plain interactables, and
 * checks what is used, from where, and what is left behind. A test builds a rig, issues the
 * command through rig.Use or the CommandsManager, then steps the engine, because choosing a
 * behaviour, walking and acting are spread over frames. Results are read from the target, from the
 * teammate's current command and behaviour slots, and from the scene. The objects named
 * ActivateTarget and InteractTarget mark where the teammate walks to, so finding them by name
 * shows whether a command has cleaned up after itself.
 */
using System.Numerics;
using Engine;
using Keldra.Interactions;
using static Game.Tests.teammates.behaviours.HandsRig;

namespace Game.Tests.teammates.behaviours;

public class UseBehaviourTests : GameFixture
{
    /// <summary>
    /// The last arm serves the "plain" row, but it also catches a misspelt kind, which would then
    /// be tested as a target that no behaviour takes.
    /// </summary>
    static ICommandAssignable Target(string kind) => kind switch
    {
        "seat" => Seat(),
        "activatable" => Switch(new Vector3(3, 0, 0)),
        "device" => Device(new Vector3(3, 0.05f, 0)),
        "interactable" => new GameObject("Panel").AddComponent<NPCInteractable>(),
        _ => new GameObject("Thing").AddComponent<PlainTarget>(),
    };

    static SitdownInterface Seat()
    {
        var seat = new GameObject("Chair").AddComponent<SitdownInterface>();
        seat.canUseByAI = true;
        return seat;
    }

    /// <summary>
    /// The interact column is true for seats, switches and devices as well, so CanUse alone does
    /// not single out one behaviour. The next test pins which one wins when two of them accept the
    /// target.
    /// </summary>
    [Theory]
    [InlineData("seat", true, false, true)]
    [InlineData("activatable", false, true, true)]
    [InlineData("device", false, true, true)]
    [InlineData("interactable", false, false, true)]
    [InlineData("plain", false, false, false)]
    public void Each_use_behaviour_takes_the_targets_of_its_kind(string kind, bool sits, bool activates, bool interacts)
    {
        var rig = Build(Vector3.Zero);
        var target = Target(kind);
        Assert.Equal((sits, activates, interacts), (rig.sit.CanUse(target), rig.activate.CanUse(target), rig.interact.CanUse(target)));
    }

    [Fact]
    public void Use_on_a_seat_goes_to_the_sit_behaviour_and_on_a_switch_to_the_activate_one()
    {
        var rig = Build(Vector3.Zero);
        rig.Use(Seat());
        // The behaviour is chosen during a frame and not inside Use, so a check made straight
        // after the command would come too early.
        Runtime.Frame();
        Assert.Same(rig.sit, rig.teammate.CurrentBehaviour(0));
        // The stop and the frame after it clear the seat command, so the switch is chosen by a
        // teammate that has nothing left to do.
        rig.teammate.Stop();
        Runtime.Frame();
        rig.Use(Switch(new Vector3(4, 0, 0)));
        Runtime.Frame();
        Assert.Same(rig.activate, rig.teammate.CurrentBehaviour(0));
    }

    [Fact]
    public void A_switch_five_metres_off_is_switched_on_after_the_walk_and_off_by_a_second_use()
    {
        var rig = Build(new Vector3(-3, 0, 0));
        // The switch is 5 m from the start at x = -3, while the activate point at x = 1.1 makes
        // the walk 4.1 m.
        var beacon = Switch(new Vector3(2, 0, 0), activatePoint: new Vector3(1.1f, 0, 0));
        var done = new List<bool>();
        // Issued through the manager because this call takes a completion callback; the first
        // entry in done marks the end of the command.
        CommandsManager.Instance!.ExecuteCommand("Use", rig.teammate, beacon, done.Add);
        // Thirty frames are too few for the walk, so the switch must still be off while the walk
        // target already exists.
        Runtime.Frames(30);
        Assert.False(beacon.IsActive);
        Assert.NotNull(GameObject.Find("ActivateTarget"));
        Runtime.FramesUntil(() => done.Count > 0, 900);
        Assert.True(beacon.IsActive);
        // The switch is 0.9 m beyond the activate point, so this range can only be met by standing
        // at the point and not at the switch itself.
        Assert.InRange(Flat(rig.teammate.transform.position, new Vector3(1.1f, 0, 0)), 0f, 0.25f);
        Assert.Null(rig.teammate.currentCommand);
        Assert.Null(GameObject.Find("ActivateTarget"));

        Runtime.Frames(2);
        // The teammate already stands at the point, so the second use needs far fewer frames than
        // the first.
        rig.Use(beacon);
        Runtime.FramesUntil(() => !beacon.IsActive, 120);
        Assert.False(beacon.IsActive);
    }

    /// <summary>
    /// A point at 0.6 m is brought down to the floor at 0, while one at 0.1 m counts as being on
    /// the mesh and keeps its height. The limit lies somewhere between the two.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0f)]
    [InlineData(0.1f, 0.1f)]
    public void The_activate_point_is_put_on_the_mesh_only_when_it_is_off_it(float height, float keptHeight)
    {
        var rig = Build(new Vector3(-3, 0, 0));
        var point = new Vector3(1f, height, 0.5f);
        var beacon = Switch(new Vector3(2, 0, 0), activatePoint: point);
        rig.Use(beacon);
        Runtime.Frame();
        var walkTo = rig.activate.targetPoint!.position;
        Assert.Equal(keptHeight, walkTo.Y, 2);
        // Only the height may change: x and z have to stay within a centimetre of the given point.
        Assert.InRange(Flat(walkTo, point), 0f, 0.01f);
    }

    [Fact]
    public void A_switch_moved_during_the_walk_loses_the_action_and_stays_off()
    {
        var rig = Build(new Vector3(-3, 0, 0));
        var beacon = Switch(new Vector3(3, 0, 0), activatePoint: new Vector3(2, 0, 0));
        rig.Use(beacon);
        Runtime.Frames(20);
        // A sideways shift of 0.1 m is enough to make the running action invalid.
        beacon.transform.position += new Vector3(0f, 0f, 0.1f);
        // Waiting on the flag itself ends the wait as soon as it is up, so the command is checked
        // at that moment and not some frames later.
        Runtime.FramesUntil(() => rig.teammate.Context.invalidCondition, 30);
        Assert.True(rig.teammate.Context.invalidCondition);
        Assert.Null(rig.teammate.currentCommand);
        // The extra frames give a late switch-on the chance to show itself before the beacon is
        // checked.
        Runtime.Frames(5);
        Assert.False(beacon.IsActive);
        Assert.Null(GameObject.Find("ActivateTarget"));
    }

    // The movement layer is already walking when the command comes, so it notices a moved target before the use
    // behaviour's own step in the same frame; a stop comes from an update after the teammate's selection pass.
    [Theory]
    [InlineData("switch", "moved")]
    [InlineData("switch", "stopped")]
    [InlineData("interactable", "moved")]
    [InlineData("interactable", "stopped")]
    public void A_walk_cut_short_by_a_moved_target_or_a_stop_switches_and_uses_nothing(string kind, string how)
    {
        var rig = Build(new Vector3(-3, 0, 0));
        // The stroll leads along z, away from the target on the x axis, and only serves to have
        // the movement slot busy before the use command arrives.
        rig.teammate.Context.SetTargetPoint(Game.Tests.teammates.movement.WalkerRig.Marker(new Vector3(-3, 0, 4), "Stroll"), null);
        Runtime.Frames(3);
        // Checks the precondition: without a walk in slot 1 the order of updates under test would
        // not arise.
        Assert.IsType<TB_MoveInternal>(rig.teammate.CurrentBehaviour(1));

        // Only one of these two is filled, depending on the kind; target refers to the same
        // component, so the move below works for both.
        NPCActivatable? beacon = null;
        RecordingInteractable? thing = null;
        Component target;
        if (kind == "switch") target = beacon = Switch(new Vector3(3, 0, 0), activatePoint: new Vector3(2, 0, 0));
        else
        {
            target = thing = new GameObject("Thing").AddComponent<RecordingInteractable>();
            thing.transform.position = new Vector3(4, 0, 0);
        }
        rig.Use((ICommandAssignable)target);
        Runtime.Frames(20);
        Assert.Equal("Use", rig.teammate.currentCommandID);
        // Measured before the cut. For the interactable at x = 4, x = 2.5 is the spot 1.5 m short
        // of it; for the switch it is half a metre past the activate point. A distance above 3 m
        // proves that the use failed to happen because of the cut and not because of a missed
        // arrival.
        float before = Flat(rig.teammate.transform.position, new Vector3(2.5f, 0, 0));

        if (how == "moved") target.transform.position += new Vector3(0f, 0f, 0.1f);
        else new GameObject("StopCard").AddComponent<StopsInUpdate>().teammate = rig.teammate;
        Runtime.Frames(10);

        Assert.Null(rig.teammate.currentCommand);
        Assert.True(before > 3f, "the teammate was still far from the target when the walk was cut short");
        if (beacon != null) Assert.False(beacon.IsActive);
        if (thing != null) Assert.Empty(thing.uses);
        // Both names are looked up whatever the kind, so a walk target left by the other behaviour
        // would be caught too.
        Assert.Null(GameObject.Find("ActivateTarget"));
        Assert.Null(GameObject.Find("InteractTarget"));
    }

    /// <summary>Stops the teammate once, from an update that runs after the teammate's own.</summary>
    sealed class StopsInUpdate : Behaviour
    {
        public Teammate? teammate;

        protected override void Update()
        {
            // The field is still null when the component is added and is set only afterwards, so
            // an update without a teammate has to do nothing.
            if (teammate == null) return;
            teammate.Stop();
            // Dropping the reference is what limits this to one stop; the component itself stays
            // in the scene.
            teammate = null;
        }
    }

    [Fact]
    public void A_hand_held_device_lying_about_is_switched_on_where_it_lies()
    {
        var rig = Build(new Vector3(-2, 0, 0));
        var device = Device(new Vector3(1.5f, 0.05f, 0));
        // The on/off state sits in a separate component on the device's object, so that is what
        // the test watches.
        var power = device.gameObject.AddComponent<Activatable>();
        rig.Use(device);
        Runtime.FramesUntil(() => rig.teammate.currentCommand == null, 900);
        Assert.True(power.IsActive);
        // No holder at the end means that the device was switched on without staying in the
        // teammate's hand.
        Assert.Null(device.holder);
    }

    [Fact]
    public void An_interact_point_is_snapped_to_the_mesh_and_used_from_head_height()
    {
        var rig = Build(new Vector3(-3, 0, 0));
        var panel = new GameObject("Panel").AddComponent<NPCInteractable>();
        panel.transform.position = new Vector3(2, 1, 0);
        panel.interactPoint = Game.Tests.teammates.movement.WalkerRig.Marker(new Vector3(1, 0.3f, 1), "Front");
        var raised = new List<IInteractable>();
        rig.interact.OnInteract.AddListener(raised.Add);
        int panelUses = 0;
        panel.onInteract.AddListener(_ => panelUses++);
        rig.Use(panel);
        Runtime.Frame();
        // Read after one frame, before the walk is done: the point given at 0.3 m has already been
        // lowered to the floor.
        Assert.Equal(0f, rig.interact.targetPoint!.position.Y, 2);
        Runtime.FramesUntil(() => raised.Count > 0, 900);
        // The use is reported twice over, by the behaviour's own event and by the panel's, and the
        // panel's must fire exactly once.
        Assert.Equal(1, panelUses);
        Assert.Same(panel, raised.Single());
        Assert.InRange(Flat(rig.teammate.transform.position, new Vector3(1, 0, 1)), 0f, 0.25f);
    }

    [Fact]
    public void An_interactable_without_a_point_is_used_from_one_and_a_half_metres_short_and_the_command_lingers_half_a_second()
    {
        var rig = Build(new Vector3(-3, 0, 0));
        var thing = new GameObject("Thing").AddComponent<RecordingInteractable>();
        thing.transform.position = new Vector3(2, 0, 0);
        var log = CaptureLog();
        rig.Use(thing);
        Runtime.Frame();
        Assert.Contains(log, e => e.Message.StartsWith("Interact Quabo with "));
        // Where the teammate stands after its first step on the floor, to within the solver's rounding.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0, 0), rig.interact.targetPoint!.position) < 1e-4f, $"target {rig.interact.targetPoint.position}");
        Runtime.FramesUntil(() => thing.uses.Count > 0, 900);
        var at = rig.teammate.transform.position;
        // The use position is the teammate's own position raised by 1.5 m, not the walk target or
        // the position of the thing.
        Assert.Equal(at + Vector3.UnitY * 1.5f, thing.uses.Single());
        // The two waits bracket the half second: the command is still there 24 frames after the
        // use and gone by 32.
        Runtime.Frames(24);
        Assert.Equal("Use", rig.teammate.currentCommandID);
        Assert.NotNull(GameObject.Find("InteractTarget"));
        Runtime.Frames(8);
        Assert.Null(rig.teammate.currentCommand);
        Assert.Null(GameObject.Find("InteractTarget"));
    }

    [Fact]
    public void An_interrupted_interaction_takes_its_walk_target_away()
    {
        var rig = Build(new Vector3(-3, 0, 0));
        var thing = new GameObject("Thing").AddComponent<RecordingInteractable>();
        thing.transform.position = new Vector3(4, 0, 0);
        rig.Use(thing);
        Runtime.Frames(10);
        Assert.NotNull(GameObject.Find("InteractTarget"));
        // A second command replaces the running one, so the walk target has to be removed by the
        // interruption and not by an arrival.
        rig.Use(Seat());
        Runtime.Frames(2);
        Assert.Null(GameObject.Find("InteractTarget"));
        Assert.Empty(thing.uses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_remove_listener_throws_the_held_item_into_a_bin_and_leaves_it_for_anything_else(bool bin)
    {
        var rig = Build(Vector3.Zero);
        var item = Device(new Vector3(0.5f, 0.05f, 0));
        rig.hands.SetItem(item);
        var remove = rig.teammate.gameObject.AddComponent<TB_Remove>();
        remove.deviceInteraction = rig.hands;
        IInteractable target = bin ? new GameObject("Bin").AddComponent<TrashBucket>() : new GameObject("Panel").AddComponent<NPCInteractable>();
        // Called directly with the target, so neither a command nor a walk is involved.
        remove.Remove(target);
        Runtime.Frame();
        // The item converts to false once it is destroyed, so for the bin this expects it gone and
        // for the panel still alive.
        Assert.Equal(bin, !item);
        Assert.Equal(bin, rig.hands.currentItem == null);
    }
}
