using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Characters;

/// <summary>
/// Base of the teammate's short body performances: freezes the body, slides it into its start pose, plays start
/// clips, one tile clip and end clips as pose clips, releases the body and ends itself. Never selected on its own.
/// </summary>
public class TB_Animation : TeammateBehaviour
{
    public const string PoseSpeedParameter = "PoseAnimationSpeed";
    public const int PosePriority = 3;
    // The next stage starts while the tile clip still plays.
    const float TileOverlap = 0.25f;

    public MoveToPoint? moveToPoint;
    public List<AnimationClip> startClips = new();
    public AnimationClip? tileClip;
    public List<AnimationClip> endClips = new();
    public AnimationOverride? animationOverride;
    public Animator? anim;
    public Transform? character;
    public CharacterAnimationThirdPerson? animationController;
    public CharacterThirdPerson? characterController;
    [NonSerializedField] public Action? stopAction;
    [NonSerializedField] public bool smoothPhysics;
    [NonSerializedField] public bool physicsOverridden;

    public override bool IsValid() => false;

    /// <summary>Freezes (true) or releases (false) the body; a sitting or already frozen body keeps its physics.</summary>
    public virtual void SetIsInAnimation(bool value)
    {
        if (character != null && character.GetComponentInChildren<LookAtTarget>(true) is { } look) look.enabled = !value;
        if (value)
        {
            if (context is { sitting: true } || physicsOverridden) return;
            physicsOverridden = true;
            if (moveToPoint != null) moveToPoint.paused = true;
            // A performance on another layer may hold the body already and has the character's own flag.
            var other = OtherHolder();
            smoothPhysics = other != null ? other.smoothPhysics : characterController != null && characterController.smoothPhysics;
            if (animationController != null) animationController.smoothFollow = false;
            characterController?.SetSmoothPhysics(false);
            SetKinematic(true);
        }
        else
        {
            if (!physicsOverridden) return;
            physicsOverridden = false;
            if (OtherHolder() != null)
            {
                // The last release gives the body back.
                if (moveToPoint != null) moveToPoint.paused = true;
                return;
            }
            if (moveToPoint != null) moveToPoint.paused = false;
            // Both come back from the character's flag: the follow flag's own earlier value is not kept.
            if (animationController != null) animationController.smoothFollow = smoothPhysics;
            characterController?.SetSmoothPhysics(smoothPhysics);
            SetKinematic(false);
        }
    }

    TB_Animation? OtherHolder()
    {
        if (teammate == null) return null;
        foreach (var b in teammate.behaviours)
            if (b is TB_Animation a && !ReferenceEquals(a, this) && a.physicsOverridden) return a;
        return null;
    }

    void SetKinematic(bool value)
    {
        if (character != null && character.GetComponent<Rigidbody>() is { } body) body.isKinematic = value;
    }

    Transform Self => teammate != null ? teammate.transform : transform;

    public virtual Vector3 GetTargetPosition() => Self.position;

    public virtual Quaternion GetTargetRotation() => Self.rotation;

    public virtual float adjustingTime => 0.5f;

    public virtual float animationSpeed => 1f;

    public virtual float GetTileClipDuration() => tileClip != null ? tileClip.length / animationSpeed : 0f;

    protected virtual IEnumerator BeforeAnimationStartJob() { yield return null; }

    protected virtual IEnumerator BeforeStartAnimationClipJob() { yield return null; }

    protected virtual IEnumerator BeforeTileAnimationClipJob() { yield return null; }

    protected virtual IEnumerator BeforeStopAnimationClipJob() { yield return null; }

    protected virtual IEnumerator CompletionJob() { yield return null; }

    protected override IEnumerator BehaviourJob()
    {
        yield return BeforeAnimationStartJob();
        SetIsInAnimation(true);
        yield return AdjustPositionAndRotationJob(GetTargetPosition(), GetTargetRotation());
        stopAction = StopAnimation;
        if (startClips.Count > 0)
        {
            yield return BeforeStartAnimationClipJob();
            foreach (var clip in startClips) yield return AnimationJob(clip, ClipLength(clip) / animationSpeed);
        }
        // Tested before the preparation, which may swap the clip.
        if (tileClip != null)
        {
            yield return BeforeTileAnimationClipJob();
            yield return AnimationJob(tileClip, GetTileClipDuration() - TileOverlap);
        }
        if (endClips.Count > 0)
        {
            yield return BeforeStopAnimationClipJob();
            foreach (var clip in endClips) yield return AnimationJob(clip, ClipLength(clip) / animationSpeed);
        }
        yield return CompletionJob();
        Done(false, true);
    }

    static float ClipLength(AnimationClip? clip) => clip != null ? clip.length : 0f;

    /// <summary>Plays one pose clip (upper body only while sitting) and waits.</summary>
    public IEnumerator AnimationJob(AnimationClip? clip, float duration)
    {
        animationOverride?.PlayBodyClip(clip, this, PosePriority, true, context is not { sitting: true });
        anim?.SetFloat(PoseSpeedParameter, animationSpeed);
        yield return new WaitForSeconds(duration);
    }

    public void StopAnimation()
    {
        animationOverride?.StopBodyClip(this);
        anim?.SetFloat(PoseSpeedParameter, 1f);
    }

    /// <summary>Slides the body root to the pose within <see cref="adjustingTime"/>; each step starts from where it is, so it eases in.</summary>
    public IEnumerator AdjustPositionAndRotationJob(Vector3 position, Quaternion rotation)
    {
        var root = character != null ? character : Self;
        float remaining = adjustingTime;
        while (remaining > 0f)
        {
            float t = Math.Clamp(1f - remaining, 0f, 1f);
            root.position = Vector3.Lerp(root.position, position, t);
            root.rotation = QuaternionUtil.Nlerp(root.rotation, rotation, t);
            remaining -= Time.deltaTime;
            yield return null;
        }
        root.position = position;
        root.rotation = rotation;
    }

    protected override void OnStop(bool interrupted)
    {
        if (moveToPoint != null) moveToPoint.paused = false;
        SetIsInAnimation(false);
        stopAction?.Invoke();
    }
}
