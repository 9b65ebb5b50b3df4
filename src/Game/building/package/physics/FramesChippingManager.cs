using Engine;
using Engine.Effects;
using Keldra.Core;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>
/// Lets unsupported parts go one at a time, a quarter second apart, each with a burst of chips, so a collapse
/// spreads over frames instead of releasing everything at once.
/// </summary>
public class FramesChippingManager : AbstractSingleton<FramesChippingManager>
{
    public List<BuildingPhysicsCondition> queue = new();
    public ParticleSystem? chippingVFX;
    public float chippingInterval = 0.25f;
    public float timer;
    public float forceChippingInterval;

    /// <summary>Queues the condition for release unless it is queued already.</summary>
    public void Chipped(BuildingPhysicsCondition condition)
    {
        if (condition == null || queue.Contains(condition)) return;
        queue.Add(condition);
    }

    /// <summary>Releases at once; the effect plays at most once per interval.</summary>
    public void ForceChipped(BuildingPhysicsCondition condition)
    {
        if (condition == null) return;
        if (forceChippingInterval <= 0f)
        {
            PlayEffect(condition.transform);
            forceChippingInterval = chippingInterval;
        }
        condition.DoApplyPhysics();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (forceChippingInterval > 0f) forceChippingInterval -= dt;
        if (timer > 0f)
        {
            timer -= dt;
            return;
        }
        if (queue.Count == 0) return;
        timer = chippingInterval;
        var next = queue[0];
        queue.RemoveAt(0);
        // A part destroyed while it waited still costs its interval.
        if (next == null) return;
        PlayEffect(next.transform);
        next.DoApplyPhysics();
    }

    void PlayEffect(Transform target)
    {
        if (chippingVFX == null) return;
        var effect = Instantiate(chippingVFX, target.position, System.Numerics.Quaternion.Identity);
        effect.transform.SetParent(null, true);
        effect.gameObject.SetActive(true);
        effect.Play();
    }
}
