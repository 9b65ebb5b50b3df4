/*
 * Checks how layers, blends, speeds and clocks shape the pose and the state info an animator
 * reports. Most tests turn the "Arm" bone with simple clips, run a known number of 1/60 s frames
 * and compare its X angle or the normalised time with a hand-worked value. Changes made through
 * the animator show only once it steps, so a frame or an Update comes before the check. A second
 * class covers copying an animated object.
 */
using System.Numerics;
using Engine.Animation;
using static Engine.Tests.Animation.AnimationTestRig;

namespace Engine.Tests.Animation;

public class AnimatorLayerTests : EngineFixture
{
    // Base turns the arm to 20 and the leg to 10 degrees; the upper layer's clip turns the arm from 0 to 60 and the leg to 80.
    static AnimatorControllerAsset Layered(AnimatorLayerBlendingMode blending, List<string>? mask)
    {
        var baseClip = new AnimationClip("Base", 1f, true);
        baseClip.SetCurve("Arm", ClipProperty.LocalEulerX, AnimationCurve.Constant(0f, 1f, 20f));
        baseClip.SetCurve("Leg", ClipProperty.LocalEulerX, AnimationCurve.Constant(0f, 1f, 10f));
        var upper = new AnimationClip("Upper", 1f, true);
        upper.SetCurve("Arm", ClipProperty.LocalEulerX, AnimationCurve.Linear(0f, 0f, 1f, 60f));
        upper.SetCurve("Leg", ClipProperty.LocalEulerX, AnimationCurve.Constant(0f, 1f, 80f));
        var asset = Controller(baseClip);
        asset.AddClip(upper);
        var layer = asset.AddLayer("Upper", 1f);
        layer.blending = blending;
        // A null mask lets the layer reach every bone; a list limits it to the bones named.
        layer.mask = mask;
        layer.AddState("Upper", "Upper");
        return asset;
    }

    /// <summary>
    /// Override goes from the lower pose towards the upper by the weight: at 0.5 the arm gets 20 +
    /// 0.5 * (30 - 20) = 25 and the leg 10 + 0.5 * (80 - 10) = 45. Additive puts the weighted
    /// change on top: 20 + 0.5 * 30 = 35.
    /// </summary>
    [Theory]
    // blending, mask, layer weight -> arm at 0.5 s, leg
    [InlineData(AnimatorLayerBlendingMode.Override, false, 1f, 30f, 80f)]
    [InlineData(AnimatorLayerBlendingMode.Override, false, 0.5f, 25f, 45f)]
    [InlineData(AnimatorLayerBlendingMode.Override, true, 1f, 30f, 10f)]   // the leg is outside the mask
    [InlineData(AnimatorLayerBlendingMode.Override, false, 0f, 20f, 10f)]
    [InlineData(AnimatorLayerBlendingMode.Additive, false, 1f, 50f, 10f)]  // adds 30 (its change since its first frame); the constant leg adds nothing
    [InlineData(AnimatorLayerBlendingMode.Additive, true, 0.5f, 35f, 10f)]
    public void Layers_lay_their_pose_over_the_layers_below(AnimatorLayerBlendingMode blending, bool masked, float weight, float arm, float leg)
    {
        var body = Body();
        var animator = Animate(body, Layered(blending, masked ? new List<string> { "Arm", "Hand" } : null));
        animator.SetLayerWeight(1, weight);

        // 30 frames are 0.5 s, where the upper clip's 0 to 60 degree turn stands at 30.
        Runtime.Frames(30);

        Assert.Equal(weight, animator.GetLayerWeight(1));
        // A float as third argument is a tolerance, here in degrees; an integer, as in the time
        // checks further down, is a number of decimal places.
        Assert.Equal(arm, AngleX(Bone(body, "Arm")), 0.6f);
        Assert.Equal(leg, AngleX(Bone(body, "Leg")), 0.6f);
    }

    [Fact]
    public void The_first_layer_always_counts_fully()
    {
        var animator = Animate(Body(), Layered(AnimatorLayerBlendingMode.Override, null));
        // The call is accepted but has no effect on layer 0, which still reports a weight of 1.
        animator.SetLayerWeight(0, 0.2f);
        Assert.Equal(1f, animator.GetLayerWeight(0));
        // An unknown layer name gives index -1 rather than an exception.
        Assert.Equal(("Base", "Upper", 1, -1), (animator.GetLayerName(0), animator.GetLayerName(1), animator.GetLayerIndex("Upper"), animator.GetLayerIndex("None")));
    }

    [Fact]
    public void A_one_parameter_blend_mixes_its_clips_by_where_the_parameter_lies()
    {
        var asset = new AnimatorControllerAsset("Blend");
        asset.AddParameter("Speed", AnimatorControllerParameterType.Float);
        asset.AddClip(Turn("Slow", "Arm", 0f, 0f, length: 1f));
        asset.AddClip(Turn("Fast", "Arm", 80f, 80f, length: 0.5f));
        var layer = asset.AddLayer("Base");
        // The state names no clip of its own; its motion comes from the blend tree set on the next
        // line.
        var state = layer.AddState("Move");
        state.blend = new BlendTree { parameter = "Speed", children = { new() { clip = "Slow", threshold = 0f }, new() { clip = "Fast", threshold = 2f } } };
        var body = Body();
        var animator = Animate(body, asset);

        // 1.5 lies three quarters of the way between the thresholds 0 and 2, so Fast weighs 0.75
        // and Slow 0.25, giving about 0.75 * 80 = 60 degrees.
        animator.SetFloat("Speed", 1.5f);
        Runtime.Frame();

        // Rotations blend as quaternions: close to, not exactly, three quarters of the way.
        Assert.Equal(60f, AngleX(Bone(body, "Arm")), 1f);
        // A quarter of the slow clip's second and three quarters of the fast one's half second.
        Assert.Equal(0.625f, animator.GetCurrentAnimatorStateInfo(0).length, 3);
        // Beyond the last threshold the blend stays at Fast alone; carrying the line on would turn
        // the arm past 80 degrees.
        animator.SetFloat("Speed", 5f);
        Runtime.Frame();
        Assert.Equal(80f, AngleX(Bone(body, "Arm")), 0.6f);
    }

    [Fact]
    public void Play_from_a_normalised_time_shows_after_an_update_by_zero_and_state_info_counts_loops()
    {
        var asset = Controller(Turn("Idle", "Arm", 0f, 0f), Turn("Wave", "Arm", 0f, 60f, length: 2f, loop: false));
        asset.layers[0].FindState("Wave")!.speed = 2f;
        var body = Body();
        var animator = Animate(body, asset);
        // Enters Idle first, so that the check after Play can tell the old state from the
        // requested one.
        Runtime.Frame();

        animator.Play("Wave", 0, 0.5f);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).name); // not before the animator steps
        // A step of zero carries out the pending Play without moving time, so the state is seen at
        // exactly 0.5.
        animator.Update(0f);

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Wave"));
        // The length stays at the clip's 2 s although the state runs at speed 2; speed is reported
        // separately and not divided in.
        Assert.Equal((0.5f, 2f, false, 2f), (info.normalizedTime, info.length, info.loop, info.speed));
        Assert.Equal(30f, AngleX(Bone(body, "Arm")), 0.6f);

        // At twice the speed a 2 s state passes 1 after half a second more and keeps counting, holding its last pose.
        Runtime.Frames(60);
        // 1 s at speed 2 covers 2 s of a 2 s clip, one full length, so 0.5 becomes 1.5.
        Assert.Equal(1.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(60f, AngleX(Bone(body, "Arm")), 0.6f);
    }

    [Fact]
    public void A_looping_state_counts_whole_loops_in_its_normalised_time()
    {
        var animator = Animate(Body(), Controller(Turn("Walk", "Arm", 0f, 30f, length: 0.5f)));
        Runtime.Frames(75); // 1.25 s of a 0.5 s loop
        // 1.25 / 0.5 = 2.5: two whole loops and half of the third, with no wrap back to 0.5.
        Assert.Equal(2.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void A_speed_parameter_scales_the_state_and_the_animator_speed_scales_everything()
    {
        var asset = Controller(Turn("Hand", "Arm", 0f, 30f));
        asset.AddParameter("AnimationSpeed", AnimatorControllerParameterType.Float).defaultFloat = 1f;
        asset.layers[0].states[0].speedParameter = "AnimationSpeed";
        var animator = Animate(Body(), asset);
        // Replaces the default of 1, so the state runs at three times its speed.
        animator.SetFloat("AnimationSpeed", 3f);
        animator.speed = 0.5f;

        Runtime.Frames(60);

        // The two factors multiply: 1 s * 3 * 0.5 = 1.5 lengths of the 1 s clip.
        Assert.Equal(1.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void An_unscaled_animator_runs_on_while_the_time_scale_is_zero()
    {
        var scaled = Animate(Body("Scaled"), Controller(Turn("Loop", "Arm", 0f, 30f)));
        var menu = Animate(Body("Menu"), Controller(Turn("Loop", "Arm", 0f, 30f)));
        menu.updateMode = AnimatorUpdateMode.UnscaledTime;
        // Stops scaled time before the first frame, so the scaled animator must stay at exactly 0
        // while the other covers 30/60 = 0.5.
        Time.timeScale = 0f;

        Runtime.Frames(30);

        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(0.5f, menu.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    sealed class LateReader : Behaviour
    {
        /// <summary>
        /// Starts as NaN so that the angle check fails if LateUpdate never runs.
        /// </summary>
        public float seen = float.NaN;
        protected override void LateUpdate() => seen = AngleX(transform.Find("Arm")!);
    }

    [Fact]
    public void Late_updates_see_this_frames_pose()
    {
        var body = Body();
        var animator = Animate(body, Controller(Turn("Swing", "Arm", 0f, 60f)));
        var reader = body.AddComponent<LateReader>();
        Runtime.Frames(30);
        // The arm turns 1 degree a frame, so a reader that ran before the animator would see 29;
        // the 0.6 tolerance is narrow enough to reject that.
        Assert.Equal(30f, reader.seen, 0.6f);
    }

    [Fact]
    public void Unknown_states_parameters_and_layers_are_warned_about_once()
    {
        var log = CaptureLog();
        var animator = Animate(Body(), Controller(Turn("Idle", "Arm", 0f, 0f)));
        // Three rounds of three bad calls make nine in all, but one warning for each kind of
        // mistake is expected.
        for (int i = 0; i < 3; i++)
        {
            animator.Play("Nowhere", 0);
            animator.SetFloat("Missing", 1f);
            animator.SetLayerWeight(4, 1f);
            Runtime.Frame();
        }
        Assert.Equal(3, log.Count(e => e.Level == LogLevel.Warning));
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).name);
    }
}

/// <summary>
/// Covers Instantiate on an object whose animator is already running.
/// </summary>
public class AnimatorCopyTests : EngineFixture
{
    [Fact]
    public void A_copy_of_an_animated_template_plays_the_same_controller_on_its_own_bones()
    {
        var template = Body("Template");
        Animate(template, Controller(Turn("Swing", "Arm", 0f, 60f)));
        Runtime.Frames(30);

        var copy = EngineObject.Instantiate(template);
        copy.name = "Copy";
        // The template reaches 45 frames in all and so 45 degrees. The copy starts its state from
        // the beginning and reaches 15; had its animator not moved its own bones, its arm would
        // not have left the 30 degrees it was copied at.
        Runtime.Frames(15);

        Assert.Equal(45f, AngleX(Bone(template, "Arm")), 0.6f);
        Assert.Equal(15f, AngleX(Bone(copy, "Arm")), 0.6f);
        Assert.Equal("Swing", copy.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name);
    }
}
