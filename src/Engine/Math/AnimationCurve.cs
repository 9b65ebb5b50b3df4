namespace Engine;

/// <summary>
/// A designer curve: cubic Hermite segments between keys sorted by time; before the first key and
/// after the last the end values hold.
/// </summary>
public sealed class AnimationCurve
{
    public Keyframe[] keys;

    public AnimationCurve() => keys = Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public int length => keys.Length;

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public float Evaluate(float time)
    {
        int cursor = 1;
        return Evaluate(time, ref cursor);
    }

    /// <summary>
    /// The same value as <see cref="Evaluate(float)"/>, searching from the segment found last time, so a curve
    /// sampled at steadily moving times finds its segment in a step or two.
    /// </summary>
    public float Evaluate(float time, ref int cursor)
    {
        var k = keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (time <= k[0].time) { cursor = 1; return k[0].value; }
        if (time >= k[n - 1].time) { cursor = n - 1; return k[n - 1].value; }
        int i = cursor < 1 || cursor >= n ? 1 : cursor;
        while (i > 1 && k[i - 1].time >= time) i--;
        while (k[i].time < time) i++;
        cursor = i;
        var a = k[i - 1];
        var b = k[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>
    /// The slope a smooth curve has at key <paramref name="index"/>: the line through its neighbours; flat at the ends,
    /// unless <paramref name="wrap"/> and the ends hold the same value, when the ends take the slope across the wrap.
    /// </summary>
    public float SmoothSlope(int index, bool wrap = false)
    {
        var k = keys;
        int n = k.Length;
        if (n < 2) return 0f;
        if (index > 0 && index < n - 1)
        {
            float span = k[index + 1].time - k[index - 1].time;
            return span <= 0f ? 0f : (k[index + 1].value - k[index - 1].value) / span;
        }
        if (!wrap || n < 3 || k[0].value != k[n - 1].value) return 0f;
        float across = (k[1].time - k[0].time) + (k[n - 1].time - k[n - 2].time);
        return across <= 0f ? 0f : (k[1].value - k[n - 2].value) / across;
    }

    /// <summary>Sets both tangents of every key to <see cref="SmoothSlope"/>.</summary>
    public void SmoothTangents(bool wrap = false)
    {
        var slopes = new float[keys.Length];
        for (int i = 0; i < slopes.Length; i++) slopes[i] = SmoothSlope(i, wrap);
        for (int i = 0; i < slopes.Length; i++) { keys[i].inTangent = slopes[i]; keys[i].outTangent = slopes[i]; }
    }
}
