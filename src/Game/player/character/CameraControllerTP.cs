using System.Numerics;
using Engine;

/// <summary>
/// An orbit camera: circles its target at the distance of <see cref="shift"/>, turned by the look axes, and
/// returns to its default angles 2 s after the look stick is let go. Something solid between the target and the
/// camera pulls it in along that line, so it never looks from inside a wall or a body.
/// </summary>
public class CameraControllerTP : Controllable
{
    public enum UpdateMode
    {
        PerFrame = 0,
        AfterFrame = 1,
        PhysicsStep = 2,
    }

    const float AutoReturnSeconds = 2f;

    public bool verticalAxis = true;
    public bool horizontalAxis = true;
    public Transform? rotationSpace;
    public bool autoReturnLook = true;
    public Transform? target;
    public Vector3 shift = new(0f, 2f, -4f);
    public Transform? _lookTarget;
    public string lookXAxisName = "Mouse X";
    public string lookYAxisName = "Mouse Y";
    public Vector2 lookXLimits = new(-65f, 10f);
    public float rotationSpeed = 1f;
    public UpdateMode updateMode;
    public float lookX { get; private set; }
    public float lookY { get; private set; }
    public float rotationX;
    public float rotationY;
    public Vector3 targetPos;
    public float touchTimer;
    public bool touched;
    public float rotationX0;
    public float rotationY0;
    /// <summary>How far the camera keeps from what it would enter (metres).</summary>
    public float collisionRadius = 0.25f;
    public LayerMask collisionLayers = Physics.DefaultRaycastLayers;

    static readonly RaycastHit[] s_Hits = new RaycastHit[32];

    public Transform? lookTarget => _lookTarget != null ? _lookTarget : target;

    public override void SetAxis(string axis, float value)
    {
        if (axis == lookXAxisName) lookX = value;
        else if (axis == lookYAxisName) lookY = value;
    }

    public override void SetState(string name, bool state)
    {
        if (name != "Touched") return;
        if (touched && !state && autoReturnLook) touchTimer = AutoReturnSeconds;
        touched = state;
    }

    protected override void Start() => Reset();

    public void Reset()
    {
        SetDefaultRotation();
        rotationX = rotationX0;
        rotationY = rotationY0;
        ComputeTargetPosition();
        SetTargetPosition(true);
        PullIn();
        SetTargetRotation(true);
    }

    /// <summary>The default pitch and yaw that reproduce <see cref="shift"/>.</summary>
    public void SetDefaultRotation()
    {
        if (target == null) return;
        var v = target.TransformVector(shift);
        if (v.LengthSquared() < 1e-12f) return;
        v = Vector3.Normalize(v);
        rotationX0 = MathF.Asin(Math.Clamp(v.Y, -1f, 1f)) * QuaternionUtil.Rad2Deg;
        var h = new Vector2(v.X, v.Z);
        h = h.LengthSquared() < 1e-12f ? new Vector2(1f, 0f) : Vector2.Normalize(h);
        rotationY0 = MathF.Acos(Math.Clamp(h.X, -1f, 1f)) * QuaternionUtil.Rad2Deg;
        if (h.Y <= 0f) rotationY0 = -rotationY0;
    }

    protected override void Update()
    {
        if (updateMode == UpdateMode.PerFrame) Orbit(Time.deltaTime);
    }

    protected override void LateUpdate()
    {
        if (updateMode == UpdateMode.AfterFrame) Orbit(Time.deltaTime);
    }

    protected override void FixedUpdate()
    {
        if (updateMode == UpdateMode.PhysicsStep) Orbit(Time.fixedDeltaTime);
    }

    internal void Orbit(float dt)
    {
        if (verticalAxis) rotationX -= lookY * rotationSpeed;
        rotationX = Math.Clamp(rotationX, lookXLimits.X, lookXLimits.Y);
        if (horizontalAxis) rotationY -= lookX * rotationSpeed;
        rotationY = Demo_FirstPersonCamera.Wrap180(rotationY);
        if (!touched && touchTimer > 0f)
        {
            touchTimer -= dt;
            if (touchTimer <= 0f)
            {
                rotationX = rotationX0;
                rotationY = rotationY0;
            }
        }
        ComputeTargetPosition();
        SetTargetPosition(false, dt);
        PullIn();
        SetTargetRotation(true);
    }

    /// <summary>Moves the camera in along its line to the look target to just short of the nearest solid thing on it.</summary>
    public void PullIn()
    {
        var look = lookTarget;
        if (look == null) return;
        var from = look.position;
        var line = transform.position - from;
        float length = line.Length();
        if (length < 1e-4f) return;
        var direction = line / length;
        int n = Physics.SphereCastNonAlloc(from, collisionRadius, direction, s_Hits, length, collisionLayers, QueryTriggerInteraction.Ignore);
        float clear = length;
        for (int i = 0; i < n; i++)
        {
            var hit = s_Hits[i];
            // The target's own colliders (the car round its driver) never push the camera, nor does what the cast starts
            // in (the floor under a car's origin).
            if (hit.collider == null || hit.distance <= 0f || OwnCollider(hit.collider)) continue;
            if (hit.distance < clear) clear = hit.distance;
        }
        if (clear < length) transform.position = from + direction * clear;
    }

    bool OwnCollider(Collider collider)
    {
        var t = collider.transform;
        return (target != null && t.IsChildOf(target)) || (lookTarget is { } look && t.IsChildOf(look));
    }

    void ComputeTargetPosition()
    {
        var look = lookTarget;
        if (look == null) return;
        float x = rotationX * QuaternionUtil.Deg2Rad, y = rotationY * QuaternionUtil.Deg2Rad;
        var r = rotationSpace != null ? rotationSpace.right : Vector3.UnitX;
        var f = rotationSpace != null ? rotationSpace.forward : Vector3.UnitZ;
        var u = rotationSpace != null ? rotationSpace.up : Vector3.UnitY;
        var direction = r * MathF.Cos(x) * MathF.Cos(y) + f * MathF.Cos(x) * MathF.Sin(y) + u * MathF.Sin(x);
        targetPos = look.position + shift.Length() * direction;
    }

    public void SetTargetPosition(bool instant) => SetTargetPosition(instant, Time.deltaTime);

    void SetTargetPosition(bool instant, float dt)
    {
        float t = instant ? 1f : MathUtil.Clamp01(10f * dt);
        transform.position += (targetPos - transform.position) * t;
    }

    public void SetTargetRotation(bool instant)
    {
        var look = lookTarget;
        if (look == null) return;
        var toTarget = look.position - transform.position;
        if (toTarget.LengthSquared() < 1e-12f) return;
        var goal = QuaternionUtil.LookRotation(toTarget, CameraUp(-Vector3.Normalize(toTarget)));
        transform.rotation = instant ? goal : QuaternionUtil.Slerp(transform.rotation, goal, 10f * Time.deltaTime);
    }

    /// <summary>Up perpendicular to the view, in its vertical plane; <paramref name="d"/> points from the target to the camera.</summary>
    static Vector3 CameraUp(Vector3 d)
    {
        float b = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        var f = new Vector3(d.X, 0f, d.Z);
        if (b > 0f) f /= b;
        return Vector3.UnitY * b - f * d.Y;
    }
}
