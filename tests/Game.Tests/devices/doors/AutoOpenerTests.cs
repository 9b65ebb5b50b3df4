/*
 * Checks how an AutoOpener drives a door from two trigger zones, one on either side of it. The
 * constructor builds a shut door, an opener that counts layer 5 and the two zones, and the tests
 * share these through fields. All but the last test report entries and exits by calling the opener
 * directly, then run a frame before reading the door's state. The last one sends a real body
 * through the zones and lets a TriggerRelay on each zone make the calls.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.Devices.Doors;

public class AutoOpenerTests : GameFixture
{
    readonly Door door;
    readonly AutoOpener opener;
    readonly BoxCollider zone1, zone2;

    /// <summary>
    /// xUnit creates a new instance for each test case, so occupants and door state do not carry
    /// over from one case to the next through these fields.
    /// </summary>
    public AutoOpenerTests()
    {
        door = DoorRig.Build(state: 0);
        var go = new GameObject("AutoOpener");
        opener = go.AddComponent<AutoOpener>();
        opener.door = door;
        opener.layer = 1 << 5;
        // With a size of 2, the zones span z 0.5 to 2.5 and -0.5 to -2.5, leaving a gap one unit
        // wide around the leaf.
        zone1 = Zone("Zone1", new Vector3(0f, 1f, 1.5f));
        zone2 = Zone("Zone2", new Vector3(0f, 1f, -1.5f));
        opener.trigger1 = zone1;
        opener.trigger2 = zone2;
        Runtime.Frames(1);
    }

    static BoxCollider Zone(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 2f);
        return box;
    }

    /// <summary>
    /// Layer 5 matches the mask 1 &lt;&lt; 5 set in the constructor. The walker stays at the
    /// origin, since its entry is reported by hand and its position plays no part.
    /// </summary>
    static Collider Walker(string name = "Walker", int layer = 5)
    {
        var go = new GameObject(name) { layer = layer };
        return go.AddComponent<CapsuleCollider>();
    }

    /// <summary>
    /// Mask -1 has every bit set, yet layer 0 is refused. For layer 1, mask 1 passes, while ~1
    /// fails although it contains bit 1, because bit 0 decides. Layers 2 and 5 go by their own bit.
    /// </summary>
    [Theory]
    [InlineData(0, -1, false)]
    [InlineData(1, 1, true)]
    [InlineData(1, ~1, false)]
    [InlineData(5, 1 << 5, true)]
    [InlineData(5, ~(1 << 5), false)]
    [InlineData(2, 1 << 2, true)]
    public void The_layer_test_never_counts_layer_0_and_counts_layer_1_by_bit_0(int layer, int mask, bool counts)
    {
        Assert.Equal(counts, AutoOpener.Counts(mask, layer));
        opener.layer = mask;
        opener.EnterTrigger(zone1, Walker(layer: layer));
        Runtime.Frames(1);
        Assert.Equal(counts ? -1 : 0, door.doorState);
    }

    [Fact]
    public void Walking_through_from_the_first_side_opens_away_and_closes_once_both_zones_are_empty()
    {
        var walker = Walker();
        opener.EnterTrigger(zone1, walker);
        Runtime.Frames(1);
        Assert.Equal(-1, door.doorState);
        // The walker enters the second zone before leaving the first, so at no moment are both
        // zones empty and the opener has no reason to close.
        opener.EnterTrigger(zone2, walker);
        opener.ExitTrigger(zone1, walker);
        Runtime.Frames(1);
        // The side it was opened from holds while anyone is inside.
        Assert.Equal(-1, door.doorState);
        Assert.Equal(1, opener.openSide);
        opener.ExitTrigger(zone2, walker);
        Runtime.Frames(1);
        Assert.Equal(0, door.doorState);
        Assert.Equal(0, opener.openSide);
    }

    /// <summary>
    /// Without invert the first side gives -1 and the second 1. Invert changes the first side's
    /// result to 1 and leaves the second's at 1.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(true, false, -1)]
    [InlineData(true, true, 1)]
    public void Invert_opens_to_the_second_pose_from_both_sides(bool fromFirst, bool invert, int expected)
    {
        opener.invert = invert;
        opener.EnterTrigger(fromFirst ? zone1 : zone2, Walker());
        Runtime.Frames(1);
        Assert.Equal(expected, door.doorState);
    }

    [Fact]
    public void One_way_stays_shut_for_the_second_side_until_that_side_is_empty()
    {
        opener.oneWay = true;
        var back = Walker("Back");
        var front = Walker("Front");
        opener.EnterTrigger(zone2, back);
        Runtime.Frames(1);
        Assert.True(opener.blocked);
        Assert.Equal(0, door.doorState);
        // The front walker alone would open the door, but the back one still blocks it. Once the
        // back one leaves, the front one needs no new entry: it is still counted in the first
        // zone.
        opener.EnterTrigger(zone1, front);
        Runtime.Frames(2);
        Assert.Equal(0, door.doorState);
        opener.ExitTrigger(zone2, back);
        Runtime.Frames(1);
        Assert.False(opener.blocked);
        Assert.Equal(-1, door.doorState);
    }

    /// <summary>
    /// Entries are counted, not merged per collider: two entries and one exit leave one entry,
    /// which keeps the door open.
    /// </summary>
    [Fact]
    public void A_collider_that_entered_twice_keeps_the_door_open_until_it_has_left_twice()
    {
        var walker = Walker();
        opener.EnterTrigger(zone1, walker);
        opener.EnterTrigger(zone1, walker);
        opener.ExitTrigger(zone1, walker);
        Runtime.Frames(1);
        Assert.Equal(-1, door.doorState);
        opener.ExitTrigger(zone1, walker);
        Runtime.Frames(1);
        Assert.Equal(0, door.doorState);
    }

    [Fact]
    public void A_disabled_door_is_neither_opened_nor_closed()
    {
        door.disable = true;
        opener.EnterTrigger(zone1, Walker());
        Runtime.Frames(1);
        Assert.Equal(0, door.doorState);
        // State works on a disabled door, which puts it at 1 with the flag still set. Emptying
        // users1 then gives the opener cause to close it, and the door must stay at 1.
        door.State(1);
        opener.users1.Clear();
        Runtime.Frames(1);
        Assert.Equal(1, door.doorState);
    }

    [Fact]
    public void The_relays_of_real_zones_carry_a_body_s_entry_and_exit()
    {
        var enters = new List<(Collider, Collider)>();
        var exits = new List<(Collider, Collider)>();
        foreach (var zone in new[] { zone1, zone2 })
        {
            var relay = zone.gameObject.AddComponent<TriggerRelay>();
            // The second relay is left unset: it stands for its own trigger.
            if (zone == zone1) relay.myCollider = zone;
            relay.onEnter.AddPersistentListener(opener, nameof(AutoOpener.EnterTrigger));
            relay.onExit.AddPersistentListener(opener, nameof(AutoOpener.ExitTrigger));
            relay.onEnter.AddListener((a, b) => enters.Add((a, b)));
            relay.onExit.AddListener((a, b) => exits.Add((a, b)));
        }
        // The ball spans heights 1.3 to 1.9, inside the zones but above the leaf, whose top is at
        // 1. Without gravity it keeps that height and flies straight from z 4 towards -z.
        var body = Bodies.Ball(new Vector3(0f, 1.6f, 4f), 0.3f);
        body.gameObject.layer = 5;
        body.useGravity = false;
        body.velocity = new Vector3(0f, 0f, -3f);
        Runtime.FramesUntil(() => door.doorState != 0, 120);
        Assert.Equal(-1, door.doorState);
        Assert.Equal((zone1, (Collider)body.GetComponent<SphereCollider>()!), enters[0]);

        // Travelling 8 units at speed 3 takes about 160 frames at 60 a second, so 240 leaves room.
        // By z -4 the ball is clear of the second zone, which ends at -2.5.
        Runtime.FramesUntil(() => body.position.Z < -4f, 240);
        Runtime.Frames(2);
        Assert.Equal(0, door.doorState);
        Assert.Equal(new[] { zone1, zone2 }, exits.Select(e => e.Item1));
    }
}
