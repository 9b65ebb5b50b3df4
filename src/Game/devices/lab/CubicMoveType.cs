namespace _Game.Scripts.Items;

/// <summary>The six faces of the puzzle cube.</summary>
public enum CubicMoveType
{
    DownPieces = 0,
    UpperPieces = 1,
    RightPieces = 2,
    LeftPieces = 3,
    ForwardPieces = 4,
    BackPieces = 5,
}
