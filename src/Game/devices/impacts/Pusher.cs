/*
 * Push starts a stroke by setting isOn, arming onTimer and enabling the propagator. Update counts
 * the timer down, ends the stroke and disables the propagator when it runs out, and eases the
 * model's scale toward the current state's target.
 */
using System.Numerics;
using Engine;

/// <summary>A plate that shoves what stands on it: out fast, back slowly; a push while out is ignored.</summary>
public class Pusher : Behaviour
{
    const float OnTime = 0.75f;

    public Transform? model;
    public Vector3 offScale = Vector3.One;
    public Vector3 onScale = Vector3.One;
    public bool isOn;
    public float onTimer;
    public ImpactPropagator? impactPropagator;

    public void Push()
    {
        if (isOn) return;
        isOn = true;
        onTimer = OnTime;
        if (impactPropagator != null) impactPropagator.enabled = true;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (isOn)
        {
            onTimer -= dt;
            if (onTimer <= 0f)
            {
                isOn = false;
                if (impactPropagator != null) impactPropagator.enabled = false;
            }
        }
        if (model == null) return;
        var target = isOn ? onScale : offScale;
        // Share of the remaining gap closed this frame: at dt 0.02 it is 0.4 going out and 0.02
        // coming back. The clamp keeps a long frame from overshooting.
        float k = MathUtil.Clamp01(isOn ? dt * 20f : dt);
        model.localScale += (target - model.localScale) * k;
    }
}
