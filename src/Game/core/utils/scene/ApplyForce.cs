using Engine;

/// <summary>Pushes a body along a transform's forward axis every physics step.</summary>
public class ApplyForce : Behaviour
{
    public Rigidbody? rb;
    public Transform? direction;
    public float force;
    public ForceMode mode;
    public float info;

    protected override void FixedUpdate()
    {
        if (!rb || !direction) return;
        var v = direction!.forward * force;
        // A velocity change sets the velocity outright rather than adding to it.
        if (mode == ForceMode.VelocityChange) rb!.velocity = v;
        else rb!.AddForce(v, mode);
        info = rb.speed;
    }
}
