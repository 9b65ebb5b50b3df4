using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Engine.Tweening;
using Keldra.Core;

/// <summary>A tin can and its kind: knocked hard enough it flies off with a puff instead of breaking, now and then not.</summary>
public class CanFlyHitReceiver : DestructableObject
{
    public float chance = 20f;
    public AudioClip? clip;
    public ParticleSystem? particleSystem;
    public float force = 10f;
    public Transform? forcePoint;
    public bool isUsed;

    Tween? cooldown;

    public override void OnDeath(Vector3 point, Vector3 direction, float force)
    {
        int r = RandomSource.Range(0, 100);
        if (r <= chance || isUsed) return;
        if (clip != null) AbstractSingleton<SFXPlayer>.Instance?.Play(clip, 1f);
        isUsed = true;
        // The cooldown belongs to this can: it goes when the can does.
        cooldown = Tween.DelayedCall(particleSystem != null ? particleSystem.main.duration : 0f, () => isUsed = false).SetTarget(this);
        if (particleSystem != null) particleSystem.Play();
        var body = rb != null ? rb : GetComponent<Rigidbody>();
        if (body == null) return;
        body.velocity = Vector3.UnitY;
        var push = forcePoint != null ? forcePoint.forward : transform.forward;
        body.AddForce(-push * this.force, ForceMode.VelocityChange);
    }

    protected override void OnDestroy() => cooldown?.Kill();
}
