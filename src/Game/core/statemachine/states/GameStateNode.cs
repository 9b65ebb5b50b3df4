/*
 * Ties a graph node to the GameState at its reference path, for GameStateManager to add to a
 * machine.
 */
using Engine;
using Grevil;

namespace Keldra.Core;

/// <summary>A node that runs a <see cref="GameState"/> under the node's title.</summary>
[GraphNode(typeof(GameStatesGraph), "Game state")]
public sealed class GameStateNode : NodeBase
{
    public GameState? state;

    public override bool IsValid() => state != null;

    protected internal override void Load(NodeData data, GraphLoadContext context)
    {
        if (string.IsNullOrEmpty(data.reference)) return;
        state = Resources.Load<GameState>(data.reference);
        // The graph loader sets title before calling Load, so the message can name the node.
        if (state is null) EngineLog.LogError("Game state " + data.reference + " not found for node " + title);
    }
}
