/*
 * Keeps a graph's links in a list beside its nodes, which are components on the same object.
 * NodeBase calls AddTransition and RemoveTransition as children and parents change, and both ends
 * of a pair make the call, so the repeat must do nothing. A link belongs to an ordered pair of
 * nodes, compared by reference.
 */
using Engine;

namespace Grevil;

/// <summary>A graph: its nodes and links are components on this component's object.</summary>
public class GrevilBase : Behaviour, IGrevil
{
    public bool hideNodes;
    public INode? selectedEditorNode;
    public TransitionBase? selectedTransition;
    public List<TransitionBase> transitions = new();

    string IGrevil.name => gameObject.name;

    public virtual Type type => typeof(GrevilBase);

    public virtual bool allowCyclingConnections => true;

    public object Object => this;

    /// <summary>Every node on the graph's object, in component order.</summary>
    public List<INode> GetNodes()
    {
        var list = new List<INode>();
        gameObject.GetComponents(list);
        return list;
    }

    public void NodeSelected(INode? node) => selectedEditorNode = node;

    public void TransitionSelected(INode node1, INode node2) => selectedTransition = GetTransition(node1, node2);

    public TransitionBase? GetTransition(INode node1, INode node2)
    {
        // Order matters: a link from A to B is not found when asked for B to A.
        foreach (var t in transitions)
            if (t != null && ReferenceEquals(t._node1, node1) && ReferenceEquals(t._node2, node2)) return t;
        return null;
    }

    public List<System.Numerics.Vector2> GetTransitionDrawPoints(INode node1, INode node2)
        => GetTransition(node1, node2)?.drawPoints ?? new List<System.Numerics.Vector2>();

    public INode CreateNode(Type type)
    {
        // Checked before anything is added, so a wrong type throws without leaving a component
        // behind.
        if (!typeof(INode).IsAssignableFrom(type) || !typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a node component");
        var c = gameObject.AddComponent(type);
        // A node without its graph would still record children, but its AddChild would create no
        // link.
        if (c is NodeBase node) node._graph = this;
        c.hideFlags = HideFlags.HideInHierarchy;
        return (INode)c;
    }

    /// <summary>
    /// GameStatesGraph overrides this to make a Transition, the link class that can hold a
    /// condition.
    /// </summary>
    public virtual TransitionBase CreateTransition() => gameObject.AddComponent<TransitionBase>();

    /// <summary>Creates the link from <paramref name="node1"/> to <paramref name="node2"/> unless it exists.</summary>
    public void AddTransition(NodeBase node1, NodeBase node2)
    {
        if (GetTransition(node1, node2) != null) return;
        var t = CreateTransition();
        t._node1 = node1;
        t._node2 = node2;
        t.hideFlags = HideFlags.HideInHierarchy;
        var r1 = node1.rect;
        var r2 = node2.rect;
        // One bend at node1's centre x and node2's centre y: for 160 by 50 nodes at (0, 0) and
        // (300, 200) it is (80, 225). It is computed only here, from the rects as they are now.
        t._pathPoints.Add(new System.Numerics.Vector2(r1.x + r1.width / 2f, r2.y + r2.height / 2f));
        transitions.Add(t);
    }

    /// <summary>Destroys at once every link from <paramref name="node1"/> to <paramref name="node2"/>.</summary>
    public void RemoveTransition(NodeBase node1, NodeBase node2)
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = transitions.Count - 1; i >= 0; i--)
        {
            var t = transitions[i];
            if (t == null || !ReferenceEquals(t._node1, node1) || !ReferenceEquals(t._node2, node2)) continue;
            transitions.RemoveAt(i);
            DestroyImmediate(t);
        }
    }
}
