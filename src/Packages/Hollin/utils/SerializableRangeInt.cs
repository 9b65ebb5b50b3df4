/*
 * Holds an integer interval that can be serialized, sampled and tested for membership.
 */
using Engine;

namespace Hollin.Utils;

[Serializable]
public struct SerializableRangeInt
{
    public int Min;
    public int Max;

    public SerializableRangeInt(int min, int max) { Min = min; Max = max; }

    /// <summary>Uniform from Min included to Max excluded.</summary>
    public readonly int RandomValue => RandomSource.Range(Min, Max);

    /// <summary>
    /// Adds one because Range excludes its upper bound: 1 to 3 draws 1, 2 or 3.
    /// </summary>
    public readonly int RandomValueInclusive => RandomSource.Range(Min, Max + 1);

    public readonly bool IsContains(int v) => Min <= v && v <= Max;
}
