using System.Globalization;
using System.Numerics;
using Engine;

namespace _Game.Scripts.Items;

/// <summary>One small cube of the puzzle cube; it knows its place on the 3 × 3 × 3 grid from its local position.</summary>
public class RubikCubePiece : Behaviour
{
    /// <summary>The distance of an outer piece's centre from the cube's centre along each axis.</summary>
    public const float GridValue = 0.2943366f;
    public const float Tolerance = 0.05f;

    /// <summary>The grid values in the order ties are settled in.</summary>
    public static readonly float[] GridValues = { -GridValue, 0f, GridValue };

    (int x, int y, int z) logicalPosition;

    public (int x, int y, int z) LogicalPosition { get => logicalPosition; set => logicalPosition = value; }

    /// <summary>The index (0, 1, 2 for −, 0, +) of the nearest grid value; the first of equal distances wins.</summary>
    public static int NearestIndex(float coordinate, out float distance)
    {
        int best = 0;
        distance = float.PositiveInfinity;
        for (int i = 0; i < GridValues.Length; i++)
        {
            float d = MathF.Abs(coordinate - GridValues[i]);
            if (d < distance)
            {
                distance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>−1, 0 or 1 for a local coordinate on the grid; an argument error when it is off the grid.</summary>
    public int GetPositionBy(float pos)
    {
        int index = NearestIndex(pos, out float distance);
        if (distance <= Tolerance) return index - 1;
        var inv = CultureInfo.InvariantCulture;
        EngineLog.LogError(string.Format(inv, "Position {0} for {1} is too far from expected values ({2}, 0, {3}). Difference: {4}",
            pos, name, -GridValue, GridValue, distance));
        throw new ArgumentException(string.Format(inv, "Invalid position: {0}", pos));
    }

    public void SetPos()
    {
        var p = transform.localPosition;
        var next = (GetPositionBy(p.X), GetPositionBy(p.Y), GetPositionBy(p.Z));
        if (next == (0, 0, 0))
        {
            EngineLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "Invalid position for {0}: {1}. Setting to (0, 0, 0) is not allowed.", name, p));
            return;
        }
        logicalPosition = next;
    }
}
