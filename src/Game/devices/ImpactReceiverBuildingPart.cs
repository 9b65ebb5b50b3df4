using Engine;

/// <summary>A building part's receiver of physical impacts, in its least form: whether it takes part in them.</summary>
public class ImpactReceiverBuildingPart : Behaviour, ISwitchPhysicsAbility
{
    public bool physicsOn = true;

    public void SwitchPhysics() => physicsOn = !physicsOn;
}
