/*
 * Tests the lookup of player components through PlayerComponentHandler.Instance and a HUD button
 * that depends on it. The player objects are built inactive, given their components and only then
 * activated, because the handler registers what is on the object when it fills itself and does not
 * pick up later additions. The last two tests start without a player, to show that nothing is
 * created by asking and that a player made later is still found.
 */
using Engine;

namespace Game.Tests.player.hud;

public class PlayerComponentHandlerTests : GameFixture
{
    /// <summary>
    /// This base and derived pair separates an exact type match from a match by assignability.
    /// </summary>
    class Holder : Behaviour { }
    sealed class DerivedHolder : Holder { }

    [Fact]
    public void Lookups_match_the_exact_type_first_in_component_order_and_answer_none_otherwise()
    {
        var go = new GameObject("Player");
        go.SetActive(false);
        // Comes before both Holders on purpose: a lookup that accepted subclasses would return
        // this one for Holder and fail the test.
        var derived = go.AddComponent<DerivedHolder>();
        var first = go.AddComponent<Holder>();
        go.AddComponent<Holder>();
        go.AddComponent<PlayerComponentHandler>();
        go.SetActive(true);
        // The component on the child shows that only the player object itself is registered, not
        // its children.
        var child = new GameObject("Child");
        child.transform.SetParent(go.transform, false);
        child.AddComponent<TelekinesisItemOverride>();

        var registry = PlayerComponentHandler.Instance!;
        Assert.Same(first, registry.GetPlayerComponent<Holder>());
        Assert.Same(derived, registry.GetPlayerComponent<DerivedHolder>());
        Assert.Null(registry.GetPlayerComponent<TelekinesisItemOverride>());
        // Each registered component here is a Behaviour, yet asking for the base type finds none.
        Assert.Null(registry.GetPlayerComponent<Behaviour>());
        // Added after the registry filled itself: not registered.
        go.AddComponent<TelekinesisAbility>();
        Assert.Null(registry.GetPlayerComponent<TelekinesisAbility>());
    }

    [Fact]
    public void A_lookup_before_the_player_exists_makes_nothing_and_the_player_made_later_is_found()
    {
        Assert.Null(PlayerComponentHandler.Instance);
        // Reading Instance must not have created a handler as a side effect.
        Assert.Null(EngineObject.FindFirstObjectByType<PlayerComponentHandler>());

        var go = new GameObject("Player");
        go.SetActive(false);
        var telekinesis = go.AddComponent<TelekinesisAbility>();
        go.AddComponent<PlayerComponentHandler>();
        go.SetActive(true);
        Runtime.Frames(1);
        Assert.NotNull(go.GetComponent<PlayerComponentHandler>());
        Assert.Same(telekinesis, PlayerComponentHandler.Instance!.GetPlayerComponent<TelekinesisAbility>());
    }

    [Fact]
    public void The_telekinesis_button_looks_for_the_player_until_it_exists()
    {
        var button = new GameObject("TelekinesisButton");
        button.AddComponent<Engine.UI.Button>();
        var controller = button.AddComponent<TelekinesisButtonController>();
        // The controller runs two frames with no player, so it has to keep searching instead of
        // giving up after its first failed attempt.
        Runtime.Frames(2);
        Assert.Null(controller.telekinesisAbility);

        var go = new GameObject("Player");
        go.SetActive(false);
        var telekinesis = go.AddComponent<TelekinesisAbility>();
        var hands = go.AddComponent<PlayerDeviceInteraction>();
        go.AddComponent<PlayerComponentHandler>();
        go.SetActive(true);
        Runtime.Frames(1);
        Assert.Same(telekinesis, controller.telekinesisAbility);
        Assert.Same(hands, controller.deviceInteraction);
    }
}
