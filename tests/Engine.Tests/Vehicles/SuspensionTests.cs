/*
 * Checks the wheel suspension against hand-worked physics: rest height, weight sharing, damping,
 * free fall, contact data, what counts as ground, and the push on bodies below. Each test builds a
 * floor and a car from the VehicleRig helpers, sets what it is about, steps the simulation until
 * the car has settled or moved far enough, then compares the wheels' readings with a formula.
 * Wheels 0 and 1 are the front pair, 2 and 3 the rear. A step lasts 0.02 s, so 50 steps make a
 * second.
 */
using System.Numerics;
using Engine.Tests.Physics;
using Engine.Vehicles;
using static Engine.Tests.Vehicles.VehicleRig;

namespace Engine.Tests.Vehicles;

public class SuspensionTests : PhysicsFixture
{
    /// <summary>
    /// With no load the car should rest at exactly the target; the loaded rows add the extra
    /// compression worked out below.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.7f, 0f)]
    [InlineData(0.5f, 400f)]
    [InlineData(0.3f, 800f)]
    public void A_car_rests_at_its_target_and_extra_load_compresses_it_by_load_over_spring(float target, float load)
    {
        var floor = Floor();
        var (rb, wheels) = Car(Vector3.Zero);
        foreach (var w in wheels) w.suspensionSpring.targetPosition = target;
        if (load > 0f) Box(new Vector3(0f, 1.2f, 0f), new Vector3(1.2f, 0.3f, 1.2f), load, "Load");
        Steps(200);

        // Compression is a fraction of the travel, so the extra force per wheel is divided by
        // spring rate and travel. For 400 kg that is 400 × 9.81 / 4 = 981 N, which squeezes a
        // 35000 N/m spring by about 0.028 m before dividing by Travel.
        float expected = target + load * 9.81f / 4f / (35000f * Travel);
        foreach (var w in wheels)
        {
            Assert.True(w.isGrounded);
            Approx.Near(expected, w.compression, 0.01f);
            // The sprung mass stays a quarter of the car's own mass, whatever lies on top.
            Approx.Near(Mass / 4f, w.sprungMass, 0.5f);
        }
        Assert.True(rb.velocity.Length() < 0.01f, $"still moving at {rb.velocity}");
        _ = floor;
    }

    [Fact]
    public void The_wheels_share_the_weight_by_where_the_centre_of_mass_lies()
    {
        Floor();
        var (rb, wheels) = Car(Vector3.Zero);
        rb.centerOfMass = new Vector3(0f, 0f, 0.5f); // half a metre towards the front axle
        Steps(150);

        // Balance about the centre of mass: front shares × 0.75 m = rear shares × 1.75 m.
        float front = Mass * (HalfBase + 0.5f) / (2f * HalfBase) / 2f, rear = Mass / 2f - front;
        // The front axle carries 1.75 / 2.5 = 70% of the mass, so 35% on each front wheel and 15%
        // on each rear one. The forces compared below should then stand at about 2.33 to 1.
        Approx.Near(front, wheels[0].sprungMass, 1f);
        Approx.Near(front, wheels[1].sprungMass, 1f);
        Approx.Near(rear, wheels[2].sprungMass, 1f);
        Approx.Near(rear, wheels[3].sprungMass, 1f);
        wheels[0].GetGroundHit(out var f);
        wheels[2].GetGroundHit(out var r);
        Approx.Near(front / rear, f.force / r.force, 0.05f);
        // The dot product is the sine of the pitch angle, so 0.01 allows a little over half a
        // degree.
        Assert.True(MathF.Abs(Vector3.Dot(rb.transform.forward, Vector3.UnitY)) < 0.01f, "the car sits level");
    }

    [Theory]
    [InlineData(4500f, true)]
    [InlineData(0f, false)]
    public void The_damper_settles_a_dropped_car_and_without_it_the_car_keeps_bouncing(float damper, bool settles)
    {
        Floor();
        var (rb, wheels) = Car(new Vector3(0f, 0.12f, 0f));
        foreach (var w in wheels) w.suspensionSpring.damper = damper;
        Steps(150);

        float swing = 0f;
        float low = float.MaxValue, high = float.MinValue;
        // Takes the highest and lowest points over a further second, because a single reading
        // could catch a bouncing car at a turning point, where it is momentarily still.
        for (int i = 0; i < 50; i++)
        {
            Steps(1);
            low = MathF.Min(low, rb.position.Y);
            high = MathF.Max(high, rb.position.Y);
        }
        swing = high - low;
        if (settles)
        {
            Assert.True(swing < 0.001f, $"still moving {swing} m after 3 s");
            Approx.Near(RestHeight, rb.position.Y, 0.005f);
        }
        else Assert.True(swing > 0.02f, $"an undamped spring should still swing, moved {swing} m");
    }

    [Fact]
    public void A_lifted_wheel_has_no_hit_and_pushes_nothing()
    {
        Floor();
        // High enough that the wheels find no floor during the ten steps.
        var (rb, wheels) = Car(new Vector3(0f, 5f, 0f));
        Steps(5);
        float before = rb.velocity.Y;
        Steps(5);

        foreach (var w in wheels)
        {
            Assert.False(w.isGrounded);
            Assert.False(w.GetGroundHit(out var hit));
            // A miss must also leave the hit without a collider, not with an earlier one.
            Assert.Null(hit.collider);
            Assert.Equal(0f, w.compression);
        }
        // Falling freely: gravity alone.
        Approx.Near(-9.81f * 0.1f, rb.velocity.Y - before, 0.01f);
        // The body is falling under gravity while this reads zero, so gravity is not counted in
        // it.
        Assert.Equal(Vector3.Zero, rb.lastAppliedForce);
    }

    [Fact]
    public void The_ground_hit_names_the_floor_and_reports_the_contact()
    {
        var floor = Floor();
        // Turned by 30 degrees so that directions reported along the world axes would not pass for
        // the car's own.
        var (rb, wheels) = Car(Vector3.Zero, yaw: 30f);
        Steps(100);

        var wheel = wheels[1];
        Assert.True(wheel.GetGroundHit(out var hit));
        Assert.Same(floor.GetComponent<BoxCollider>(), hit.collider);
        Approx.Near(0f, hit.point.Y, 0.001f);
        var below = wheel.transform.TransformPoint(wheel.center);
        Approx.Near(below.X, hit.point.X, 0.01f);
        Approx.Near(below.Z, hit.point.Z, 0.01f);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.normal) < 1e-3f);
        // At rest each wheel carries a quarter of the car's weight.
        Approx.Near(Mass / 4f * 9.81f, hit.force, 5f);
        Assert.True(Vector3.Distance(rb.transform.forward, hit.forwardDir) < 1e-3f);
        Assert.True(Vector3.Distance(rb.transform.right, hit.sidewaysDir) < 1e-3f);
        Approx.Near(0f, hit.forwardSlip, 1e-3f);
        Approx.Near(0f, hit.sidewaysSlip, 1e-3f);
    }

    [Fact]
    public void The_vehicles_own_colliders_and_triggers_in_the_way_are_not_ground()
    {
        var floor = Floor();
        var (rb, wheels) = Car(Vector3.Zero);
        // A skid plate of the car's own and a trigger, both between the front left wheel and the floor.
        var skid = new GameObject("Skid");
        skid.transform.SetParent(rb.transform, false);
        skid.transform.localPosition = new Vector3(-HalfTrack, -0.45f, HalfBase);
        skid.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.02f, 0.2f);
        var trigger = Bodies_Trigger(new Vector3(-HalfTrack, 0.1f, HalfBase));
        Steps(50);

        Assert.True(wheels[0].GetGroundHit(out var hit));
        Assert.Same(floor.GetComponent<BoxCollider>(), hit.collider);
        // Half compression is the normal rest position; a wheel standing on the skid plate or the
        // trigger would be pushed up further.
        Approx.Near(0.5f, wheels[0].compression, 0.02f);
        _ = trigger;
    }

    /// <summary>
    /// A trigger 0.1 m thick with no Rigidbody, so it stays where it is put: centred at 0.1 m, it
    /// fills the space from 0.05 to 0.15 m above the floor.
    /// </summary>
    static GameObject Bodies_Trigger(Vector3 at)
    {
        var go = new GameObject("Trigger");
        go.transform.position = at;
        var c = go.AddComponent<BoxCollider>();
        c.size = new Vector3(0.5f, 0.1f, 0.5f);
        c.isTrigger = true;
        return go;
    }

    [Fact]
    public void The_spring_presses_a_dynamic_body_under_the_wheels()
    {
        Floor();
        // The plank's top is at 0.2 m, which is why the car starts 0.2 m higher than on the bare
        // floor.
        var plank = Box(new Vector3(0f, 0.1f, 0f), new Vector3(3f, 0.2f, 5f), 50f, "Plank");
        var (rb, wheels) = Car(new Vector3(0f, 0.2f, 0f));
        Steps(150);

        foreach (var w in wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Same(plank.GetComponent<BoxCollider>(), hit.collider);
        }
        // What the wheels push the plank with is the car's weight.
        Approx.Near(-Mass * 9.81f, plank.lastAppliedForce.Y, Mass * 9.81f * 0.03f);
        Assert.True(rb.velocity.Length() < 0.01f, $"still moving at {rb.velocity}");
    }

    [Fact]
    public void A_bump_taken_at_speed_lifts_the_wheels_but_the_body_never_touches()
    {
        Floor(size: new Vector3(20f, 1f, 120f));
        var bump = new GameObject("Bump");
        // A radius of 0.3 m centred 0.15 m below floor level leaves a ridge 0.15 m high.
        bump.transform.position = new Vector3(0f, -0.15f, 15f);
        var capsule = bump.AddComponent<CapsuleCollider>();
        capsule.direction = 0;
        capsule.radius = 0.3f;
        capsule.height = 6f;
        var (rb, wheels) = Car(new Vector3(0f, 0f, -20f));
        // The wheels stand on the floor throughout without being counted, so a count above zero
        // means that the body itself has hit something.
        var touches = rb.gameObject.AddComponent<TouchCounter>();
        Steps(10);
        rb.velocity = new Vector3(0f, 0f, 8.3f); // 30 km/h
        float most = 0f;
        // 300 steps are 6 s, about 50 m at this speed, which takes the car from z = -20 past the
        // bump at 15.
        for (int i = 0; i < 300; i++)
        {
            Steps(1);
            // The peak is kept because the car covers about 0.17 m a step and the wheel is over
            // the ridge only briefly.
            most = MathF.Max(most, wheels[0].compression);
        }

        Assert.True(rb.position.Z > 20f, "the car went over the bump");
        Assert.True(most > 0.75f, $"the front wheel should be pushed up by the bump, most {most}");
        Assert.Equal(0, touches.count);
        Assert.True(rb.transform.up.Y > 0.99f);
    }

    sealed class TouchCounter : Behaviour, ICollisionEnterHandler
    {
        public int count;
        public void OnCollisionEnter(Collision collision) => count++;
    }
}
