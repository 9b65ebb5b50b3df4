using System.Numerics;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Characters;

namespace Engine.Tests.Characters;

/// <summary>Characters and grounds the character tests share.</summary>
internal static class CharacterRig
{
    /// <summary>A user control whose record the test writes.</summary>
    public sealed class ScriptedControl : ThirdPersonUserControl { }

    /// <summary>A mover on a 70 kg capsule at <paramref name="position"/>, optionally with the animated humanoid model below it.</summary>
    public static CharacterThirdPerson Mover(Vector3 position, bool animated = false, string name = "Mover")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        go.AddComponent<Rigidbody>().mass = 70f;
        go.AddComponent<ScriptedControl>();
        if (animated)
        {
            var model = HumanoidBuilder.Build("Model", HumanoidPalette.Teammate(0));
            model.transform.SetParent(go.transform, false);
            var animator = model.AddComponent<Animator>();
            animator.runtimeAnimatorController = AnimationContent.LoadController("Character");
            model.AddComponent<CharacterAnimationThirdPerson>();
        }
        return go.AddComponent<CharacterThirdPerson>();
    }

    public static ScriptedControl Control(CharacterThirdPerson mover) => (ScriptedControl)mover.userControl!;

    /// <summary>A static box whose top face is centred at <paramref name="topCentre"/>, tilted about X by <paramref name="tiltDegrees"/>.</summary>
    public static GameObject Ground(Vector3 topCentre, Vector3 size, float tiltDegrees = 0f, string name = "Ground")
    {
        var go = new GameObject(name);
        var rotation = QuaternionUtil.Euler(tiltDegrees, 0f, 0f);
        go.transform.SetPositionAndRotation(topCentre - Vector3.Transform(new Vector3(0f, size.Y / 2f, 0f), rotation), rotation);
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
