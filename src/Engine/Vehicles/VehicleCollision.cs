namespace Engine.Vehicles;

/// <summary>A vehicle's collision: the strongest contact, the speed of impact along its normal (m/s) and the other collider.</summary>
public delegate void VehicleCollision(ContactPoint contact, float relativeSpeed, Collider other);
