using Engine;

/// <summary>Holds the parts of a teammate's model that a model swap would touch; the swap itself does nothing.</summary>
public class ReplaceModel : Behaviour
{
    public Component? ragdollRig;
    public Component? characterPuppet;
    public Component? deviceHandling;
    public Component? animationOverride;
    public Component? sitDownBehaviour;
    public Component? sleepBehaviour;

    public void Replace() { }
}
