/*
 * Checks how receivers turn impacts into effects: air and force fields into pushes, flames into
 * activation or campfire heat, and jets into thrust passed along receiver chains. Tests either
 * call Impact directly and read the result at once, or run frames so that propagators, triggers
 * and cooling can act. Forces are read with GetAccumulatedForce, which sums what was added since
 * the last physics step, so the order of impacts, frames and asserts matters. FloatingBody and
 * ThrustBody supply gravity-free bodies, so that motion comes from the tested impact.
 */
using System.Numerics;
using Engine;
using static Game.Tests.Devices.Impacts.ImpactRigs;

namespace Game.Tests.Devices.Impacts;

public class AirHeatThrustTests : GameFixture
{
    static Rigidbody FloatingBody(Vector3 position)
    {
        var body = TestSupport.Bodies.Box(position);
        // With gravity on, the body would gain downward speed and spoil the checks on velocity.
        body.useGravity = false;
        return body;
    }

    public enum Case { Air5, Air15, Field2 }

    /// <summary>
    /// Air loses a resistance of 5: 5 gives 0 and 15 gives 10. The force field is multiplied
    /// instead: 2 x 40 = 80.
    /// </summary>
    [Theory]
    [InlineData(Case.Air5, 0f)]
    [InlineData(Case.Air15, 10f)]
    [InlineData(Case.Field2, 80f)]
    public void Air_pushes_above_its_resistance_and_a_force_field_forty_times_its_strength(Case c, float pushed)
    {
        var body = FloatingBody(Vector3.Zero);
        ImpactReceiver receiver;
        if (c == Case.Field2) receiver = body.gameObject.AddComponent<ForceFieldReceiver>();
        else
        {
            var air = body.gameObject.AddComponent<AirflowReceiver>();
            air.rb = body;
            receiver = air;
        }
        Runtime.Frames(1);
        var (type, force) = c switch { Case.Air5 => (ImpactType.Airflow, 5f), Case.Air15 => (ImpactType.Airflow, 15f), _ => (ImpactType.ForceField, 2f) };
        // No frame runs between the impact and the assert, since a physics step would clear the
        // accumulated force.
        receiver.Impact(new Impact(type, force, force, body.position, Vector3.UnitX));
        Assert.Equal(pushed, body.GetAccumulatedForce().X, 3);
        // Neither takes the other's kind.
        receiver.Impact(new Impact(c == Case.Field2 ? ImpactType.Airflow : ImpactType.ForceField, 100f, 1f, body.position, Vector3.UnitX));
        Assert.Equal(pushed, body.GetAccumulatedForce().X, 3);
    }

    /// <summary>
    /// Counts calls to Activate, including calls made while already on, so a receiver that calls it
    /// repeatedly is noticed even though the base class would ignore the repeat.
    /// </summary>
    sealed class Switch : Activatable
    {
        public int activations;
        public override void Activate() { activations++; base.Activate(); }
    }

    /// <summary>
    /// Five flames of 254 use up the budget and four do not. Fifty flames of 4 leave the device off
    /// as well.
    /// </summary>
    [Theory]
    [InlineData(254f, 5, 1)]
    [InlineData(254f, 4, 0)]
    [InlineData(4f, 50, 0)]
    public void A_flame_receiver_spends_its_heat_budget_then_switches_its_activatable_on(float flame, int impacts, int activations)
    {
        var go = new GameObject("Fuse");
        // The receiver gets its activatable while the object is inactive, so the reference is
        // there when the components wake.
        go.SetActive(false);
        var device = go.AddComponent<Switch>();
        var flameReceiver = go.AddComponent<FlameReceiver>();
        flameReceiver.activatable = device;
        go.SetActive(true);
        Runtime.Frames(1);
        for (int i = 0; i < impacts; i++) flameReceiver.Impact(new Impact(ImpactType.Thermal, flame, 0f, Vector3.Zero, Vector3.UnitY));
        Assert.Equal(activations, device.activations);
        // Other kinds reach the damage path only, never the budget.
        flameReceiver.Impact(new Impact(ImpactType.Airflow, 1000f, 0f, Vector3.Zero, Vector3.UnitY));
        Assert.Equal(activations, device.activations);
    }

    [Fact]
    public void A_spent_flame_receiver_switches_its_activatable_on_again_whenever_it_is_off()
    {
        var go = new GameObject("Fuse");
        go.SetActive(false);
        var device = go.AddComponent<Switch>();
        var flameReceiver = go.AddComponent<FlameReceiver>();
        flameReceiver.activatable = device;
        // A budget of zero makes the first flame switch the device on at once.
        flameReceiver.health = 0f;
        go.SetActive(true);
        Runtime.Frames(1);
        flameReceiver.Impact(new Impact(ImpactType.Thermal, 5f, 0f, Vector3.Zero, Vector3.UnitY));
        flameReceiver.Impact(new Impact(ImpactType.Thermal, 5f, 0f, Vector3.Zero, Vector3.UnitY));
        device.Deactivate();
        flameReceiver.Impact(new Impact(ImpactType.Thermal, 5f, 0f, Vector3.Zero, Vector3.UnitY));
        // The first impact activates, the second finds the device on and does not call Activate,
        // and the third activates again after the manual switch-off: 2 calls for 3 impacts.
        Assert.Equal(2, device.activations);
    }

    /// <summary>
    /// An impact moves the temperature by one hundredth of the gap to the flame: 20 + (400 - 20) x
    /// 0.01 = 23.8, and 20 + (10 - 20) x 0.01 = 19.9. A flame of 250 is hotter than the campfire
    /// but below ignition, so nothing changes. From 299 the step is 1.01, which reaches 300.01 and
    /// lights it.
    /// </summary>
    [Theory]
    [InlineData(20f, 400f, 23.8f)]
    [InlineData(20f, 250f, 20f)]
    [InlineData(20f, 10f, 19.9f)]
    [InlineData(299f, 400f, 300.01f)]
    public void A_campfire_warms_only_from_flames_above_ignition_and_cools_from_cold_ones(float start, float flame, float expected)
    {
        var fire = new GameObject("Fire");
        var go = new GameObject("Campfire");
        go.SetActive(false);
        var campfire = go.AddComponent<Campfire>();
        campfire.fire = fire.transform;
        go.SetActive(true);
        campfire.temperature = start;
        campfire.Impact(new Impact(ImpactType.Thermal, flame, 0f, Vector3.Zero, Vector3.UnitY));
        Assert.Equal(expected, campfire.temperature, 3);
        Assert.Equal(expected >= 300f, campfire.burning);
        // The fire object is shown exactly when the campfire burns.
        Assert.Equal(campfire.burning, fire.activeSelf);
    }

    [Fact]
    public void A_burning_campfire_heats_itself_to_its_burning_point_and_grows_and_a_cold_one_cools_to_twenty()
    {
        var fire = new GameObject("Fire");
        var go = new GameObject("Campfire");
        go.SetActive(false);
        var campfire = go.AddComponent<Campfire>();
        campfire.fire = fire.transform;
        go.SetActive(true);
        Assert.False(fire.activeSelf);
        // One hot flame adds (400 - 299.9) x 0.01, about 1, which carries it over the 300 needed
        // to burn.
        campfire.temperature = 299.9f;
        campfire.Impact(new Impact(ImpactType.Thermal, 400f, 0f, Vector3.Zero, Vector3.UnitY));
        Assert.True(campfire.burning);
        Assert.True(fire.activeSelf);
        campfire.temperature = 590f;
        Runtime.Frames(30);
        // Starting at 590, the burning campfire reaches 600 within 30 frames; the next 30 show
        // that it holds there and does not overshoot.
        Assert.Equal(600f, campfire.temperature, 2);
        Runtime.Frames(30);
        Assert.Equal(600f, campfire.temperature, 3);
        Assert.Equal(Vector3.One, fire.transform.localScale);

        campfire.Impact(new Impact(ImpactType.Thermal, 0f, 0f, Vector3.Zero, Vector3.UnitY));
        // Set below 300 by hand so that the next cold impact finds the campfire under its burning
        // point and puts the fire out.
        campfire.temperature = 250f;
        campfire.Impact(new Impact(ImpactType.Thermal, 0f, 0f, Vector3.Zero, Vector3.UnitY));
        Assert.False(campfire.burning);
        Assert.False(fire.activeSelf);
        // A long run, so that cooling has time to end; it must stop at 20 and not go on below.
        Runtime.Frames(60 * 30);
        Assert.Equal(20f, campfire.temperature, 3);
    }

    [Fact]
    public void A_dummy_in_a_steady_stream_wobbles_half_a_second_to_two_apart_and_is_not_pushed()
    {
        var body = FloatingBody(Vector3.Zero);
        var board = body.gameObject.AddComponent<DamageReceiver>();
        var shake = body.gameObject.AddComponent<ShakingByHit>();
        shake.damageReceiver = board;
        var dummy = body.gameObject.AddComponent<DummyAirflowReceiver>();
        dummy.rb = body;
        dummy.dummy = shake;
        Runtime.Frames(1);

        var shakes = new List<int>();
        Engine.Tweening.Tween? last = null;
        for (int step = 0; step < 1000; step++)
        {
            // No frames run inside this loop, so the spacing of wobbles has to come from the
            // number of impacts, each standing for one fixed step.
            dummy.Impact(new Impact(ImpactType.Airflow, 30f, 0f, Vector3.Zero, Vector3.UnitX));
            // A new tween object marks a new wobble. Comparing references catches a restart even
            // if the tweens look alike.
            if (!ReferenceEquals(shake._currentTween, last)) { shakes.Add(step); last = shake._currentTween; }
        }
        Assert.Equal(Vector3.Zero, body.GetAccumulatedForce());
        // Gaps of 0.5 s to 2 s over 20 s allow between 20 / 2 = 10 and 20 / 0.5 = 40 wobbles.
        Assert.True(shakes.Count is >= 10 and <= 40, $"{shakes.Count} wobbles in 20 s");
        // The upper limit allows one extra fixed step, because a wobble can begin only on an
        // impact and so may come up to a step late.
        for (int i = 1; i < shakes.Count; i++)
            Assert.InRange((shakes[i] - shakes[i - 1]) * Time.fixedDeltaTime, 0.5f - 1e-3f, 2f + 0.021f);
    }

    /// <summary>
    /// The receiver drives its own body until providedReceiver names another one. The name matters
    /// to tests that look for it in the log.
    /// </summary>
    static (ThrustImpactReceiver receiver, Rigidbody body) ThrustBody(Vector3 position, string name = "Body")
    {
        var body = FloatingBody(position);
        body.name = name;
        var receiver = body.gameObject.AddComponent<ThrustImpactReceiver>();
        receiver.rb = body;
        return (receiver, body);
    }

    /// <summary>
    /// The rows vary one thing at a time: a centred nozzle, an off-centre one, the same without
    /// torque, and the same without force.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0f)]
    [InlineData(0.5f, 0f, 1f)]
    public void Thrust_pushes_against_the_jet_through_the_centre_of_mass_and_turns_about_it(float offsetY, float forceMod, float torqueMod)
    {
        var (receiver, body) = ThrustBody(Vector3.Zero);
        var jet = new GameObject("Jet");
        // The jet is set up while inactive, so the propagator does not start before its receiver,
        // mode and modifiers are in place.
        jet.SetActive(false);
        var nozzle = new GameObject("Nozzle");
        nozzle.transform.SetParent(jet.transform, false);
        nozzle.transform.position = new Vector3(-0.5f, offsetY, 0f);
        // The nozzle faces -X, so the reaction on the body points along +X.
        nozzle.transform.rotation = QuaternionUtil.LookRotation(-Vector3.UnitX, Vector3.UnitY);
        var thrust = jet.AddComponent<ThrustImpactPropagator>();
        thrust.mode = ImpactPropagator.Mode.Custom;
        thrust.impactStrength = 100f;
        thrust.applicationPoint = nozzle.transform;
        thrust.receiver = receiver;
        thrust.SetModifiers(forceMod, torqueMod);
        jet.SetActive(true);
        Runtime.Frames(2);

        // These fields hold the full values even in rows where a modifier is 0. For offsetY 0.5
        // the arm is (-0.5, 0.5, 0) and the force (100, 0, 0), so the torque about Z is -0.5 x 100
        // = -50.
        Assert.Equal(100f, receiver.appliendForce.X, 3);
        Assert.Equal(0f, receiver.appliendForce.Y + receiver.appliendForce.Z, 3);
        // Kept before the modifiers: r x F about the centre of mass.
        Assert.Equal(-100f * offsetY, receiver.appliedTorque.Z, 3);
        Runtime.Frames(30);
        Assert.Equal(forceMod > 0f, body.velocity.X > 0.5f);
        Assert.True(MathF.Abs(body.velocity.Y) < 0.01f);
        // The body turns only with both an offset nozzle and a torque modifier. With torqueMod 0
        // the off-centre jet still pushes, but through the centre of mass, so there is no spin.
        Assert.Equal(offsetY > 0f && torqueMod > 0f, body.angularVelocity.Z < -0.1f);
        Assert.True(body.angularVelocity.Z < 0.01f);
    }

    [Fact]
    public void Thrust_goes_down_a_chain_of_receivers_to_the_first_that_drives_a_body()
    {
        var (device, deviceBody) = ThrustBody(new Vector3(0f, 0f, 0f), "Device");
        var (slot, _) = ThrustBody(new Vector3(5f, 0f, 0f), "Slot");
        var (cart, cartBody) = ThrustBody(new Vector3(10f, 0f, 0f), "Cart");
        device.providedReceiver = slot;
        slot.providedReceiver = cart;
        // The impact points along -X and the resulting force along +X. It lands on the cart, the
        // end of device to slot to cart, while the device only records that it redirected.
        device.Impact(ImpactType.Thrust, 10f, 1f, new Vector3(10f, 0f, 0f), -Vector3.UnitX, 1f, 1f);
        Assert.Equal(Vector3.Zero, deviceBody.GetAccumulatedForce());
        Assert.Equal(new Vector3(10f, 0f, 0f), cartBody.GetAccumulatedForce());
        Assert.True(device.frameRedirected);

        // A receiver that names itself counts as the end of the chain, not as a loop.
        cart.providedReceiver = cart;
        device.Impact(ImpactType.Thrust, 10f, 1f, new Vector3(10f, 0f, 0f), -Vector3.UnitX, 1f, 1f);
        // No frame ran since the first impact, so the two pushes add up: 10 + 10 = 20.
        Assert.Equal(new Vector3(20f, 0f, 0f), cartBody.GetAccumulatedForce());
    }

    [Fact]
    public void A_thrust_chain_that_loops_is_cut_with_one_warning()
    {
        var log = CaptureLog();
        var (a, aBody) = ThrustBody(new Vector3(0f, 0f, 0f), "A");
        var (b, bBody) = ThrustBody(new Vector3(5f, 0f, 0f), "B");
        a.providedReceiver = b;
        b.providedReceiver = a;
        // A passes to B, and B points back to A, so the chain is cut at B, which takes the push.
        // Three impacts give B 3 x 10 = 30 and A nothing, with one warning in total.
        for (int i = 0; i < 3; i++) a.Impact(ImpactType.Thrust, 10f, 1f, Vector3.Zero, -Vector3.UnitX, 1f, 1f);
        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Message.Contains("chain from 'A'"));
        Assert.Equal(Vector3.Zero, aBody.GetAccumulatedForce());
        Assert.Equal(new Vector3(30f, 0f, 0f), bBody.GetAccumulatedForce());
    }

    [Fact]
    public void An_override_zone_takes_the_thrust_of_a_receiver_inside_it_and_gives_it_back_on_the_way_out()
    {
        var (carrier, _) = ThrustBody(new Vector3(20f, 0f, 0f), "Carrier");
        var zone = new GameObject("Zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(4f);
        // The zone needs a body for trigger contacts, and a kinematic one stays in place.
        zone.AddComponent<Rigidbody>().isKinematic = true;
        var overrideZone = zone.AddComponent<OverrideImpactReceiver>();
        overrideZone.impactReceiver = carrier;
        var (device, deviceBody) = ThrustBody(new Vector3(-6f, 0f, 0f), "Device");
        var log = CaptureLog();
        // The zone spans 2 units either side of the origin and the device starts at x = -6, so it
        // must still drive itself.
        Runtime.Frames(2);
        Assert.Null(device.providedReceiver);

        deviceBody.position = Vector3.Zero;
        // Trigger enter and exit are found during physics steps, so frames must run after the body
        // is moved.
        Runtime.Frames(3);
        Assert.Same(carrier, device.providedReceiver);
        Assert.Contains(log, e => e.Message == "Enter Device");

        deviceBody.position = new Vector3(-6f, 0f, 0f);
        Runtime.Frames(3);
        Assert.Null(device.providedReceiver);
        Assert.Contains(log, e => e.Message == "Exit Device");
    }

    [Fact]
    public void Thrust_on_a_kinematic_body_says_the_force_does_nothing()
    {
        // The message is written only with thrust logging on, and this static switch is not tied
        // to one receiver.
        ImpactPropagator.logThrust = true;
        var log = CaptureLog();
        var (receiver, body) = ThrustBody(Vector3.Zero);
        body.isKinematic = true;
        Runtime.Frames(1);
        receiver.Impact(ImpactType.Thrust, 10f, 1f, Vector3.Zero, Vector3.UnitX, 1f, 1f);
        // The Russian text says that the body is kinematic and the force does nothing.
        Assert.Contains(log, e => e.Message.StartsWith("[Тяга] ") && e.Message.Contains("<<< ТЕЛО КИНЕМАТИЧЕСКОЕ, СИЛА НИЧЕГО НЕ ДЕЛАЕТ"));
    }

    [Fact]
    public void A_jet_without_its_receiver_does_nothing_and_says_so_once()
    {
        ImpactPropagator.logThrust = true;
        var log = CaptureLog();
        var thrust = new GameObject("Jet").AddComponent<ThrustImpactPropagator>();
        thrust.mode = ImpactPropagator.Mode.Custom;
        thrust.applicationPoint = thrust.transform;
        // The receiver is left unset. Ten frames give the jet repeated chances to act, yet one
        // message is expected.
        Runtime.Frames(10);
        Assert.Single(log, e => e.Message.StartsWith("[Тяга] Jet"));
    }
}
