/*
 * Delivers a tool's blow from either of two sources: a collision during the open window, or a
 * sphere cast from the camera when the window closes with no strike. Both pass their target to
 * HandleCollision, and ApplyImpact gives the receivers the impact and raises OnImpact, which lets
 * the weapon close the window. The enabled flag is the window itself, and additionalHit records
 * that the fallback cast is still owed.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Keldra.Core;

/// <summary>
/// A tool's blow: while the swing window is open, the first thing it strikes takes one hit; bodies that take no
/// hits are slid instead. A swing that strikes nothing hits the first thing in the player's view within reach.
/// </summary>
public class ToolWeaponHit : ApplyDamage, ICollisionEnterHandler
{
    public float pushForce;
    public AudioClip? hitSound;
    public bool isSetVelocity;
    public float setVelocity;
    public GameObject? vfx;
    public float additionalHitLength = 2.5f;
    public float additionalHitRadius = 0.25f;
    public event Action? OnImpact;
    public DeviceInteractionInterface? device;
    public bool additionalHit;

    /// <summary>
    /// Shared by all instances and overwritten by each cast; a cast reports at most 32 hits.
    /// </summary>
    static readonly RaycastHit[] s_Hits = new RaycastHit[32];

    public void SetDevice(DeviceInteractionInterface? value) => device = value;

    public void SetActiveState(bool state)
    {
        if (state) additionalHit = true;
        else if (additionalHit)
        {
            // The flag is cleared first so that a nested close does not cast again, and the cast
            // runs before enabled is turned off because ApplyImpact ignores a disabled tool.
            additionalHit = false;
            if (enabled) CheckAdditionalHit();
        }
        enabled = state;
    }

    public new void OnCollisionEnter(Collision collision)
    {
        if (!enabled) return;
        var other = collision.collider;
        if (other == null || IsOwn(other.transform)) return;
        // A real strike cancels the fallback cast, so one swing does not land twice.
        additionalHit = false;
        var contact = collision.contactCount > 0 ? collision.GetContact(0) : default;
        HandleCollision(other, contact.point, contact.normal, collision.relativeVelocity);
    }

    /// <summary>Part of the tool itself, or of the character swinging it.</summary>
    bool IsOwn(Transform t)
    {
        var own = device != null ? device.transform : transform;
        if (t == own || t.IsChildOf(own)) return true;
        // The character's own body is in the way of every swing and of the view's cast; it is never the target.
        var holder = device?.holder?.transform;
        return holder != null && (t == holder || t.IsChildOf(holder));
    }

    public void CheckAdditionalHit()
    {
        // The fallback aims through the main camera, so it is limited to a tool held by the
        // player.
        if (device?.holder is not PlayerDeviceInteraction) return;
        var cam = Camera.main;
        if (cam == null) return;
        var origin = cam.transform.position;
        var forward = cam.transform.forward;
        int count = Physics.SphereCastNonAlloc(origin, additionalHitRadius, forward, s_Hits, additionalHitLength, Physics.DefaultRaycastLayers);
        int best = -1;
        for (int i = 0; i < count; i++)
        {
            var hit = s_Hits[i];
            if (hit.collider == null || IsOwn(hit.collider.transform)) continue;
            // Hits come in no guaranteed order, so the nearest one that is not the tool or its
            // holder is searched for; on equal distances the earlier entry stays.
            if (best < 0 || hit.distance < s_Hits[best].distance) best = i;
        }
        if (best < 0) return;
        var nearest = s_Hits[best];
        // A cast has no relative velocity, so setVelocity along the view stands in for the
        // measured one, even when isSetVelocity is off.
        HandleCollision(nearest.collider, nearest.point, nearest.normal, forward * setVelocity);
    }

    public override void ApplyImpact(List<ImpactReceiver> receivers, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        if (!enabled) return;
        float measured = velocity.Length();
        var impact = Fill(impactType, 0f, measured, point, -normal);
        bool anyTakesHit = false;
        foreach (var receiver in receivers)
        {
            if (receiver == null) continue;
            // One impact object serves the whole loop, so force and velocity are set again for
            // each receiver.
            impact.force = GetMultiplier(receiver.ReceiverType) * impactStrength;
            impact.velocity = isSetVelocity ? setVelocity : measured;
            EngineLog.LogError("Impact " + receiver.name + " " + receiver.ReceiverType, receiver);
            receiver.Impact(impact);
            if (receiver.IsAppropriateType(ImpactType.Hit)) anyTakesHit = true;
        }
        if (!anyTakesHit)
            foreach (var receiver in receivers)
            {
                // Only the first receiver with a rigidbody is pushed, into the surface. With an
                // empty list nothing moves, yet the sound, the effect and OnImpact still follow.
                if (receiver == null || receiver.GetComponent<Rigidbody>() is not { } body) continue;
                body.AddForceAtPosition(-normal * pushForce, point);
                break;
            }
        if (hitSound != null) SFXPlayer.Instance?.Play(hitSound, 1f);
        if (vfx != null)
        {
            var effect = Instantiate(vfx, point, Quaternion.Identity);
            effect.SetActive(true);
            effect.GetComponent<ParticleSystem>()?.Play();
        }
        OnImpact?.Invoke();
    }
}
