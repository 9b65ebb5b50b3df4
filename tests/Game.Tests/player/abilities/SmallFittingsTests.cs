/*
 * Covers small scene parts and the cost of drawing the action button. The fittings tests check a
 * keyhole's event, a velocity readout beside a screw, and a bin that destroys building parts
 * through their manager. The allocation test builds on the shared button fixture, binds the two
 * LateUpdate methods as delegates, runs them once and then measures them.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Keldra.Interactions;

namespace Game.Tests.player.abilities;

public class SmallFittingsTests : GameFixture
{
    [Fact]
    public void A_keyhole_reacts_only_through_its_wired_event()
    {
        var keyhole = new GameObject("Keyhole").AddComponent<Keyhole>();
        IInteractAbility? seen = null;
        keyhole.onInteract.AddListener(a => seen = a);
        var ability = new GameObject("Player").AddComponent<InteractAbility>();
        // The press must pass the ability itself to the keyhole's listener, so wired code can tell
        // who interacted.
        Assert.True(ability.InteractWith(keyhole, null));
        Assert.Same(ability, seen);
        Assert.Equal(typeof(Interactable), keyhole.InterfaceType());
    }

    [Fact]
    public void The_velocity_readout_follows_the_body_and_a_screw_does_nothing()
    {
        var go = new GameObject("Ball");
        go.AddComponent<Screw>();
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        var checker = go.AddComponent<RigidbodyChecker>();
        checker.rb = body;
        // Speed is the length of the velocity, so (3, 0, 4) must read 5. Gravity is off to keep
        // the frame from adding a downward part.
        body.velocity = new Vector3(3f, 0f, 4f);
        Runtime.Frames(1);
        // The readout is text, parsed with the invariant culture so that the decimal separator
        // does not depend on the machine.
        Assert.Equal(5f, float.Parse(checker.velocityValue, System.Globalization.CultureInfo.InvariantCulture), 2);
        Assert.Equal(Vector3.Zero, go.transform.localScale - Vector3.One);
    }

    [Fact]
    public void A_building_part_thrown_into_the_bin_goes_through_the_building_managers_destroy_path()
    {
        var manager = new GameObject("BuildingManager").AddComponent<BuildingManager>();
        BuildingPart? announced = null;
        manager.OnPrepareDestroyingBuildingPartEvent.AddListener(p => announced = p);
        var hands = new GameObject("Player").AddComponent<PlayerDeviceInteraction>();
        var bucket = new GameObject("TrashBucket").AddComponent<TrashBucket>();
        var crate = new GameObject("Crate").AddComponent<Carriable>();
        // The crate is both a carriable and a building part on one object, which is what lets the
        // manager's event announce it when the bin removes it from the hands.
        var part = crate.gameObject.AddComponent<BuildingPart>();
        hands.SetItem(crate);
        bucket.Remove(hands);
        // The checks wait one frame, so destruction may finish after Remove returns.
        Runtime.Frames(1);
        Assert.Same(part, announced);
        Assert.False(EngineObject.IsAlive(crate));
    }
}

public class HudFrameAllocationTests : ActButtonFixtureAccess
{
    [Fact]
    public void Choosing_and_showing_the_buttons_state_and_labels_allocates_nothing_in_a_steady_frame()
    {
        Begin();
        var info = states.gameObject.AddComponent<InteractableInfo>();
        info.communicator = communicator;
        info.interactButtonState = states;
        info.lblActionInfo = new GameObject("A").AddComponent<Engine.UI.Text>();
        info.lblInfo = new GameObject("N").AddComponent<Engine.UI.Text>();
        info.statesDescriptions.Add(InteractButtonStates.State.PlayerTake, "hud/state_take");
        See(Target<Carriable>("Flask"));
        // The delegates are bound before measuring, which keeps the reflection lookup out of the
        // allocation count.
        var chooseAndShow = Late(states);
        var labels = Late(info);
        // Each delegate runs once beforehand, so first-time work such as filling the labels does
        // not count against the steady frame.
        chooseAndShow();
        labels();
        Assert.Equal(0, TestSupport.Allocations.LeastOf(5, chooseAndShow));
        Assert.Equal(0, TestSupport.Allocations.LeastOf(5, labels));
    }

    /// <summary>
    /// LateUpdate is not public, so it is found by reflection on the runtime type. GetMethod does
    /// not return private methods of a base class, so the method has to be declared on the
    /// component's own type or be inherited as non-private.
    /// </summary>
    static Action Late(Behaviour b) => (Action)Delegate.CreateDelegate(typeof(Action), b,
        b.GetType().GetMethod("LateUpdate", BindingFlags.Instance | BindingFlags.NonPublic)!);
}

/// <summary>The action-button fixture, reachable from this namespace.</summary>
public abstract class ActButtonFixtureAccess : Game.Tests.player.hud.ActButtonFixture;
