/*
 * Builds state graphs out of components, runs them through GameStateManager frame by frame and
 * checks the current state, the nodes' running flags and the recorded enter and exit events. State
 * makes an asset that logs its events, StateNode places it in a graph, Link joins two nodes under
 * a condition, and Manager starts the whole. The tests finish the graph before they create the
 * manager, and nothing is asserted about the running machine until a frame has passed. Conditions
 * are then set by hand to provoke moves.
 */
using Engine;
using Grevil;
using Keldra.Core;

namespace Game.Tests.Core.Statemachine;

public class GameStateManagerTests : GameFixture
{
    readonly List<string> log = new();

    GameState State(string name)
    {
        var s = DataAsset.CreateInstance<GameState>();
        s.stateName = name;
        s.onEnter.AddListener(() => log.Add("enter " + name));
        s.onExit.AddListener(() => log.Add("exit " + name));
        return s;
    }

    /// <summary>
    /// The title and the state's name serve different ends: the title is the key the node is
    /// registered under, so it must be unique in a graph, while currentState reports the stateName.
    /// A node titled "Play" with the state "Gameplay" therefore shows up as "Gameplay".
    /// </summary>
    static GameStateNode StateNode(GameStatesGraph graph, string title, GameState state)
    {
        var n = (GameStateNode)graph.CreateNode(typeof(GameStateNode));
        n.title = title;
        n.state = state;
        return n;
    }

    static TransitionCondition Link(GameStatesGraph graph, NodeBase from, NodeBase to)
    {
        // AddChild has to come first, because it creates the transition that GetTransition looks
        // up for the condition.
        from.AddChild(to);
        var c = new GameObject("cond").AddComponent<TransitionCondition>();
        ((Transition)graph.GetTransition(from, to)!).condition = c;
        return c;
    }

    static GameStateManager Manager(GameStatesGraph? graph)
    {
        var go = new GameObject("GameStateManager");
        // The object is inactive while the component is added, so the graph is already assigned
        // when the manager becomes active.
        go.SetActive(false);
        var m = go.AddComponent<GameStateManager>();
        m.graph = graph;
        go.SetActive(true);
        return m;
    }

    [Fact]
    public void Enters_the_default_state_and_follows_a_condition_set_later()
    {
        var graph = new GameObject("graph").AddComponent<GameStatesGraph>();
        var def = (DefaultState)graph.CreateNode(typeof(DefaultState));
        var play = StateNode(graph, "Play", State("Gameplay"));
        var menu = StateNode(graph, "MenuNode", State("Menu"));
        // The link from the default node gets no condition; its child is simply the state the
        // machine starts in.
        def.AddChild(play);
        var enterMenu = Link(graph, play, menu);

        var manager = Manager(graph);
        Runtime.Frame();

        Assert.Equal("Gameplay", manager.currentState);
        Assert.True(play.running);

        enterMenu.SetState(true);
        Runtime.Frame();

        Assert.Equal("Menu", manager.currentState);
        Assert.Equal(new[] { "enter Gameplay", "exit Gameplay", "enter Menu" }, log);
        Assert.False(play.running);
        Assert.True(menu.running);
        // Following the link also cleared the condition, so it must be set again before it can
        // cause another move.
        Assert.False(enterMenu.IsFulfilled());
    }

    [Fact]
    public void A_condition_set_while_no_current_link_uses_it_fires_once_a_state_with_it_is_current()
    {
        var graph = new GameObject("graph").AddComponent<GameStatesGraph>();
        var def = (DefaultState)graph.CreateNode(typeof(DefaultState));
        var a = StateNode(graph, "A", State("A"));
        var b = StateNode(graph, "B", State("B"));
        var c = StateNode(graph, "C", State("C"));
        def.AddChild(a);
        var toB = Link(graph, a, b);
        var toC = Link(graph, b, c);
        var manager = Manager(graph);
        Runtime.Frame();

        // No link of A carries toC, so this frame neither acts on it nor resets it, and it stays
        // true.
        toC.SetState(true);
        Runtime.Frame();
        Assert.Equal("A", manager.currentState);

        // Moving to B takes this whole frame: B's own link, already fulfilled, is not checked
        // until the next one, which then leads to C.
        toB.SetState(true);
        Runtime.Frame();
        Assert.Equal("B", manager.currentState);
        Runtime.Frame();
        Assert.Equal("C", manager.currentState);
    }

    [Fact]
    public void Without_a_default_state_nothing_is_current()
    {
        var graph = new GameObject("graph").AddComponent<GameStatesGraph>();
        StateNode(graph, "A", State("A"));
        var manager = Manager(graph);
        // Two frames show that the machine also stays without a state after its first update.
        Runtime.Frames(2);

        Assert.Equal("null", manager.currentState);
        Assert.Empty(log);
    }

    [Fact]
    public void A_new_default_child_replaces_the_old_one_and_its_link()
    {
        var graph = new GameObject("graph").AddComponent<GameStatesGraph>();
        var def = (DefaultState)graph.CreateNode(typeof(DefaultState));
        var a = StateNode(graph, "A", State("A"));
        var b = StateNode(graph, "B", State("B"));
        def.AddChild(a);
        // A default node keeps a single child, so adding b drops a, a's parent entry and the
        // transition between them.
        def.AddChild(b);

        Assert.Equal(new INode[] { b }, def.children);
        Assert.Empty(a.parents);
        Assert.Null(graph.GetTransition(def, a));
        var manager = Manager(graph);
        Runtime.Frame();
        Assert.Equal("B", manager.currentState);
    }

    [Fact]
    public void Two_nodes_with_one_title_fail_the_build_and_no_state_is_entered()
    {
        var lines = CaptureLog();
        var graph = new GameObject("graph").AddComponent<GameStatesGraph>();
        var def = (DefaultState)graph.CreateNode(typeof(DefaultState));
        var a = StateNode(graph, "A", State("A"));
        // This node is linked to nothing and holds a different asset, yet its title alone collides
        // with the first "A", because unlinked nodes are registered too.
        StateNode(graph, "A", State("A2"));
        def.AddChild(a);

        var manager = Manager(graph);
        Runtime.Frames(2);

        Assert.Equal("null", manager.currentState);
        Assert.Empty(log);
        // The failure surfaces as a logged exception and does not reach the test as a throw, so it
        // has to be looked for in the captured lines.
        Assert.Contains(lines, e => e.Level == LogLevel.Exception && e.Message.Contains("State A already added to FSM1"));
    }

    [Fact]
    public void A_sub_graph_runs_as_one_state_and_marks_its_node_running()
    {
        var inner = new GameObject("inner").AddComponent<GameStatesGraph>();
        var innerDefault = (DefaultState)inner.CreateNode(typeof(DefaultState));
        innerDefault.AddChild(StateNode(inner, "X", State("X")));

        var graph = new GameObject("graph").AddComponent<GameStatesGraph>();
        var def = (DefaultState)graph.CreateNode(typeof(DefaultState));
        var sub = (SubGraph)graph.CreateNode(typeof(SubGraph));
        sub.title = "Nested";
        sub.subGraph = inner;
        def.AddChild(sub);

        var manager = Manager(graph);
        Runtime.Frame();

        // The main machine comes first in the list and the one built for the nested graph second.
        // Both are entered in the same frame, which is why "enter X" is already logged.
        Assert.Equal(2, manager.fsms.Count);
        Assert.True(sub.running);
        Assert.Equal(new[] { "enter X" }, log);
        Assert.Equal("X", manager.fsms[1].currStateID);
    }

    /// <summary>
    /// OddNode is neither a state node, a default node nor a sub-graph. It still gets a plain
    /// FSMState in the machine, logs nothing on its own, and its outgoing link works as usual.
    /// </summary>
    [Fact]
    public void A_node_of_another_kind_is_a_quiet_state_whose_links_are_taken()
    {
        var lines = CaptureLog();
        var graph = new GameObject("graph").AddComponent<GameStatesGraph>();
        var def = (DefaultState)graph.CreateNode(typeof(DefaultState));
        var odd = (OddNode)graph.CreateNode(typeof(OddNode));
        odd.title = "Odd";
        var play = StateNode(graph, "Play", State("Gameplay"));
        def.AddChild(odd);
        var leave = Link(graph, odd, play);

        var manager = Manager(graph);
        Runtime.Frames(3);
        Assert.IsType<GameStateManager.FSMState>(manager.fsms[0].CurrentState);

        leave.SetState(true);
        Runtime.Frame();

        Assert.Equal("Gameplay", manager.currentState);
        Assert.Equal(new[] { "enter Gameplay" }, log);
        Assert.DoesNotContain(lines, e => e.Level >= LogLevel.Error);
    }

    sealed class OddNode : NodeBase;

    [Fact]
    public void The_log_switch_reaches_the_main_machine_at_the_next_frame()
    {
        var manager = Manager(new GameObject("graph").AddComponent<GameStatesGraph>());
        Runtime.Frame();

        manager.log = true;
        // Setting the switch on the manager changes nothing at once; the value is passed on to the
        // machine during the next frame.
        Assert.False(manager.fsms[0].log);
        Runtime.Frame();
        Assert.True(manager.fsms[0].log);
    }

    [Fact]
    public void Disabling_exits_the_main_machine_and_sets_the_shutdown_flag()
    {
        var graph = new GameObject("graph").AddComponent<GameStatesGraph>();
        var def = (DefaultState)graph.CreateNode(typeof(DefaultState));
        def.AddChild(StateNode(graph, "A", State("A")));
        var manager = Manager(graph);
        Runtime.Frame();
        // The flag is static and could carry a value over from elsewhere, so it is checked here
        // first; the later true then comes from disabling the manager.
        Assert.False(GameStateManager.destroing);

        // The exit happens inside this assignment, with no further frame needed.
        manager.enabled = false;

        Assert.True(GameStateManager.destroing);
        Assert.Equal(new[] { "enter A", "exit A" }, log);
    }

    [Fact]
    public void The_shipped_graph_loads_and_the_menu_conditions_move_between_play_and_menu()
    {
        // The context is kept because its Conditions, looked up by name, are the test's way to
        // reach the conditions of a graph it did not build itself.
        var context = new GraphLoadContext();
        var graph = context.LoadGraph<GameStatesGraph>("GameStates/GameStatesGraph");
        Assert.NotNull(graph);
        var manager = Manager(graph);
        Runtime.Frame();
        Assert.Equal("Gameplay", manager.currentState);

        context.Conditions["EnterMenuCondition"].SetState(true);
        Runtime.Frame();
        Assert.Equal("Menu", manager.currentState);

        context.Conditions["ExitMenuCondition"].SetState(true);
        Runtime.Frame();
        Assert.Equal("Gameplay", manager.currentState);
    }
}
