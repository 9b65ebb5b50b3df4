/*
 * Checks how the tyres of a WheelCollider turn torque, braking and steering into motion of a car
 * body, by comparing the simulation with results worked out by hand. The curve test evaluates a
 * WheelFrictionCurve directly; the others lay a floor or slope, build the car with VehicleRig.Car,
 * set velocities, torques or steer angles and advance the world with Steps. A few steps run before
 * the measured part so that the suspension settles. Wheel indices follow the rig's order: 0 and 1
 * are front left and right, 2 and 3 rear left and right. A step lasts 0.02 s, so 100 steps make 2
 * s.
 */
using System.Numerics;
using Engine.Tests.Physics;
using Engine.Vehicles;
using static Engine.Tests.Vehicles.VehicleRig;

namespace Engine.Tests.Vehicles;

public class TyreTests : PhysicsFixture
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.1f, 1f, 0.75f)]    // half way up: t(2 − t) of the peak
    [InlineData(0.2f, 1f, 1f)]       // the peak
    [InlineData(-0.2f, 1f, 1f)]      // either sign
    [InlineData(0.5f, 1f, 0.875f)]   // half way down to the asymptote
    [InlineData(0.8f, 1f, 0.75f)]    // the asymptote
    [InlineData(3f, 1f, 0.75f)]      // flat beyond it
    [InlineData(0.2f, 2f, 2f)]       // stiffness scales the whole curve
    [InlineData(0.1f, 0f, 0f)]
    public void The_friction_curve_rises_to_its_peak_and_falls_to_its_asymptote(float slip, float stiffness, float expected)
    {
        // The peak is 1 at slip 0.2 and the asymptote 0.75 at slip 0.8. For slip 0.1, t = 0.5 and
        // 0.5 · 1.5 = 0.75; slip 0.5 lies midway between the two points, so it gives the mean of 1
        // and 0.75.
        var curve = new WheelFrictionCurve(0.2f, 1f, 0.8f, 0.75f, stiffness);
        Approx.Near(expected, curve.Evaluate(slip), 1e-4f);
    }

    [Fact]
    public void A_free_rolling_wheel_turns_at_the_speed_over_its_circumference()
    {
        Floor(size: new Vector3(40f, 1f, 200f));
        var (rb, wheels) = Car(new Vector3(0f, 0f, -60f));
        Steps(5);
        rb.velocity = new Vector3(0f, 0f, 6f);
        // Only the body was given a speed, so the ground has to spin the wheels up before their
        // rpm can be compared.
        Steps(30);

        // The circumference is about 2.07 m, so 6 m/s comes to roughly 174 rpm.
        float expected = ForwardSpeed(rb) / (MathF.Tau * Radius) * 60f;
        foreach (var w in wheels)
        {
            Approx.Near(expected, w.rpm, expected * 0.01f);
            w.GetGroundHit(out var hit);
            Approx.Near(0f, hit.forwardSlip, 0.01f);
        }
        Assert.True(ForwardSpeed(rb) > 5.5f, "rolling costs almost nothing");
    }

    [Fact]
    public void Motor_torque_accelerates_the_car_by_torque_over_radius_and_mass()
    {
        Floor(size: new Vector3(40f, 1f, 200f));
        var (rb, wheels) = Car(new Vector3(0f, 0f, -60f));
        Steps(5);
        wheels[2].motorTorque = wheels[3].motorTorque = 400f;
        Steps(100);

        // Two wheels push 400 / r each; the four wheels' inertia soaks up a little of it.
        float wheelMass = 4f * 0.5f * 20f;
        // A rolling solid disc resists acceleration like an extra half of its mass, so four 20 kg
        // wheels count as 40 kg. That gives 800 / 0.33 / 1040 ≈ 2.33 m/s², or about 4.66 m/s after
        // the 2 s of torque.
        float expected = 2f * 400f / Radius / (Mass + wheelMass);
        Approx.Near(expected * 2f, ForwardSpeed(rb), expected * 2f * 0.05f);
        Assert.True(wheels[2].rpm > 0f && wheels[0].rpm > 0f);
    }

    [Theory]
    [InlineData(2500f)]   // the wheels keep turning: brake torque over radius sets the deceleration
    [InlineData(20000f)]  // the wheels lock and the tyres slide
    public void The_brake_stops_the_car_within_the_distance_its_friction_allows(float brake)
    {
        Floor(size: new Vector3(40f, 1f, 200f));
        var (rb, wheels) = Car(new Vector3(0f, 0f, -60f));
        Steps(5);
        rb.velocity = new Vector3(0f, 0f, 12f);
        Steps(10);
        float v0 = ForwardSpeed(rb), z0 = rb.position.Z;
        foreach (var w in wheels) w.brakeTorque = brake;
        // Five seconds leave time to spare: at the sliding grip's 7.36 m/s², 12 m/s is gone in
        // about 1.6 s.
        Steps(250);

        float distance = rb.position.Z - z0;
        Assert.True(MathF.Abs(ForwardSpeed(rb)) < 0.01f, $"still rolling at {ForwardSpeed(rb)}");
        // No tyre stops it sooner than its peak grip would; none takes longer than the brake or the sliding grip allows.
        float shortest = v0 * v0 / (2f * 9.81f * 1f);
        // Four brakes of 2500 could already give about 30 m/s², so Min picks the sliding grip's
        // 7.36 in both rows. From 12 m/s the bounds are then about 7.3 m and 9.8 m before their
        // margins.
        float byBrake = v0 * v0 / (2f * MathF.Min(4f * brake / Radius / Mass, 9.81f * 0.75f));
        Assert.InRange(distance, shortest * 0.97f, byBrake * 1.1f);
    }

    [Fact]
    public void The_handbrake_locks_the_rear_wheels_into_a_slide()
    {
        Floor(size: new Vector3(80f, 1f, 200f));
        var (rb, wheels) = Car(new Vector3(0f, 0f, -60f));
        Steps(5);
        rb.velocity = new Vector3(0f, 0f, 15f);
        wheels[0].steerAngle = wheels[1].steerAngle = -12f;
        Steps(10);
        wheels[2].brakeTorque = wheels[3].brakeTorque = 6000f;
        Steps(25);

        // A parked car would also show 0 rpm, so the car must still be moving for the checks below
        // to mean a slide.
        Assert.True(rb.velocity.Length() > 5f);
        foreach (var w in new[] { wheels[2], wheels[3] })
        {
            Assert.Equal(0f, w.rpm);
            w.GetGroundHit(out var hit);
            Assert.True(hit.forwardSlip < -0.9f, $"a locked wheel slides, slip {hit.forwardSlip}");
        }
        Assert.True(wheels[0].rpm > 100f, "the front wheels roll on");
        // The tail swings out: the car turns further than its front wheels alone would turn it.
        wheels[2].GetGroundHit(out var rear);
        Assert.True(MathF.Abs(rear.sidewaysSlip) > 0.15f, $"the rear slides sideways, slip {rear.sidewaysSlip}");
    }

    [Fact]
    public void A_car_pushed_sideways_comes_to_rest()
    {
        Floor();
        var (rb, _) = Car(Vector3.Zero);
        Steps(5);
        rb.velocity = new Vector3(3f, 0f, 0f);
        Steps(150);

        Assert.True(rb.velocity.Length() < 0.01f, $"still moving at {rb.velocity}");
        Assert.True(rb.angularVelocity.Length() < 0.01f);
        // Sliding friction alone stops 3 m/s within v² / (2 · g · 0.75) ≈ 0.61 m.
        float slideLimit = 9f / (2f * 9.81f * 0.75f);
        Assert.InRange(rb.position.X, 0f, slideLimit * 1.1f);
        Assert.True(rb.transform.up.Y > 0.99f, "it did not trip over its wheels");
    }

    [Theory]
    [InlineData(3000f, true)]
    [InlineData(0f, false)]
    public void A_braked_car_stands_on_a_ten_degree_slope(float brake, bool holds)
    {
        var slope = QuaternionUtil.Euler(-10f, 0f, 0f);
        var floor = new GameObject("Slope");
        // The box is 1 m thick, so lowering its centre 0.5 m along the tilted normal puts its top
        // face through the origin, where the car is then placed with the same tilt.
        floor.transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, -0.5f, 0f), slope), slope);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 80f);
        var (rb, wheels) = Car(Vector3.Zero);
        rb.transform.rotation = slope;
        rb.transform.position = Vector3.Transform(new Vector3(0f, RestHeight, 0f), slope);
        foreach (var w in wheels) w.brakeTorque = brake;
        Steps(100);
        var start = rb.position;
        float bobbing = 0f;
        for (int i = 0; i < 100; i++)
        {
            Steps(1);
            // The highest speed catches a jitter that swings back to its start and so would not
            // show in the distance moved.
            bobbing = MathF.Max(bobbing, rb.velocity.Length());
        }

        float moved = Vector3.Distance(start, rb.position);
        if (holds)
        {
            Assert.True(moved < 0.002f, $"crept {moved} m in 2 s");
            Assert.True(bobbing < 0.002f, $"jittered at up to {bobbing} m/s");
        }
        else Assert.True(moved > 1f, $"an unbraked car rolls down, moved {moved} m");
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(25f)]
    public void A_slow_turn_follows_the_wheelbase_over_the_tangent_of_the_steer_angle(float steer)
    {
        Floor(size: new Vector3(100f, 1f, 100f));
        var (rb, wheels) = Car(Vector3.Zero);
        wheels[0].steerAngle = wheels[1].steerAngle = steer;
        Steps(5);
        for (int i = 0; i < 400; i++)
        {
            // Hold about 2 m/s.
            float drive = ForwardSpeed(rb) < 2f ? 150f : 0f;
            wheels[2].motorTorque = wheels[3].motorTorque = drive;
            Steps(1);
        }

        // On a steady circle the radius is speed over turn rate. The 2.5 m wheelbase gives about
        // 9.3 m for 15 degrees and 5.4 m for 25.
        float radius = ForwardSpeed(rb) / rb.angularVelocity.Length();
        float expected = 2f * HalfBase / MathF.Tan(steer * MathF.PI / 180f);
        Assert.InRange(radius, expected * 0.85f, expected * 1.15f);
        Assert.True(rb.angularVelocity.Y > 0f, "a right steer turns right");
    }
}
