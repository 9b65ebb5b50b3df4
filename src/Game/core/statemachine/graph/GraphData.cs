using Engine;

namespace Grevil;

/// <summary>A graph as the editor stores it: nodes in component order, then links.</summary>
public sealed class GraphData : DataAsset
{
    public List<NodeData> nodes = new();
    public List<TransitionData> transitions = new();
}
