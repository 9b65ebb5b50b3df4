using Engine;
using Keldra.Core;

/// <summary>
/// Reports a throwable body that starts flying, so teammates in its way can dodge it, and gives it the impact
/// damage of a thrown thing. A body has to slow below 1 before a new flight is reported.
/// </summary>
public class FlyingRB : Behaviour
{
    /// <summary>Taken from this object at start when not set; a building part sets it when it gets its body.</summary>
    public Rigidbody? rb;
    /// <summary>How big the body counts for a near miss.</summary>
    public float size;
    /// <summary>The impact strength of the damage component added at the first flight.</summary>
    public float strength = 20f;
    /// <summary>The last speed recorded.</summary>
    public float velocity;
    public ApplyDamage? applyDamage;

    protected override void Start()
    {
        if (rb == null) rb = GetComponent<Rigidbody>();
        if (rb == null) EngineLog.LogWarning($"FlyingRB on {name} has no rigid body: its flights are not reported until one is set", this);
    }

    protected override void Update()
    {
        if (rb == null) return;
        float speed = rb.velocity.Length();
        if (velocity < 1f && speed > 1.2f)
        {
            EventsManager<GameActions>.Trigger(GameActions.FlyingRBAdd, rb, size);
            velocity = speed;
            if (applyDamage == null) applyDamage = GetComponent<ApplyDamage>();
            if (applyDamage == null)
            {
                applyDamage = gameObject.AddComponent<ApplyDamage>();
                applyDamage.rb = rb;
                applyDamage.impactStrength = strength;
            }
        }
        else if (velocity > 1.2f && speed < 1f) velocity = speed;
    }

    protected override void OnDisable()
    {
        if (rb is not null) EventsManager<GameActions>.Trigger(GameActions.FlyingRBRemove, rb);
    }
}
