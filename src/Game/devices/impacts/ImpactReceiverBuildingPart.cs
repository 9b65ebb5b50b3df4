using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>
/// A standing building part that a blast next to it chips loose: when its health runs out it becomes a loose
/// physics body at once and takes the blow, unless its physics is switched off.
/// </summary>
public class ImpactReceiverBuildingPart : DamageReceiver, ISwitchPhysicsAbility
{
    public bool physicsOn = true;
    public BuildingPhysicsCondition? buildingPart;

    public void SwitchPhysics() => physicsOn = !physicsOn;

    public override void OnDeath(Vector3 point, Vector3 direction, float force)
    {
        if (!physicsOn || buildingPart == null) return;
        FramesChippingManager.Instance?.ForceChipped(buildingPart);
        var body = buildingPart.GetComponent<Rigidbody>();
        if (body != null) body.AddForceAtPosition(direction * force, point);
    }
}
