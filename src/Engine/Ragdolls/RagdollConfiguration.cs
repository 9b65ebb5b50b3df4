namespace Engine.Ragdolls;

/// <summary>How firmly a ragdoll holds its target (content/Resources/Ragdolls: "Default", "Sleep").</summary>
public sealed class RagdollConfiguration : DataAsset
{
    /// <summary>0..1: how strongly each limb is pulled to its target bone's position.</summary>
    public float pinWeight = 1f;
    /// <summary>0..1: how strongly each limb turns toward its target's local rotation.</summary>
    public float muscleWeight = 1f;
    /// <summary>0..1: share of each limb's spin relative to its parent taken away per step.</summary>
    public float muscleDamper = 0.3f;

    public static RagdollConfiguration? Load(string name) => Resources.Load<RagdollConfiguration>("Ragdolls/" + name);
}
