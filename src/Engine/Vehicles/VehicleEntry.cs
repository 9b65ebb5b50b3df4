using System.Numerics;

namespace Engine.Vehicles;

/// <summary>The vehicle's side of getting in and out: who drives, where they sit, where they step out and when they may.</summary>
public sealed class VehicleEntry : Behaviour
{
    /// <summary>Where the driver is held; the vehicle's own transform when none.</summary>
    public Transform? driverSeat;
    /// <summary>Where an occupant is put on getting out; beside the driver's door when none.</summary>
    public Transform? getOutPoint;
    /// <summary>km/h: faster than this nobody gets out unless forced.</summary>
    public float exitSpeedLimit = 5f;
    /// <summary>Asked before anyone gets out; none lets them.</summary>
    public IVehicleExitCheck? exitCheck;

    /// <summary>The occupant driving, or none when empty.</summary>
    public VehicleOccupant? driver { get; internal set; }

    public VehicleController? controller => GetComponent<VehicleController>();

    /// <summary>km/h, whichever way; 0 without a controller or body.</summary>
    public float currentSpeed
    {
        get
        {
            if (controller is { } c) return MathF.Abs(c.speed);
            return GetComponentInParent<Rigidbody>() is { } rb ? rb.velocity.Length() * 3.6f : 0f;
        }
    }

    /// <summary>The seat's pose (the vehicle's own when no seat is set).</summary>
    public Transform seat => driverSeat is not null && driverSeat ? driverSeat : transform;

    /// <summary>Where an occupant steps out: the get-out point, else 1.5 m to the left of the seat.</summary>
    public Vector3 GetOutPosition() => getOutPoint is not null && getOutPoint ? getOutPoint.position : seat.position - transform.right * 1.5f;

    protected override void OnDestroy()
    {
        // Nobody stays held in a vehicle that is gone.
        if (driver is not null && driver) driver.ForceOut();
    }
}
