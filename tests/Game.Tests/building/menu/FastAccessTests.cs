/*
 * Covers the fast access bar, where a tap on a card selects a slot and then, depending on the
 * slot's content and the menu's mode, opens the catalogue, starts placing or returns to play. The
 * World helper wires a menu to a bar of three cards, and the tests drive it through CardClicked,
 * SetCardPart, ForceSelect and the catalogue buttons' Select. Slot contents are kept in
 * preferences, so they outlast a Restart. The second class checks the button hint and the button
 * states on bare components, without a world.
 */
using Engine;
using Engine.UI;
using Mode = BuildingMenu.Mode;

namespace Game.Tests.Building.Menu;

public class FastAccessTests : GameFixture
{
    /// <summary>
    /// Offers two unlocked parts, of weight 4 and 2, and one locked part. The levels go straight to
    /// BuildingWorld, so only tests about room need to pass any.
    /// </summary>
    static (BuildingWorld world, FastAccessPanel bar) World(params int[] levels)
    {
        var world = new BuildingWorld(levels);
        world.AddTemplate("table", 4);
        world.AddTemplate("chair", 2);
        world.AddTemplate("lamp", 3, BuildingPart.OpenType.Rewarded);
        // The menu's Init is held back until the bar has its menu and cards and a frame has
        // passed, so the bar is already in place when the menu initialises.
        world.Start(initMenu: false);
        var go = new GameObject("FastAccessBar");
        var bar = go.AddComponent<FastAccessPanel>();
        bar.buildingMenu = world.Menu;
        for (int i = 0; i < 3; i++)
        {
            // The name equals the preference key of the slot: the card at index 2 matches
            // "FastAccessCard2", which the force-select test reads.
            var card = new GameObject("FastAccessCard" + i).AddComponent<FastAccessCard>();
            card.transform.SetParent(go.transform, false);
            card.background = card.gameObject.AddComponent<Image>();
            bar.cards.Add(card);
        }
        Runtime.Frame();
        world.Menu.Init();
        return (world, bar);
    }

    static BuildMenuButton Button(BuildingWorld world, string id) => world.Menu.GetBuildingPartButton(id)!;

    [Fact]
    public void A_part_chosen_in_the_catalogue_lands_in_the_selected_slot_and_survives_a_restart()
    {
        var (world, bar) = World();
        world.Menu.FillModeButton();
        // The slot is picked before the part, so the chair must land at index 1 and not in the
        // first free slot.
        bar.CardClicked(bar.cards[1]);
        Button(world, "chair").Select();
        Assert.Equal("chair", bar.cards[1].Part!.m_GeneralSettings.m_Identifier);
        Assert.Equal(Mode.Inventory, world.Menu.CurrentMode);

        Restart();
        // A fresh world and bar get the chair back although the test never saves preferences
        // itself. Slot 0 was never filled and must come back empty.
        var (_, again) = World();
        Assert.Equal("chair", again.cards[1].Part!.m_GeneralSettings.m_Identifier);
        Assert.True(again.cards[0].Part == null);
    }

    [Fact]
    public void A_filled_slot_selects_its_part_and_tapping_it_again_in_place_returns_to_play()
    {
        var (world, bar) = World();
        bar.SetCardPart(bar.cards[0], Button(world, "table"));

        // The first tap goes from play to Place with the slot's part. The second finds that part
        // already being placed and so leads back to Playmode.
        bar.CardClicked(bar.cards[0]);
        Assert.Equal(Mode.Place, world.Menu.CurrentMode);
        Assert.Equal("table", world.Menu.selectedPart!.m_GeneralSettings.m_Identifier);
        bar.CardClicked(bar.cards[0]);
        Assert.Equal(Mode.Playmode, world.Menu.CurrentMode);
        Assert.Contains("objects_interactions\t{\"object_choose_fast_panel\":\"table\"}", File.ReadAllLines(Analytics.LogPath));
    }

    [Fact]
    public void An_empty_slot_opens_the_catalogue_from_play_and_only_selects_in_the_catalogue()
    {
        var (world, bar) = World();
        bar.CardClicked(bar.cards[2]);
        Assert.Equal(Mode.Inventory, world.Menu.CurrentMode);
        // The catalogue is open by now, so this tap moves the selection to index 1 and leaves the
        // mode alone.
        bar.CardClicked(bar.cards[1]);
        Assert.Equal(Mode.Inventory, world.Menu.CurrentMode);
        Assert.Equal(1, bar.selectedSlotInd);
    }

    [Fact]
    public void Force_select_keeps_the_part_under_its_own_slot()
    {
        var (world, bar) = World();
        bar.ForceSelect(world.Manager.GetBuildingPartByIdentifier("chair")!, 2);
        Assert.Equal("chair", Prefs.GetString("FastAccessCard2"));
        Assert.Equal(2, bar.selectedSlotInd);
        Assert.Equal(Mode.Place, world.Menu.CurrentMode);
    }

    [Fact]
    public void A_slot_whose_part_no_longer_fits_takes_the_low_room_colours_until_room_is_freed()
    {
        var (world, bar) = World(10);
        bar.SetCardPart(bar.cards[0], Button(world, "table"));
        var card = bar.cards[0];

        var placed = world.Place(world.Manager.GetBuildingPartByIdentifier("table")!);
        // Two tables take 4 + 4 = 8 of 10, and the 2 left cannot hold a third. Destroying one
        // frees 4, which makes 6, and the card returns to its filled colour.
        world.Place(world.Manager.GetBuildingPartByIdentifier("table")!);
        Assert.Equal(card.lowRoomColorBG, card.background!.color);

        world.Manager.DestroyBuildingPart(placed);
        Runtime.Frame();
        Assert.Equal(card.filledColorBG, card.background.color);
    }

    [Fact]
    public void A_locked_part_tapped_in_the_catalogue_fills_no_slot()
    {
        var (world, bar) = World();
        world.Menu.FillModeButton();
        // Selecting a locked button is logged as a tap but hands no part to the bar.
        Button(world, "lamp").Select();
        Assert.True(bar.cards[0].Part == null);
        Assert.Contains("objects_interactions\t{\"object_locked_tap\":\"lamp\"}", File.ReadAllLines(Analytics.LogPath));
    }
}

public class HintAndButtonTests : GameFixture
{
    [Fact]
    public void Three_quick_taps_show_the_hint_at_the_last_one_after_one_hide()
    {
        var hint = new GameObject("Hint").AddComponent<BuildMenuButtonHint>();
        var anim = hint.gameObject.AddComponent<Engine.Animation.Animator>();
        hint.anim = anim;
        // Starts inactive, so the final activeSelf check proves that showing the hint switches it
        // on.
        hint.gameObject.SetActive(false);
        Transform a = new GameObject("A").transform, b = new GameObject("B").transform, c = new GameObject("C").transform;

        hint.Show(a, default, "a");
        // Shown and Hided are called by hand to report the end of each animation, which lets the
        // test stop the hint in the middle of hiding.
        hint.Shown();
        hint.Show(b, default, "b");
        // The hint is already hiding for "b", so this call only replaces the waiting target. One
        // Hided then leads straight to "c", and "b" is never shown.
        hint.Show(c, default, "c");
        Assert.Equal(BuildMenuButtonHint.State.Hiding, hint.state);
        hint.Hided();

        Assert.Same(c, hint.currentTarget);
        Assert.Equal(BuildMenuButtonHint.State.Showing, hint.state);
        Assert.True(hint.gameObject.activeSelf);
    }

    public static TheoryData<BuildingPartButtonState, bool, float> States => new()
    {
        { BuildingPartButtonState.Selected, true, 1.1f },
        { BuildingPartButtonState.Block, false, 1f },
        { BuildingPartButtonState.Default, false, 1f },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_state_tints_outlines_and_scales(BuildingPartButtonState state, bool outline, float scale)
    {
        var button = new GameObject("Button").AddComponent<BuildMenuButton>();
        button.icon = new GameObject("Icon").AddComponent<Image>();
        button.outline = new GameObject("Outline");
        var handler = new BuildingPartButtonViewHandler { image = button.icon, activeColor = Color.green, blockedColor = Color.red, defaultColor = Color.white };
        button.buildingPartButtonViewHandler.Add(handler);

        button.State = state;

        var expected = state switch { BuildingPartButtonState.Selected => Color.green, BuildingPartButtonState.Block => Color.red, _ => Color.white };
        Assert.Equal(expected, button.icon.color);
        Assert.Equal(outline, button.outline.activeSelf);
        Assert.Equal(scale, button.icon.transform.localScale.X, 4);
        // A cast lets an enum hold any integer, so the setter itself has to reject a value outside
        // the known states.
        Assert.Throws<ArgumentOutOfRangeException>(() => button.State = (BuildingPartButtonState)9);
    }

    /// <summary>
    /// Fit is decided first: a part that does not fit is Block whether selected or not, and
    /// selection matters only for one that fits.
    /// </summary>
    [Theory]
    [InlineData(true, true, BuildingPartButtonState.Selected)]
    [InlineData(true, false, BuildingPartButtonState.Default)]
    [InlineData(false, true, BuildingPartButtonState.Block)]
    [InlineData(false, false, BuildingPartButtonState.Block)]
    public void Weight_status_picks_the_state(bool fits, bool selected, BuildingPartButtonState state)
    {
        var button = new GameObject("Button").AddComponent<BuildMenuButton>();
        button.SetWeightStatus(fits, selected);
        Assert.Equal(state, button.State);
    }
}
