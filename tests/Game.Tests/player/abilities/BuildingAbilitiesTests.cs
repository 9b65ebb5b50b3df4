/*
 * Exercises the player abilities tied to building: confirming a placement, validating a mode,
 * blocking car presses, switching preview physics and reading item info. Tests that need a menu or
 * placer call World, which also registers a callback at the permission gate to record confirm
 * requests. The tests then set a mode or preview, press the ability through InteractWith and check
 * its return value, priority and recorded requests. Item info needs no press, since it follows
 * what lies ahead of a view transform as frames run.
 */
using System.Numerics;
using Engine;
using Keldra.Interactions;

namespace Game.Tests.player.abilities;

public class BuildingAbilitiesTests : GameFixture
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so abilities added to this
    /// player do not carry over to the next case.
    /// </summary>
    readonly GameObject player = new("Player");

    // The menu's confirm asks the gate for its mode's action with the preview; the asks show each confirm.
    static readonly string[] ConfirmActions = { "EditBuildingPart", "PlaceBuildingPart", "DestroyBuildingPart" };

    (BuildingMenu menu, BuildingPlacer placer, List<string> asks) World()
    {
        var menu = new GameObject("BuildingMenu").AddComponent<BuildingMenu>();
        var placer = new GameObject("BuildingPlacer").AddComponent<BuildingPlacer>();
        var asks = new List<string>();
        // The callback sees other permission requests too, so it records just the names in
        // ConfirmActions; otherwise unrelated requests would raise the count.
        Keldra.Core.PermisionsManager.Instance!.AddForbidder(this, (string action, object? data) =>
        {
            if (Array.IndexOf(ConfirmActions, action) >= 0) asks.Add(action);
            return true;
        });
        return (menu, placer, asks);
    }

    static int Validations(List<string> asks) => asks.Count;

    [Fact]
    public void Build_confirms_once_after_the_frame_updates_and_follows_the_build_mode_with_its_priority()
    {
        var (menu, placer, log) = World();
        var build = player.AddComponent<BuildAbility>();
        build.buildingMenu = menu;
        Runtime.Frames(1);
        Assert.Equal(-10, build.priority);
        Assert.False(build.CanUse(null, out var reason));
        Assert.Equal("Play mode", reason);

        placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, false);
        menu.SetMode(BuildingMenu.Mode.Place);
        Assert.Equal(10, build.priority);
        // Place mode raises the priority to 10 but is not enough for use: CanUse stays false until
        // the placer holds a preview.
        Assert.False(build.CanUse(null, out _));
        var part = new GameObject("Shelf Preview").AddComponent<BuildingPart>();
        part.m_GeneralSettings.m_Name = "parts/no_such_term";
        placer.SetCurrentPreview(part);
        Assert.True(build.CanUse(null, out _));
        // The label expected here is the preview's object name, not the term stored in its general
        // settings.
        Assert.Equal("Shelf Preview", build.interfaceName);

        bool done = false;
        Assert.True(build.InteractWith(null, () => done = true));
        // Two presses in one frame must merge into one confirm, made when the frame runs: the
        // count is 0 right after them, 1 after the next frame and still 1 a frame later.
        Assert.True(build.InteractWith(null, null));
        Assert.Equal(0, Validations(log));
        Runtime.Frames(1);
        Assert.Equal(1, Validations(log));
        Runtime.Frames(1);
        Assert.Equal(1, Validations(log));
        // The first press passed a callback, which must not have run even though the confirm was
        // requested.
        Assert.False(done);
    }

    [Theory]
    [InlineData(BuildingMenu.Mode.Playmode, false)]
    [InlineData(BuildingMenu.Mode.Assistants, false)]
    [InlineData(BuildingMenu.Mode.EditSelect, true)]
    [InlineData(BuildingMenu.Mode.Place, true)]
    [InlineData(BuildingMenu.Mode.Destroy, true)]
    [InlineData(BuildingMenu.Mode.FastBuild, true)]
    public void Validate_works_in_every_mode_but_play_and_team_mode(BuildingMenu.Mode mode, bool usable)
    {
        var (menu, _, log) = World();
        var validate = player.AddComponent<ValidateBuildAbility>();
        validate.buildingMenu = menu;
        validate._priority = 7;
        menu.SetMode(mode);
        Assert.Equal(usable, validate.CanUse(null, out var reason));
        // The reason is filled in even when CanUse returns true, so callers have to go by the
        // returned flag and not by the text.
        Assert.Equal("Wrong mode", reason);
        // A usable mode reports the configured _priority, here 7, and the other modes report -100.
        Assert.Equal(usable ? 7 : -100, validate.priority);
        var preview = new GameObject("Preview").AddComponent<BuildingPart>();
        BuildingPlacer.Instance!.SetCurrentPreview(preview);
        // InteractWith returns true in every tested mode, so the recorded requests are what tells
        // a confirm from a press without effect. No frame runs before they are read, so the
        // request has to be made inside the call.
        Assert.True(validate.InteractWith(null, null));
        // Play and team mode have nothing to confirm; fast build confirms only on a catalogue part.
        Assert.Equal(mode is BuildingMenu.Mode.EditSelect or BuildingMenu.Mode.Place or BuildingMenu.Mode.Destroy, log.Count > 0);
    }

    [Fact]
    public void Forbid_interactions_takes_car_presses_only_in_team_mode()
    {
        var (menu, _, _) = World();
        var forbid = player.AddComponent<ForbidInteractions>();
        var car = new GameObject("Car").AddComponent<Car>();
        var door = new GameObject("Door").AddComponent<Door>();
        Assert.Equal(-100, forbid.priority);
        menu.SetMode(BuildingMenu.Mode.Assistants);
        // Team mode lifts the priority from -100 to 11, and leaving it must bring back -100, or
        // car presses would stay captured in other modes.
        Assert.Equal(11, forbid.priority);
        Assert.True(forbid.CanUse(car, out var reason));
        Assert.Equal("", reason);
        Assert.True(forbid.InteractWith(car, null));
        Assert.False(forbid.CanUse(door, out _));
        Assert.False(forbid.InteractWith(door, null));
        menu.SetMode(BuildingMenu.Mode.Place);
        Assert.Equal(-100, forbid.priority);
    }

    [Fact]
    public void Switch_physics_toggles_the_preview_receiver_and_accepts_without_one()
    {
        var (_, placer, _) = World();
        var ability = player.AddComponent<SwitchPhysicsAbility>();
        ability.placer = placer;
        int done = 0;
        // Without a preview there is nothing to toggle, yet the press is accepted and its callback
        // runs, which gives the first of the two counts checked at the end.
        Assert.True(ability.InteractWith(null, () => done++));
        var part = new GameObject("Part").AddComponent<BuildingPart>();
        var receiver = part.gameObject.AddComponent<ImpactReceiverBuildingPart>();
        placer.SetCurrentPreview(part);
        Assert.True(ability.InteractWith(null, () => done++));
        Assert.False(receiver.physicsOn);
        // A null callback is accepted: the physics toggles back on while the count stays at 2.
        ability.InteractWith(null, null);
        Assert.True(receiver.physicsOn);
        Assert.Equal(2, done);
    }

    [Fact]
    public void Item_info_names_the_part_under_the_view_within_range()
    {
        var eye = new GameObject("Eye").transform;
        var info = player.AddComponent<ItemInfoAbility>();
        info.cam = eye;
        var part = new GameObject("Shelf").AddComponent<BuildingPart>();
        part.m_GeneralSettings.m_Name = "parts/shelf";
        var child = new GameObject("Board");
        // The collider sits on a child, so the ability must climb from the object it hits, Board,
        // to the building part above it.
        child.transform.SetParent(part.transform, false);
        child.AddComponent<BoxCollider>();
        // The eye stays at the origin without rotation, so the part is straight ahead: a distance
        // of 5 is in range, and 12 further down is out of it.
        part.transform.position = new Vector3(0f, 0f, 5f);
        Runtime.Frames(3);
        Assert.Same(part, info.part);
        Assert.Equal("parts/shelf", info.interfaceName);
        var log = CaptureLog();
        info.Info();
        Assert.Contains(log, e => e.Message.StartsWith("Current object ") && e.Message.Contains("Board"));

        part.transform.position = new Vector3(0f, 0f, 12f);
        Runtime.Frames(3);
        // Moving out of range has to clear the object, the part and the label together, or a stale
        // name would stay on show.
        Assert.Null(info.currentObject);
        Assert.Null(info.part);
        Assert.Equal("", info.interfaceName);
    }
}
