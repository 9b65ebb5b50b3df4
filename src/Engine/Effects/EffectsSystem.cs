namespace Engine.Effects;

/// <summary>
/// Moves the effects once a frame, after the late updates, so what they follow has moved: particle systems on the
/// frame clock (or the unscaled one), then trails recording where their objects went. Joins on the first effect.
/// </summary>
public sealed class EffectsSystem : EngineSystem
{
    internal readonly List<ParticleSystem> systems = new();
    internal readonly List<TrailRenderer> trails = new();
    readonly List<ParticleSystem> systemScratch = new();

    public static EffectsSystem Ensure() => Runtime.GetOrAddSystem<EffectsSystem>();

    internal static EffectsSystem? Current => Runtime.GetSystem<EffectsSystem>();

    internal void Add(ParticleSystem ps) { if (!systems.Contains(ps)) systems.Add(ps); }
    internal void Remove(ParticleSystem ps) => systems.Remove(ps);
    internal void Add(TrailRenderer t) { if (!trails.Contains(t)) trails.Add(t); }
    internal void Remove(TrailRenderer t) => trails.Remove(t);

    public override void PostLateUpdate()
    {
        // A stop action may switch an object off or destroy it mid-pass, which changes the list.
        systemScratch.Clear();
        systemScratch.AddRange(systems);
        foreach (var ps in systemScratch)
            if (EngineObject.IsAlive(ps) && ps.isActiveAndEnabled) ps.Simulate();
        systemScratch.Clear();
        for (int i = trails.Count - 1; i >= 0; i--)
        {
            var t = trails[i];
            if (EngineObject.IsAlive(t) && t.isActiveAndEnabled) t.Record();
        }
    }

    public override void Shutdown()
    {
        systems.Clear();
        trails.Clear();
    }
}
