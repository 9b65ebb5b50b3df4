/// <summary>Something that toggles whether it takes part in physics impacts.</summary>
public interface ISwitchPhysicsAbility
{
    void SwitchPhysics();
}
