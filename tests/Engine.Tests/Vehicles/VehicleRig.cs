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

    /// <summary>
    /// The car with a controller, the getting-in side and the input reader, and three body parts with meshes of their own
    /// ("Nose", "Roof", "Tail"); each drawn wheel has a mesh too, which damage must never pick.
    /// </summary>
    public static VehicleController Controlled(Vector3 at, float yaw = 0f, string name = "Car")
    {
        var (rb, wheels) = Car(at, yaw, name);
        MeshPart(rb.gameObject, "Nose", new Vector3(0f, 0f, 1.7f), new Vector3(1.6f, 0.5f, 0.2f));
        MeshPart(rb.gameObject, "Roof", new Vector3(0f, 0.45f, -0.2f), new Vector3(1.4f, 0.4f, 1.8f));
        MeshPart(rb.gameObject, "Tail", new Vector3(0f, 0f, -1.7f), new Vector3(1.6f, 0.5f, 0.2f));
        foreach (var w in wheels) MeshPart(w.gameObject, w.name + " Tyre", Vector3.Zero, new Vector3(0.66f, 0.22f, 0.66f));
        var controller = rb.gameObject.AddComponent<VehicleController>();
        rb.gameObject.AddComponent<VehicleEntry>();
        rb.gameObject.AddComponent<VehicleInput>();
        return controller;
    }

    static void MeshPart(GameObject parent, string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = size;
        var mesh = Mesh.GetPrimitive(PrimitiveType.Cube).Copy();
        mesh.name = name;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>();
    }

    /// <summary>A plain occupant: a dynamic capsule standing at <paramref name="at"/>.</summary>
    public static VehicleOccupant Occupant(Vector3 at, string name = "Driver")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 1.2f;
        go.AddComponent<Rigidbody>().mass = 70f;
        return go.AddComponent<VehicleOccupant>();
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
