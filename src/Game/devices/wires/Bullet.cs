using Engine;

/// <summary>A bullet that deals its hits and goes once it has lain still for <see cref="lifeTime"/>.</summary>
public class Bullet : ApplyDamage
{
    public float velocityThreshold = 0.5f;
    public float lifeTime;
    public float timer;

    protected override void Start()
    {
        if (rb == null) rb = GetComponent<Rigidbody>();
        timer = lifeTime;
    }

    protected override void Update()
    {
        if (rb == null) return;
        if (rb.velocity.Length() < velocityThreshold)
        {
            if (timer <= 0f) return;
            timer -= Time.deltaTime;
            if (timer <= 0f) Destroy(gameObject);
        }
        else timer = lifeTime;
    }
}
