namespace Engine.Animation.IK;

/// <summary>The effectors of <see cref="FullBodyIK"/>.</summary>
public enum FullBodyEffector { LeftHand = 0, RightHand = 1, LeftFoot = 2, RightFoot = 3 }
