/*
 * Tests StateMachine together with its states and links, from the order of calls to delays,
 * pausing, events and misuse. The machine enters a state, runs its Execute routine over frames,
 * and afterwards asks the state's links for a successor. Recorded finishes its routine and so can
 * move on, Endless holds the machine in place, and RecordedLink logs when it is enabled and
 * disabled. Time passes only through Runtime frames, so each test controls how far the machine
 * gets.
 */
using System.Collections;
using Engine;
using Keldra.Core;

namespace Game.Tests.Core.Statemachine;

public class StateMachineTests : GameFixture
{
    readonly List<string> log = new();

    sealed class Recorded(string id, List<string> log, Action? onExecute = null) : State(onExecute)
    {
        public override void Enter() => log.Add(id + ".enter");
        public override void Exit() => log.Add(id + ".exit");
    }

    /// <summary>
    /// The routine never finishes, so the machine stays here until another state is set or it is
    /// stopped.
    /// </summary>
    sealed class Endless(string id, List<string> log) : AbstractState
    {
        public override void Enter() => log.Add(id + ".enter");
        public override void Exit() => log.Add(id + ".exit");
        public override IEnumerator Execute() { while (true) yield return null; }
    }

    /// <summary>
    /// Agrees to every move, which leaves the logged enable and disable calls as the thing under
    /// test.
    /// </summary>
    sealed class RecordedLink(string id, IState next, List<string> log) : ILink
    {
        public bool Validate(out IState? nextState) { nextState = next; return true; }
        public void Enable() => log.Add(id + ".enable");
        public void Disable() => log.Add(id + ".disable");
    }

    sealed class PlainEvent : AbstractGameEvent { public override void Reset() { } }

    [Fact]
    public void Callback_runs_a_frame_later_then_the_loop_exits_disables_enters_and_enables_in_order()
    {
        var b = new Recorded("B", log);
        b.AddLink(new RecordedLink("B-link", new Endless("C", log), log));
        var a = new Recorded("A", log, () => log.Add("A.callback"));
        a.AddLink(new RecordedLink("A-link", b, log));
        var machine = new StateMachine();

        machine.Run(a);
        // Run enters the first state before it returns; the callback and the move wait for a
        // frame.
        Assert.Equal(new[] { "A.enter" }, log);
        Assert.True(machine.IsRunning);

        Runtime.Frame();
        // A-link is disabled without having been enabled, because Run does not enable the links of
        // the state it starts with. B-link agrees as well, but C is not entered within this frame.
        Assert.Equal(new[] { "A.enter", "A.callback", "A.exit", "A-link.disable", "B.enter", "B-link.enable" }, log);
        Assert.Same(b, machine.CurrentState);
    }

    [Fact]
    public void State_without_a_validating_link_stays_current()
    {
        var a = new Recorded("A", log);
        var machine = new StateMachine();
        machine.Run(a);
        Runtime.Frames(10);

        Assert.Same(a, machine.CurrentState);
        Assert.Equal(new[] { "A.enter" }, log);
    }

    [Fact]
    public void Setting_a_state_while_the_current_routine_runs_stops_and_exits_it()
    {
        var a = new Endless("A", log);
        var b = new Endless("B", log);
        var machine = new StateMachine();
        machine.SetCurrentState(a);
        Runtime.Frames(2);

        // The switch happens inside this call: A is exited before B is entered, though A's routine
        // had not ended.
        machine.SetCurrentState(b);

        Assert.Equal(new[] { "A.enter", "A.exit", "B.enter" }, log);
        Assert.Same(b, machine.CurrentState);
        Runtime.Frames(2);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Delay_counts_game_time_and_holds_while_time_is_stopped()
    {
        var next = new Endless("next", log);
        var delay = new DelayState(2f);
        delay.AddLink(new Link(next));
        var machine = new StateMachine();
        machine.Run(delay);
        Assert.Equal("DelayState", delay.Name);

        // At 60 frames a second the delay needs 120 counted frames. These 60 and the later 55 make
        // 115, which is too few, and the last 10 pass the mark. The 200 frames at time scale zero
        // add nothing.
        Runtime.Frames(60);
        Time.timeScale = 0f;
        Runtime.Frames(200);
        Assert.Same(delay, machine.CurrentState);

        Time.timeScale = 1f;
        Runtime.Frames(55);
        Assert.Same(delay, machine.CurrentState);
        Runtime.Frames(10);
        Assert.Same(next, machine.CurrentState);
    }

    [Fact]
    public void Zero_delay_ends_at_its_first_step()
    {
        var next = new Endless("next", log);
        var delay = new DelayState(0f);
        delay.AddLink(new Link(next));
        var machine = new StateMachine();
        machine.Run(delay);
        // One frame is enough: with nothing to wait for, the delay ends and its link is followed
        // at once.
        Runtime.Frame();
        Assert.Same(next, machine.CurrentState);
    }

    [Fact]
    public void Pause_stops_time_on_entry_and_restarts_it_when_a_link_leads_away()
    {
        bool paused = false;
        var gate = new PlainEvent();
        var pause = new PauseState(() => paused = true);
        var after = new Endless("after", log);
        pause.AddLink(new EventLink(gate, after));
        var first = new Recorded("first", log);
        // The pause is reached through a link and not by Run, because its event link must be
        // enabled to hear the gate.
        first.AddLink(new Link(pause));
        var machine = new StateMachine();
        machine.Run(first);

        Runtime.Frames(3);
        Assert.Same(pause, machine.CurrentState);
        Assert.True(paused);
        Assert.Equal(0f, Time.timeScale);

        // Time stands still, but frames go on and the machine still checks the links, so the event
        // can end the pause.
        gate.Raise();
        Runtime.Frame();
        Assert.Same(after, machine.CurrentState);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Event_link_of_the_first_state_is_never_enabled()
    {
        var gate = new PlainEvent();
        var a = new Recorded("A", log);
        a.AddLink(new EventLink(gate, new Endless("B", log)));
        var machine = new StateMachine();
        machine.Run(a);
        Runtime.Frames(2);

        // The gate has no effect: links are enabled on a move into a state, and A was entered by
        // Run.
        gate.Raise();
        Runtime.Frames(2);

        Assert.Same(a, machine.CurrentState);
    }

    [Fact]
    public void Event_raised_before_the_link_is_enabled_does_not_count()
    {
        var gate = new PlainEvent();
        var b = new Recorded("B", log);
        var c = new Endless("C", log);
        var link = new EventLink(gate, c);
        b.AddLink(link);
        // Marks the link as raised while it is still disabled. Enabling it on the way into B
        // discards that mark, so B stays current until the gate is raised again.
        link.OnEventRaised();
        var a = new Recorded("A", log);
        a.AddLink(new Link(b));
        var machine = new StateMachine();
        machine.Run(a);
        Runtime.Frames(3);

        Assert.Same(b, machine.CurrentState);
        gate.Raise();
        Runtime.Frame();
        Assert.Same(c, machine.CurrentState);
    }

    [Fact]
    public void Stop_exits_the_state_so_the_machine_can_run_again()
    {
        var a = new Recorded("A", log);
        var machine = new StateMachine();
        machine.Run(a);
        Runtime.Frames(2);

        // Stop exits the state and clears it, which lets the same machine enter another state
        // through Run straight away.
        machine.Stop();
        Assert.False(machine.IsRunning);
        Assert.Null(machine.CurrentState);
        Assert.Equal(new[] { "A.enter", "A.exit" }, log);

        var b = new Recorded("B", log);
        machine.Run(b);
        Assert.Equal("B.enter", log[^1]);
    }

    [Fact]
    public void Misuse_fails_with_the_documented_errors()
    {
        var machine = new StateMachine();
        var e = Assert.Throws<ArgumentNullException>(() => machine.SetCurrentState(null!));
        Assert.Equal("state", e.ParamName);
        // The null is rejected before anything changes, so the machine still has no state.
        Assert.Null(machine.CurrentState);

        var skip = Assert.Throws<InvalidOperationException>(() => machine.Skip());
        Assert.Equal("CurrentState is null!", skip.Message);
    }

    [Fact]
    public void Links_are_unique_and_the_first_validating_one_wins()
    {
        var a = new Recorded("A", log);
        var x = new Endless("X", log);
        var refusing = new EventLink(new PlainEvent(), new Endless("Y", log));
        var link = new Link(x);
        // This link comes first but its event was not raised, so validation passes over it to the
        // next.
        a.AddLink(refusing);
        a.AddLink(link);
        a.AddLink(link);

        Assert.True(a.ValidateLinks(out var next));
        Assert.Same(x, next);

        // One removal is enough after two additions. Had the repeat been stored, a second copy
        // would still validate.
        a.RemoveLink(link);
        Assert.False(a.ValidateLinks(out next));
        Assert.Null(next);
        a.RemoveAllLinks();
        Assert.False(a.ValidateLinks(out _));
    }
}
