/*
 * Tests three abilities a player uses on a teammate: selecting it, stopping what it does, and
 * making it use a held item. The constructor spawns Quabo and Veskar from a test roster and builds
 * a command panel on a shared building menu. The tests then call InteractWith or CanUse directly
 * and check the teammate's context, its current command, the menu mode and the last analytics
 * line. Adding a forbidder to the permissions manager closes an ability's gate.
 */
using Engine;
using Keldra.Core;
using Keldra.Interactions;

namespace Game.Tests.teammates.commands;

public class TeammateAbilitiesTests : GameFixture
{
    /// <summary>
    /// C# runs field initializers before any constructor body, so the menu already exists when the
    /// panel is built on it.
    /// </summary>
    readonly BuildingMenu menu = new GameObject("BuildingMenu").AddComponent<BuildingMenu>();
    readonly TeammateController roster;
    readonly CommandsUI ui;

    public TeammateAbilitiesTests()
    {
        roster = TestRoster.Build(["Quabo", "Veskar"], ["Quabo", "Veskar"]);
        // Teammates must be spawned before the panel is made and before Mate can find them by
        // name.
        roster.SpawnTeammatesDefault();
        ui = PanelRig.Make(menu, ["MoveToPoint"], []);
    }

    Teammate Mate(string id) => roster.GetTeammateByName(id)!;

    /// <summary>
    /// Reads the newest analytics entry back from the log file, so it must be called right after
    /// the action under test, before anything else logs.
    /// </summary>
    static string Last() => File.ReadAllLines(Analytics.LogPath)[^1];

    [Theory]
    [InlineData(BuildingMenu.Mode.Playmode, "talk_player_mode")]
    [InlineData(BuildingMenu.Mode.Assistants, "talk_team_mode")]
    [InlineData(BuildingMenu.Mode.EditSelect, "talk_edit_mode")]
    public void Acting_on_a_teammate_selects_it_in_team_mode_with_the_entry_of_the_mode_it_came_from(BuildingMenu.Mode from, string entry)
    {
        var select = new GameObject("Player").AddComponent<SelectExecuterAbility>();
        select.buildingMenu = menu;
        select.commandsUI = ui;
        // The starting mode decides the entry's text, although the ability ends in Assistants from
        // all three. The entry must therefore reflect the mode before the switch.
        menu.SetMode(from);
        Assert.True(select.InteractWith(Mate("Veskar"), null));
        Assert.Equal(BuildingMenu.Mode.Assistants, menu.CurrentMode);
        Assert.Equal("Veskar", ui.currentExecuter?.id);
        Assert.Equal("team_interaction\t{\"Veskar\":\"" + entry + "\"}", Last());
    }

    [Fact]
    public void Selecting_in_the_world_needs_an_executer_and_the_gate()
    {
        var select = new GameObject("Player").AddComponent<SelectExecuterAbility>();
        select.buildingMenu = menu;
        select.commandsUI = ui;
        Assert.Equal(typeof(ICommandExecuter), select.InterfaceType());
        // A crate can be interacted with but is no command executer, so the ability refuses it.
        Assert.False(select.InteractWith(new GameObject("Crate").AddComponent<Interactable>(), null));
        // From here Veskar, a valid target, is refused because of the gate alone.
        PermisionsManager.Instance!.AddForbidder("SelectExecuter", this);
        Assert.False(select.InteractWith(Mate("Veskar"), null));
        Assert.Equal(BuildingMenu.Mode.Playmode, menu.CurrentMode);
        // Neither refusal changed anything: Quabo is still the selected teammate and the menu is
        // still in play mode.
        Assert.Equal("Quabo", ui.currentExecuter?.id);
    }

    [Fact]
    public void The_stop_ability_switches_the_held_item_off_then_drops_it_then_stops_the_command()
    {
        var stop = new GameObject("Player").AddComponent<StopCommandAbility>();
        var quabo = Mate("Quabo");
        CommandsManager.Instance!.ExecuteCommand("Patrol", quabo, null, new List<Transform>(), null);
        // With both flags set on top of a running command, three presses are needed, and each
        // undoes one layer: use, then holding, then the command.
        quabo.Context.usingItem = true;
        quabo.Context.itemInHands = true;
        Assert.True(stop.InteractWith(quabo, null));
        Assert.False(quabo.Context.usingItem);
        // The command survives the first two presses, so a player can take an item away without
        // ending the patrol.
        Assert.Equal("Patrol", quabo.currentCommandID);
        Assert.True(stop.InteractWith(quabo, null));
        Assert.False(quabo.Context.itemInHands);
        Assert.Equal("Patrol", quabo.currentCommandID);
        Assert.True(stop.InteractWith(quabo, null));
        Assert.Null(quabo.currentCommand);
        Assert.Equal("team_interaction\t{\"Quabo\":{\"patrol\":{\"stop_controls\":null}}}", Last());
        PermisionsManager.Instance!.AddForbidder("StopCommand", this);
        // The third press cleared the command, so a new one is needed to show that the closed gate
        // leaves it running.
        CommandsManager.Instance.ExecuteCommand("Patrol", quabo, null, new List<Transform>(), null);
        Assert.False(stop.InteractWith(quabo, null));
        Assert.Equal("Patrol", quabo.currentCommandID);
    }

    [Fact]
    public void A_teammate_holding_an_item_uses_it_on_activate_unless_it_sits()
    {
        var device = new GameObject("Player").AddComponent<ActivateTeammateDevice>();
        var quabo = Mate("Quabo");
        Assert.False(device.CanUse(quabo, out var reason));
        Assert.Equal("No device", reason);
        quabo.Context.itemInHands = true;
        Assert.True(device.CanUse(quabo, out _));
        // Sitting blocks the use even though an item is in hand. The flag is cleared again for the
        // successful use below.
        quabo.Context.sitting = true;
        Assert.False(device.CanUse(quabo, out _));
        quabo.Context.sitting = false;
        int done = 0;
        Assert.True(device.InteractWith(quabo, () => done++));
        Assert.True(quabo.Context.usingItem);
        Assert.Equal(1, done);
        Assert.Equal("activate_button_player_mode", Last());
        PermisionsManager.Instance!.AddForbidder("Activate", this);
        // The refused call must not run its callback either, so the count stays at 1.
        Assert.False(device.InteractWith(quabo, () => done++));
        Assert.True(quabo.Context.usingItem);
        Assert.Equal(1, done);
    }
}
