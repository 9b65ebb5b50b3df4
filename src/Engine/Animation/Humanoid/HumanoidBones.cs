namespace Engine.Animation.Humanoid;

/// <summary>The bone names of the procedural humanoid, which clips, masks and solvers find bones by.</summary>
public static class HumanoidBones
{
    public const string Root = "Root", Hips = "Hips", Spine = "Spine", Chest = "Chest", Neck = "Neck", Head = "Head";
    public const string LeftShoulder = "LeftShoulder", LeftUpperArm = "LeftUpperArm", LeftLowerArm = "LeftLowerArm", LeftHand = "LeftHand", LeftThumb = "LeftThumb", LeftFingers = "LeftFingers";
    public const string RightShoulder = "RightShoulder", RightUpperArm = "RightUpperArm", RightLowerArm = "RightLowerArm", RightHand = "RightHand", RightThumb = "RightThumb", RightFingers = "RightFingers";
    public const string LeftUpperLeg = "LeftUpperLeg", LeftLowerLeg = "LeftLowerLeg", LeftFoot = "LeftFoot", LeftToes = "LeftToes";
    public const string RightUpperLeg = "RightUpperLeg", RightLowerLeg = "RightLowerLeg", RightFoot = "RightFoot", RightToes = "RightToes";

    public static readonly IReadOnlyList<string> LeftArm = new[] { LeftShoulder, LeftUpperArm, LeftLowerArm, LeftHand, LeftThumb, LeftFingers };
    public static readonly IReadOnlyList<string> RightArm = new[] { RightShoulder, RightUpperArm, RightLowerArm, RightHand, RightThumb, RightFingers };

    /// <summary>Every bone of the whole body, parents before children.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        Root, Hips, Spine, Chest, Neck, Head,
        LeftShoulder, LeftUpperArm, LeftLowerArm, LeftHand, LeftThumb, LeftFingers,
        RightShoulder, RightUpperArm, RightLowerArm, RightHand, RightThumb, RightFingers,
        LeftUpperLeg, LeftLowerLeg, LeftFoot, LeftToes,
        RightUpperLeg, RightLowerLeg, RightFoot, RightToes,
    };

    /// <summary>A layer mask for the arms and the chest (upper-body poses that leave walking legs alone).</summary>
    public static readonly IReadOnlyList<string> UpperBody = new[] { Chest }.Concat(LeftArm).Concat(RightArm).ToArray();

    /// <summary>A layer mask for the thumbs and fingers (grips).</summary>
    public static readonly IReadOnlyList<string> Fingers = new[] { LeftThumb, LeftFingers, RightThumb, RightFingers };
}
