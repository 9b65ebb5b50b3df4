using System.Numerics;

namespace _Game.Scripts.Items;

/// <summary>One face turn of a state of the puzzle cube's sequence: which face, by which Euler angles.</summary>
[Serializable]
public class CubicCombinator
{
    public CubicMoveType MoveType;
    public Vector3 MovePosition;
}
