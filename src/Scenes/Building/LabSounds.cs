/*
 * Makes short sound clips from formulas and hands them out by name. Get looks in a shared
 * dictionary first, and otherwise picks the name's length and wave formula, has SynthClips build
 * the clip through Make, and stores it. A clip is therefore made the first time it is asked for,
 * and later callers share that instance until the runtime reset empties the dictionary.
 */
using Engine.Audio;

namespace Quabo.Scenes.Building;

/// <summary>The lab toys' short sounds, made in code: a thud, a pop, a spring, a click, the dummy's knock and rip, and the machines' hum, hiss, grind and twang.</summary>
static class LabSounds
{
    /// <summary>
    /// Clips made so far, under their plain names. Ordinal comparison makes names case-sensitive,
    /// as they are in the switch in Get.
    /// </summary>
    static readonly Dictionary<string, AudioClip> s_Made = new(StringComparer.Ordinal);

    /// <summary>
    /// Field initialisers run before this body, so the dictionary exists when its Clear is
    /// registered.
    /// </summary>
    static LabSounds() => Engine.Runtime.RegisterReset(s_Made.Clear);

    /// <summary>The clip of that name; an unknown name is a template error.</summary>
    public static AudioClip Get(string name)
    {
        if (s_Made.TryGetValue(name, out var clip)) return clip;
        // The formulas use t as seconds, so sin(2π * 70 * t) is a 70 Hz tone. In the sweeps t also
        // stands inside the frequency, which doubles the slope: "boing" has the phase (180 + 420t)
        // * t, so its pitch is 180 + 840t and climbs from 180 Hz to 432 Hz at 0.3 s.
        clip = name switch
        {
            "thud" => Make(name, 0.22f, (t, f) => 0.6f * f * f * f * (MathF.Sin(2f * MathF.PI * 70f * t) + 0.4f * Noise(t))),
            "swing" => Make(name, 0.35f, (t, f) => 0.25f * f * Noise(t) * MathF.Sin(MathF.PI * (1f - f))),
            "pop" => Make(name, 0.18f, (t, f) => 0.7f * f * f * f * f * Noise(t)),
            "boing" => Make(name, 0.3f, (t, f) => 0.35f * f * MathF.Sin(2f * MathF.PI * (180f + 420f * t) * t)),
            "spring" => Make(name, 0.25f, (t, f) => 0.3f * f * MathF.Sin(2f * MathF.PI * 300f * t) * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 30f * t))),
            "press_start" => Make(name, 0.3f, (t, f) => 0.35f * f * (MathF.Sin(2f * MathF.PI * (90f + 120f * t) * t) + 0.3f * Noise(t))),
            "press_hit" => Make(name, 0.35f, (t, f) => 0.7f * f * f * f * (MathF.Sin(2f * MathF.PI * 55f * t) + 0.6f * Noise(t))),
            "hiss" => Make(name, 1f, (t, f) => 0.12f * Noise(t) * (0.7f + 0.3f * MathF.Sin(2f * MathF.PI * 6f * t))),
            "hum" => Make(name, 1f, (t, f) => 0.12f * (MathF.Sin(2f * MathF.PI * 110f * t) + 0.5f * MathF.Sin(2f * MathF.PI * 220f * t))),
            "grind" => Make(name, 1f, (t, f) => 0.14f * (0.6f * Noise(t) + 0.4f * MathF.Sin(2f * MathF.PI * 85f * t)) * (0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 12f * t))),
            "twang" => Make(name, 0.4f, (t, f) => 0.45f * f * f * MathF.Sin(2f * MathF.PI * (260f - 140f * t) * t)),
            "stretch" => Make(name, 0.5f, (t, f) => 0.2f * MathF.Sin(MathF.PI * t / 0.5f) * MathF.Sin(2f * MathF.PI * (120f + 200f * t) * t)),
            "click" => Make(name, 0.06f, (t, f) => 0.4f * f * f * MathF.Sin(2f * MathF.PI * 1400f * t)),
            // A dull knock on padding and a fabric rip, for the test dummy.
            "knock" => Make(name, 0.14f, (t, f) => 0.55f * f * f * (MathF.Sin(2f * MathF.PI * 120f * t) + 0.3f * Noise(t))),
            "rip" => Make(name, 0.4f, (t, f) => 0.45f * f * Noise(t) * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 45f * t))),
            "lift_hum" => Make(name, 1f, (t, f) => 0.18f * (MathF.Sin(2f * MathF.PI * 110f * t) + 0.3f * MathF.Sin(2f * MathF.PI * 220f * t)), fade: false),
            "ding" => Make(name, 0.4f, (t, f) => 0.35f * f * f * MathF.Sin(2f * MathF.PI * 880f * t)),
            "clank" => Make(name, 0.25f, (t, f) => 0.5f * f * f * f * (MathF.Sin(2f * MathF.PI * 320f * t) + 0.5f * Noise(t))),
            "rattle" => Make(name, 0.4f, (t, f) => 0.35f * f * Noise(t) * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 18f * t))),
            "creak" => Make(name, 0.5f, (t, f) => 0.25f * f * MathF.Sin(2f * MathF.PI * (140f + 60f * MathF.Sin(2f * MathF.PI * 3f * t)) * t)),
            "cheer" => Make(name, 1.2f, (t, f) => 0.3f * f * Noise(t) * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 5f * t))),
            "whir" => Make(name, 1f, (t, f) => 0.12f * Noise(t) * (0.7f + 0.3f * MathF.Sin(2f * MathF.PI * 25f * t)), fade: false),
            _ => throw new TemplateException($"it names the unknown sound \"{name}\""),
        };
        // An unknown name has thrown by now, so a failed lookup leaves nothing in the dictionary.
        s_Made[name] = clip;
        return clip;
    }

    static float Noise(float t) => SynthClips.Noise(t);

    /// <summary>
    /// The clip's own name gets the prefix, as in "Lab thud", while the dictionary key stays
    /// "thud". Fading is on unless a sound turns it off, as "lift_hum" and "whir" do.
    /// </summary>
    static AudioClip Make(string name, float seconds, Func<float, float, float> wave, bool fade = true)
        => SynthClips.Make("Lab " + name, seconds, wave, fade);
}
