/*
 * Checks the node graph on its own, without a state machine: links between nodes, their removal,
 * draw points, successor search, ordering and node creation. Nodes are components made by the
 * graph, and a link is recorded in three places that must agree: the parent's children, the
 * child's parents and the graph's transitions. The last test covers the condition component that
 * such links can carry.
 */
using Engine;
using Grevil;

namespace Game.Tests.Core.Statemachine;

public class NodeGraphTests : GameFixture
{
    [GraphNode(typeof(GrevilBase))]
    sealed class PlainNode : NodeBase;

    /// <summary>
    /// Field initialisers run before the base constructor, so this object is created before the
    /// body of any GameFixture constructor.
    /// </summary>
    readonly GrevilBase graph = new GameObject("graph").AddComponent<GrevilBase>();

    PlainNode Node(string title, float x = 0)
    {
        var n = (PlainNode)graph.CreateNode(typeof(PlainNode));
        n.title = title;
        n.rect = n.rect with { x = x };
        return n;
    }

    [Fact]
    public void Linking_from_either_end_keeps_one_entry_each_side_and_one_link()
    {
        var a = Node("A");
        var b = Node("B");

        a.AddChild(b);
        a.AddChild(b);
        // AddParent is the same operation seen from the child, so it finds the link already
        // present. The transition is directed, with the parent as node1, and the reverse lookup
        // gives null.
        b.AddParent(a);

        Assert.Equal(new INode[] { b }, a.children);
        Assert.Equal(new INode[] { a }, b.parents);
        Assert.Single(graph.transitions);
        var link = graph.GetTransition(a, b)!;
        Assert.Same(a, link.node1);
        Assert.Same(b, link.node2);
        Assert.Null(graph.GetTransition(b, a));
    }

    [Fact]
    public void Removing_the_child_removes_the_parent_entry_and_destroys_the_link()
    {
        var a = Node("A");
        var b = Node("B");
        a.AddChild(b);
        var link = graph.GetTransition(a, b)!;

        a.RemoveChild(b);

        Assert.Empty(a.children);
        Assert.Empty(b.parents);
        Assert.Empty(graph.transitions);
        // The reference is still held here, so the test asks the engine whether the object behind
        // it was destroyed.
        Assert.False(EngineObject.IsAlive(link));
    }

    [Fact]
    public void New_link_gets_one_draw_point_between_its_ends()
    {
        var a = Node("A", x: 100);
        var b = Node("B");
        b.rect = new Rect(0, 200, 160, 50);

        a.AddChild(b);

        // The y of 225 is the middle of B, 200 + 50 / 2, and the x of 180 lies 80 to the right of
        // A's left edge at 100.
        Assert.Equal(new[] { new System.Numerics.Vector2(180, 225) }, graph.GetTransitionDrawPoints(a, b));
        Assert.Empty(graph.GetTransitionDrawPoints(b, a));
    }

    [Fact]
    public void Successors_of_a_cycle_list_each_node_once_breadth_first()
    {
        var a = Node("A");
        var b = Node("B");
        var c = Node("C");
        var d = Node("D");
        a.AddChild(b);
        a.AddChild(c);
        b.AddChild(d);
        b.AddChild(a);

        // A's children b and c come first, then b's children d and a. The start node is listed too
        // because the cycle leads back to it, and it is not expanded again.
        Assert.Equal(new INode[] { b, c, d, a }, a.GetAllSuccessors());
        Assert.True(d.IsDescendantOf(a));
        Assert.False(c.IsDescendantOf(d));
    }

    [Fact]
    public void Children_sort_by_x_and_the_lists_handed_out_are_copies()
    {
        var a = Node("A");
        var right = Node("R", x: 300);
        var left = Node("L", x: -10);
        a.AddChild(right);
        a.AddChild(left);

        // This clears a copy. If the node's own list were handed out, the sorted result below
        // would be empty.
        a.children.Clear();
        a.SortChildren();

        Assert.Equal(new INode[] { left, right }, a.children);
    }

    [Fact]
    public void Nodes_are_listed_in_component_order_and_non_nodes_cannot_be_created()
    {
        var a = Node("A");
        var b = Node("B");
        Assert.Equal(new INode[] { a, b }, graph.GetNodes());
        Assert.Same(graph, a.graph);
        Assert.Throws<ArgumentException>(() => graph.CreateNode(typeof(Transform)));
    }

    [Fact]
    public void A_condition_set_true_holds_until_updated()
    {
        var condition = new GameObject("c").AddComponent<TransitionCondition>();
        Assert.False(condition.IsFulfilled());

        condition.SetState(true);
        Assert.True(condition.IsFulfilled());
        // Reading the condition does not use it up; UpdateCondition alone turns it off here.
        Assert.True(condition.IsFulfilled());

        condition.UpdateCondition();
        Assert.False(condition.IsFulfilled());
    }
}
