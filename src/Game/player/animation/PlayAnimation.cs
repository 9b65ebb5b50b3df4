/*
 * Hands the bound clip and its speed to the controller, with the hand and mode set here rather
 * than the asset's own hand, and does nothing while either reference is missing.
 */
using Engine;

/// <summary>A designer-bound trigger that plays one hand clip.</summary>
public class PlayAnimation : Behaviour
{
    public PlayerAnimatorController? controller;
    public HandsAnimationSettings? anim;
    public PlayerAnimatorController.Mode mode;
    public HandsAnimationSettings.Hand hand;
    public List<PlayerAnimatorController.Callback> callbacks = new();

    public void Play()
    {
        callbacks.Clear();
        if (controller == null || anim == null) return;
        controller.PlayClip(anim.clip, hand, anim.speed, mode, null, null);
    }
}
