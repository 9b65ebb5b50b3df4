using Engine.Animation;
using Engine.Animation.Humanoid;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The teammates' animator: the character's controller with two pose layers on top, upper body and lower body,
/// whose clips the clip override fills and whose speed follows "PoseAnimationSpeed".
/// </summary>
public static class TeammateAnimation
{
    /// <summary>The upper half: what a seated teammate still moves.</summary>
    public static readonly IReadOnlyList<string> UpperMask =
        new[] { HumanoidBones.Chest, HumanoidBones.Neck, HumanoidBones.Head }.Concat(HumanoidBones.LeftArm).Concat(HumanoidBones.RightArm).ToArray();

    public static readonly IReadOnlyList<string> LowerMask = new[]
    {
        HumanoidBones.Root, HumanoidBones.Hips, HumanoidBones.Spine,
        HumanoidBones.LeftUpperLeg, HumanoidBones.LeftLowerLeg, HumanoidBones.LeftFoot, HumanoidBones.LeftToes,
        HumanoidBones.RightUpperLeg, HumanoidBones.RightLowerLeg, HumanoidBones.RightFoot, HumanoidBones.RightToes,
    };

    public static AnimatorControllerAsset? Controller()
    {
        var asset = AnimationContent.TryLoadController("Character");
        if (asset == null) return null;
        AddPoseLayers(asset);
        return asset;
    }

    /// <summary>Adds the pose speed and the two pose layers the clip override expects at layers 1 and 2.</summary>
    public static void AddPoseLayers(AnimatorControllerAsset asset)
    {
        asset.parameters.Add(new AnimatorControllerParameter { name = TB_Animation.PoseSpeedParameter, type = AnimatorControllerParameterType.Float, defaultFloat = 1f });
        asset.parameters.Add(new AnimatorControllerParameter { name = AnimationOverride.upperClipFlagName, type = AnimatorControllerParameterType.Bool });
        asset.parameters.Add(new AnimatorControllerParameter { name = AnimationOverride.lowerClipFlagName, type = AnimatorControllerParameterType.Bool });
        while (asset.layers.Count < AnimationOverride.upperLayer) asset.layers.Add(new AnimatorControllerLayer { name = "Spare" + asset.layers.Count });
        asset.layers.Insert(AnimationOverride.upperLayer, PoseLayer("UpperBody", AnimationOverride.upperStateName, AnimationOverride.upperClipName, AnimationOverride.upperClipFlagName, UpperMask));
        asset.layers.Insert(AnimationOverride.lowerLayer, PoseLayer("LowerBody", AnimationOverride.lowerStateName, AnimationOverride.lowerClipName, AnimationOverride.lowerClipFlagName, LowerMask));
    }

    static AnimatorControllerLayer PoseLayer(string name, string state, string slot, string flag, IReadOnlyList<string> mask)
    {
        var layer = new AnimatorControllerLayer { name = name, blending = AnimatorLayerBlendingMode.Override, mask = mask.ToList(), defaultState = "Empty" };
        layer.AddState("Empty").AddTransition(state, 0.15f, new AnimatorCondition(flag, AnimatorConditionMode.If));
        var pose = layer.AddState(state, slot);
        pose.speedParameter = TB_Animation.PoseSpeedParameter;
        // A stopped pose plays its pass out before it lets go.
        var exit = pose.AddTransition("Empty", 0.15f, new AnimatorCondition(flag, AnimatorConditionMode.IfNot));
        exit.hasExitTime = true;
        exit.exitTime = 1f;
        return layer;
    }

    public static AnimationClip? Clip(string name) => AnimationContent.LoadClip(name);
}
