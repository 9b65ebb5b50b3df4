/*
 * Runs a timed spray and decides which body its thrust receiver pushes. Activate switches on the
 * exhaust, Update uses up life, and Deactivate, called by hand or when life runs out, refills it.
 * Mounting swaps the receiver's body for the slot's, and unmounting returns the one saved in
 * Start.
 */
using Engine;

/// <summary>A thruster with a limited charge: each switch-on sprays for at most its life time, then it is full again.</summary>
public class Extinguisher : Behaviour, IActivatable
{
    public Transform? centerOfMass;
    public bool active;
    public GameObject? exhaustVFX;
    public float lifeTime = 5f;
    public float life;
    public Rigidbody? originalRb;
    public ThrustImpactReceiver? myImpactReceiver;

    public event Action<IActivatable>? OnActivate;

    public bool IsActive => active;
    public Transform? activatePoint => transform;

    protected override void Start()
    {
        var body = myImpactReceiver != null ? myImpactReceiver.rb : null;
        if (body != null)
        {
            body.maxAngularVelocity = 70f;
            body.maxLinearVelocity = 100f;
            // The body wants its centre of mass in its own local space, so the marker's world
            // position is converted.
            if (centerOfMass != null) body.centerOfMass = body.transform.InverseTransformPoint(centerOfMass.position);
        }
        life = lifeTime;
        originalRb = body;
    }

    public void Activate()
    {
        // Life is filled in Start and Deactivate. Switching on again while spraying raises
        // OnActivate once more but adds no time.
        if (life <= 0f) return;
        active = true;
        if (exhaustVFX != null) exhaustVFX.SetActive(true);
        OnActivate?.Invoke(this);
    }

    public void Deactivate()
    {
        active = false;
        if (exhaustVFX != null) exhaustVFX.SetActive(false);
        life = lifeTime;
    }

    protected override void Update()
    {
        if (!active) return;
        life -= Time.deltaTime;
        if (life < 0f) Deactivate();
    }

    public void OnMounted(MountSlot slot)
    {
        if (myImpactReceiver != null && slot != null && slot.replaceRb != null) myImpactReceiver.rb = slot.replaceRb;
    }

    public void OnUnmounted(MountSlot slot)
    {
        if (myImpactReceiver != null) myImpactReceiver.rb = originalRb;
    }
}
