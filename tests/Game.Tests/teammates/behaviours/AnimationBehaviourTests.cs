/*
 * Drives TB_Animation through a scripted subclass and checks the order and timing of its stages,
 * the freezing of the body, the slide onto a pose and the ways it can stop. Rig builds a character
 * carrying one Scripted, and Play triggers it and steps frames until a stop is recorded. The stage
 * hooks and Play write into one shared journal stamped with Time.time, so the wait of a clip is
 * the difference between two neighbouring entries. A frame counts as a 60th of a second, so
 * lengths in a set-up convert to frame counts: 0.75 s is 45 frames. Some tests skip the sequence
 * and call the freeze or the slide job directly.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game.Tests.teammates.behaviours;

public class AnimationBehaviourTests : GameFixture
{
    const float Frame = 1f / 60f;

    /// <summary>An animated behaviour valid while triggered (or while its command is current), journaling its stages.</summary>
    public sealed class Scripted : TB_Animation
    {
        /// <summary>
        /// Stays true until OnStop clears it, so one trigger gives one run.
        /// </summary>
        public bool trigger;
        public float adjust;
        public float speed = 1f;
        /// <summary>Replaces the tile clip in the tile preparation when set.</summary>
        public AnimationClip? swapTile;
        /// <summary>
        /// Written by the stage hooks and by Play alike; list order is therefore the order of
        /// events across both, even when two entries carry the same time.
        /// </summary>
        public readonly List<(string stage, float time)> journal = new();
        /// <summary>
        /// Gets one entry per stop, true when interrupted. Play and several tests also read a
        /// non-empty list as the sign that the run is over.
        /// </summary>
        public readonly List<bool> stops = new();

        /// <summary>
        /// The empty check matters: without it a null commandID would equal the null that the chain
        /// yields when no command is current, and the behaviour would be valid all the time.
        /// </summary>
        public override bool IsValid() =>
            trigger || (!string.IsNullOrEmpty(commandID) && context?.currCommand?.commandID == commandID);

        public override float adjustingTime => adjust;
        public override float animationSpeed => speed;

        void Note(string stage) => journal.Add((stage, Time.time));

        /// <summary>
        /// None of these overrides is an iterator, so the note is taken when the base class calls
        /// the hook, before the returned enumerator takes its first step. Turning one into a yield
        /// method would delay its entry until the routine is stepped.
        /// </summary>
        protected override IEnumerator BeforeAnimationStartJob() { Note("prepare"); return base.BeforeAnimationStartJob(); }
        protected override IEnumerator BeforeStartAnimationClipJob() { Note("before start"); return base.BeforeStartAnimationClipJob(); }
        /// <summary>
        /// The swap is in place before the base job is even created, so the tile that plays
        /// afterwards is the new one. It takes effect only if this stage is reached at all.
        /// </summary>
        protected override IEnumerator BeforeTileAnimationClipJob()
        {
            Note("before tile");
            if (swapTile != null) tileClip = swapTile;
            return base.BeforeTileAnimationClipJob();
        }
        protected override IEnumerator BeforeStopAnimationClipJob() { Note("before end"); return base.BeforeStopAnimationClipJob(); }
        protected override IEnumerator CompletionJob() { Note("complete"); return base.CompletionJob(); }

        /// <summary>
        /// Clears the trigger before handing on to the base, so the behaviour is no longer valid
        /// through it once stopped, and records the stop before any base code can react to it.
        /// </summary>
        protected override void OnStop(bool interrupted)
        {
            trigger = false;
            stops.Add(interrupted);
            base.OnStop(interrupted);
        }
    }

    /// <summary>
    /// The behaviour is created inside the callback of AnimatedRig.Build, so setup can fill in
    /// clips and speed before the rig is finished; b is only usable once Build has returned.
    /// </summary>
    static (AnimatedRig rig, Scripted b) Rig(Action<Scripted>? setup = null)
    {
        Scripted b = null!;
        var rig = AnimatedRig.Build((go, r) =>
        {
            b = r.Wire(go.AddComponent<Scripted>());
            setup?.Invoke(b);
        });
        return (rig, b);
    }

    /// <summary>Triggers the behaviour and runs until it stops; the journal gets a "clip NAME" entry at each new pose clip.</summary>
    static List<(string stage, float time)> Play(AnimatedRig rig, Scripted b, int maxFrames = 600)
    {
        // From here the loop looks at the upper pose after each frame. A clip entry therefore
        // lands after the stage notes made in that frame, and a clip that stays on is entered
        // once, because it is compared by reference with the one seen a frame earlier.
        b.trigger = true;
        AnimationClip? last = null;
        for (int i = 0; i < maxFrames && b.stops.Count == 0; i++)
        {
            Runtime.Frame();
            var now = rig.Upper;
            if (now != null && !ReferenceEquals(now, last)) b.journal.Add(("clip " + now.name, Time.time));
            last = now;
        }
        // Makes a run that exhausts maxFrames fail here instead of returning a half-filled journal
        // that would confuse the caller's own checks.
        Assert.NotEmpty(b.stops);
        return b.journal;
    }

    /// <summary>
    /// Start and end clips wait length / speed, while the tile hands over a fixed 0.25 s early, an
    /// overlap that speed does not scale. At speed 2 the start waits 0.5 / 2 = 0.25, the tile 1 / 2
    /// - 0.25 = 0.25 and the end 0.4 / 2 = 0.2. In the third row there is no tile to prepare, so
    /// the swap is never reached and no tile stage shows up; in the fifth the 2 s replacement gives
    /// 2 - 0.25 = 1.75.
    /// </summary>
    public static TheoryData<int, bool, bool, int, float, string[], float[]> Stages => new()
    {
        // start clips, tile, swap in preparation, end clips, speed → stages, wait of each clip in stage order
        { 1, true, false, 1, 1f, ["prepare", "before start", "clip S0", "before tile", "clip T", "before end", "clip E0", "complete"], [0.5f, 0.75f, 0.4f] },
        { 0, true, false, 1, 1f, ["prepare", "before tile", "clip T", "before end", "clip E0", "complete"], [0.75f, 0.4f] },
        { 2, false, true, 1, 1f, ["prepare", "before start", "clip S0", "clip S1", "before end", "clip E0", "complete"], [0.5f, 0.3f, 0.4f] },
        { 1, true, false, 0, 1f, ["prepare", "before start", "clip S0", "before tile", "clip T", "complete"], [0.5f, 0.75f] },
        { 0, true, true, 0, 1f, ["prepare", "before tile", "clip Swapped", "complete"], [1.75f] },
        { 1, true, false, 1, 2f, ["prepare", "before start", "clip S0", "before tile", "clip T", "before end", "clip E0", "complete"], [0.25f, 0.25f, 0.2f] },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_sequence_runs_each_present_stage_in_order_with_the_clip_waits_scaled_by_speed(
        int starts, bool tile, bool swap, int ends, float speed, string[] stages, float[] waits)
    {
        var startLengths = new[] { 0.5f, 0.3f };
        var (rig, b) = Rig(b =>
        {
            for (int i = 0; i < starts; i++) b.startClips.Add(AnimatedRig.Clip("S" + i, startLengths[i]));
            if (tile) b.tileClip = AnimatedRig.Clip("T", 1f);
            if (swap) b.swapTile = AnimatedRig.Clip("Swapped", 2f);
            for (int i = 0; i < ends; i++) b.endClips.Add(AnimatedRig.Clip("E" + i, 0.4f));
            b.speed = speed;
        });
        var journal = Play(rig, b);
        Assert.Equal(stages, journal.Select(e => e.stage).ToArray());
        // A clip waits from its start to the next stage's entry.
        var measured = new List<float>();
        // Stops one short of the end because each clip is measured against the entry after it. The
        // last entry is "complete", which has no successor and is no clip.
        for (int i = 0; i < journal.Count - 1; i++)
            if (journal[i].stage.StartsWith("clip ")) measured.Add(journal[i + 1].time - journal[i].time);
        Assert.Equal(waits.Length, measured.Count);
        // A wait can only end on a frame boundary, so it may overrun by up to one frame but must
        // not fall short; the 0.001 absorbs float rounding.
        for (int i = 0; i < waits.Length; i++) Assert.InRange(measured[i], waits[i] - 0.001f, waits[i] + Frame + 0.001f);
        Assert.Equal([false], b.stops);
    }

    /// <summary>
    /// A 0.2 s tile less the 0.25 s overlap leaves -0.05 s, nothing to wait for. The end stage must
    /// still come a frame later, neither in the same frame nor after the clip's full length.
    /// </summary>
    [Fact]
    public void A_tile_clip_no_longer_than_the_overlap_hands_over_in_the_next_frame()
    {
        var (rig, b) = Rig(b =>
        {
            b.tileClip = AnimatedRig.Clip("T", 0.2f);
            b.endClips.Add(AnimatedRig.Clip("E0", 0.4f));
        });
        var journal = Play(rig, b);
        float tileAt = journal.First(e => e.stage == "clip T").time;
        float endAt = journal.First(e => e.stage == "before end").time;
        Assert.InRange(endAt - tileAt, Frame - 0.001f, Frame + 0.001f);
    }

    /// <summary>
    /// At speed 2 the 1 s tile waits 1 / 2 - 0.25 = 0.25 s, about 15 frames, so frame 5 falls
    /// inside the pose and frame 45 well after it. Entries are filtered by owner, so only those
    /// this behaviour placed are held to priority 3. Afterwards the pose speed must be back at 1,
    /// or later clips would inherit the 2.
    /// </summary>
    [Fact]
    public void Pose_clips_play_on_both_halves_at_priority_three_with_the_pose_speed_and_stop_at_the_end()
    {
        var (rig, b) = Rig(b =>
        {
            b.tileClip = AnimatedRig.Clip("T", 1f);
            b.speed = 2f;
        });
        b.trigger = true;
        Runtime.Frames(5);
        Assert.Equal("T", rig.Upper?.name);
        Assert.Equal("T", rig.Lower?.name);
        Assert.All(rig.clips.overrideClips.Where(e => ReferenceEquals(e.owner, b)), e => Assert.Equal(3, e.priority));
        Assert.Equal(2f, rig.anim.GetFloat("PoseAnimationSpeed"));
        Assert.True(rig.anim.GetBool("UpperPose"));
        Assert.True(rig.anim.GetBool("LowerPose"));
        Runtime.Frames(40);
        Assert.NotEmpty(b.stops);
        Assert.Null(rig.Upper);
        Assert.Null(rig.Lower);
        Assert.Equal(1f, rig.anim.GetFloat("PoseAnimationSpeed"));
        Assert.NotNull(b.stopAction);
    }

    /// <summary>
    /// The tile waits 0.75 s, about 45 frames, so the first checks fall inside the freeze and the
    /// second set, after 65 frames, past the release.
    /// </summary>
    [Fact]
    public void The_body_is_frozen_while_it_plays_and_released_with_smooth_follow_from_the_smooth_physics_flag()
    {
        var (rig, b) = Rig(b => b.tileClip = AnimatedRig.Clip("T", 1f));
        rig.character.SetSmoothPhysics(true);
        // The follow flag was off on its own: it comes back from the character's flag, not from its own value.
        rig.animation.smoothFollow = false;
        b.trigger = true;
        Runtime.Frames(5);
        Assert.True(b.physicsOverridden);
        Assert.True(rig.body.isKinematic);
        Assert.True(rig.mover.paused);
        Assert.False(rig.character.smoothPhysics);
        Assert.False(rig.animation.smoothFollow);
        Assert.False(rig.look.enabled);
        // While the character's own flag is off, the behaviour holds the value it had at the
        // freeze; the release puts this one back.
        Assert.True(b.smoothPhysics);

        Runtime.Frames(60);
        Assert.NotEmpty(b.stops);
        Assert.False(b.physicsOverridden);
        Assert.False(rig.body.isKinematic);
        Assert.False(rig.mover.paused);
        Assert.True(rig.character.smoothPhysics);
        Assert.True(rig.animation.smoothFollow);
        Assert.True(rig.look.enabled);
    }

    /// <summary>
    /// The flag is false at the first freeze and turned on by hand before the second. Getting false
    /// back after the release shows that only the first freeze stored it.
    /// </summary>
    [Fact]
    public void Freeze_and_release_pair_once_however_often_they_are_asked()
    {
        var (rig, b) = Rig();
        rig.character.SetSmoothPhysics(false);
        b.SetIsInAnimation(true);
        rig.character.SetSmoothPhysics(true);
        // A second freeze must not remember the flag it set itself.
        b.SetIsInAnimation(true);
        Assert.True(b.physicsOverridden);
        b.SetIsInAnimation(false);
        Assert.False(rig.body.isKinematic);
        Assert.False(rig.character.smoothPhysics);
        // Frozen by hand, so that a second release which still did its work would show up by
        // undoing these two values.
        rig.body.isKinematic = true;
        rig.mover.paused = true;
        b.SetIsInAnimation(false);
        Assert.True(rig.body.isKinematic);
        Assert.True(rig.mover.paused);
        Assert.True(rig.look.enabled);
    }

    /// <summary>
    /// The second freeze happens when the first has already turned smooth physics off. When the
    /// first lets go before the second, the last release must still bring back true, the value from
    /// before either freeze, and not the false that was current when its own freeze began.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_performances_on_different_layers_hold_the_body_until_the_last_lets_go(bool firstLetsGoFirst)
    {
        Scripted a = null!, b = null!;
        var rig = AnimatedRig.Build((go, r) =>
        {
            a = r.Wire(go.AddComponent<Scripted>());
            b = r.Wire(go.AddComponent<Scripted>());
            b.layer = 2;
        });
        rig.character.SetSmoothPhysics(true);
        a.SetIsInAnimation(true);
        b.SetIsInAnimation(true);
        var (first, last) = firstLetsGoFirst ? (a, b) : (b, a);
        first.SetIsInAnimation(false);
        Assert.True(rig.body.isKinematic);
        Assert.True(rig.mover.paused);
        Assert.False(rig.character.smoothPhysics);
        last.SetIsInAnimation(false);
        Assert.False(rig.body.isKinematic);
        Assert.False(rig.mover.paused);
        Assert.True(rig.character.smoothPhysics);
        Assert.True(rig.animation.smoothFollow);
    }

    /// <summary>
    /// The seat is taken first and given two frames, because the behaviour has to find the context
    /// already sitting when it starts. Head-look is still switched off for the clip and comes back
    /// after it, while the lower body, the physics and the mover are left to the sitting.
    /// </summary>
    [Fact]
    public void A_sitting_teammate_plays_on_the_upper_body_only_and_keeps_its_physics_and_mover()
    {
        HeldSit sit = null!;
        Scripted b = null!;
        var rig = AnimatedRig.Build((go, r) =>
        {
            b = r.Wire(go.AddComponent<Scripted>());
            b.tileClip = AnimatedRig.Clip("T", 1f);
            sit = go.AddComponent<HeldSit>();
        });
        sit.hold = true;
        Runtime.Frames(2);
        Assert.True(rig.context.sitting);
        rig.character.SetSmoothPhysics(true);
        b.trigger = true;
        Runtime.Frames(5);
        Assert.Equal("T", rig.Upper?.name);
        Assert.Null(rig.Lower);
        Assert.False(b.physicsOverridden);
        Assert.False(rig.body.isKinematic);
        Assert.False(rig.mover.paused);
        Assert.True(rig.character.smoothPhysics);
        Assert.False(rig.look.enabled);
        Runtime.Frames(60);
        Assert.NotEmpty(b.stops);
        Assert.True(rig.look.enabled);
        Assert.True(rig.context.sitting);
    }

    /// <summary>
    /// Motion fills at most the last second of the adjusting time. With 1.2 s the first 0.2 s, 12
    /// frames, is spent waiting and the whole takes 72 frames; with 0.5 s the slide begins at once
    /// and takes 30; with 0 it lands without needing a frame.
    /// </summary>
    [Theory]
    // adjusting time, frames until set, frames in which nothing moved
    [InlineData(0f, 0, 0)]
    [InlineData(0.5f, 30, 0)]
    [InlineData(1.2f, 72, 12)]
    public void The_slide_eases_onto_the_pose_within_the_adjusting_time(float adjusting, int frames, int still)
    {
        var (rig, b) = Rig(b => b.adjust = adjusting);
        var target = new Vector3(1f, 0f, 2f);
        var turned = QuaternionUtil.Euler(0f, 90f, 0f);
        // The job is run on its own, without the freeze that precedes it in a full sequence, so
        // the body is made kinematic by hand to keep physics from moving the root.
        rig.body.isKinematic = true;
        rig.root.position = Vector3.Zero;
        var job = b.StartRoutine(b.AdjustPositionAndRotationJob(target, turned));
        int ran = 0, unmoved = 0;
        while (!job.IsDone && ran < 200)
        {
            // Counted before the frame runs, so a first step taken inside StartRoutine already
            // counts as movement. The cap of 200 in the loop turns a job that never ends into a
            // failed range check.
            if (rig.root.position == Vector3.Zero) unmoved++;
            Runtime.Frame();
            ran++;
        }
        Assert.InRange(ran, frames - 1, frames + 1);
        Assert.InRange(unmoved, still, still + 1);
        Assert.Equal(target, rig.root.position);
        Assert.True(QuaternionUtil.Angle(turned, rig.root.rotation) < 0.01f);
    }

    [Fact]
    public void The_slide_moves_part_of_the_way_each_frame_before_it_lands()
    {
        var (rig, b) = Rig(b => b.adjust = 0.5f);
        rig.body.isKinematic = true;
        rig.root.position = Vector3.Zero;
        // No frame runs before the next check: starting the routine already carries out its first
        // step, which brings X from 0 to 1 of 2.
        b.StartRoutine(b.AdjustPositionAndRotationJob(new Vector3(2f, 0f, 0f), Quaternion.Identity));
        // First step: t = 0.5 of the way.
        Assert.InRange(rig.root.position.X, 0.99f, 1.01f);
        // Each step closes half or more of what is left, yet the exact pose waits for the end.
        Runtime.Frames(10);
        // One unit is left after the first step. Halved ten times it shrinks to 1/1024, so X has
        // passed 1.99, while the upper bound shows that the exact target is not set yet, about a
        // third into the 30 frames.
        Assert.InRange(rig.root.position.X, 1.99f, 1.99999f);
    }

    /// <summary>
    /// A slide of 1.5 s lasts 90 frames, so after 5 the body is frozen but no clip has begun and
    /// there is no stop action yet. The other owner's clip is there to show that an early stop does
    /// not clear a pose the behaviour never placed.
    /// </summary>
    [Fact]
    public void Interrupted_before_the_clips_it_releases_the_body_and_stops_no_clip()
    {
        var (rig, b) = Rig(b =>
        {
            b.adjust = 1.5f;
            b.tileClip = AnimatedRig.Clip("T", 1f);
        });
        var other = new object();
        rig.clips.PlayUpperBodyClip(AnimatedRig.Clip("Other", 5f), other, 1);
        b.trigger = true;
        Runtime.Frames(5);
        Assert.True(b.physicsOverridden);
        Assert.Null(b.stopAction);
        b.StopBehaviour(true);
        Assert.Equal([true], b.stops);
        Assert.False(b.physicsOverridden);
        Assert.False(rig.body.isKinematic);
        Assert.False(rig.mover.paused);
        Assert.Null(b.stopAction);
        Runtime.Frames(2);
        Assert.Equal("Other", rig.Upper?.name);
        Assert.Equal(1f, rig.anim.GetFloat("PoseAnimationSpeed"));
    }

    /// <summary>
    /// The tile holds for 2 / 2 - 0.25 = 0.75 s, about 45 frames, so the stop at frame 5 cuts it
    /// short. The stop is recorded within the call, but the pose is looked at a frame later.
    /// </summary>
    [Fact]
    public void Interrupted_during_the_clips_it_stops_its_pose_and_keeps_the_stop_action()
    {
        var (rig, b) = Rig(b =>
        {
            b.tileClip = AnimatedRig.Clip("T", 2f);
            b.speed = 2f;
        });
        b.trigger = true;
        Runtime.Frames(5);
        Assert.Equal("T", rig.Upper?.name);
        b.StopBehaviour(true);
        Assert.Equal([true], b.stops);
        Runtime.Frame();
        Assert.Null(rig.Upper);
        Assert.Null(rig.Lower);
        Assert.Equal(1f, rig.anim.GetFloat("PoseAnimationSpeed"));
        Assert.NotNull(b.stopAction);
        Assert.False(rig.body.isKinematic);
    }

    /// <summary>
    /// The trigger is never set here: validity comes from the teammate's current command matching
    /// commandID. The tile needs only about 15 frames, so the 120 are a limit against hanging.
    /// Counting onDone, and not just noting it, catches a command that finishes twice.
    /// </summary>
    [Fact]
    public void Finishing_on_its_own_ends_the_command_it_served()
    {
        var (rig, b) = Rig(b =>
        {
            b.commandID = "Perform";
            b.tileClip = AnimatedRig.Clip("T", 0.5f);
        });
        var command = new Command("Perform", null);
        int done = 0;
        command.onDone += () => done++;
        rig.teammate.StartBehaviour(command);
        for (int i = 0; i < 120 && b.stops.Count == 0; i++) Runtime.Frame();
        Assert.Equal([false], b.stops);
        Assert.Equal(1, done);
        Assert.Null(rig.teammate.currentCommand);
    }
}
