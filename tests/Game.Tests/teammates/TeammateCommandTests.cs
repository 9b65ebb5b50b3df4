/*
 * Checks how a teammate's current command and the selection of its behaviours affect each other.
 * Stub behaviours let each test force validity or end a job by hand, and their start and stop
 * records show what the selection did. A command is stored as soon as it is issued through the
 * shared CommandsManager, but a behaviour is chosen only when a frame runs, so the tests alternate
 * issuing and Runtime.Frame. Template flags are changed on the manager's own list before the
 * command is issued.
 */
using Engine;
using Keldra.Core;

namespace Game.Tests.teammates;

public class TeammateCommandTests : GameFixture
{
    static CommandsManager Commands => CommandsManager.Instance!;

    static Transform Point(string name) => new GameObject(name).transform;

    [Fact]
    public void An_issued_command_wins_the_next_pass_and_ending_on_its_own_clears_it_and_reports_done_once()
    {
        var (teammate, b) = StubTeammate.Build("Quabo", ("Idle", 0, 0, ""), ("Move", 0, 10, "MoveToPoint"));
        // Idle has no command to make it valid, so it is forced valid. The frame that follows
        // starts it, which gives Move (priority 10 against 0) something to interrupt.
        b[0].valid = true;
        Runtime.Frame();
        var done = new List<bool>();
        Assert.True(Commands.ExecuteCommand("MoveToPoint", teammate, null, Point("Target"), done.Add));
        Assert.Equal("MoveToPoint", teammate.currentCommandID);
        Runtime.Frame();
        Assert.Same(b[1], teammate.CurrentBehaviour(0));
        // A recorded true means the stop was an interruption; Move's own ending below records
        // false.
        Assert.Equal([true], b[0].stops);

        b[1].finish = true;
        Runtime.Frame();
        Assert.Null(teammate.currentCommand);
        Assert.Equal([true], done);
        // Two further frames show that the finished command is not reported again and that
        // selection falls back to Idle.
        Runtime.Frame();
        Runtime.Frame();
        Assert.Equal([true], done);
        Assert.Same(b[0], teammate.CurrentBehaviour(0));
        Assert.Equal([false], b[1].stops);
    }

    [Fact]
    public void A_command_interrupted_by_a_higher_priority_behaviour_is_kept_and_wins_again_later()
    {
        var (teammate, b) = StubTeammate.Build("Quabo", ("Move", 0, 10, "MoveToPoint"), ("Reaction", 0, 50, ""));
        // Reaction outranks Move, 50 against 10, so it is held invalid until Move has started.
        b[1].valid = false;
        Commands.ExecuteCommand("MoveToPoint", teammate, null, Point("Target"), null);
        Runtime.Frame();
        b[1].valid = true;
        Runtime.Frame();
        Assert.Same(b[1], teammate.CurrentBehaviour(0));
        Assert.Equal([true], b[0].stops);
        Assert.Equal("MoveToPoint", teammate.currentCommandID);
        b[1].valid = false;
        Runtime.Frame();
        Assert.Same(b[0], teammate.CurrentBehaviour(0));
        // The second start comes from the kept command, since nothing issued it again.
        Assert.Equal(2, b[0].starts);
    }

    /// <summary>
    /// Without resetable the second issue leaves the running job alone, giving one start with
    /// First; with it the behaviour starts again, giving two starts, the latest with Second.
    /// </summary>
    [Theory]
    [InlineData(false, 1, "First")]
    [InlineData(true, 2, "Second")]
    public void Issued_twice_a_running_behaviour_keeps_its_first_target_unless_the_template_is_resetable(bool resetable, int starts, string lastTarget)
    {
        Commands.commands.Find(c => c.commandID == "MoveToPoint")!.resetable = resetable;
        var (teammate, b) = StubTeammate.Build("Quabo", ("Move", 0, 10, "MoveToPoint"));
        Commands.ExecuteCommand("MoveToPoint", teammate, null, Point("First"), null);
        Runtime.Frame();
        Commands.ExecuteCommand("MoveToPoint", teammate, null, Point("Second"), null);
        Runtime.Frame();
        Assert.Equal(starts, b[0].starts);
        // Reads the command recorded at the latest start, which can differ from the one the
        // teammate holds now.
        Assert.Equal(lastTarget, b[0].startedWith[^1]!.GetData<Transform>()!.name);
        Assert.True(b[0].running);
    }

    [Fact]
    public void Stop_drops_the_command_the_target_point_and_using_the_item_and_tells_the_panel()
    {
        var (teammate, _) = StubTeammate.Build("Quabo", ("Move", 0, 10, "MoveToPoint"));
        int changed = 0;
        // The counter is attached before the command is issued, so the single count expected
        // covers issuing, setting the target point and stopping together.
        teammate.onChanged += () => changed++;
        Commands.ExecuteCommand("MoveToPoint", teammate, null, Point("Target"), null);
        teammate.Context.usingItem = true;
        teammate.Context.SetTargetPoint(Point("Walk"), () => true);
        teammate.Stop();
        var state = teammate.Context;
        Assert.Null(state.currCommand);
        // The dropped command moves to prevCommand, so it can still be read after the stop.
        Assert.Equal("MoveToPoint", state.prevCommand!.commandID);
        Assert.Null(state.targetPoint);
        Assert.Null(state.targetPointValidator);
        Assert.False(state.usingItem);
        Assert.Equal(1, changed);
    }

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "MoveToPoint")]
    public void Death_drops_only_a_breakable_command(bool breakable, string? after)
    {
        Commands.commands.Find(c => c.commandID == "MoveToPoint")!.breakable = breakable;
        var (teammate, _) = StubTeammate.Build("Quabo", ("Move", 0, 10, "MoveToPoint"));
        Commands.ExecuteCommand("MoveToPoint", teammate, null, Point("Target"), null);
        teammate.OnDeath();
        Assert.Equal(after, teammate.currentCommandID);
    }

    [Fact]
    public void A_path_that_turns_invalid_loses_the_action()
    {
        var (teammate, _) = StubTeammate.Build("Quabo", ("Move", 0, 10, "MoveToPoint"));
        teammate.log = true;
        var log = CaptureLog();
        Runtime.Frame();
        Commands.ExecuteCommand("MoveToPoint", teammate, null, Point("Target"), null);
        Runtime.Frame();
        // Move is already running by now, and the effects are checked without another frame, so
        // the event itself must drop the command and set invalidCondition.
        teammate.moveToPoint!.RaisePathInvalid();
        Assert.Contains(log, e => e.Message == "Lost action");
        Assert.True(teammate.Context.invalidCondition);
        Assert.Null(teammate.currentCommand);
    }

    [Fact]
    public void Init_lists_the_behaviours_command_ids_then_run_and_walk_and_tells_the_game_and_the_registry()
    {
        var added = new List<Teammate>();
        // The listener must be in place before Build, because no frame runs afterwards and the
        // announcement is expected by then.
        EventsManager<GameActions>.AddListener<Teammate>(GameActions.TeammateAdded, added.Add);
        var (teammate, _) = StubTeammate.Build("Quabo", ("Move", 0, 10, "MoveToPoint"), ("Idle", 0, 0, ""), ("Sit", 0, 5, "Use"));
        // Idle's empty id is left out, the other ids keep the order in which the behaviours were
        // added, and Run and Walk follow them.
        Assert.Equal(["MoveToPoint", "Use", "Run", "Walk"], teammate.ApplicableCommands);
        // Through the interface the same property yields a different list, so the static type of
        // the reference matters to callers.
        Assert.Equal(["RandomWalk", "Drop", "Stop", "UseInHands"], ((ICommandAssignable)teammate).ApplicableCommands);
        Assert.Equal([teammate], added);
        Assert.Contains(teammate, Commands.GetRegisteredCommandExecuters());
        Assert.Equal([teammate], Commands.GetCommandExecuters("Use"));
    }
}
