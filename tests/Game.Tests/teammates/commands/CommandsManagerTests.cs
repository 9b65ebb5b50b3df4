/*
 * Exercises how commands are issued, copied and handed over, and who is registered to receive
 * them. Most tests put a Recorder in the executer or target role, drive CommandsManager.Instance,
 * then read what the Recorder was handed. The payload tests use Command alone: Stored builds one
 * per case name and Reads pairs that name with a read and its expected outcome. The last two tests
 * use a stub teammate to check that destroying it reaches the manager, both in play and while
 * quitting.
 */
using Engine;
using Engine.UI;
using Keldra.Core;

namespace Game.Tests.teammates.commands;

public class CommandsManagerTests : GameFixture
{
    /// <summary>
    /// Instance is looked up on each use and not cached, so no test holds on to an earlier manager.
    /// </summary>
    static CommandsManager Commands => CommandsManager.Instance!;

    /// <summary>An executer that keeps what it is handed, and a target that may be one too.</summary>
    sealed class Recorder(string id) : ICommandExecuter, ICommandAssignable
    {
        public readonly List<Command> taken = new();
        /// <summary>
        /// Keeps the very reference it was handed, so tests can check identity as well as content.
        /// The queue flag is dropped.
        /// </summary>
        public void ExecuteCommand(Command command, bool queue) => taken.Add(command);
        public void Stop() { }
        public List<string> ApplicableCommands { get; } = ["Use"];
        public string id { get; } = id;
        public string localizedName => id;
        public Sprite? icon => null;
        public Command? currentCommand => taken.LastOrDefault();
        public bool CommandState(string commandID) => false;
        /// <summary>
        /// Empty accessors discard subscribers, so a Recorder never announces a change.
        /// </summary>
        public event Action? onChanged { add { } remove { } }
        public int openAtLevel => 0;
    }

    [Fact]
    public void The_first_template_with_an_id_is_the_one_issued_as_a_fresh_copy_with_target_and_payload()
    {
        // Both templates share one id, so only the title can tell which of them was matched.
        Commands.commands = [new Command { commandID = "Use", commandTitle = "first" }, new Command { commandID = "Use", commandTitle = "second" }];
        var executer = new Recorder("Quabo");
        var target = new Recorder("Seat");
        Assert.True(Commands.ExecuteCommand("Use", executer, target, 2.5f, null));
        var copy = Assert.Single(executer.taken);
        Assert.Equal("first", copy.commandTitle);
        Assert.NotSame(Commands.commands[0], copy);
        Assert.Same(target, copy.target);
        Assert.Equal(2.5f, copy.GetData<float>());
        // Target and payload must land on the copy alone. If they were written to the template,
        // the next command issued from it would start with them.
        Assert.Null(Commands.commands[0].target);
        Assert.Null(Commands.commands[0].payload);
    }

    [Fact]
    public void An_unknown_id_answers_false_and_hands_nothing()
    {
        var executer = new Recorder("Quabo");
        Assert.False(Commands.ExecuteCommand("Juggle", executer, null, null));
        Assert.Empty(executer.taken);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Issued_without_an_executer_only_an_auto_executer_command_reaches_a_target_that_executes(bool autoExecuter, int taken)
    {
        Commands.commands = [new Command { commandID = "Use", autoExecuter = autoExecuter }];
        var target = new Recorder("Lever");
        // True in both rows: the answer says the id was found, not that anyone carried the command
        // out. Only the count below tells the rows apart.
        Assert.True(Commands.ExecuteCommand("Use", null, target, null));
        Assert.Equal(taken, target.taken.Count);
    }

    [Fact]
    public void A_copy_takes_every_setting_but_no_callback_and_changing_it_leaves_the_template_alone()
    {
        var template = new Command
        {
            commandID = "Sleep", commandTitle = "Sleep", requireExecuter = false, autoExecuter = true, breakable = true,
            resetable = true, analyticsID = "sleep", actionLoc = "ui/assistant_state_sleep",
        };
        template.SetData(3f);
        int done = 0;
        template.onDone += () => done++;
        var copy = template.Copy();
        // The anonymous objects are compared member by member. Payload and callback are left out
        // of them and checked separately below.
        Assert.Equivalent(new { template.commandID, template.commandTitle, template.requireExecuter, template.autoExecuter, template.breakable, template.resetable, template.analyticsID, template.actionLoc },
            new { copy.commandID, copy.commandTitle, copy.requireExecuter, copy.autoExecuter, copy.breakable, copy.resetable, copy.analyticsID, copy.actionLoc });
        Assert.Equal(3f, copy.GetData<float>());
        // Finishing the copy must not reach the handler added to the template, so done stays 0.
        copy.Done();
        Assert.Equal(0, done);
        copy.actionLoc = "ui/assistant_state_chill";
        Assert.Equal("ui/assistant_state_sleep", template.actionLoc);
    }

    [Fact]
    public void Issuing_subscribes_the_callback_to_the_copy_which_hears_true_when_the_copy_is_done()
    {
        var executer = new Recorder("Quabo");
        var heard = new List<bool>();
        // The result is ignored here. Nothing may be heard until Done is called on the copy the
        // Recorder received.
        Commands.ExecuteCommand("Take", executer, null, heard.Add);
        Assert.Empty(heard);
        executer.taken[0].Done();
        Assert.Equal([true], heard);
    }

    /// <summary>
    /// Error texts name the requested type, then the type argument given to SetData: a Transform
    /// stored as Component reports "Component". With nothing stored the second name is empty, which
    /// is why "Type mismatch Single " ends in a space.
    /// </summary>
    public static TheoryData<string, Func<Command, object?>, object?> Reads => new()
    {
        // how it was stored; read; expected value (a type name means that read throws "Type mismatch")
        { "Transform as Transform", c => c.GetData<Transform>()?.name, "Spot" },
        { "Transform as a base type", c => ((Component?)c.GetData<Component>())?.name, "Spot" },
        { "Component read as the Transform it is", c => c.GetData<Transform>()?.name, "Spot" },
        { "Component read as a derived type it is not", c => c.GetData<Behaviour>(), "Type mismatch Behaviour Component" },
        { "none as Transform", c => c.GetData<Transform>(), null },
        { "nothing as float", c => c.GetData<float>(), "Type mismatch Single " },
        { "flag as bool", c => c.GetData<bool>(), true },
        { "flag as float", c => c.GetData<float>(), "Type mismatch Single Boolean" },
    };

    /// <summary>
    /// The case name's prefix picks what is stored. "none" stores a null typed as Transform, while
    /// "nothing" matches no branch and leaves the command without a payload, so the two read
    /// differently.
    /// </summary>
    static Command Stored(string how)
    {
        var command = new Command("Use", null);
        if (how.StartsWith("Transform")) command.SetData(new GameObject("Spot").transform);
        else if (how.StartsWith("Component")) command.SetData<Component>(new GameObject("Spot").transform);
        else if (how.StartsWith("none")) command.SetData<Transform?>(null);
        else if (how.StartsWith("flag")) command.SetData(true);
        return command;
    }

    [Theory]
    [MemberData(nameof(Reads))]
    public void Payload_reads_are_checked_against_the_type_it_was_stored_as(string how, Func<Command, object?> read, object? expected)
    {
        var command = Stored(how);
        // An expected string starting with "Type mismatch" is an exception message; another value,
        // such as "Spot", is compared with what the read returns.
        if (expected is string text && text.StartsWith("Type mismatch"))
            Assert.Equal(text, Assert.ThrowsAny<Exception>(() => read(command)).Message);
        else Assert.Equal(expected, read(command));
    }

    [Fact]
    public void Has_data_is_false_without_a_payload_and_follows_the_stored_type()
    {
        var command = new Command("Patrol", null);
        Assert.False(command.HasData<List<Transform>>());
        // An empty list still counts as data. The checks below accept the stored type and an
        // interface it implements, but not its element type.
        command.SetData(new List<Transform>());
        Assert.True(command.HasData<List<Transform>>());
        Assert.True(command.HasData<IEnumerable<Transform>>());
        Assert.False(command.HasData<Transform>());
    }

    [Fact]
    public void Registering_twice_tells_once_and_unregistering_a_stranger_changes_nothing_but_logs()
    {
        int changed = 0;
        Commands.onChanged += () => changed++;
        var quabo = new Recorder("Quabo");
        Commands.Register(quabo);
        Commands.Register(quabo);
        // The count goes 1 after both registrations, stays 1 after the stranger, and reaches 2
        // when quabo really leaves.
        Assert.Equal(1, changed);
        var log = CaptureLog();
        Commands.Unregister(new Recorder("Stranger"));
        Assert.Equal(1, changed);
        Assert.Equal([quabo], Commands.GetRegisteredCommandExecuters());
        // The closing 1 agrees with quabo still being registered; the teammate test further down
        // expects 0 once nobody is left.
        Assert.Contains(log, e => e.Message == "[CE] Unregister Stranger 1");
        Commands.Unregister(quabo);
        Assert.Equal(2, changed);
        Assert.Empty(Commands.GetCommandExecuters("Use"));
    }

    [Fact]
    public void A_teammate_destroyed_while_quitting_writes_that_it_can_not_unregister()
    {
        var (teammate, _) = StubTeammate.Build("Quabo");
        var removed = new List<Teammate>();
        EventsManager<GameActions>.AddListener<Teammate>(GameActions.TeammateRemoved, removed.Add);
        var log = CaptureLog();
        // The flag has to be set before the destroy, and the frame has to run before the log is
        // read.
        QuitingManager.quiting = true;
        teammate.Destroy(true);
        Runtime.Frame();
        Assert.Contains(log, e => e.Message.StartsWith("[CE] Can not unregister Quabo | ") && e.Message.EndsWith(" | True"));
        Assert.DoesNotContain(log, e => e.Message.StartsWith("[CE] Unregister "));
        // Listeners still hear of the removal, exactly once, even though unregistering was
        // refused.
        Assert.Equal([teammate], removed);
    }

    [Fact]
    public void A_teammate_destroyed_in_play_unregisters_once()
    {
        var (teammate, _) = StubTeammate.Build("Quabo");
        var log = CaptureLog();
        teammate.Destroy(true);
        Runtime.Frame();
        // Assert.Single also fails on a second entry, so a repeated unregister would be caught.
        Assert.Single(log, e => e.Message == "[CE] Unregister Quabo 0");
        Assert.Empty(Commands.GetRegisteredCommandExecuters());
    }
}
