/*
 * Handles the hit and the life end of a sleep dart for Projectile, which creates one instance for
 * each of the two roles over the same object, collider and body. On a hit it sends the sleep
 * command to a command executer found from the struck object, then freezes the body, hangs it on
 * that object and turns it to the surface. Life end destroys the object.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Keldra.Core;
using Utility.EventBusSystem.EventBus;
using _Game.Scripts.Utility;

/// <summary>A dart that sticks where it hits and puts a hit teammate to sleep.</summary>
public class SleepDartProjectile : ICollisionDetector, ILifeTimeEnded
{
    public GameObject mainObject;
    public Collider? collider;
    public Rigidbody? rigidbody;
    public float sleepTime;
    public AudioClip? hitSound;

    public SleepDartProjectile(GameObject mainObject, Collider? collider, Rigidbody? rigidbody, float sleepTime, AudioClip? hitSound)
    {
        this.mainObject = mainObject;
        this.collider = collider;
        this.rigidbody = rigidbody;
        this.sleepTime = sleepTime;
        this.hitSound = hitSound;
    }

    public void HandleCollision(Collision collision)
    {
        EngineLog.LogError("Collide " + collision.collider.name, mainObject);
        var hit = collision.collider.gameObject;
        if (hit.TryGetComponentInParents<ICommandExecuter>(out var executer) && executer != null)
        {
            EventBus.Dispatch(new OnBehaviourApply(executer.id, "Tranquil", true));
            CommandsManager.Instance?.ExecuteCommand("Sleep", executer, null, sleepTime, null);
        }
        var normal = collision.contactCount > 0 ? collision.GetContact(0).normal : Vector3.UnitY;
        if (rigidbody != null)
        {
            // A kinematic body ignores the gravity Projectile turns on just before this call, and
            // its look ahead then does not give the arrival velocity back.
            rigidbody.isKinematic = true;
            rigidbody.velocity = Vector3.Zero;
            rigidbody.angularVelocity = Vector3.Zero;
        }
        if (collider != null) collider.enabled = false;
        var t = mainObject.transform;
        t.SetParent(Projectile.StickingParent(hit.transform), true);
        t.rotation = QuaternionUtil.FromToRotation(t.up, normal) * t.rotation;
        if (hitSound != null && SFXPlayer.Instance is { } player) player.Play(hitSound, 1f);
    }

    public void OnLifeTimeEnd() => EngineObject.Destroy(mainObject);

    /// <summary>
    /// Nothing to swap: the dart shows no effect of its own.
    /// </summary>
    public void ReplaceVFX(GameObject? vfx) { }
}
