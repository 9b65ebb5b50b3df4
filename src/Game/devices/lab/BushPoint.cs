using Engine;
using Engine.Effects;

/// <summary>A bush that rustles when something touches it, at most once per <see cref="timeout"/>.</summary>
public class BushPoint : Behaviour, ITriggerEnterHandler
{
    public ParticleSystem? particles;
    public float timeout = 5f;
    public float timestamp;

    protected override void Update()
    {
        if (timestamp > 0f) timestamp -= Time.deltaTime;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (timestamp > 0f) return;
        if (particles != null) particles.Play();
        timestamp = timeout;
    }
}
