namespace Engine.Vehicles;

/// <summary>A stick the driver may steer with: <see cref="horizontal"/> steers (−1 left .. 1 right), <see cref="vertical"/> above 0 is gas, below 0 brake.</summary>
public interface IVehicleAxisSource
{
    float horizontal { get; }
    float vertical { get; }
}
