/*
 * Tests the small controllers that decide which HUD buttons are visible, driven by nearby
 * interactables, selected team commands, the seat, the building preview and the menu mode. Buttons
 * are plain objects whose activeSelf is the result under test. The tests share one pattern: create
 * the components, fill in their references, run a frame so that they start and subscribe, then
 * cause a change and look at the buttons. Command taps and mode changes are checked at once, while
 * new interactables and previews are given a frame first.
 */
using Engine;
using Game.Tests.teammates.commands;
using Keldra.Interactions;

namespace Game.Tests.player.hud;

public class HudControllersTests : GameFixture
{
    readonly GameObject player = new("Player");

    /// <summary>
    /// A bare object stands for the button, because the controllers under test just switch objects
    /// on and off.
    /// </summary>
    static GameObject Button(string name, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        return go;
    }

    [Fact]
    public void Activate_button_shows_for_an_activatable_in_reach_and_for_first_line_commands_only()
    {
        var menu = new GameObject("BuildingMenu").AddComponent<BuildingMenu>();
        var commands = PanelRig.Make(menu, ["Take"], ["Follow"]);
        var sw = player.AddComponent<SwitchAbility>();
        // The ability and the activatable have to go together: the ability answers to the Activate
        // key, and the object reported through the communicator gives it something to act on.
        sw._posibleInputKeys = new[] { "Activate" };
        var communicator = player.AddComponent<InteractionCommunicator>();
        var controller = new GameObject("HUD").AddComponent<ActivateButtonController>();
        controller.buildingMenu = menu;
        controller.communicator = communicator;
        controller.commandsUI = commands;
        controller.button = Button("Activate");
        controller.inactiveButton = Button("Activate Inactive");
        Runtime.Frames(1);
        Assert.False(controller.button.activeSelf);
        Assert.True(controller.inactiveButton.activeSelf);

        communicator.OnInteractablesChanged(new IInteractable[] { new GameObject("Beacon").AddComponent<Activatable>() });
        Runtime.Frames(1);
        Assert.True(controller.button.activeSelf);
        Assert.False(controller.inactiveButton.activeSelf);

        // A tap toggles the command. With Take, from the first list, selected, the live button and
        // its greyed twin are both hidden; tapping it again brings the live one back. Follow, from
        // the second list, changes nothing.
        PanelRig.Tap(commands, "Take");
        Assert.False(controller.button.activeSelf);
        Assert.False(controller.inactiveButton.activeSelf);
        PanelRig.Tap(commands, "Take");
        Assert.True(controller.button.activeSelf);
        PanelRig.Tap(commands, "Follow");
        Assert.True(controller.button.activeSelf);
    }

    [Fact]
    public void Seated_on_a_seat_whose_only_activatable_is_an_invisible_group_the_greyed_twin_shows()
    {
        var seatAbility = player.AddComponent<SitdownAbility>();
        var controller = new GameObject("HUD").AddComponent<ActivateButtonController>();
        controller.sitdownAbility = seatAbility;
        controller.button = Button("Activate");
        controller.inactiveButton = Button("Activate Inactive");
        Runtime.Frames(1);
        var car = new GameObject("Car");
        var seat = new GameObject("Seat").AddComponent<SitdownInterface>();
        // The group is a child of the car, not of the seat, so the controller must search from the
        // seat's parent to find it.
        seat.parent = car.transform;
        var group = new GameObject("Lights").AddComponent<GroupActivate>();
        group.transform.SetParent(car.transform, false);
        group.IsEnabled = false;
        seatAbility.SetSeat(seat);
        Assert.False(controller.button.activeSelf);
        Assert.True(controller.inactiveButton.activeSelf);
        group.IsEnabled = true;
        // Calling the seat handler again makes the controller look at the group anew, now that it
        // is enabled.
        controller.OnSitdown(true);
        Assert.True(controller.button.activeSelf);
        Assert.False(controller.inactiveButton.activeSelf);
        // Leaving the seat must also clear the controller's own seated flag.
        seatAbility.SetSeat(null);
        Assert.False(controller.sitdown);
    }

    [Fact]
    public void Team_mode_patrol_shows_cancel_and_apply_once_the_second_point_is_placed()
    {
        var menu = new GameObject("BuildingMenu").AddComponent<BuildingMenu>();
        var commands = PanelRig.Make(menu, ["Patrol"], []);
        var apply = player.AddComponent<ApplyCommandAbility>();
        apply._posibleInputKeys = new[] { "Act" };
        apply.commandsUI = commands;
        var path = new GameObject("PatrolHandler").AddComponent<ApplyPathBehaviour>();
        path.commandID = "Patrol";
        path.pathPointPreview = new GameObject("Marker").AddComponent<PathPointPreview>();
        // Marks the previewed spot as allowed, so that the Activate calls below can place points
        // there.
        path.pathPointPreview.IsInAvailablePosition = true;
        // The key must match the command's name, since tapping Patrol is what makes this behaviour
        // the current one.
        apply.behaviours.Add("Patrol", path);
        // The apply button stands for a teammate; only a usable ability is looked at.
        new GameObject("Quabo").AddComponent<Teammate>().teamateID = "Quabo";
        var communicator = player.AddComponent<InteractionCommunicator>();
        var stop = new GameObject("HUD").AddComponent<StopButtonController>();
        stop.buildingMenu = menu;
        stop.communicator = communicator;
        stop.commandsUI = commands;
        stop.button = Button("StopCommand");
        stop.buttonApply = Button("PathDone");
        stop.buttonCancel = Button("CancelCommand");
        stop.buttonExit = Button("ExitTeamMode");
        Runtime.Frames(1);
        Assert.False(stop.button.activeSelf || stop.buttonApply.activeSelf || stop.buttonCancel.activeSelf || stop.buttonExit.activeSelf);

        communicator.OnInteractablesChanged(new IInteractable[] { new GameObject("Floor point").AddComponent<Interactable>() });
        Runtime.Frames(1);
        menu.SetMode(BuildingMenu.Mode.Assistants);
        PanelRig.Tap(commands, "Patrol");
        Assert.Same(path, apply.currentBehaviour);
        Runtime.Frames(1);
        Assert.True(stop.buttonCancel.activeSelf);
        Assert.False(stop.buttonApply.activeSelf);
        // One point does not make a path yet, so apply stays hidden; the second call places the
        // end point and apply appears.
        path.Activate(null, null, null);
        Assert.False(stop.buttonApply.activeSelf);
        path.Activate(null, null, null);
        Assert.True(stop.buttonApply.activeSelf);
        // Cancelling drops the placed points, which hides apply while the command is still
        // selected. Tapping Patrol again deselects it and hides cancel too.
        path.Cancel();
        Assert.False(stop.buttonApply.activeSelf);
        PanelRig.Tap(commands, "Patrol");
        Assert.False(stop.buttonCancel.activeSelf);
    }

    /// <summary>
    /// Telekinesis is registered twice, as a secondary button and under an ID in the list. Drop and
    /// StandUp have no ID here, so hide requests cannot address them, but selecting a command still
    /// affects them.
    /// </summary>
    ButtonsStateController Registry(out GameObject telekinesis, out CommandsUI commands)
    {
        commands = PanelRig.Make(null, ["Take"], []);
        var registry = new GameObject("HUD").AddComponent<ButtonsStateController>();
        telekinesis = Button("Telekinesis");
        registry.telekinesisButton = telekinesis;
        registry.dropButton = Button("Drop");
        registry.standUpButton = Button("StandUp");
        registry.commandsUI = commands;
        registry.buttons.Add(new ButtonsStateController.ButtonSettings { buttonID = "Telekinesis", button = telekinesis });
        Runtime.Frames(1);
        return registry;
    }

    [Fact]
    public void Hide_requests_hide_only_while_any_sender_remains_and_never_show_by_themselves()
    {
        var registry = Registry(out var telekinesis, out _);
        var tutorial = new GameObject("Tutorial");
        var other = new GameObject("Other").AddComponent<Activatable>();
        // Requests are kept per sender: tutorial asks twice but counts once, so with other the
        // total is 2. Senders may be game objects or components.
        registry.ButtonHideRequest("Telekinesis", true, tutorial);
        registry.ButtonHideRequest("Telekinesis", true, tutorial);
        registry.ButtonHideRequest("Telekinesis", true, other);
        Assert.False(telekinesis.activeSelf);
        Assert.Equal(2, registry.GetButtonSettings("Telekinesis")!.hideRequests.Count);
        registry.ButtonHideRequest("Telekinesis", false, tutorial);
        // Whoever shows a vetoed button, the remaining request hides it again at once.
        telekinesis.SetActive(true);
        Assert.False(telekinesis.activeSelf);
        // A destroyed sender can no longer withdraw its request, so CheckButtons has to discard
        // it. The button stays hidden even then, because the end of a veto does not show it;
        // somebody has to activate it, and this time it stays on.
        EngineObject.DestroyImmediate(other);
        registry.CheckButtons();
        Assert.False(telekinesis.activeSelf);
        telekinesis.SetActive(true);
        Assert.True(telekinesis.activeSelf);
        // An unknown ID is ignored and creates no entry.
        registry.ButtonHideRequest("Nothing", true, tutorial);
        Assert.Null(registry.GetButtonSettings("Nothing"));
        // A sender that is not an engine object is ignored as well, so the button stays visible.
        registry.ButtonHideRequest("Telekinesis", true, "not an object");
        Assert.True(telekinesis.activeSelf);
    }

    [Fact]
    public void Selecting_take_hides_the_secondary_buttons_and_deselecting_shows_them()
    {
        var registry = Registry(out var telekinesis, out var commands);
        // The first tap selects Take and clears the three secondary buttons; the second deselects
        // it and shows them again.
        PanelRig.Tap(commands, "Take");
        Assert.False(telekinesis.activeSelf || registry.dropButton!.activeSelf || registry.standUpButton!.activeSelf);
        PanelRig.Tap(commands, "Take");
        Assert.True(telekinesis.activeSelf && registry.dropButton!.activeSelf && registry.standUpButton!.activeSelf);
    }

    [Fact]
    public void Seat_buttons_follow_the_seat_ability_and_stand_up_asks_it()
    {
        var seatAbility = new GameObject("Player").AddComponent<SitdownAbility>();
        new GameObject("BuildingMenu").AddComponent<BuildingMenu>();
        var ui = new GameObject("HUD").AddComponent<SitdownUIController>();
        // Starts hidden while Jump starts visible, the state for standing, so sitting down must
        // flip both.
        var standUp = Button("StandUp", false);
        var jump = Button("Jump");
        ui.sitdownButtons.Add(standUp);
        ui.standupButtons.Add(jump);
        Runtime.Frames(1);
        // No test code sets this reference; the controller finds the ability in the scene by
        // itself when it starts.
        Assert.Same(seatAbility, ui.ability);
        seatAbility.SetSeat(new GameObject("Seat").AddComponent<SitdownInterface>());
        Assert.True(standUp.activeSelf);
        Assert.False(jump.activeSelf);
        ui.StandUp();
        // StandUp passes a request to the ability, and the seat is checked after a frame has
        // handled it.
        Runtime.Frames(1);
        Assert.Null(seatAbility.currentSeat);
        Assert.False(standUp.activeSelf);
        Assert.True(jump.activeSelf);
    }

    [Fact]
    public void Destroy_and_freeze_buttons_follow_the_preview_and_mode_buttons_the_mode()
    {
        var menu = new GameObject("BuildingMenu").AddComponent<BuildingMenu>();
        var placer = new GameObject("BuildingPlacer").AddComponent<BuildingPlacer>();
        var destroy = new GameObject("Destroy").AddComponent<DestroyButtonState>();
        destroy.activeState = Button("Active");
        var freeze = new GameObject("Freeze").AddComponent<FreezeButtonState>();
        freeze.inactiveState = Button("Inactive");
        freeze.activeFreeze = Button("Freeze");
        freeze.activeUnfreeze = Button("Unfreeze");
        var mode = new GameObject("Mode").AddComponent<GameModeUI>();
        mode.buildingMenu = menu;
        // Both mode buttons start hidden, so one that is visible later was shown by the mode
        // change.
        mode.btnEditMode = Button("Edit", false);
        mode.btnPlayMode = Button("Play", false);
        Runtime.Frames(1);
        Assert.False(destroy.activeState.activeSelf);
        Assert.True(freeze.inactiveState.activeSelf);
        Assert.False(freeze.activeFreeze.activeSelf);

        var part = new GameObject("Part").AddComponent<BuildingPart>();
        // The freeze button depends on this receiver: with it the part can be frozen, without it
        // the state is inactive, as the Plain part shows further down.
        var receiver = part.gameObject.AddComponent<ImpactReceiverBuildingPart>();
        placer.SetCurrentPreview(part);
        Runtime.Frames(1);
        Assert.True(destroy.activeState.activeSelf);
        Assert.Equal(FreezeButtonState.State.freeze, freeze.state);
        Assert.True(freeze.activeFreeze.activeSelf);
        // Toggles the part's physics, after which the button must offer the opposite action,
        // Unfreeze.
        receiver.SwitchPhysics();
        Runtime.Frames(1);
        Assert.True(freeze.activeUnfreeze.activeSelf);
        Assert.False(freeze.activeFreeze.activeSelf);
        var fixedPart = new GameObject("Fixed").AddComponent<BuildingPart>();
        // A part that forbids destroying hides the destroy button even though it is the current
        // preview.
        PartConditions.Basics(fixedPart.gameObject).m_CanDestroying = false;
        placer.SetCurrentPreview(fixedPart);
        Runtime.Frames(1);
        Assert.False(destroy.activeState.activeSelf);
        placer.SetCurrentPreview(new GameObject("Plain").AddComponent<BuildingPart>());
        Runtime.Frames(1);
        Assert.Equal(FreezeButtonState.State.inactive, freeze.state);

        // The visible button leads to the other mode: Place shows Play, and Playmode shows Edit.
        menu.SetMode(BuildingMenu.Mode.Place);
        Assert.False(mode.btnEditMode.activeSelf);
        Assert.True(mode.btnPlayMode.activeSelf);
        menu.SetMode(BuildingMenu.Mode.Playmode);
        Assert.True(mode.btnEditMode.activeSelf);
        Assert.False(mode.btnPlayMode.activeSelf);
    }
}
