using System.Collections;
using System.Numerics;
using Engine;
using Keldra.Core;
using CrossPlatformInput;
using Keldra.Interactions;

/// <summary>
/// The first-person player's seat ability: moves the walker onto a seat over a second, holds it there with a
/// joint when the seat is a moving body, and stands it up when the move stick is held.
/// </summary>
public class SitdownAbility : InteractAbility, ISitter, IJointBreakHandler
{
    public const string PermissionAction = "Sitdown";
    const float SitSeconds = 1f;
    const float StandUpStickSeconds = 0.25f;
    const float StiffJointLimit = 10000f;
    const float SeatedCapsuleHeight = 1f;
    const float StandingCapsuleHeight = 1.5f;
    static readonly Vector3 DefaultSitShift = new(0f, -0.6f, 0f);

    public string characterName = "";
    public float massWhenSitting = 1f;
    public RigidbodyCharacter? character;
    public Demo_FirstPersonCamera? cameraController;
    public Transform? sitPoint;
    public ConfigurableJoint? joint;
    public bool trackJointBreak;
    Routine? sitRoutine;
    Routine? standRoutine;
    public float standupTimer;
    public float storedMass;
    public RigidbodyConstraints storedConstraints;
    public event Action<bool>? onStateChanged;
    public bool disabled;

    public SitdownInterface? currentSeat { get; private set; }

    // The body's mass and constraints are ours to give back only once they were taken.
    bool bodyStored;

    public override bool Active => !disabled && base.Active;

    protected override Type? typeOfInterface => typeof(SitdownInterface);

    public Transform sitter => character != null ? character.transform : transform;

    public void SetDisabledState(bool state) => disabled = state;

    /// <summary>Marks the player seated (or not) without the move, and tells the listeners; for callers that seat him by other means.</summary>
    public void SetSeat(SitdownInterface? seat)
    {
        currentSeat = seat;
        onStateChanged?.Invoke(seat != null);
    }

    public override bool CanUse(IInteractable? interf, out string notUseReason)
    {
        bool baseAnswer = base.CanUse(interf, out notUseReason);
        if (string.IsNullOrEmpty(notUseReason)) notUseReason = "disabled";
        if (interf is not SitdownInterface seat || seat.busy || !seat.canUseByPlayer) return false;
        if (PlacerMode != BuildingPlacer.BuildMode.NONE) return false;
        return baseAnswer;
    }

    static BuildingPlacer.BuildMode PlacerMode
    {
        get
        {
            var placer = BuildingPlacer.Instance;
            return placer != null ? placer.m_BuildMode : BuildingPlacer.BuildMode.NONE;
        }
    }

    public override bool InteractWith(IInteractable? interf, Action? onDone)
    {
        if (interf is not SitdownInterface seat) return false;
        var gate = AbstractSingleton<PermisionsManager>.Instance;
        if (gate != null && !gate.IsActionAllowed(PermissionAction, seat)) return false;
        if (!CanUse(seat, out _)) return false;
        StopRoutine(ref sitRoutine);
        StopRoutine(ref standRoutine);
        sitRoutine = StartRoutine(SitDownRoutine(seat));
        return true;
    }

    /// <summary>Starts standing up unless that is already under way; the HUD's stand-up button calls it.</summary>
    public void StandUp()
    {
        if (standRoutine != null) return;
        StopRoutine(ref sitRoutine);
        standRoutine = StartRoutine(StandUpRoutine(currentSeat));
    }

    void StopRoutine(ref Routine? handle)
    {
        if (handle != null) StopRoutine(handle);
        handle = null;
    }

    /// <summary>The colliders a sitter must not collide with: those of the seat's body, or of the body it is jointed to.</summary>
    public static List<Collider> GetSeatCollider(SitdownInterface? seat)
    {
        var list = new List<Collider>();
        if (seat == null || seat.parent == null) return list;
        var root = seat.parent;
        if (root.TryGetComponent<Joint>(out var j) && j != null && j.connectedBody != null) root = j.connectedBody.transform;
        root.gameObject.GetComponentsInChildren(false, list);
        return list;
    }

    static Rigidbody? SeatBody(SitdownInterface seat) =>
        seat.parent != null ? seat.parent.GetComponentInChildren<Rigidbody>() : null;

    void IgnoreSeat(SitdownInterface seat, bool ignore)
    {
        if (character?.capsule == null) return;
        foreach (var c in GetSeatCollider(seat)) Physics.IgnoreCollision(character.capsule, c, ignore);
    }

    IEnumerator SitDownRoutine(SitdownInterface seat)
    {
        if (seat == null || character == null || character.rigidbody == null) yield break;
        var body = character.rigidbody;
        Analytics.SendEntry("player_sit_down/" + seat.seatID);
        currentSeat = seat;
        seat.onDestroy.AddListener(ForceStandUpLogged);
        onStateChanged?.Invoke(true);

        var seatBody = SeatBody(seat);
        if (seatBody != null) IgnoreSeat(seat, true);
        else body.isKinematic = true;
        seat.SitDown(this);

        float timer = SitSeconds;
        storedMass = body.mass;
        storedConstraints = body.constraints;
        bodyStored = true;
        if (character.capsule != null) character.capsule.height = SeatedCapsuleHeight;
        character.disable = true;
        body.mass = seat.GetChangedMass(characterName, massWhenSitting);
        body.isKinematic = true;
        if (cameraController != null) cameraController.enabled = false;
        var offset = seat.GetHeightShift(characterName, DefaultSitShift);

        var t = character.transform;
        while (timer > 0f && seat)
        {
            var (target, targetRotation) = SeatPose(seat, offset);
            float k = MathUtil.Clamp01(1f - timer);
            t.position += (target - t.position) * k;
            t.rotation = QuaternionUtil.Slerp(t.rotation, targetRotation, 1f - timer);
            timer -= Time.deltaTime;
            yield return null;
        }

        if (seat)
        {
            var (target, targetRotation) = SeatPose(seat, offset);
            t.SetPositionAndRotation(target, targetRotation);
        }
        if (cameraController != null)
        {
            cameraController.enabled = true;
            cameraController.rotateCamera = true;
        }
        body.isKinematic = false;
        if (seatBody != null)
        {
            body.constraints = RigidbodyConstraints.None;
            joint = character.gameObject.AddComponent<ConfigurableJoint>();
            joint.connectedBody = seatBody;
            joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
            joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Locked;
            joint.breakForce = StiffJointLimit;
            joint.breakTorque = StiffJointLimit;
            StartRoutine(JointStrengthRoutine(joint, seat));
            trackJointBreak = true;
        }
        sitRoutine = null;
    }

    static (Vector3 position, Quaternion rotation) SeatPose(SitdownInterface seat, Vector3 offset)
    {
        var point = seat.sitPoint != null ? seat.sitPoint : seat.transform;
        var axes = seat.transform;
        var position = point.position + offset.X * axes.right + offset.Y * axes.up + offset.Z * axes.forward;
        return (position, point.rotation);
    }

    /// <summary>Starts stiff so that the move onto the seat cannot tear it, then eases to the seat's own strength.</summary>
    IEnumerator JointStrengthRoutine(ConfigurableJoint held, SitdownInterface seat)
    {
        yield return new WaitForSeconds(0.5f);
        float t = 0f;
        while (t < 0.5f && held && seat)
        {
            held.breakForce += (4f * seat.brakeForce - held.breakForce) * MathUtil.Clamp01(t / 0.5f);
            held.breakTorque += (4f * seat.brakeTorque - held.breakTorque) * MathUtil.Clamp01(t / 0.5f);
            t += Time.deltaTime;
            yield return null;
        }
        if (!held || !seat) yield break;
        held.breakForce = 4f * seat.brakeForce;
        held.breakTorque = 4f * seat.brakeTorque;
        easedJoint = held;
    }

    // Once eased, the joint follows its seat's limits: a carousel lowers them as it spins up.
    ConfigurableJoint? easedJoint;

    protected override void Update()
    {
        if (currentSeat == null && sitRoutine == null) { standupTimer = 0f; return; }
        if (InputManager.GetAxis("Vertical") != 0f || InputManager.GetAxis("Horizontal") != 0f)
        {
            standupTimer += Time.deltaTime;
            if (standupTimer > StandUpStickSeconds) StandUp();
        }
        else standupTimer = 0f;
    }

    protected override void FixedUpdate()
    {
        if (trackJointBreak && !joint) Release();
        if (easedJoint && ReferenceEquals(easedJoint, joint) && currentSeat)
        {
            joint!.breakForce = 4f * currentSeat!.brakeForce;
            joint.breakTorque = 4f * currentSeat.brakeTorque;
        }
    }

    public void OnJointBreak(float breakForce) => EngineLog.LogError("Break " + breakForce, this);

    IEnumerator StandUpRoutine(SitdownInterface? seat)
    {
        DestroyJoint();
        trackJointBreak = false;
        float timer = SitSeconds;
        if (cameraController != null) cameraController.enabled = false;
        if (character == null || character.rigidbody == null)
        {
            // Nothing to move: the seat is still given up.
            LeaveSeat(seat);
            yield break;
        }
        var body = character.rigidbody;
        body.isKinematic = true;
        var t = character.transform;
        Vector3 target = t.position;
        if (seat)
        {
            var point = seat!.sitPoint != null ? seat.sitPoint : seat.transform;
            target = StandUpSpot(seat, point, point.position + point.forward - 0.5f * Vector3.UnitY);
        }
        var targetRotation = t.rotation;
        while (timer > 0f)
        {
            t.position += (target - t.position) * MathUtil.Clamp01(1f - timer);
            t.rotation = QuaternionUtil.Slerp(t.rotation, targetRotation, 1f - timer);
            timer -= 2f * Time.deltaTime;
            yield return null;
        }
        t.SetPositionAndRotation(target, targetRotation);
        if (cameraController != null)
        {
            cameraController.enabled = true;
            cameraController.rotateCamera = false;
        }
        RestoreBody();
        body.isKinematic = false;
        LeaveSeat(seat);
    }

    // Rings around the seat, nearest first; on each ring the spots nearest the seat's front come first.
    static readonly float[] SpotRadii = { 0.6f, 0.85f, 1.1f, 1.35f };
    static readonly float[] SpotAngles = { 0f, 45f, -45f, 90f, -90f, 135f, -135f, 180f };
    const float SpotGroundReach = 1f;
    static readonly RaycastHit[] pathHits = new RaycastHit[32];

    /// <summary>
    /// Where the player stands up: <paramref name="ahead"/> when the standing body fits there and nothing stands
    /// between it and the seat; else the nearest such spot beside the seat with ground under it; else
    /// <paramref name="ahead"/> anyway. The move there is kinematic, so a spot inside furniture would leave the
    /// body wedged, and the physics would then push it out on whatever side is nearest, through the furniture.
    /// </summary>
    Vector3 StandUpSpot(SitdownInterface seat, Transform point, Vector3 ahead)
    {
        if (character == null || character.capsule == null) return ahead;
        // What wedges the player is what the unstuck routine avoids; a scene without one avoids everything.
        var unstuck = FindFirstObjectByType<UnstuckController>();
        int layers = unstuck != null ? (int)unstuck.obstacleLayer : Physics.DefaultRaycastLayers;
        var seatColliders = GetSeatCollider(seat);
        if (Fits(ahead, point, seatColliders, layers, needsGround: false)) return ahead;
        var forward = point.forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var centre = new Vector3(point.position.X, ahead.Y, point.position.Z);
        foreach (var radius in SpotRadii)
            foreach (var angle in SpotAngles)
            {
                var spot = centre + radius * Vector3.Transform(forward, QuaternionUtil.Euler(0f, angle, 0f));
                if (Fits(spot, point, seatColliders, layers, needsGround: true)) return spot;
            }
        return ahead;
    }

    static int GroundLayers
    {
        get
        {
            int ground = LayerMask.NameToLayer("Ground");
            return ground >= 0 ? 1 << ground : 0;
        }
    }

    bool Fits(Vector3 feet, Transform point, List<Collider> seatColliders, int layers, bool needsGround)
    {
        var capsule = character!.capsule!;
        var self = character.transform;
        float radius = capsule.radius, half = StandingCapsuleHeight / 2f;
        var extents = new Vector3(radius, half, radius);
        var middle = feet + new Vector3(0f, capsule.center.Y, 0f);
        if (!UnstuckController.IsFreeSpot(middle, extents, layers, self)) return false;
        if (needsGround && !Physics.Raycast(middle, -Vector3.UnitY, capsule.center.Y + SpotGroundReach, layers | GroundLayers, QueryTriggerInteraction.Ignore))
            return false;
        // A thin slab of the body's height swept from the seat: a spot past a wall or a table is not beside the seat.
        var from = new Vector3(point.position.X, middle.Y, point.position.Z);
        var path = middle - from;
        float length = path.Length();
        if (length < 1e-4f) return true;
        int n = Physics.BoxCastNonAlloc(from, new Vector3(0.05f, half, 0.05f), path, pathHits, Quaternion.Identity, length, layers, QueryTriggerInteraction.Ignore);
        bool clear = true;
        for (int i = 0; i < n; i++)
        {
            var hit = pathHits[i].collider;
            if (clear && hit != null && !hit.transform.IsChildOf(self) && !seatColliders.Contains(hit)) clear = false;
            pathHits[i] = default;
        }
        return clear;
    }

    void LeaveSeat(SitdownInterface? seat)
    {
        if (currentSeat)
        {
            currentSeat!.onDestroy.RemoveListener(ForceStandUpLogged);
            IgnoreSeat(currentSeat, false);
            currentSeat.StandUp(this);
        }
        if (seat) seat!.StandUp(this);
        standRoutine = null;
        currentSeat = null;
        onStateChanged?.Invoke(false);
    }

    void RestoreBody()
    {
        if (character == null) return;
        if (character.capsule != null) character.capsule.height = StandingCapsuleHeight;
        character.disable = false;
        if (!bodyStored || character.rigidbody == null) return;
        character.rigidbody.mass = storedMass;
        character.rigidbody.constraints = storedConstraints;
        bodyStored = false;
    }

    void ForceStandUpLogged()
    {
        var seat = currentSeat;
        EngineLog.LogError("Force standup " + seat + " " + (seat ? "True" : "False"), this);
        StopRoutine(ref sitRoutine);
        StopRoutine(ref standRoutine);
        standRoutine = StartRoutine(StandUpRoutine(seat));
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

    /// <summary>
    /// Leaves the seat on the spot, from any state, without the move off it and without the tumble of a forced
    /// release: for callers that put the player somewhere else at once (a load). A stand-up under way would
    /// otherwise carry him back to the seat he left.
    /// </summary>
    public void StandUpAtOnce()
    {
        DestroyJoint();
        Release(tumble: false);
    }

    /// <summary>Lets go at once, from any state: a broken joint or a forced stand-up.</summary>
    void Release(bool tumble = true)
    {
        trackJointBreak = false;
        bool seated = currentSeat != null || sitRoutine != null || standRoutine != null;
        StopRoutine(ref sitRoutine);
        StopRoutine(ref standRoutine);
        if (!seated) return;
        if (cameraController != null)
        {
            cameraController.enabled = true;
            cameraController.rotateCamera = false;
        }
        RestoreBody();
        if (currentSeat)
        {
            currentSeat!.onDestroy.RemoveListener(ForceStandUpLogged);
            IgnoreSeat(currentSeat, false);
            currentSeat.StandUp(this);
        }
        if (character != null && character.rigidbody != null)
        {
            character.rigidbody.isKinematic = false;
            if (tumble) character.OutOfControl();
        }
        currentSeat = null;
        onStateChanged?.Invoke(false);
    }
}
