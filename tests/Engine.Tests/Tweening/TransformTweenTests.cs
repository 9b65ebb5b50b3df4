/*
 * Tests the tweens that drive a Transform: moves, scales, rotations, punches, shakes, paths and
 * jumps, and killing them by target. A test makes a fresh object through NewTransform, starts a
 * tween on it and steps the runtime by hand at 60 frames to the simulated second, so a frame count
 * stands for a moment in the tween. Where the way matters as much as the end, the test samples the
 * transform after each frame and keeps the extremes.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TransformTweenTests : EngineFixture
{
    static Transform NewTransform(string name = "thing") => new GameObject(name).transform;

    [Fact]
    public void Destroying_the_target_stops_its_tweens_without_errors()
    {
        var log = CaptureLog();
        var t = NewTransform();
        bool killed = false, completed = false;
        var tween = t.MoveTo(new Vector3(5, 0, 0), 1f).OnKill(() => killed = true).OnComplete(() => completed = true);
        Runtime.Frames(10);
        EngineObject.Destroy(t.gameObject);
        // The tween had 50 frames left, so 70 more would have completed it had it outlived its
        // object; completed staying false shows that the kill came first.
        Runtime.Frames(70);
        Assert.False(tween.IsActive());
        Assert.True(killed);
        Assert.False(completed);
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Kill_by_target_takes_only_that_targets_tweens()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        a.MoveX(1f, 1f);
        a.ScaleTo(2f, 1f);
        var other = b.MoveX(1f, 1f);
        Assert.True(Tween.IsTweening(a));
        Assert.Equal(2, a.KillTweens());
        Assert.False(Tween.IsTweening(a));
        Assert.True(other.IsPlaying());
        // No frame has run yet, so b can only reach X = 1 because complete: true applies the end
        // value before the kill.
        Assert.Equal(1, Tween.Kill(b, complete: true));
        Assert.Equal(1f, b.position.X);
    }

    [Fact]
    public void One_axis_moves_and_scales_leave_the_other_axes_alone()
    {
        var t = NewTransform();
        t.localPosition = new Vector3(1, 2, 3);
        t.localScale = new Vector3(1, 2, 3);
        t.LocalMoveY(10f, 0.5f);
        t.ScaleY(5f, 0.5f);
        Runtime.Frames(40);
        Assert.Equal(new Vector3(1, 10, 3), t.localPosition);
        Assert.Equal(new Vector3(1, 5, 3), t.localScale);
    }

    [Fact]
    public void Local_rotate_takes_the_shortest_way()
    {
        var t = NewTransform();
        t.localRotation = QuaternionUtil.Euler(0, 10, 0);
        t.LocalRotateTo(new Vector3(0, 350, 0), 1f).SetEase(Ease.Linear);
        // From 10 to 350 the short way is 20 degrees through 0, so the angle from identity stays
        // within 10; the long way would pass 180.
        float widest = 0f;
        for (int i = 0; i < 60; i++)
        {
            Runtime.Frame();
            widest = MathF.Max(widest, QuaternionUtil.Angle(Quaternion.Identity, t.localRotation));
        }
        Assert.True(widest <= 10.01f, $"went {widest} degrees away from 0");
        Assert.True(QuaternionUtil.Angle(QuaternionUtil.Euler(0, 350, 0), t.localRotation) < 0.01f);
    }

    [Fact]
    public void Incremental_full_turns_keep_turning()
    {
        var t = NewTransform();
        // FastBeyond360 keeps the full 360 degrees, which a shortest-way rotation would reduce to
        // no movement, and Incremental starts each turn where the last one ended.
        t.LocalRotateTo(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        Runtime.Frames(15);
        Assert.Equal(90f, QuaternionUtil.ToEuler(t.localRotation).Y, 1);
        // 105 frames in total make 1.75 turns, 630 degrees, which reads as 270.
        Runtime.Frames(60 + 30);
        Assert.Equal(270f, QuaternionUtil.ToEuler(t.localRotation).Y, 1);
    }

    [Fact]
    public void Punch_swings_out_and_comes_back()
    {
        var t = NewTransform();
        t.localPosition = new Vector3(1, 1, 1);
        t.PunchPosition(new Vector3(0, 2, 0), 1f, vibrato: 4, elasticity: 0f);
        // Offsets from the start height of 1. The range check below lets damping cut the swing
        // short of the full 2 but demands at least half of it.
        float highest = 0f, lowest = 0f;
        for (int i = 0; i < 61; i++)
        {
            Runtime.Frame();
            float y = t.localPosition.Y - 1f;
            highest = MathF.Max(highest, y);
            lowest = MathF.Min(lowest, y);
            Assert.Equal(1f, t.localPosition.X);
        }
        Assert.InRange(highest, 1f, 2f);
        Assert.Equal(0f, lowest); // no elasticity: never swings past the start
        Assert.Equal(new Vector3(1, 1, 1), t.localPosition);
    }

    [Fact]
    public void Punch_rotation_with_elasticity_swings_both_ways_and_returns()
    {
        var t = NewTransform();
        t.PunchRotation(new Vector3(0, 0, 30), 0.5f, vibrato: 6, elasticity: 1f);
        float min = 0f, max = 0f;
        for (int i = 0; i < 31; i++)
        {
            Runtime.Frame();
            // DeltaAngle gives a signed angle, so a reading of 350 counts as -10 and swings to
            // both sides can be compared.
            float z = MathUtil.DeltaAngle(0f, QuaternionUtil.ToEuler(t.localRotation).Z);
            min = MathF.Min(min, z);
            max = MathF.Max(max, z);
        }
        Assert.True(max > 5f && min < -5f, $"{min}..{max}");
        Assert.True(max <= 30f && min >= -30f);
        Assert.True(QuaternionUtil.Angle(Quaternion.Identity, t.localRotation) < 0.01f);
    }

    [Theory]
    [InlineData(true, ShakeRandomness.Full)]
    [InlineData(false, ShakeRandomness.Harmonic)]
    public void Shake_stays_within_its_strength_and_ends_at_rest(bool fadeOut, ShakeRandomness mode)
    {
        var t = NewTransform();
        t.localPosition = new Vector3(5, 0, 0);
        t.ShakePosition(1f, new Vector3(0.5f, 0.5f, 0f), vibrato: 20, randomness: 90f, fadeOut: fadeOut, mode: mode);
        // Without this flag a shake that did nothing would pass the range checks.
        bool moved = false;
        for (int i = 0; i < 61; i++)
        {
            Runtime.Frame();
            var off = t.localPosition - new Vector3(5, 0, 0);
            Assert.InRange(MathF.Abs(off.X), 0f, 0.5001f);
            Assert.InRange(MathF.Abs(off.Y), 0f, 0.5001f);
            Assert.Equal(0f, off.Z);
            moved |= off.Length() > 0.1f;
        }
        Assert.True(moved);
        Assert.Equal(new Vector3(5, 0, 0), t.localPosition);
    }

    [Fact]
    public void Linear_closed_path_visits_each_point_at_constant_speed_and_returns()
    {
        var t = NewTransform();
        var square = new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) };
        t.PathMove(square, 4f, PathType.Linear, closed: true).SetEase(Ease.Linear);
        // Starting at the origin, the closed path has four sides of length 1 over 4 s: 60 frames a
        // side. The last wait covers the remaining two sides and one spare frame.
        Runtime.Frames(60);
        Assert.True(Vector3.Distance(square[0], t.position) < 0.01f);
        Runtime.Frames(60);
        Assert.True(Vector3.Distance(square[1], t.position) < 0.01f);
        Runtime.Frames(121);
        Assert.Equal(Vector3.Zero, t.position);
    }

    [Fact]
    public void Catmull_rom_path_passes_through_its_points_smoothly()
    {
        var t = NewTransform();
        var pts = new[] { new Vector3(2, 0, 0), new Vector3(2, 0, 2), new Vector3(0, 0, 2) };
        t.PathMove(pts, 2f, PathType.CatmullRom, closed: true, subdivisions: 10).SetEase(Ease.Linear).SetLoops(-1);
        // The object may pass a point between two frames, so the closest approach is kept per
        // point, starting from MaxValue so that the first distance replaces it.
        var nearest = new float[pts.Length];
        Array.Fill(nearest, float.MaxValue);
        Vector3 prev = t.position;
        float longestStep = 0f;
        for (int i = 0; i < 120; i++)
        {
            Runtime.Frame();
            for (int k = 0; k < pts.Length; k++) nearest[k] = MathF.Min(nearest[k], Vector3.Distance(pts[k], t.position));
            longestStep = MathF.Max(longestStep, Vector3.Distance(prev, t.position));
            prev = t.position;
        }
        foreach (var n in nearest) Assert.True(n < 0.15f, $"missed a point by {n}");
        // The straight sides would total 8 units over 120 frames, about 0.07 a frame; 0.3 leaves
        // room for the curve but not for a jump between points.
        Assert.True(longestStep < 0.3f, $"jumped {longestStep}");
        Assert.True(t.position.Length() < 0.15f);
    }

    [Fact]
    public void Jump_lands_on_the_end_point_after_rising()
    {
        var t = NewTransform();
        t.JumpTo(new Vector3(4, 0, 0), 2f, 1, 1f).SetEase(Ease.Linear);
        // Halfway through the single jump: half the distance in X and the full height of 2 in Y.
        Runtime.Frames(30);
        Assert.Equal(2f, t.position.X, 2);
        Assert.Equal(2f, t.position.Y, 2);
        Runtime.Frames(31);
        Assert.Equal(new Vector3(4, 0, 0), t.position);
    }
}
