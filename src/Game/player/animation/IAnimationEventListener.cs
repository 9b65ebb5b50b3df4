using Engine.Animation;

/// <summary>Hears the animation events of the player's hand clips.</summary>
public interface IAnimationEventListener
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}
