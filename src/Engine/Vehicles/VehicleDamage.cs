namespace Engine.Vehicles;

/// <summary>Damage on one of the vehicle's meshes; the amount grows with the force of the hit.</summary>
public delegate void VehicleDamage(Mesh mesh, float amount);
