using Engine;
using _Game.Scripts.Utility;

/// <summary>Gives its firework one of several burst effects, picked at random each time it is switched on.</summary>
public class FireworksVFX : Behaviour
{
    public Projectile? projectile;
    public List<GameObject> vfxs = new();

    protected override void OnEnable()
    {
        if (projectile == null) return;
        projectile.ReplaceExplosionVFXRuntime(vfxs.GetRandomElement());
    }
}
