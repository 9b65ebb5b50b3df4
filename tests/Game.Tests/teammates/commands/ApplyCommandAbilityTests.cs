/*
 * Checks the ability that turns the player's focus and the command selected in the panel into a
 * command for the selected teammate. Rig wires up a roster, the command panel, the communicator
 * that reports the focus, and a table of handlers by key; a test must call it before using those
 * fields. Tapping a card or changing the focus picks the current handler, CanUse asks it about a
 * target, and InteractWith lets it issue the command. Probe handlers record starts and stops, and
 * tests that need a real command put a real handler in the table. Results are read from the
 * teammate, the panel and the analytics log.
 */
using Engine;
using Keldra.Core;
using Keldra.Interactions;

namespace Game.Tests.teammates.commands;

public class ApplyCommandAbilityTests : GameFixture
{
    /// <summary>An object in focus that commands may be aimed at, listing the ids it takes.</summary>
    sealed class Target : Interactable, ICommandAssignable
    {
        public List<string> commands = new();
        public List<string> ApplicableCommands => commands;
        public override Type InterfaceType() => typeof(Target);
        /// <summary>
        /// Analytics entries fall back to this text for a target outside any building part, which
        /// is where "target Box" comes from.
        /// </summary>
        public override string ToString() => "target " + name;
    }

    /// <summary>A handler that records what happens to it.</summary>
    sealed class Probe : ApplyCommandBehaviour
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// The id shows which teammate the handler was started for; without one the entry is just
        /// "start ".
        /// </summary>
        public override void StartBehaviour(ICommandExecuter? executer) => calls.Add("start " + executer?.id);
        public override void StopBehaviour() => calls.Add("stop");
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so the menu, the player and the handler table are
    /// not shared between tests.
    /// </summary>
    readonly BuildingMenu menu = new GameObject("BuildingMenu").AddComponent<BuildingMenu>();
    readonly GameObject player = new("Player");
    readonly Dictionary<string, ApplyCommandBehaviour> handlers = new();
    TeammateController roster = null!;
    CommandsUI ui = null!;
    InteractionCommunicator communicator = null!;
    ApplyCommandAbility ability = null!;

    ApplyCommandAbility Rig()
    {
        roster = TestRoster.Build(["Quabo", "Veskar"], ["Quabo", "Veskar"]);
        roster.SpawnTeammatesDefault();
        ui = PanelRig.Make(menu, ["MoveToPoint", "Patrol", "Use", "Take"], ["Follow"]);
        communicator = player.AddComponent<InteractionCommunicator>();
        ability = player.AddComponent<ApplyCommandAbility>();
        // Team mode gives the ability this priority; in the other modes tested it drops to -100.
        ability._priority = 60;
        ability._posibleInputKeys = ["Act"];
        ability.commandsUI = ui;
        ability.buildingMenu = menu;
        ability.communicator = communicator;
        ability.sitdown = player.AddComponent<SitdownAbility>();
        var holder = new GameObject("Handlers");
        // Each entry holds the key in the table, the command id and the analytics id. Default has
        // neither id and is the fallback. Patrol is on the panel but has no handler here, which
        // one of the rows in Choices depends on.
        foreach (var (key, id, analytics) in new[] { ("MoveToPoint", "MoveToPoint", "move_to_point"), ("Take", "Take", "take"), ("Use", "Use", "use"), ("SitDown", "SitDown", "sit"), ("Default", "", "") })
        {
            var handler = holder.AddComponent<Probe>();
            handler.commandID = id;
            handler.analyticsID = analytics;
            handlers[key] = handler;
            ability.behaviours.Add(key, handler);
        }
        // This frame lets the ability start, after which the Default handler is already running
        // for Quabo.
        Runtime.Frames(1);
        return ability;
    }

    Teammate Mate(string id) => roster.GetTeammateByName(id)!;

    /// <summary>
    /// The file may not exist before the first entry is written, and that counts as an empty log.
    /// </summary>
    static string[] Log() => File.Exists(Analytics.LogPath) ? File.ReadAllLines(Analytics.LogPath) : [];

    /// <summary>
    /// The ids reach only a Target; for any other type they are dropped without a word.
    /// </summary>
    static T Focus<T>(string name, params string[] commands) where T : Interactable, ICommandAssignable
    {
        var target = new GameObject(name).AddComponent<T>();
        if (target is Target t) t.commands.AddRange(commands);
        return target;
    }

    void See(IInteractable? target)
    {
        communicator.OnInteractablesChanged(target == null ? [] : [target]);
        // One frame pairs the new focus, the next pairs it with the handler it chose.
        Runtime.Frames(2);
    }

    [Theory]
    [InlineData(BuildingMenu.Mode.Assistants, 60, true)]
    [InlineData(BuildingMenu.Mode.Playmode, -100, false)]
    [InlineData(BuildingMenu.Mode.EditSelect, -100, false)]
    public void Team_mode_lifts_the_priority_and_keeps_the_player_from_sitting(BuildingMenu.Mode mode, int priority, bool sitOff)
    {
        Rig();
        // Team mode is entered first, so the other rows test leaving it and not just a state that
        // was never changed.
        menu.SetMode(BuildingMenu.Mode.Assistants);
        menu.SetMode(mode);
        Assert.Equal(priority, ability.priority);
        Assert.Equal(sitOff, ability.sitdown!.disabled);
    }

    /// <summary>
    /// A selected command with a handler beats the focus. For "Use Take" the result is Take, so the
    /// first id listed is not simply the one used. "Drop Stop" has no handler for either id and
    /// ends at Default.
    /// </summary>
    public static TheoryData<string, string?, string> Choices => new()
    {
        // selected command, focus (a target listing these ids, or a seat), handler key
        { "MoveToPoint", "Use Take", "MoveToPoint" },
        { "", null, "Default" },
        { "", "seat", "Use" },
        { "", "Use Take", "Take" },
        { "", "SitDown", "SitDown" },
        { "", "Drop Stop", "Default" },
        // An id without a handler of its own falls to the focus.
        { "Patrol", "Use", "Use" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_handler_is_the_selected_command_s_or_else_the_one_the_focus_takes(string selected, string? focus, string expected)
    {
        Rig();
        menu.SetMode(BuildingMenu.Mode.Assistants);
        IInteractable? target = focus switch
        {
            null => null,
            "seat" => new GameObject("Seat").AddComponent<SitdownInterface>(),
            _ => Focus<Target>("Box", focus.Split(' ')),
        };
        // The focus is settled before the tap, so the selection has to win over a handler that the
        // focus has already chosen.
        See(target);
        if (selected != "") PanelRig.Tap(ui, selected);
        Runtime.Frames(1);
        Assert.Same(handlers[expected], ability.currentBehaviour);
    }

    [Fact]
    public void A_new_handler_stops_the_old_one_and_starts_for_the_selected_teammate()
    {
        Rig();
        var start = (Probe)handlers["MoveToPoint"];
        var fallback = (Probe)handlers["Default"];
        PanelRig.Tap(ui, "MoveToPoint");
        // No frame is run after the tap: the change of handler happens within it.
        Assert.Equal(["start Quabo"], start.calls);
        Assert.Equal(["start Quabo", "stop"], fallback.calls);
        // Tapping the selected card again clears the selection, and with nothing in focus the
        // Default handler comes back.
        PanelRig.Tap(ui, "MoveToPoint");
        Assert.Equal(["start Quabo", "stop"], start.calls);
        Assert.Same(fallback, ability.currentBehaviour);
    }

    [Fact]
    public void The_command_target_is_looked_up_once_and_a_missing_one_is_remembered()
    {
        Rig();
        var plain = new GameObject("Crate").AddComponent<Interactable>();
        // This lookup finds nothing, and that result is kept for the crate, so the Target added to
        // it next stays unseen.
        Assert.Null(ability.GetCommandAssignable(plain));
        var later = plain.gameObject.AddComponent<Target>();
        Assert.Null(ability.GetCommandAssignable(plain));
        var holder = new GameObject("Bench");
        var face = holder.AddComponent<Interactable>();
        var seat = holder.AddComponent<SitdownInterface>();
        // The interactable in focus takes no commands itself, but another component on the same
        // object does, and that one is returned.
        Assert.Same(seat, ability.GetCommandAssignable(face));
        // An interactable that takes commands is returned as itself; the miss remembered for the
        // other component on the crate does not affect it.
        Assert.Same(later, ability.GetCommandAssignable(later));
        Assert.Null(ability.GetCommandAssignable(null));
    }

    [Fact]
    public void A_changed_selection_sends_process_and_cancel_for_the_teammate_but_none_for_the_default_or_after_an_apply()
    {
        Rig();
        PanelRig.Tap(ui, "MoveToPoint");
        // An entry is a name, a tab and nested JSON: teammate, then the handler's analytics id,
        // then the step.
        Assert.Equal(["team_interaction\t{\"Quabo\":{\"move_to_point\":{\"process\":null}}}"], Log());
        PanelRig.Tap(ui, "MoveToPoint");
        Assert.Equal("team_interaction\t{\"Quabo\":{\"move_to_point\":{\"cancel\":null}}}", Log()[^1]);
        // Default became current again after the cancel, so a count of two shows that it wrote no
        // entry.
        Assert.Equal(2, Log().Length);

        // An apply resets the panel with the change's analytics held back.
        var mtp = player.AddComponent<ApplyMTPBehaviour>();
        mtp.commandID = "MoveToPoint";
        mtp.analyticsID = "move_to_point";
        mtp.pathPointPreview = new GameObject("Marker").AddComponent<PathPointPreview>();
        // Set by hand in place of aiming: the handler is to find its marker on a spot it may use.
        mtp.pathPointPreview.IsInAvailablePosition = true;
        // Swapped in before the tap, so that the selection picks the real handler and not the
        // probe.
        ability.behaviours["MoveToPoint"] = mtp;
        PanelRig.Tap(ui, "MoveToPoint");
        // Taken after the tap, so its process entry stays out of the comparison.
        int before = Log().Length;
        Assert.True(ability.InteractWith(null, null));
        // Only the order and its success are written; clearing the selection afterwards adds no
        // cancel entry.
        Assert.Equal(["team_interaction\t{\"Quabo\":{\"move_to_point\":{\"move_to\":null}}}", "team_interaction\t{\"Quabo\":{\"move_to_point\":{\"success\":null}}}"], Log()[before..]);
        Assert.Equal("MoveToPoint", Mate("Quabo").currentCommandID);
        Assert.Equal("", ui.currentCommandID);
    }

    [Fact]
    public void Interacting_is_refused_by_the_gate_fails_with_its_handler_and_otherwise_resets_the_panel()
    {
        Rig();
        var take = player.AddComponent<ApplyTakeBehaviour>();
        take.commandID = "Take";
        take.analyticsID = "take";
        // From here on the Take card leads to a handler that issues real commands.
        ability.behaviours["Take"] = take;
        PanelRig.Tap(ui, "Take");
        var box = Focus<Target>("Box", "Take");
        Assert.Same(take, ability.currentBehaviour);
        Assert.True(ability.CanUse(box, out _));

        // The forbidder closes the gate before the handler is reached; it is removed with the same
        // name and owner so that the later calls can pass.
        PermisionsManager.Instance!.AddForbidder("ApplyCommand", this);
        Assert.False(ability.InteractWith(box, null));
        Assert.Null(Mate("Quabo").currentCommand);
        PermisionsManager.Instance.RemoveForbidder("ApplyCommand", this);

        // A device someone holds is not taken.
        var device = box.gameObject.AddComponent<DeviceInteractionInterface>();
        // A disabled interaction component is how the test presents a device that is being held.
        device.enabled = false;
        Assert.False(ability.InteractWith(box, null));
        // A refusal by the handler keeps the selection, so the same command can be tried again, as
        // happens below.
        Assert.Equal("Take", ui.currentCommandID);
        device.enabled = true;
        Assert.True(ability.InteractWith(box, null));
        Assert.Same(box, Mate("Quabo").currentCommand!.target);
        Assert.Equal("", ui.currentCommandID);
        Assert.Contains("team_interaction\t{\"Quabo\":{\"take\":{\"move_to\":\"target Box\"}}}", Log());
    }

    [Fact]
    public void Without_a_teammate_nothing_is_applicable()
    {
        Rig();
        PanelRig.Tap(ui, "Take");
        // The list is copied first, since destroying a teammate can change the roster while it is
        // being walked.
        foreach (var mate in roster.Teammates.ToArray()) mate.Destroy(true);
        Runtime.Frames(1);
        Assert.False(ability.CanUse(Focus<Target>("Box", "Take"), out var reason));
        Assert.Equal("Not applicable", reason);
    }

    /// <summary>
    /// No target gives the word "null", a part's name has its slash turned into an underscore, and
    /// a target without a part is named by its ToString.
    /// </summary>
    [Theory]
    [InlineData(null, "null")]
    [InlineData("lab/chair", "lab_chair")]
    [InlineData("", "target Box")]
    public void The_issued_entry_names_the_target_by_its_part(string? partName, string expected)
    {
        ICommandAssignable? target = null;
        if (partName != null)
        {
            var box = Focus<Target>("Box", "Use");
            if (partName != "")
            {
                var part = new GameObject("Part").AddComponent<BuildingPart>();
                part.m_GeneralSettings.m_Name = partName;
                // The part is the target's parent, so the name has to be searched for up the
                // hierarchy.
                box.transform.SetParent(part.transform, false);
            }
            target = box;
        }
        Assert.Equal(expected, ApplyCommandBehaviour.TargetName(target));
    }

    [Fact]
    public void Follow_and_dance_are_issued_as_soon_as_they_are_chosen()
    {
        Rig();
        var follow = player.AddComponent<ApplyFollowBehaviour>();
        follow.commandID = "Follow";
        follow.target = player.transform;
        // Starting the handler is enough to issue the command. Veskar is passed in although Quabo
        // is the selected one, so the argument decides who gets it.
        follow.StartBehaviour(Mate("Veskar"));
        Assert.Equal("Follow", Mate("Veskar").currentCommandID);
        Assert.Same(player.transform, Mate("Veskar").currentCommand!.GetData<Transform>());
        var dance = player.AddComponent<ApplyDanceBehaviour>();
        dance.commandID = "Dance";
        dance.StartBehaviour(Mate("Quabo"));
        Assert.Equal("Dance", Mate("Quabo").currentCommandID);
        // Follow carries the transform to go after, while dance carries no data.
        Assert.False(Mate("Quabo").currentCommand!.HasData<object>());
    }

    [Fact]
    public void A_state_card_carries_its_command_out_through_its_handler_and_shows_the_panel_again()
    {
        Rig();
        var follow = player.AddComponent<ApplyFollowBehaviour>();
        follow.commandID = "Follow";
        follow.target = player.transform;
        ability.behaviours.Add("Follow", follow);
        // Hidden by hand first, so that a visible panel after the tap can only come from carrying
        // out the command.
        ui.assistantsPanel!.SetActive(false);
        PanelRig.Tap(ui, "Follow");
        Assert.Equal("Follow", Mate("Quabo").currentCommandID);
        // Unlike the ordinary commands, whose selection is reset by an apply, a state card stays
        // selected while its command runs, and a second tap ends it.
        Assert.True(ui.GetCommandCard("Follow")!.selected);
        Assert.True(ui.assistantsPanel.activeSelf);
        PanelRig.Tap(ui, "Follow");
        Assert.Null(Mate("Quabo").currentCommand);
    }

    [Fact]
    public void The_cancel_button_lets_the_handler_decide_before_the_panel_drops_the_selection()
    {
        Rig();
        var path = player.AddComponent<ApplyPathBehaviour>();
        path.commandID = "Patrol";
        path.pathPointPreview = new GameObject("Marker").AddComponent<PathPointPreview>();
        ability.behaviours.Add("Patrol", path);
        PanelRig.Tap(ui, "Patrol");
        // Puts a first point on the path, which gives the handler something to take back on the
        // first cancel.
        path.Activate(null, null, null);
        CrossPlatformInput.InputManager.SetButtonDown("Cancel");
        // The first press is used up by the handler, which drops its point, so the selection
        // stays. The second finds no points left and reaches the panel.
        Assert.Equal(0, path.pathCount);
        Assert.Equal("Patrol", ui.currentCommandID);
        CrossPlatformInput.InputManager.SetButtonDown("Cancel");
        Assert.Equal("", ui.currentCommandID);
        Assert.True(ui.assistantsPanel!.activeSelf);
    }

    [Fact]
    public void A_command_without_a_template_is_not_applied_and_the_selection_stays()
    {
        Rig();
        var use = player.AddComponent<ApplyUseBehaviour>();
        // The handler stays under the key Use, so the Use card selects it, but the id it issues is
        // one without a template.
        use.commandID = "Repair";
        ability.behaviours["Use"] = use;
        PanelRig.Tap(ui, "Use");
        var box = Focus<Target>("Box", "Repair");
        // The box lists Repair, so the target is accepted and the failure can only come later,
        // when the command is made.
        Assert.True(ability.CanUse(box, out _));
        // CanUse leaves the accepted target in the handler.
        Assert.Same(box, use.lastInteractable);
        var lines = new List<string>();
        void Collect(LogEntry e) => lines.Add(e.Message);
        EngineLog.MessageLogged += Collect;
        try { Assert.False(ability.InteractWith(box, null)); }
        finally { EngineLog.MessageLogged -= Collect; }
        Assert.Contains("[Commands] No command template \"Repair\"; nothing applied", lines);
        Assert.Null(Mate("Quabo").currentCommand);
        // Failing to issue leaves both the selection and the hidden panel as they were, where a
        // successful apply would have reset them.
        Assert.Equal("Use", ui.currentCommandID);
        Assert.False(ui.assistantsPanel!.activeSelf);
    }
}
