using System.Numerics;

namespace Engine.Vehicles;

/// <summary>
/// The occupant's side of getting in and out. In a vehicle the occupant's body is kinematic, its colliders ignore the
/// vehicle's and it is held at the driver's seat; getting out puts it at the get-out point with its body and colliders
/// as they were.
/// </summary>
[ExecutionOrder(200)]
public sealed class VehicleOccupant : Behaviour
{
    /// <summary>The vehicle the occupant sits in, or none.</summary>
    public VehicleEntry? vehicle { get; private set; }

    Rigidbody? body;
    bool wasKinematic;
    readonly List<Collider> ownColliders = new();
    readonly List<Collider> vehicleColliders = new();
    readonly List<(Collider, Collider)> ignoredPairs = new();

    /// <summary>Gets into <paramref name="target"/> as its driver; false when already in one, or the seat is taken.</summary>
    public bool GetIn(VehicleEntry target)
    {
        if (target is null || !target || vehicle is not null || target.driver is not null) return false;
        body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            wasKinematic = body.isKinematic;
            if (!wasKinematic)
            {
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
            }
            body.isKinematic = true;
        }
        ownColliders.Clear();
        vehicleColliders.Clear();
        ignoredPairs.Clear();
        gameObject.GetComponentsInChildren(true, ownColliders);
        target.gameObject.GetComponentsInChildren(true, vehicleColliders);
        foreach (var a in ownColliders)
            foreach (var b in vehicleColliders)
                if (a != b && !Physics.GetIgnoreCollision(a, b))
                {
                    Physics.IgnoreCollision(a, b, true);
                    ignoredPairs.Add((a, b));
                }
        vehicle = target;
        target.driver = this;
        Hold();
        VehicleManager.Entered(this, target);
        return true;
    }

    /// <summary>True in a vehicle that is slower than its exit limit (or <paramref name="force"/>) and whose exit check agrees.</summary>
    public bool CanGetOut(bool force) => CanGetOut(force, out _);

    bool CanGetOut(bool force, out Vector3 checkPoint)
    {
        checkPoint = default;
        var v = vehicle;
        if (v is null || !v) return false;
        if (!force && !(v.currentSpeed < v.exitSpeedLimit)) return false;
        return v.exitCheck is not { } check || check.CanExit(force, out checkPoint);
    }

    /// <summary>When <see cref="CanGetOut"/> agrees: out at the get-out point, body and colliders restored, the driver's seat freed.</summary>
    public bool GetOut(bool force)
    {
        var v = vehicle;
        if (v is null) return false;
        bool vehicleGone = !v;
        var checkPoint = default(Vector3);
        if (!vehicleGone && !CanGetOut(force, out checkPoint)) return false;
        // The exit check may have moved the get-out point to the free spot it found.
        Vector3 at = vehicleGone ? transform.position
            : v.getOutPoint is not null && v.getOutPoint ? v.getOutPoint.position
            : v.exitCheck is not null ? checkPoint : v.GetOutPosition();
        Release();
        var heading = vehicleGone ? transform.forward : v.transform.forward;
        heading.Y = 0f;
        var rotation = heading.LengthSquared() > 1e-6f ? QuaternionUtil.LookRotation(Vector3.Normalize(heading), Vector3.UnitY) : Quaternion.Identity;
        transform.SetPositionAndRotation(at, rotation);
        if (body is not null && body && !body.isKinematic)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        vehicle = null;
        if (!vehicleGone) v.driver = null;
        VehicleManager.Exited(this, v);
        return true;
    }

    /// <summary>Out of a vehicle that is going away, whatever its limits and exit check say, where the occupant is now.</summary>
    internal void ForceOut()
    {
        var v = vehicle;
        if (v is null) return;
        Release();
        vehicle = null;
        v.driver = null;
        VehicleManager.Exited(this, v);
    }

    void Release()
    {
        foreach (var (a, b) in ignoredPairs)
            if (a is not null && a && b is not null && b) Physics.IgnoreCollision(a, b, false);
        ignoredPairs.Clear();
        ownColliders.Clear();
        vehicleColliders.Clear();
        if (body is not null && body) body.isKinematic = wasKinematic;
    }

    void Hold()
    {
        if (vehicle is null || !vehicle) return;
        var seat = vehicle.seat;
        transform.SetPositionAndRotation(seat.position, seat.rotation);
    }

    protected override void FixedUpdate() => Hold();

    protected override void LateUpdate() => Hold();

    protected override void OnDestroy()
    {
        var v = vehicle;
        if (v is null) return;
        Release();
        vehicle = null;
        if (v) v.driver = null;
        VehicleManager.Exited(this, v);
    }
}
