namespace Engine.Animation;

/// <summary>
/// Clips blended by one float parameter: between the two neighbouring thresholds by where the parameter lies,
/// the nearest end below the first or above the last. Children play in step by normalised time.
/// </summary>
public sealed class BlendTree
{
    public string parameter = "";
    /// <summary>In ascending threshold order.</summary>
    public List<BlendTreeChild> children = new();

    /// <summary>Writes each child's weight for a parameter value into <paramref name="weights"/>.</summary>
    public void Weights(float value, Span<float> weights)
    {
        weights.Clear();
        int n = children.Count;
        if (n == 0) return;
        if (value <= children[0].threshold) { weights[0] = 1f; return; }
        if (value >= children[n - 1].threshold) { weights[n - 1] = 1f; return; }
        for (int i = 1; i < n; i++)
        {
            float a = children[i - 1].threshold, b = children[i].threshold;
            if (value > b) continue;
            float t = b > a ? (value - a) / (b - a) : 1f;
            weights[i - 1] = 1f - t;
            weights[i] = t;
            return;
        }
    }
}
