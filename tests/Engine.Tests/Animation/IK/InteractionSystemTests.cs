/*
 * Checks how InteractionSystem brings an effector of FullBodyIK onto a grip, holds it and lets it
 * go. Build makes a body with both components, and Seat makes an object whose InteractionTarget
 * children say which effector belongs where. An interaction blends in, pauses at full weight and
 * stays there until it is resumed or interrupted. The last test starts no interaction and sets the
 * effectors directly. No Animator is added, so the rest position of the hand serves as the pose to
 * return to.
 */
using System.Numerics;
using Engine.Animation.Humanoid;
using Engine.Animation.IK;

namespace Engine.Tests.Animation.IK;

public class InteractionSystemTests : EngineFixture
{
    sealed class Rig
    {
        public GameObject body = null!;
        public FullBodyIK ik = null!;
        public InteractionSystem system = null!;
        public Transform rightHand = null!;
        /// <summary>
        /// Copied before any frame runs, so it stays the unposed hand position that goals are
        /// offset from and releases are compared with.
        /// </summary>
        public Vector3 restHand;
    }

    static Rig Build()
    {
        var body = HumanoidBuilder.Build("Body", HumanoidPalette.Teammate(2));
        var ik = body.AddComponent<FullBodyIK>();
        var system = body.AddComponent<InteractionSystem>();
        var hand = body.GetComponent<HumanoidBody>()!.Bone(HumanoidBones.RightHand)!;
        return new Rig { body = body, ik = ik, system = system, rightHand = hand, restHand = hand.position };
    }

    /// <summary>
    /// Makes one child per grip. An object given no grip for some effector is valid, and a start
    /// for that effector then fails.
    /// </summary>
    static InteractionObject Seat(string name, params (FullBodyEffector effector, Vector3 position)[] grips)
    {
        var seat = new GameObject(name).AddComponent<InteractionObject>();
        foreach (var (effector, position) in grips)
        {
            var grip = new GameObject(effector + " Grip");
            grip.transform.SetParent(seat.transform, false);
            // Set after parenting, so the position is taken in world space and not as an offset
            // from the seat.
            grip.transform.position = position;
            grip.AddComponent<InteractionTarget>().effectorType = effector;
        }
        return seat;
    }

    [Fact]
    public void A_started_interaction_blends_onto_the_grip_holds_it_and_resume_all_lets_go()
    {
        var rig = Build();
        var grip = rig.restHand + new Vector3(0.1f, 0.35f, 0.3f);
        var seat = Seat("Seat", (FullBodyEffector.RightHand, grip));

        Assert.True(rig.system.StartInteraction(FullBodyEffector.RightHand, seat, interrupt: false));
        Runtime.Frames(6); // 0.1 s of a 0.3 s blend
        float partWay = rig.system.GetWeight(FullBodyEffector.RightHand);
        // A linear blend would stand at 0.33 after a third of its time; the wide range leaves room
        // for an eased one.
        Assert.InRange(partWay, 0.2f, 0.5f);
        Assert.False(rig.system.IsPaused(FullBodyEffector.RightHand));

        Runtime.Frames(30);
        // By now 36 frames, or 0.6 s, have passed, twice the blend time. Paused means that the
        // grip is held.
        Assert.True(rig.system.IsPaused(FullBodyEffector.RightHand));
        Assert.True(Vector3.Distance(rig.rightHand.position, grip) < 0.01f, $"hand at {rig.rightHand.position}");
        Runtime.Frames(60);
        Assert.True(Vector3.Distance(rig.rightHand.position, grip) < 0.01f, "held while paused");

        // The return value tells whether anything was resumed, which is why the second call at the
        // end gives false.
        Assert.True(rig.system.ResumeAll());
        Runtime.Frames(30);
        Assert.False(rig.system.IsInInteraction(FullBodyEffector.RightHand));
        // Compared exactly: the weight must end at 0, not merely near it, for the effector to
        // count as released.
        Assert.Equal(0f, rig.ik.rightHandEffector.positionWeight);
        Assert.True(Vector3.Distance(rig.rightHand.position, rig.restHand) < 1e-3f, "back on the animation");
        Assert.False(rig.system.ResumeAll()); // nothing left to resume
    }

    [Fact]
    public void A_busy_effector_keeps_its_grip_unless_interrupted()
    {
        var rig = Build();
        var first = Seat("First", (FullBodyEffector.RightHand, rig.restHand + new Vector3(0f, 0.3f, 0.3f)));
        var second = Seat("Second", (FullBodyEffector.RightHand, rig.restHand + new Vector3(0.2f, 0.2f, 0.25f)));
        var footOnly = Seat("Pedal", (FullBodyEffector.LeftFoot, new Vector3(0f, 0.3f, 0.4f)));

        Assert.True(rig.system.StartInteraction(FullBodyEffector.RightHand, first, false));
        // Half a second outlasts the 0.3 s blend, so the first grip is fully held when the second
        // is tried.
        Runtime.Frames(30);
        Assert.False(rig.system.StartInteraction(FullBodyEffector.RightHand, second, false));
        Assert.Same(first, rig.system.GetInteractionObject(FullBodyEffector.RightHand));
        // Interrupting does not help here: without a target for the effector the start is refused.
        Assert.False(rig.system.StartInteraction(FullBodyEffector.RightHand, footOnly, true)); // no grip for the hand

        Assert.True(rig.system.StartInteraction(FullBodyEffector.RightHand, second, true));
        // The grips are about 0.23 m apart, yet two frames must bring the hand across. The
        // takeover therefore cannot fade in again over 0.3 s.
        Runtime.Frames(2);
        Assert.Same(second, rig.system.GetInteractionObject(FullBodyEffector.RightHand));
        Assert.True(Vector3.Distance(rig.rightHand.position, second.GetTarget(FullBodyEffector.RightHand)!.position) < 0.01f);
    }

    [Fact]
    public void Effectors_and_bend_goals_move_the_limbs_and_reset_all_lets_go()
    {
        var rig = Build();
        var goal = rig.restHand + new Vector3(0f, 0.3f, 0.35f);
        rig.ik.rightHandEffector.position = goal;
        rig.ik.rightHandEffector.positionWeight = 1f;
        rig.ik.rightHandEffector.rotationWeight = 1f;
        rig.ik.rightHandEffector.rotation = QuaternionUtil.Euler(0f, 0f, 90f);
        var elbowGoal = new GameObject("Elbow").transform;
        // The elbow goal lies well out to the side, on +X; the hand must still reach its own goal
        // while the elbow is pulled.
        elbowGoal.position = rig.restHand + new Vector3(0.6f, 0.3f, 0f);
        rig.ik.rightElbowBendGoal.target = elbowGoal;
        rig.ik.rightElbowBendGoal.weight = 1f;
        Runtime.Frames(1);
        Assert.True(Vector3.Distance(rig.rightHand.position, goal) < 0.01f);
        Assert.True(QuaternionUtil.Angle(rig.rightHand.rotation, rig.ik.rightHandEffector.rotation) < 0.5f);

        // Must clear the bend target as well as the weights. One frame later the hand is back at
        // rest, although no clip rewrites the arm.
        rig.ik.ResetAll();
        Runtime.Frames(1);
        Assert.Null(rig.ik.rightElbowBendGoal.target);
        Assert.True(Vector3.Distance(rig.rightHand.position, rig.restHand) < 1e-4f);
    }
}
