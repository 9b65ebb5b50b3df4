/*
 * Checks how an occupant gets into a vehicle, is held there and gets out again, by choice or
 * because the car is destroyed. Seated builds the common start: a car with a driver's seat, an
 * occupant already inside, and a list that records the manager's enter and exit events. Tests then
 * set a speed or an exit check, step the physics and compare the occupant, the entry and
 * VehicleManager, which must agree on who sits where.
 */
using System.Numerics;
using Engine.Tests.Physics;
using Engine.Vehicles;
using static Engine.Tests.Vehicles.VehicleRig;

namespace Engine.Tests.Vehicles;

public class GettingInAndOutTests : PhysicsFixture
{
    /// <summary>
    /// Gives a fixed answer and point, and records the force flag of each call so that a test can
    /// see what was passed on. The point is handed out even when the answer is no.
    /// </summary>
    sealed class ExitCheck(bool answer, Vector3 point) : IVehicleExitCheck
    {
        public readonly List<bool> asked = new();
        public bool CanExit(bool force, out Vector3 at)
        {
            asked.Add(force);
            at = point;
            return answer;
        }
    }

    (VehicleController car, VehicleEntry entry, VehicleOccupant occupant, List<string> events) Seated()
    {
        Floor(size: new Vector3(60f, 1f, 200f));
        var car = Controlled(new Vector3(0f, 0f, -60f));
        var entry = car.GetComponent<VehicleEntry>()!;
        var seat = new GameObject("Seat");
        seat.transform.SetParent(car.transform, false);
        seat.transform.localPosition = new Vector3(-0.35f, 0.3f, -0.2f);
        entry.driverSeat = seat.transform;
        var occupant = Occupant(new Vector3(-3f, 0.6f, -60f));
        var events = new List<string>();
        // Subscribed before GetIn, so each test's list starts with the enter event.
        VehicleManager.onEnter += (o, v) => events.Add($"enter {o.name} {v.name}");
        VehicleManager.onExit += (o, v) => events.Add($"exit {o.name} {v.name}");
        Steps(5);
        Assert.True(occupant.GetIn(entry));
        return (car, entry, occupant, events);
    }

    [Fact]
    public void Getting_in_holds_the_occupant_at_the_seat_as_a_kinematic_body_that_ignores_the_car()
    {
        var (car, entry, occupant, events) = Seated();
        var body = occupant.GetComponent<Rigidbody>()!;
        var capsule = occupant.GetComponent<CapsuleCollider>()!;
        var carBox = car.GetComponent<BoxCollider>()!;
        // The car is set rolling so that the seat moves, and the occupant has to follow it to pass
        // the distance check.
        car.rigidbody.velocity = new Vector3(0f, 0f, 4f);
        Steps(30);

        Assert.Same(occupant, entry.driver);
        Assert.Same(entry, occupant.vehicle);
        Assert.Same(entry, VehicleManager.activeVehicle);
        Assert.True(body.isKinematic);
        Assert.True(Engine.Physics.GetIgnoreCollision(capsule, carBox));
        Assert.True(Vector3.Distance(entry.driverSeat!.position, occupant.transform.position) < 1e-4f);
        Assert.Equal(new[] { "enter Driver Car" }, events);
        // Both refused attempts must also stay silent, which the count of events below confirms.
        Assert.False(Occupant(Vector3.Zero, "Second").GetIn(entry), "the seat is taken");
        Assert.False(occupant.GetIn(entry), "already inside");
        Assert.Single(events);
    }

    /// <summary>
    /// None leaves the entry without a check; Yes and No install one that gives that answer.
    /// </summary>
    public enum Check { None, Yes, No }

    /// <summary>
    /// Without force, 4 km/h is slow enough and 12 km/h is not. Force overrides the speed limit but
    /// not the exit check: the last row is forced and still refused.
    /// </summary>
    [Theory]
    [InlineData(0f, false, Check.None, true)]
    [InlineData(4f, false, Check.None, true)]
    [InlineData(12f, false, Check.None, false)]
    [InlineData(12f, true, Check.None, true)]
    [InlineData(0f, false, Check.Yes, true)]
    [InlineData(0f, false, Check.No, false)]
    [InlineData(12f, false, Check.Yes, false)]
    [InlineData(12f, true, Check.No, false)]
    public void Getting_out_needs_a_slow_car_or_force_and_the_exit_check(float kmh, bool force, Check check, bool expected)
    {
        var (car, entry, occupant, events) = Seated();
        var checker = check == Check.None ? null : new ExitCheck(check == Check.Yes, new Vector3(-4f, 0.1f, -60f));
        entry.exitCheck = checker;
        // Turns km/h into m/s, so 12 becomes about 3.33.
        car.rigidbody.velocity = new Vector3(0f, 0f, kmh / 3.6f);
        Steps(1);

        Assert.Equal(expected, occupant.CanGetOut(force));
        Assert.Equal(expected, occupant.GetOut(force));
        Assert.Equal(expected ? null : occupant, entry.driver);
        Assert.Equal(expected ? new[] { "enter Driver Car", "exit Driver Car" } : new[] { "enter Driver Car" }, events);
        // The check must receive the same flag as CanGetOut and GetOut were given. Rows already
        // stopped by speed are left out.
        if (checker is not null && (force || kmh < entry.exitSpeedLimit)) Assert.All(checker.asked, f => Assert.Equal(force, f));
        if (expected && checker is not null)
            Assert.True(Vector3.Distance(new Vector3(-4f, 0.1f, -60f), occupant.transform.position) < 1e-4f, "out where the check found room");
    }

    [Fact]
    public void Getting_out_puts_the_occupant_at_the_get_out_point_with_body_and_colliders_as_they_were()
    {
        Floor(size: new Vector3(60f, 1f, 200f));
        var car = Controlled(new Vector3(0f, 0f, -60f));
        var entry = car.GetComponent<VehicleEntry>()!;
        var point = new GameObject("GetOut");
        point.transform.SetParent(car.transform, false);
        point.transform.localPosition = new Vector3(-2f, 0.1f, 0f);
        entry.getOutPoint = point.transform;
        var occupant = Occupant(new Vector3(-3f, 0.6f, -60f));
        var capsule = occupant.GetComponent<CapsuleCollider>()!;
        var carBox = car.GetComponent<BoxCollider>()!;
        // A pair ignored before getting in stays ignored after getting out.
        var extra = occupant.gameObject.AddComponent<SphereCollider>();
        // Makes two kinds of pair: the capsule still collides with the car before boarding, while
        // this sphere already ignores it.
        Engine.Physics.IgnoreCollision(extra, carBox, true);
        Steps(5);
        occupant.GetIn(entry);
        Steps(10);
        var exits = 0;
        // Subscribed after boarding; from here the count must rise once for the real exit and not
        // again for the attempt with nothing to leave.
        VehicleManager.onExit += (_, _) => exits++;

        Assert.True(occupant.GetOut(false));
        Steps(1);

        var body = occupant.GetComponent<Rigidbody>()!;
        Assert.False(body.isKinematic);
        // Getting out has to restore each pair to its earlier state; clearing all of them would
        // make the sphere collide with the car.
        Assert.False(Engine.Physics.GetIgnoreCollision(capsule, carBox));
        Assert.True(Engine.Physics.GetIgnoreCollision(extra, carBox));
        // The body is dynamic again and has moved for one step, hence the looser tolerance than
        // for the seat.
        Assert.True(Vector3.Distance(point.transform.position, occupant.transform.position) < 0.05f);
        Assert.Null(occupant.vehicle);
        Assert.Null(entry.driver);
        Assert.Null(VehicleManager.activeVehicle);
        Assert.Equal(1, exits);
        Assert.False(occupant.GetOut(true), "nothing to get out of");
        Assert.Equal(1, exits);
    }

    [Fact]
    public void Destroying_the_car_puts_its_driver_out_even_where_the_exit_check_says_no()
    {
        var (car, entry, occupant, events) = Seated();
        entry.exitCheck = new ExitCheck(false, Vector3.Zero);
        // 10 m/s is 36 km/h, well over the speed at which leaving unforced is refused, so both the
        // speed and the check stand against getting out.
        car.rigidbody.velocity = new Vector3(0f, 0f, 10f);
        Steps(1);
        EngineObject.Destroy(car.gameObject);
        // Gives the destruction time to take effect before the occupant is inspected.
        Steps(2);

        Assert.Null(occupant.vehicle);
        Assert.False(occupant.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Null(VehicleManager.activeVehicle);
        Assert.Equal(new[] { "enter Driver Car", "exit Driver Car" }, events);
        _ = entry;
    }
}
