namespace Engine.Animation;

/// <summary>
/// A component on an animator's object that takes the root motion itself: the animator calls it after each pose
/// instead of moving the object; <see cref="Animator.deltaPosition"/> and <see cref="Animator.deltaRotation"/> hold the motion.
/// </summary>
public interface IAnimatorMoveHandler
{
    void OnAnimatorMove();
}
