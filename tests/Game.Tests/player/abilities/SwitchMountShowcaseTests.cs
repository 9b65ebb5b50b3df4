/*
 * Tests three abilities that act on what the player faces: switching activatables, mounting a held
 * item on a slot, and using a showcase. Each class sets up a player with the ability under test
 * and calls it directly through CanUse and InteractWith. Results are read from the scene objects,
 * the hands, raised events and the analytics log. For mounting, OnInterfaceFound must come before
 * CanUse, because the ability works on the slot it has remembered.
 */
using System.Numerics;
using Engine;
using Keldra.Core;
using Keldra.Interactions;

namespace Game.Tests.player.abilities;

public class SwitchAbilityTests : GameFixture
{
    readonly GameObject player = new("Player");
    /// <summary>
    /// Filled by the listener that World registers, in the order the events arrive, so a test can
    /// check both who raised them and how often.
    /// </summary>
    readonly List<IActivatable> activated = new();

    (SwitchAbility ability, Activatable beacon, GameObject lamp) World()
    {
        // The analytics component has to exist before the first press, since the tests read the
        // log text to see whether a press was reported.
        new GameObject("Analytics").AddComponent<Analytics>();
        var ability = player.AddComponent<SwitchAbility>();
        var beacon = new GameObject("Beacon").AddComponent<Activatable>();
        var lamp = new GameObject("BeaconLamp");
        beacon.BindObjects(new[] { lamp }, Array.Empty<GameObject>());
        EventsManager<GameActions>.AddListener<IActivatable>(GameActions.Activated, activated.Add);
        return (ability, beacon, lamp);
    }

    /// <summary>
    /// A missing log reads as empty text, so a test that expects no entry works even if nothing was
    /// ever written.
    /// </summary>
    static string AnalyticsText() => File.Exists(Analytics.LogPath) ? File.ReadAllText(Analytics.LogPath) : "";

    [Fact]
    public void Switch_on_raises_activated_twice_for_a_self_raising_activatable_and_switch_off_none()
    {
        var (ability, beacon, lamp) = World();
        int done = 0;
        Assert.True(ability.InteractWith(beacon, () => done++));
        Assert.True(lamp.activeSelf);
        // One press gives two events for the same beacon, so listeners must cope with the repeat.
        Assert.Equal(new IActivatable[] { beacon, beacon }, activated);
        // The second press switches off: it runs its callback and is logged, but the event count
        // stays at 2.
        Assert.True(ability.InteractWith(beacon, () => done++));
        Assert.False(lamp.activeSelf);
        Assert.Equal(2, activated.Count);
        Assert.Equal(2, done);
        Assert.Equal(2, AnalyticsText().Split('\n').Count(l => l == "activate_button_player_mode"));
    }

    [Fact]
    public void A_refused_activate_changes_nothing_sends_nothing_and_calls_nothing_back()
    {
        var (ability, beacon, lamp) = World();
        // The refusal has to come before any effect: the lamp, the event, the callback and the
        // analytics entry are each checked to be untouched.
        PermisionsManager.Instance!.AddForbidder("Activate", this);
        bool done = false;
        Assert.False(ability.InteractWith(beacon, () => done = true));
        Assert.False(lamp.activeSelf);
        Assert.Empty(activated);
        Assert.False(done);
        Assert.DoesNotContain("activate_button_player_mode", AnalyticsText());
        Assert.False(ability.InteractWith(new GameObject("Panel").AddComponent<Interactable>(), null));
    }

    [Fact]
    public void A_device_in_a_busy_teammates_hands_is_used_by_the_teammate_even_when_activate_is_refused()
    {
        var (ability, _, _) = World();
        var teammate = new GameObject("Teammate").AddComponent<Teammate>();
        var hands = new GameObject("Hands").AddComponent<NPCDeviceInteraction>();
        // The hands are a child of the teammate, so the path from the held device to the teammate
        // runs through the device's holder and up the hierarchy.
        hands.transform.SetParent(teammate.transform, false);
        var device = new GameObject("Blaster").AddComponent<DeviceInteractionInterface>();
        var activatable = device.gameObject.AddComponent<Activatable>();
        hands.SetItem(device);
        PermisionsManager.Instance!.AddForbidder("Activate", this);
        // The Activate refusal does not stop this press, because it becomes a command to the
        // teammate; the device itself stays inactive.
        Assert.True(ability.InteractWith(activatable, null));
        Assert.False(activatable.IsActive);
        // The teammate took "UseInHands": it now keeps using what it holds.
        Assert.True(teammate.CommandState("UseInHands"));
        Assert.Contains("activate_button_player_mode", AnalyticsText());
    }
}

public class MountAbilityTests : GameFixture
{
    readonly GameObject player = new("Player");

    (MountAbility mount, PlayerDeviceInteraction hands, BuildingMenu menu) World()
    {
        var menu = new GameObject("BuildingMenu").AddComponent<BuildingMenu>();
        var hands = player.AddComponent<PlayerDeviceInteraction>();
        var mount = player.AddComponent<MountAbility>();
        mount.carriableController = hands;
        Runtime.Frames(1);
        return (mount, hands, menu);
    }

    static Carriable Item(string name, string? mountType)
    {
        var item = new GameObject(name).AddComponent<Carriable>();
        item.gameObject.AddComponent<Rigidbody>();
        // With a null type the item gets no Mountable at all, which is a different case from one
        // whose type does not fit the slot.
        if (mountType != null) item.gameObject.AddComponent<Mountable>().type = mountType;
        return item;
    }

    static MountSlot Slot(params string[] types)
    {
        var slot = new GameObject("Slot").AddComponent<MountSlot>();
        slot.appropriateTypes.AddRange(types);
        // The position is away from the origin, so finding the lamp there after mounting proves
        // that it was moved to the slot.
        slot.transform.position = new Vector3(1f, 2f, 3f);
        return slot;
    }

    [Fact]
    public void Mounting_onto_a_free_fitting_slot_takes_the_item_out_of_the_hands()
    {
        var (mount, hands, _) = World();
        var lamp = Item("Lamp", "Lamp");
        hands.SetItem(lamp);
        var slot = Slot("Lamp");
        mount.OnInterfaceFound(slot);
        Assert.True(slot.selected);
        Assert.True(mount.CanUse(slot, out var reason));
        Assert.Equal("", reason);
        int released = 0;
        // The listener is added after the item is in the hands, so it counts just the releases
        // caused by mounting.
        lamp.onRelease.AddListener(_ => released++);
        Assert.True(mount.InteractWith(slot, null));
        Assert.Null(hands.currentItem);
        Assert.True(slot.busy);
        Assert.True(lamp.GetComponent<Mountable>()!.isMounted);
        Assert.Equal(new Vector3(1f, 2f, 3f), lamp.transform.position);
        // Released by the ability and once more by the holder.
        Assert.Equal(2, released);
    }

    [Fact]
    public void A_busy_slot_an_unfitting_item_or_an_item_without_mountable_leave_the_hands_unchanged()
    {
        var (mount, hands, _) = World();
        var slot = Slot("Lamp");
        mount.OnInterfaceFound(slot);
        var cup = Item("Cup", null);
        hands.SetItem(cup);
        // Three refusals follow in turn: no Mountable, a type the slot does not list, and a slot
        // already taken. None of them may empty the hands.
        Assert.False(mount.CanUse(slot, out _));
        Assert.False(mount.InteractWith(slot, null));
        Assert.Same(cup, hands.currentItem);
        var fan = Item("Fan", "Fan");
        hands.SetItem(fan);
        Assert.False(mount.CanUse(slot, out _));
        var lamp = Item("Lamp", "Lamp");
        hands.SetItem(lamp);
        var busy = Slot();
        // The slot is filled directly, without the ability, so it is busy before the player looks
        // at it.
        busy.Mount(Item("Other", "Lamp").GetComponent<Mountable>()!, 0f);
        mount.OnInterfaceFound(busy);
        Assert.False(mount.CanUse(busy, out _));
        Assert.False(mount.InteractWith(busy, null));
        Assert.Same(lamp, hands.currentItem);
    }

    [Fact]
    public void Leaving_play_mode_forgets_the_slot_and_the_slot_shows_only_while_the_hands_hold_something()
    {
        var (mount, hands, menu) = World();
        var slot = Slot();
        mount.OnInterfaceFound(slot);
        // Visibility is brought up to date as frames run, so a frame has to pass after the hands
        // change before it is checked.
        Runtime.Frames(1);
        Assert.False(slot.visible);
        hands.SetItem(Item("Lamp", "Lamp"));
        Runtime.Frames(1);
        Assert.True(slot.visible);
        menu.SetMode(BuildingMenu.Mode.Place);
        // The mode change clears the slot and its selection at once, with no frame in between.
        Assert.Null(mount.slot);
        Assert.False(slot.selected);
        Assert.False(mount.CanUse(slot, out _));
        // Finding a slot outside play mode must be ignored, or the one just forgotten would come
        // back.
        mount.OnInterfaceFound(slot);
        Assert.Null(mount.slot);
    }
}

public class ShowcaseInteractAbilityTests : GameFixture
{
    [Fact]
    public void A_showcase_is_accepted_with_empty_hands_or_an_empty_device_and_forgotten_when_lost()
    {
        var player = new GameObject("Player");
        var hands = player.AddComponent<PlayerDeviceInteraction>();
        var ability = player.AddComponent<ShowcaseInteractAbility>();
        var showcase = new GameObject("Showcase").AddComponent<Showcase>();
        Assert.False(ability.CanUse(new GameObject("Panel").AddComponent<Interactable>(), out var reason));
        Assert.Equal("not showcase", reason);
        Assert.True(ability.CanUse(showcase, out _));
        // CanUse does more than answer: accepting a showcase also stores it in the ability.
        Assert.Same(showcase, ability.showcase);

        var device = new GameObject("Blaster").AddComponent<DeviceInteractionInterface>();
        var launcher = device.gameObject.AddComponent<DeviceProjectileHandler>();
        // A clip size of 3 makes the device count as not empty, and setting it to 0 further down
        // makes the same device acceptable.
        launcher.clipSize = 3;
        hands.SetItem(device);
        Assert.False(ability.CanUse(showcase, out reason));
        Assert.Equal("device is not empty", reason);
        // A refusal also drops the showcase stored by the earlier successful check, so no stale
        // one remains.
        Assert.Null(ability.showcase);
        launcher.clipSize = 0;
        Assert.True(ability.CanUse(showcase, out _));
        ability.OnInterfaceLost(showcase);
        Assert.Null(ability.showcase);
    }
}
