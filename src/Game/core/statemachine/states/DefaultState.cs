using Grevil;

namespace Keldra.Core;

/// <summary>Marks the state entered first: its one child. A new child replaces the old one and its link.</summary>
[GraphNode(typeof(GameStatesGraph), "Default state")]
public sealed class DefaultState : NodeBase
{
    public override bool allowMultipleNodes => false;

    public override void AddChild(NodeBase node)
    {
        var current = children;
        if (current.Count > 0 && ReferenceEquals(current[0], node)) return;
        foreach (var old in current) RemoveChild((NodeBase)old);
        base.AddChild(node);
    }
}
