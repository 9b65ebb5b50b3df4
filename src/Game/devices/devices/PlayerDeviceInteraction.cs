/*
 * SetAnimations is the entry point: it plays a character clip on the arms, or poses the hands by
 * IK when the data has no such clip but an item is held, and passes the item's own clip to the
 * device. Null data clears the hands, the IK and the device's clip. Events of the arm clip come
 * back through OnAnimationEvent to the caller's callback.
 */
using Engine;
using Engine.Animation;

/// <summary>The player's first-person hands: hold and use clips play on the arms, or the hands reach the item's grips.</summary>
public class PlayerDeviceInteraction : DeviceInteractionAbility, IAnimationEventListener
{
    public PlayerAnimatorController? animatorController;
    public HandsAnimations? ikController;
    Action<string>? callback;

    public bool IsEmpty() => currentItem == null;

    public override void SetAnimations(AnimationSettings.Data? data, Action<string>? onEvent)
    {
        // Cleared first, so a pose without an arm clip leaves no earlier caller listening.
        callback = null;
        if (data == null)
        {
            ResetIK();
            animatorController?.ResetHands();
            currentDevice?.ResetAnimation();
            return;
        }
        animatorController?.ResetHands();
        if (data.characterAnimation != null)
        {
            callback = onEvent;
            // The clip loops, so its events can reach the callback once per pass until the next
            // SetAnimations.
            animatorController?.PlayClip(data.characterAnimation, data.hand, data.speedMultiplier, PlayerAnimatorController.Mode.Loop, this, null);
        }
        else if (currentItem != null) ApplyIK(data);
        else
        {
            ResetIK();
            animatorController?.ResetHands();
        }
        // The device gets no callback, so only arm clip events reach onEvent; a null item clip
        // makes the device reset its animation.
        currentDevice?.PlayAnimation(data.itemAnimation, null);
    }

    public override void ApplyIK(Transform? leftHand, Transform? leftElbow, Transform? rightHand, Transform? rightElbow)
    {
        if (ikController == null) return;
        ikController.SetLeftHandPose(leftHand, leftElbow);
        ikController.SetRightHandPose(rightHand, rightElbow);
    }

    public override void ResetIK()
    {
        if (ikController == null) return;
        ikController.SetLeftHandPose(null, null);
        ikController.SetRightHandPose(null, null);
    }

    public void OnAnimationEvent(AnimationEvent animationEvent) => callback?.Invoke(animationEvent.stringParameter);

    /// <summary>The player's shots go where the camera looks.</summary>
    public override void SetShootDirector() => currentDevice?.SetShootDirector(Camera.main?.transform);
}
