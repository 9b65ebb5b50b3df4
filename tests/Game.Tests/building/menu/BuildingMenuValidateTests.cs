/*
 * Checks what the menu's confirm, cancel and destroy actions do to the parts in the scene.
 * Validate acts on whatever the placer currently holds, and its effect depends on the mode: it
 * places a copy, lifts or sets down an edited part, removes one, or swaps one in fast build. Tests
 * therefore choose a mode, hand the placer a preview or a placed part, and then confirm. Most
 * results are read as occupied space, which adds up part weights, 4 for a table and 3 for a lamp.
 */
using Engine;
using Keldra.Core;
using Mode = BuildingMenu.Mode;
using PlacerMode = Trellmark.Features.Runtime.Buildings.Placer.BuildingPlacer.BuildMode;

namespace Game.Tests.Building.Menu;

public class BuildingMenuValidateTests : GameFixture
{
    readonly List<LogEntry> log;
    /// <summary>
    /// Filled in by World, so it may be read only after a test has called that.
    /// </summary>
    NotEnoughRoom room = null!;

    public BuildingMenuValidateTests() => log = CaptureLog();

    /// <summary>
    /// Each argument is the capacity at one upgrade level, so World(4, 8) starts with room for 4
    /// and has one upgrade left, while World(4) has none.
    /// </summary>
    BuildingWorld World(params int[] levels)
    {
        var world = new BuildingWorld(levels);
        world.AddTemplate("table", 4);
        world.AddTemplate("lamp", 3, BuildingPart.OpenType.Rewarded);
        world.Start();
        var views = new GameObject("Views");
        var roomGo = new GameObject("Room");
        roomGo.transform.SetParent(views.transform, false);
        room = roomGo.AddComponent<NotEnoughRoom>();
        var ui = UIManager.Instance!;
        ui.root = views.transform;
        typeof(UIManager).GetMethod("Initialize", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(ui, null);
        // Hidden only after the manager is initialised, so that finding it active later means the
        // menu opened it.
        roomGo.SetActive(false);
        return world;
    }

    static BuildingPart Template(BuildingWorld world, string id) => world.Manager.GetBuildingPartByIdentifier(id)!;

    int Placed(BuildingWorld world, string id)
        => world.Manager.RegisteredBuildingParts.Count(p => p != null && p.m_State == BuildingPart.StateType.PLACED && p.m_GeneralSettings.m_Identifier == id && p.name.StartsWith(id + "(Clone)") && !ReferenceEquals(p, world.Placer.GetCurrentPreview));

    /// <summary>
    /// A confirm uses up the preview, so a second one must be handed over before confirming again.
    /// Two tables of weight 4 occupy 8 of the 10 available, and the mode and selection outlast both
    /// confirms.
    /// </summary>
    [Fact]
    public void Place_places_a_copy_per_confirm_and_stays_in_place_with_the_part_selected()
    {
        var world = World(10, 20);
        world.Menu.SelectBuildingPart(Template(world, "table"), false);
        world.Preview(Template(world, "table"));

        world.Menu.Validate();
        Assert.False(world.Placer.HasPreview());
        world.Preview(Template(world, "table"));
        world.Menu.Validate();

        Assert.Equal(8, world.Capacity.OccupiedSpace);
        Assert.Equal(Mode.Place, world.Menu.CurrentMode);
        Assert.Equal("table", world.Menu.selectedPart!.m_GeneralSettings.m_Identifier);
        Assert.Equal(PlacerMode.NONE, world.Placer.m_LastBuildMode);
    }

    /// <summary>
    /// The first confirm fills the scene, 4 of 4. The second must add nothing and must stop before
    /// the placing permission is asked for; the upgrade view opens only in the case that has a
    /// second level.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_scene_offers_the_upgrade_only_while_one_exists_and_never_asks_the_gate(bool upgradeLeft)
    {
        var world = upgradeLeft ? World(4, 8) : World(4);
        world.Menu.SelectBuildingPart(Template(world, "table"), false);
        world.Preview(Template(world, "table"));
        world.Menu.Validate();
        var asked = new List<string>();
        // Permits everything and serves only to record which actions were asked about.
        PermisionsManager.Instance!.AddForbidder(this, (a, d) => { asked.Add(a); return true; });

        world.Menu.Validate();

        Assert.Equal(4, world.Capacity.OccupiedSpace);
        Assert.DoesNotContain("PlaceBuildingPart", asked);
        Assert.Equal(upgradeLeft, room.gameObject.activeSelf);
    }

    /// <summary>
    /// The first confirm lifts the table, which takes its weight out of the count, 4 to 0. The
    /// second sets it down, which brings the count back to 4 and the mode back to EditSelect.
    /// </summary>
    [Fact]
    public void Edit_select_then_confirm_moves_a_part_and_returns_to_edit_selection()
    {
        var world = World(10, 20);
        var placed = world.Place(Template(world, "table"));
        world.Menu.OpenMenu();
        world.Placer.SetCurrentPreview(placed);

        world.Menu.Validate();
        Assert.Equal(Mode.EditPlace, world.Menu.CurrentMode);
        Assert.Equal(0, world.Capacity.OccupiedSpace);
        world.Menu.Validate();

        Assert.Equal(Mode.EditSelect, world.Menu.CurrentMode);
        Assert.Equal(4, world.Capacity.OccupiedSpace);
    }

    /// <summary>
    /// Each case lifts the part first, so occupied space is 0 before leaving. A count of 4
    /// afterwards shows that the part was put back and not lost, whichever way the edit ended.
    /// </summary>
    [Theory]
    [InlineData("cancel")]
    [InlineData("mode")]
    [InlineData("load")]
    public void Leaving_an_edit_any_other_way_puts_the_part_back(string how)
    {
        var world = World(10, 20);
        var placed = world.Place(Template(world, "table"));
        world.Menu.OpenMenu();
        world.Placer.SetCurrentPreview(placed);
        world.Menu.Validate();
        Assert.Equal(0, world.Capacity.OccupiedSpace);

        if (how == "cancel") world.Menu.Cancel();
        else if (how == "mode") world.Menu.SelectDestroyMode();
        else SaveController.Instance!.OnEndingLoadingEvent.Invoke();

        Assert.Equal(4, world.Capacity.OccupiedSpace);
        Assert.NotEqual(Mode.EditPlace, world.Menu.CurrentMode);
    }

    /// <summary>
    /// The refused cancel must leave Place as it was. Once the forbidder is removed by its owner,
    /// the same call drops the selection and returns the placer to EDIT.
    /// </summary>
    [Fact]
    public void Cancel_in_place_returns_to_edit_selection_without_a_part()
    {
        var world = World(10, 20);
        world.Menu.SelectBuildingPart(Template(world, "table"), false);
        PermisionsManager.Instance!.AddForbidder(this, (string a) => a != "CancelBuilding");
        world.Menu.Cancel();
        Assert.Equal(Mode.Place, world.Menu.CurrentMode);
        PermisionsManager.Instance.RemoveForbidder(this);

        world.Menu.Cancel();

        Assert.Equal(Mode.EditSelect, world.Menu.CurrentMode);
        Assert.True(world.Menu.selectedPart == null);
        Assert.Equal(PlacerMode.EDIT, world.Placer.m_BuildMode);
    }

    [Fact]
    public void The_destroy_button_removes_the_part_whatever_the_gate_says_while_validate_asks_it()
    {
        var world = World(10, 20);
        var placed = world.Place(Template(world, "table"));
        world.Menu.SelectDestroyMode();
        world.Placer.SetCurrentPreview(placed);
        var asked = new List<string>();
        PermisionsManager.Instance!.AddForbidder(this, (a, d) => { asked.Add(a); return a != "DestroyBuildingPart"; });

        world.Menu.Validate();
        Runtime.Frame();
        Assert.True(placed != null);
        Assert.Contains("DestroyBuildingPart", asked);

        asked.Clear();
        // The frame above let the placer aim for itself, so the part has to be handed over again.
        world.Placer.SetCurrentPreview(placed);
        world.Menu.Destroy();
        Runtime.Frame();
        // The local still holds its reference, so this relies on the engine's == treating a
        // destroyed object as null. Assert.Null would test the bare reference instead.
        Assert.True(placed == null);
        Assert.DoesNotContain("DestroyBuildingPart", asked);
        Assert.Equal(0, world.Capacity.OccupiedSpace);
    }

    /// <summary>
    /// The position and scale are given unusual values so that a copy made with defaults would
    /// fail. The event's second argument supplies the new part, and the frame lets the old one's
    /// destruction take effect.
    /// </summary>
    [Fact]
    public void Fast_build_replaces_the_marked_part_by_a_fresh_copy_at_its_pose()
    {
        var world = World(10, 20);
        var marked = world.Place(Template(world, "table"));
        marked.transform.position = new System.Numerics.Vector3(1, 2, 3);
        marked.transform.localScale = new System.Numerics.Vector3(2, 2, 2);
        world.Menu.SelectFastBuildMode();
        world.Placer.SetCurrentPreview(marked);
        BuildingPart? fresh = null;
        world.Menu.OnFastBuild += (_, placed) => fresh = placed;

        world.Menu.Validate();
        Runtime.Frame();

        Assert.True(marked == null);
        Assert.True(fresh != null);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), fresh!.transform.position);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 2), fresh.transform.localScale);
    }

    /// <summary>
    /// Confirming on a locked part only opens the pop-up and leaves the marked lamp standing.
    /// Buying unlocks the part and confirms again, and this time the lamp is replaced by a copy of
    /// weight 3.
    /// </summary>
    [Fact]
    public void Fast_build_on_a_locked_part_opens_the_pop_up_whose_unlock_places_the_copy()
    {
        var world = World(10, 20);
        var popupGo = new GameObject("MissingObjectPopup");
        var popup = popupGo.AddComponent<MissingObjectPopup>();
        popupGo.SetActive(false);
        world.Menu.missinPartPopup = popup;
        // This link makes the purchase finish the build: without it, Buy would not lead back to
        // Validate.
        popup.OnBuy += world.Menu.Validate;
        var lamp = EngineObject.Instantiate(Template(world, "lamp").gameObject).GetComponent<BuildingPart>()!;
        world.Menu.SelectFastBuildMode();
        world.Placer.SetCurrentPreview(lamp);

        world.Menu.Validate();
        Assert.True(popupGo.activeSelf);
        // The pop-up receives the catalogue template, not the copy standing in the scene.
        Assert.Same(Template(world, "lamp"), popup.part);
        Assert.True(lamp != null);

        popup.Buy();
        Runtime.Frame();

        Assert.False(popupGo.activeSelf);
        Assert.True(world.Parts.IsBuildingPartAvailable(Template(world, "lamp")));
        Assert.True(lamp == null);
        Assert.Equal(3, world.Capacity.OccupiedSpace);
    }
}
