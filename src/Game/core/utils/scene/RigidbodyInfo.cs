/*
 * Start looks for a body on the same object only when none is assigned; Update then copies
 * magnitudes every frame, so writing these fields doesn't affect the body.
 */
using Engine;

/// <summary>Mirrors a body's speed, spin and accumulated force for inspection.</summary>
public class RigidbodyInfo : Behaviour
{
    public Rigidbody? rb;
    public float velocity;
    public float torque;
    public float accumalatedForce;

    protected override void Start()
    {
        if (!rb) rb = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        // Without a live body the last readings stay as they were.
        if (!rb) return;
        velocity = rb!.speed;
        torque = rb.angularVelocity.Length();
        accumalatedForce = rb.GetAccumulatedForce().Length();
    }
}
