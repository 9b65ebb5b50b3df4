/*
 * Checks the rules a seat keeps: who may occupy it, when it is offered, where a sitter should
 * approach it, and when the occupant is warned that it is going away. Each test builds its own
 * chair through SeatRig, calls the seat or raises the building manager's events, and counts the
 * seat's own events with listeners. Tilting and destroying take effect over a frame, so those
 * tests run Runtime.Frames(1) before they read the result.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using TestSupport;

namespace Game.Tests.Devices.Seats;

public class SitdownInterfaceTests : GameFixture
{
    [Fact]
    public void A_second_sitter_is_refused_while_the_first_may_sit_again_and_only_the_occupant_stands_up()
    {
        var seat = SeatRig.Chair(Vector3.Zero);
        var first = new SeatRig.Stranger("First");
        var second = new SeatRig.Stranger("Second");
        int sat = 0, stood = 0;
        seat.onSitDown.AddListener(_ => sat++);
        seat.onStandUp.AddListener(_ => stood++);

        // Null is tried while the seat is still empty, so the refusal comes from the missing
        // sitter and not from occupancy.
        Assert.False(seat.SitDown(null));
        Assert.True(seat.SitDown(first));
        Assert.False(seat.SitDown(second));
        // Sitting again as the current occupant succeeds and raises onSitDown a second time, which
        // is why the count below is 2; the two refused calls add nothing.
        Assert.True(seat.SitDown(first));
        Assert.Equal(2, sat);
        Assert.Same(first, seat.sitter);

        // A stand-up by someone who is not the occupant must neither free the seat nor raise
        // onStandUp, so both are checked before the real one.
        Assert.False(seat.StandUp(second));
        Assert.True(seat.busy);
        Assert.Equal(0, stood);
        Assert.True(seat.StandUp(first));
        Assert.False(seat.busy);
        Assert.Equal(1, stood);
        // The seat is empty by now, so even its last occupant gets false.
        Assert.False(seat.StandUp(first));
    }

    /// <summary>
    /// The closest cases put the limit between 25 and 26.5 degrees; 0 and 90 cover a level and a
    /// fully tipped seat. Visible and notAvailable must come out as opposites.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(25f, true)]
    [InlineData(26.5f, false)]
    [InlineData(90f, false)]
    public void A_seat_tilted_past_about_twenty_six_degrees_is_not_offered(float tilt, bool offered)
    {
        var seat = SeatRig.Chair(Vector3.Zero, dynamic: false);
        // Turning the parent tilts the seat through the hierarchy, and the frame after it lets the
        // seat react to the new angle.
        seat.transform.parent!.rotation = QuaternionUtil.Euler(tilt, 0f, 0f);
        Runtime.Frames(1);
        Assert.Equal(offered, seat.Visible);
        Assert.Equal(!offered, seat.notAvailable);
    }

    [Fact]
    public void The_seats_of_the_scene_are_listed_once_while_enabled()
    {
        var seat = SeatRig.Chair(Vector3.Zero);
        // The predicate form demands exactly one match but tolerates other seats in the list.
        Assert.Single(SitdownInterface.Instances, s => s == seat);
        seat.enabled = false;
        Assert.DoesNotContain(seat, SitdownInterface.Instances);
        seat.enabled = true;
        // The repeated assignment must not register the seat twice.
        seat.enabled = true;
        Assert.Single(SitdownInterface.Instances, s => s == seat);
    }

    [Fact]
    public void Editing_then_destroying_the_part_warns_the_occupant_once()
    {
        var seat = SeatRig.Chair(Vector3.Zero);
        var part = seat.GetComponentInParent<BuildingPart>()!;
        var other = SeatRig.Chair(new Vector3(3f, 0f, 0f), name: "OtherChair").GetComponentInParent<BuildingPart>()!;
        int warned = 0;
        seat.onDestroy.AddListener(() => warned++);

        // A seat receives the part being removed and must ignore any part other than the one it
        // belongs to.
        seat.OnPrepareDestroy(other);
        Assert.Equal(0, warned);
        seat.OnPrepareDestroy(part); // picked up for editing
        seat.OnPrepareDestroy(part); // destroyed later
        // This is the third chance to warn, after the two calls above, yet the count must stay at
        // 1. Destruction completes during the following frame.
        EngineObject.Destroy(part.gameObject);
        Runtime.Frames(1);
        Assert.Equal(1, warned);
    }

    [Fact]
    public void A_seat_destroyed_with_its_object_warns_once()
    {
        var seat = SeatRig.Chair(Vector3.Zero);
        int warned = 0;
        seat.onDestroy.AddListener(() => warned++);
        EngineObject.Destroy(seat.transform.parent!.gameObject);
        Runtime.Frames(1);
        Assert.Equal(1, warned);
    }

    [Fact]
    public void An_approach_point_above_the_navigation_mesh_resolves_to_the_mesh_below()
    {
        Bodies.Floor();
        var surface = new GameObject("Nav").AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
        var seat = SeatRig.Chair(new Vector3(5f, 0f, 5f), dynamic: false);
        var approach = new GameObject("Approach");
        approach.transform.position = new Vector3(2f, 3f, 2f);
        seat.approachPoint = approach.transform;
        // No frame runs between moving the objects and the query, so the transforms are pushed to
        // physics by hand.
        Physics.SyncTransforms();

        // The approach point hangs at height 3, so the result keeps its X and Z of 2 and drops to
        // the floor at Y 0.
        var p = seat.GetApproachPosition(Vector3.Zero);
        Assert.Equal(2f, p.X, 1);
        Assert.Equal(0f, p.Y, 1);
        Assert.Equal(2f, p.Z, 1);

        // Nothing below within reach of the mesh: the point itself.
        approach.transform.position = new Vector3(100f, 3f, 100f);
        Assert.Equal(new Vector3(100f, 3f, 100f), seat.GetApproachPosition(Vector3.Zero));
    }

    [Fact]
    public void A_slot_with_parameters_overrides_approach_and_teleport_until_the_seat_leaves_it()
    {
        var seat = SeatRig.Chair(Vector3.Zero);
        var own = new GameObject("OwnApproach").transform;
        // The seat starts with values that differ from the slot's on both settings, so the
        // override and the later restore each show up.
        seat.approachPoint = own;
        seat.teleporting = false;
        var slotObject = new GameObject("Slot");
        var slot = slotObject.AddComponent<MountSlot>();
        var parameters = slotObject.AddComponent<Parameters>();
        var slotApproach = new GameObject("SlotApproach").transform;
        parameters.Set("ApproachPoint", Parameters.DataType.Transform).transformParameter = slotApproach;
        parameters.Set("Teleporting", Parameters.DataType.Bool).boolParameter = true;

        seat.Mounted(slot);
        Assert.Same(slotApproach, seat.approachPoint);
        Assert.True(seat.teleporting);
        seat.Unmounted(slot);
        Assert.Same(own, seat.approachPoint);
        Assert.False(seat.teleporting);

        // A slot without parameters changes nothing, also on the way out.
        var plain = new GameObject("Plain").AddComponent<MountSlot>();
        // With no override taken on mounting, unmounting has nothing to put back and must not
        // clear or replace the seat's own point.
        seat.Mounted(plain);
        seat.Unmounted(plain);
        Assert.Same(own, seat.approachPoint);
    }

    [Fact]
    public void Settings_give_mass_and_shift_per_character_with_defaults_otherwise()
    {
        var seat = SeatRig.Chair(Vector3.Zero);
        seat.settings.Add(new SitdownInterface.Settings { character = "Player", mass = 3f, sitShift = new Vector3(0f, -0.4f, 0.1f) });
        // The second argument is the fallback: Player has an entry and gets 3, while Bob has none
        // and gets back the 1 passed in. The height shift follows the same rule.
        Assert.Equal(3f, seat.GetChangedMass("Player", 1f));
        Assert.Equal(1f, seat.GetChangedMass("Bob", 1f));
        Assert.Equal(new Vector3(0f, -0.4f, 0.1f), seat.GetHeightShift("Player", Vector3.One));
        Assert.Equal(Vector3.One, seat.GetHeightShift("Bob", Vector3.One));
    }

    [Fact]
    public void The_building_manager_warns_the_seat_when_its_part_is_edited_or_destroyed()
    {
        var manager = new GameObject("BuildingManager").AddComponent<BuildingManager>();
        var seat = SeatRig.Chair(Vector3.Zero);
        var part = seat.GetComponentInParent<BuildingPart>()!;
        int warned = 0;
        seat.onDestroy.AddListener(() => warned++);
        // OnPrepareDestroy is not called directly here, so a count of 1 shows both that the seat
        // hears the manager and that editing followed by destroying warns only once.
        manager.OnBuildingPartStartEditing.Invoke(part);
        manager.OnPrepareDestroyingBuildingPartEvent.Invoke(part);
        Assert.Equal(1, warned);
    }
}
