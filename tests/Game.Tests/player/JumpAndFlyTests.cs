/*
 * Holds a physics rig for the player together with the jump and flight tests that run on it.
 * JumpRigFixture builds a floor and a capsule player with both abilities, and keeps them in
 * protected fields that the derived tests read and change. A test calls Floor, then BuildPlayer,
 * then presses the button through InputManager and steps time with Runtime.Frames or RunSeconds.
 * JumpTests passes canFly: false so that a held button cannot turn into flight, while FlyTests
 * leaves flight on. State changes mostly show after a frame has run, so the number of frames
 * between a press and a check is part of each test.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.UI;

namespace Game.Tests.Player;

/// <summary>A capsule body on a floor of the "Ground" layer, with the jump and fly abilities as the player has them.</summary>
public abstract class JumpRigFixture : GameFixture
{
    protected GameObject Player = null!;
    protected Rigidbody Body = null!;
    protected JumpAbility Jump = null!;
    protected FlyAbility Fly = null!;
    protected Transform Eye = null!;

    /// <summary>
    /// Takes the centre of the upper face, not of the box: with a height of 1 and topCentre at
    /// zero, the box centre goes to y = -0.5 and the walking surface is at y = 0. It also asks for
    /// the "Ground" layer with GetOrAddLayer, which is why tests call it before BuildPlayer reads
    /// the mask for that layer.
    /// </summary>
    protected static GameObject Floor(Vector3 topCentre, Vector3 size)
    {
        var floor = new GameObject("Floor") { layer = LayerMask.GetOrAddLayer("Ground") };
        floor.transform.position = topCentre - new Vector3(0f, size.Y / 2, 0f);
        floor.AddComponent<BoxCollider>().size = size;
        return floor;
    }

    protected void BuildPlayer(Vector3 feet, bool withCheckPoint = true, bool canFly = true)
    {
        Player = new GameObject("Player");
        // The player stays inactive until its components are wired to each other, and is activated
        // in the last step, so that it does not run half set up.
        Player.SetActive(false);
        Player.transform.position = feet;
        Body = Player.AddComponent<Rigidbody>();
        Body.mass = 1f;
        Body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = Player.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 1.8f;
        // Half the height of 1.8, which puts the bottom of the capsule at the object's origin.
        capsule.center = new Vector3(0f, 0.9f, 0f);
        var check = new GameObject("GroundCheck");
        check.transform.SetParent(Player.transform, false);
        check.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        var eye = new GameObject("Main Camera");
        eye.transform.SetParent(Player.transform, false);
        eye.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        Eye = eye.transform;
        Jump = Player.AddComponent<JumpAbility>();
        Jump.jumpSettingContainer = Resources.Load<JumpSettingContainer>(JumpSettingContainer.ResourcePath);
        // Null here is a case under test: the jump must then treat the player as not grounded. The
        // fly ability gets its checker either way.
        Jump.groundCheckPoint = withCheckPoint ? check.transform : null;
        Jump.groundLayer = LayerMask.GetMask("Ground");
        Jump.mainCamera = eye.AddComponent<Engine.Camera>();
        Jump.rigidbody = Body;
        Fly = Player.AddComponent<FlyAbility>();
        Fly.groundChecker = check.transform;
        Fly.flyDirector = eye.transform;
        Fly.SetActiveState(canFly);
        Player.SetActive(true);
    }

    /// <summary>
    /// The origin is the bottom of the capsule, so on a floor at y = 0 this reads as the height of
    /// the jump.
    /// </summary>
    protected float Feet => Player.transform.position.Y;

    protected void Press() => InputManager.SetButtonDown("Jump");

    protected void Tap()
    {
        Press();
        // A press reads as down only in the following frame, so one frame must run before the
        // release for the abilities to see it.
        Runtime.Frames(1);
        Release();
    }

    protected void Release() => InputManager.SetButtonUp("Jump");

    /// <summary>
    /// Rounds to whole frames: at 60 a second, 0.55 s is 33 frames and 0.19 s is 11.
    /// </summary>
    protected void RunSeconds(double seconds) => Runtime.Frames((int)Math.Round(seconds / Clock.FrameSeconds));
}

public class JumpTests : JumpRigFixture
{
    [Fact]
    public void The_authored_jump_clears_a_one_metre_crate_and_lands_within_about_a_second()
    {
        Floor(Vector3.Zero, new Vector3(20f, 1f, 20f));
        BuildPlayer(Vector3.Zero, canFly: false);
        RunSeconds(0.5);
        Tap();
        float peak = 0f;
        // Stays at -1 if the player never lands, which fails the range check below.
        double landed = -1;
        for (int i = 1; i <= 120; i++)
        {
            Runtime.Frames(1);
            peak = MathF.Max(peak, Feet);
            // The peak condition keeps the frames before lift-off, when the feet are also near
            // zero, from counting as a landing. Only the first match is kept.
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
        // Plays one complete jump at the given frame length and returns its greatest height. The
        // world is restarted and the clock set before anything is built, so the two runs share no
        // player or floor.
        float PeakAt(double seconds)
        {
            Restart();
            Clock.FrameSeconds = seconds;
            Floor(Vector3.Zero, new Vector3(20f, 1f, 20f));
            BuildPlayer(Vector3.Zero, canFly: false);
            RunSeconds(0.5);
            Tap();
            float peak = 0f;
            // Covers the same 1.2 s at each rate, for example 172 frames at 144 a second.
            for (int i = 0; i < (int)(1.2 / seconds); i++)
            {
                Runtime.Frames(1);
                peak = MathF.Max(peak, Feet);
            }
            return peak;
        }
        float at60 = PeakAt(1.0 / 60.0);
        float other = PeakAt(frameSeconds);
        Assert.InRange(other, at60 - 0.05f, at60 + 0.05f);
    }

    [Fact]
    public void A_press_in_the_air_or_during_a_jump_does_not_start_one()
    {
        Floor(Vector3.Zero, new Vector3(20f, 1f, 20f));
        BuildPlayer(new Vector3(0f, 3f, 0f), canFly: false);
        // Only four frames pass from here to the check, so the player is still falling from 3 m
        // when the press arrives.
        Runtime.Frames(1);
        Tap();
        Runtime.Frames(2);
        Assert.False(Jump.IsJumping);

        RunSeconds(1.5);
        Tap();
        Runtime.Frames(1);
        Assert.True(Jump.IsJumping);
        // Still on the ground with jump time left: a second press starts nothing new.
        Body.velocity = Vector3.Zero;
        Player.transform.position = Vector3.Zero;
        Runtime.Frames(1);
        // A restarted jump would begin its progress anew, so a value that keeps growing past this
        // one shows that the second tap was ignored.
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
    /// The vector is the top centre of the strip, which reaches 2 cm to each side. Strips at 0.1 on
    /// an axis are hit, but the one at (0.07, 0.07), about as far out on the diagonal, is missed,
    /// so the outer rays lie on the axes.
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
        // This floor is moved 100 m away, where no ray reaches it. It is made first so that the
        // layer has been asked for before BuildPlayer reads the mask; the strip under test comes
        // only afterwards.
        Floor(new Vector3(0f, -0.5f, 0f), new Vector3(1f, 1f, 1f)).transform.position += new Vector3(100f, 0f, 0f);
        BuildPlayer(new Vector3(0f, 0f, 0f), canFly: false);
        // A kinematic body does not fall, so the check point stays at y = 0.05 while the strip is
        // tested.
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
            // The flag is true only for part of the run, so it is collected over the frames
            // instead of being read at the end.
            dipped |= Jump.isAmortizing;
        }
        Assert.True(dipped);
        Assert.InRange(lowest, 1.6f - 0.5f, 1.6f - 0.1f);
        Assert.False(Jump.isAmortizing || Jump.isReturning);
        Assert.Equal(1.6f, Eye.localPosition.Y, 2);
    }

    [Fact]
    public void Standing_at_the_start_is_no_landing()
    {
        Floor(Vector3.Zero, new Vector3(20f, 1f, 20f));
        BuildPlayer(Vector3.Zero, canFly: false);
        // The first contact found after the start must not be taken for a change from air to
        // ground.
        Runtime.Frames(3);
        Assert.False(Jump.isAmortizing);
    }

    /// <summary>
    /// Each line is the event name, a tab and a JSON object with one key. Place, FastBuild and
    /// EditSelect share the key "redactor_mode", and a running experiment adds its own line before
    /// that of the mode.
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
        Analytics.currentMode = mode;
        Runtime.Frames(3);
        Tap();
        Runtime.Frames(1);
        // Compares the whole log, so an extra line from the set-up or a second report of the same
        // jump would also fail.
        Assert.Equal(lines, File.ReadAllLines(Analytics.LogPath));
    }
}

public class FlyTests : JumpRigFixture
{
    void OnFloor()
    {
        Floor(Vector3.Zero, new Vector3(20f, 1f, 20f));
        BuildPlayer(Vector3.Zero);
        Runtime.Frames(3);
    }

    [Fact]
    public void Holding_jump_for_half_a_second_takes_off_with_gravity_off()
    {
        OnFloor();
        Press();
        RunSeconds(0.45);
        Assert.False(Fly.flyMode);
        RunSeconds(0.1);
        Assert.True(Fly.flyMode);
        Assert.False(Body.useGravity);
        Assert.True(Body.velocity.Y > 5f);
        // Take-off came at most a few frames ago, so the timer has to be still close to its full
        // cooldown.
        Assert.InRange(Fly.landingTimer, 0.85f, Fly.landingCooldown);
    }

    [Fact]
    public void Releasing_before_half_a_second_changes_nothing_and_empties_the_bars()
    {
        OnFloor();
        var button = new GameObject("Jump");
        var bar = button.AddComponent<Image>();
        var activator = button.AddComponent<FlyAbilityActivator>();
        activator.bars.Add(bar);
        Runtime.Frames(1);
        Press();
        RunSeconds(0.3);
        // 0.3 s of a 0.5 s charge is a share of 0.6, which lies inside this range.
        Assert.InRange(bar.fillAmount, 0.4f, 0.7f);
        RunSeconds(0.19);
        Release();
        // A long wait after the release shows that the unfinished charge does not lead to a late
        // take-off.
        RunSeconds(1);
        Assert.False(Fly.flyMode);
        Assert.Equal(0f, bar.fillAmount);
        Assert.True(Body.useGravity);
    }

    [Fact]
    public void In_flight_it_lands_by_itself_near_the_ground_once_the_cooldown_is_over()
    {
        OnFloor();
        Press();
        RunSeconds(0.55);
        Release();
        Assert.True(Fly.flyMode);
        // Hover just above the floor: too early to land.
        Player.transform.position = new Vector3(0f, 0.3f, 0f);
        Body.velocity = Vector3.Zero;
        RunSeconds(0.5);
        Assert.True(Fly.flyMode);
        // 1.1 s have now passed at this height, against 0.5 s at the check before, so the end of
        // the cooldown lies between the two.
        RunSeconds(0.6);
        Assert.False(Fly.flyMode);
        Assert.True(Body.useGravity);
    }

    [Fact]
    public void Far_above_the_ground_the_flight_goes_on()
    {
        OnFloor();
        Press();
        RunSeconds(0.55);
        Release();
        Player.transform.position = new Vector3(0f, 4f, 0f);
        Body.velocity = Vector3.Zero;
        // Longer than the 1.1 s after which a player near the floor has landed, so here it is the
        // height that keeps the flight going.
        RunSeconds(2);
        Assert.True(Fly.flyMode);
    }

    [Fact]
    public void Switched_off_it_lands_at_once_and_presses_do_not_charge()
    {
        OnFloor();
        Press();
        RunSeconds(0.55);
        Release();
        Assert.True(Fly.flyMode);
        Fly.SetActiveState(false);
        Assert.False(Fly.flyMode);
        Assert.True(Body.useGravity);

        // Gives the player time to drop back to the floor before the new press, which is then held
        // for twice the charge time.
        RunSeconds(2);
        Press();
        RunSeconds(1);
        Assert.False(Fly.buttonPressed);
        Assert.False(Fly.flyMode);
    }

    [Fact]
    public void The_wings_controller_keeps_flying_off_while_the_wings_are_not_owned()
    {
        OnFloor();
        var wings = new GameObject("WingsController").AddComponent<WingsController>();
        Runtime.Frames(1);
        // BuildPlayer switched flight on, so this state comes from the controller, which also
        // found the ability without being given it.
        Assert.True(Fly.disabled);
        Press();
        RunSeconds(1.2);
        Assert.False(Fly.flyMode);
        Assert.Same(Fly, wings.flyAbility);
    }
}
