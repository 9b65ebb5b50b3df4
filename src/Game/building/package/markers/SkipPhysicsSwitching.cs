using Engine;

/// <summary>A designer's marker: this object's body keeps its own kinematic setting.</summary>
public class SkipPhysicsSwitching : Behaviour, ISkipPhysicsSwitching
{
    public bool ignoreColliders;

    public bool IgnoreColliders => ignoreColliders;
}
