/*
 * Synthesises short device sounds as clips and keeps them by name. Get looks in the cache first
 * and builds a missing clip from a formula of time and envelope, handing it to SynthClips through
 * Make. The cache empties on a runtime reset, so a clip is built again at the next request.
 */
using Engine.Audio;

namespace Quabo.Scenes.Building;

/// <summary>The guns' and the dynamite's sounds, made in code: a shot, a fizz, a whoosh, a twang, a burst, a fuse and a reload.</summary>
static class DeviceSounds
{
    static readonly Dictionary<string, AudioClip> s_Made = new(StringComparer.Ordinal);

    static DeviceSounds() => Engine.Runtime.RegisterReset(s_Made.Clear);

    public static AudioClip Get(string name)
    {
        if (s_Made.TryGetValue(name, out var clip)) return clip;
        // An unknown name throws here, before the store below, so the cache holds only clips that
        // were made. In "twang" the pitch falls: with t in seconds, the phase (220 - 80t)t gives
        // 220 Hz at the start and 180 Hz at 0.25.
        clip = name switch
        {
            "shot" => Make(name, 0.08f, (t, f) => 0.5f * f * f * f * Noise(t)),
            "fizz" => Make(name, 0.45f, (t, f) => 0.3f * f * Noise(t) * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 40f * t))),
            "whoosh" => Make(name, 0.4f, (t, f) => 0.3f * MathF.Sin(MathF.PI * (1f - f)) * Noise(t)),
            "twang" => Make(name, 0.25f, (t, f) => 0.4f * f * f * MathF.Sin(2f * MathF.PI * (220f - 80f * t) * t)),
            "boom" => Make(name, 0.9f, (t, f) => 0.9f * f * f * (0.7f * Noise(t) + 0.5f * MathF.Sin(2f * MathF.PI * 50f * t))),
            "fuse" => Make(name, 4f, (t, f) => 0.18f * Noise(t) * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 13f * t))),
            "reload" => Make(name, 0.15f, (t, f) => 0.35f * f * MathF.Sin(2f * MathF.PI * 900f * t) * (t < 0.04f || t > 0.1f ? 1f : 0f)),
            _ => throw new TemplateException($"it names the unknown sound \"{name}\""),
        };
        s_Made[name] = clip;
        return clip;
    }

    static float Noise(float t) => SynthClips.Noise(t);

    static AudioClip Make(string name, float seconds, Func<float, float, float> wave, bool fade = true)
        => SynthClips.Make("Device " + name, seconds, wave, fade);
}
