using Engine.Audio;

namespace Quabo.Scenes.Building;

/// <summary>Short clips drawn from a wave in code, for the sound banks of the devices and the lab.</summary>
static class SynthClips
{
    public const int Frequency = 22050;

    /// <summary>A fixed pseudo-random hiss, the same every run.</summary>
    public static float Noise(float t)
    {
        uint x = (uint)(t * Frequency) * 2654435761u;
        x ^= x >> 13;
        x *= 0x5bd1e995;
        x ^= x >> 15;
        return (x & 0xFFFF) / 32767.5f - 1f;
    }

    /// <summary>A clip of the wave (given the time and the share left, 1 down to 0); a looping one (no fade) keeps its level to the end.</summary>
    public static AudioClip Make(string clipName, float seconds, Func<float, float, float> wave, bool fade = true)
    {
        var samples = new float[(int)(Frequency * seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / Frequency;
            float left = fade ? 1f - (float)i / samples.Length : 1f;
            samples[i] = Math.Clamp(wave(t, left), -1f, 1f);
        }
        return AudioClip.FromSamples(clipName, samples, 1, Frequency);
    }
}
