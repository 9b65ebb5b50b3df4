using System.Numerics;

namespace Grevil;

/// <summary>A directed link between two nodes.</summary>
public interface ITransition
{
    NodeBase? node1 { get; }
    NodeBase? node2 { get; }
    List<Vector2> drawPoints { get; }
}
