/*
 * Tests the teammate behaviours that react to the shared context: dodging a danger, playing a
 * reaction and shrugging off a lost action, plus the stance puncher. Dodger, Reactor and Shrugger
 * each build an AnimatedRig with one such behaviour wired in. A test then writes a danger or
 * reaction into the rig's context, or calls the teammate, and counts frames until the behaviour
 * starts and ends. Durations are checked as ranges at 60 frames a second.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Ragdolls;
using Utility.EventBusSystem.EventBus;

namespace Game.Tests.teammates.behaviours;

public class StateBehaviourTests : GameFixture
{
    static readonly AnimationClip Right = AnimatedRig.Clip("AvoidJumpRight", 1f), Left = AnimatedRig.Clip("AvoidJumpLeft", 1f);

    /// <summary>
    /// The flags leave out the limb bodies or the jump clips, to show what a dodge does without
    /// them.
    /// </summary>
    static (AnimatedRig rig, TB_Avoid avoid, HeldSit sit) Dodger(bool bodies = true, bool clips = true)
    {
        // Both locals are filled inside the build callback, which runs before Build returns. The
        // null! only quiets the compiler until then.
        TB_Avoid avoid = null!;
        HeldSit sit = null!;
        var rig = AnimatedRig.Build((go, r) =>
        {
            avoid = r.Wire(go.AddComponent<TB_Avoid>());
            avoid._priority = 16;
            if (clips)
            {
                avoid.rightJump = Right;
                avoid.leftJump = Left;
            }
            avoid.ragdollPuppet = r.ragdoll;
            if (bodies) avoid.rbs = r.ragdoll!.limbBodies.ToArray();
            sit = go.AddComponent<HeldSit>();
        }, humanoid: true);
        Runtime.Frames(5);
        return (rig, avoid, sit);
    }

    /// <summary>Frames until the predicate holds; the count, or -1 when it never did.</summary>
    static int FramesUntil(Func<bool> done, int max = 600)
    {
        // A frame is stepped before the check, so the result is at least 1 even if the predicate
        // already held.
        for (int i = 1; i <= max; i++)
        {
            Runtime.Frame();
            if (done()) return i;
        }
        return -1;
    }

    /// <summary>
    /// With p = (0, 0, -5) and no vertical speed the formula shrinks to s = 5·vx. The rows give −5,
    /// 0 and 5: a negative value jumps right, while zero and positive values jump left.
    /// </summary>
    [Theory]
    // velocity of a ball coming from 5 m ahead: s = p.x v.z + p.y v.y - p.z v.x with p = (0, 0, -5)
    [InlineData(-1f, "AvoidJumpRight", 1f)]
    [InlineData(0f, "AvoidJumpLeft", -1f)]
    [InlineData(1f, "AvoidJumpLeft", -1f)]
    public void The_dodge_jumps_to_the_side_the_danger_misses_and_the_push_follows_it(float vx, string clip, float pushSign)
    {
        var (rig, avoid, _) = Dodger();
        rig.context.dangerVelocity = new Vector3(vx, 0f, -10f);
        rig.context.dangerSource = new Vector3(0f, 0f, 5f);
        Assert.Equal(1, FramesUntil(() => avoid.running));
        Assert.Equal(clip, avoid.tileClip!.name);
        // The upper slot stays empty for a few frames after the start, so the wait for the clip is
        // measured apart from the jump itself.
        int slid = FramesUntil(() => rig.Upper != null);
        Assert.InRange(slid, 3, 5);
        Assert.Equal(clip, rig.Upper!.name);
        Assert.Equal(2f, rig.anim.GetFloat("PoseAnimationSpeed"));
        // Double speed: the jump waits half its length less the overlap.
        int played = FramesUntil(() => !avoid.running);
        Assert.InRange(played, 15, 17);
        Assert.Equal(RagdollState.Dead, rig.ragdoll!.state);
        // The dodge clears the danger it answered; left in place, it would set off another one.
        Assert.Null(rig.context.dangerSource);
        var hips = rig.ragdoll.hips!;
        // Read on the frame the dodge ends, because the push shows up in the frames that follow.
        // Multiplying by pushSign lets one comparison serve both sides: a change of −4 with sign
        // −1 counts as 4.
        float before = hips.velocity.X;
        Runtime.Frames(3);
        Assert.True((hips.velocity.X - before) * pushSign > 3f, $"hips went {before} → {hips.velocity.X}");
    }

    [Fact]
    public void The_body_lies_limp_two_seconds_and_two_frames_and_no_dodge_starts_meanwhile()
    {
        var (rig, avoid, _) = Dodger();
        rig.context.dangerVelocity = new Vector3(0f, 0f, -10f);
        rig.context.dangerSource = new Vector3(0f, 0f, 5f);
        FramesUntil(() => avoid.running);
        FramesUntil(() => !avoid.running);
        float limpFrom = Time.time;
        // A second ball during the limp waits: the first danger was cleared, this one holds until the body is up.
        rig.context.dangerSource = new Vector3(0f, 0f, 5f);
        int limp = FramesUntil(() => rig.ragdoll!.state == RagdollState.Alive, 300);
        Assert.False(avoid.running && rig.ragdoll!.state == RagdollState.Dead);
        // Two seconds plus two or three frames, so about 2.033 to 2.05, with a millisecond of
        // slack for float rounding.
        Assert.InRange(Time.time - limpFrom, 2f + 2f / 60f - 0.001f, 2f + 3f / 60f + 0.001f);
        Assert.True(limp > 0);
        // The waiting danger is still set, so the next dodge starts on the very next frame.
        Assert.Equal(1, FramesUntil(() => avoid.running, 2));
    }

    [Fact]
    public void A_seated_teammate_ignores_dangers_and_dodges_again_once_standing()
    {
        var (rig, avoid, sit) = Dodger();
        sit.hold = true;
        // The sit needs to be in force before the danger appears, or the dodge could start first.
        Runtime.Frames(2);
        rig.context.dangerVelocity = new Vector3(0f, 0f, -10f);
        rig.context.dangerSource = new Vector3(0f, 0f, 5f);
        Runtime.Frames(10);
        Assert.False(avoid.running);
        Assert.Equal(RagdollState.Alive, rig.ragdoll!.state);
        // No new danger is set here. The one ignored while seated is still in the context and
        // starts the dodge.
        sit.hold = false;
        Assert.True(FramesUntil(() => avoid.running, 5) > 0);
    }

    [Fact]
    public void A_dodge_without_limb_bodies_or_jump_clips_says_so_once_and_still_drops()
    {
        var (rig, avoid, _) = Dodger(bodies: false, clips: false);
        var lines = new List<string>();
        // The handler is removed in the finally block even when an assertion throws; otherwise it
        // would keep collecting messages from later tests.
        EngineLog.MessageLogged += Note;
        try
        {
            // Two rounds are needed to prove "once": a message logged per dodge would appear twice
            // and fail Assert.Single.
            for (int round = 0; round < 2; round++)
            {
                rig.context.dangerVelocity = new Vector3(0f, 0f, -10f);
                rig.context.dangerSource = new Vector3(0f, 0f, 5f);
                Assert.True(FramesUntil(() => avoid.running, 5) > 0);
                FramesUntil(() => !avoid.running);
                Assert.Equal(RagdollState.Dead, rig.ragdoll!.state);
                // The next round can only start once the body is up. 200 frames cover the limp,
                // which takes a little over 120.
                FramesUntil(() => rig.ragdoll.state == RagdollState.Alive, 200);
            }
        }
        finally { EngineLog.MessageLogged -= Note; }
        Assert.Single(lines, l => l.Contains("no jump clip"));
        Assert.Single(lines, l => l.Contains("no limb bodies"));

        void Note(LogEntry e) => lines.Add(e.Message);
    }

    /// <summary>
    /// The tile clip is what plays ahead of the reaction's own clip. Passing null builds a template
    /// without that stage.
    /// </summary>
    static (AnimatedRig rig, TB_Reaction reaction, HeldSit sit) Reactor(AnimationClip? tile)
    {
        TB_Reaction reaction = null!;
        HeldSit sit = null!;
        var rig = AnimatedRig.Build((go, r) =>
        {
            reaction = r.Wire(go.AddComponent<TB_Reaction>());
            reaction.layer = 2;
            reaction.tileClip = tile;
            sit = go.AddComponent<HeldSit>();
        });
        return (rig, reaction, sit);
    }

    /// <summary>
    /// The standing clip is always present; the flags drop the seated or busy-hands clip, so a test
    /// can ask for a situation the reaction has no clip for.
    /// </summary>
    static ReactionAnimationData Cheer(bool sit = true, bool hands = true) => new()
    {
        emotionType = EmotionType.happy,
        standAnimation = AnimatedRig.Clip("ReactionCheer", 1.5f),
        sitAnimation = sit ? AnimatedRig.Clip("ReactionCheerSit", 1.5f) : null,
        busyHandsAnimation = hands ? AnimatedRig.Clip("ReactionCheerHands", 1.5f) : null,
    };

    /// <summary>
    /// Sitting wins over busy hands: the last row has both and still plays the seated clip, with
    /// the lower slot left empty.
    /// </summary>
    [Theory]
    // sitting, busy hands → the clip that plays (none on the lower body while sitting)
    [InlineData(false, false, "ReactionCheer", "ReactionCheer")]
    [InlineData(false, true, "ReactionCheerHands", "ReactionCheerHands")]
    [InlineData(true, false, "ReactionCheerSit", null)]
    [InlineData(true, true, "ReactionCheerSit", null)]
    public void The_reaction_plays_the_clip_for_the_teammates_situation(bool sitting, bool hands, string upper, string? lower)
    {
        var (rig, reaction, sit) = Reactor(AnimatedRig.Clip("ReactionNod", 1f));
        sit.hold = sitting;
        // Having a current device is enough to count as busy hands, so a bare tool object will do.
        if (hands) rig.teammate.npcInteraction!.currentDevice = new GameObject("Tool").AddComponent<DeviceInteractionInterface>();
        Runtime.Frames(2);
        rig.context.reaction = Cheer();
        // Twelve frames are enough to get past the tile clip and into the reaction's own.
        Runtime.Frames(12);
        Assert.True(reaction.running);
        Assert.Equal(upper, rig.Upper?.name);
        Assert.Equal(lower, rig.Lower?.name);
        FramesUntil(() => !reaction.running);
        Assert.Null(rig.context.reaction);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_seat_turns_reactions_off_until_the_teammate_stands_up(bool carSeat)
    {
        var roster = TestRoster.Build(["Ann"], ["Ann"]);
        roster.SpawnTeammatesDefault();
        var ann = roster.GetTeammateByName("Ann")!;
        var seat = EngineObject.Instantiate(TestRoster.BenchTemplate(), new Vector3(0, 0, 5), Quaternion.Identity).GetComponentInChildren<SitdownInterface>()!;
        // Set before the order, as the flag has to be there when she sits down.
        seat.carSeat = carSeat;
        // The true is the teleport flag, so she is seated after one frame without a walk.
        CommandsManager.Instance!.ExecuteCommand("Use", ann, seat, true, null);
        Runtime.Frame();
        Assert.True(ann.Context.sitting);
        Assert.Equal(carSeat, ann.Context.reactionsDisabled);
        ann.Stop();
        Runtime.Frame();
        Assert.False(ann.Context.sitting);
        Assert.False(ann.Context.reactionsDisabled);
    }

    [Fact]
    public void Reactions_wait_while_they_are_disabled_and_play_once_per_reaction()
    {
        var (rig, reaction, _) = Reactor(AnimatedRig.Clip("ReactionNod", 1f));
        rig.context.reactionsDisabled = true;
        rig.context.reaction = Cheer();
        Runtime.Frames(10);
        Assert.False(reaction.running);
        // A disabled reaction is kept rather than dropped, which is why it starts as soon as the
        // flag is lifted.
        Assert.NotNull(rig.context.reaction);
        rig.context.reactionsDisabled = false;
        Assert.Equal(1, FramesUntil(() => reaction.running, 3));
        FramesUntil(() => !reaction.running);
        // Extra frames would expose a second run if the finished reaction had stayed in the
        // context.
        Runtime.Frames(10);
        Assert.False(reaction.running);
    }

    [Fact]
    public void Without_a_tile_clip_on_the_template_the_reactions_own_clip_never_plays()
    {
        var (rig, reaction, _) = Reactor(null);
        rig.context.reaction = Cheer();
        var seen = new List<string>();
        FramesUntil(() => reaction.running, 3);
        // The predicate also records: it notes the upper clip on each frame before reporting the
        // end, so a clip shown for a single frame would be caught.
        FramesUntil(() =>
        {
            if (rig.Upper is { } c) seen.Add(c.name);
            return !reaction.running;
        });
        Assert.Empty(seen);
        Assert.Null(rig.context.reaction);
    }

    [Fact]
    public void A_reaction_without_a_clip_for_the_situation_leaves_the_next_reaction_its_tile_stage()
    {
        var (rig, reaction, sit) = Reactor(AnimatedRig.Clip("ReactionNod", 1f));
        sit.hold = true;
        Runtime.Frames(2);
        // Seated, with no seated clip to play. The run must still end by itself within 60 frames.
        rig.context.reaction = Cheer(sit: false);
        FramesUntil(() => reaction.running, 3);
        Assert.True(FramesUntil(() => !reaction.running, 60) > 0);
        sit.hold = false;
        Runtime.Frames(2);
        rig.context.reaction = Cheer();
        FramesUntil(() => reaction.running, 3);
        Runtime.Frames(8);
        // The second reaction must reach its own clip, which shows that the failed run left no
        // stale state behind.
        Assert.Equal("ReactionCheer", rig.Upper?.name);
    }

    [Fact]
    public void Stopping_a_reaction_logs_it_when_the_teammate_logs()
    {
        var (rig, reaction, _) = Reactor(AnimatedRig.Clip("ReactionNod", 1f));
        rig.teammate.log = true;
        var lines = new List<string>();
        EngineLog.MessageLogged += Note;
        try
        {
            rig.context.reaction = Cheer();
            FramesUntil(() => reaction.running, 3);
            FramesUntil(() => !reaction.running);
        }
        finally { EngineLog.MessageLogged -= Note; }
        // Compares the whole message, and Single also fails if it is logged twice.
        Assert.Single(lines, l => l == "Reaction stopped");

        void Note(LogEntry e) => lines.Add(e.Message);
    }

    static (AnimatedRig rig, TB_ActionLost lost, Transform bubble) Shrugger()
    {
        TB_ActionLost lost = null!;
        Transform bubble = null!;
        var rig = AnimatedRig.Build((go, r) =>
        {
            bubble = new GameObject("Bubble").transform;
            bubble.SetParent(go.transform, false);
            // A scale other than 1 lets the test tell whether the bubble is shown at its own size.
            bubble.localScale = new Vector3(0.5f);
            bubble.gameObject.SetActive(false);
            lost = r.Wire(go.AddComponent<TB_ActionLost>());
            lost._priority = 15;
            lost.commandID = "ActionLost";
            lost.tileClip = AnimatedRig.Clip("ActionLostShrug", 1.6f);
            lost.bubbleIcon = bubble;
        });
        return (rig, lost, bubble);
    }

    [Fact]
    public void A_lost_action_shows_the_bubble_about_two_and_a_half_seconds_and_asks_for_the_voice_line()
    {
        var (rig, lost, bubble) = Shrugger();
        var applied = new List<OnBehaviourApply>();
        EventBus.Subscribe<OnBehaviourApply>(applied.Add);
        rig.teammate.LostActionBehaviour();
        Assert.Equal(1, FramesUntil(() => bubble.gameObject.activeSelf, 3));
        // Exactly one event, compared by value, carrying the teammate's ID and the command ID.
        Assert.Equal(new OnBehaviourApply("Quabo", "ActionLost", true), Assert.Single(applied));
        float shown = Time.time;
        Runtime.Frames(20);
        Assert.Equal(0.5f, bubble.localScale.X, 3);
        Runtime.Frames(20);
        Assert.Equal("ActionLostShrug", rig.Upper?.name);
        FramesUntil(() => !bubble.gameObject.activeSelf, 400);
        // At 60 frames a second this is 147 to 156 frames from the moment the bubble appeared.
        Assert.InRange(Time.time - shown, 2.45f, 2.6f);
        Assert.False(lost.running);
        Assert.False(rig.context.invalidCondition);
    }

    [Fact]
    public void Two_lost_actions_in_a_row_show_the_bubble_twice_each_for_its_full_time()
    {
        var (rig, lost, bubble) = Shrugger();
        var applied = new List<OnBehaviourApply>();
        EventBus.Subscribe<OnBehaviourApply>(applied.Add);
        rig.teammate.LostActionBehaviour();
        FramesUntil(() => lost.running, 3);
        FramesUntil(() => !lost.running);
        // The first bubble is still up when the second order is lost.
        Runtime.Frame();
        Assert.True(bubble.gameObject.activeSelf);
        rig.teammate.LostActionBehaviour();
        FramesUntil(() => lost.running, 3);
        // Timed from the second run's start. If the first bubble's timer still hid it, the bubble
        // would go early and fall below 2.4 seconds.
        float second = Time.time;
        Assert.Equal(2, applied.Count);
        FramesUntil(() => !bubble.gameObject.activeSelf, 400);
        Assert.InRange(Time.time - second, 2.4f, 2.6f);
    }

    /// <summary>
    /// The second row puts the puncher on the stand's own spot, where the horizontal direction has
    /// no length and so no turn comes of it.
    /// </summary>
    [Theory]
    // puncher position → the stand punched along the horizontal direction to it (none from its own spot)
    [InlineData(-2f, 0f, true)]
    [InlineData(0f, 0f, false)]
    public void The_stance_puncher_hits_its_stand_once_per_switch_on(float x, float y, bool turns)
    {
        var stand = new GameObject("Stand").AddComponent<ShakingByHit>();
        Runtime.Frame();
        var holder = new GameObject("Puncher");
        // Kept off until the stance is assigned, because switching the object on is what triggers
        // the punch.
        holder.SetActive(false);
        holder.transform.position = new Vector3(x, y, 0f);
        var puncher = holder.AddComponent<StancePuncher>();
        puncher.stance = stand;
        for (int round = 0; round < 2; round++)
        {
            // Cleared so that the later NotNull proves a new tween from this round.
            stand._currentTween = null;
            holder.SetActive(true);
            // The puncher switches itself off again during SetActive(true), which is what lets the
            // second round trigger it anew.
            Assert.False(holder.activeSelf);
            Assert.NotNull(stand._currentTween);
            float turned = 0f;
            for (int i = 0; i < 10; i++)
            {
                Runtime.Frame();
                // Keeps the largest turn over the ten frames, since a shake swings back and the
                // last frame alone could be near zero.
                turned = MathF.Max(turned, QuaternionUtil.Angle(Quaternion.Identity, stand.transform.localRotation));
            }
            Assert.Equal(turns, turned > 1f);
        }
    }
}
