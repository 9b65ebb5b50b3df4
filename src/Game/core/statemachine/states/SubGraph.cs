using Grevil;

namespace Keldra.Core;

/// <summary>A node that runs a whole nested graph as one state.</summary>
[GraphNode(typeof(GameStatesGraph), "Sub graph")]
public sealed class SubGraph : NodeBase
{
    public GameStatesGraph? subGraph;

    protected internal override void Load(NodeData data, GraphLoadContext context)
    {
        if (!string.IsNullOrEmpty(data.reference)) subGraph = context.LoadGraph<GameStatesGraph>(data.reference);
    }
}
