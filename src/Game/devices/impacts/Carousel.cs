/*
 * Overrides the brake force and torque of mounted seats according to how fast the platform spins.
 * Start subscribes to the slots, OnMount records each seat's own values, FixedUpdate rewrites the
 * recorded seats every physics step, and OnUnmount puts the values back. The dictionary is both
 * the list of seats to drive and the store of what to restore.
 */
using System.Numerics;
using Engine;

/// <summary>
/// A turning platform whose seats hold their riders firmly at rest and let them go as it nears
/// <see cref="releaseAngularSpeed"/>.
/// </summary>
public class Carousel : Behaviour
{
    public Rigidbody? rb;
    public float seatHoldForce = 500f;
    public float releaseAngularSpeed = 5f;
    public MountSlot[] slots = Array.Empty<MountSlot>();
    /// <summary>
    /// Each seat's own brake force (X) and torque (Y) from before the carousel took over.
    /// </summary>
    public Dictionary<SitdownInterface, Vector2> storedSeatForces = new();

    protected override void Start()
    {
        if (rb != null)
        {
            rb.maxAngularVelocity = 1000f;
            rb.maxLinearVelocity = 200f;
        }
        slots = GetComponentsInChildren<MountSlot>(true);
        foreach (var slot in slots)
        {
            slot.onMount.AddListener(OnMount);
            slot.onUnmount.AddListener(OnUnmount);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var slot in slots)
        {
            if (slot == null) continue;
            slot.onMount.RemoveListener(OnMount);
            slot.onUnmount.RemoveListener(OnUnmount);
        }
    }

    void OnMount(Mountable item)
    {
        // Recording a seat twice would save the carousel's hold as the seat's own values.
        foreach (var seat in item.GetComponentsInChildren<SitdownInterface>(true))
            if (!storedSeatForces.ContainsKey(seat)) storedSeatForces[seat] = new Vector2(seat.brakeForce, seat.brakeTorque);
    }

    void OnUnmount(Mountable item)
    {
        foreach (var seat in item.GetComponentsInChildren<SitdownInterface>(true))
        {
            // Removing the entry first also stops FixedUpdate from driving the seat, even if it
            // has been destroyed.
            if (!storedSeatForces.Remove(seat, out var own)) continue;
            if (!seat) continue;
            seat.brakeForce = own.X;
            seat.brakeTorque = own.Y;
        }
    }

    /// <summary>The hold a seat gets at an angular speed.</summary>
    public float Hold(float angularSpeed)
    {
        // With a release speed of 5 and a hold force of 500, speed 0 gives 500, 2.5 gives 250, and
        // 5 or more gives 0. A release speed of 0 or less gives no hold and avoids the division.
        float t = releaseAngularSpeed <= 0f ? 1f : MathUtil.Clamp01(angularSpeed / releaseAngularSpeed);
        return seatHoldForce * (1f - t);
    }

    protected override void FixedUpdate()
    {
        if (storedSeatForces.Count == 0 || rb == null) return;
        float hold = Hold(rb.angularVelocity.Length());
        foreach (var seat in storedSeatForces.Keys)
        {
            if (!seat) continue;
            seat.brakeForce = hold;
            seat.brakeTorque = hold;
        }
    }
}
