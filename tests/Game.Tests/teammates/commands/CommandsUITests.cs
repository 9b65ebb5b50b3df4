/*
 * Exercises the teammate panel from the player's side: teammate cards, command cards, the stop
 * card, the locked bubble and the display of the selected teammate. Most tests call Panel, which
 * builds a roster, spawns the teammates present and then makes the CommandsUI on the shared menu.
 * They act through PanelRig.Tap, Clicked or the panel's own methods, then compare card state with
 * the teammate's command, raised events and analytics lines. Voice records raised on the event bus
 * gather in applied. Tests of special rosters build the panel directly with PanelRig.Make.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Core;
using Utility.EventBusSystem.EventBus;

namespace Game.Tests.teammates.commands;

public class CommandsUITests : GameFixture
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the menu and the applied list
    /// are not carried from one test to the next.
    /// </summary>
    readonly BuildingMenu menu = new GameObject("BuildingMenu").AddComponent<BuildingMenu>();
    readonly List<OnBehaviourApply> applied = new();

    /// <summary>A roster of Quabo and Veskar (present), Lundrel (opens at level 0) and Bralvik and Tamsik (open at level 3), then the panel.</summary>
    CommandsUI Panel(out TeammateController roster, string[]? selection = null, string[]? state = null)
    {
        roster = TestRoster.Build(["Quabo", "Veskar", "Lundrel", "Bralvik", "Tamsik"], ["Quabo", "Veskar"]);
        foreach (var id in new[] { "Bralvik", "Tamsik" })
        {
            // The search includes inactive objects. The levels are set on the templates before
            // spawning and before the panel reads them.
            var template = roster.GetTeammatePrefabByName(id).GetComponentInChildren<Teammate>(true)!;
            template.openLevel = 3;
            template.nameLoc = "teammates/" + id.ToLowerInvariant() + "_name";
        }
        roster.SpawnTeammatesDefault();
        // Subscribed before the panel is made, so a record raised while it is being built would
        // also be counted.
        EventBus.Subscribe<OnBehaviourApply>(applied.Add);
        return PanelRig.Make(menu, selection ?? ["MoveToPoint", "Patrol"], state ?? ["Follow"]);
    }

    /// <summary>
    /// Hidden cards stay in ui.cards for reuse, so only active ones count as shown.
    /// </summary>
    static string[] ShownIds(CommandsUI ui) => ui.cards.Where(c => c.gameObject.activeSelf).Select(c => c.executer!.id).ToArray();

    static Teammate Mate(TeammateController roster, string id) => roster.GetTeammateByName(id)!;

    /// <summary>
    /// Issues straight through the manager, past the panel. The panel may therefore need a sync
    /// before its cards reflect the command.
    /// </summary>
    static void Run(Teammate teammate, string id) => CommandsManager.Instance!.ExecuteCommand(id, teammate, null, null);

    [Fact]
    public void Cards_show_present_teammates_first_then_locked_ones_in_roster_order_with_availability_by_open_level()
    {
        var ui = Panel(out _);
        Assert.Equal(["Quabo", "Veskar", "Lundrel", "Bralvik", "Tamsik"], ShownIds(ui));
        Assert.Equal([true, true, true, false, false], ui.cards.Select(c => c.IsAvalilable).ToArray());
        // Present teammates show 0 and absent ones their openLevel plus one: Lundrel 0 gives 1,
        // Bralvik and Tamsik 3 give 4. Lundrel is available all the same, though not yet present.
        Assert.Equal([0, 0, 1, 4, 4], ui.cards.Select(c => c.openLevel).ToArray());
        // Three to the first holder, the fourth and later to the second; named in card order for scripts.
        Assert.Equal([0, 0, 0, 1, 1], ui.cards.Select(c => ui.teammateCardHolders.IndexOf(c.transform.parent!)).ToArray());
        Assert.Equal("TeammateCard3", ui.cards[3].name);
        // With none selected the first card is tapped.
        Assert.Same(ui.cards[0], ui.selectedExecuter);
        Assert.Equal("Quabo", ui.currentExecuter?.id);
        // The selected card can not be pressed again, while the others can.
        Assert.False(ui.cards[0].button!.interactable);
        Assert.True(ui.cards[1].button!.interactable);
    }

    [Fact]
    public void A_spawned_teammate_replaces_its_locked_card_and_a_rebuild_reuses_hidden_cards()
    {
        var ui = Panel(out var roster);
        // Taken before the teammate opens, so it can be compared with the card shown afterwards.
        var lundrelCard = ui.cards[2];
        roster.OpenTeammate("Lundrel", false);
        Runtime.Frames(1);
        // Still five cards in total, so the live teammate got its card without a sixth being
        // created.
        Assert.Equal(5, ui.cards.Count);
        Assert.Equal(5, ui.cards.Count(c => c.gameObject.activeSelf));
        var live = ui.GetExecuterCard("Lundrel")!;
        Assert.Same(Mate(roster, "Lundrel"), live.executer);
        Assert.True(live.IsAvalilable);
        Assert.Equal(0, live.openLevel);
        // The released card was the first hidden one, so it came back for the live teammate.
        Assert.Same(lundrelCard, live);
        // A card of an absent teammate turns unavailable on the next rebuild, whatever its open level.
        var lockedButOpen = ui.cards.First(c => c.executer!.id == "Bralvik");
        lockedButOpen.SetAvailable(true);
        ui.UpdateCards();
        Assert.False(lockedButOpen.IsAvalilable);
    }

    [Fact]
    public void A_refused_selection_changes_nothing_and_a_new_teammate_drops_a_world_target_command()
    {
        var ui = Panel(out var roster);
        PanelRig.Tap(ui, "Patrol");
        var forbidder = new object();
        // A forbidder is an object held against a permission name; removing it takes the same name
        // and object.
        PermisionsManager.Instance!.AddForbidder("SelectExecuter", forbidder);
        ui.cards[1].Clicked();
        Assert.Equal("Quabo", ui.currentExecuter?.id);
        Assert.Equal("Patrol", ui.currentCommandID);
        PermisionsManager.Instance.RemoveForbidder("SelectExecuter", forbidder);
        ui.cards[1].Clicked();
        Assert.Equal("Veskar", ui.currentExecuter?.id);
        // No selected command reads as an empty string here, not as null.
        Assert.Equal("", ui.currentCommandID);
        // Single also proves that Quabo's card lost its selection.
        Assert.Same(Mate(roster, "Veskar"), ui.cards.Single(c => c.selected).executer);
    }

    /// <summary>
    /// A selection card (first two rows) lights up and hides the panel whatever the teammate is
    /// doing. A state card acts at once: it raises onCommand when its command is not running, and
    /// stops the teammate without raising it when it is.
    /// </summary>
    public static TheoryData<bool, string?, bool, bool, bool, bool> CardTaps => new()
    {
        // state card?, current command, highlighted after, onCommand raised, teammate stopped, panel hidden
        { false, null, true, false, false, true },
        { false, "Follow", true, false, false, true },
        { true, null, true, true, false, false },
        { true, "Follow", false, false, true, false },
    };

    [Theory]
    [MemberData(nameof(CardTaps))]
    public void A_command_card_tap_selects_carries_out_or_stops_and_answers_with_a_voice_record(bool stateCard, string? current, bool lit, bool commanded, bool stopped, bool hidden)
    {
        var ui = Panel(out var roster, ["MoveToPoint"], ["Follow"]);
        var quabo = Mate(roster, "Quabo");
        if (current != null) CommandsManager.Instance!.ExecuteCommand(current, quabo, null, new GameObject("Target").transform, null);
        // As after the apply that made it current.
        ui.SyncCommandCardsState();
        string? raised = null;
        // The apply ability carries a state card out; this stands in for it.
        ui.onCommand += id =>
        {
            raised = id;
            CommandsManager.Instance!.ExecuteCommand(id, quabo, null, new GameObject("Player").transform, null);
        };
        int changes = 0;
        ui.onChanged += () => changes++;
        // The panel is shown first, so finding it hidden afterwards can only come from the tap.
        ui.assistantsPanel!.SetActive(true);
        int tasks = 0;
        EventsManager<TaskTypeEnum>.AddListener(TaskTypeEnum.daily_npc_command, () => tasks++);
        var id = stateCard ? "Follow" : "MoveToPoint";

        PanelRig.Tap(ui, id);

        var card = ui.GetCommandCard(id)!;
        Assert.Equal(lit, card.selected);
        Assert.Equal(lit, card.isBlink);
        Assert.Equal(lit, card.frame!.gameObject.activeSelf);
        Assert.Equal(commanded ? id : null, raised);
        // True only if a command was running before and none is now. Rows that began without one
        // give false whatever happens.
        Assert.Equal(stopped, quabo.currentCommand == null && current != null);
        Assert.Equal(hidden, !ui.assistantsPanel.activeSelf);
        Assert.Equal(1, tasks);
        // Only a lower bound: a tap may report more than one change.
        Assert.True(changes > 0);
        var record = Assert.Single(applied);
        // IsActive must agree with the teammate's command after the tap. Stopping Follow gives
        // false, and so does MoveToPoint, which has only been selected and not issued.
        Assert.Equal(("Quabo", id, quabo.currentCommandID == id), (record.ExecuterName, record.CommandID, record.IsActive));
    }

    [Fact]
    public void A_refused_card_tap_still_counts_for_the_daily_task_but_selects_nothing()
    {
        var ui = Panel(out _);
        int tasks = 0;
        EventsManager<TaskTypeEnum>.AddListener(TaskTypeEnum.daily_npc_command, () => tasks++);
        // The test object itself serves as the forbidder.
        PermisionsManager.Instance!.AddForbidder("CommandSelect", this);
        PanelRig.Tap(ui, "MoveToPoint");
        Assert.Equal(1, tasks);
        Assert.Null(ui.selectedCommand);
        Assert.Empty(applied);
        Assert.True(ui.assistantsPanel!.activeSelf);
    }

    [Fact]
    public void The_stop_card_is_disabled_for_an_idle_teammate_and_stops_a_busy_one_with_its_entry()
    {
        var ui = Panel(out var roster);
        var quabo = Mate(roster, "Quabo");
        // The teammate is changed behind the panel's back, so the test syncs before reading the
        // button. After the stop card's own click no sync is needed.
        ui.SyncCommandCardsState();
        Assert.False(ui.stopCommandsCard!.button!.interactable);
        Run(quabo, "Patrol");
        ui.SyncCommandCardsState();
        Assert.True(ui.stopCommandsCard.button.interactable);
        ui.stopCommandsCard.Clicked();
        Assert.Null(quabo.currentCommand);
        Assert.False(ui.stopCommandsCard.button.interactable);
        // The entry nests the teammate, the command that was interrupted in lower case, and the
        // way it was stopped, after a tab.
        Assert.Contains("team_interaction\t{\"Quabo\":{\"patrol\":{\"stop_side_panel\":null}}}", File.ReadAllLines(Analytics.LogPath));
    }

    [Fact]
    public void Every_mode_change_drops_the_selected_command()
    {
        var ui = Panel(out _);
        PanelRig.Tap(ui, "MoveToPoint");
        // Confirms that a command is selected, without which the null below would prove nothing.
        Assert.True(ui.SelectedSecondCommandLine());
        menu.SetMode(BuildingMenu.Mode.Assistants);
        Assert.Null(ui.selectedCommand);
        Assert.False(ui.GetCommandCard("MoveToPoint")!.selected);
    }

    [Theory]
    [InlineData(false, true, BuildingMenu.Mode.Assistants)]
    [InlineData(true, false, BuildingMenu.Mode.Playmode)]
    public void An_applied_command_shows_the_panel_again_or_leaves_team_mode(bool closeAfterCommand, bool panelShown, BuildingMenu.Mode after)
    {
        var ui = Panel(out _);
        // Starting in Assistants makes the rows differ: the first expects the mode to stay, the
        // second expects a move to Playmode.
        menu.SetMode(BuildingMenu.Mode.Assistants);
        ui.closeAfterCommand = closeAfterCommand;
        // Hidden beforehand, as it is while a command is being aimed, so the first row has
        // something to show again.
        ui.assistantsPanel!.SetActive(false);
        ui.CommandApplied();
        Assert.Equal(panelShown, ui.assistantsPanel.activeSelf);
        Assert.Equal(after, menu.CurrentMode);
    }

    [Fact]
    public void Cancel_deselects_the_aimed_command_and_shows_the_panel_unless_refused()
    {
        var ui = Panel(out _);
        PanelRig.Tap(ui, "Patrol");
        // The tap on Patrol hid the panel, so both the refused and the accepted Cancel start from
        // a hidden panel.
        Assert.False(ui.assistantsPanel!.activeSelf);
        PermisionsManager.Instance!.AddForbidder("CancelCommandSelect", this);
        ui.Cancel();
        Assert.Equal("Patrol", ui.currentCommandID);
        Assert.False(ui.assistantsPanel.activeSelf);
        PermisionsManager.Instance.RemoveForbidder("CancelCommandSelect", this);
        ui.Cancel();
        Assert.Equal("", ui.currentCommandID);
        Assert.True(ui.assistantsPanel.activeSelf);
    }

    [Fact]
    public void The_locked_bubble_names_the_level_and_hides_two_seconds_after_the_last_tap_whatever_the_time_scale()
    {
        var ui = Panel(out _);
        ui.lockedCardInfoTag = new GameObject("Bubble");
        ui.lockedCardInfoTag.SetActive(false);
        ui.lockedCardInfo = new GameObject("Text").AddComponent<Text>();
        var bralvik = ui.cards.First(c => c.executer!.id == "Bralvik");
        bralvik.transform.position = new Vector3(100, 200, 0);
        bralvik.Clicked();
        Assert.True(ui.lockedCardInfoTag.activeSelf);
        // The bubble sits 50 to the right of the card at the same height: 100 + 50 = 150, with y
        // still 200.
        Assert.Equal(new Vector3(150, 200, 0), ui.lockedCardInfoTag.transform.position);
        // An openLevel of 3 is worded as level 4, the same plus one as on the card.
        Assert.Equal("Bralvik joins at level 4", ui.lockedCardInfo.text);
        // Tapping a locked card explains itself but leaves the selection on the first card.
        Assert.Same(ui.cards[0], ui.selectedExecuter);
        // With scaled time frozen, the bubble can hide only if its timer runs on unscaled time.
        Time.timeScale = 0f;
        Runtime.Frames(60);
        bralvik.Clicked();
        // Now 150 frames after the first tap but 90 after the second. The bubble is gone at 130
        // after the second, so a timer not restarted by that tap would already have run out here.
        Runtime.Frames(90);
        Assert.True(ui.lockedCardInfoTag.activeSelf);
        Runtime.Frames(40);
        Assert.False(ui.lockedCardInfoTag.activeSelf);
    }

    [Fact]
    public void The_selected_teammate_display_colours_its_switch_and_issues_run_or_walk_only_on_a_change()
    {
        var ui = Panel(out var roster);
        var view = new GameObject("Selected").AddComponent<SelectedExecuterUI>();
        view.lblName = new GameObject("Name").AddComponent<Text>();
        view.lblState = new GameObject("State").AddComponent<Text>();
        view.runImg = new GameObject("RunImg").AddComponent<Image>();
        view.walkImg = new GameObject("WalkImg").AddComponent<Image>();
        view.runGradient = new GameObject("RunGradient").AddComponent<Image>();
        view.walkIcon = new GameObject("WalkIcon").AddComponent<Image>();
        // Null is a valid argument: the name falls back to a fixed text and the state is blank.
        view.Set(null);
        Assert.Equal("Not Selected", view.lblName.text);
        Assert.Equal("", view.lblState.text);
        var quabo = Mate(roster, "Quabo");
        view.Set(quabo);
        Assert.Equal("Waiting for orders", view.lblState.text);
        // A walking teammate lights the walk image and leaves the run image fully transparent.
        Assert.Equal(new Color(0, 1, 1, 1), view.walkImg.color);
        Assert.Equal(new Color(0, 0, 0, 0), view.runImg.color);

        view.SwitchRunState();
        Assert.True(quabo.CommandState("Run"));
        Assert.Equal(new Color(0, 1, 0, 1), view.runImg.color);
        // The gradient takes the running colour at 0.3 opacity.
        Assert.Equal(new Color(0, 1, 0, 0.3f), view.runGradient.color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), view.walkIcon.color);
        // Switched to running elsewhere, the next tap walks; a tap that changes nothing issues nothing.
        view.SwitchRunState();
        Assert.False(quabo.CommandState("Run"));
        // The view now believes the teammate runs while it walks. The tap flips the view to
        // walking, which is already true, so no command goes out.
        view.runState = true;
        view.SwitchRunState();
        Assert.False(quabo.CommandState("Run"));
        var lines = File.ReadAllLines(Analytics.LogPath);
        // Three switches were made but only two changed the teammate, hence one entry for running
        // and one for walking.
        Assert.Single(lines, l => l.Contains("run_mode_on"));
        Assert.Single(lines, l => l.Contains("walk_mode_on"));
        Run(quabo, "Patrol");
        // The order was given past the view, so Apply is called before the label is read.
        view.Apply();
        Assert.Equal("On patrol", view.lblState.text);
    }

    [Fact]
    public void A_scene_load_unwires_the_panel_and_its_end_wires_it_again_once()
    {
        var saves = new GameObject("SaveController").AddComponent<SaveController>();
        var ui = Panel(out _);
        // The panel found the save system when it woke; a fresh enable finds the one made after it.
        ui.enabled = false;
        ui.enabled = true;
        saves.OnStartLoadingEvent.Invoke();
        Assert.False(ui.IsInitialized);
        int tasks = 0;
        EventsManager<TaskTypeEnum>.AddListener(TaskTypeEnum.daily_npc_command, () => tasks++);
        PanelRig.Tap(ui, "MoveToPoint");
        // While unwired, a tap on the card does not reach the panel, so the daily task is not
        // counted.
        Assert.Equal(0, tasks);
        saves.OnEndingLoadingEvent.Invoke();
        // The end of loading is raised twice on purpose. Had the second one wired the cards again,
        // the single tap below would count 2.
        saves.OnEndingLoadingEvent.Invoke();
        Assert.True(ui.IsInitialized);
        PanelRig.Tap(ui, "MoveToPoint");
        Assert.Equal(1, tasks);
        Assert.Equal("MoveToPoint", ui.currentCommandID);
    }

    /// <summary>
    /// The last row pairs the Patrol card with another command's term and gets "Go to", proving
    /// that the term decides the title. The middle row could not show this, since term and id both
    /// read "Patrol".
    /// </summary>
    [Theory]
    [InlineData("", "Patrol")]
    [InlineData("team/cmd_patrol", "Patrol")]
    [InlineData("team/cmd_move_to_point", "Go to")]
    public void A_card_s_title_is_its_term_or_else_its_command_id(string key, string title)
    {
        var card = PanelRig.Card("Patrol", false);
        card.locKey = key;
        card.lblTitle = card.gameObject.AddComponent<Text>();
        card.ApplyLocalization();
        Assert.Equal(title, card.lblTitle.text);
    }

    /// <summary>
    /// Absence is reached in two ways: teammates never spawned, or spawned and then cleared as a
    /// load does. Both must end in the same state.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_absent_teammate_s_card_answers_no_command_and_its_template_never_joins_the_level(bool clearedByLoad)
    {
        var added = new List<Teammate>();
        EventsManager<GameActions>.AddListener<Teammate>(GameActions.TeammateAdded, added.Add);
        var roster = TestRoster.Build(["Quabo", "Veskar"], ["Quabo", "Veskar"]);
        CommandsUI ui;
        if (clearedByLoad)
        {
            roster.SpawnTeammatesDefault();
            ui = PanelRig.Make(menu, ["MoveToPoint"], ["Follow"]);
            roster.ClearAllTeammates();
            Runtime.Frame();
            // Spawning announced real teammates, so the list is emptied. From here on an entry
            // would mean that a template had joined.
            added.Clear();
        }
        else ui = PanelRig.Make(menu, ["MoveToPoint"], ["Follow"]);
        ui.UpdateCards();
        ui.SyncCommandCardsState();

        var templates = roster.GetTeammatesPrefabs().Select(t => t.GetComponentInChildren<Teammate>(true)!).ToArray();
        Assert.Equal(["Quabo", "Veskar"], ShownIds(ui));
        // The card is selected and holds the template, yet currentExecuter is null, so nothing can
        // be ordered through it.
        Assert.Same(templates[0], ui.selectedExecuter!.executer);
        Assert.Null(ui.currentExecuter);
        Assert.False(ui.stopCommandsCard!.button!.interactable);
        Assert.All(templates, t => Assert.False(t.IsInitialized));
        Assert.Empty(added);
        Assert.Empty(CommandsManager.Instance!.GetRegisteredCommandExecuters());
        Assert.All(ui.cards.Where(c => c.gameObject.activeSelf), c => Assert.False(c.IsAvalilable));
    }

    [Fact]
    public void Without_teammates_there_are_no_cards_and_nothing_is_selected()
    {
        // Subscribed by hand, since this test does not go through Panel.
        EventBus.Subscribe<OnBehaviourApply>(applied.Add);
        var ui = PanelRig.Make(menu, ["MoveToPoint"], ["Follow"]);
        Assert.Empty(ui.cards);
        Assert.Null(ui.selectedExecuter);
        Assert.Null(ui.currentExecuter);
        PanelRig.Tap(ui, "Follow");
        PanelRig.Tap(ui, "MoveToPoint");
        // No teammate, no voice record; the selection card is still selected for when one comes.
        Assert.Empty(applied);
        // A state card needs someone to carry it out, so with nobody there its tap leaves it
        // unselected.
        Assert.False(ui.GetCommandCard("Follow")!.selected);
        Assert.True(ui.GetCommandCard("MoveToPoint")!.selected);
    }
}
