/*
 * Drives BuildingMenu from mode to mode in a scene built by BuildingWorld and checks what follows:
 * the current mode, the placer's build mode, the adverts, the visible elements and the panel
 * events. Log capture starts in the constructor, so it is already running when a test builds its
 * world. A test then calls the menu's methods, or feeds it keys and events, and reads the outcome
 * from the menu, the placer, the captured log or the analytics file. Permissions are steered by
 * predicates handed to PermisionsManager, where returning true lets the action through.
 */
using Engine;
using Keldra.Core;
using Mode = BuildingMenu.Mode;
using PlacerMode = Trellmark.Features.Runtime.Buildings.Placer.BuildingPlacer.BuildMode;

namespace Game.Tests.Building.Menu;

public class BuildingMenuModeTests : GameFixture
{
    readonly List<LogEntry> log;

    public BuildingMenuModeTests() => log = CaptureLog();

    /// <summary>
    /// Templates go in before Start, because Start makes the managers that read them. The table can
    /// be selected at once, while the lamp begins locked behind a reward.
    /// </summary>
    BuildingWorld World()
    {
        var world = new BuildingWorld(10, 20);
        world.AddTemplate("table", 4);
        world.AddTemplate("lamp", 3, BuildingPart.OpenType.Rewarded);
        return world.Start();
    }

    /// <summary>
    /// Keeps both the adverts that were shown and the ones a forbidder held back, in log order, so
    /// a test can compare the whole sequence at once.
    /// </summary>
    List<string> Interstitials() => log.Where(e => e.Message.StartsWith("[Ads] interstitial") || e.Message == "Forbid interstitial ad").Select(e => e.Message).ToList();

    /// <summary>
    /// The last row casts a bare number to the enum and expects NONE for it, as for the modes that
    /// build nothing.
    /// </summary>
    public static TheoryData<Mode, PlacerMode> PlacerModes => new()
    {
        { Mode.Playmode, PlacerMode.NONE }, { Mode.EditSelect, PlacerMode.EDIT }, { Mode.EditPlace, PlacerMode.PLACE },
        { Mode.Place, PlacerMode.PLACE }, { Mode.Destroy, PlacerMode.DESTROY }, { Mode.Assistants, PlacerMode.NONE },
        { Mode.Inventory, PlacerMode.NONE }, { Mode.FastBuild, PlacerMode.FAST }, { (Mode)9, PlacerMode.NONE },
    };

    [Theory]
    [MemberData(nameof(PlacerModes))]
    public void Each_menu_mode_has_its_placer_mode(Mode mode, PlacerMode placer) => Assert.Equal(placer, BuildingMenu.GetPlacerMode(mode));

    /// <summary>
    /// Going from play to EditSelect and on to Place logs no advert. Each later step leaves the
    /// mode it was in and logs one.
    /// </summary>
    [Fact]
    public void Moving_inside_the_edit_family_shows_no_advert_and_leaving_it_shows_the_exit_one()
    {
        var world = World();
        world.Menu.OpenMenu();
        world.Menu.SelectBuildingPart(world.Manager.GetBuildingPartByIdentifier("table"), false);
        Assert.Equal(Mode.Place, world.Menu.CurrentMode);
        Assert.Empty(Interstitials());

        world.Menu.SelectDestroyMode();
        world.Menu.SelectFillMode();
        world.Menu.SelectAssMode();
        world.Menu.SelectFastBuildMode();
        world.Menu.SelectNoneMode();

        // Five moves give five lines: Place to Destroy, Destroy to Inventory, Inventory to
        // Assistants, Assistants to FastBuild, and FastBuild to Playmode.
        Assert.Equal(Enumerable.Repeat("[Ads] interstitial inter_trigger", 5), Interstitials());
        Assert.Equal(Mode.Playmode, world.Menu.CurrentMode);
    }

    /// <summary>
    /// Each round trip from play to Destroy and back yields one entry, logged on the way out. The
    /// first trip runs while the holder lives and gives the forbid line; the second runs after its
    /// destruction and gives the advert.
    /// </summary>
    [Fact]
    public void A_live_forbidder_holds_the_interstitial_back_and_a_dead_one_does_not()
    {
        var world = World();
        var holder = new GameObject("Tutorial");
        InterstitialAdsController.AddForbidder(holder);
        world.Menu.SelectDestroyMode();
        world.Menu.SelectNoneMode();
        EngineObject.Destroy(holder);
        // Runs a frame so that the destruction has taken effect before the second trip.
        Runtime.Frame();
        world.Menu.SelectDestroyMode();
        world.Menu.SelectNoneMode();

        Assert.Equal(new[] { "Forbid interstitial ad", "[Ads] interstitial inter_trigger" }, Interstitials());
    }

    /// <summary>
    /// The first selection enters Destroy before the counter is attached and the log cleared, so
    /// only the repeated selection is measured.
    /// </summary>
    [Fact]
    public void Selecting_the_current_mode_raises_nothing_but_refreshes_the_elements()
    {
        var world = World();
        var destroyButton = new GameObject("DeleteButton");
        world.Menu.allElements.Add(destroyButton);
        world.Menu.modes.Add(new BuildingMenu.ModeSettings { mode = Mode.Destroy, uiElements = { destroyButton } });
        world.Menu.SelectDestroyMode();
        int changes = 0;
        world.Menu.OnModeChanged += () => changes++;
        // Switched off by hand, so that finding it active at the end proves the repeated selection
        // applied the mode's elements again.
        destroyButton.SetActive(false);
        log.Clear();

        world.Menu.SelectDestroyMode();

        Assert.Equal(0, changes);
        Assert.Empty(Interstitials());
        Assert.True(destroyButton.activeSelf);
    }

    /// <summary>
    /// Three elements are hidden for three different reasons after the menu opens: the gate refuses
    /// cancel, act needs a preview, and team is not listed for EditSelect. Once a preview exists, a
    /// frame brings act back, while cancel stays hidden by the gate.
    /// </summary>
    [Fact]
    public void Elements_follow_the_mode_the_gate_and_the_preview()
    {
        var world = World();
        var cancel = new GameObject("CancelButton");
        var act = new GameObject("ActButton");
        var team = new GameObject("TeamOnly");
        world.Menu.allElements.AddRange(new[] { cancel, act, team });
        world.Menu.modes.Add(new BuildingMenu.ModeSettings { mode = Mode.EditSelect, uiElements = { cancel, act } });
        world.Menu.toHideNoPreview.Add(act);
        PermisionsManager.Instance!.AddForbidder(this, (a, d) => !(a == "ShowButton" && ReferenceEquals(d, cancel)));

        world.Menu.OpenMenu();
        Assert.Equal((false, false, false), (cancel.activeSelf, act.activeSelf, team.activeSelf));

        // Without this the placer's own aiming could replace the preview during the frame below.
        world.HoldAim();
        world.Preview(world.Manager.GetBuildingPartByIdentifier("table")!);
        Runtime.Frame();
        Assert.Equal((false, true), (cancel.activeSelf, act.activeSelf));
    }

    /// <summary>
    /// From Destroy, both the direct call and the button leave the mode alone. From FastBuild the
    /// direct call succeeds and moves the placer to EDIT, and the button pressed in EditSelect then
    /// goes back to play.
    /// </summary>
    [Fact]
    public void Edit_selection_is_reached_only_from_play_the_panels_and_fast_build()
    {
        var world = World();
        world.Menu.SelectDestroyMode();
        world.Menu.SelectEditingMode();
        Assert.Equal(Mode.Destroy, world.Menu.CurrentMode);
        world.Menu.EditModeButton();
        Assert.Equal(Mode.Destroy, world.Menu.CurrentMode);

        world.Menu.SelectFastBuildMode();
        world.Menu.SelectEditingMode();
        Assert.Equal(Mode.EditSelect, world.Menu.CurrentMode);
        Assert.Equal(PlacerMode.EDIT, world.Placer.m_BuildMode);
        world.Menu.EditModeButton();
        Assert.Equal(Mode.Playmode, world.Menu.CurrentMode);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == "Edit EditSelect");
    }

    [Fact]
    public void A_refused_permission_changes_neither_mode_selection_nor_placer()
    {
        var world = World();
        world.Menu.OpenMenu();
        // Added after OpenMenu, since opening the menu is itself a mode change; the three attempts
        // below therefore start from EditSelect and must leave it untouched.
        PermisionsManager.Instance!.AddForbidder(this, (a, d) => a is not ("SelectMode" or "SelectPart"));

        world.Menu.SelectDestroyMode();
        world.Menu.SelectFillMode();
        world.Menu.SelectBuildingPart(world.Manager.GetBuildingPartByIdentifier("table"), false);

        Assert.Equal(Mode.EditSelect, world.Menu.CurrentMode);
        Assert.Equal(PlacerMode.EDIT, world.Placer.m_BuildMode);
        Assert.True(world.Menu.selectedPart == null);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == "Forbid");
    }

    /// <summary>
    /// A second press of the fill button closes what the first opened, whereas SelectAssMode after
    /// its button keeps Assistants. OpenMenu called from Assistants goes to play first, and only
    /// the next call reaches EditSelect.
    /// </summary>
    [Fact]
    public void The_panel_toggles_open_and_close_the_team_and_the_catalogue()
    {
        var world = World();
        var panel = new List<bool>();
        world.Menu.OnBuildingPanelChanged += panel.Add;

        world.Menu.FillModeButton();
        Assert.Equal(Mode.Inventory, world.Menu.CurrentMode);
        Assert.True(world.Menu.IsPanelOpened);
        world.Menu.FillModeButton();
        Assert.Equal(Mode.Playmode, world.Menu.CurrentMode);
        world.Menu.AssModeButton();
        world.Menu.SelectAssMode();
        Assert.Equal(Mode.Assistants, world.Menu.CurrentMode);
        world.Menu.OpenMenu();
        Assert.Equal(Mode.Playmode, world.Menu.CurrentMode);
        world.Menu.OpenMenu();
        Assert.Equal(Mode.EditSelect, world.Menu.CurrentMode);
        // The whole walk yields a single panel event, the true from opening the inventory.
        Assert.Equal(new[] { true }, panel);
        Assert.Contains("inventory_activities\t{\"inventory_open\":null}", File.ReadAllLines(Analytics.LogPath));
    }

    /// <summary>
    /// Each key is held for one frame and, where more frames follow, released afterwards, so that a
    /// later frame does not see it still down. One press of Y turns the preview by -45 degrees
    /// about the vertical axis.
    /// </summary>
    [Fact]
    public void The_keys_open_the_menu_turn_the_preview_and_pick_destroy_mode()
    {
        var world = World();
        world.HoldAim();
        InputFeed.SetKey(Key.I, true);
        Runtime.Frame();
        InputFeed.SetKey(Key.I, false);
        Assert.Equal(Mode.EditSelect, world.Menu.CurrentMode);
        world.Preview(world.Manager.GetBuildingPartByIdentifier("table")!);
        InputFeed.SetKey(Key.Y, true);
        Runtime.Frame();
        InputFeed.SetKey(Key.Y, false);
        Assert.Equal(-45f, world.Placer.m_CurrentPreviewRotation.Y);
        InputFeed.SetKey(Key.L, true);
        Runtime.Frame();
        Assert.Equal(Mode.Destroy, world.Menu.CurrentMode);
    }

    [Fact]
    public void A_finished_scene_load_always_ends_in_play_mode_with_nothing_selected()
    {
        var world = World();
        world.Menu.SelectBuildingPart(world.Manager.GetBuildingPartByIdentifier("table"), false);
        Assert.True(world.Menu.selectedPart != null);

        SaveController.Instance!.RaiseEndingLoading();

        Assert.Equal(Mode.Playmode, world.Menu.CurrentMode);
        Assert.True(world.Menu.selectedPart == null);
    }

    /// <summary>
    /// Builds its own world because it needs a part with open type Null, and the templates must
    /// exist before Start. Neither tap leaves play mode. The lamp's view is still the current one
    /// after the tap on the odd part, which leaves only a warning and an analytics line.
    /// </summary>
    [Fact]
    public void A_locked_part_opens_its_unlock_view_and_an_unknown_open_type_only_warns()
    {
        var world = new BuildingWorld();
        world.AddTemplate("lamp", 3, BuildingPart.OpenType.Rewarded);
        world.AddTemplate("odd", 3, BuildingPart.OpenType.Null);
        world.Start();
        var ui = UIManager.Instance!;
        var viewGo = new GameObject("Reward");
        viewGo.transform.SetParent(new GameObject("Views").transform, false);
        var view = viewGo.AddComponent<OpenPartByReward>();
        ui.root = viewGo.transform.parent;
        // Initialize is not public, hence the reflection. It runs after the view is under the
        // root, so that the manager can find it there.
        typeof(UIManager).GetMethod("Initialize", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(ui, null);

        world.Menu.SelectBuildingPart(world.Manager.GetBuildingPartByIdentifier("lamp"), false);
        world.Menu.SelectBuildingPart(world.Manager.GetBuildingPartByIdentifier("odd"), false);

        Assert.Same(view, ui.CurrentView);
        Assert.Equal("lamp", view.Part!.m_GeneralSettings.m_Identifier);
        Assert.Equal(Mode.Playmode, world.Menu.CurrentMode);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == "No item config for lamp");
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Open type in building part") && e.Message.Contains("odd"));
        Assert.Contains("objects_interactions\t{\"object_locked_tap\":\"odd\"}", File.ReadAllLines(Analytics.LogPath));
    }
}
