/*
 * Checks how long the sleep and dance behaviours last and that they leave the body as they found
 * it. Tests send a command to a teammate built by HandsRig, step the frames, and then read the
 * ragdoll weights, the look component and the override clips. Frame counts assume 60 frames a
 * second, with a margin on both sides of the expected end.
 */
using System.Numerics;
using Engine;
using static Game.Tests.teammates.behaviours.HandsRig;

namespace Game.Tests.teammates.behaviours;

public class SleepDanceTests : GameFixture
{
    /// <summary>
    /// The weight is compared exactly, so this holds only once it has reached the sleep config's
    /// value.
    /// </summary>
    static bool Asleep(HandsRig rig) =>
        rig.ragdoll.pinWeight == rig.sleepConfig.pinWeight && !rig.look.enabled && rig.poses.GetClip("Idle") == rig.sleep.sleepClip;

    /// <summary>
    /// Stricter than "not Asleep", since muscle weight must be back as well. A half-restored body
    /// counts as neither, so tests check both.
    /// </summary>
    static bool Awake(HandsRig rig) =>
        rig.ragdoll.pinWeight == rig.defaultConfig.pinWeight && rig.ragdoll.muscleWeight == rig.defaultConfig.muscleWeight
        && rig.look.enabled && rig.poses.GetClip("Idle") == rig.idle;

    /// <summary>
    /// With seconds the order goes through CommandsManager, which carries the duration; without
    /// them it goes straight from the rig with no data.
    /// </summary>
    static void Sleep(HandsRig rig, float? seconds)
    {
        if (seconds is { } s) CommandsManager.Instance!.ExecuteCommand("Sleep", rig.teammate, null, s, null);
        else rig.Send("Sleep", null);
    }

    [Fact]
    public void Three_seconds_of_sleep_last_three_seconds_of_frame_time_then_everything_wakes()
    {
        var rig = Build(Vector3.Zero);
        Sleep(rig, 3f);
        Runtime.Frame();
        Assert.True(Asleep(rig));
        // Three seconds are 180 frames. This brings the count to 176, still asleep, and the ten
        // frames further down bring it to 186, awake.
        Runtime.Frames(175);
        Assert.True(Asleep(rig));
        Assert.Equal("Sleep", rig.teammate.currentCommandID);
        Runtime.Frames(10);
        Assert.True(Awake(rig));
        Assert.Null(rig.teammate.currentCommand);
    }

    [Fact]
    public void A_stop_in_the_middle_of_sleep_wakes_the_same_way()
    {
        var rig = Build(Vector3.Zero);
        Sleep(rig, 10f);
        Runtime.Frames(30);
        rig.teammate.Stop();
        Runtime.Frames(2);
        Assert.True(Awake(rig));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Sleep_without_seconds_ends_at_once_unless_the_behaviour_is_endless(bool endless, bool stillAsleep)
    {
        var rig = Build(Vector3.Zero);
        rig.sleep.endless = endless;
        Sleep(rig, null);
        // Two seconds are far more than an immediate end needs, so a body still asleep here is
        // being held by the endless flag.
        Runtime.Frames(120);
        Assert.Equal(stillAsleep, Asleep(rig));
        Assert.Equal(!stillAsleep, Awake(rig));
        Assert.Equal(stillAsleep ? "Sleep" : null, rig.teammate.currentCommandID);
    }

    /// <summary>
    /// Matches on the owner as well as the priority, so clips laid by other behaviours don't count.
    /// </summary>
    static bool Dancing(HandsRig rig) => rig.poses.overrideClips.Any(e => ReferenceEquals(e.owner, rig.dance) && e.priority == TB_Dance.BodyPriority);

    [Fact]
    public void A_dance_lasts_one_clip_and_takes_its_clips_off_both_halves_of_the_body()
    {
        var rig = Build(Vector3.Zero);
        rig.Send("Dance", null);
        Runtime.Frame();
        Assert.Equal(2, rig.poses.overrideClips.Count(e => ReferenceEquals(e.owner, rig.dance)));
        Assert.Same(rig.dance.clip, rig.poses.GetClip(AnimationOverride.upperClipName));
        // Together with the first frame this makes 86 frames with the dance still on; ten more
        // make 96, by when it must be over.
        Runtime.Frames(85);
        Assert.True(Dancing(rig));
        Runtime.Frames(10);
        Assert.False(Dancing(rig));
        Assert.Null(rig.teammate.currentCommand);
    }

    [Fact]
    public void An_endless_dance_goes_on_until_another_command()
    {
        var rig = Build(Vector3.Zero);
        rig.dance.endless = true;
        rig.Send("Dance", null);
        // 300 frames is over three times the 96 by which a single dance has ended.
        Runtime.Frames(300);
        Assert.True(Dancing(rig));
        Sleep(rig, 1f);
        Runtime.Frames(2);
        Assert.False(Dancing(rig));
        Assert.Same(rig.sleep, rig.teammate.CurrentBehaviour(0));
    }
}
