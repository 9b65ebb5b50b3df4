using Engine.Animation.Humanoid;

namespace Engine.Ragdolls;

public sealed partial class ActiveRagdoll
{
    /// <summary>
    /// Gives <paramref name="owner"/> a ragdoll that follows <paramref name="targetHumanoid"/> (a built humanoid, usually
    /// animated): the limbs, drawn in <paramref name="palette"/>, go under a child "Limbs"; the target's own shapes are hidden.
    /// </summary>
    public static ActiveRagdoll Create(GameObject owner, GameObject targetHumanoid, HumanoidPalette palette, HumanoidProportions? proportions = null, float totalMass = 70f)
    {
        var limbsParent = new GameObject("Limbs");
        limbsParent.transform.SetParent(owner.transform, false);
        var visual = HumanoidBuilder.Build("Limb Shapes", palette, proportions);
        visual.transform.SetPositionAndRotation(targetHumanoid.transform.position, targetHumanoid.transform.rotation);
        var limbs = RagdollLimbBuilder.Build(visual, limbsParent.transform, totalMass);
        foreach (var r in targetHumanoid.GetComponentsInChildren<Renderer>()) r.enabled = false;
        var ragdoll = owner.GetComponent<ActiveRagdoll>() ?? owner.AddComponent<ActiveRagdoll>();
        ragdoll.Setup(limbs, targetHumanoid.transform);
        return ragdoll;
    }
}
