/*
 * Stops the bolt at its first hit outside its own hierarchy, parents it to what was struck, turns
 * it to face into the surface and restarts its projectile's lifetime. hitted makes later contacts
 * return early.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Keldra.Core;

/// <summary>A bolt that sticks into the first thing it hits and stays there a while.</summary>
public class CrossbowBullet : Behaviour, ICollisionEnterHandler
{
    public Rigidbody? rigidbody;
    public AudioClip? hitSound;
    public float lifeTime = 8f;
    public bool hitted;

    public void OnCollisionEnter(Collision collision)
    {
        if (hitted || transform.IsParentOf(collision.collider.transform)) return;
        if (rigidbody != null)
        {
            rigidbody.isKinematic = true;
            rigidbody.velocity = Vector3.Zero;
            rigidbody.angularVelocity = Vector3.Zero;
        }
        var normal = collision.contactCount > 0 ? collision.GetContact(0).normal : -transform.forward;
        transform.SetParent(Projectile.StickingParent(collision.collider.transform), true);
        // With no contact the normal is -forward, so the target direction is forward itself and
        // the bolt keeps the rotation it flew with.
        transform.rotation = QuaternionUtil.FromToRotation(transform.forward, -normal) * transform.rotation;
        if (hitSound != null && SFXPlayer.Instance is { } player) player.Play(hitSound, 1f);
        hitted = true;
        if (GetComponent<Projectile>() is { } projectile) projectile.ResetLifetime(lifeTime);
        foreach (var c in GetComponentsInChildren<Collider>(true)) c.isTrigger = true;
    }
}
