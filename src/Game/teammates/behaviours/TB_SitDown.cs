using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Characters;
using Engine.Ragdolls;
using Keldra.Core;

/// <summary>
/// The teammate's sit-down behaviour and the seat's occupant while it sits. Told to "Use" a seat, it walks to the
/// seat's approach point, slides onto the seat in a quarter second and stays there: jointed to the seat's body so it
/// rides along and falls off when the joint breaks, or, on seats without a body of their own or that ask for it,
/// made kinematic and, on parenting seats, parented to the seat. Seated, its ragdoll and movement are off and its
/// held item hidden. It stands up whenever the behaviour stops, then turns its body upright.
/// </summary>
public class TB_SitDown : TeammateUseBehaviour, ISitter, IJointBreakHandler
{
    /// <summary>Every per-character record of a seat is looked up under this id.</summary>
    public const string CharacterID = "Character";
    public const string SittingParameter = "Sitting";
    public const string SittingState = "Sitting";
    public const string PuppetLayer = "Puppet";
    public const string CharacterLayer = "Character";
    public const string TargetName = "SitTarget";
    /// <summary>Break limits while the body lands on the seat, before they ease to the seat's own.</summary>
    public const float LandingJointLimit = 10000f;
    public const float JointEaseDelay = 0.5f;
    public const float JointEaseTime = 0.5f;
    /// <summary>The slide's timer runs down from 1 this many times faster than the clock.</summary>
    public const float SlideSpeed = 4f;
    public const float GetUpAngle = 1f;
    public const float GetUpTime = 3f;
    public const float GetUpTurnSpeed = 10f;
    /// <summary>A seat whose up leans this far or farther from the world's (dot product) throws its sitter off.</summary>
    public const float MinIncline = 0.2f;
    /// <summary>Walking closer than this to the seat, the teammate stops colliding with it.</summary>
    public const float IgnoreCollisionsDistance = 1.5f;
    /// <summary>How far the approach point may drift in the seat's frame before sitting is off.</summary>
    public const float MaxSeatShift = 1f;

    public Animator? anim;
    public AnimationOverride? animOverride;
    public string sittingClipName = "Sitting";
    /// <summary>The teammate's root: parented to a parenting seat; the colliders under it are switched against the seat's.</summary>
    public Transform? parent;
    public Transform? sitPoint;
    public Vector3 sitOffset;
    /// <summary>The body root placed on the seat.</summary>
    public Transform? character;
    /// <summary>The body the seat's joint holds and that is turned upright when getting up.</summary>
    public Rigidbody? connectedRB;
    public NPCDeviceInteraction? deviceInteraction;

    /// <summary>State: the seat of the current or last sitting.</summary>
    public SitdownInterface? sitdownTarget;
    public ConfigurableJoint? joint;
    public bool trackJointBreak;
    public List<Collider> currentSitColliders = new();
    public RigidbodyConstraints storedConstraints;
    public ActiveRagdoll? ragdollPuppet;
    public CharacterAnimationThirdPerson? animationController;
    public CharacterThirdPerson? characterController;
    public AnimationClip? defaultSitClip;
    public Transform? targetPoint;
    /// <summary>State: the teammate sits by this behaviour.</summary>
    public bool sitting;
    public Vector3? holdPosition;
    public Quaternion? holdRotation;

    // The approach switched collisions with the seat off; a stop before sitting gives them back.
    bool collisionsIgnored;
    // The jointed body's gravity, off while the joint holds it: its weight goes straight onto the seat's body instead.
    bool? storedGravity;
    Rigidbody? seatBody;
    Routine? getUpRoutine;
    readonly Action seatDestroyed;
    readonly Action<MountSlot> seatUnmounted;

    public TB_SitDown()
    {
        commandID = "Use";
        seatDestroyed = OnSeatDestroyed;
        seatUnmounted = OnSeatUnmounted;
    }

    public Transform sitter => teammate != null ? teammate.transform : transform;

    /// <summary>The seated teammate's ragdoll, which goes limp when a launch throws it off.</summary>
    public ActiveRagdoll? ragdoll => ragdollPuppet != null ? ragdollPuppet : teammate != null ? teammate.ragdollPuppet : null;

    // Small rigs leave the references unset: the teammate's own object and parts stand in.
    Transform Body => character != null ? character : sitter;
    Rigidbody? BodyRigidbody => Body.GetComponent<Rigidbody>();
    Rigidbody? HeldBody => connectedRB != null ? connectedRB : BodyRigidbody;
    CharacterThirdPerson? Mover => characterController != null ? characterController : teammate != null ? teammate.character : null;
    NPCDeviceInteraction? Hands => deviceInteraction != null ? deviceInteraction : teammate != null ? teammate.npcInteraction : null;
    MoveToPoint? Movement => teammate != null ? teammate.moveToPoint : null;

    protected override void Awake()
    {
        if (teammate == null) teammate = GetComponentInParent<Teammate>(true);
    }

    public override void Init(TB_Context context)
    {
        base.Init(context);
        defaultSitClip = animOverride != null ? SlotClip(animOverride, sittingClipName) : null;
        if (HeldBody is { } body) storedConstraints = body.constraints;
    }

    // The clip that plays in the slot now: its override, else the controller's own.
    static AnimationClip? SlotClip(AnimationOverride over, string slot)
    {
        var clip = over.GetClip(slot);
        if (clip != null || over.clipOverrides == null) return clip;
        foreach (var (original, _) in over.clipOverrides)
            if (original.name == slot) return original;
        return null;
    }

    /// <summary>A seat open to teammates.</summary>
    public override bool CanUse(ICommandAssignable? target) =>
        target is SitdownInterface seat && EngineObject.IsAlive(seat) && seat.canUseByAI;

    protected override IEnumerator BehaviourJob()
    {
        sitting = false;
        if (context == null) yield break;
        var command = context.currCommand;
        if (command?.target is not SitdownInterface seat || !EngineObject.IsAlive(seat))
        {
            Done(true, true);
            yield break;
        }
        // A restored scene puts the teammate straight onto its seat.
        bool teleport = command.HasData<bool>() && command.GetData<bool>();
        sitdownTarget = seat;

        DestroyTarget();
        targetPoint = new GameObject(TargetName).transform;
        targetPoint.position = seat.GetApproachPosition(sitter.position);
        var targetPos = seat.transform.InverseTransformPoint(targetPoint.position);
        currentSitColliders = SitdownAbility.GetSeatCollider(seat);
        collisionsIgnored = false;

        bool CanSit() => CanSitOn(seat, targetPos);

        if (!teleport)
        {
            var walk = ComeToPoint(targetPoint, CanSit, () =>
            {
                if (collisionsIgnored || !EngineObject.IsAlive(seat)) return;
                if (Vector3.Distance(seat.transform.position, sitter.position) >= IgnoreCollisionsDistance) return;
                IgnoreCollisions(true);
                collisionsIgnored = true;
            });
            while (walk.MoveNext()) yield return walk.Current;
        }
        else
        {
            IgnoreCollisions(true);
            collisionsIgnored = true;
        }

        if (context.log)
        {
            Log("Distance " + DistToTargetPoint() + " " + teleport);
            Log("Can sit " + CanSit() + " " + teleport);
        }
        if (!CanSit())
        {
            Log("Break sit process");
            Done(true, true);
            yield break;
        }
        var sit = SitdownCoroutine(seat, teleport);
        while (sit.MoveNext()) yield return sit.Current;

        if (!endless)
        {
            Done(false, true);
            yield break;
        }
        while (true)
        {
            if (!GoodIncline())
            {
                ForceStandUp();
                yield break;
            }
            yield return null;
        }
    }

    bool CanSitOn(SitdownInterface seat, Vector3 targetPos)
    {
        if (!GoodIncline() || !EngineObject.IsAlive(seat)) return false;
        if (targetPoint == null) return false;
        if (Vector3.Distance(seat.transform.InverseTransformPoint(targetPoint.position), targetPos) > MaxSeatShift) return false;
        return seat.sitter == null || ReferenceEquals(seat.sitter, this);
    }

    /// <summary>False without a seat; true on a seat without an incline tracker or one still upright enough.</summary>
    public bool GoodIncline()
    {
        var seat = sitdownTarget;
        if (!EngineObject.IsAlive(seat)) return false;
        if (seat!.inclineTracker == null) return true;
        return Vector3.Dot(Vector3.UnitY, seat.inclineTracker.up) > MinIncline;
    }

    /// <summary>Switches collisions between the seat's colliders and the teammate's off (true) or back on.</summary>
    public void IgnoreCollisions(bool state)
    {
        var own = new List<Collider>();
        (parent != null ? parent : sitter).gameObject.GetComponentsInChildren(false, own);
        foreach (var seatCollider in currentSitColliders)
        {
            if (seatCollider == null) continue;
            foreach (var mine in own) Physics.IgnoreCollision(mine, seatCollider, state);
        }
    }

    IEnumerator SitdownCoroutine(SitdownInterface seat, bool forceTeleport)
    {
        Log("Start sitting process");
        sitting = true;
        if (context != null)
        {
            context.sitting = true;
            context.reactionsDisabled = seat.carSeat;
        }
        Subscribe(seat, true);
        SetState(true);
        var offset = seat.GetHeightShift(CharacterID, sitOffset);
        Log("Teleporting " + seat.teleporting + " " + forceTeleport);
        var body = Body;
        var startPosition = body.position;
        var startRotation = body.rotation;
        var (target, rotation) = SeatPose(seat, offset);

        if (seat.teleporting || forceTeleport)
        {
            if (anim != null)
            {
                anim.SetBool(SittingParameter, true);
                anim.Play(SittingState, 0, 0f);
            }
        }
        else
        {
            float timer = 1f;
            while (timer > 0f && EngineObject.IsAlive(seat))
            {
                (target, rotation) = SeatPose(seat, offset);
                body.position = Vector3.Lerp(startPosition, target, MathUtil.Clamp01(1f - timer));
                body.rotation = QuaternionUtil.Slerp(startRotation, rotation, 1f - timer);
                // Gravity would gather a fall over the slide that the joint then has to stop.
                StillBody();
                timer -= SlideSpeed * Time.deltaTime;
                yield return null;
            }
            anim?.SetBool(SittingParameter, true);
        }

        Log("Stop sitting process");
        if (!EngineObject.IsAlive(seat))
        {
            Log("??????????");
            yield break;
        }
        (target, rotation) = SeatPose(seat, offset);
        body.SetPositionAndRotation(target, rotation);
        StillBody();
        Log("Pos and Rot " + target + " " + QuaternionUtil.ToEuler(rotation));

        var seatBody = seat.parent != null ? seat.parent.GetComponentInChildren<Rigidbody>() : null;
        if (seatBody == null || seat.forceKinematic)
        {
            if (BodyRigidbody is { } own) own.isKinematic = true;
            if (seat.parenting && parent != null)
            {
                parent.SetParent(seat.transform, true);
                holdPosition = body.localPosition;
                holdRotation = body.localRotation;
            }
            yield break;
        }

        var held = HeldBody;
        joint = seatBody.gameObject.AddComponent<ConfigurableJoint>();
        joint.connectedBody = held;
        if (held != null)
        {
            storedConstraints = held.constraints;
            held.constraints = RigidbodyConstraints.None;
            // The seat bears the sitter's weight, not the joint: a whole body hanging on the joint would break an
            // ordinary chair's limits at rest. Pushes and pulls still tug at the joint with the sitter's full mass.
            storedGravity = held.useGravity;
            held.useGravity = false;
            this.seatBody = seatBody;
        }
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Locked;
        joint.breakForce = LandingJointLimit;
        joint.breakTorque = LandingJointLimit;
        StartRoutine(AdjustJointStrength(joint, seat, seat.brakeForce, seat.brakeTorque));
        trackJointBreak = true;
        EventsManager<GameActions>.Trigger<Joint>(GameActions.JointCreated, joint);
        EngineLog.LogError("Create joint " + joint + " " + joint.connectedBody, this);
    }

    (Vector3 position, Quaternion rotation) SeatPose(SitdownInterface seat, Vector3 offset)
    {
        var (position, rotation) = seat.GetPositionAndRotation();
        var axes = seat.transform;
        return (position + axes.right * offset.X + axes.up * offset.Y + axes.forward * offset.Z, rotation);
    }

    void StillBody()
    {
        if (BodyRigidbody is not { isKinematic: false } body) return;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    void Subscribe(SitdownInterface seat, bool subscribe)
    {
        // Removed first, so a seat sat on twice still calls each handler once.
        if (seat.myMountable != null) seat.myMountable.onUnmounted.RemoveListener(seatUnmounted);
        seat.onDestroy.RemoveListener(seatDestroyed);
        if (!subscribe) return;
        if (seat.myMountable != null) seat.myMountable.onUnmounted.AddListener(seatUnmounted);
        seat.onDestroy.AddListener(seatDestroyed);
    }

    /// <summary>Puts the body into its seated state or back into the free one.</summary>
    public void SetState(bool sit)
    {
        var seat = EngineObject.IsAlive(sitdownTarget) ? sitdownTarget : null;
        var ragdoll = this.ragdoll;
        if (sit)
        {
            EngineLog.LogError("Disable puppet master " + (teammate != null ? teammate.teamateID : ""), this);
            if (ragdoll != null) ragdoll.mode = RagdollMode.Disabled;
        }
        else if (ragdoll != null) ragdoll.mode = RagdollMode.Active;

        var mover = Mover;
        var movement = Movement;
        if (movement != null) movement.navigator.disable = sit;
        if (mover != null) mover.capsule.gameObject.layer = LayerMask.GetOrAddLayer(sit ? PuppetLayer : CharacterLayer);
        movement?.SetActive(!sit);
        IgnoreCollisions(sit);
        if (seat != null)
        {
            if (sit) seat.SitDown(this);
            else seat.StandUp(this);
        }
        if (animOverride != null)
            animOverride.OverrideClip(sittingClipName, seat?.GetAnimationData(CharacterID)?.characterAnimation ?? defaultSitClip);
        if (!sit) anim?.SetBool(SittingParameter, false);

        if (mover != null) mover.enabled = !sit;
        var look = Body.GetComponentInChildren<LookAtTarget>(true);
        if (look != null) look.enabled = !sit;
        if (!sit)
        {
            if (getUpRoutine != null) StopRoutine(getUpRoutine);
            getUpRoutine = isActiveAndEnabled ? StartRoutine(GetUp()) : null;
        }

        if (animationController != null) animationController.smoothFollow = !sit;
        mover?.SetSmoothPhysics(!sit);
        var hands = Hands;
        if (hands != null)
        {
            if (sit) hands.HideItem();
            else hands.ShowItem();
        }
    }

    protected override void OnStop(bool interrupted)
    {
        holdPosition = null;
        holdRotation = null;
        var seat = sitdownTarget;
        bool seatAlive = EngineObject.IsAlive(seat);
        if (!sitting)
        {
            // Stopped on the way: what the approach changed goes back.
            if (collisionsIgnored) IgnoreCollisions(false);
            collisionsIgnored = false;
            currentSitColliders = new List<Collider>();
            DestroyTarget();
            return;
        }
        bool occupant = seatAlive && ReferenceEquals(seat!.sitter, this);

        SetState(false);
        Log("Stop sitting");
        if (context != null)
        {
            context.sitting = false;
            context.reactionsDisabled = false;
        }
        currentSitColliders = new List<Collider>();
        collisionsIgnored = false;
        if (BodyRigidbody is { } body) body.isKinematic = false;
        if (parent != null) parent.SetParent(null, true);

        if (seatAlive && seat!.parenting && occupant)
        {
            var at = seat.approachPoint != null ? seat.approachPoint.position : seat.transform.position;
            if (parent != null) parent.position = at;
            Body.position = at;
            sitdownTarget = null;
        }
        // Every sitting subscribed; every stand-up lets go, or the seat's end would stop a later command.
        if (seat != null) Subscribe(seat, false);

        sitting = false;
        trackJointBreak = false;
        if (joint != null) Destroy(joint);
        joint = null;
        if (storedGravity is { } gravity && HeldBody is { } held) held.useGravity = gravity;
        storedGravity = null;
        seatBody = null;
        DestroyTarget();
    }

    void DestroyTarget()
    {
        if (targetPoint == null) return;
        if (context != null && ReferenceEquals(context.targetPoint, targetPoint)) context.SetTargetPoint(null, null);
        Destroy(targetPoint.gameObject);
        targetPoint = null;
    }

    IEnumerator AdjustJointStrength(ConfigurableJoint held, SitdownInterface seat, float targetForce, float targetTorque)
    {
        yield return new WaitForSeconds(JointEaseDelay);
        float t = 0f;
        while (held && seat && t < JointEaseTime)
        {
            float k = MathUtil.Clamp01(t / JointEaseTime);
            held.breakForce += (targetForce - held.breakForce) * k;
            held.breakTorque += (targetTorque - held.breakTorque) * k;
            t += Time.deltaTime;
            yield return null;
        }
    }

    IEnumerator GetUp()
    {
        var body = HeldBody;
        if (body == null) yield break;
        body.constraints = storedConstraints;
        var up = Vector3.UnitY;
        var forward = sitter.forward;
        // Flattened, so a body that fell tipped over comes fully upright; lying face down, it faces its feet.
        var look = Vector3.Cross(forward, up).Length() < 0.05f ? -sitter.up : forward;
        look.Y = 0f;
        if (look.LengthSquared() < 1e-6f) look = Vector3.UnitZ;
        var target = QuaternionUtil.LookRotation(Vector3.Normalize(look), up);
        float timer = GetUpTime;
        float angle = Angle(body.rotation, target);
        while (angle > GetUpAngle && timer > 0f && body)
        {
            body.MoveRotation(QuaternionUtil.Slerp(body.rotation, target, GetUpTurnSpeed * Time.deltaTime));
            angle = Angle(body.rotation, target);
            yield return null;
            timer -= Time.deltaTime;
        }
        getUpRoutine = null;
    }

    static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(a, b));
        if (dot > 0.999999f) return 0f;
        return 2f * MathF.Acos(MathF.Min(dot, 1f)) * 57.29578f;
    }

    protected override void FixedUpdate()
    {
        if (joint && storedGravity == true && seatBody && HeldBody is { } held)
            seatBody!.AddForceAtPosition(Physics.gravity * held.mass, held.worldCenterOfMass);
        if (!trackJointBreak || joint || !sitting) return;
        EngineLog.LogError("On joint breaked", this);
        EventsManager<GameActions>.Trigger(GameActions.JointBreak);
        ForceStandUp();
    }

    protected override void LateUpdate()
    {
        if (holdPosition is not { } position) return;
        Body.localPosition = position;
        Body.localRotation = holdRotation ?? Body.localRotation;
    }

    public void OnJointBreak(float breakForce) => EngineLog.LogError("Break " + breakForce, this);

    /// <summary>Ends the behaviour as interrupted, telling its listeners; the teammate stands up.</summary>
    public void ForceStandUp() => StopBehaviour(true, "force stand up");

    public void OnSeatDestroyed()
    {
        if (teammate != null) teammate.Stop();
    }

    public void OnSeatUnmounted(MountSlot slot)
    {
        if (teammate != null) teammate.Stop();
    }

    /// <summary>Kept for the scene's teleporter; teleporting onto a seat does nothing.</summary>
    public void Teleport(SitdownInterface? seat) { }

    // A teammate removed while seated gives its seat back.
    protected override void OnDestroy()
    {
        var seat = sitdownTarget;
        if (seat == null) return;
        Subscribe(seat, false);
        if (sitting && EngineObject.IsAlive(seat)) seat.StandUp(this);
        sitting = false;
        if (joint != null) Destroy(joint);
        if (targetPoint != null) Destroy(targetPoint.gameObject);
    }
}
