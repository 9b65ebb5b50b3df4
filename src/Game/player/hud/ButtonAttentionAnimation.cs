/*
 * Update compares the pointer's visibility with pointerShown and calls Play or Stop only when it
 * changes. Play builds one endless tween sequence; Stop kills it and puts back the scale recorded
 * in Awake.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>Makes a button bounce and shine while an attention pointer is shown.</summary>
public class ButtonAttentionAnimation : Behaviour
{
    public Transform? target;
    public GameObject? shine;
    public GameObject? pointer;
    public float scaleAmplitude = 0.12f;
    public float bounceDuration = 0.25f;
    public float pauseBetweenBounces = 1.5f;
    public Sequence? sequence;
    public Vector3 defaultScale;

    bool pointerShown;

    protected override void Awake()
    {
        if (target == null) target = transform;
        // Bounces are computed from this resting scale, not the current one, so an interrupted
        // bounce cannot make the size drift.
        defaultScale = target.localScale;
    }

    protected override void OnEnable() => Stop();

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (pointer == null)
        {
            if (sequence != null) Stop();
            return;
        }
        bool shown = pointer.activeInHierarchy;
        if (shown == pointerShown) return;
        pointerShown = shown;
        if (shown) Play();
        else Stop();
    }

    public void Play()
    {
        // A sequence that exists is already running; a second would fight it over the scale.
        if (sequence != null || target == null) return;
        if (shine != null) shine.SetActive(true);
        sequence = Tween.Sequence();
        // With the defaults: up to 1.12 times in 0.25 s, back in 0.25 s, then 1.5 s of rest, a 2 s
        // loop.
        sequence.Append(target.ScaleTo(defaultScale * (1f + scaleAmplitude), bounceDuration).SetEase(Ease.OutQuad));
        sequence.Append(target.ScaleTo(defaultScale, bounceDuration).SetEase(Ease.InQuad));
        sequence.AppendInterval(pauseBetweenBounces);
        sequence.SetLoops(-1);
        sequence.SetUpdate(true);
    }

    public void Stop()
    {
        // Killed before the scale is restored, or the tween could overwrite it.
        sequence?.Kill();
        sequence = null;
        if (target != null) target.localScale = defaultScale;
        if (shine != null) shine.SetActive(false);
        // A pointer still shown starts the bounce again at the next frame.
        pointerShown = false;
    }
}
