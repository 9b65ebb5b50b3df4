using System.Globalization;
using Engine;

/// <summary>An inspection aid: the body's speed as text, every frame.</summary>
public class RigidbodyChecker : Behaviour
{
    public Rigidbody? rb;
    public string velocityValue = "";

    protected override void Update()
    {
        if (rb == null) return;
        velocityValue = rb.velocity.Length().ToString(CultureInfo.InvariantCulture);
    }
}
