using System.Numerics;
using Engine;

/// <summary>Smoothed linear and angular speed of its object, for inspection.</summary>
public class SpeedDetector : Behaviour
{
    public float speed;
    public float angularSpeed;
    public Vector3 prevPos;
    public Quaternion prevRot = Quaternion.Identity;

    protected override void Start()
    {
        prevPos = transform.position;
        prevRot = transform.rotation;
    }

    protected override void Update()
    {
        var lastPos = prevPos;
        var lastRot = prevRot;
        prevPos = transform.position;
        prevRot = transform.rotation;
        float dt = Time.deltaTime;
        // A paused frame still records the pose but leaves the read-outs alone.
        if (dt <= 0f) return;
        float linear = Vector3.Distance(lastPos, prevPos) / dt;
        float angular = MathF.Abs(Quaternion.Dot(lastRot, prevRot)) > 0.999999f ? 0f : QuaternionUtil.Angle(lastRot, prevRot);
        speed = 0.9f * speed + 0.1f * linear;
        angularSpeed = 0.9f * angularSpeed + 0.1f * angular;
    }
}
