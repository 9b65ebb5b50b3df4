/*
 * Tests the arm poses of the first-person hands, from the targets set by callers to the weights
 * given to the inverse kinematics and the animator. HandsRig supplies the connected parts, and a
 * test sets or clears a target, runs frames and reads the blended weights. Targets change at once,
 * while weights follow over the frames. The remaining classes cover a very long frame, the walking
 * value with its speed source, and clips played with finish callbacks.
 */
using System.Numerics;
using Engine;
using Engine.Animation.Humanoid;
using Utility.EventBusSystem.EventBus;

namespace Game.Tests.player.animation;

public class HandsAnimationsTests : GameFixture
{
    [Fact]
    public void A_right_hand_target_blends_weights_and_fingers_up_by_the_clamped_factor_and_back_down_when_cleared()
    {
        var rig = new HandsRig();
        var grip = new GameObject("Grip").transform;
        grip.position = new Vector3(0.1f, -0.2f, 0.4f);
        Runtime.Frames(1);
        rig.poses.SetRightHandPose(grip, null);
        Runtime.Frames(1);
        // One sixtieth of a second at rate 10: a sixth of the way.
        Assert.Equal(1f / 6f, rig.poses.rightHandPosWeight, 4);
        Assert.Equal(rig.poses.rightHandPosWeight, rig.ik.rightHand.positionWeight);
        Assert.Equal(rig.poses.rightHandRotWeight, rig.ik.rightHand.rotationWeight);
        Assert.Equal(0f, rig.poses.leftHandPosWeight);
        // Each frame closes a sixth of the remaining gap, so after 60 frames only (5/6)^60, about
        // 0.00002, is left. The weight comes close to 1 without reaching it, hence the loose
        // bound.
        Runtime.Frames(59);
        Assert.True(rig.poses.rightHandPosWeight > 0.99f);
        Assert.True(rig.animator.GetLayerWeight(1) > 0.99f);
        Assert.True(Vector3.Distance(rig.poses.rightHandIK!.position, grip.position) < 0.01f);

        // The cast makes the compiler choose the overload that takes transforms. The weights then
        // fade by the same rule and end near zero, not at it.
        rig.poses.SetRightHandPose((Transform?)null, null);
        Runtime.Frames(60);
        Assert.True(rig.poses.rightHandPosWeight < 0.01f);
        Assert.True(rig.animator.GetLayerWeight(1) < 0.01f);
        Assert.Equal(rig.poses.rightHandPosWeight, rig.ik.rightHand.positionWeight);
    }

    [Fact]
    public void Clearing_the_left_hand_also_forgets_its_elbow_and_local_targets()
    {
        var rig = new HandsRig();
        var hand = new GameObject("Hand").transform;
        var elbow = new GameObject("Elbow").transform;
        // Transform targets and local targets are both set, so that the clearing below has some of
        // each kind to forget.
        rig.poses.SetLeftHandPose(hand, elbow);
        rig.poses.SetLeftHandPose(new Vector3(0f, 0f, 0.3f), Quaternion.Identity, new Vector3(-0.3f, 0f, 0f));
        Runtime.Frames(60);
        Assert.True(rig.poses.leftElbowWeight > 0.99f);
        Assert.Equal(rig.poses.leftElbowWeight, rig.ik.leftHand.bendGoalWeight);

        rig.poses.SetLeftHandPose((Transform?)null, null);
        // The targets are gone before any frame runs; only the weights take time to fall.
        Assert.Null(rig.poses.leftElbowTargetTr);
        Assert.Null(rig.poses.targetLeftElbowPos);
        Assert.Null(rig.poses.targetLeftHandPos);
        Runtime.Frames(60);
        Assert.True(rig.poses.leftElbowWeight < 0.01f);
        Assert.True(rig.poses.leftHandPosWeight < 0.01f);
    }

    [Fact]
    public void The_reset_record_on_the_bus_drops_the_transform_targets()
    {
        var rig = new HandsRig();
        var grip = new GameObject("Grip").transform;
        rig.poses.SetRightHandPose(grip, grip);
        Runtime.Frames(1);
        EventBus.Dispatch(new OnResetHands());
        // No frame has passed since the dispatch, so the handler runs inside it.
        Assert.Null(rig.poses.rightHandTargetTr);
        Assert.Null(rig.poses.rightElbowTargetTr);
    }
}

/// <summary>
/// At a rate of 10, a frame of 0.25 seconds gives a factor of 2.5, which is clamped to 1. The clamp
/// takes hold from 0.1 seconds on; without it the weights would overshoot.
/// </summary>
public class HandsAnimationsLongFrameTests() : GameFixture(0.25)
{
    [Fact]
    public void A_frame_longer_than_a_tenth_of_a_second_snaps_the_weights()
    {
        var rig = new HandsRig();
        var grip = new GameObject("Grip").transform;
        rig.poses.SetRightHandPose(grip, grip);
        Runtime.Frames(1);
        // Compared exactly, since a factor of 1 lands on the target instead of approaching it.
        Assert.Equal(1f, rig.poses.rightHandPosWeight);
        Assert.Equal(1f, rig.poses.rightElbowWeight);
        Assert.Equal(1f, rig.animator.GetLayerWeight(1));
    }
}

public class HandsMovingTests : GameFixture
{
    sealed class Walker : Behaviour, ICurrentSpeedProvider
    {
        public float speed;
        public float Speed => speed;
    }

    [Fact]
    public void The_walking_value_follows_the_speed_smoothly_into_the_animator_and_the_height_can_be_pinned()
    {
        var rig = new HandsRig();
        // Set before the component's first frame, which records this height as the one to keep.
        rig.arms.transform.localPosition = new Vector3(0f, -0.05f, 0f);
        var walker = new GameObject("Walker").AddComponent<Walker>();
        var moving = rig.arms.AddComponent<HandsMoving>();
        moving.anim = rig.animator;
        moving.speedProvider = walker;
        moving.fixHandsHeight = true;
        walker.speed = 1.25f;
        Runtime.Frames(1);
        Assert.Equal(-0.05f, moving.handsHeight, 5);
        Runtime.Frames(59);
        // The value rises towards 1.25 from below and may still be slightly short of it after a
        // second.
        Assert.InRange(moving.walk, 1.2f, 1.25f);
        Assert.Equal(moving.walk, rig.animator.GetFloat("Walk"));

        // Moves the arms away as an animation might; with fixHandsHeight on, one frame must bring
        // back the recorded height.
        rig.arms.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        Runtime.Frames(1);
        Assert.Equal(-0.05f, rig.arms.transform.localPosition.Y, 5);
    }

    [Fact]
    public void The_speed_source_reads_the_walker_as_a_quarter_of_its_speed()
    {
        var go = new GameObject("Player");
        var character = go.AddComponent<RigidbodyCharacter>();
        character.m_Speed = 5f;
        var fpc = go.AddComponent<Demo_FirstPersonController>();
        fpc.character = character;
        var provider = go.AddComponent<CurrentSpeedProvider>();
        provider.fpc = fpc;
        // A quarter of 5 is 1.25. No frame has run, so the speed is worked out when the property
        // is read.
        Assert.Equal(1.25f, provider.Speed);
    }
}

public class HandsLegacyPlayerTests : GameFixture
{
    [Fact]
    public void A_waiting_finish_callback_runs_before_the_next_play_and_a_finished_clip_reports_once()
    {
        var rig = new HandsRig();
        rig.poses.anim = rig.arms.AddComponent<Engine.Animation.LegacyAnimation>();
        var first = new Engine.Animation.AnimationClip("Wave", 0.5f);
        var second = new Engine.Animation.AnimationClip("Nod", 0.5f);
        var finished = new List<string>();
        rig.poses.Play(first, 0f, Engine.Animation.QueueMode.PlayNow, Engine.Animation.PlayMode.StopAll, c => finished.Add("first " + c!.name));
        // Two frames of a clip that lasts 30, so its callback is still waiting when the second
        // clip is played.
        Runtime.Frames(2);
        Assert.True(rig.poses.animationPlaying);
        rig.poses.Play(second, 0f, Engine.Animation.QueueMode.PlayNow, Engine.Animation.PlayMode.StopAll, c => finished.Add("second " + c!.name));
        // Checked with no frame after the second Play, so that call itself must have run the first
        // callback, with the first clip as its argument.
        Assert.Equal(new[] { "first Wave" }, finished);
        // Twice the length of the second clip, enough time for a repeated report to show up as an
        // extra entry.
        Runtime.Frames(60);
        Assert.Equal(new[] { "first Wave", "second Nod" }, finished);
        Assert.False(rig.poses.animationPlaying);
    }
}
