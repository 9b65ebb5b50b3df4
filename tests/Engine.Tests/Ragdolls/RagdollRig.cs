/*
 * Sets up an active ragdoll for tests, with an owner object carrying an optionally animated target
 * figure, and finds a muscle's body or its target bone by name.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Ragdolls;

namespace Engine.Tests.Ragdolls;

internal static class RagdollRig
{
    /// <summary>"Ragdoll" standing at <paramref name="position"/> with its target "Target" playing the humanoid controller (idle).</summary>
    public static ActiveRagdoll Standing(Vector3 position, bool animated = true)
    {
        var owner = new GameObject("Ragdoll");
        owner.transform.position = position;
        var target = HumanoidBuilder.Build("Target", HumanoidPalette.Teammate(4));
        // Parenting without keeping the world pose leaves the target's local pose as built, so the
        // figure moves to the owner's position.
        target.transform.SetParent(owner.transform, false);
        // The animator is in place before the ragdoll is created from the target. Without it, this
        // method gives the target nothing to play.
        if (animated) target.AddComponent<Animator>().runtimeAnimatorController = AnimationContent.LoadController("Humanoid");
        return ActiveRagdoll.Create(owner, target, HumanoidPalette.Teammate(4));
    }

    public static Rigidbody Limb(ActiveRagdoll ragdoll, string name)
    {
        // The first muscle with the name wins, and an unknown name throws here instead of handing
        // the test a null body.
        foreach (var m in ragdoll.Muscles) if (m.name == name) return m.rigidbody;
        throw new ArgumentException(name);
    }

    public static Transform TargetBone(ActiveRagdoll ragdoll, string name)
    {
        foreach (var m in ragdoll.Muscles) if (m.name == name) return m.target!;
        throw new ArgumentException(name);
    }
}
