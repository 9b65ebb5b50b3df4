using System.Numerics;
using Engine;

/// <summary>
/// A platform that carries what stands on it: riders entering its trigger are parented to it and told each physics
/// step how far it moved; the ridden part cannot be edited while the player rides.
/// </summary>
public class MovingPlatform : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public Dictionary<Collider, MovingPlatformTarget> objectsOnPlatform = new();
    /// <summary>A body whose pose the platform copies every frame; never collides with it.</summary>
    public Transform? target;
    public Vector3 previousPosition;
    public Quaternion previousRotation = Quaternion.Identity;
    public bool disable;

    protected override void Start()
    {
        previousPosition = transform.position;
        previousRotation = transform.rotation;
        if (target == null) return;
        foreach (var own in GetComponents<Collider>())
            foreach (var other in target.GetComponents<Collider>())
                Physics.IgnoreCollision(own, other, true);
    }

    protected override void Update()
    {
        if (target == null) return;
        transform.SetPositionAndRotation(target.position, target.rotation);
    }

    protected override void FixedUpdate()
    {
        if (disable) return;
        var position = transform.position;
        var rotation = transform.rotation;
        var deltaPos = position - previousPosition;
        var deltaRot = AxisAngleDegrees(rotation * Quaternion.Inverse(previousRotation));
        foreach (var rider in objectsOnPlatform.Values.ToArray())
            if (rider) rider.Moved(deltaPos, deltaRot);
        previousPosition = position;
        previousRotation = rotation;
    }

    /// <summary>The rotation as its axis scaled by its angle in degrees (the short way round).</summary>
    public static Vector3 AxisAngleDegrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0f) q = -q;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f)) * 180f / MathF.PI;
        return new Vector3(q.X, q.Y, q.Z) / s * angle;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (objectsOnPlatform.ContainsKey(other)) return;
        var rider = other.GetComponent<MovingPlatformTarget>();
        if (rider == null) return;
        objectsOnPlatform[other] = rider;
        if (!disable && rider.root != null) rider.root.SetParent(transform, true);
        rider.SetCurrentPlatform(this);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!objectsOnPlatform.TryGetValue(other, out var rider)) return;
        if (rider)
        {
            rider.SetCurrentPlatform(null);
            if (rider.root != null && rider.root.parent == transform) rider.root.SetParent(null, true);
        }
        objectsOnPlatform.Remove(other);
    }

    public void Disable(bool state)
    {
        disable = state;
        foreach (var rider in objectsOnPlatform.Values)
        {
            if (!rider || rider.root == null) continue;
            if (state) { if (rider.root.parent == transform) rider.root.SetParent(null, true); }
            else rider.root.SetParent(transform, true);
        }
        // Deltas restart from here, so the time spent still is not reported as one jump.
        previousPosition = transform.position;
        previousRotation = transform.rotation;
    }

    /// <summary>Riders go back to the scene root before the platform goes, whatever destroys it.</summary>
    protected override void OnDestroy()
    {
        foreach (var rider in objectsOnPlatform.Values)
        {
            if (!rider || rider.root == null) continue;
            if (rider.root.IsChildOf(transform)) rider.root.SetParent(null, true);
            rider.SetCurrentPlatform(null);
        }
        objectsOnPlatform.Clear();
    }

    /// <summary>Moves the platform to a world position: a kinematic body over the next step, so the solver carries what stands on it.</summary>
    public static void MoveTo(Transform platform, Vector3 position)
    {
        var body = platform.GetComponent<Rigidbody>();
        if (body != null && body.isKinematic) body.MovePosition(position);
        else platform.position = position;
    }
}
