/*
 * Checks clip sampling, clip parsing and curve evaluation without running a frame. A sampling test
 * builds a small hierarchy, calls SampleAnimation with a time and reads the result straight back
 * from transforms or UI components. Curves are addressed by object path and property, so the
 * assertions also cover what a clip must leave untouched. The last tests pass JSON text to
 * ParseClip and compare two ways of evaluating one curve.
 */
using System.Numerics;
using Engine.Animation;
using Engine.UI;
using static Engine.Tests.Animation.AnimationTestRig;

namespace Engine.Tests.Animation;

public class ClipSamplingTests : EngineFixture
{
    /// <summary>
    /// The turn covers 40 degrees a second. Looped, 2.5 s folds to 0.5 s and gives 20, and -0.5 s
    /// folds to 1.5 s and gives 60; unlooped, the time is held between 0 and 2 s.
    /// </summary>
    [Theory]
    // clip length 2 s, arm turns 0 -> 80 degrees
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 1f, 40f)]
    [InlineData(true, 2.5f, 20f)]   // a looping clip wraps
    [InlineData(true, -0.5f, 60f)]  // and wraps backwards
    [InlineData(false, 2.5f, 80f)]  // a clip that does not loop holds its last pose
    [InlineData(false, -1f, 0f)]    // and its first before the start
    public void Sampling_a_clip_poses_the_bone_at_that_time(bool loop, float time, float expectedDegrees)
    {
        var body = Body();
        var clip = Turn("Swing", "Arm", 0f, 80f, length: 2f, loop: loop);

        clip.SampleAnimation(body, time);

        // An int as last argument counts decimal places; a float there, as in other tests, is an
        // absolute tolerance.
        Assert.Equal(expectedDegrees, AngleX(Bone(body, "Arm")), 2);
    }

    [Fact]
    public void Sampling_moves_only_what_the_clip_animates()
    {
        var body = Body();
        var arm = Bone(body, "Arm");
        // Set before sampling so that there is a Y angle to lose: the clip writes X alone, and the
        // rebuilt rotation must carry the rest over.
        arm.localRotation = QuaternionUtil.Euler(0f, 30f, 0f);
        var clip = new AnimationClip("Lift", 1f);
        clip.SetCurve("Arm", ClipProperty.LocalPositionY, AnimationCurve.Linear(0f, 1f, 1f, 2f));
        clip.SetCurve("Arm", ClipProperty.LocalEulerX, AnimationCurve.Constant(0f, 1f, 45f));

        clip.SampleAnimation(body, 0.5f);

        // Halfway through, the curve from 1 to 2 gives Y 1.5; X and Z have no curve and keep their
        // rest values.
        Assert.Equal(new Vector3(0.3f, 1.5f, 0f), arm.localPosition);
        var e = QuaternionUtil.ToEuler(arm.localRotation);
        Assert.Equal(45f, e.X, 2);
        Assert.Equal(30f, e.Y, 2); // the axis the clip leaves alone keeps its value
        Assert.Equal(new Vector3(0.1f, 0.9f, 0f), Bone(body, "Leg").localPosition);
    }

    [Fact]
    public void A_single_bone_name_finds_the_bone_anywhere_below_and_a_missing_path_is_skipped()
    {
        var body = Body();
        var clip = new AnimationClip("Grab", 1f);
        clip.SetCurve("Hand", ClipProperty.LocalScaleX, AnimationCurve.Constant(0f, 1f, 2f));
        // No bone has this path, so sampling must pass over the curve without throwing and still
        // scale the hand.
        clip.SetCurve("Arm/Missing", ClipProperty.LocalScaleX, AnimationCurve.Constant(0f, 1f, 3f));

        clip.SampleAnimation(body, 0f);

        Assert.Equal(2f, Bone(body, "Hand").localScale.X);
    }

    [Fact]
    public void Clips_drive_ui_alpha_colour_anchored_position_and_the_active_flag()
    {
        var panel = new GameObject("Panel");
        var group = panel.AddComponent<CanvasGroup>();
        var pointer = new GameObject("Pointer");
        pointer.transform.SetParent(panel.transform, false);
        var rect = pointer.AddComponent<RectTransform>();
        var image = pointer.AddComponent<Image>();
        var badge = new GameObject("Badge");
        badge.transform.SetParent(panel.transform, false);
        var clip = new AnimationClip("Appear", 1f);
        clip.SetCurve("", ClipProperty.Alpha, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        clip.SetCurve("Pointer", ClipProperty.ColorG, AnimationCurve.Constant(0f, 1f, 0.25f));
        clip.SetCurve("Pointer", ClipProperty.AnchoredPositionY, AnimationCurve.Linear(0f, 0f, 1f, 100f));
        clip.SetCurve("Badge", ClipProperty.Active, AnimationCurve.Constant(0f, 1f, 0f));

        // At a quarter of the clip the 0 to 1 alpha ramp gives 0.25 and the 0 to 100 position ramp
        // gives 25; the constant 0 on Active switches the badge off.
        clip.SampleAnimation(panel, 0.25f);

        Assert.Equal(0.25f, group.alpha, 4);
        Assert.Equal(0.25f, image.color.g, 4);
        Assert.Equal(25f, rect.anchoredPosition.Y, 3);
        Assert.False(badge.activeSelf);
    }

    [Fact]
    public void A_clip_file_reads_curves_with_and_without_tangents_and_events_in_time_order()
    {
        // A key is written as [time, value], as [time, value, inTangent, outTangent] or as an
        // object. The events are listed latest first, so the sorted result below cannot come from
        // the order of the text.
        var clip = AnimationContent.ParseClip("""
        {
          "name": "Step", "length": 1, "loop": true,
          "curves": [
            { "path": "Leg", "property": "localEulerAngles.x", "keys": [[0, 20], [0.5, -20], [1, 20]] },
            { "path": "Arm", "property": "localPosition.y", "keys": [{ "time": 0, "value": 1, "inTangent": 0, "outTangent": 2 }, [1, 3, 2, 0]] }
          ],
          "events": [ { "time": 0.75, "function": "OnStep", "string": "Right" }, { "time": 0.25, "function": "OnStep", "string": "Left", "int": 2, "float": 0.5 } ]
        }
        """);

        Assert.Equal(("Step", 1f, true), (clip.name, clip.length, clip.isLooping));
        Assert.Equal(new[] { "Left", "Right" }, clip.events.Select(e => e.stringParameter));
        Assert.Equal((2, 0.5f), (clip.events[0].intParameter, clip.events[0].floatParameter));
        var leg = clip.curves.Single(c => c.path == "Leg").curve;
        Assert.Equal(-20f, leg.Evaluate(0.5f), 3);
        // Smooth keys: the middle one is a turning point, and the looping ends meet with one slope.
        Assert.Equal(0f, leg.keys[1].outTangent);
        Assert.Equal(leg.keys[0].outTangent, leg.keys[2].inTangent);
        var arm = clip.curves.Single(c => c.path == "Arm").curve;
        Assert.Equal(2f, arm.Evaluate(0.5f), 3); // tangents given: a straight line
    }

    /// <summary>
    /// The cases are an unknown component w, key times that run backwards, and a curve with no
    /// keys. Assert.Throws wants exactly FormatException; a derived type would fail.
    /// </summary>
    [Theory]
    [InlineData("""{ "curves": [ { "path": "A", "property": "localPosition.w", "keys": [[0, 1]] } ] }""")]
    [InlineData("""{ "curves": [ { "path": "A", "property": "localPosition.x", "keys": [[1, 1], [0, 2]] } ] }""")]
    [InlineData("""{ "curves": [ { "path": "A", "property": "localPosition.x", "keys": [] } ] }""")]
    public void A_malformed_clip_file_is_refused_with_a_reason(string json)
        => Assert.Throws<FormatException>(() => AnimationContent.ParseClip(json));

    [Fact]
    public void Searching_from_the_last_key_gives_the_same_values_as_a_fresh_search()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(0.3f, 2f), new Keyframe(0.7f, -1f, 3f, -2f), new Keyframe(1f, 0.5f));
        // Passed by ref and carried from one time to the next, so a search may start before, after
        // or far from the right key. The times include 0.3, exactly on a key, and 1.2 and -0.1,
        // beyond the ends; results must match with no tolerance.
        int cursor = 0;
        // Forward, backward and jumping times all through one cursor.
        foreach (float t in new[] { 0.1f, 0.2f, 0.5f, 0.9f, 0.05f, 0.95f, 0.31f, 0.3f, 1.2f, -0.1f, 0.69f })
            Assert.Equal(curve.Evaluate(t), curve.Evaluate(t, ref cursor));
    }
}
