/*
 * Start stores the rest rotation and subscribes to the receiver's OnImpact. Each impact picks a
 * random tilt and passes it to Hit, which replaces any running tween with a new punch. Shakes
 * start from and end on the stored rotation, so the transform must be in its rest pose when Start
 * runs. OnDestroy kills the tween and unsubscribes.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>Wobbles its transform when its damage receiver is hit: harder blows shake wider and longer.</summary>
public class ShakingByHit : Behaviour
{
    public Transform? shakeTransform;
    public DamageReceiver? damageReceiver;
    public float forceToAngle = 2f;
    public float minAngle = 1f;
    public float maxAngle = 20f;
    public float forceToDuration = 0.08f;
    public float minDuration = 0.15f;
    public float maxDuration = 0.6f;
    public int vibrato = 12;
    public float elasticity = 0.6f;
    public bool useUnscaledTime;
    public Tween? _currentTween;
    public Quaternion _initialLocalRotation = Quaternion.Identity;

    protected override void Start()
    {
        if (shakeTransform == null) shakeTransform = transform;
        _initialLocalRotation = shakeTransform.localRotation;
        if (damageReceiver == null)
        {
            EngineLog.LogWarning("ShakingByHit: DamageReceiver is not assigned.");
            return;
        }
        damageReceiver.OnImpact += OnImpact;
    }

    void OnImpact(float force)
    {
        // With the defaults, force 5 gives 10 degrees, below 0.5 gives 1 and above 10 gives 20.
        // Math.Clamp throws if minAngle exceeds maxAngle.
        float a = Math.Clamp(forceToAngle * force, minAngle, maxAngle);
        Hit(force, new Vector3(RandomSource.Range(-a, a), 0f, RandomSource.Range(-a, a)));
    }

    public void Hit(float force, Vector3 angles)
    {
        if (shakeTransform == null) return;
        _currentTween?.Kill();
        _currentTween = null;
        // Without this reset, a blow landing mid-shake would punch from the tilted pose left by
        // the killed tween.
        shakeTransform.localRotation = _initialLocalRotation;
        // By default force 5 shakes for 0.4 seconds, and the upper limit is reached at force 7.5.
        float duration = Math.Clamp(forceToDuration * force, minDuration, maxDuration);
        if (duration <= 0f) return;
        var target = shakeTransform;
        _currentTween = target.PunchRotation(angles, duration, vibrato, elasticity)
            .SetUpdate(useUnscaledTime)
            .OnComplete(() => target.localRotation = _initialLocalRotation);
    }

    protected override void OnDestroy()
    {
        _currentTween?.Kill();
        if (damageReceiver != null) damageReceiver.OnImpact -= OnImpact;
    }
}
