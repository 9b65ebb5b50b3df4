/*
 * Sends teammates to chill spots and checks a visit from claim to release: the walk, the pose, the
 * prop loop, the return to the walk point, and what is undone when the visit is stopped early,
 * refused or lacks its data. Build makes a teammate with one TB_ChillZoneBehaviour, Spot makes a
 * place with a walk point and a pose point, and Send issues the command that links the two. A test
 * then steps frames and reads the outcome from the spot, the rig, the ragdoll and the recorded
 * prop calls. Placing the spot's walk point on the teammate removes the walk, so posing starts
 * almost at once.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Ragdolls;

namespace Game.Tests.teammates.behaviours;

public class ChillZoneBehaviourTests : GameFixture
{
    const string Sofa = "ChillSofa";

    /// <summary>A chill spot that notes when its props are told to play or to idle.</summary>
    public sealed class RecordingPoint : ChillPointData
    {
        public readonly List<(bool active, float time)> props = new();

        /// <summary>
        /// Leaves out the base call, so nothing is switched and the list is the sole effect.
        /// Repeated calls with the same value are kept, which lets tests tell one idle call from
        /// two.
        /// </summary>
        public override void SetChillPointActive(bool value) => props.Add((value, Time.time));
    }

    sealed class Chiller
    {
        public required AnimatedRig rig;
        public required TB_ChillZoneBehaviour chill;
        public required ActiveRagdoll ragdoll;
        public required GameObject phone;
        /// <summary>
        /// Takes the current command's actionLoc at each change of the teammate, or "none" when it
        /// has no command, so a test can check the phases in order.
        /// </summary>
        public readonly List<string> states = new();
        public Teammate teammate => rig.teammate;
    }

    /// <summary>A teammate with one sofa behaviour (clips of 1 s, 1 s and 1 s), a ragdoll and a phone in hand.</summary>
    static Chiller Build(Vector3 at)
    {
        TB_ChillZoneBehaviour chill = null!;
        GameObject phone = null!;
        var rig = AnimatedRig.Build((go, r) =>
        {
            chill = r.Wire(go.AddComponent<TB_ChillZoneBehaviour>());
            chill.commandID = Sofa;
            chill._priority = 2;
            chill.startClips.Add(AnimatedRig.Clip("Start", 1f));
            chill.tileClip = AnimatedRig.Clip("Tile", 1f);
            chill.endClips.Add(AnimatedRig.Clip("End", 1f));
            phone = new GameObject("Phone");
            phone.transform.SetParent(go.transform, false);
            // Starts hidden, so any later active state comes from an animation event or from the
            // test itself.
            phone.SetActive(false);
            chill.itemsInHands = new[] { phone };
            // One phone is switched both ways by two different event names. Entries are matched by
            // event, so the state in each entry decides the direction.
            chill.zoneItems = new[]
            {
                new TB_ChillZoneBehaviour.ItemActivationData { item = phone, state = true, animationEvent = "PhoneOn" },
                new TB_ChillZoneBehaviour.ItemActivationData { item = phone, state = false, animationEvent = "PhoneOff" },
            };
        }, at);
        // The ragdoll is made after the rig because it hangs under the rig's root, and handed to
        // the behaviour before the first frame runs below.
        var owner = new GameObject("Ragdoll");
        owner.transform.SetParent(rig.root, false);
        var target = HumanoidBuilder.Build("Body", HumanoidPalette.LabCoat);
        target.transform.SetParent(rig.root, false);
        chill.ragdollPuppet = ActiveRagdoll.Create(owner, target, HumanoidPalette.LabCoat);
        var made = new Chiller { rig = rig, chill = chill, ragdoll = chill.ragdollPuppet, phone = phone };
        // Subscribed once the Chiller exists, since the handler writes into its list; changes made
        // while the rig was being built are not in it.
        rig.teammate.onChanged += () => made.states.Add(rig.teammate.currentCommand?.actionLoc ?? "none");
        Runtime.Frame();
        return made;
    }

    /// <summary>A spot whose walk point is <paramref name="point"/> and whose pose point is a metre further on, turned.</summary>
    static T Spot<T>(string name, Vector3 point) where T : ChillPointData
    {
        var go = new GameObject(name);
        var data = go.AddComponent<T>();
        data.point = new GameObject("Point").transform;
        data.point.SetParent(go.transform, false);
        // Positions are set in world space after parenting. The pose point ends up 1 m along X and
        // 0.45 m higher, turned by 90 degrees, far enough from the walk point for a check to tell
        // the two apart.
        data.point.position = point;
        data.posePoint = new GameObject("PosePoint").transform;
        data.posePoint.SetParent(go.transform, false);
        data.posePoint.SetPositionAndRotation(point + new Vector3(1f, 0.45f, 0f), QuaternionUtil.Euler(0f, 90f, 0f));
        return data;
    }

    /// <summary>
    /// With withPayload false, SetData is not called at all, which differs from handing over a null
    /// point. The command starts in the go-to phase, which is why that key comes first in the
    /// recorded states.
    /// </summary>
    static Command Send(Teammate teammate, ChillPointData? data, bool withPayload = true)
    {
        var command = new Command(Sofa, null) { actionLoc = TB_ChillZoneBehaviour.GoToChillStateKey };
        if (withPayload) command.SetData(data);
        teammate.ExecuteCommand(command, false);
        return command;
    }

    /// <summary>
    /// Ignores height, so a check on the walk point does not depend on how high the root stands.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// The loop takes 90 s less 0.25, and slides and two 1 s clips come on top, so the limit of 100
    /// s leaves a few seconds to spare. The sibling is busy only during the visit, hence its event
    /// is caught in a flag as well as its state being read at both ends.
    /// </summary>
    [Fact]
    public void A_whole_visit_claims_the_spot_poses_plays_the_props_for_the_loop_and_steps_back_idle()
    {
        var c = Build(Vector3.Zero);
        var spot = Spot<RecordingPoint>("Seat", c.rig.root.position);
        var sibling = Spot<RecordingPoint>("Seat Sibling", new Vector3(5f, 0f, 0f));
        spot.siblingPointsDatas = new ChillPointData[] { sibling };
        bool sawSiblingBusy = false;
        sibling.OnPointBusy += busy => sawSiblingBusy |= busy;
        var command = Send(c.teammate, spot);
        bool done = false;
        command.onDone += () => done = true;

        Runtime.Frames(2);
        Assert.True(spot.isBusy);
        Assert.True(sibling.isBusy);
        // Enough for the slide onto the pose point to finish, yet still within the 1 s start clip.
        Runtime.Frames(40);
        Assert.True(c.rig.body.isKinematic);
        Assert.Equal(RagdollMode.Kinematic, c.ragdoll.mode);
        Assert.True(Vector3.Distance(spot.posePoint!.position, c.rig.root.position) < 0.001f);
        Assert.Equal("Start", c.rig.Upper?.name);

        Runtime.FramesUntil(() => done, 60 * 100);
        Assert.True(done);
        // The props played for the loop, cut a quarter second short, and idled before the end clip.
        Assert.Equal(new[] { true, false, false }, spot.props.Select(p => p.active));
        // The gap runs from the first prop call to the second; up to two frames of overrun are
        // allowed, because waits end on frame boundaries.
        Assert.InRange(spot.props[1].time - spot.props[0].time, 89.75f, 89.75f + 2f / 60f + 0.001f);
        Assert.True(Flat(spot.point!.position, c.rig.root.position) < 0.001f);
        Assert.Null(c.teammate.currentCommand);
        Assert.True(c.teammate.IsWandering);
        Assert.False(spot.isBusy);
        Assert.False(sibling.isBusy);
        Assert.True(sawSiblingBusy);
        Assert.Null(c.rig.Upper);
        Assert.False(c.rig.body.isKinematic);
        // Only the first two changes are compared; what the teammate reports when the command ends
        // is left open.
        Assert.Equal(new[] { TB_ChillZoneBehaviour.GoToChillStateKey, TB_ChillZoneBehaviour.ChillStateKey }, c.states.Take(2));
        // Still kinematic for the slide's time after the stop, active after it.
        Assert.Equal(RagdollMode.Kinematic, c.ragdoll.mode);
        Runtime.Frames(32);
        Assert.Equal(RagdollMode.Active, c.ragdoll.mode);
    }

    /// <summary>
    /// The pose point lies a metre from the walk point, so a movement layer that kept judging the
    /// distance would see a walker that never arrives. Eight seconds pass in the loop and the
    /// watchdog must still be at stage 0.
    /// </summary>
    [Fact]
    public void Posed_away_from_its_walk_point_the_teammate_is_not_taken_for_a_stuck_walker()
    {
        var c = Build(Vector3.Zero);
        // The rig is already built at this point, so the movement behaviour is wired, initialised
        // and added to the teammate's list by hand.
        var walks = c.rig.root.gameObject.AddComponent<TB_MoveInternal>();
        walks.layer = 1;
        walks.moveToPoint = c.rig.mover;
        walks.teammate = c.teammate;
        walks.Init(c.rig.context);
        c.teammate.behaviours.Add(walks);
        var spot = Spot<RecordingPoint>("Seat", c.rig.root.position);
        Send(c.teammate, spot);
        Runtime.Frames(60 * 8);
        Assert.Equal(0, c.teammate.watchdogStage);
        Assert.Equal("Tile", c.rig.Upper?.name);
        Assert.Equal(new[] { true }, spot.props.Select(p => p.active));
    }

    /// <summary>
    /// Both commands go out before any frame runs, so neither teammate can see the spot taken when
    /// sent; the claim is settled while the frames run, in favour of the one sent first.
    /// </summary>
    [Fact]
    public void Of_two_teammates_sent_to_one_spot_in_one_frame_the_later_gives_up_unfrozen_and_idle()
    {
        var first = Build(Vector3.Zero);
        var second = Build(new Vector3(0f, 0f, 3f));
        var spot = Spot<RecordingPoint>("Seat", first.rig.root.position);
        Send(first.teammate, spot);
        Send(second.teammate, spot);
        Runtime.Frames(3);
        Assert.True(spot.isBusy);
        Assert.Equal(Sofa, first.teammate.currentCommandID);
        Assert.Null(second.teammate.currentCommand);
        Assert.True(second.teammate.IsWandering);
        // Long enough for a pose to have begun, so these checks would also catch a loser that
        // froze or started a clip late.
        Runtime.Frames(40);
        Assert.False(second.chill.physicsOverridden);
        Assert.False(second.rig.body.isKinematic);
        Assert.Null(second.rig.Upper);
        Assert.True(first.chill.physicsOverridden);
    }

    /// <summary>
    /// Six metres of walk keep the teammate on its way when it is stopped three frames in. The spot
    /// is busy even so, which shows that the claim is made at the start of the walk and not on
    /// arrival.
    /// </summary>
    [Fact]
    public void Stopped_during_the_walk_the_mover_drops_its_target_the_spot_is_freed_and_the_held_device_shown()
    {
        var c = Build(Vector3.Zero);
        var spot = Spot<RecordingPoint>("Seat", new Vector3(6f, 0f, 0f));
        Send(c.teammate, spot);
        Runtime.Frames(3);
        Assert.True(spot.isBusy);
        Assert.Same(spot.point, c.rig.context.targetPoint);
        var hands = c.teammate.GetComponent<NPCDeviceInteraction>()!;
        // The hidden device and the mover's target are both set by hand, so that the stop has
        // something definite to undo.
        hands.HideItem();
        c.rig.mover.moveTarget = spot.point;

        c.teammate.Stop();
        Runtime.Frames(2);
        Assert.Null(c.rig.mover.moveTarget);
        Assert.False(spot.isBusy);
        Assert.False(hands.itemHideState);
        Assert.False(c.chill.physicsOverridden);
    }

    /// <summary>
    /// Three seconds cover the slide and the 1 s start clip, so the tile loop is running. The phone
    /// is switched on by hand because no event has done it, and the stop must put it away.
    /// </summary>
    [Fact]
    public void Stopped_during_the_loop_the_clip_stops_the_spot_is_freed_and_the_hands_are_emptied()
    {
        var c = Build(Vector3.Zero);
        var spot = Spot<RecordingPoint>("Seat", c.rig.root.position);
        Send(c.teammate, spot);
        Runtime.Frames(60 * 3);
        Assert.Equal("Tile", c.rig.Upper?.name);
        c.phone.SetActive(true);

        c.teammate.Stop();
        Runtime.Frames(2);
        Assert.Null(c.rig.Upper);
        Assert.False(spot.isBusy);
        Assert.Equal(new[] { true, false }, spot.props.Select(p => p.active));
        Assert.False(c.phone.activeSelf);
        Assert.False(c.rig.body.isKinematic);
    }

    /// <summary>
    /// Both item lists react to the same event name, which shows the difference in one call: the
    /// lamp on the spot is on when the call returns, the phone one frame later.
    /// </summary>
    [Fact]
    public void Own_items_switch_a_frame_after_their_event_unless_already_so_while_the_spots_items_switch_at_once()
    {
        var c = Build(Vector3.Zero);
        var spot = Spot<RecordingPoint>("Desk", c.rig.root.position);
        var lamp = new GameObject("Lamp Glow");
        lamp.SetActive(false);
        spot.zoneItems = new[] { new ChillPointData.ItemActivationData { item = lamp, state = true, animationEvent = "PhoneOn" } };
        Send(c.teammate, spot);
        Runtime.Frames(3);

        c.chill.OnAnimationEvent(new AnimationEvent { stringParameter = "PhoneOn" });
        Assert.True(lamp.activeSelf);
        Assert.False(c.phone.activeSelf);
        Runtime.Frame();
        Assert.True(c.phone.activeSelf);

        // Already on: nothing is queued, so a switch made meanwhile stands.
        c.chill.OnAnimationEvent(new AnimationEvent { stringParameter = "PhoneOn" });
        c.phone.SetActive(false);
        Runtime.Frame();
        Assert.False(c.phone.activeSelf);
    }

    /// <summary>
    /// The stop leaves a change back to an active ragdoll pending for the slide's half second.
    /// Twelve frames after the stop the new visit has frozen the body and the ragdoll is still
    /// kinematic; at 42 frames, 0.7 s, the pending change has gone through although the visit goes
    /// on.
    /// </summary>
    [Fact]
    public void A_restart_within_the_slide_time_does_not_cancel_the_pending_return_to_an_active_ragdoll()
    {
        var c = Build(Vector3.Zero);
        var spot = Spot<RecordingPoint>("Seat", c.rig.root.position);
        Send(c.teammate, spot);
        Runtime.Frames(60);
        Assert.Equal(RagdollMode.Kinematic, c.ragdoll.mode);
        c.teammate.Stop();
        Runtime.Frames(6);
        // Back on the walk point, so the new visit poses at once.
        c.rig.root.position = spot.point!.position;
        Send(c.teammate, spot);
        Runtime.Frames(6);
        Assert.True(c.chill.physicsOverridden);
        Assert.Equal(RagdollMode.Kinematic, c.ragdoll.mode);
        Runtime.Frames(30);
        Assert.True(c.chill.physicsOverridden);
        Assert.Equal(RagdollMode.Active, c.ragdoll.mode);
    }

    /// <summary>
    /// The teammate is destroyed one frame after the stop, while the ragdoll change is still
    /// pending. The 45 frames that follow outlast the delay, so a callback that still acted would
    /// show as an active mode or a logged exception.
    /// </summary>
    [Fact]
    public void The_pending_ragdoll_change_leaves_a_teammate_destroyed_meanwhile_alone()
    {
        var c = Build(Vector3.Zero);
        var spot = Spot<RecordingPoint>("Seat", c.rig.root.position);
        Send(c.teammate, spot);
        Runtime.Frames(60);
        var log = CaptureLog();
        c.teammate.Stop();
        Runtime.Frame();
        EngineObject.Destroy(c.rig.root.gameObject);
        Runtime.Frames(45);
        Assert.Equal(RagdollMode.Kinematic, c.ragdoll.mode);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_chill_command_without_its_point_becomes_a_lost_action_and_claims_nothing()
    {
        var c = Build(Vector3.Zero);
        var spot = Spot<RecordingPoint>("Seat", c.rig.root.position);
        // Capturing starts before the command is sent, because the mismatch is logged while the
        // command is being handled and would otherwise be missed.
        var log = CaptureLog();
        Send(c.teammate, null, withPayload: false);
        Runtime.Frames(3);
        Assert.Contains(log, e => e.Message.Contains("Type mismatch "));
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
        Assert.True(c.rig.context.invalidCondition);
        Assert.Null(c.teammate.currentCommand);
        Assert.False(spot.isBusy);
        Assert.False(c.chill.physicsOverridden);
        Assert.Null(c.rig.Upper);
    }
}
