/*
 * Builds a teammate in code for the sit-down tests, along with the flat floor, navigation mesh and
 * seats it needs. Create lays the floor, wires the teammate while its object is switched off, then
 * activates it and runs a few frames. Chair makes a seat whose Hold value decides how a sitter is
 * kept on it. Use and SitDown send the "Use" command to the teammate, and the remaining helpers
 * give tests the expected positions, colliders and distances to compare against.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Characters;
using Engine.Navigation;
using Engine.Ragdolls;
using TestSupport;

namespace Game.Tests.teammates.behaviours;

/// <summary>
/// One teammate body as the crew's templates build it (capsule body, animated model with its clip slots, active
/// ragdoll, movement, hands), its sit-down, movement and walk behaviours, on a flat walkable floor; and seats.
/// </summary>
public sealed class SitRig
{
    public static readonly Vector3 SitOffset = new(0f, -0.4f, -0.1f);

    public Teammate teammate = null!;
    public TB_SitDown sit = null!;
    public Rigidbody body = null!;
    public CapsuleCollider capsule = null!;
    public ActiveRagdoll ragdoll = null!;
    public Animator anim = null!;
    public NPCDeviceInteraction hands = null!;
    public CharacterThirdPerson character = null!;

    public static SitRig Create(Vector3 at)
    {
        Bodies.Floor(0f, new Vector3(30f, 0.2f, 30f));
        // The mesh is baked from what stands in the scene at this moment, so the floor has to
        // exist first.
        new GameObject("Nav").AddComponent<NavMeshSurface>().BuildNavMesh();

        var rig = new SitRig();
        var go = new GameObject("Teammate_Quabo");
        // The object stays off until the wiring is done, so components meet filled-in fields when
        // SetActive(true) starts them. Activating earlier would let them start with null
        // references.
        go.SetActive(false);
        go.transform.position = at;
        rig.capsule = go.AddComponent<CapsuleCollider>();
        rig.capsule.radius = 0.36f;
        rig.capsule.height = 1.8f;
        // The centre sits at half the height, so the capsule spans y 0 to 1.8 and the root
        // position is at the feet.
        rig.capsule.center = new Vector3(0f, 0.9f, 0f);
        rig.body = go.AddComponent<Rigidbody>();
        rig.body.mass = 70f;
        var model = HumanoidBuilder.Build("Model", HumanoidPalette.Teammate(0));
        model.transform.SetParent(go.transform, false);
        rig.anim = model.AddComponent<Animator>();
        rig.anim.runtimeAnimatorController = AnimationContent.LoadController("Character");
        var animation = model.AddComponent<CharacterAnimationThirdPerson>();
        var over = model.AddComponent<AnimationOverride>();
        over.anim = rig.anim;
        model.AddComponent<LookAtTarget>().headBone = model.GetComponent<HumanoidBody>()!.Bone(HumanoidBones.Head);

        rig.character = go.AddComponent<CharacterThirdPerson>();
        var agent = go.AddComponent<NavMeshAgent>();
        var move = go.AddComponent<MoveToPoint>();
        move.walkByDefault = true;
        move.canJump = true;
        move._checkDistance = 0.35f;
        move.navigator.character = rig.character;
        move.navigator.rb = rig.body;
        move.navigator.agent = agent;
        rig.hands = go.AddComponent<NPCDeviceInteraction>();

        var owner = new GameObject("Ragdoll");
        owner.transform.SetParent(go.transform, false);
        rig.ragdoll = ActiveRagdoll.Create(owner, model, HumanoidPalette.Teammate(0));
        // The ragdoll's bodies lie inside the capsule, so without this the two would push each
        // other apart.
        rig.ragdoll.IgnoreCollisions(rig.capsule);

        rig.sit = go.AddComponent<TB_SitDown>();
        rig.sit._priority = 10;
        rig.sit.endless = true;
        rig.sit.anim = rig.anim;
        rig.sit.animOverride = over;
        rig.sit.parent = go.transform;
        rig.sit.character = go.transform;
        rig.sit.connectedRB = rig.body;
        rig.sit.deviceInteraction = rig.hands;
        rig.sit.animationController = animation;
        rig.sit.characterController = rig.character;
        rig.sit.sitOffset = SitOffset;
        var walkTo = go.AddComponent<TB_MoveToPoint>();
        // Sitting has priority 10 and walking 5, so a sit-down outranks a plain walk.
        walkTo._priority = 5;
        walkTo.commandID = "MoveToPoint";
        walkTo.endless = true;
        var moveInternal = go.AddComponent<TB_MoveInternal>();
        moveInternal.layer = 1;
        moveInternal.moveToPoint = move;
        moveInternal.characterThirdPerson = rig.character;

        rig.teammate = go.AddComponent<Teammate>();
        rig.teammate.teamateID = "Quabo";
        rig.teammate.character = rig.character;
        rig.teammate.moveToPoint = move;
        rig.teammate.npcInteraction = rig.hands;
        rig.teammate.ragdollPuppet = rig.ragdoll;
        // Behaviours need both links before activation: the back reference to their teammate, and
        // a place in the teammate's list.
        foreach (var b in new TeammateBehaviour[] { rig.sit, walkTo, moveInternal })
        {
            b.teammate = rig.teammate;
            rig.teammate.behaviours.Add(b);
        }
        go.SetActive(true);
        // A few frames let the activated components start and settle before a test gives its first
        // order.
        Runtime.Frames(3);
        return rig;
    }

    /// <summary>
    /// Joint gives the chair a rigidbody of its own, Parenting sets the seat's parenting flag, and
    /// Kinematic does neither, leaving a fixed chair.
    /// </summary>
    public enum Hold
    {
        Joint = 0,
        Kinematic = 1,
        Parenting = 2,
    }

    /// <summary>A chair facing −Z at <paramref name="at"/>: a loose body of its own (jointed sitting) or a fixed one.</summary>
    public static SitdownInterface Chair(Vector3 at, Hold hold = Hold.Joint, string name = "Chair")
    {
        var chair = new GameObject(name);
        // The half turn makes the chair's local +Z point to world −Z, so the approach point below,
        // 0.7 along local +Z, lands at at.Z − 0.7.
        chair.transform.SetPositionAndRotation(at, QuaternionUtil.Euler(0f, 180f, 0f));
        Box(chair.transform, "SeatBoard", new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.05f, 0.45f));
        Box(chair.transform, "Legs", new Vector3(0f, 0.21f, 0f), new Vector3(0.4f, 0.42f, 0.4f));
        Box(chair.transform, "Back", new Vector3(0f, 0.72f, -0.2f), new Vector3(0.45f, 0.5f, 0.05f));
        if (hold == Hold.Joint) chair.AddComponent<Rigidbody>().mass = 5f;
        var seatObject = new GameObject("Seat");
        seatObject.transform.SetParent(chair.transform, false);
        // This is the top face of the seat board: centre 0.45 plus half of its 0.05 thickness.
        seatObject.transform.localPosition = new Vector3(0f, 0.475f, 0f);
        var seat = seatObject.AddComponent<SitdownInterface>();
        seat.parent = chair.transform;
        seat.sitPoint = seatObject.transform;
        var approach = new GameObject("ApproachPoint").transform;
        approach.SetParent(seatObject.transform, false);
        // The −0.475 cancels the seat's own height, which brings the approach point back down to
        // the chair's base, where a walker can reach it.
        approach.localPosition = new Vector3(0f, -0.475f, 0.7f);
        seat.approachPoint = approach;
        seat.inclineTracker = chair.transform;
        seat.canUseByAI = true;
        seat.parenting = hold == Hold.Parenting;
        seat.brakeForce = 2500f;
        seat.brakeTorque = 2500f;
        return seat;
    }

    /// <summary>
    /// The size goes on the collider and not on the transform, so the part keeps a scale of 1. The
    /// centre is in the parent's local space.
    /// </summary>
    static void Box(Transform parent, string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = center;
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>
    /// A null teleport leaves the command without data, which is different from sending false. The
    /// command is returned so a test can go on watching it.
    /// </summary>
    public Command Use(SitdownInterface seat, bool? teleport = null)
    {
        var command = new Command("Use", seat);
        if (teleport is { } t) command.SetData(t);
        teammate.ExecuteCommand(command, false);
        return command;
    }

    /// <summary>Where the body root rests on the seat.</summary>
    public static Vector3 SeatedPosition(SitdownInterface seat)
    {
        // The offset is applied along the seat's own axes, so it turns with the chair. For a chair
        // at the origin the sit point is (0, 0.475, 0) and forward is −Z, which gives (0, 0.075,
        // 0.1).
        var t = seat.transform;
        return seat.sitPoint!.position + t.right * SitOffset.X + t.up * SitOffset.Y + t.forward * SitOffset.Z;
    }

    /// <summary>
    /// Looks the board up by name directly under the seat's parent, so it only works for seats laid
    /// out as Chair does it.
    /// </summary>
    public Collider SeatBoard(SitdownInterface seat) => seat.parent!.Find("SeatBoard")!.GetComponent<Collider>()!;

    public bool IgnoresSeat(SitdownInterface seat) => Physics.GetIgnoreCollision(capsule, SeatBoard(seat));

    /// <summary>
    /// Distance on the ground with height left out: (0, 0, 0) to (3, 5, 4) gives 5.
    /// </summary>
    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// Passes on the frame count from FramesUntil. The default limit of 900 frames is 15 seconds at
    /// 60 frames a second, which leaves time for the walk to the seat.
    /// </summary>
    public int SitDown(SitdownInterface seat, bool? teleport = null, int frames = 900)
    {
        Use(seat, teleport);
        // Seated once the seat holds the body: by its joint, or with the body made kinematic.
        return Runtime.FramesUntil(() => sit.sitting && (sit.joint != null || body.isKinematic), frames);
    }
}
