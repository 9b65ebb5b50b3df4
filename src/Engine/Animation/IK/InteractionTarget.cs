namespace Engine.Animation.IK;

/// <summary>Where one effector grips an <see cref="InteractionObject"/>: this object's position and rotation.</summary>
public sealed class InteractionTarget : Behaviour
{
    public FullBodyEffector effectorType;
}
