using System.Numerics;
using Engine;

namespace Grevil;

/// <summary>A directed link between two nodes of a graph, with points for drawing it.</summary>
public class TransitionBase : Behaviour, ITransition
{
    [Serialized] internal NodeBase? _node1;
    [Serialized] internal NodeBase? _node2;
    [Serialized] internal Vector2 _node1PointShift;
    [Serialized] internal Vector2 _node2PointShift;
    [Serialized] internal List<Vector2> _pathPoints = new();

    public NodeBase? node1 => _node1;

    public NodeBase? node2 => _node2;

    public List<Vector2> drawPoints => _pathPoints;
}
