/*
 * Checks that vehicles withstand bad values and behave repeatably. The first tests feed invalid
 * wheel settings, a wheel without a body and non-finite inputs, capture the log, and expect a
 * limited number of warnings while the physics state stays finite. The others compare two
 * identical drives, measure allocations while driving, and read back the tree built by
 * VehicleDump. They use the car from VehicleRig, with or without its controller and driver.
 */
using System.Numerics;
using Engine.Tests.Physics;
using Engine.Vehicles;
using static Engine.Tests.Vehicles.VehicleRig;

namespace Engine.Tests.Vehicles;

public class VehicleRobustnessTests : PhysicsFixture
{
    /// <summary>
    /// Maps a field's name to an action that spoils that field on a wheel. The name serves as the
    /// theory's argument, since an attribute cannot hold a delegate, and as the text the warning
    /// must contain.
    /// </summary>
    static readonly Dictionary<string, Action<WheelCollider>> BadValues = new()
    {
        ["radius"] = w => w.radius = 0f,
        ["mass"] = w => w.mass = -5f,
        ["suspensionDistance"] = w => w.suspensionDistance = 0f,
        ["spring"] = w => w.suspensionSpring.spring = -100f,
        ["damper"] = w => w.suspensionSpring.damper = -1f,
        ["targetPosition"] = w => w.suspensionSpring.targetPosition = float.NaN,
        ["motorTorque"] = w => w.motorTorque = float.NaN,
        ["brakeTorque"] = w => w.brakeTorque = float.PositiveInfinity,
        ["steerAngle"] = w => w.steerAngle = float.NegativeInfinity,
    };

    [Theory]
    [InlineData("radius")]
    [InlineData("mass")]
    [InlineData("suspensionDistance")]
    [InlineData("spring")]
    [InlineData("damper")]
    [InlineData("targetPosition")]
    [InlineData("motorTorque")]
    [InlineData("brakeTorque")]
    [InlineData("steerAngle")]
    public void A_bad_wheel_value_warns_once_naming_the_wheel_and_nothing_odd_reaches_the_body(string field)
    {
        Floor();
        var (rb, wheels) = Car(Vector3.Zero);
        // Capturing starts before the bad value is set, so a warning raised by the assignment
        // itself would be counted too.
        var log = CaptureLog();
        BadValues[field](wheels[1]);
        Steps(50);
        BadValues[field](wheels[1]); // set again: still one warning
        Steps(50);

        var warnings = log.Where(e => e.Level == LogLevel.Warning).ToList();
        var warning = Assert.Single(warnings);
        Assert.Contains("WheelFR", warning.Message);
        Assert.Contains(field, warning.Message);
        // A NaN or infinity in any component makes the sum non-finite, so one check covers all
        // three.
        Assert.True(float.IsFinite(rb.position.X + rb.position.Y + rb.position.Z), "the body stays finite");
        Assert.True(float.IsFinite(rb.velocity.Length()) && float.IsFinite(rb.angularVelocity.Length()));
        Assert.True(float.IsFinite(wheels[1].rpm));
        Assert.True(rb.position.Y > 0f, "the car did not sink through the floor");
    }

    [Fact]
    public void A_wheel_without_a_body_above_it_idles_with_one_warning()
    {
        Floor();
        var holder = new GameObject("Trailer");
        holder.transform.position = new Vector3(0f, 0.6f, 0f);
        var w = new GameObject("Loose Wheel");
        w.transform.SetParent(holder.transform, false);
        var wheel = w.AddComponent<WheelCollider>();
        var log = CaptureLog();
        Steps(20);

        // Twenty steps pass, so a warning repeated at each step would fail here.
        var warning = Assert.Single(log, e => e.Level == LogLevel.Warning);
        Assert.Contains("Loose Wheel", warning.Message);
        Assert.False(wheel.isGrounded);
        Assert.Null(wheel.attachedRigidbody);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_non_finite_input_reads_as_zero_with_one_warning(float bad)
    {
        Floor();
        var car = Controlled(Vector3.Zero);
        var log = CaptureLog();
        car.gasInput = bad;
        car.steerInput = bad;
        // The gas is spoiled twice and the steering once, yet two warnings are expected below: one
        // for each input, not one for each assignment.
        car.gasInput = bad;
        Steps(20);

        Assert.Equal((0f, 0f), (car.gasInput, car.steerInput));
        Assert.Equal(2, log.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("'Car'")));
        // Finite values out of range are clamped without waiting for a step: gas 7 becomes 1 and
        // steering -3 becomes -1.
        car.gasInput = 7f;
        car.steerInput = -3f;
        Assert.Equal((1f, -1f), (car.gasInput, car.steerInput));
        Assert.True(float.IsFinite(car.speed));
    }

    /// <summary>
    /// Builds its own floor, bump and car, then plays a fixed script indexed by frame: full gas for
    /// 200 frames, then 0.6 brake for 100, with a steer of -0.7 on frames 81 to 159 and 0.2
    /// otherwise. Nothing in the script depends on the car's state, so both runs receive identical
    /// inputs.
    /// </summary>
    static (Vector3 position, Quaternion rotation, float rpm) DriveRun()
    {
        TestSupport.Bodies.Floor(size: new Vector3(80f, 1f, 80f));
        TestSupport.Bodies.Block("Bump", new Vector3(0f, -0.4f, 8f), new Vector3(6f, 1f, 1f), QuaternionUtil.Euler(20f, 0f, 0f));
        var car = Controlled(Vector3.Zero);
        for (int i = 0; i < 300; i++)
        {
            car.gasInput = i < 200 ? 1f : 0f;
            car.brakeInput = i >= 200 ? 0.6f : 0f;
            car.steerInput = i is > 80 and < 160 ? -0.7f : 0.2f;
            Runtime.Frame();
        }
        return (car.transform.position, car.transform.rotation, car.rearLeft!.rpm);
    }

    [Fact]
    public void The_same_inputs_give_the_same_poses()
    {
        var first = DriveRun();
        // Each run adds a whole scene, so the world is restarted to keep the first car and bump
        // out of the second run.
        Restart();
        var second = DriveRun();

        // Equality is exact, with no tolerance: the smallest drift between the runs fails.
        Assert.Equal(first, second);
        Assert.True(first.position.Length() > 5f, "the run went somewhere");
    }

    [Fact]
    public void Driving_allocates_nothing_per_step()
    {
        Floor();
        var car = Controlled(Vector3.Zero);
        Occupant(new Vector3(3f, 1f, 0f)).GetIn(car.GetComponent<VehicleEntry>()!);
        // With a driver aboard, the input reader would replace the gas and steering set below with
        // the state of the keys.
        car.GetComponent<VehicleInput>()!.enabled = false;
        car.gasInput = 1f;
        car.steerInput = 0.5f;
        // These steps get the car moving and leave work done only once outside the measured steps.
        Steps(30);

        long bytes = TestSupport.Allocations.LeastOf(4, () => Steps(10));

        Assert.Equal(0, bytes);
        Assert.True(car.speed > 1f);
    }

    [Fact]
    public void The_dump_lists_each_vehicle_with_its_inputs_driver_and_wheels()
    {
        var floor = Floor();
        var car = Controlled(Vector3.Zero);
        Occupant(new Vector3(3f, 1f, 0f)).GetIn(car.GetComponent<VehicleEntry>()!);
        Steps(30);

        var vehicles = VehicleDump.Build()["vehicles"]!;
        var v = Assert.Single(vehicles);
        Assert.Equal("Car", (string?)v["path"]);
        Assert.Equal("Driver", (string?)v["driver"]);
        Assert.True((bool)v["engineRunning"]!);
        foreach (var key in new[] { "speed", "rpm", "gasInput", "brakeInput", "handbrakeInput", "steerInput" }) Assert.NotNull(v[key]);
        var wheels = v["wheels"]!.ToList();
        // The wheels must be listed in the rig's order: front left, front right, rear left, rear
        // right.
        Assert.Equal(WheelNames.Select(n => "Car/" + n), wheels.Select(w => (string?)w["path"]));
        foreach (var w in wheels)
        {
            Assert.True((bool)w["isGrounded"]!);
            // The rig places the car with half of the suspension travel taken up, so a settled
            // wheel reads about 0.5.
            Assert.InRange((float)w["compression"]!, 0.45f, 0.55f);
            Assert.Equal("Floor", (string?)w["hit"]!["collider"]);
            Assert.Equal(3, w["hit"]!["normal"]!.Count());
            // Each wheel carries about a quarter of the car's weight: 1000 · 9.81 / 4 ≈ 2450 N.
            Assert.True((float)w["hit"]!["force"]! > 2000f);
            foreach (var key in new[] { "rpm", "motorTorque", "brakeTorque", "steerAngle", "forwardSlip", "sidewaysSlip" }) Assert.NotNull(w[key]);
        }
        Assert.True(AfterRunDumps.IsRegistered(VehicleDump.Option));
        _ = floor;
    }
}
