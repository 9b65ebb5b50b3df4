/*
 * Holds a float interval that can be serialized, sampled at random and tested for membership.
 */
using Engine;

namespace Hollin.Utils;

[Serializable]
public struct SerializableRange
{
    public float Min;
    public float Max;

    public SerializableRange(float min, float max) { Min = min; Max = max; }

    /// <summary>Uniform from Min to Max, both included.</summary>
    public readonly float RandomValue => RandomSource.Range(Min, Max);

    /// <summary>
    /// Min above Max contains nothing.
    /// </summary>
    public readonly bool IsContains(float v) => Min <= v && v <= Max;
}
