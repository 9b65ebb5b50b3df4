/*
 * Puts the third-person body on a seat and takes it off again. SitDown starts SitRoutine, which
 * switches the body's state through SetState, brings it to the seat pose, then either makes it
 * kinematic or joins it to the seat's rigidbody. Release undoes this and is the common end of
 * StandUp, ForceStandUp and a lost joint noticed in FixedUpdate. The field currentSeat ties the
 * two halves together, so it must stay set until Release has used it.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Characters;
using Engine.Ragdolls;

/// <summary>
/// Seats the player's third-person body (the driver's): the sitting animation on, the ragdoll off, and the body
/// jointed to the seat or made kinematic.
/// </summary>
public class SitdownAbilityTP : Behaviour, ISitter, IJointBreakHandler
{
    /// <summary>
    /// Names both the animator's bool parameter and the state that is played directly when
    /// teleporting.
    /// </summary>
    public const string SittingParameter = "Sitting";
    const string CharacterId = "Character";
    static readonly Vector3 DefaultSitShift = new(0f, -0.38f, 0f);

    public Animator? anim;
    public AnimatorOverrideController? animOverride;
    public string sittingClipName = "Sitting";
    public Transform? parent;
    public Transform? sitPoint;
    public Transform? character;
    public Transform? jointParent;
    public ActiveRagdoll? ragdoll;
    public Behaviour? puppetController;
    public CharacterAnimationThirdPerson? animationController;
    public CharacterThirdPerson? characterController;
    public Behaviour? lookAtTarget;
    public GameObject? visual;
    public ConfigurableJoint? joint;
    /// <summary>
    /// True only while a joint is expected to exist. A kinematic seat has none, so a missing joint
    /// alone must not count as a break.
    /// </summary>
    public bool trackJointBreak;
    public AnimationClip? defaultSitClip;
    public event Action<bool>? onStateChanged;

    Routine? sitRoutine;

    public SitdownInterface? currentSeat { get; private set; }

    public Transform sitter => parent != null ? parent : transform;

    /// <summary>Marks the body seated (or not) without the sitting routine, and tells the listeners.</summary>
    public void SetSeat(SitdownInterface? seat)
    {
        currentSeat = seat;
        onStateChanged?.Invoke(seat != null);
    }

    protected override void Start()
    {
        // The cast gives null when the animator runs a plain controller; clip swapping is then
        // skipped and the bool parameter alone drives the pose.
        if (animOverride == null && anim != null) animOverride = anim.runtimeAnimatorController as AnimatorOverrideController;
        if (animOverride != null) defaultSitClip = animOverride[sittingClipName];
    }

    public void SitDown(SitdownInterface seat, bool forceTeleport)
    {
        if (seat == null) return;
        currentSeat = seat;
        // Two routines would both move the body and could each add a joint, so the running one is
        // stopped first.
        if (sitRoutine != null) StopRoutine(sitRoutine);
        sitRoutine = StartRoutine(SitRoutine(seat, forceTeleport));
    }

    Rigidbody? BodyOf(Transform? t) => t != null ? t.GetComponent<Rigidbody>() : null;

    IEnumerator SitRoutine(SitdownInterface seat, bool forceTeleport)
    {
        Analytics.SendEntry("player_sit_down/" + seat.seatID);
        SetState(seat, true);
        var offset = seat.GetHeightShift(CharacterId, DefaultSitShift);
        var body = character != null ? character : transform;
        if (seat.teleporting || forceTeleport)
        {
            if (anim != null)
            {
                // Time 1 is the end of the state, and the zero-length update applies that pose now
                // instead of on the next animator step.
                anim.Play(SittingParameter, 0, 1f);
                anim.Update(0f);
            }
        }
        else
        {
            float timer = 1f;
            while (timer > 0f && seat)
            {
                var (target, rotation) = SeatPose(seat, offset);
                // The fraction of the remaining distance grows as the timer falls: at 0.75 left
                // the body covers a quarter of the gap, at 0.25 three quarters. The pose is read
                // anew each frame, so a moving seat is followed.
                body.position += (target - body.position) * MathUtil.Clamp01(1f - timer);
                body.rotation = QuaternionUtil.Slerp(body.rotation, rotation, 1f - timer);
                timer -= Time.deltaTime;
                yield return null;
            }
        }
        // The seat may be destroyed during the move, and there is then nothing to attach to.
        if (!seat) { sitRoutine = null; yield break; }
        EngineLog.LogError("Stop sitting process", this);
        if (animationController != null) animationController.smoothFollow = false;
        characterController?.SetSmoothPhysics(false);
        var (p, r) = SeatPose(seat, offset);
        // Closes the gap the last frame left; for a teleport this is the only step that places the
        // body. It must come before the joint, which locks the pose the two bodies have when it is
        // made.
        body.SetPositionAndRotation(p, r);

        var seatBody = seat.parent != null ? seat.parent.GetComponentInChildren<Rigidbody>() : null;
        var ownBody = BodyOf(body);
        // With no rigidbody to join, or when the seat demands it, the body is held by being
        // kinematic. It then follows a moving seat only if it is also parented.
        if (seatBody == null || seat.forceKinematic)
        {
            if (ownBody != null) ownBody.isKinematic = true;
            if (seat.parenting && parent != null) parent.SetParent(seat.transform, true);
        }
        else
        {
            // The joint lives on the seat's object with the sitter as the connected body, so it
            // disappears along with that object.
            joint = seatBody.gameObject.AddComponent<ConfigurableJoint>();
            joint.connectedBody = BodyOf(jointParent != null ? jointParent : body);
            joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
            joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Locked;
            joint.breakForce = seat.brakeForce;
            joint.breakTorque = seat.brakeTorque;
            trackJointBreak = true;
        }
        yield return WaitForEndOfFrame.Instance;
        if (visual != null) visual.SetActive(true);
        sitRoutine = null;
    }

    /// <summary>
    /// The shift runs along the seat's own axes, not the world's: with the default, the body sits
    /// 0.38 below the sit point along the seat's up, even when the seat is tilted. The rotation
    /// comes from the point alone.
    /// </summary>
    static (Vector3 position, Quaternion rotation) SeatPose(SitdownInterface seat, Vector3 offset)
    {
        var point = seat.sitPoint != null ? seat.sitPoint : seat.transform;
        var axes = seat.transform;
        return (point.position + offset.X * axes.right + offset.Y * axes.up + offset.Z * axes.forward, point.rotation);
    }

    void SetState(SitdownInterface seat, bool sitting)
    {
        if (ragdoll != null) ragdoll.mode = sitting ? RagdollMode.Disabled : RagdollMode.Active;
        if (parent != null)
        {
            var own = new List<Collider>();
            parent.gameObject.GetComponentsInChildren(false, own);
            // Every pair is switched, since the body would otherwise be pushed out of the seat it
            // overlaps; standing up turns the same collisions on again.
            foreach (var c in SitdownAbility.GetSeatCollider(seat))
                foreach (var mine in own) Physics.IgnoreCollision(mine, c, sitting);
        }
        if (sitting) seat.SitDown(this);
        else seat.StandUp(this);
        // The seat's own sitting clip for this body, where it has one; otherwise the clip the slot held at start.
        if (animOverride != null) animOverride[sittingClipName] = seat.GetAnimationData(CharacterId)?.characterAnimation ?? defaultSitClip;
        anim?.SetBool(SittingParameter, sitting);
        onStateChanged?.Invoke(sitting);
        if (puppetController != null) puppetController.enabled = !sitting;
        if (lookAtTarget != null) lookAtTarget.enabled = !sitting;
        if (!sitting) Analytics.SendEntry("player_exit_seat/" + seat.seatID);
    }

    /// <summary>Off the seat at its approach point; the car ability calls it.</summary>
    public void StandUp()
    {
        // The joint goes first and its tracking ends in Release, within the same call, so
        // FixedUpdate does not take this for a break. Without an approach point the body stays
        // where it is.
        DestroyJoint();
        var seat = currentSeat;
        if (seat && seat!.approachPoint != null)
        {
            var p = seat.approachPoint.position;
            if (parent != null) parent.position = p;
            if (character != null) character.position = p;
        }
        Release();
    }

    public void ForceStandUp()
    {
        DestroyJoint();
        Release();
    }

    void DestroyJoint()
    {
        if (joint) Destroy(joint);
        joint = null;
    }

    protected override void FixedUpdate()
    {
        // A broken joint is destroyed by the engine and then tests as false, which is how the
        // break is noticed here; OnJointBreak only logs.
        if (trackJointBreak && !joint) Release();
        // The seated joint follows its seat's limits: a carousel lowers them as it spins up.
        if (trackJointBreak && joint && currentSeat)
        {
            joint!.breakForce = currentSeat!.brakeForce;
            joint.breakTorque = currentSeat.brakeTorque;
        }
    }

    public void OnJointBreak(float breakForce) => EngineLog.LogError("Break " + breakForce, this);

    void Release()
    {
        if (sitRoutine != null) { StopRoutine(sitRoutine); sitRoutine = null; }
        var seat = currentSeat;
        // Needs the seat, so it runs before currentSeat is cleared. Without a living seat it is
        // skipped, while the physics and parenting below are still reset.
        if (seat) SetState(seat!, false);
        trackJointBreak = false;
        var ownBody = BodyOf(character != null ? character : transform);
        if (ownBody != null) ownBody.isKinematic = false;
        if (parent != null) parent.SetParent(null, true);
        if (animationController != null) animationController.smoothFollow = true;
        characterController?.SetSmoothPhysics(true);
        currentSeat = null;
    }
}
