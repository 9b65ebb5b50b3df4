/*
 * Steers the arms' inverse kinematics and runs single legacy clips. The pose setters only store
 * targets; each LateUpdate, Step moves the goal transforms toward them, eases the weights toward 1
 * or 0, and Push sends changed weights to the solver. A target transform takes precedence over a
 * stored local pose. Step also eases the finger layer and lets CheckLegacy notice the end of a
 * clip begun by Play. Finish hands out the clip's callback once, whether the clip ended, raised an
 * event or was replaced.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.IK;
using Utility.EventBusSystem.EventBus;
using Utility.EventBusSystem.Interfaces;
using Utility.EventBusSystem.Subscription;

/// <summary>
/// Blends the hands and elbows toward their targets (a held item's grips, a mount point) and turns the finger grip
/// up while the right hand holds something; also a small legacy clip player with a finish callback.
/// </summary>
public class HandsAnimations : Behaviour
{
    /// <summary>
    /// Share of the remaining distance covered per second of frame time, capped at 1. A frame of
    /// 0.02 s covers 0.2 of the gap; one of 0.1 s or longer covers it all.
    /// </summary>
    public const float BlendRate = 10f;

    public LegacyAnimation? anim;
    public BipedIK? bipedIK;
    public Animator? armsAnimator;

    public Action<AnimationClip?>? animationFinished;
    public AnimationClip? currentClip;
    public LegacyAnimationState? currentState;
    public bool animationPlaying;
    /// <summary>The current legacy clip's normalised time as text, or "null"; made when read, not every frame.</summary>
    public string info => currentState != null ? (currentState.time / MathF.Max(currentState.length, 1e-6f)).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) : "null";

    /// <summary>
    /// Each prev field holds the weight last sent to the solver, which is how Push knows what has
    /// changed.
    /// </summary>
    public float leftHandPosWeight, prevLeftHandPosWeight, leftHandRotWeight, prevLeftHandRotWeight, leftElbowWeight, prevLeftElbowWeight;
    public float rightHandPosWeight, prevRightHandPosWeight, rightHandRotWeight, prevRightHandRotWeight, rightElbowWeight, prevRightElbowWeight;
    /// <summary>
    /// The first is the goal, 0 or 1; the last is the weight read from the animator and eased
    /// toward that goal.
    /// </summary>
    public float fingersLayerWeight, prevFingersLayerWeight, actualFingerLayerWeight;

    public Transform? rightHandIK, leftHandIK, rightElbowIK, leftElbowIK;

    /// <summary>
    /// Poses local to the goal's parent, used while the matching target transform is null; null
    /// means no pose is asked for.
    /// </summary>
    public Vector3? targetRightHandPos;
    public Quaternion? targetRightHandRot;
    public Vector3? targetLeftHandPos;
    public Quaternion? targetLeftHandRot;
    public Vector3? targetRightElbowPos, targetLeftElbowPos;

    public Transform? leftHandTargetTr, leftElbowTargetTr, rightHandTargetTr, rightElbowTargetTr;

    Subscriptions _subscriptions = new();
    bool playStarted, statePlayed;

    protected override void OnEnable() => _subscriptions.Add(EventBus.Subscribe<OnResetHands>(ResetHands));

    protected override void OnDisable() => _subscriptions.UnsubscribeAll();

    /// <summary>
    /// A null hand releases the arm altogether: the elbow argument is ignored and the stored local
    /// pose is cleared as well. A non-null hand leaves the local pose stored, so it applies again
    /// after ResetHands.
    /// </summary>
    public void SetLeftHandPose(Transform? handPos, Transform? elbowPos)
    {
        if (handPos != null)
        {
            leftHandTargetTr = handPos;
            leftElbowTargetTr = elbowPos;
            return;
        }
        leftHandTargetTr = null;
        leftElbowTargetTr = null;
        targetLeftHandPos = null;
        targetLeftHandRot = null;
        targetLeftElbowPos = null;
    }

    public void SetRightHandPose(Transform? handPos, Transform? elbowPos)
    {
        if (handPos != null)
        {
            rightHandTargetTr = handPos;
            rightElbowTargetTr = elbowPos;
            return;
        }
        rightHandTargetTr = null;
        rightElbowTargetTr = null;
        targetRightHandPos = null;
        targetRightHandRot = null;
        targetRightElbowPos = null;
    }

    /// <summary>
    /// Leaves the target transforms alone, so this pose has no effect on a hand or elbow that still
    /// follows one.
    /// </summary>
    public void SetLeftHandPose(Vector3? handPos, Quaternion? handRot, Vector3? elbowPos)
    {
        targetLeftHandPos = handPos;
        targetLeftHandRot = handRot;
        targetLeftElbowPos = elbowPos;
    }

    public void SetRightHandPose(Vector3? handPos, Quaternion? handRot, Vector3? elbowPos)
    {
        targetRightHandPos = handPos;
        targetRightHandRot = handRot;
        targetRightElbowPos = elbowPos;
    }

    /// <summary>
    /// Drops the transforms but keeps the local poses. A hand with a stored pose blends to it, and
    /// one without fades to weight 0.
    /// </summary>
    public void ResetHands()
    {
        leftHandTargetTr = leftElbowTargetTr = rightHandTargetTr = rightElbowTargetTr = null;
    }

    public void ResetIKWeights()
    {
        leftHandPosWeight = leftHandRotWeight = leftElbowWeight = 0f;
        rightHandPosWeight = rightHandRotWeight = rightElbowWeight = 0f;
        // A zero time step gives a blend share of 0, so no goal moves and the zeros reach the
        // solver at once. The targets remain, so the weights climb again from the next LateUpdate.
        Step(0f);
    }

    /// <summary>
    /// Clears the local poses too, but not the target transforms, which keep pulling the weights
    /// back up.
    /// </summary>
    public void ResetTargetIKWeights()
    {
        ResetIKWeights();
        targetRightHandPos = targetLeftHandPos = targetRightElbowPos = targetLeftElbowPos = null;
        targetRightHandRot = targetLeftHandRot = null;
    }

    // After the animator has posed the arms and before the solver runs.
    protected override void LateUpdate() => Step(Time.deltaTime);

    void Step(float dt)
    {
        // Follows the right hand's target transform alone; a local pose does not close the
        // fingers.
        fingersLayerWeight = rightHandTargetTr != null ? 1f : 0f;
        float t = MathUtil.Clamp01(dt * BlendRate);
        Hand(rightHandIK, rightHandTargetTr, targetRightHandPos, targetRightHandRot, t, ref rightHandPosWeight, ref rightHandRotWeight);
        Hand(leftHandIK, leftHandTargetTr, targetLeftHandPos, targetLeftHandRot, t, ref leftHandPosWeight, ref leftHandRotWeight);
        Elbow(rightElbowIK, rightElbowTargetTr, targetRightElbowPos, t, ref rightElbowWeight);
        Elbow(leftElbowIK, leftElbowTargetTr, targetLeftElbowPos, t, ref leftElbowWeight);
        Push();
        Fingers(dt);
        CheckLegacy();
    }

    /// <summary>
    /// Either a position or a rotation is enough to raise both weights. With no target the goal
    /// stays where it is while the weights fade: at a share of 0.2 they go 1, 0.8, 0.64.
    /// </summary>
    static void Hand(Transform? goal, Transform? target, Vector3? localPos, Quaternion? localRot, float t, ref float posWeight, ref float rotWeight)
    {
        float w;
        if (target != null)
        {
            if (goal != null)
            {
                goal.position = Vector3.Lerp(goal.position, target.position, t);
                goal.rotation = Quaternion.Slerp(goal.rotation, target.rotation, t);
            }
            w = 1f;
        }
        else if (localPos.HasValue || localRot.HasValue)
        {
            if (goal != null)
            {
                if (localPos.HasValue) goal.localPosition = Vector3.Lerp(goal.localPosition, localPos.Value, t);
                if (localRot.HasValue) goal.localRotation = Quaternion.Slerp(goal.localRotation, localRot.Value, t);
            }
            w = 1f;
        }
        else w = 0f;
        posWeight = MathUtil.Lerp(posWeight, w, t);
        rotWeight = MathUtil.Lerp(rotWeight, w, t);
    }

    static void Elbow(Transform? goal, Transform? target, Vector3? localPos, float t, ref float weight)
    {
        float w;
        if (target != null)
        {
            if (goal != null) goal.position = Vector3.Lerp(goal.position, target.position, t);
            w = 1f;
        }
        else if (localPos.HasValue)
        {
            if (goal != null) goal.localPosition = Vector3.Lerp(goal.localPosition, localPos.Value, t);
            w = 1f;
        }
        else w = 0f;
        weight = MathUtil.Lerp(weight, w, t);
    }

    void Push()
    {
        // Without a solver the prev fields stay as they were, so weights that differ from them are
        // sent once one is set.
        if (bipedIK == null) return;
        if (leftHandPosWeight != prevLeftHandPosWeight) bipedIK.leftHand.positionWeight = prevLeftHandPosWeight = leftHandPosWeight;
        if (leftHandRotWeight != prevLeftHandRotWeight) bipedIK.leftHand.rotationWeight = prevLeftHandRotWeight = leftHandRotWeight;
        if (rightHandPosWeight != prevRightHandPosWeight) bipedIK.rightHand.positionWeight = prevRightHandPosWeight = rightHandPosWeight;
        if (rightHandRotWeight != prevRightHandRotWeight) bipedIK.rightHand.rotationWeight = prevRightHandRotWeight = rightHandRotWeight;
        if (leftElbowWeight != prevLeftElbowWeight) bipedIK.leftHand.bendGoalWeight = prevLeftElbowWeight = leftElbowWeight;
        if (rightElbowWeight != prevRightElbowWeight) bipedIK.rightHand.bendGoalWeight = prevRightElbowWeight = rightElbowWeight;
    }

    void Fingers(float dt)
    {
        prevFingersLayerWeight = fingersLayerWeight;
        // The fingers are on layer 1, so the animator needs at least two layers.
        if (armsAnimator == null || armsAnimator.layerCount < 2) return;
        actualFingerLayerWeight = armsAnimator.GetLayerWeight(1);
        // Easing alone would approach the goal without end; within 0.001 the layer is left as it
        // is and no more writes are made.
        if (MathF.Abs(actualFingerLayerWeight - fingersLayerWeight) <= 0.001f) return;
        actualFingerLayerWeight = MathUtil.Lerp(actualFingerLayerWeight, fingersLayerWeight, MathUtil.Clamp01(dt * BlendRate));
        armsAnimator.SetLayerWeight(1, actualFingerLayerWeight);
    }

    /// <summary>Plays a clip on the legacy player; a finish callback still waiting runs first.</summary>
    public void Play(AnimationClip clip, float crossTime, QueueMode queueMode, PlayMode playMode, Action<AnimationClip?>? onFinished)
    {
        // Has to come before the fields are overwritten, so that the old callback receives its own
        // clip.
        Finish();
        if (anim == null) return;
        currentClip = clip;
        animationFinished = onFinished;
        // A state under the hash name is reused if there is one. Otherwise the player is searched
        // by the clip's name: nothing found adds the clip under the hash name, the same clip plays
        // under its own name, and a different clip of that name is played and reported in place of
        // the one passed in.
        string hashName = "Clip" + clip.GetHashCode();
        string playName = hashName;
        if (anim[hashName] == null)
        {
            var stored = anim.GetClip(clip.name);
            if (stored == null) anim.AddClip(clip, hashName);
            else if (!ReferenceEquals(stored, clip))
            {
                currentClip = stored;
                playName = clip.name;
            }
            else playName = clip.name;
        }
        currentState = anim.CrossFadeQueued(playName, crossTime, queueMode, playMode);
        animationPlaying = true;
        playStarted = true;
        statePlayed = false;
    }

    void CheckLegacy()
    {
        if (!playStarted) return;
        // A clip that played once stops itself at its end and rewinds, so having stopped counts as having reached it.
        if (currentState != null && currentState.enabled) statePlayed = true;
        // The floor on length avoids a division by zero. A disabled state counts as finished only
        // after it has been seen enabled, since a queued clip may not have started yet.
        bool done = currentState == null || currentState.time / MathF.Max(currentState.length, 1e-6f) >= 1f
            || (statePlayed && !currentState.enabled);
        if (!done) return;
        // Stopping and clearing the flags comes before Finish, because the callback may call Play,
        // and its new clip would otherwise be stopped and forgotten here.
        anim?.Stop();
        animationPlaying = false;
        playStarted = false;
        Finish();
    }

    void Finish()
    {
        // The field is emptied before the call, so a callback that calls Play, which itself calls
        // Finish, does not run twice.
        var callback = animationFinished;
        animationFinished = null;
        callback?.Invoke(currentClip);
    }

    /// <summary>An "Action" event of the legacy clip finishes it early.</summary>
    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        // Only the callback is brought forward; the clip plays on until CheckLegacy stops it.
        if (animationEvent.stringParameter == "Action") Finish();
    }
}
