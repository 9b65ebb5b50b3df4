/*
 * Checks LegacyAnimation, which plays clips by name with a separate state for each. Player fills
 * one with three clips, the tests start, queue or stop them, run frames at 60 a second, and then
 * read the states and the bone angles. Wave and Idle both drive the arm and replace each other,
 * while Kick drives the leg on a layer of its own.
 */
using Engine.Animation;
using static Engine.Tests.Animation.AnimationTestRig;

namespace Engine.Tests.Animation;

public class LegacyAnimationTests : EngineFixture
{
    /// <summary>
    /// Wave turns from 0 to 60 in 1 s and ends; Idle holds 10 and Kick holds 30, both looping. The
    /// constant angles make it plain which clip a bone follows.
    /// </summary>
    static LegacyAnimation Player(GameObject body)
    {
        var player = body.AddComponent<LegacyAnimation>();
        player.AddClip(Turn("Wave", "Arm", 0f, 60f, length: 1f, loop: false), "Wave");
        player.AddClip(Turn("Idle", "Arm", 10f, 10f, length: 2f, loop: true), "Idle");
        var leg = Turn("Kick", "Leg", 30f, 30f, length: 1f, loop: true);
        player.AddClip(leg, "Kick");
        player["Kick"]!.layer = 1;
        return player;
    }

    [Fact]
    public void A_clip_plays_by_name_with_its_own_time_speed_and_weight_and_stops()
    {
        var body = Body();
        var player = Player(body);
        Assert.Equal(new[] { "Wave", "Idle", "Kick" }, player.clipStates.Select(s => s.name));
        Assert.Equal("Wave", player.GetClip("Wave")!.name);

        player.Play("Wave");
        player["Wave"]!.speed = 0.5f;
        // One second at half speed reaches the middle of the 1 s clip, so the arm stands at half
        // of 60 degrees.
        Runtime.Frames(60);

        var wave = player["Wave"]!;
        Assert.Equal((0.5f, 1f), (wave.normalizedTime, wave.weight), new ToleranceComparer());
        Assert.Equal(30f, AngleX(Bone(body, "Arm")), 0.6f);
        Assert.True(player.IsPlaying("Wave"));

        player.Stop("Wave");
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void A_clip_that_plays_once_stops_at_its_end_holding_the_last_pose()
    {
        var body = Body();
        var player = Player(body);
        player.Play("Wave");
        // One frame more than the clip's 60, so that summed frame times are sure to pass the end.
        Runtime.Frames(61);
        Assert.False(player.IsPlaying("Wave"));
        Assert.Equal(60f, AngleX(Bone(body, "Arm")), 0.6f);
    }

    [Fact]
    public void A_queued_cross_fade_waits_for_the_others_to_finish_then_fades_in()
    {
        var body = Body();
        var player = Player(body);
        player.Play("Wave");
        // The state is returned at once but stays disabled. The fade lasts 0.25 s and must overlap
        // the end of Wave, so it begins near 0.75 s, or frame 45.
        var idle = player.CrossFadeQueued("Idle", 0.25f, QueueMode.CompleteOthers);

        Runtime.Frames(30);
        Assert.False(idle!.enabled);
        Runtime.Frames(25); // within the fade of the wave's end
        Assert.True(idle.enabled);
        // At frame 55, about 0.17 s into the fade, the weight must lie strictly between its ends.
        Assert.True(idle.weight is > 0f and < 1f);
        Runtime.Frames(30);
        Assert.False(player.IsPlaying("Wave"));
        Assert.Equal(1f, idle.weight);
        Assert.Equal(10f, AngleX(Bone(body, "Arm")), 0.6f);
    }

    [Fact]
    public void Queued_at_once_it_starts_now()
    {
        var player = Player(Body());
        player.Play("Wave");
        var idle = player.CrossFadeQueued("Idle", 0.25f, QueueMode.PlayNow);
        Runtime.Frame();
        // Wave is still playing because the cross-fade lowers it gradually instead of cutting it
        // off.
        Assert.True(idle!.enabled && player.IsPlaying("Wave"));
    }

    [Theory]
    [InlineData(PlayMode.StopSameLayer, true)]
    [InlineData(PlayMode.StopAll, false)]
    public void The_play_mode_says_whether_clips_of_other_layers_keep_playing(PlayMode mode, bool kickKeepsPlaying)
    {
        var player = Player(Body());
        player.Play("Kick");
        // Starting Idle on its own layer must leave Kick running, so that the next Play alone
        // decides what happens to it.
        player.Play("Idle", PlayMode.StopSameLayer);
        Assert.True(player.IsPlaying("Kick"));

        player.Play("Wave", mode);

        Assert.False(player.IsPlaying("Idle"));
        Assert.Equal(kickKeepsPlaying, player.IsPlaying("Kick"));
    }

    /// <summary>
    /// Lets the tuple of time and weight be compared with a margin, since the time is summed from
    /// many frame steps.
    /// </summary>
    sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        /// <summary>
        /// Values that count as equal must share a hash, and nearby floats would not, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }
}
