using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Ragdolls;

namespace Game.Tests.Devices;

/// <summary>A humanoid with an active ragdoll standing on a floor, as a teammate's body is built.</summary>
static class CharacterRig
{
    public static GameObject Floor()
    {
        var floor = new GameObject("Floor");
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(40f, 1f, 40f);
        box.center = new Vector3(0f, -0.5f, 0f);
        return floor;
    }

    /// <summary>"Character" at <paramref name="feet"/>, its target skeleton playing the humanoid controller.</summary>
    public static ActiveRagdoll Standing(Vector3 feet, string name = "Character")
    {
        var owner = new GameObject(name);
        owner.transform.position = feet;
        var target = HumanoidBuilder.Build("Target", HumanoidPalette.Teammate(1));
        target.transform.SetParent(owner.transform, false);
        target.AddComponent<Animator>().runtimeAnimatorController = AnimationContent.LoadController("Humanoid");
        return ActiveRagdoll.Create(owner, target, HumanoidPalette.Teammate(1));
    }

    public static Rigidbody Limb(ActiveRagdoll ragdoll, string bone)
    {
        foreach (var m in ragdoll.Muscles) if (m.name == bone) return m.rigidbody;
        throw new ArgumentException(bone);
    }
}
