using Engine;

/// <summary>Tracks a body that may fly about the scene, in its least form: the body it follows.</summary>
public class FlyingRB : Behaviour
{
    public Rigidbody? rb;
}
