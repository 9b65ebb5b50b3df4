/*
 * Covers the EventsManager hubs, one for each enum type, which pass a raise on by enum value and
 * argument types. Trigger first calls the listeners of that value with matching arguments, then
 * the typed broadcasts, then the broadcasts that take just the id. Listeners run inside the
 * Trigger call, so an exception ends the raise and a nested raise completes before the outer one
 * goes on.
 */
using Engine;
using Keldra.Core;

namespace Game.Tests.Core.Events;

public class EventsManagerTests : GameFixture
{
    sealed class Listener : Behaviour
    {
        public int calls;
        public void OnActivated(string _) => calls++;
    }

    [Fact]
    public void Id_only_broadcast_hears_every_raise_after_the_others_and_hubs_share_nothing()
    {
        var log = new List<string>();
        // Registered first yet called last: the stage decides the order, not the time of
        // registration.
        EventsManager<GameActions>.AddListener(t => log.Add("id " + t));
        EventsManager<GameActions>.AddListener<string>((t, s) => log.Add($"typed {t} {s}"));
        EventsManager<GameActions>.AddListener<string>(GameActions.PanelOpened, s => log.Add("value " + s));
        EventsManager<TaskTypeEnum>.AddListener(t => log.Add("task " + t));

        // Carries no argument, so the string broadcast is passed over and the id-only one logs
        // alone. The TaskTypeEnum listener is on another hub and hears neither raise.
        EventsManager<GameActions>.Trigger(GameActions.JointBreak);
        EventsManager<GameActions>.Trigger(GameActions.PanelOpened, "shop");

        Assert.Equal(new[] { "id JointBreak", "value shop", "typed PanelOpened shop", "id PanelOpened" }, log);
    }

    /// <summary>
    /// PlayerSit has a list without arguments and one for bool side by side. Raising with true
    /// picks the bool list, so plain stays 0. Lists of different arity under one value do not
    /// conflict.
    /// </summary>
    [Fact]
    public void A_raise_reaches_only_the_per_value_list_of_its_own_arity()
    {
        int plain = 0, withBool = 0;
        EventsManager<GameActions>.AddListener(GameActions.PlayerSit, () => plain++);
        EventsManager<GameActions>.AddListener<bool>(GameActions.PlayerSit, _ => withBool++);

        EventsManager<GameActions>.Trigger(GameActions.PlayerSit, true);

        Assert.Equal(0, plain);
        Assert.Equal(1, withBool);
    }

    /// <summary>
    /// A mismatch is silent at the raise, while adding or removing with one throws. A wrong
    /// argument type at the raiser therefore shows up as nothing but a listener that is not called.
    /// </summary>
    [Fact]
    public void Argument_types_are_those_named_by_the_raiser()
    {
        var heard = new List<string>();
        EventsManager<GameActions>.AddListener<string>(GameActions.PanelClosed, s => heard.Add("per value " + s));
        EventsManager<GameActions>.AddListener<string>((_, s) => heard.Add("broadcast " + s));

        // Same value, other argument type: the text list is passed over silently.
        EventsManager<GameActions>.Trigger(GameActions.PanelClosed, 1.5f);
        // Declared as object: neither the per-value list nor the (EType, string) broadcast match.
        EventsManager<GameActions>.Trigger<object>(GameActions.PanelClosed, "shop");

        Assert.Empty(heard);
    }

    [Fact]
    public void Adding_or_removing_with_another_signature_throws_and_changes_nothing()
    {
        int calls = 0;
        EventsManager<GameActions>.AddListener<string>(GameActions.ShopPurchase, _ => calls++);

        // The value already has a list for string, so int is refused although the arity is the
        // same. The later raise proves that the string listener survived both refusals.
        Assert.Throws<InvalidOperationException>(() => EventsManager<GameActions>.AddListener<int>(GameActions.ShopPurchase, _ => { }));
        Assert.Throws<InvalidOperationException>(() => EventsManager<GameActions>.RemoveListener<int>(GameActions.ShopPurchase, _ => { }));

        EventsManager<GameActions>.Trigger(GameActions.ShopPurchase, "item");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Listener_added_during_a_raise_waits_for_the_next_and_one_removed_still_runs()
    {
        var log = new List<string>();
        Action<string> added = s => log.Add("added");
        Action<string> removed = s => log.Add("removed");
        EventsManager<GameActions>.AddListener<string>(GameActions.TeammateAdded, s =>
        {
            log.Add("first");
            EventsManager<GameActions>.AddListener(GameActions.TeammateAdded, added);
            // In the second raise this removes a listener that is already gone, which must pass
            // without an error.
            EventsManager<GameActions>.RemoveListener(GameActions.TeammateAdded, removed);
        });
        EventsManager<GameActions>.AddListener(GameActions.TeammateAdded, removed);

        // The raise began with first and removed in the list, so it calls both, even though
        // removed is taken out midway and added is put in.
        EventsManager<GameActions>.Trigger(GameActions.TeammateAdded, "Bob");
        Assert.Equal(new[] { "first", "removed" }, log);

        // The copy added by this raise is not called until the next one.
        log.Clear();
        EventsManager<GameActions>.Trigger(GameActions.TeammateAdded, "Bob");
        Assert.Equal(new[] { "first", "added" }, log);
    }

    [Fact]
    public void Same_listener_twice_is_called_twice_and_removed_with_one_call()
    {
        int calls = 0;
        Action<string> listener = _ => calls++;
        EventsManager<GameActions>.AddListener(GameActions.Activated, listener);
        EventsManager<GameActions>.AddListener(GameActions.Activated, listener);

        EventsManager<GameActions>.Trigger(GameActions.Activated, "lamp");
        // One removal drops both copies: calls stays 2, where a remaining copy would make it 3.
        EventsManager<GameActions>.RemoveListener(GameActions.Activated, listener);
        EventsManager<GameActions>.Trigger(GameActions.Activated, "lamp");

        Assert.Equal(2, calls);
    }

    [Fact]
    public void Listener_of_a_destroyed_component_is_skipped_without_error()
    {
        var listener = new GameObject("l").AddComponent<Listener>();
        EventsManager<GameActions>.AddListener<string>(GameActions.Activated, listener.OnActivated);
        // No RemoveListener is called; the hub itself passes over a delegate whose target is a
        // destroyed component.
        EngineObject.DestroyImmediate(listener.gameObject);

        EventsManager<GameActions>.Trigger(GameActions.Activated, "lamp");

        Assert.Equal(0, listener.calls);
    }

    [Fact]
    public void A_throwing_listener_stops_the_raise_and_reaches_the_raiser()
    {
        var log = new List<string>();
        EventsManager<GameActions>.AddListener<float>(GameActions.GetDamage, _ => throw new InvalidOperationException("boom"));
        // Neither this listener nor the broadcast may run after the exception, so log stays empty.
        EventsManager<GameActions>.AddListener<float>(GameActions.GetDamage, _ => log.Add("later"));
        EventsManager<GameActions>.AddListener(t => log.Add("broadcast"));

        Assert.Throws<InvalidOperationException>(() => EventsManager<GameActions>.Trigger(GameActions.GetDamage, 2f));
        Assert.Empty(log);
    }

    [Fact]
    public void Two_argument_raise_reaches_per_value_typed_broadcast_then_id_only()
    {
        var log = new List<string>();
        EventsManager<GameActions>.AddListener<string, float>(GameActions.FlyingRBAdd, (b, s) => log.Add($"value {b} {s}"));
        EventsManager<GameActions>.AddListener<string, float>((t, b, s) => log.Add($"typed {t} {b} {s}"));
        EventsManager<GameActions>.AddListener(t => log.Add("id " + t));

        EventsManager<GameActions>.Trigger(GameActions.FlyingRBAdd, "box", 2f);

        Assert.Equal(new[] { "value box 2", "typed FlyingRBAdd box 2", "id FlyingRBAdd" }, log);
    }

    [Fact]
    public void A_listener_may_raise_again_and_the_inner_raise_finishes_first()
    {
        var log = new List<string>();
        EventsManager<TaskTypeEnum>.AddListener(TaskTypeEnum.daily_place_object, () =>
        {
            log.Add("place");
            // Has no listener of its own value, so the inner raise goes straight to the broadcast.
            // The outer broadcast comes after "place done", because the outer raise is still in
            // its per-value stage here.
            EventsManager<TaskTypeEnum>.Trigger(TaskTypeEnum.daily_fill_scene_to_max);
            log.Add("place done");
        });
        EventsManager<TaskTypeEnum>.AddListener(t => log.Add("task " + t));

        EventsManager<TaskTypeEnum>.Trigger(TaskTypeEnum.daily_place_object);

        Assert.Equal(new[] { "place", "task daily_fill_scene_to_max", "place done", "task daily_place_object" }, log);
    }
}
