/*
 * Checks how a teammate's hands take a pose: a clip goes on the upper body as an override with a
 * callback waiting for the clip's event, while a pose without a clip moves the held item's holders
 * and draws the arm to them. A test builds its own rig, hands a pose to SetAnimations or
 * transforms straight to ApplyIK, and runs frames where time matters. Results are read from the
 * rig's override list, the IK weights and targets, and the callback the hands still keep.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using static Game.Tests.teammates.behaviours.HandsRig;

namespace Game.Tests.teammates.behaviours;

public class HolderTests : GameFixture
{
    /// <summary>An item with a right hand and elbow holder, held by the rig's hands.</summary>
    static DeviceInteractionInterface HeldTool(HandsRig rig)
    {
        // The holders are parented with false, so they keep their local position, and a pose's IK
        // position is then measured from the tool.
        var tool = Device(new Vector3(0.5f, 0.05f, 0));
        tool.rightHandSettings.HandHolder = new GameObject("RightHandHolder").transform;
        tool.rightHandSettings.HandHolder.SetParent(tool.transform, false);
        tool.rightHandSettings.ElbowHolder = new GameObject("RightElbowHolder").transform;
        tool.rightHandSettings.ElbowHolder.SetParent(tool.transform, false);
        rig.hands.SetItem(tool);
        return tool;
    }

    /// <summary>
    /// A null clip with ik set gives a pose that can only reach, and both together give one where
    /// the clip should win. Each IK entry is stored under the same target that it names itself.
    /// </summary>
    static AnimationSettings.Data Pose(AnimationClip? clip, bool ik)
    {
        var data = new AnimationSettings.Data { characterAnimation = clip };
        if (ik)
        {
            data.ikSettings[AnimationSettings.IKTarget.RightHand] = new AnimationSettings.IKSettings { target = AnimationSettings.IKTarget.RightHand, position = new Vector3(0, 0.2f, 0) };
            data.ikSettings[AnimationSettings.IKTarget.RightElbow] = new AnimationSettings.IKSettings { target = AnimationSettings.IKTarget.RightElbow, position = new Vector3(0.3f, 0, 0) };
        }
        return data;
    }

    /// <summary>
    /// Compares the owner by reference and also asks for the Upper state, so an override by another
    /// owner, or one on another part of the body, does not count.
    /// </summary>
    bool UpperPoseOf(HandsRig rig) => rig.poses.overrideClips.Any(e => ReferenceEquals(e.owner, rig.hands) && e.state == AnimationOverride.UpperLowerState.Upper);

    [Theory]
    [InlineData("clip", true, true, false)]
    [InlineData("clip and IK", true, true, false)]
    [InlineData("IK with an item", false, false, true)]
    [InlineData("IK without an item", false, false, false)]
    [InlineData("none", false, false, false)]
    public void A_pose_plays_its_clip_with_the_callback_or_reaches_its_targets_or_rests(string pose, bool plays, bool keepsCallback, bool reaches)
    {
        var rig = Build(Vector3.Zero);
        if (pose == "IK with an item") HeldTool(rig);
        var clip = Clip("Gesture", 1f, 0.5f);
        // Left from before: a case that does not reach keeps it, as only a clip leaves the IK as it was.
        rig.ik.rightHandEffector.positionWeight = 0.5f;
        // Both IK rows fall to the default arm and get the same pose. They differ only in the tool
        // that HeldTool has put in the hands.
        AnimationSettings.Data? data = pose switch
        {
            "clip" => Pose(clip, false),
            "clip and IK" => Pose(clip, true),
            "none" => null,
            _ => Pose(null, true),
        };
        // Kept in a local so that the comparison below is with the very delegate that was passed
        // in.
        Action<string> callback = _ => { };
        rig.hands.SetAnimations(data, callback);
        Assert.Equal(plays, UpperPoseOf(rig));
        Assert.Equal(keepsCallback, rig.hands.callback == callback);
        // Reaching sets the weight to 1, a clip leaves the earlier 0.5, and everything else rests
        // at 0. So "clip and IK" expects 0.5, which shows that its IK targets were not applied.
        float expectedWeight = reaches ? 1f : plays ? 0.5f : 0f;
        Assert.Equal(expectedWeight, rig.ik.rightHandEffector.positionWeight);
        if (reaches)
        {
            // The elbow bends towards the tool's own holder, and the hand holder has moved to the
            // pose's offset of 0.2 up.
            Assert.Same(rig.hands.currentItem!.rightHandSettings.ElbowHolder, rig.ik.rightElbowBendGoal.target);
            Assert.Equal(new Vector3(0, 0.2f, 0), rig.hands.currentItem.rightHandSettings.HandHolder!.localPosition);
        }
    }

    [Fact]
    public void A_gesture_playing_on_the_animator_hands_its_event_string_to_the_callback_once()
    {
        var rig = Build(Vector3.Zero);
        var heard = new List<string>();
        rig.hands.SetAnimations(Pose(Clip("Gesture", 0.6f, 0.3f), false), heard.Add);
        // Ten frames are about 0.17 seconds, short of the event at 0.3. Forty more bring it to
        // about 0.83, past the end of the 0.6 second clip.
        Runtime.Frames(10);
        Assert.Empty(heard);
        Runtime.Frames(40);
        Assert.Equal(["Grab"], heard);
    }

    [Fact]
    public void Events_of_other_clips_on_the_animator_do_not_reach_the_waiting_callback()
    {
        var rig = Build(Vector3.Zero);
        var heard = new List<string>();
        // The clip's own event lies four seconds in, far beyond the few frames run here, so
        // whatever is heard comes from the direct calls on the relay.
        var gesture = Clip("Gesture", 5f, 4f);
        rig.hands.SetAnimations(Pose(gesture, false), heard.Add);
        Runtime.Frame();
        var relay = rig.animator.GetComponent<AnimationEventListener>()!;
        relay.OnAnimationEvent(new AnimationEvent(0.25f, "OnAnimationEvent", "Footstep"));
        Runtime.Frame();
        Assert.Empty(heard);
        // This time the event is the one taken from the waiting gesture, and it gets through where
        // the footstep did not.
        relay.OnAnimationEvent(gesture.events[0]);
        Runtime.Frame();
        Assert.Equal(["Grab"], heard);
    }

    [Fact]
    public void Stopping_the_gesture_takes_it_off_the_upper_body_and_forgets_the_callback()
    {
        var rig = Build(Vector3.Zero);
        rig.hands.SetAnimations(Pose(Clip("Gesture", 0.6f, 0.3f), false), _ => { });
        // Null data ends the gesture, and the callback passed along with it is not kept either.
        rig.hands.SetAnimations(null, _ => { });
        Runtime.Frames(2);
        Assert.False(UpperPoseOf(rig));
        Assert.Null(rig.hands.callback);
    }

    [Fact]
    public void ApplyIK_weighs_in_only_the_targets_given_and_ResetIK_lets_all_go()
    {
        var rig = Build(Vector3.Zero);
        var hand = new GameObject("Hand").transform;
        var elbow = new GameObject("Elbow").transform;
        // The first argument lands on the left hand and the fourth on the right elbow. The nulls
        // between them leave the right hand and left elbow at weight 0.
        rig.hands.ApplyIK(hand, null, null, elbow);
        var ik = rig.ik;
        Assert.Equal((hand, 1f, 1f), (ik.leftHandEffector.target, ik.leftHandEffector.positionWeight, ik.leftHandEffector.rotationWeight));
        Assert.Equal((0f, 0f), (ik.rightHandEffector.positionWeight, ik.rightHandEffector.rotationWeight));
        Assert.Equal((null, 0f), (ik.leftElbowBendGoal.target, ik.leftElbowBendGoal.weight));
        Assert.Equal((elbow, 1f), (ik.rightElbowBendGoal.target, ik.rightElbowBendGoal.weight));

        rig.hands.ResetIK();
        // The targets must be cleared as well as the weights, so that no effector goes on pointing
        // at an old transform.
        Assert.All(new[] { ik.leftHandEffector, ik.rightHandEffector }, e => Assert.Equal((null, 0f, 0f), (e.target, e.positionWeight, e.rotationWeight)));
        Assert.All(new[] { ik.leftElbowBendGoal, ik.rightElbowBendGoal }, b => Assert.Equal((null, 0f), (b.target, b.weight)));
    }
}
