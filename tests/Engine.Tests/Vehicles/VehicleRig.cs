using System.Numerics;
using Engine.Vehicles;

namespace Engine.Tests.Vehicles;

/// <summary>The small fixture vehicle tests drive: a 1,000 kg box on four wheels, over a wide floor.</summary>
internal static class VehicleRig
{
    public const float Mass = 1000f, Radius = 0.33f, Travel = 0.3f, HalfTrack = 0.75f, HalfBase = 1.25f;
    public static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };

    /// <summary>The car body with its wheels (front left, front right, rear left, rear right), resting on the floor at <paramref name="at"/>.</summary>
    public static (Rigidbody body, WheelCollider[] wheels) Car(Vector3 at, float yaw = 0f, string name = "Car")
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at + new Vector3(0f, RestHeight, 0f), QuaternionUtil.Euler(0f, yaw, 0f));
        go.AddComponent<BoxCollider>().size = new Vector3(1.6f, 0.5f, 3.6f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = Mass;
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(WheelNames[i]);
            w.transform.SetParent(go.transform, false);
            w.transform.localPosition = new Vector3(i % 2 == 0 ? -HalfTrack : HalfTrack, -0.1f, i < 2 ? HalfBase : -HalfBase);
            var wheel = w.AddComponent<WheelCollider>();
            wheel.radius = Radius;
            wheel.suspensionDistance = Travel;
            wheels[i] = wheel;
        }
        return (rb, wheels);
    }

    /// <summary>Body centre above the ground with the wheels at their target position.</summary>
    public const float RestHeight = 0.1f + Travel * 0.5f + Radius;

    public static float Yaw(Rigidbody rb)
    {
        var f = rb.transform.forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>Speed along the body's forward, m/s.</summary>
    public static float ForwardSpeed(Rigidbody rb) => Vector3.Dot(rb.velocity, rb.transform.forward);
}
