using Engine.Audio;

namespace Quabo.Scenes;

/// <summary>Short tones for placing, removing and picking up parts, made in code so the scenes need no sound files.</summary>
internal static class BuildingSounds
{
    const int Frequency = 22050;

    public static AudioClip Place => Tone("Place", 520f, 0.12f);
    public static AudioClip Destroy => Tone("Destroy", 180f, 0.18f);
    public static AudioClip Edit => Tone("Edit", 760f, 0.08f);

    /// <summary>A sine tone with a quick fall, quiet enough to repeat often.</summary>
    static AudioClip Tone(string name, float pitch, float seconds)
    {
        var samples = new float[(int)(Frequency * seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / Frequency;
            float fade = 1f - (float)i / samples.Length;
            samples[i] = 0.35f * fade * fade * MathF.Sin(2f * MathF.PI * pitch * t);
        }
        return AudioClip.FromSamples(name, samples, 1, Frequency);
    }
}
