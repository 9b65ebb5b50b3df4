/*
 * Checks curve values at, between and beyond the keys, without starting the engine.
 */
namespace Engine.Tests.Math;

public class AnimationCurveTests
{
    /// <summary>
    /// The line from (0, 2) to (2, 6) has slope 2, so 1.5 gives 2 + 3 = 5; -1 and 5 give the end
    /// values.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(1f, 4f)]
    [InlineData(1.5f, 5f)]
    [InlineData(2f, 6f)]
    [InlineData(5f, 6f)]
    public void Linear_curve_interpolates_and_holds_its_ends(float t, float expected)
        => Assert.Equal(expected, AnimationCurve.Linear(0f, 2f, 2f, 6f).Evaluate(t), 4);

    [Fact]
    public void Flat_tangents_ease_in_and_out_symmetrically()
    {
        var c = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        Assert.True(c.Evaluate(0.1f) < 0.1f);
        Assert.Equal(1f - c.Evaluate(0.25f), c.Evaluate(0.75f), 4);
    }

    [Fact]
    public void Keys_are_sorted_and_each_segment_uses_its_own_pair()
    {
        var c = new AnimationCurve(new Keyframe(2f, 0f), new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        Assert.Equal(new[] { 0f, 1f, 2f }, c.keys.Select(k => k.time));
        Assert.Equal(1f, c.Evaluate(1f), 4);
        // The values 0, 1, 0 mirror around time 1, so both midpoints must agree.
        Assert.Equal(c.Evaluate(0.5f), c.Evaluate(1.5f), 4);
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
    }
}
