/*
 * Registers graph data built in memory under resource paths, loads it through GraphLoadContext and
 * checks what is shared and how bad content is reported. Links refer to nodes by title, nodes
 * refer to their state or nested graph by resource path, and conditions are matched by name within
 * one context.
 */
using Engine;
using Grevil;
using Keldra.Core;

namespace Game.Tests.Core.Statemachine;

public class GraphLoadContextTests : GameFixture
{
    static GraphData Graph(NodeData[] nodes, params TransitionData[] links)
    {
        var g = DataAsset.CreateInstance<GraphData>();
        g.nodes.AddRange(nodes);
        g.transitions.AddRange(links);
        return g;
    }

    static NodeData Node(string type, string title, string reference = "") => new() { type = type, title = title, reference = reference };

    /// <summary>
    /// An empty condition name yields a transition whose condition is null, as the link from "S" to
    /// "One" shows.
    /// </summary>
    static TransitionData Link(string from, string to, string condition = "") => new() { from = from, to = to, condition = condition };

    [Fact]
    public void Links_naming_one_condition_share_it_and_a_graph_nested_twice_is_built_once()
    {
        var state = DataAsset.CreateInstance<GameState>();
        state.stateName = "S";
        Resources.RegisterAsset("T/S", state);
        Resources.RegisterAsset("T/Inner", Graph(new[] { Node("GameStateNode", "S", "T/S") }));
        Resources.RegisterAsset("T/Main", Graph(
            new[] { Node("SubGraph", "One", "T/Inner"), Node("SubGraph", "Two", "T/Inner"), Node("GameStateNode", "S", "T/S") },
            Link("One", "S", "Go"), Link("Two", "S", "Go"), Link("S", "One")));

        var context = new GraphLoadContext();
        var main = context.LoadGraph<GameStatesGraph>("T/Main")!;

        var subs = main.GetComponents<SubGraph>();
        // Both nodes name the path "T/Inner", and the context hands the second one the graph it
        // built for the first.
        Assert.Same(subs[0].subGraph, subs[1].subGraph);
        Assert.Same(state, subs[0].subGraph!.GetComponent<GameStateNode>()!.state);
        // "Go" appears on two links but makes one entry, and the first two transitions, which
        // follow the order of the data, both point to it.
        var go = Assert.Single(context.Conditions).Value;
        Assert.All(main.transitions.OfType<Transition>().Take(2), t => Assert.Same(go, t.condition));
        Assert.Null(((Transition)main.transitions[2]).condition);
    }

    [Fact]
    public void Content_errors_are_reported()
    {
        var lines = CaptureLog();
        // Transform is an existing component type but not a node, so knowing the type name is not
        // enough to pass.
        Resources.RegisterAsset("T/BadType", Graph(new[] { Node("Transform", "X") }));
        Resources.RegisterAsset("T/BadLink", Graph(new[] { Node("DefaultState", "D") }, Link("D", "Nowhere")));

        Assert.Throws<InvalidDataException>(() => new GraphLoadContext().LoadGraph<GameStatesGraph>("T/BadType"));
        Assert.Throws<InvalidDataException>(() => new GraphLoadContext().LoadGraph<GameStatesGraph>("T/BadLink"));
        // A missing graph is treated more mildly than broken content: the result is null and an
        // error is logged, with no exception.
        Assert.Null(new GraphLoadContext().LoadGraph<GameStatesGraph>("T/Missing"));
        Assert.Contains(lines, e => e.Level == LogLevel.Error && e.Message == "Graph T/Missing not found");
    }
}
