/*
 * Checks the on/off devices: how a switch reports its changes, how a provider forwards to a
 * target, which objects each accepts, and which player ability pairs with them. Changes are
 * counted on several channels at once: the component's own events, the interface event and the
 * global Activated event. The last test builds a player with two abilities and lets the
 * communicator choose between them by input key.
 */
using System.Numerics;
using Engine;
using Keldra.Core;
using Keldra.Interactions;

namespace Game.Tests.Devices.Impacts;

public class ActivatablesTests : GameFixture
{
    /// <summary>
    /// Filled by the global Activated event through the listener added in the constructor. The test
    /// framework creates a new instance per test case, so the list starts empty.
    /// </summary>
    readonly List<IActivatable> activated = new();

    public ActivatablesTests() => EventsManager<GameActions>.AddListener<IActivatable>(GameActions.Activated, activated.Add);

    [Fact]
    public void Switching_twice_each_way_runs_each_event_once_and_switching_off_tells_no_listener()
    {
        var a = new GameObject("Lamp").AddComponent<Activatable>();
        int on = 0, off = 0, told = 0;
        a.OnActivate.AddListener(() => on++);
        a.OnDeactivate.AddListener(() => off++);
        ((IActivatable)a).OnActivate += _ => told++;
        a.Activate();
        // The repeated call finds the lamp already on and must not raise anything, so the counts
        // stay at 1.
        a.Activate();
        Assert.Equal((1, 0, 1, 1), (on, off, told, activated.Count));
        a.Deactivate();
        a.Deactivate();
        // Only off moves here: told and the global list count switching on, not switching off.
        Assert.Equal((1, 1, 1, 1), (on, off, told, activated.Count));
        a.OnInteract(null);
        Assert.True(a.IsActive);
        a.OnInteract(null);
        Assert.False(a.IsActive);
        a.SetActiveState(true);
        // The second on and off come from the two OnInteract calls. SetActiveState(true) then
        // turns the lamp on without running OnActivate, which is why on stays at 2 although
        // IsActive is true.
        Assert.Equal((2, 2), (on, off));
        Assert.True(a.IsActive);
    }

    [Fact]
    public void A_provider_passes_everything_to_its_target_and_points_at_itself_without_one()
    {
        var target = new GameObject("Target").AddComponent<Activatable>();
        target.transform.position = new Vector3(3f, 0f, 0f);
        var provider = new GameObject("Switch").AddComponent<ActivatableProvider>();
        Assert.Same(provider.transform, provider.activatePoint);
        // Without a target, reading activatePoint falls back to the provider's own transform, but
        // Activate throws.
        Assert.Throws<InvalidOperationException>(() => provider.Activate());
        provider.SetProvider(target);
        IActivatable told = null!;
        provider.OnActivate += a => told = a;
        provider.Activate();
        Assert.True(target.IsActive && provider.IsActive);
        // Listeners of the provider receive the target, not the provider, as the activated object.
        Assert.Same(target, told);
        Assert.Same(target.transform, provider.activatePoint);
        provider.Deactivate();
        Assert.False(target.IsActive);
    }

    public static TheoryData<string, bool, bool> Objects => new()
    {
        { "activatable", true, true },
        { "extinguisher", false, true },
        { "string", false, false },
        { "null", false, false },
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void Valid_objects_are_state_providers_for_the_switch_and_activatables_for_the_provider(string what, bool forSwitch, bool forProvider)
    {
        object? value = what switch
        {
            "activatable" => new GameObject("A").AddComponent<Activatable>(),
            "extinguisher" => new GameObject("E").AddComponent<Extinguisher>(),
            "string" => "text",
            _ => null,
        };
        Assert.Equal((forSwitch, forProvider), (Activatable.IsValidObject(value), ActivatableProvider.IsValidObject(value)));
    }

    [Theory]
    [InlineData("switch")]
    [InlineData("igniter")]
    [InlineData("teammate switch")]
    [InlineData("provider")]
    public void Switches_offer_the_activatable_interface_so_only_the_switch_ability_pairs_with_them(string what)
    {
        var go = new GameObject("Switch");
        Interactable target = what switch
        {
            "switch" => go.AddComponent<Activatable>(),
            "igniter" => go.AddComponent<Igniter>(),
            "teammate switch" => go.AddComponent<NPCActivatable>(),
            _ => go.AddComponent<ActivatableProvider>(),
        };
        // A provider needs a target before it is used, as Activate throws without one; the other
        // kinds work alone.
        if (target is ActivatableProvider provider) provider.SetProvider(new GameObject("Target").AddComponent<Activatable>());
        Assert.Equal(typeof(IActivatable), target.InterfaceType());

        var player = new GameObject("Player");
        var use = player.AddComponent<InteractAbility>();
        use._posibleInputKeys = new[] { "Act" };
        var sw = player.AddComponent<SwitchAbility>();
        sw._posibleInputKeys = new[] { "Activate" };
        var communicator = player.AddComponent<InteractionCommunicator>();
        Runtime.Frames(1);
        // The frame before lets the new components start, and the frame after lets the
        // communicator match the target to the abilities before the keys are queried.
        communicator.OnInteractablesChanged(new IInteractable[] { target });
        Runtime.Frames(1);
        Assert.Same(target, communicator.GetFirstInterface("Activate"));
        Assert.Null(communicator.GetFirstInterface("Act"));
    }
}
