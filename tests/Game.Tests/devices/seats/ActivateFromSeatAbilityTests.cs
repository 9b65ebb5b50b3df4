/*
 * Checks that a seated player's use action switches the devices found above and below the seat, or
 * those of the car he is in. Rig nests a device, its seat and a lamp, puts counters on the wanted
 * levels, and adds a player with the first-person, third-person and car abilities. A test seats
 * him with SetSeat or sets currentCar, calls InteractWith, then compares the counters with the
 * analytics lines that Sent filters from the log.
 */
using System.Numerics;
using Engine;
using Keldra.Core;

namespace Game.Tests.Devices.Seats;

public class ActivateFromSeatAbilityTests : GameFixture
{
    /// <summary>A device part holding a seat, with a lamp under the seat and one on the seat itself; counts each activation.</summary>
    sealed class Counting : Activatable
    {
        public int count;
        /// <summary>
        /// The base activation still runs, so counting does not replace the normal behaviour.
        /// </summary>
        public override void Activate() { count++; base.Activate(); }
    }

    (ActivateFromSeatAbility ability, SitdownInterface seat, Counting above, Counting below, Counting onSeat) Rig(bool withAbove = true, bool withBelow = true, bool withOnSeat = false)
    {
        var device = new GameObject("Rocket");
        var above = withAbove ? device.AddComponent<Counting>() : null;
        var seatObject = new GameObject("RocketSeat");
        seatObject.transform.SetParent(device.transform, false);
        var seat = seatObject.AddComponent<SitdownInterface>();
        seat.parent = device.transform;
        var onSeat = withOnSeat ? seatObject.AddComponent<Counting>() : null;
        var lamp = new GameObject("Lamp");
        lamp.transform.SetParent(seatObject.transform, false);
        var below = withBelow ? lamp.AddComponent<Counting>() : null;
        var player = new GameObject("Player");
        var ability = player.AddComponent<ActivateFromSeatAbility>();
        ability.sitdownAbility = player.AddComponent<SitdownAbility>();
        ability.sitdownAbilityTP = player.AddComponent<SitdownAbilityTP>();
        ability.enterExitCar = player.AddComponent<EnterExitCar>();
        Runtime.Frames(1);
        // Levels that were not requested come back null despite the null-forgiving marks, so a
        // test may read only the counters it asked for.
        return (ability, seat, above!, below!, onSeat!);
    }

    /// <summary>
    /// A missing log means that nothing was sent and reads as an empty list.
    /// </summary>
    static string[] Sent() => File.Exists(Analytics.LogPath) ? File.ReadAllLines(Analytics.LogPath).Where(l => l.StartsWith("activate_while_sit")).ToArray() : Array.Empty<string>();

    /// <summary>
    /// In the second row the lamp below is switched but no entry is sent: in first person only a
    /// find above the seat is reported.
    /// </summary>
    public static TheoryData<bool, bool, bool, int, int, bool> FirstPersonCases => new()
    {
        // a device above, a lamp below, the seat itself activatable; activations above, below; entry sent
        { true, true, false, 1, 1, true },
        { false, true, false, 0, 1, false },
        { true, false, false, 1, 0, true },
    };

    [Theory]
    [MemberData(nameof(FirstPersonCases))]
    public void On_a_chair_the_use_switches_the_seats_devices_and_reports_only_what_it_found_above(bool withAbove, bool withBelow, bool onSeat, int aboveCount, int belowCount, bool entry)
    {
        var (ability, seat, above, below, _) = Rig(withAbove, withBelow, onSeat);
        ability.sitdownAbility!.SetSeat(seat);
        Assert.True(ability.CanUse(null, out var reason));
        Assert.Equal("", reason);
        Assert.True(ability.InteractWith(null, null));
        if (withAbove) Assert.Equal(aboveCount, above.count);
        if (withBelow) Assert.Equal(belowCount, below.count);
        // An entry is the event name, a tab and a JSON object with the seat object's name as its
        // key.
        Assert.Equal(entry ? new[] { "activate_while_sit\t{\"RocketSeat\":null}" } : Array.Empty<string>(), Sent());
    }

    /// <summary>
    /// The upward and the downward search both include the object they start from, so one use
    /// activates such a component twice. A toggling device placed there would end as it began.
    /// </summary>
    [Fact]
    public void An_activatable_on_the_seat_itself_is_found_by_both_searches()
    {
        var (ability, seat, _, _, onSeat) = Rig(false, false, true);
        ability.sitdownAbility!.SetSeat(seat);
        ability.InteractWith(null, null);
        Assert.Equal(2, onSeat.count);
    }

    /// <summary>
    /// The same rig in the first-person seat sends nothing, as the second row of FirstPersonCases
    /// shows; the two views differ on purpose here.
    /// </summary>
    [Fact]
    public void In_the_third_person_seat_a_find_below_alone_also_sends_the_entry()
    {
        var (ability, seat, _, below, _) = Rig(false, true);
        ability.sitdownAbilityTP!.SetSeat(seat);
        Assert.True(ability.InteractWith(null, null));
        Assert.Equal(1, below.count);
        Assert.Single(Sent());
    }

    [Fact]
    public void In_a_car_without_the_seat_held_the_cars_devices_switch_and_nothing_is_sent()
    {
        // Rig's seat exists but nobody sits in it, so the car is the only source of devices.
        var (ability, _, _, _, _) = Rig();
        var car = new GameObject("Car").AddComponent<Car>();
        var lights = new GameObject("Headlights");
        lights.transform.SetParent(car.transform, false);
        var lamp = lights.AddComponent<Counting>();
        ability.enterExitCar!.currentCar = car;
        Assert.True(ability.CanUse(null, out _));
        Assert.True(ability.InteractWith(null, null));
        Assert.Equal(1, lamp.count);
        Assert.Empty(Sent());
    }

    [Fact]
    public void Standing_it_is_not_offered_and_a_refused_permission_switches_nothing()
    {
        var (ability, seat, above, below, _) = Rig();
        // With neither a seat nor a car there is nothing to act on, so both the offer and the use
        // are refused.
        Assert.False(ability.CanUse(null, out _));
        Assert.False(ability.InteractWith(null, null));
        ability.sitdownAbility!.SetSeat(seat);
        var gate = PermisionsManager.Instance!;
        gate.AddForbidder(ActivateFromSeatAbility.PermissionAction, this);
        bool done = false;
        // The completion callback must stay uncalled on refusal, so a caller cannot rely on it to
        // learn of one; the return value tells.
        Assert.False(ability.InteractWith(null, () => done = true));
        Assert.False(done);
        Assert.Equal(0, above.count + below.count);
        Assert.Empty(Sent());
    }
}
