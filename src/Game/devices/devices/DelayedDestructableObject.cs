using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Engine.Tweening;
using Keldra.Core;

/// <summary>
/// A thing that blows up (a powder keg): when it breaks a fuse burns first, on unscaled time, then its explosion
/// propagator is let loose where it stood and the ordinary destruction follows.
/// </summary>
public class DelayedDestructableObject : DestructableObject
{
    public float explodeRadius;
    public float explodeStrength;
    public ParticleSystem? waitParticle;
    public float delay = -1f;
    public ImpactPropagator? impactPropagator;
    public AudioClip? startExplodeSound;
    public bool isStartExplode;

    Tween? fuse;

    public override void OnDeath(Vector3 point, Vector3 direction, float force)
    {
        if (isStartExplode) return;
        isStartExplode = true;
        Arm();
        if (startExplodeSound != null) AbstractSingleton<SFXPlayer>.Instance?.Play(startExplodeSound, 1f);
        float time = delay >= 0f ? delay : FuseDuration;
        Light(time, () =>
        {
            if (destructSound != null) AbstractSingleton<SFXPlayer>.Instance?.Play(destructSound, 1f);
            Blast();
        });
    }

    /// <summary>Lights the fuse for its effect's duration and blows up; for binding in templates.</summary>
    public void Explode()
    {
        Arm();
        Light(FuseDuration, Blast);
    }

    float FuseDuration => waitParticle != null ? waitParticle.main.duration : 0f;

    void Arm()
    {
        if (waitParticle != null)
        {
            waitParticle.gameObject.SetActive(true);
            waitParticle.Play();
        }
        if (impactPropagator == null) return;
        impactPropagator.radius = explodeRadius;
        impactPropagator.impactStrength = explodeStrength;
    }

    // The fuse belongs to the keg: a keg cleared or loaded away meanwhile takes its fuse with it.
    void Light(float time, Action blast) => fuse = Tween.DelayedCall(time, blast).SetTarget(this);

    void Blast()
    {
        fuse = null;
        if (impactPropagator != null)
        {
            impactPropagator.transform.SetParent(null, true);
            impactPropagator.gameObject.SetActive(true);
        }
        Destruct();
    }

    protected override void OnDestroy()
    {
        fuse?.Kill();
        fuse = null;
    }
}
