using Engine;

/// <summary>Switches its effect on when a blow reaches the threshold: damage dealt, or a collision's speed without a receiver.</summary>
public class CollisionVFX : Behaviour, ICollisionEnterHandler
{
    public GameObject? vfx;
    public float threshold;
    public bool trackCollisions;

    DamageReceiver? receiver;

    protected override void Start()
    {
        receiver = GetComponent<DamageReceiver>();
        if (receiver != null) receiver.OnDamage += Damaged;
        else trackCollisions = true;
    }

    protected override void OnDestroy()
    {
        if (receiver != null) receiver.OnDamage -= Damaged;
    }

    void Damaged(float damage)
    {
        if (damage >= threshold) Show();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (trackCollisions && collision.relativeVelocity.Length() >= threshold) Show();
    }

    void Show()
    {
        if (vfx == null) return;
        // Switched on again while still on, the effect starts over.
        if (vfx.activeSelf) vfx.SetActive(false);
        vfx.SetActive(true);
    }
}
