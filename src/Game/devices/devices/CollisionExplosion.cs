/*
 * Ends a projectile either on a collision or when its lifetime runs out, both through Explode. The
 * effect and the propagator are detached and activated, the sound is played, and the main object
 * is destroyed last. Any of the four references may be null, and that step is then skipped.
 */
using Engine;
using Engine.Audio;
using Engine.Effects;
using Keldra.Core;

/// <summary>A projectile's burst: its effect plays where it is, its propagator is switched on there, and it is gone.</summary>
public class CollisionExplosion : ICollisionDetector, ILifeTimeEnded
{
    public ImpactPropagator? ImpactPropagator;
    public GameObject? MainObject;
    public GameObject? Effect;
    public AudioClip? Sound;

    public CollisionExplosion(ImpactPropagator? impactPropagator, GameObject? mainObject, AudioClip? sound, GameObject? effect)
    {
        ImpactPropagator = impactPropagator;
        MainObject = mainObject;
        Sound = sound;
        Effect = effect;
    }

    public void HandleCollision(Collision collision) => Explode();

    public void OnLifeTimeEnd() => Explode();

    /// <summary>
    /// Takes effect only if called before the burst, since Explode reads Effect at that moment.
    /// </summary>
    public void ReplaceVFX(GameObject? vfx) => Effect = vfx;

    void Explode()
    {
        if (Effect != null)
        {
            // Detached with its world pose kept, because destroying MainObject would take its
            // children along.
            Effect.transform.SetParent(null, true);
            Effect.SetActive(true);
            if (Effect.GetComponent<ParticleSystem>() is { } system) system.Play(true);
            else
                foreach (var child in Effect.GetComponentsInChildren<ParticleSystem>(true)) child.Play(true);
        }
        if (Sound != null && SFXPlayer.Instance is { } player) player.Play(Sound, 1f);
        if (ImpactPropagator != null)
        {
            ImpactPropagator.transform.SetParent(null, true);
            ImpactPropagator.gameObject.SetActive(true);
        }
        if (MainObject != null) EngineObject.Destroy(MainObject);
    }
}
