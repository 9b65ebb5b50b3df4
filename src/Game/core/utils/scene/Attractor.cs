using System.Numerics;
using Engine;

/// <summary>Pulls a body toward this object and damps the bodies of a tree each physics step.</summary>
public class Attractor : Behaviour
{
    public Transform? parent;
    public Rigidbody? body;
    public float maxForce;
    public float minDist;
    public float damp;
    public List<Rigidbody> bodies = new();

    protected override void Start()
    {
        if (parent) bodies.AddRange(parent!.GetComponentsInChildren<Rigidbody>(false));
    }

    protected override void FixedUpdate()
    {
        if (body)
        {
            var toThis = transform.position - body!.position;
            float d = toThis.Length();
            // No pull within minDist, full pull from twice minDist on.
            float t = Math.Clamp((d - minDist) / minDist, 0f, 1f);
            if (d > 0.00001f) body.AddForce(toThis / d * (maxForce * t), ForceMode.Force);
        }
        foreach (var b in bodies)
            if (b) b.AddForce(-damp * b.velocity, ForceMode.VelocityChange);
    }
}
