/*
 * Runs FiniteStateMachine<string> against two recording stubs and checks where it ends up and in
 * what order it calls them. State and Flag write to one shared list, so a single assertion fixes
 * the order of state calls and condition resets together. A typical test registers states, adds
 * links, calls Enter and then makes one Update, clearing the list in between when the entry calls
 * don't matter. xUnit builds a new instance of the class per test, so list and machine start
 * fresh.
 */
using SimpleFSM;

namespace Game.Tests.Core.Statemachine;

public class FiniteStateMachineTests
{
    sealed class State(string id, List<string> log) : IFSMState
    {
        public string? id { get; } = id;
        public void Enter() => log.Add("enter " + id);
        public void Update() => log.Add("update " + id);
        public void Exit() => log.Add("exit " + id);
    }

    /// <summary>
    /// Holds its value until the machine calls UpdateCondition, which clears it, so the "reset"
    /// entries show which conditions were checked and when.
    /// </summary>
    sealed class Flag(List<string> log, string name, bool value = false) : ITransitionCondition
    {
        public bool value = value;
        public void UpdateCondition() { log.Add("reset " + name); value = false; }
        public bool IsFulfilled() => value;
    }

    readonly List<string> log = new();
    readonly FiniteStateMachine<string> fsm = new() { name = "test" };

    [Fact]
    public void A_fulfilled_link_moves_once_and_every_checked_condition_is_reset()
    {
        fsm.AddState("A", new State("A", log), defaultState: true);
        fsm.AddState("B", new State("B", log));
        fsm.AddState("C", new State("C", log));
        fsm.AddTransition("A", "B", new Flag(log, "toB", true));
        fsm.AddTransition("A", "C", new Flag(log, "toC"));
        fsm.Enter();
        log.Clear();

        // One Update updates A, moves to B without updating B, and still resets toC although that
        // condition was false.
        fsm.Update();

        Assert.Equal("B", fsm.currStateID);
        Assert.Equal(new[] { "update A", "exit A", "enter B", "reset toB", "reset toC" }, log);
    }

    [Fact]
    public void Two_fulfilled_links_move_through_the_first_target_to_the_second()
    {
        fsm.AddState("A", new State("A", log), defaultState: true);
        fsm.AddState("B", new State("B", log));
        fsm.AddState("C", new State("C", log));
        fsm.AddTransition("A", "B", new Flag(log, "toB", true));
        fsm.AddTransition("A", "C", new Flag(log, "toC", true));
        fsm.Enter();
        log.Clear();

        // A's second link is still checked after the move to B, so C is entered from B within the
        // same Update.
        fsm.Update();

        Assert.Equal("C", fsm.currStateID);
        Assert.Equal(new[] { "update A", "exit A", "enter B", "reset toB", "exit B", "enter C", "reset toC" }, log);
    }

    [Fact]
    public void Re_adding_a_link_replaces_its_condition()
    {
        fsm.AddState("A", new State("A", log), defaultState: true);
        fsm.AddState("B", new State("B", log));
        fsm.AddTransition("A", "B", new Flag(log, "old", true));
        fsm.Enter();
        // Replaced after Enter, so a machine already in A must pick up the new condition. Had the
        // old one, which is true, survived, the machine would have moved to B.
        fsm.AddTransition("A", "B", new Flag(log, "new"));

        fsm.Update();

        Assert.Equal("A", fsm.currStateID);
        Assert.Contains("reset new", log);
        Assert.DoesNotContain("reset old", log);
    }

    [Fact]
    public void A_second_state_under_one_id_fails_with_its_message()
    {
        fsm.AddState("A", new State("A", log));
        var e = Assert.Throws<InvalidOperationException>(() => fsm.AddState("A", new State("A", log)));
        Assert.Equal("State A already added to test", e.Message);
    }

    [Fact]
    public void Without_a_registered_default_nothing_runs_but_update_is_still_raised()
    {
        fsm.AddState("A", new State("A", log));
        fsm.SetDefaultState("missing");
        int updates = 0;
        fsm.onUpdate += () => updates++;

        fsm.Enter();
        fsm.Update();

        // With no state current, the id reads as the text "null" and not as a null reference.
        Assert.Equal("null", fsm.currStateID);
        Assert.Empty(log);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void A_target_without_a_state_keeps_the_previous_state_object_current()
    {
        var a = new State("A", log);
        fsm.AddState("A", a, defaultState: true);
        fsm.AddTransition("A", "ghost", new Flag(log, "toGhost", true));
        fsm.Enter();
        log.Clear();

        // The link to ghost is followed although no state object exists for it: A is exited, stays
        // the current object and is entered again.
        fsm.Update();

        Assert.Same(a, fsm.CurrentState);
        Assert.Equal(new[] { "update A", "exit A", "enter A", "reset toGhost" }, log);
    }

    [Fact]
    public void A_machine_runs_as_a_state_of_another()
    {
        var inner = new FiniteStateMachine<string> { name = "inner" };
        inner.AddState("X", new State("X", log), defaultState: true);
        fsm.AddState("Sub", inner, defaultState: true);

        fsm.Enter();
        fsm.Update();
        fsm.Exit();

        // The id comes from the nested machine's own name, not from the key "Sub" it was
        // registered under.
        Assert.Equal("inner", fsm.currStateID);
        Assert.Equal(new[] { "enter X", "update X", "exit X" }, log);
    }
}
