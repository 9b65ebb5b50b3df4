namespace Engine.Ragdolls;

/// <summary>One jointed body of a limb set: named after its bone, joined to its parent limb (none for the hips).</summary>
public sealed class RagdollLimb
{
    public string name = "";
    public Rigidbody body = null!;
    /// <summary>The joint to the parent limb; destroying it tears the limb off.</summary>
    public ConfigurableJoint? joint;
    /// <summary>Index of the parent limb in the set, or -1.</summary>
    public int parent = -1;
    public Collider collider = null!;
}
