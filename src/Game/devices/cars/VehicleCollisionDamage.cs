using System.Numerics;
using Engine;
using Engine.Vehicles;

/// <summary>
/// The car controller's collision-damage entry as the car hit receiver calls it: the damage lands on the car's mesh
/// nearest the blow, where the car's detail damage picks it up.
/// </summary>
public sealed class VehicleCollisionDamage : ICarCollisionDamage, ICloneableValue
{
    public readonly VehicleController controller;

    public VehicleCollisionDamage(VehicleController controller) => this.controller = controller;

    public void CollisionDamage(Vector3 point, float amount, Vector3 direction)
    {
        // The controller goes with the car; a receiver that outlives it takes the hit's push alone.
        if (controller) controller.ApplyCollisionDamage(point, amount, direction);
    }

    // A placed copy of a car template must damage its own controller, not the template's.
    public object CloneWith(Func<object?, object?> cloneReference)
        => new VehicleCollisionDamage((VehicleController)cloneReference(controller)!);
}
