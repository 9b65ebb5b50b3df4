namespace Grevil;

/// <summary>A graph: nodes and directed links kept as components on one scene object.</summary>
public interface IGrevil
{
    string name { get; }
    Type type { get; }
    List<INode> GetNodes();
    void NodeSelected(INode? node);
    void TransitionSelected(INode node1, INode node2);
    TransitionBase? GetTransition(INode node1, INode node2);
    INode CreateNode(Type type);
    object Object { get; }
    bool allowCyclingConnections { get; }
}
