namespace Engine.Vehicles;

/// <summary>Tells who got into or out of which vehicle, and which vehicle is driven now.</summary>
public static class VehicleManager
{
    static VehicleManager() => Runtime.RegisterReset(Reset);

    /// <summary>An occupant got in (raised once per entry).</summary>
    public static event Action<VehicleOccupant, VehicleEntry>? onEnter;
    /// <summary>An occupant got out (raised once per exit).</summary>
    public static event Action<VehicleOccupant, VehicleEntry>? onExit;

    /// <summary>The vehicle entered last and not yet left; none after its driver got out.</summary>
    public static VehicleEntry? activeVehicle { get; private set; }

    internal static void Entered(VehicleOccupant occupant, VehicleEntry vehicle)
    {
        activeVehicle = vehicle;
        onEnter?.Invoke(occupant, vehicle);
    }

    internal static void Exited(VehicleOccupant occupant, VehicleEntry vehicle)
    {
        if (activeVehicle == vehicle) activeVehicle = null;
        onExit?.Invoke(occupant, vehicle);
    }

    static void Reset()
    {
        onEnter = null;
        onExit = null;
        activeVehicle = null;
    }
}
