using System.Numerics;

namespace Engine.Vehicles;

/// <summary>Asked before an occupant gets out: false keeps them in; <paramref name="point"/> is where they may stand.</summary>
public interface IVehicleExitCheck
{
    bool CanExit(bool force, out Vector3 point);
}
