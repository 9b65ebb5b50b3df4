using System.Numerics;

namespace Engine.Vehicles;

/// <summary>
/// A wheel on a spring under the nearest rigid body above it. Each fixed step, before the world steps, a ray cast
/// down the suspension axis finds the ground; the spring and damper push the body up at the contact (and the ground's
/// body down), and the tyre's grip along and across the wheel follows from the slip between its spin and the ground
/// under it, within a friction ellipse. Motor, brake and road torque turn the wheel over its inertia.
/// The wheel has no collider of its own: at full compression the body's colliders meet the ground.
/// </summary>
[ExecutionOrder(100)]
public sealed partial class WheelCollider : Behaviour
{
    public float radius = 0.35f;
    /// <summary>Kilograms; with the radius it gives the wheel's inertia.</summary>
    public float mass = 20f;
    /// <summary>The wheel's centre at full compression, in the object's local space.</summary>
    public Vector3 center;
    /// <summary>How far the wheel drops from full compression to full extension, in metres.</summary>
    public float suspensionDistance = 0.3f;
    public SuspensionSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    /// <summary>How far above the contact, along the suspension, the wheel's forces act (higher leans the body less).</summary>
    public float forceAppPointDistance;
    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.Forward;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.Sideways;
    /// <summary>Newton metres; positive drives forwards.</summary>
    public float motorTorque;
    /// <summary>Newton metres, never negative.</summary>
    public float brakeTorque;
    /// <summary>Degrees about the wheel's up; positive turns to the right.</summary>
    public float steerAngle;
    /// <summary>What the wheel can stand on.</summary>
    public LayerMask groundMask = Physics.DefaultRaycastLayers;

    Rigidbody? body;
    readonly List<WheelCollider> siblings = new();
    int siblingsVersion = -1;
    float sprung;
    float spin;        // rad/s
    float spinAngle;   // degrees, for the drawn wheel
    float compressionValue;
    bool grounded;
    WheelHit hit;
    bool hasCentre;
    bool anchored;
    /// <summary>Set while the vehicle puts its body to sleep: the body only goes to sleep at the next step, and a force now would wake it.</summary>
    internal bool resting;
    Vector3 anchor;
    int warned;

    static int wheelsVersion;
    static readonly RaycastHit[] castHits = new RaycastHit[16];

    static WheelCollider() => Runtime.RegisterReset(static () => wheelsVersion = 0);

    /// <summary>Wheel speed in turns a minute.</summary>
    public float rpm => spin * 60f / MathF.Tau;

    public bool isGrounded => grounded;

    /// <summary>The part of the body's mass this wheel carries, from the wheels' places about the centre of mass.</summary>
    public float sprungMass => sprung;

    /// <summary>0 fully extended (or in the air) to 1 fully compressed, as of the last step.</summary>
    public float compression => compressionValue;

    /// <summary>The body the wheel works on: the nearest rigid body above it, or none.</summary>
    public Rigidbody? attachedRigidbody => Body();

    /// <summary>The ground contact of the last step; false (and an empty hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit wheelHit)
    {
        wheelHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>Where to draw the wheel: its centre on the suspension, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        // From the transform as drawn now (it may be interpolated between steps) and the last step's compression.
        float travel = MathF.Max(suspensionDistance, MinTravel);
        float extension = hasCentre ? 1f - compressionValue : 1f - Clamp01(suspensionSpring.targetPosition);
        position = transform.TransformPoint(center) - transform.up * travel * extension;
        rotation = transform.rotation * QuaternionUtil.Euler(0f, Finite(steerAngle), 0f) * QuaternionUtil.Euler(spinAngle, 0f, 0f);
    }

    /// <summary>Stops the wheel's spin (a reset or a teleport of the vehicle).</summary>
    public void ResetSpin()
    {
        spin = 0f;
        anchored = false;
    }

    protected override void OnEnable() => wheelsVersion++;

    protected override void OnDisable()
    {
        wheelsVersion++;
        grounded = false;
        hit = default;
        compressionValue = 0f;
    }

    protected override void FixedUpdate() => Step(Time.fixedDeltaTime);

    Rigidbody? Body()
    {
        if (body is not null && body) return body;
        body = gameObject.GetComponentInParent<Rigidbody>();
        return body;
    }

    /// <summary>Wheels are added and removed rarely; the sprung-mass share is worked out from the wheels on the same body.</summary>
    void RefreshSiblings(Rigidbody rb)
    {
        if (siblingsVersion == wheelsVersion) return;
        siblingsVersion = wheelsVersion;
        siblings.Clear();
        rb.gameObject.GetComponentsInChildren(false, siblings);
        for (int i = siblings.Count - 1; i >= 0; i--)
            if (!siblings[i].isActiveAndEnabled && siblings[i] != this || siblings[i].Body() != rb) siblings.RemoveAt(i);
        if (!siblings.Contains(this)) siblings.Add(this);
    }

    static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
