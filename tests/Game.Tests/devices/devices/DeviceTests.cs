/*
 * Checks a Device's life from activation to stop: its modes, life time, exhausts, impulses,
 * effects, thrust routing and shot sound. Most tests call Make, which wires a body, a thrust
 * receiver, one exhaust with a flame and one counting impulse, and then read those parts through
 * the Rig. The state set by Activate, Deactivate or a mount is asserted at once, while pulses,
 * life and effect linger need Runtime.Frames, at 60 frames a second. Some tests touch static
 * state, such as the input manager and the thrust log flag.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Keldra.Core;

namespace Game.Tests.Devices.Devices;

public class DeviceTests : GameFixture
{
    /// <summary>Counts the physics steps in which it is switched on.</summary>
    sealed class CountingPropagator : ImpactPropagator
    {
        public int steps;
        protected override void OnPhysicsStep() => steps++;
    }

    /// <summary>
    /// Keeps the parts that Make wires together, so that a test can watch the exhaust, the flame
    /// and the thrust apart from the device that drives them.
    /// </summary>
    sealed class Rig
    {
        public Device device = null!;
        public GameObject exhaust = null!;
        public ParticleSystem effect = null!;
        public CountingPropagator impulse = null!;
        public ThrustImpactReceiver receiver = null!;
        public ThrustImpactPropagator thrust = null!;
    }

    /// <summary>
    /// Builds the device in the order its start-up needs: the object stays inactive while parts are
    /// added, is then switched on, and gets one frame to start. The three modes apply on the floor,
    /// in a mount and in the hands, and default to two different values, so pass distinct ones when
    /// a test must tell them apart.
    /// </summary>
    static Rig Make(ActivateMode floor = ActivateMode.Switch, ActivateMode mounted = ActivateMode.Switch, ActivateMode hands = ActivateMode.Hold,
        float lifeTime = 1f, bool exhausts = true, bool disableWhenOver = true)
    {
        var rig = new Rig();
        var body = TestSupport.Bodies.Box(Vector3.Zero);
        // Without gravity the body stays at the origin, which the centre of mass checks rely on.
        body.useGravity = false;
        var go = body.gameObject;
        go.SetActive(false);
        rig.receiver = go.AddComponent<ThrustImpactReceiver>();
        rig.receiver.rb = body;
        rig.device = go.AddComponent<Device>();
        rig.device.SetActivationMode(hands, new OverrideActivationMode { activateModeFloor = floor, activateModeMountable = mounted });
        rig.device.lifeTime = lifeTime;
        rig.device.disableShooterIfExhaustOver = disableWhenOver;
        rig.device.AddRigidbody(body);
        rig.device.AddThrustImpactReceiver(rig.receiver);
        rig.exhaust = new GameObject("Exhaust");
        // The exhaust starts off, so its activeSelf tells whether the device is running it.
        rig.exhaust.SetActive(false);
        rig.exhaust.transform.SetParent(go.transform, false);
        rig.thrust = rig.exhaust.AddComponent<ThrustImpactPropagator>();
        rig.thrust.receiver = rig.receiver;
        rig.thrust.applicationPoint = rig.exhaust.transform;
        var fx = new GameObject("Flame");
        // The flame begins as a child of the exhaust; the device moves it to itself at start, so
        // that it can outlast the exhaust.
        fx.transform.SetParent(rig.exhaust.transform, false);
        rig.effect = fx.AddComponent<ParticleSystem>();
        // Leaving the exhaust out only keeps it off the device's list; the object and its thrust
        // still exist in the rig.
        if (exhausts) rig.device.AddExhaust(new List<GameObject> { rig.exhaust });
        var impulse = new GameObject("Impulse");
        impulse.SetActive(false);
        impulse.transform.SetParent(go.transform, false);
        rig.impulse = impulse.AddComponent<CountingPropagator>();
        rig.device.AddImpulse(new List<ImpactPropagator> { rig.impulse });
        go.SetActive(true);
        // Lets start-up run, so that tests meet the modes, the life and the moved flame already in
        // place.
        Runtime.Frames(1);
        return rig;
    }

    public enum Where { Start, Hands, Released, Mounted, Unmounted }

    /// <summary>
    /// The three places have three different modes, so a result names the place it came from.
    /// Release and unmounting both have to return to the floor mode, not to the mode held before.
    /// </summary>
    [Theory]
    [InlineData(Where.Start, ActivateMode.Switch)]
    [InlineData(Where.Hands, ActivateMode.Hold)]
    [InlineData(Where.Released, ActivateMode.Switch)]
    [InlineData(Where.Mounted, ActivateMode.Trigger)]
    [InlineData(Where.Unmounted, ActivateMode.Switch)]
    public void The_mode_in_force_follows_where_the_device_is(Where where, ActivateMode expected)
    {
        var rig = Make(floor: ActivateMode.Switch, mounted: ActivateMode.Trigger, hands: ActivateMode.Hold);
        var item = rig.device.gameObject.AddComponent<DeviceInteractionInterface>();
        var slot = new GameObject("Slot").AddComponent<MountSlot>();
        // Released and Unmounted pass through Hands and Mounted first, because they test the way
        // back.
        if (where is Where.Hands or Where.Released) rig.device.OnPickedUp(item);
        if (where == Where.Released) rig.device.DropDevice(item);
        if (where is Where.Mounted or Where.Unmounted) rig.device.OnMounted(slot);
        if (where == Where.Unmounted) rig.device.OnUnmounted(slot);
        Assert.Equal(expected, rig.device.currentActivateMode);
    }

    [Fact]
    public void A_trigger_device_pulses_once_per_activation_never_becomes_active_and_leaves_its_exhausts_off()
    {
        var rig = Make(floor: ActivateMode.Trigger);
        int told = 0;
        rig.device.OnActivate += _ => told++;
        rig.device.Activate();
        Assert.False(rig.device.IsActive);
        Assert.False(rig.exhaust.activeSelf);
        // The impulse is on as soon as Activate returns; the next physics step counts it, and it
        // is switched off after that.
        Assert.True(rig.impulse.gameObject.activeSelf);
        Runtime.Frames(10);
        Assert.False(rig.impulse.gameObject.activeSelf);
        Assert.Equal(1, rig.impulse.steps);
        Assert.Equal(1, told);
    }

    /// <summary>
    /// The second call finds the impulses already on and must neither add a step nor block later
    /// pulses, which the third activation checks by raising the count from 1 to 2.
    /// </summary>
    [Fact]
    public void Two_activations_within_one_step_still_switch_the_impulses_on_for_one_step()
    {
        var rig = Make(floor: ActivateMode.Trigger);
        rig.device.Activate();
        rig.device.Activate();
        Runtime.Frames(10);
        Assert.Equal(1, rig.impulse.steps);
        rig.device.Activate();
        Runtime.Frames(10);
        Assert.Equal(2, rig.impulse.steps);
    }

    [Fact]
    public void A_switched_device_runs_its_exhausts_for_its_life_time_then_stops_with_a_full_life()
    {
        var rig = Make(lifeTime: 1f);
        rig.device.Activate();
        Assert.True(rig.device.IsActive && rig.exhaust.activeSelf);
        Assert.True(rig.effect.gameObject.activeInHierarchy && rig.effect.isPlaying);
        // Moved out of the exhaust at start, it keeps showing after the exhaust is gone.
        Assert.Same(rig.device.transform, rig.effect.transform.parent);
        // A life of 1 s is 60 frames: at 55 the device still runs, at 65 it has stopped by itself.
        Runtime.Frames(55);
        Assert.True(rig.device.IsActive);
        Runtime.Frames(10);
        Assert.False(rig.device.IsActive || rig.exhaust.activeSelf);
        // The life is filled up again on stopping, so the next activation gets a whole run.
        Assert.Equal(1f, rig.device.life);
        // Emission ends with the run, but the effect object stays on so that particles already in
        // the air can fade. It is switched off within the 125 frames that follow.
        Assert.False(rig.effect.isEmitting);
        Assert.True(rig.effect.gameObject.activeSelf);
        Runtime.Frames(125);
        Assert.False(rig.effect.gameObject.activeSelf);
    }

    [Fact]
    public void Switching_on_again_within_the_linger_keeps_the_effects()
    {
        var rig = Make(lifeTime: 5f);
        rig.device.Activate();
        Runtime.Frames(5);
        rig.device.Deactivate();
        Runtime.Frames(60);
        rig.device.Activate();
        // 150 frames after the stop, later than the lingering effect would have been switched off.
        // A switch-off left over from the first stop would hide the running flame here.
        Runtime.Frames(90);
        Assert.True(rig.effect.gameObject.activeSelf && rig.effect.isPlaying);
    }

    [Fact]
    public void Without_life_it_never_runs_and_without_exhausts_it_never_times_out()
    {
        // With no life at all the activation is refused straight away.
        var dead = Make(lifeTime: 0f);
        dead.device.Activate();
        Assert.False(dead.device.IsActive);
        var bare = Make(lifeTime: 0.5f, exhausts: false);
        bare.device.Activate();
        // Two seconds against a life of 0.5 s: life is spent on running exhausts, so with none in
        // the list it stays at 0.5.
        Runtime.Frames(120);
        Assert.True(bare.device.IsActive);
        Assert.Equal(0.5f, bare.device.life);
    }

    [Fact]
    public void Kept_running_past_its_life_it_refuses_a_new_run_until_switched_off()
    {
        var rig = Make(lifeTime: 0.5f, disableWhenOver: false);
        rig.device.Activate();
        // 60 frames are twice the life of 0.5 s. With disableShooterIfExhaustOver off, the device
        // runs on and its life drops below zero.
        Runtime.Frames(60);
        Assert.True(rig.device.IsActive);
        Assert.True(rig.device.life < 0f);
        // IsActive is already true and can't show a refusal, so the test compares the impulse
        // steps before and after the second Activate.
        int steps = rig.impulse.steps;
        rig.device.Activate();
        Runtime.Frames(5);
        Assert.Equal(steps, rig.impulse.steps);
        // Switching off fills the life again, and that is what lets the next Activate through.
        rig.device.Deactivate();
        Assert.Equal(0.5f, rig.device.life);
        rig.device.Activate();
        Assert.True(rig.device.IsActive);
    }

    [Fact]
    public void A_hold_device_stops_when_act_is_released_whoever_switched_it_on()
    {
        var rig = Make(floor: ActivateMode.Hold, lifeTime: 5f);
        rig.device.Activate();
        Runtime.Frames(3);
        Assert.True(rig.device.IsActive);
        // The device was switched on by a call, not by the button. A hold device still obeys the
        // release of Act, which it picks up in the following frames.
        InputManager.SetButtonUp("Act");
        Runtime.Frames(2);
        Assert.False(rig.device.IsActive);
    }

    [Fact]
    public void Disabled_while_running_it_stops()
    {
        var rig = Make(lifeTime: 5f);
        rig.device.Activate();
        // No frame is stepped afterwards: disabling the component has to stop the run within the
        // same call.
        rig.device.enabled = false;
        Assert.False(rig.device.IsActive || rig.exhaust.activeSelf);
    }

    /// <summary>
    /// Mounting redirects the device's own receiver instead of replacing it: providedReceiver
    /// points at the carrier, and the slot's modifiers are copied onto the thrust. Unmounting has
    /// to undo all of it, or a removed device would go on pushing the cart.
    /// </summary>
    [Fact]
    public void Mounted_its_thrust_goes_to_the_slots_receiver_with_the_slots_modifiers_and_comes_back_after()
    {
        var rig = Make();
        var cart = TestSupport.Bodies.Box(new Vector3(0f, 0f, 2f));
        var carrier = cart.gameObject.AddComponent<ThrustImpactReceiver>();
        carrier.rb = cart;
        var slot = new GameObject("Slot").AddComponent<MountSlot>();
        slot.impactReceiver = carrier;
        slot.replaceRb = cart;
        slot.forceModifier = 3f;
        slot.torqueModifier = 0.5f;
        rig.device.OnMounted(slot);
        Assert.Same(carrier, rig.receiver.providedReceiver);
        Assert.Equal((3f, 0.5f), (rig.thrust.forceMod, rig.thrust.torqueMod));
        // The cart sits at z = 2 and the unrotated device at the origin, so the cart's centre in
        // the device's own space is (0, 0, 2).
        Assert.Equal(new Vector3(0f, 0f, 2f), rig.device.rigidbody!.centerOfMass);
        rig.device.OnUnmounted(slot);
        Assert.Null(rig.receiver.providedReceiver);
        Assert.Same(rig.device.rigidbody, rig.receiver.rb);
        Assert.Equal((1f, 1f), (rig.thrust.forceMod, rig.thrust.torqueMod));
        Assert.Equal(Vector3.Zero, rig.device.rigidbody.centerOfMass);

        // A slot without a receiver takes the other route: the device keeps its receiver, and that
        // receiver's body becomes the slot's replaceRb.
        var plain = new GameObject("Bare Slot").AddComponent<MountSlot>();
        plain.replaceRb = cart;
        rig.device.OnMounted(plain);
        Assert.Same(cart, rig.receiver.rb);
    }

    [Fact]
    public void Held_its_thrust_pushes_the_holder_and_its_building_part_rests_until_released()
    {
        var body = TestSupport.Bodies.Box(Vector3.Zero);
        var go = body.gameObject;
        // Built by hand because the building part and the item must already be there when the
        // device starts. Make would add them too late.
        go.SetActive(false);
        var part = go.AddComponent<BuildingPart>();
        var item = go.AddComponent<DeviceInteractionInterface>();
        var own = go.AddComponent<ThrustImpactReceiver>();
        var device = go.AddComponent<Device>();
        device.AddThrustImpactReceiver(own);
        var exhaust = new GameObject("Exhaust");
        exhaust.transform.SetParent(go.transform, false);
        var thrust = exhaust.AddComponent<ThrustImpactPropagator>();
        device.AddExhaust(new List<GameObject> { exhaust });
        go.SetActive(true);
        Runtime.Frames(1);
        var holder = new GameObject("Holder").AddComponent<TestHolder>();
        var holderReceiver = holder.gameObject.AddComponent<ThrustImpactReceiver>();
        // The event hands over the item, so the holder has to be set on it before the event is
        // raised.
        item.holder = holder;
        item.onPickedUp.Invoke(item);
        Assert.Same(holderReceiver, thrust.receiver);
        Assert.False(part.enabled);
        item.onRelease.Invoke(item);
        Assert.Same(own, thrust.receiver);
        Assert.True(part.enabled);
        // A pick-up and a release must leave a single ComponentDisabler behind.
        Assert.Single(go.GetComponents<ComponentDisabler>());
    }

    /// <summary>
    /// The least that can hold an item: a component with the holder interface, whose Drop does
    /// nothing because the test raises the release event itself.
    /// </summary>
    sealed class TestHolder : Behaviour, ICarriableHolder
    {
        public void Drop() { }
    }

    [Fact]
    public void The_thrust_diagnostics_name_the_mount_state_and_who_takes_the_force()
    {
        var rig = Make();
        // The flag is static and outlives the test, so the finally block clears it even when an
        // assertion fails.
        ImpactPropagator.logThrust = true;
        try
        {
            var lines = new List<string>();
            // Keeps the thrust lines and drops whatever else the engine logs in the meantime.
            void Catch(LogEntry e) { if (e.Message.StartsWith("[Тяга] ")) lines.Add(e.Message); }
            EngineLog.MessageLogged += Catch;
            rig.device.Activate();
            // Unmounting from no slot has to be accepted and reported as null.
            rig.device.OnUnmounted(null);
            EngineLog.MessageLogged -= Catch;
            // The numbers come from Make's defaults: switch mode on the floor, a life of 1 and one
            // exhaust.
            Assert.Contains(lines, l => l.Contains(" / Activate, режим Switch, life=1.0, выхлопов=1: без Mountable, providedReceiver=нет, силу получит "));
            Assert.Contains(lines, l => l.Contains(" / OnUnmounted из слота null: "));
        }
        finally { ImpactPropagator.logThrust = false; }
    }

    [Fact]
    public void The_model_colliders_are_listed_with_the_models_own_twice()
    {
        var rig = Make();
        var model = new GameObject("Model");
        var own = model.AddComponent<BoxCollider>();
        var child = new GameObject("Part");
        child.transform.SetParent(model.transform, false);
        var inner = child.AddComponent<SphereCollider>();
        rig.device.Model = model;
        // The list holds the colliders found in the model and its children, followed by the
        // model's own once more. Both order and repetition are compared, so removing duplicates
        // would fail here.
        Assert.Equal(new Collider[] { own, inner, own }, rig.device.GetColliders());
        rig.device.ClearImpulseList();
        Assert.Empty(rig.device.Impulses);
    }

    public enum Firing { TriggerWithLauncher, TriggerWithoutLauncher, Run }

    /// <summary>
    /// A trigger device without a launcher fires no shot and so stays silent, even with a loop
    /// source. A run plays the shot sound once without any launcher.
    /// </summary>
    [Theory]
    [InlineData(Firing.TriggerWithLauncher, false, 1)]
    [InlineData(Firing.TriggerWithLauncher, true, 1)]
    [InlineData(Firing.Run, false, 1)]
    [InlineData(Firing.Run, true, 1)]
    [InlineData(Firing.TriggerWithoutLauncher, true, 0)]
    public void The_shot_sound_plays_once_through_the_sound_player_at_full_volume_with_or_without_a_loop_source(Firing firing, bool withLoop, int plays)
    {
        // The sound player gets a mixer whose Sound group exposes its volume under the name
        // SoundVolume.
        var mixer = DataAsset.CreateInstance<AudioMixer>();
        mixer.AddGroup("Master");
        mixer.ExposeVolume("SoundVolume", mixer.AddGroup("Sound"));
        var sfx = new GameObject("SFXPlayer").AddComponent<SFXPlayer>();
        sfx.audioMixer = mixer;
        var device = firing == Firing.TriggerWithLauncher
            ? LauncherRig.Make(floor: ActivateMode.Trigger).device
            : Make(floor: firing == Firing.Run ? ActivateMode.Switch : ActivateMode.Trigger).device;
        var shot = AudioClip.Create("shot", 24000, 1, 48000);
        device.shotClipSingle = shot;
        if (withLoop)
        {
            // The loop has its own source and clip on the device, so it can't be mistaken for the
            // shot in the count below.
            device.loopSource = device.gameObject.AddComponent<AudioSource>();
            device.loopSource.clip = AudioClip.Create("hum", 48000, 1, 48000);
        }

        device.Activate();

        // Read without stepping a frame: the sound must start inside Activate. Sources are matched
        // by clip, on the player's object and not on the device.
        var playing = sfx.GetComponents<AudioSource>().Where(s => s.isPlaying && s.clip == shot).ToList();
        Assert.Equal(plays, playing.Count);
        Assert.All(playing, s => Assert.Equal(1f, s.volume));
    }

    [Fact]
    public void The_view_marker_is_a_bare_component_and_the_description_keeps_the_animation_override_before_the_animator()
    {
        // DeclaredOnly leaves inherited members out, so the marker counts as empty although its
        // base class has members of its own.
        const System.Reflection.BindingFlags own = System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        var marker = typeof(Device).Assembly.GetType("DeviceViewModel");
        Assert.NotNull(marker);
        Assert.Equal(typeof(Behaviour), marker!.BaseType);
        Assert.Empty(marker.GetFields(own));
        Assert.Empty(marker.GetMethods(own));
        Assert.NotNull(new GameObject("Gun").AddComponent(marker));

        // Compares names, types and order of the fields from mountableSaver to the end. Adding,
        // moving or retyping a field in that stretch fails the test; fields before it are free.
        var tail = typeof(DeviceCreator).GetFields(own).Select(f => (f.Name, f.FieldType)).SkipWhile(f => f.Name != "mountableSaver").ToArray();
        Assert.Equal(new[]
        {
            ("mountableSaver", typeof(MountableSaver)), ("deviceInteractionInterface", typeof(DeviceInteractionInterface)),
            ("animationOverride", typeof(AnimationOverride)), ("animator", typeof(Engine.Animation.Animator)),
            ("LeftHandNpc", typeof(Transform)), ("LeftElbowNpc", typeof(Transform)), ("RightHandNpc", typeof(Transform)), ("RightElbowNpc", typeof(Transform)),
        }, tail);
    }
}
