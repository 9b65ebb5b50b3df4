/*
 * Drives the fixture car through VehicleController and checks its inputs, steering, reversing,
 * engine, sleep, reset and collision damage. Input arrives by two routes: VehicleInput copies keys
 * or an axis source while an occupant sits in the car, and tests without a driver set gasInput,
 * brakeInput and steerInput directly. The controller turns these into wheel torques and steer
 * angles as Steps advances the world. Damage is observed through the onCollision and onDamage
 * events, which are subscribed before the hit.
 */
using System.Numerics;
using Engine.Tests.Physics;
using Engine.Vehicles;
using static Engine.Tests.Vehicles.VehicleRig;

namespace Engine.Tests.Vehicles;

public class VehicleControllerTests : PhysicsFixture
{
    public override void Dispose()
    {
        // Key state is kept in InputFeed, not in the test instance, so a key left down would carry
        // over into later tests. Releasing it here also covers a test that stopped at a failed
        // assertion.
        InputFeed.SetKey(Key.W, false);
        InputFeed.SetKey(Key.A, false);
        base.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_keys_drive_only_while_someone_sits_in_the_car(bool driver)
    {
        Floor();
        var car = Controlled(Vector3.Zero);
        if (driver) Occupant(new Vector3(3f, 1f, 0f)).GetIn(car.GetComponent<VehicleEntry>()!);
        car.gasInput = 0.3f; // what code set stays unless a driver's keys say otherwise
        InputFeed.SetKey(Key.W, true);
        InputFeed.SetKey(Key.A, true);
        Steps(3);

        // With a driver the held W replaces the 0.3; without one the keys are ignored, so 0.3
        // stays and the steering remains at 0.
        Assert.Equal(driver ? 1f : 0.3f, car.gasInput);
        Assert.Equal(driver ? -1f : 0f, car.steerInput);
    }

    [Fact]
    public void The_inputs_the_driver_held_are_let_go_when_the_driver_gets_out()
    {
        Floor();
        var car = Controlled(Vector3.Zero);
        var occupant = Occupant(new Vector3(3f, 1f, 0f));
        occupant.GetIn(car.GetComponent<VehicleEntry>()!);
        InputFeed.SetKey(Key.W, true);
        Steps(3);
        Assert.Equal(1f, car.gasInput);
        Assert.True(occupant.GetOut(true));
        // W is still held, so the gas can only drop to 0 because the driver left.
        Steps(2);

        Assert.Equal(0f, car.gasInput);
        // Letting go happens once, on leaving: a value set by code afterwards must not be cleared
        // again.
        car.gasInput = 0.5f;
        Steps(2);
        Assert.Equal(0.5f, car.gasInput);
    }

    /// <summary>
    /// An axis source with fixed readings, which stands in for a joystick.
    /// </summary>
    sealed class Stick(float h, float v) : IVehicleAxisSource
    {
        public float horizontal => h;
        public float vertical => v;
    }

    /// <summary>
    /// The sign of the vertical axis picks the pedal: 0.6 becomes gas 0.6, while -0.4 becomes brake
    /// 0.4 with no gas. NaN reads as 0 on both axes.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0f, 0.6f, 0f)]
    [InlineData(-0.4f, 0.3f, 0f, 0.4f)]
    [InlineData(float.NaN, float.NaN, 0f, 0f)]
    public void A_stick_gives_gas_forwards_brake_backwards_and_steers(float vertical, float horizontal, float gas, float brake)
    {
        Floor();
        var car = Controlled(Vector3.Zero);
        car.GetComponent<VehicleInput>()!.axisSource = new Stick(horizontal, vertical);
        Occupant(new Vector3(3f, 1f, 0f)).GetIn(car.GetComponent<VehicleEntry>()!);
        Steps(2);

        Assert.Equal((gas, brake), (car.gasInput, car.brakeInput));
        Assert.Equal(float.IsFinite(horizontal) ? horizontal : 0f, car.steerInput);
    }

    [Theory]
    [InlineData(true, 0.5f, 1.2f)]    // engine braking and the tyres: about 0.75 m/s² on this tonne
    [InlineData(false, 0.03f, 0.2f)]  // in neutral: the tyres alone
    public void Rolling_without_gas_slows_the_car_by_its_engine_with_a_driver_and_by_its_tyres_alone_without(bool driver, float least, float most)
    {
        Floor(0f, new Vector3(400f, 1f, 400f));
        var car = Controlled(Vector3.Zero);
        car.rollingResistanceTorque = 7f;
        car.engineBrakeTorque = 55f;
        if (driver) Occupant(new Vector3(3f, 1f, 0f)).GetIn(car.GetComponent<VehicleEntry>()!);
        var rb = car.GetComponent<Rigidbody>()!;
        Steps(10);
        // Both routes are used because the cases need different ones: a driver's key overrides
        // gasInput, and without a driver only the value set by code counts.
        InputFeed.SetKey(Key.W, true);
        car.gasInput = 1f;
        // Speeds up to 6 m/s but gives up after 600 steps; the check on the starting speed below
        // then reports a car that never got there.
        for (int i = 0; i < 600 && ForwardSpeed(rb) < 6f; i++) Steps(1);
        InputFeed.SetKey(Key.W, false);
        car.gasInput = 0f;
        // One step lets the released gas take effect before the starting speed is read.
        Steps(1);
        float before = ForwardSpeed(rb);
        Steps(60);
        // The 60 steps last 1.2 s. With 55 + 7 on each of four wheels the car loses about 0.75
        // m/s², or 0.9 m/s in all; with 7 alone it is about 0.085 m/s², or 0.1 m/s.
        float slowing = before - ForwardSpeed(rb);
        Assert.True(before > 5.5f, $"only {before} m/s");
        Assert.InRange(slowing, least, most);
    }

    [Fact]
    public void Rolling_resistance_never_holds_a_driverless_car_that_a_push_keeps_moving()
    {
        Floor(0f, new Vector3(400f, 1f, 400f));
        var car = Controlled(Vector3.Zero);
        car.rollingResistanceTorque = 7f;
        car.engineBrakeTorque = 55f;
        var rb = car.GetComponent<Rigidbody>()!;
        Steps(10);
        // Rolling already: a car at rest is held by its parking brake instead.
        rb.velocity = rb.transform.forward * 2f;
        for (int i = 0; i < 240; i++)
        {
            // 400 N speeds the tonne up by 0.4 m/s², against about 0.085 from the tyres, so 4.8 s
            // should lift 2 m/s to roughly 3.5. Engine braking would take about 0.67 more and slow
            // the car instead, so the limit below tells the two apart.
            rb.AddForce(rb.transform.forward * 400f);
            Steps(1);
        }
        Assert.True(ForwardSpeed(rb) > 2.5f, $"pushed to {ForwardSpeed(rb)} m/s");
    }

    /// <summary>
    /// The limit falls in a straight line from 32 degrees at rest to 8 at 100 km/h and stays there:
    /// 50 km/h is half way, so (32 + 8) / 2 = 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 32f)]
    [InlineData(50f, 20f)]
    [InlineData(100f, 8f)]
    [InlineData(150f, 8f)]
    public void Full_steer_narrows_with_speed(float kmh, float expected)
    {
        Floor(size: new Vector3(200f, 1f, 400f));
        var car = Controlled(new Vector3(0f, 0f, -150f));
        car.topSpeed = 200f;
        Steps(5);
        car.rigidbody.velocity = new Vector3(0f, 0f, kmh / 3.6f);
        car.steerInput = 1f;
        for (int i = 0; i < 15; i++)
        {
            // The speed is written again before each step, since tyre drag and cornering would
            // otherwise change it while the wheels turn towards their angle.
            car.rigidbody.velocity = new Vector3(0f, 0f, kmh / 3.6f);
            Steps(1);
        }

        Approx.Near(expected, car.frontLeft!.steerAngle, 0.6f);
        Approx.Near(expected, car.frontRight!.steerAngle, 0.6f);
        Assert.Equal(0f, car.rearLeft!.steerAngle);
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_reverses_and_gas_then_brakes()
    {
        Floor();
        var car = Controlled(Vector3.Zero);
        Steps(5);
        car.brakeInput = 1f;
        Steps(100);
        Assert.True(car.isReversing);
        // The speed is signed, so driving backwards reads below zero.
        Assert.True(car.speed < -5f, $"reversing at {car.speed} km/h");
        Assert.True(car.rearLeft!.motorTorque < 0f);

        car.brakeInput = 0f;
        car.gasInput = 1f;
        // Five steps are few enough that the car is still rolling backwards, the phase in which
        // gas must act as a brake.
        Steps(5);
        Assert.True(car.rearLeft.brakeTorque > 0f, "gas while reversing brakes");
        Steps(100);
        Assert.False(car.isReversing);
        Assert.True(car.speed > 1f, $"then drives forwards, at {car.speed} km/h");
    }

    [Fact]
    public void With_the_engine_off_gas_gives_no_drive()
    {
        Floor();
        var car = Controlled(Vector3.Zero);
        Assert.True(car.engineRunning);
        car.StartEngine(false);
        car.gasInput = 1f;
        Steps(60);
        Assert.True(MathF.Abs(car.speed) < 0.1f);
        Assert.Equal(0f, car.rpm);
        Assert.Equal(0f, car.rearLeft!.motorTorque);

        // The gas is still fully down, so starting the engine is all it takes to move off.
        car.StartEngine(true);
        Steps(60);
        Assert.True(car.speed > 3f);
        Assert.True(car.rpm > car.idleRpm);
    }

    [Fact]
    public void A_car_at_rest_falls_asleep_and_gas_wakes_it()
    {
        Floor();
        var car = Controlled(Vector3.Zero);
        Steps(150);
        Assert.True(car.rigidbody.IsSleeping());
        // Ground contact has to outlast sleep, although the sleeping body is at rest.
        Assert.All(new[] { car.frontLeft!, car.rearRight! }, w => Assert.True(w.isGrounded));

        car.gasInput = 1f;
        Steps(30);
        Assert.False(car.rigidbody.IsSleeping());
        Assert.True(car.speed > 2f);
    }

    [Fact]
    public void Quick_reset_stands_the_car_upright_on_the_spot_with_its_heading()
    {
        Floor();
        var car = Controlled(Vector3.Zero, yaw: 40f);
        var rb = car.rigidbody;
        Steps(5);
        rb.position = new Vector3(2f, 0.9f, 3f);
        // The roll is applied about the car's own forward axis, which leaves that axis pointing at
        // 40 degrees, so Yaw still reads the heading of a car on its side.
        rb.rotation = QuaternionUtil.Euler(0f, 40f, 0f) * QuaternionUtil.Euler(0f, 0f, 95f); // on its side
        rb.velocity = new Vector3(1f, 2f, 3f);
        rb.angularVelocity = new Vector3(0f, 1f, 2f);
        // The spin turns the car by about a degree during this step, so the pose is measured
        // afterwards and the heading is compared with 40 only to within 3 degrees.
        Steps(1);
        var before = rb.position;
        float heading = Yaw(rb);

        car.QuickReset();

        // Read before any further step, so QuickReset must move the body at once: 0.5 m up,
        // upright and without motion.
        Assert.True(Vector3.Distance(before + new Vector3(0f, 0.5f, 0f), rb.position) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitY, rb.transform.up) < 1e-3f);
        Approx.Near(heading, Yaw(rb), 0.01f);
        Approx.Near(40f, heading, 3f);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        Steps(100);
        Assert.True(rb.transform.up.Y > 0.999f);
        Assert.All(new[] { car.frontLeft!, car.frontRight!, car.rearLeft!, car.rearRight! }, w => Assert.True(w.isGrounded));
    }

    /// <summary>
    /// Both speeds must report a hit, but only 6 m/s may cause damage, so the threshold lies
    /// between the two.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(1.5f, false)]
    public void A_hit_reports_its_speed_and_damages_the_nearest_part_above_the_threshold(float speed, bool damages)
    {
        Floor();
        var wall = TestSupport.Bodies.Block("Wall", new Vector3(0f, 1f, 4f), new Vector3(6f, 2f, 0.5f));
        var car = Controlled(Vector3.Zero);
        var hits = new List<(float speed, Collider other)>();
        var damage = new List<(string mesh, float amount)>();
        car.onCollision += (contact, relative, other) => hits.Add((relative, other));
        car.onDamage += (mesh, amount) => damage.Add((mesh.name, amount));
        Steps(5);
        car.rigidbody.velocity = new Vector3(0f, 0f, speed);
        Steps(100);

        Assert.NotEmpty(hits);
        Assert.Same(wall.GetComponent<Collider>(), hits[0].other);
        // The first hit carries the approach speed; later contacts come after the wall has already
        // slowed the car.
        Approx.Near(speed, hits[0].speed, speed * 0.1f);
        if (damages)
        {
            var (mesh, amount) = Assert.Single(damage);
            Assert.Equal("Nose", mesh);
            // Damage is computed from the reported speed, not from the speed first set.
            Approx.Near(hits[0].speed * car.collisionDamagePerSpeed, amount, 1e-4f);
        }
        else Assert.Empty(damage);
    }

    [Fact]
    public void A_car_flat_against_a_wall_takes_the_damage_in_the_middle_of_its_front_not_at_a_corner()
    {
        Floor();
        TestSupport.Bodies.Block("Wall", new Vector3(0f, 1f, 4f), new Vector3(6f, 2f, 0.5f));
        var car = Controlled(Vector3.Zero);
        // Small marks at the front face's four corners and one in its middle: the face touches the wall at its corners.
        car.damageableMeshes.Clear();
        // The marks are 0.1 m cubes centred at z = 1.75, so their front faces lie flush with the
        // car's box at 1.8. Damage placed at a single contact would pick a corner, while the
        // middle of the contacts picks "Middle".
        foreach (var (name, x, y) in new[] { ("Corner TL", -0.7f, 0.2f), ("Corner TR", 0.7f, 0.2f), ("Corner BL", -0.7f, -0.2f), ("Corner BR", 0.7f, -0.2f), ("Middle", 0f, 0f) })
        {
            var mark = new GameObject(name);
            mark.transform.SetParent(car.transform, false);
            mark.transform.localPosition = new Vector3(x, y, 1.75f);
            mark.transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);
            // Each mark gets its own copy because the mesh name is what the damage handler
            // records.
            var mesh = Mesh.GetPrimitive(PrimitiveType.Cube).Copy();
            mesh.name = name;
            car.damageableMeshes.Add(mark.AddComponent<MeshFilter>());
            car.damageableMeshes[^1].sharedMesh = mesh;
        }
        var damage = new List<string>();
        car.onDamage += (mesh, _) => damage.Add(mesh.name);
        Steps(5);
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 6f);
        Steps(100);

        Assert.Equal("Middle", Assert.Single(damage));
    }

    /// <summary>
    /// The points are in the car's own space. In the last row the tyre's mesh ends only 0.04 m
    /// above the point, while the nose starts 0.35 m ahead of it, so plain distance would choose
    /// the tyre; it has to be left out for "Nose" to win.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 2.2f, "Nose")]
    [InlineData(0.3f, 0.9f, -0.2f, "Roof")]
    [InlineData(-0.5f, 0f, -2.4f, "Tail")]
    [InlineData(-0.75f, -0.25f, 1.25f, "Nose")] // at the front left wheel: its own mesh is never the one damaged
    public void The_damage_entry_lands_on_the_mesh_nearest_the_point(float x, float y, float z, string expected)
    {
        Floor();
        var car = Controlled(Vector3.Zero);
        var damage = new List<(string mesh, float amount)>();
        car.onDamage += (mesh, amount) => damage.Add((mesh.name, amount));
        Steps(2);

        car.ApplyCollisionDamage(car.transform.TransformPoint(new Vector3(x, y, z)), 1.6f, -Vector3.UnitZ);

        Assert.Equal((expected, 1.6f), Assert.Single(damage));
    }

    [Fact]
    public void A_list_of_damageable_meshes_limits_where_damage_lands()
    {
        Floor();
        var car = Controlled(Vector3.Zero);
        // With only the roof listed, even a point in front of the nose must damage the roof.
        car.damageableMeshes.Add(car.transform.Find("Roof")!.GetComponent<MeshFilter>()!);
        var damage = new List<string>();
        car.onDamage += (mesh, _) => damage.Add(mesh.name);
        car.ApplyCollisionDamage(car.transform.TransformPoint(new Vector3(0f, 0f, 2.2f)), 1f, Vector3.UnitZ);
        // An amount of 0 or NaN raises no event, so the list ends with the one entry from the
        // first call.
        car.ApplyCollisionDamage(car.transform.position, 0f, Vector3.UnitZ);
        car.ApplyCollisionDamage(car.transform.position, float.NaN, Vector3.UnitZ);

        Assert.Equal(new[] { "Roof" }, damage);
    }
}
