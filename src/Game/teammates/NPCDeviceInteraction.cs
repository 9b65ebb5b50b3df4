using Engine;
using Engine.Animation;
using Engine.Animation.IK;

/// <summary>
/// The third-person hands of teammates and of the avatar: gestures play on the character's upper body and report
/// their animation events to a waiting callback; a held item's hand and elbow holders drive the arm IK.
/// </summary>
public class NPCDeviceInteraction : DeviceInteractionAbility
{
    /// <summary>Gestures sit above the held-item poses and below the body clips of dances.</summary>
    public const int UpperBodyPriority = 1;

    public Animator? anim;
    public FullBodyIK? ik;
    public AnimationOverride? animOverride;
    public AnimationEventListener? eventListener;
    /// <summary>Receives the string of each animation event of the playing gesture while set.</summary>
    public Action<string>? callback;
    /// <summary>The gesture the callback waits on.</summary>
    [NonSerializedField] public AnimationClip? gestureClip;

    bool listening;

    protected override void Start()
    {
        base.Start();
        if (anim == null) return;
        if (eventListener == null)
            eventListener = anim.GetComponent<AnimationEventListener>() ?? anim.gameObject.AddComponent<AnimationEventListener>();
        if (listening) return;
        eventListener.onAnimationEvent.AddListener(OnListenerEvent);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening && eventListener != null) eventListener.onAnimationEvent.RemoveListener(OnListenerEvent);
        listening = false;
        base.OnDestroy();
    }

    // The animator also raises the walk's footsteps: only the gesture's own events are the moment waited for.
    void OnListenerEvent(AnimationEvent e)
    {
        if (callback == null) return;
        if (gestureClip != null && !IsEventOf(gestureClip, e)) return;
        callback(e.stringParameter ?? "");
    }

    static bool IsEventOf(AnimationClip clip, AnimationEvent e)
    {
        foreach (var own in clip.events)
            if (ReferenceEquals(own, e)) return true;
        return false;
    }

    public override void SetAnimations(AnimationSettings.Data? data, Action<string>? callback)
    {
        this.callback = null;
        gestureClip = null;
        if (data == null)
        {
            ResetIK();
            StopUpperClip();
            currentDevice?.PlayAnimation(null, null);
            return;
        }
        if (data.characterAnimation != null)
        {
            this.callback = callback;
            gestureClip = data.characterAnimation;
            if (animOverride != null) animOverride.PlayUpperBodyClip(data.characterAnimation, this, UpperBodyPriority);
        }
        else if (currentItem != null) ApplyIK(data);
        else
        {
            ResetIK();
            StopUpperClip();
        }
        currentDevice?.PlayAnimation(data.itemAnimation, null);
    }

    // Stopping a pose that was never asked for would still kick the pose layer back to its empty state.
    void StopUpperClip()
    {
        if (animOverride == null) return;
        foreach (var entry in animOverride.overrideClips)
            if (ReferenceEquals(entry.owner, this) && entry.state == AnimationOverride.UpperLowerState.Upper)
            {
                animOverride.StopUpperBodyClip(this);
                return;
            }
    }

    public override void ApplyIK(Transform? leftHand, Transform? leftElbow, Transform? rightHand, Transform? rightElbow)
    {
        if (ik == null) return;
        Reach(ik.leftHandEffector, leftHand);
        Reach(ik.rightHandEffector, rightHand);
        Bend(ik.leftElbowBendGoal, leftElbow);
        Bend(ik.rightElbowBendGoal, rightElbow);
    }

    static void Reach(IKEffector effector, Transform? target)
    {
        effector.target = target;
        effector.positionWeight = effector.rotationWeight = target != null ? 1f : 0f;
    }

    static void Bend(IKBendGoal goal, Transform? target)
    {
        goal.target = target;
        goal.weight = target != null ? 1f : 0f;
    }

    public override void ResetIK() => ApplyIK(null, null, null, null);
}
