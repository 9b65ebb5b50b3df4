using Engine;

/// <summary>Gives its firework one of several burst effects, picked at random each time it is switched on.</summary>
public class FireworksVFX : Behaviour
{
    public Projectile? projectile;
    public List<GameObject> vfxs = new();

    protected override void OnEnable()
    {
        if (projectile == null) return;
        // The run's seeded random, so a replayed run picks the same bursts.
        projectile.ReplaceExplosionVFXRuntime(vfxs.Count == 0 ? null : vfxs[RandomSource.Range(0, vfxs.Count)]);
    }
}
