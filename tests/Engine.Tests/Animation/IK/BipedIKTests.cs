/*
 * Checks that BipedIK moves hands and feet to their goals on a built humanoid. A test sets a goal
 * and its weight on a limb, runs frames through Runtime, and then compares world positions of the
 * bones. The body comes with or without an Animator, because the solver must work on top of a pose
 * rewritten by clips and also on bones that nothing else writes.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Animation.IK;

namespace Engine.Tests.Animation.IK;

public class BipedIKTests : EngineFixture
{
    static GameObject Humanoid(bool animated)
    {
        var go = HumanoidBuilder.Build("Body", HumanoidPalette.Teammate(0));
        if (animated)
        {
            var animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = AnimationContent.LoadController("Humanoid");
        }
        return go;
    }

    static Transform Bone(GameObject go, string name) => go.GetComponent<HumanoidBody>()!.Bone(name)!;

    [Fact]
    public void Hand_goal_and_elbow_bend_goal_pose_the_arm_each_frame_after_the_animator()
    {
        var body = Humanoid(animated: true);
        var ik = body.AddComponent<BipedIK>();
        // Goals are placed relative to the shoulder joint as it stands before the first frame. The
        // hand goal is about 0.42 m away, and the elbow goal lies out to the side, on +X.
        var shoulder = Bone(body, HumanoidBones.RightUpperArm).position;
        var goal = new GameObject("Goal").transform;
        goal.position = shoulder + new Vector3(0.1f, -0.1f, 0.4f);
        var elbowGoal = new GameObject("Elbow Goal").transform;
        elbowGoal.position = shoulder + new Vector3(0.5f, -0.2f, 0f);
        ik.rightHand.target = goal;
        ik.rightHand.positionWeight = 1f;
        ik.rightHand.bendGoal = elbowGoal;
        ik.rightHand.bendGoalWeight = 1f;

        // Several frames run so that the Animator keeps rewriting the arm; the hand stays on the
        // goal only if the solver acts after it.
        Runtime.Frames(10);

        var hand = Bone(body, HumanoidBones.RightHand);
        Assert.True(Vector3.Distance(hand.position, goal.position) < 0.01f, $"hand at {hand.position}, goal {goal.position}");
        var elbow = Bone(body, HumanoidBones.RightLowerArm).position;
        Assert.True(elbow.X - shoulder.X > 0.1f, $"the elbow bends out toward its goal: {elbow}");

        goal.position += new Vector3(0f, 0.1f, 0f); // follows a moving goal
        // One frame must be enough, so the target's position has to be read anew and followed
        // without smoothing.
        Runtime.Frames(1);
        Assert.True(Vector3.Distance(hand.position, goal.position) < 0.01f);
    }

    [Fact]
    public void A_leg_reaches_its_foot_goal()
    {
        var body = Humanoid(animated: false);
        var ik = body.AddComponent<BipedIK>();
        var foot = Bone(body, HumanoidBones.LeftFoot);
        // The goal is a copied value taken from the resting foot, so it stays put when the foot
        // moves.
        var goal = foot.position + new Vector3(0f, 0.3f, 0.25f); // a step up
        ik.leftFoot.IKPosition = goal;
        ik.leftFoot.positionWeight = 1f;

        Runtime.Frames(2);

        Assert.True(Vector3.Distance(foot.position, goal) < 0.01f, $"foot at {foot.position}");
        // No bend goal is set for this leg, so the forward bend comes from the solver's own
        // default.
        var knee = Bone(body, HumanoidBones.LeftLowerLeg).position;
        var hip = Bone(body, HumanoidBones.LeftUpperLeg).position;
        Assert.True(knee.Z > hip.Z, "the knee bends forward");
    }

    [Fact]
    public void With_all_weights_at_zero_the_pose_is_the_animated_one_even_for_bones_no_clip_writes()
    {
        // Without an Animator nothing else resets the arm between frames. The solver must
        // therefore restore the pose itself, or the last solved one would remain.
        var body = Humanoid(animated: false);
        var ik = body.AddComponent<BipedIK>();
        var hand = Bone(body, HumanoidBones.RightHand);
        var rest = hand.position;
        ik.rightHand.IKPosition = rest + new Vector3(0.2f, 0.3f, 0.3f);
        ik.rightHand.positionWeight = 1f;
        Runtime.Frames(2);
        // First proves that the hand really left its rest place; otherwise the return checked
        // below would mean nothing.
        Assert.True(Vector3.Distance(hand.position, rest) > 0.2f);

        ik.rightHand.positionWeight = 0f;
        Runtime.Frames(1);

        Assert.True(Vector3.Distance(hand.position, rest) < 1e-4f, $"hand left at {hand.position}");
    }
}
