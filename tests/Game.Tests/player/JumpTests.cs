/*
 * Tests the jump on a simulated physics rig: its height and duration, the conditions under which
 * it starts, the ground test, the camera dip on landing and the analytics lines. Each test builds
 * its floor and player through the inherited fixture with flight off, then taps the button and
 * steps frames. Short-lived states are sampled inside loops, since a single check at the end would
 * miss them.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.UI;

namespace Game.Tests.Player;

public class JumpTests : JumpRigFixture
{
    [Fact]
    public void The_authored_jump_clears_a_one_metre_crate_and_lands_within_about_a_second()
    {
        Floor(Vector3.Zero, new Vector3(20f, 1f, 20f));
        BuildPlayer(Vector3.Zero, canFly: false);
        // Lets the player settle on the floor, since a jump needs ground contact to start.
        RunSeconds(0.5);
        Tap();
        float peak = 0f;
        double landed = -1;
        for (int i = 1; i <= 120; i++)
        {
            Runtime.Frames(1);
            peak = MathF.Max(peak, Feet);
            // The division by 60 assumes the frame length of 1/60 s; at that rate the loop covers
            // two seconds.
            if (landed < 0 && peak > 0.5f && Feet < 0.02f) landed = i / 60.0;
        }
        Assert.InRange(peak, 1.05f, 1.5f);
        Assert.InRange(landed, 0.6, 1.3);
        Assert.False(Jump.IsJumping);
    }

    [Theory]
    [InlineData(1.0 / 30.0)]
    [InlineData(1.0 / 144.0)]
    public void The_jump_lifts_as_high_at_any_frame_rate(double frameSeconds)
    {
        float PeakAt(double seconds)
        {
            Restart();
            // Set before RunSeconds and Tap, because both the waiting time and the physics of the
            // jump depend on it.
            Clock.FrameSeconds = seconds;
            Floor(Vector3.Zero, new Vector3(20f, 1f, 20f));
            BuildPlayer(Vector3.Zero, canFly: false);
            RunSeconds(0.5);
            Tap();
            float peak = 0f;
            for (int i = 0; i < (int)(1.2 / seconds); i++)
            {
                Runtime.Frames(1);
                peak = MathF.Max(peak, Feet);
            }
            return peak;
        }
        float at60 = PeakAt(1.0 / 60.0);
        float other = PeakAt(frameSeconds);
        // A tolerance of 5 cm leaves room for the peak falling between two frames, yet catches a
        // lift that grows with the frame count.
        Assert.InRange(other, at60 - 0.05f, at60 + 0.05f);
    }

    [Fact]
    public void A_press_in_the_air_or_during_a_jump_does_not_start_one()
    {
        Floor(Vector3.Zero, new Vector3(20f, 1f, 20f));
        BuildPlayer(new Vector3(0f, 3f, 0f), canFly: false);
        Runtime.Frames(1);
        Tap();
        Runtime.Frames(2);
        Assert.False(Jump.IsJumping);

        // Long enough for the fall to end, so that the next tap finds the player on the ground and
        // does start a jump.
        RunSeconds(1.5);
        Tap();
        Runtime.Frames(1);
        Assert.True(Jump.IsJumping);
        // Still on the ground with jump time left: a second press starts nothing new.
        Body.velocity = Vector3.Zero;
        Player.transform.position = Vector3.Zero;
        // With the body put back on the floor, only the running jump is left as a reason to refuse
        // the second tap.
        Runtime.Frames(1);
        float progress = Jump.jumpProgress;
        Tap();
        Runtime.Frames(1);
        Assert.True(Jump.jumpProgress > progress);
    }

    [Fact]
    public void Without_a_ground_check_point_the_jump_never_starts()
    {
        Floor(Vector3.Zero, new Vector3(20f, 1f, 20f));
        BuildPlayer(Vector3.Zero, withCheckPoint: false, canFly: false);
        Runtime.Frames(5);
        Press();
        Runtime.Frames(3);
        Assert.False(Jump.isGrounded);
        Assert.False(Jump.IsJumping);
    }

    /// <summary>
    /// The check point is 5 cm above the feet, so a strip at height 0 is 0.05 below it and must be
    /// hit, while the one at -0.2 is 0.25 below and must be out of reach.
    /// </summary>
    public static TheoryData<Vector3, bool> RayCases => new()
    {
        // centre of a 4 cm floor strip under the check point, grounded
        { new Vector3(0f, 0f, 0f), true },
        { new Vector3(0.1f, 0f, 0f), true },
        { new Vector3(-0.1f, 0f, 0f), true },
        { new Vector3(0f, 0f, 0.1f), true },
        { new Vector3(0f, 0f, -0.1f), true },
        { new Vector3(0.07f, 0f, 0.07f), false },
        { new Vector3(0.2f, 0f, 0f), false },
        { new Vector3(0f, -0.2f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void The_ground_test_casts_five_short_rays_straight_down(Vector3 offset, bool grounded)
    {
        // Placed far to the side, it only brings in the "Ground" layer ahead of the mask in
        // BuildPlayer.
        Floor(new Vector3(0f, -0.5f, 0f), new Vector3(1f, 1f, 1f)).transform.position += new Vector3(100f, 0f, 0f);
        BuildPlayer(new Vector3(0f, 0f, 0f), canFly: false);
        // Stops gravity from moving the check point before the rays are cast.
        Body.isKinematic = true;
        Floor(offset, new Vector3(0.04f, 0.04f, 0.04f));
        Runtime.Frames(1);
        Assert.Equal(grounded, Jump.isGrounded);
    }

    [Fact]
    public void Landing_dips_the_camera_and_brings_it_back()
    {
        Floor(Vector3.Zero, new Vector3(20f, 1f, 20f));
        BuildPlayer(new Vector3(0f, 1f, 0f), canFly: false);
        float lowest = float.MaxValue;
        bool dipped = false;
        for (int i = 0; i < 180; i++)
        {
            Runtime.Frames(1);
            lowest = MathF.Min(lowest, Eye.localPosition.Y);
            dipped |= Jump.isAmortizing;
        }
        Assert.True(dipped);
        // The eye rests at 1.6, so the dip must be between 0.1 and 0.5 deep.
        Assert.InRange(lowest, 1.6f - 0.5f, 1.6f - 0.1f);
        // Both phases, down and back up, must be over within the 180 frames, which leaves the
        // camera at its resting height.
        Assert.False(Jump.isAmortizing || Jump.isReturning);
        Assert.Equal(1.6f, Eye.localPosition.Y, 2);
    }

    [Fact]
    public void Standing_at_the_start_is_no_landing()
    {
        Floor(Vector3.Zero, new Vector3(20f, 1f, 20f));
        BuildPlayer(Vector3.Zero, canFly: false);
        Runtime.Frames(3);
        Assert.False(Jump.isAmortizing);
    }

    /// <summary>
    /// The order of the expected lines matters: with an experiment running, "building_exp" is
    /// written before the mode.
    /// </summary>
    public static TheoryData<BuildingMenu.Mode, bool, string[]> AnalyticsCases => new()
    {
        { BuildingMenu.Mode.Playmode, false, new[] { "jump_button\t{\"player_mode\":null}" } },
        { BuildingMenu.Mode.Assistants, false, new[] { "jump_button\t{\"team_mode\":null}" } },
        { BuildingMenu.Mode.Place, false, new[] { "jump_button\t{\"redactor_mode\":null}" } },
        { BuildingMenu.Mode.FastBuild, false, new[] { "jump_button\t{\"redactor_mode\":null}" } },
        { BuildingMenu.Mode.Playmode, true, new[] { "jump_button\t{\"building_exp\":null}", "jump_button\t{\"player_mode\":null}" } },
        { BuildingMenu.Mode.EditSelect, true, new[] { "jump_button\t{\"building_exp\":null}", "jump_button\t{\"redactor_mode\":null}" } },
    };

    [Theory]
    [MemberData(nameof(AnalyticsCases))]
    public void A_jump_reports_the_mode_and_a_running_experiment(BuildingMenu.Mode mode, bool experiment, string[] lines)
    {
        Floor(Vector3.Zero, new Vector3(20f, 1f, 20f));
        BuildPlayer(Vector3.Zero, canFly: false);
        var experiments = new GameObject("Experiments").AddComponent<ActiveExperimentController>();
        if (experiment) experiments.currentExperiment = DataAsset.CreateInstance<Experiment>();
        // The mode is set before the tap because the report made by the jump depends on it.
        Analytics.currentMode = mode;
        Runtime.Frames(3);
        Tap();
        Runtime.Frames(1);
        Assert.Equal(lines, File.ReadAllLines(Analytics.LogPath));
    }
}
