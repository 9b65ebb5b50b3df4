/*
 * Keeps colour and alpha as two independent key lists, which Evaluate searches separately and
 * joins at the end. It needs both in ascending time; SetKeys sorts them, but code that assigns the
 * public arrays directly must keep that order itself.
 */
namespace Engine.Effects;

/// <summary>
/// Colour over a span from 0 to 1: colour keys and alpha keys, each blended linearly between neighbours and held
/// beyond the first and last. With no keys it is opaque white.
/// </summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = Array.Empty<GradientColorKey>();
    public GradientAlphaKey[] alphaKeys = Array.Empty<GradientAlphaKey>();

    public Gradient() { }

    public Gradient(Color from, Color to)
    {
        SetKeys(new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
            new[] { new GradientAlphaKey(from.a, 0f), new GradientAlphaKey(to.a, 1f) });
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        // Sorting works on copies, so the caller's arrays keep their order. Keys with equal times
        // may end up either way round, as Array.Sort is not stable.
        colorKeys = (GradientColorKey[])colors.Clone();
        alphaKeys = (GradientAlphaKey[])alphas.Clone();
        Array.Sort(colorKeys, static (a, b) => a.time.CompareTo(b.time));
        Array.Sort(alphaKeys, static (a, b) => a.time.CompareTo(b.time));
    }

    public Color Evaluate(float time)
    {
        var c = Color.white;
        var keys = colorKeys;
        if (keys.Length > 0)
        {
            // The search stops at the first key at or after the time. With keys at 0, 0.5 and 1, a
            // time of 0.75 gives i = 2 and blends the last two keys by 0.25 / 0.5 = 0.5.
            int i = 0;
            while (i < keys.Length && keys[i].time < time) i++;
            if (i == 0) c = keys[0].color;
            else if (i == keys.Length) c = keys[^1].color;
            else
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.time - a.time;
                c = Color.Lerp(a.color, b.color, span <= 0f ? 1f : (time - a.time) / span);
            }
        }
        var alphas = alphaKeys;
        float alpha = 1f;
        if (alphas.Length > 0)
        {
            int i = 0;
            while (i < alphas.Length && alphas[i].time < time) i++;
            if (i == 0) alpha = alphas[0].alpha;
            else if (i == alphas.Length) alpha = alphas[^1].alpha;
            else
            {
                var a = alphas[i - 1];
                var b = alphas[i];
                float span = b.time - a.time;
                alpha = a.alpha + (b.alpha - a.alpha) * (span <= 0f ? 1f : (time - a.time) / span);
            }
        }
        // This replaces the alpha that came with the colour keys, so only the alpha keys decide
        // opacity.
        c.a = alpha;
        return c;
    }
}
