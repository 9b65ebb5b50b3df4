namespace Engine;

/// <summary>
/// A mixer with exposed volume parameters in decibels (0 dB full, -80 dB silent). Headless it only
/// keeps the values; an audio device reads them through <see cref="LinearGain"/>.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    readonly Dictionary<string, float> exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name, params string[] exposedParameters)
    {
        this.name = name;
        foreach (var p in exposedParameters) exposed[p] = 0f;
    }

    /// <summary>Sets an exposed parameter; answers false (changing nothing) for a name the mixer doesn't expose.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!exposed.ContainsKey(parameter)) return false;
        exposed[parameter] = value;
        return true;
    }

    public bool GetFloat(string parameter, out float value) => exposed.TryGetValue(parameter, out value);

    public IReadOnlyCollection<string> ExposedParameters => exposed.Keys;

    /// <summary>Decibels to a 0..1 gain; -80 dB and below is silence.</summary>
    public static float LinearGain(float decibels) => decibels <= -80f ? 0f : MathF.Min(1f, MathF.Pow(10f, decibels / 20f));
}
