/*
 * Tests which mounting slots light up, and in what state, while a mountable part is being placed
 * or an item is held in the hands. The constructor lays out three decks for each test: one slot
 * for crates, one for lamps and one already occupied. A test then changes the placer's preview or
 * the held item and runs a frame, because the highlighter picks up such changes frame by frame.
 * Marker visibility, the slot's Visible flag and the renderer's state are checked separately.
 */
using System.Numerics;
using Engine;
using static Game.Tests.Building.Mounting.MountRig;

namespace Game.Tests.Building.Mounting;

public class HighlightMountingSlotsTests : GameFixture
{
    readonly BuildingPlacer placer;
    readonly MountSlot crateSlot, lampSlot, busySlot;

    public HighlightMountingSlotsTests()
    {
        placer = new GameObject("Placer").AddComponent<BuildingPlacer>();
        crateSlot = Deck(Vector3.Zero, Carrier.None, "CrateDeck");
        crateSlot.appropriateTypes.Add("Crate");
        lampSlot = Deck(new Vector3(2f, 0f, 0f), Carrier.None, "LampDeck");
        lampSlot.appropriateTypes.Add("Lamp");
        busySlot = Deck(new Vector3(4f, 0f, 0f), Carrier.None, "BusyDeck");
        Runtime.Frames(1);
        // No type is listed for this slot, just as for the late deck further down, which does
        // light up. What keeps this one dark is the crate mounted in it.
        busySlot.Mount(Crate(new Vector3(4f, 2f, 0f), name: "Mounted"), 0f);
    }

    /// <summary>
    /// The marker is a child object of the slot, so hiding it leaves the slot's own object active.
    /// </summary>
    static bool Shown(MountSlot slot) => slot.rend!.gameObject.activeSelf;

    /// <summary>
    /// Puts a crate that is also a building part into the placer's preview. The flag and build mode
    /// are set before the frame runs, so that frame sees the complete setup.
    /// </summary>
    Mountable Preview(bool hideUnfitted)
    {
        var item = Crate(new Vector3(0f, 3f, 0f), name: "Preview", part: true);
        item.hideUnfittedSlots = hideUnfitted;
        var part = item.GetComponent<BuildingPart>()!;
        placer.m_BuildMode = BuildingPlacer.BuildMode.PLACE;
        placer.SetCurrentPreview(part);
        Runtime.Frames(1);
        return item;
    }

    [Fact]
    public void Slots_start_hidden_and_light_up_by_fit_while_a_mountable_part_is_placed()
    {
        Assert.False(Shown(crateSlot));
        Assert.False(crateSlot.Visible);
        Preview(hideUnfitted: false);
        Assert.True(Shown(crateSlot));
        Assert.True(Shown(lampSlot));
        Assert.False(Shown(busySlot));
        Assert.Equal(SlotRenderer.State.Appropriate, crateSlot.rend!.state);
        Assert.Equal(SlotRenderer.State.Regular, lampSlot.rend!.state);
        Assert.True(crateSlot.Visible);

        crateSlot.SetSelected(true);
        Assert.Equal(SlotRenderer.State.Selected, crateSlot.rend.state);
        // Only a fitting slot takes the Selected state; the lamp slot stays Regular for a crate.
        // Deselecting the crate slot returns it to Appropriate, not to Regular.
        lampSlot.SetSelected(true);
        Assert.Equal(SlotRenderer.State.Regular, lampSlot.rend.state);
        crateSlot.SetSelected(false);
        Assert.Equal(SlotRenderer.State.Appropriate, crateSlot.rend.state);

        // Leaving PLACE is enough to hide the slots, even though the preview is not cleared.
        placer.m_BuildMode = BuildingPlacer.BuildMode.NONE;
        Runtime.Frames(1);
        Assert.False(Shown(crateSlot));
        Assert.False(Shown(lampSlot));
    }

    [Fact]
    public void An_item_that_hides_unfitted_slots_shows_only_the_ones_it_fits()
    {
        Preview(hideUnfitted: true);
        Assert.True(Shown(crateSlot));
        Assert.False(Shown(lampSlot));
        Assert.False(Shown(busySlot));
    }

    [Fact]
    public void A_preview_without_a_mountable_lights_nothing_and_a_slot_made_later_joins_the_highlight()
    {
        placer.m_BuildMode = BuildingPlacer.BuildMode.PLACE;
        // A building part without a Mountable, so PLACE mode and a preview alone must not light
        // any slot.
        placer.SetCurrentPreview(new GameObject("Wall").AddComponent<BuildingPart>());
        Runtime.Frames(1);
        Assert.False(Shown(crateSlot));

        Preview(hideUnfitted: false);
        var late = Deck(new Vector3(6f, 0f, 0f), Carrier.None, "LateDeck");
        Runtime.Frames(1);
        Assert.True(Shown(late));
        // Disabling acts at once: with no frame in between, the marker is hidden and the slot has
        // left the highlighter's list.
        late.enabled = false;
        Assert.False(Shown(late));
        Assert.DoesNotContain(late, HighlightMountingSlots.Instance!.slots);
    }

    [Fact]
    public void A_part_placed_on_a_slot_socket_is_mounted_in_that_slot()
    {
        // The mount point is 0.2 below the crate's centre, so a height of 0.3 puts it at 0.1,
        // exactly the slot's height on the deck.
        var item = Crate(new Vector3(0f, 0.3f, 0f), name: "Placed", part: true);
        var part = item.GetComponent<BuildingPart>()!;
        var socket = crateSlot.gameObject.AddComponent<MountableSocket>();
        socket.mountSlot = crateSlot;
        var highlighter = HighlightMountingSlots.Instance!;
        highlighter.buildingPlacer = placer;
        Runtime.Frames(1);
        placer.OnPlacingBuildingPartOnSocketEvent.Invoke(part, socket);
        Assert.Same(item, crateSlot.mountedItem);
        Assert.Same(crateSlot.transform, item.transform.parent);
    }

    [Fact]
    public void A_frame_of_the_highlighter_with_a_held_mountable_allocates_nothing()
    {
        Preview(hideUnfitted: false);
        // These frames run before measuring, so the work of first lighting the slots is not
        // counted against the steady state.
        Runtime.Frames(2);
        long bytes = TestSupport.Allocations.LeastOf(5, () => Runtime.Frames(5));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Slots_fitting_an_item_in_the_hands_show_so_the_mount_ability_can_find_them()
    {
        var hands = new GameObject("Hands").AddComponent<PlayerDeviceInteraction>();
        var highlighter = HighlightMountingSlots.Instance!;
        highlighter.buildingPlacer = placer;
        highlighter.carriableController = hands;
        var lamp = Crate(new Vector3(0f, 3f, 0f), "Lamp", name: "Lamp");
        var carriable = lamp.gameObject.AddComponent<Carriable>();
        Runtime.Frames(1);
        // The lamp exists but is not held yet, so its slot must still be hidden.
        Assert.False(lampSlot.Visible);

        // No preview is set in this test; the held item alone makes the lamp slot visible, and
        // emptying the hands hides it a frame later.
        hands.currentItem = carriable;
        Runtime.Frames(1);
        Assert.True(lampSlot.Visible);
        Assert.Equal(SlotRenderer.State.Appropriate, lampSlot.rend!.state);
        Assert.Equal(SlotRenderer.State.Regular, crateSlot.rend!.state);

        hands.currentItem = null;
        Runtime.Frames(1);
        Assert.False(lampSlot.Visible);
    }
}
