using System.Numerics;
using Engine;

/// <summary>A rocket that bounces off what it meets at a steady speed and simply goes when its life ends.</summary>
public class Fireworks : Projectile
{
    public float _speed = 10f;
    public float _turnSpeed = 5f;
    public float _minSpeed = 2f;
    public float _collisionCooldown = 0.2f;
    public float lastCollisionTime = float.NegativeInfinity;

    // Takes the projectile's collision: gravity stays off and no collision handler runs.
    public override void OnCollisionEnter(Collision collision)
    {
        if (Time.time - lastCollisionTime < _collisionCooldown) return;
        lastCollisionTime = Time.time;
        if (rb == null) return;
        var n = collision.contactCount > 0 ? collision.GetContact(0).normal : Vector3.UnitY;
        // The velocity it came in with: by the time the touch is reported the solver has already stopped it.
        var v = IncomingVelocity(collision);
        if (v.Length() < 0.01f) v = n * 0.1f;
        var r = v - 2f * Vector3.Dot(v, n) * n;
        if (r.LengthSquared() > 1e-10f)
            transform.rotation = QuaternionUtil.Slerp(transform.rotation, QuaternionUtil.LookRotation(r), Time.deltaTime * 10f);
        rb.velocity = r.Length() > 1e-5f ? Vector3.Normalize(r) * _speed : Vector3.Zero;
    }

    public override void OnLifeTimeEnd() => Destroy(gameObject);
}
