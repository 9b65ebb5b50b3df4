using Engine;

/// <summary>Makes a placed part eligible for the placer's fast pick; its bodies are left to the part itself.</summary>
public class FastPart : Behaviour, ISkipPhysicsSwitching
{
    public bool IgnoreColliders => false;
}
