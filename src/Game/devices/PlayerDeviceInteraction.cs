/*
 * Shows the held item on the player's arms in one of two ways, chosen by the item's hold record. A
 * record with a character clip loops that clip through the animator controller; one without a clip
 * moves the item's grip holders and gives them to HandsAnimations as targets. The base class calls
 * SetAnimations on taking, showing and letting go, and a null record there clears the hands.
 */
using Engine;
using Engine.Animation;

/// <summary>The player's first-person hands: hold clips play on the arms, or the hands reach the item's grips.</summary>
public class PlayerDeviceInteraction : DeviceInteractionAbility, IAnimationEventListener
{
    public PlayerAnimatorController? animatorController;
    public HandsAnimations? handsAnimations;

    public bool IsEmpty() => currentItem == null;

    public override void SetAnimations(AnimationSettings.Data? animData, Action? callback)
    {
        if (animatorController != null) animatorController.ResetHands();
        if (animData == null)
        {
            ResetIK();
            return;
        }
        if (animData.characterAnimation != null)
        {
            animatorController?.PlayClip(animData.characterAnimation, animData.hand, animData.speedMultiplier, PlayerAnimatorController.Mode.Loop, this, null);
            return;
        }
        // The grips belong to the item, so currentItem must be set before this call, as SetItem in
        // the base class does.
        if (currentItem == null || handsAnimations == null) return;
        var left = Place(currentItem.leftHandSettings.HandHolder, animData, AnimationSettings.IKTarget.LeftHand);
        var leftElbow = Place(currentItem.leftHandSettings.ElbowHolder, animData, AnimationSettings.IKTarget.LeftElbow);
        var right = Place(currentItem.rightHandSettings.HandHolder, animData, AnimationSettings.IKTarget.RightHand);
        var rightElbow = Place(currentItem.rightHandSettings.ElbowHolder, animData, AnimationSettings.IKTarget.RightElbow);
        handsAnimations.SetLeftHandPose(left, leftElbow);
        handsAnimations.SetRightHandPose(right, rightElbow);
    }

    static Transform? Place(Transform? holder, AnimationSettings.Data data, AnimationSettings.IKTarget key)
    {
        // A missing holder or record entry gives null, the same value ResetIK passes, so one hand
        // can be posed while the other has no target.
        if (holder == null || !data.ikSettings.TryGetValue(key, out var entry) || entry == null) return null;
        // The recorded pose is local to the holder's parent and overwrites whatever the holder
        // had.
        holder.localPosition = entry.position;
        holder.localEulerAngles = entry.rotation;
        return holder;
    }

    void ResetIK()
    {
        if (handsAnimations == null) return;
        handsAnimations.SetLeftHandPose(null, null);
        handsAnimations.SetRightHandPose(null, null);
    }

    public void OnAnimationEvent(AnimationEvent animationEvent) { }
}
