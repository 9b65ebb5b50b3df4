using System.Numerics;
using Engine;

/// <summary>A projectile that leaves along the view and bursts at its first touch; it never ends by time.</summary>
public class Grenade : Projectile
{
    public Transform? visual;
    public ImpactPropagator? impact;
    public GameObject? vfx;
    public float force = 20f;

    bool burst;

    // Takes the projectile's start: no trail and no life-end subscription, so only a touch ends it.
    protected override void Start()
    {
        if (rb == null) return;
        var forward = Camera.main is { } main ? main.transform.forward : rb.transform.forward;
        rb.velocity = forward * force;
        Face(rb.velocity);
    }

    protected override void FixedUpdate()
    {
        StopAtWhatIsAhead();
        if (rb != null && rb.velocity.Length() > 0f) Face(rb.velocity);
    }

    void Face(Vector3 velocity)
    {
        if (velocity.LengthSquared() > 1e-10f) transform.rotation = QuaternionUtil.LookRotation(velocity);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (burst) return;
        burst = true;
        if (impact != null)
        {
            impact.transform.SetParent(null, true);
            impact.gameObject.SetActive(true);
        }
        if (vfx != null) Instantiate(vfx, transform.position, transform.rotation);
        Destroy(gameObject);
    }
}
