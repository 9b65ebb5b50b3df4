/*
 * Keeps a teammate on its stand point during the tutorial, turned towards a look object, with an
 * optional greeting on a timer. BehaviourJob loops through two steps, walking back if the body is
 * too far away and then turning if the heading is too far off, and the mover is paused except
 * while it walks. The greeting runs beside that loop as a pair of delayed calls that schedule each
 * other. SetIsInAnimation and the job share the saved smoothPhysics value, and OnStop undoes what
 * the job and the greeting changed.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Characters;
using Engine.Ragdolls;

/// <summary>
/// While the first-run tutorial flags the teammate: it keeps to its stand point (walking back when pushed off it),
/// turns to what it is told to face and, when asked, greets every few seconds.
/// </summary>
public class TB_Tutorial : TeammateBehaviour
{
    public const string TargetPointName = "TargetPointObject";
    public const int GreetingPriority = 5;
    // Headings closer than this are left alone; a turn goes on until within a degree.
    const float TurnFrom = 10f, TurnTo = 1f, TurnRate = 5f;

    public ActiveRagdoll? ragdollPuppet;
    public LookAtTarget? lookAtTarget;
    public MoveToPoint? moveToPoint;
    public AnimationOverride? animationOverride;
    public Animator? anim;
    public Transform? character;
    public AnimationClip? greetingAnim;
    public float greetingPeriod = 6f;
    public CharacterAnimationThirdPerson? animationController;
    public CharacterThirdPerson? characterController;
    [NonSerializedField] public bool smoothPhysics;
    [NonSerializedField] public Transform? lookObject;
    [NonSerializedField] public Vector3 targetPoint;
    [NonSerializedField] public Vector3 lookDirection;
    [NonSerializedField] public Transform? targetPointObject;
    [NonSerializedField] public bool greeting;
    public bool log;

    /// <summary>
    /// The body that is moved and turned: the wired character first, then the teammate, then this
    /// object.
    /// </summary>
    Transform Body => character != null ? character : teammate != null ? teammate.transform : transform;

    ActiveRagdoll? Ragdoll => ragdollPuppet != null ? ragdollPuppet : teammate != null ? teammate.ragdollPuppet : null;

    public override bool IsValid() => context is { tutorial: true };

    protected override IEnumerator BehaviourJob()
    {
        // Saved at the start because OnStop calls SetIsInAnimation(false), which writes this value
        // back even if no animation ever froze the body.
        smoothPhysics = characterController != null && characterController.smoothPhysics;
        if (Ragdoll is { } ragdoll) ragdoll.mode = RagdollMode.Kinematic;
        // A point set beforehand is kept; otherwise the teammate's present position becomes the
        // place it holds.
        if (targetPointObject == null)
        {
            targetPointObject = new GameObject(TargetPointName).transform;
            targetPointObject.position = Body.position;
        }
        if (moveToPoint != null) moveToPoint.paused = true;
        while (true)
        {
            // Taken once per pass, so the distance checks of one walk all measure against the same
            // position.
            targetPoint = targetPointObject.position;
            if (Vector3.Distance(Body.position, targetPoint) > Navigator.stoppingDistance)
            {
                if (moveToPoint != null) moveToPoint.paused = false;
                targetPointObject.position = targetPoint;
                context?.SetTargetPoint(targetPointObject, null);
                while (Vector3.Distance(Body.position, targetPoint) > Navigator.stoppingDistance) yield return null;
                if (moveToPoint != null) moveToPoint.paused = true;
            }
            // Without a look object the heading is the body's own forward, so no turn is started.
            var facing = lookObject != null ? lookObject.position - transform.position : Body.forward;
            // Height is dropped so that the body turns about the vertical axis and does not tilt
            // towards a higher or lower object.
            facing.Y = 0f;
            lookDirection = facing;
            // An object straight above or below leaves no horizontal heading to build a rotation
            // from.
            if (facing.LengthSquared() > 1e-8f)
            {
                var target = QuaternionUtil.LookRotation(facing, Vector3.UnitY);
                // Two limits keep the body from twitching: 30 degrees off starts a turn that runs
                // until 1 degree is left, while a later drift of 8 degrees is ignored. The target
                // stays fixed during the turn, so movement of the look object counts from the next
                // pass.
                if (QuaternionUtil.Angle(target, Body.rotation) > TurnFrom)
                    while (QuaternionUtil.Angle(target, Body.rotation) > TurnTo)
                    {
                        // Each frame covers a share of what remains, about 0.1 for a frame of 0.02
                        // s, so the turn slows as it closes in and ends at TurnTo rather than at
                        // zero.
                        Body.rotation = QuaternionUtil.Nlerp(Body.rotation, target, Time.deltaTime * TurnRate);
                        yield return null;
                    }
            }
            yield return null;
        }
    }

    /// <summary>Switches the repeated greeting on or off; each call restarts its timing.</summary>
    public void Greeting(bool state)
    {
        greeting = state;
        if (!state || HandsFull()) animationOverride?.StopUpperBodyClip(this);
        else animationOverride?.PlayUpperBodyClip(greetingAnim, this, GreetingPriority);
        // Both halves of the cycle are cancelled, as either may be pending; otherwise a second
        // call would leave two cycles running side by side.
        CancelInvoke(nameof(OnGreetingAnimationEnded));
        CancelInvoke(nameof(RepeatGreeting));
        // The end of the clip schedules the pause and the pause schedules the clip. With a clip of
        // 2 s and a period of 6 s, a greeting starts every 8 s.
        if (state) Invoke(nameof(OnGreetingAnimationEnded), GreetingLength);
    }

    float GreetingLength => greetingAnim != null ? greetingAnim.length : 0f;

    bool HandsFull() => context is { itemInHands: true };

    void OnGreetingAnimationEnded()
    {
        if (!greeting) return;
        animationOverride?.StopUpperBodyClip(this);
        Invoke(nameof(RepeatGreeting), greetingPeriod);
    }

    // Full hands skip the gesture but keep the rhythm, so it comes back once they are free.
    void RepeatGreeting()
    {
        if (!greeting) return;
        if (!HandsFull()) animationOverride?.PlayUpperBodyClip(greetingAnim, this, GreetingPriority);
        Invoke(nameof(OnGreetingAnimationEnded), GreetingLength);
    }

    /// <summary>Freezes the body for an animation (true) or releases it; a sitting teammate only switches its head-look.</summary>
    public void SetIsInAnimation(bool value)
    {
        // Done before the sitting check, since the head-look is the one thing switched for a
        // sitting teammate.
        if (Body.GetComponentInChildren<LookAtTarget>(true) is { } look) look.enabled = !value;
        if (context is { sitting: true }) return;
        if (value)
        {
            if (moveToPoint != null) moveToPoint.paused = true;
            // Saved before smooth physics is switched off below, because the release branch
            // restores this value.
            smoothPhysics = characterController != null && characterController.smoothPhysics;
            if (animationController != null) animationController.smoothFollow = false;
            characterController?.SetSmoothPhysics(false);
        }
        else
        {
            if (moveToPoint != null) moveToPoint.paused = false;
            if (animationController != null) animationController.smoothFollow = smoothPhysics;
            characterController?.SetSmoothPhysics(smoothPhysics);
        }
        if (Body.GetComponent<Rigidbody>() is { } body) body.isKinematic = value;
    }

    // A teammate removed mid-tutorial (the roster cleared) takes its stand point with it.
    protected override void OnDestroy()
    {
        if (targetPointObject != null) EngineObject.Destroy(targetPointObject.gameObject);
        targetPointObject = null;
        base.OnDestroy();
    }

    protected override void OnStop(bool interrupted)
    {
        // Cleared only while the context still points at this stand point, so a target set by
        // something else survives. It has to happen before the object is destroyed.
        if (targetPointObject != null && context != null && ReferenceEquals(context.targetPoint, targetPointObject))
            context.SetTargetPoint(null, null);
        // Released here as well, because SetIsInAnimation returns early for a sitting teammate and
        // would leave the mover paused.
        if (moveToPoint != null) moveToPoint.paused = false;
        SetIsInAnimation(false);
        Greeting(false);
        if (context is not { sitting: true } && Ragdoll is { } ragdoll) ragdoll.mode = RagdollMode.Active;
        if (targetPointObject != null)
        {
            EngineObject.Destroy(targetPointObject.gameObject);
            // Cleared so that the next run makes a new point where the body then stands.
            targetPointObject = null;
        }
    }
}
