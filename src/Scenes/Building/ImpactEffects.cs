/*
 * Builds particle effects in code, under the names that part templates use. Effects in Spawned are
 * registered as resource templates by Template, on first request, while those in Attached are
 * built directly under a given parent and start inactive until the part switches them on. Burst is
 * the shared recipe for one-shot effects, including both layers of the explosion; Fuse and Flame
 * set up their own steady emission. Material gives each effect its surface, with a plain white
 * texture for square flecks.
 */
using System.Numerics;
using Engine;
using Engine.Effects;

namespace Quabo.Scenes.Building;

/// <summary>
/// The particle effects of breaking, blasts, fuses, sparks and fire. Bursts spawned where something broke are
/// templates that remove themselves when done; effects a part switches on (sparks, a fuse, a puff, a flame) are
/// built as its children and switch themselves off.
/// </summary>
public static class ImpactEffects
{
    public const string TemplateFolder = "Effects/";

    /// <summary>Effect templates spawned where something breaks, by the name part templates use.</summary>
    public static readonly Dictionary<string, Func<GameObject>> Spawned = new(StringComparer.Ordinal)
    {
        ["cardboard_bits"] = () => Burst("CardboardBits", new Color(0.77f, 0.60f, 0.42f), new Color(0.85f, 0.76f, 0.60f), 22, 1.4f, 3.2f, 0.06f, 0.16f, 1.0f, 1.4f, square: true),
        ["shards"] = () => Burst("Shards", new Color(0.86f, 0.92f, 0.96f), new Color(0.35f, 0.55f, 0.80f), 26, 1.8f, 3.6f, 0.04f, 0.10f, 0.8f, 1.6f, square: true),
        ["explosion"] = Explosion,
        ["hit_burst"] = () => Burst("HitBurst", new Color(0.92f, 0.86f, 0.72f), new Color(0.62f, 0.48f, 0.32f), 18, 1.5f, 3.5f, 0.05f, 0.12f, 0.4f, 0.8f, square: true),
    };

    /// <summary>Effects built on a part and switched on by it, by the name part templates use.</summary>
    public static readonly Dictionary<string, Func<Transform, GameObject>> Attached = new(StringComparer.Ordinal)
    {
        ["sparks"] = parent => Child(parent, Burst("Sparks", new Color(1f, 0.92f, 0.45f), new Color(1f, 0.55f, 0.15f), 16, 2.5f, 5f, 0.03f, 0.07f, 0.25f, 0.5f, square: false, stop: ParticleSystemStopAction.Disable)),
        ["fuse"] = parent => Child(parent, Fuse()),
        ["puff"] = parent => Child(parent, Burst("Puff", new Color(0.86f, 0.87f, 0.85f, 0.85f), new Color(0.72f, 0.72f, 0.70f, 0.85f), 14, 0.5f, 1.4f, 0.12f, 0.24f, 0.5f, 0.9f, square: false, stop: ParticleSystemStopAction.Disable, duration: 1f)),
        ["flame"] = parent => Child(parent, Flame()),
    };

    /// <summary>
    /// The builder is registered once per name and later calls find it under its path. An unknown
    /// name raises KeyNotFoundException, not the TemplateException used for template errors
    /// elsewhere. Names are case-sensitive because the table compares ordinally.
    /// </summary>
    public static GameObject Template(string name)
    {
        if (!Spawned.TryGetValue(name, out var build)) throw new KeyNotFoundException(name);
        var path = TemplateFolder + name;
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
        return Resources.LoadTemplate(path)!;
    }

    /// <summary>
    /// Switched off before it is parented, so it does not start playing on the part. The effect's
    /// local position is kept, which leaves the fuse 0.75 above the parent's origin.
    /// </summary>
    static GameObject Child(Transform parent, GameObject effect)
    {
        effect.SetActive(false);
        effect.transform.SetParent(parent, false);
        return effect;
    }

    /// <summary>
    /// Emits the whole count at once. Speed, size, lifetime and colour are each drawn between the
    /// two given limits. The square flag sets both the weight and the look: flecks fall with a
    /// gravity factor of 1.2, round particles drift with 0.2. The stop action decides the object's
    /// fate: Destroy suits spawned copies, while Disable lets a part switch the same effect on
    /// again.
    /// </summary>
    internal static GameObject Burst(string name, Color a, Color b, int count, float minSpeed, float maxSpeed, float minSize, float maxSize,
        float minLife, float maxLife, bool square, ParticleSystemStopAction stop = ParticleSystemStopAction.Destroy, float duration = 0.1f)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.duration = duration;
        main.loop = false;
        main.startLifetime = new ParticleSystem.MinMaxCurve(minLife, maxLife);
        main.startSpeed = new ParticleSystem.MinMaxCurve(minSpeed, maxSpeed);
        main.startSize = new ParticleSystem.MinMaxCurve(minSize, maxSize);
        main.startColor = new ParticleSystem.MinMaxGradient(a, b);
        main.gravityModifier = square ? 1.2f : 0.2f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Room for the whole burst with 8 to spare: 22 flecks get a limit of 30. A limit below the
        // count would cut the burst short.
        main.maxParticles = count + 8;
        main.stopAction = stop;
        // No steady stream, so the burst at time 0 is the only source of particles.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, count) });
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.2f;
        ps.sizeOverLifetime.enabled = true;
        // Full size for the first 70 percent of a particle's life, then down to a fifth: one that
        // lives 1 second starts to shrink at 0.7.
        ps.sizeOverLifetime.size = new ParticleSystem.MinMaxCurve(1f, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.7f, 1f), new Keyframe(1f, 0.2f)));
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = Material(name, square);
        return go;
    }

    /// <summary>
    /// Two bursts in one object: 60 fast, bright particles that last at most 0.8 seconds, and 24
    /// slow smoke particles parented to them that last up to 2.
    /// </summary>
    static GameObject Explosion()
    {
        var go = Burst("Explosion", new Color(1f, 0.85f, 0.3f), new Color(1f, 0.35f, 0.08f), 60, 3f, 8f, 0.25f, 0.6f, 0.35f, 0.8f, square: false);
        go.GetComponent<ParticleSystem>()!.shape.radius = 0.5f;
        var smoke = Burst("Smoke", new Color(0.35f, 0.33f, 0.32f, 0.8f), new Color(0.55f, 0.53f, 0.50f, 0.7f), 24, 0.8f, 2f, 0.6f, 1.2f, 1.2f, 2f, square: false);
        var smokeSystem = smoke.GetComponent<ParticleSystem>()!;
        // Replaces the 0.2 that Burst set for round particles; a negative factor makes the smoke
        // rise.
        smokeSystem.main.gravityModifier = -0.1f;
        smokeSystem.colorOverLifetime.enabled = true;
        // Fades from opaque white to transparent white, so the smoke keeps its own colour and only
        // loses opacity.
        smokeSystem.colorOverLifetime.color = new Gradient(Color.white, new Color(1f, 1f, 1f, 0f));
        smoke.transform.SetParent(go.transform, false);
        return go;
    }

    static GameObject Fuse()
    {
        var go = new GameObject("Fuse");
        go.transform.localPosition = new Vector3(0f, 0.75f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.duration = 2f;
        main.loop = false;
        // Activating the object is not enough to light the fuse; the system has to be played
        // explicitly.
        main.playOnAwake = false;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.15f, 0.35f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(1.5f, 3f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.03f, 0.06f);
        main.startColor = new ParticleSystem.MinMaxGradient(new Color(1f, 0.95f, 0.55f), new Color(1f, 0.5f, 0.1f));
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Well above the need: 60 particles a second living at most 0.35 seconds make about 21 at
        // a time.
        main.maxParticles = 64;
        // The fuse burns in real time, even while the game's time is slowed or stopped.
        main.useUnscaledTime = true;
        ps.emission.rateOverTime = 60f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.03f;
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = Material("Fuse", square: false);
        return go;
    }

    /// <summary>
    /// Loops until something switches it off. At 45 particles a second living at most 0.8 seconds,
    /// about 36 are alive at a time, within the limit of 80.
    /// </summary>
    static GameObject Flame()
    {
        var go = new GameObject("Fire");
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.duration = 1f;
        main.loop = true;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.45f, 0.8f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(0.6f, 1.3f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.25f, 0.45f);
        main.startColor = new ParticleSystem.MinMaxGradient(new Color(1f, 0.82f, 0.25f), new Color(1f, 0.38f, 0.08f));
        main.gravityModifier = -0.15f;
        // The scale of the parents counts too, so the flame grows or shrinks with the part it is
        // attached to.
        main.scalingMode = ParticleSystemScalingMode.Hierarchy;
        main.maxParticles = 80;
        ps.emission.rateOverTime = 45f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.18f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new ParticleSystem.MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.1f));
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new Gradient(Color.white, new Color(1f, 0.4f, 0.2f, 0f));
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = Material("Flame", square: false);
        return go;
    }

    /// <summary>
    /// Makes a new material at each call, so changing one effect's material leaves the others
    /// alone. White and unlit lets the particles' own colours show unchanged.
    /// </summary>
    static Material Material(string name, bool square)
    {
        var material = new Material(Color.white, MaterialShader.Unlit) { name = name };
        if (square)
        {
            var fleck = new Texture2D(4, 4) { name = name + " Fleck" };
            fleck.Fill(Color.white);
            // Uploads the filled pixels; without it the fill would stay on the processor's side.
            fleck.Apply();
            material.mainTexture = fleck;
        }
        return material;
    }
}
