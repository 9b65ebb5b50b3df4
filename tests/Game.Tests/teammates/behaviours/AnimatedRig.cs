using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Characters;
using Engine.Ragdolls;
using TestSupport;

namespace Game.Tests.teammates.behaviours;

/// <summary>
/// A small teammate for the animated behaviours: a character capsule on a floor with its mover, a model whose
/// animator has the pose layers and "PoseAnimationSpeed", its clip override and head-look, and the behaviours given.
/// </summary>
public sealed class AnimatedRig
{
    public required Teammate teammate;
    public required Transform root;
    public required Rigidbody body;
    public required CharacterThirdPerson character;
    public required CharacterAnimationThirdPerson animation;
    public required MoveToPoint mover;
    public required Animator anim;
    public required AnimationOverride clips;
    public required LookAtTarget look;
    /// <summary>Only on a rig built with a humanoid body.</summary>
    public ActiveRagdoll? ragdoll;

    public TB_Context context => teammate.Context;

    /// <summary>The clip that plays on the upper or the lower pose slot now (none on the base entry).</summary>
    public AnimationClip? Upper => PoseOf(AnimationOverride.UpperLowerState.Upper);
    public AnimationClip? Lower => PoseOf(AnimationOverride.UpperLowerState.Lower);

    AnimationClip? PoseOf(AnimationOverride.UpperLowerState state)
    {
        foreach (var e in clips.overrideClips)
            if (e.state == state && !ReferenceEquals(e.owner, clips)) return e.clip;
        return null;
    }

    public static AnimatorControllerAsset PoseController()
    {
        var asset = AnimationContent.LoadController("AvatarPoses");
        asset.parameters.Add(new AnimatorControllerParameter { name = TB_Animation.PoseSpeedParameter, type = AnimatorControllerParameterType.Float, defaultFloat = 1f });
        return asset;
    }

    /// <summary>Builds the rig; <paramref name="add"/> puts behaviours on it (wired to its parts) before the teammate wakes.</summary>
    public static AnimatedRig Build(Action<GameObject, AnimatedRig> add, Vector3? at = null, bool humanoid = false)
    {
        Bodies.Floor();
        var go = new GameObject("Teammate_Quabo");
        go.transform.position = at ?? Vector3.Zero;
        go.AddComponent<CapsuleCollider>().center = new Vector3(0, 0.9f, 0);
        var body = go.AddComponent<Rigidbody>();
        body.mass = 70f;
        var character = go.AddComponent<CharacterThirdPerson>();
        var mover = go.AddComponent<MoveToPoint>();
        go.AddComponent<NPCDeviceInteraction>();
        var model = humanoid ? HumanoidBuilder.Build("Model", HumanoidPalette.Teammate(1)) : new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        var anim = model.AddComponent<Animator>();
        anim.runtimeAnimatorController = PoseController();
        var animation = model.AddComponent<CharacterAnimationThirdPerson>();
        var clips = model.AddComponent<AnimationOverride>();
        clips.anim = anim;
        var look = model.AddComponent<LookAtTarget>();
        look.anim = anim;
        // Stand-in until the teammate exists; the caller's behaviours get the real one below.
        var rig = new AnimatedRig
        {
            teammate = null!, root = go.transform, body = body, character = character, animation = animation,
            mover = mover, anim = anim, clips = clips, look = look,
        };
        if (humanoid)
        {
            var owner = new GameObject("Ragdoll");
            owner.transform.SetParent(go.transform, false);
            rig.ragdoll = ActiveRagdoll.Create(owner, model, HumanoidPalette.Teammate(1));
            rig.ragdoll.IgnoreCollisions(go.GetComponent<CapsuleCollider>()!);
        }
        add(go, rig);
        rig.teammate = go.AddComponent<Teammate>();
        rig.teammate.teamateID = "Quabo";
        foreach (var b in go.GetComponentsInChildren<TeammateBehaviour>(true)) b.teammate = rig.teammate;
        Runtime.Frame();
        return rig;
    }

    /// <summary>Wires an animated behaviour to the rig's parts, as the template does.</summary>
    public T Wire<T>(T b) where T : TB_Animation
    {
        b.moveToPoint = mover;
        b.animationOverride = clips;
        b.anim = anim;
        b.character = root;
        b.animationController = animation;
        b.characterController = character;
        return b;
    }

    public static AnimationClip Clip(string name, float length) => new(name, length);
}
