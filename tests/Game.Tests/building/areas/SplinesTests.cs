/*
 * Checks the spline functions against values that can be worked out by hand. The first tests
 * evaluate single points of a curve, the next ones sample whole curves and their curvature through
 * MakeSpline and MakeCurvature, and the last ones resample polylines into equal steps. One rule
 * runs through the sampling and resampling tests: n steps give n + 1 points, so both ends are
 * included.
 */
using System.Numerics;

namespace Game.Tests.Building.Areas;

// Pure maths: no engine needed.
public class SplinesTests
{
    const float Eps = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
        => Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    public static TheoryData<float, float, float> BezierCases => new()
    {
        // t, expected x, expected y for anchors (0,0) → (4,0), controls (0,4) and (4,4)
        { 0f, 0f, 0f },
        { 1f, 4f, 0f },
        { 0.5f, 2f, 3f },
        { 0.25f, 0.625f, 2.25f },
    };

    /// <summary>
    /// Note the order of the arguments: first anchor, its control, second anchor, its control. At t
    /// 0.25 the weights of the two controls are 0.421875 and 0.140625, so y = 4 × 0.5625 = 2.25,
    /// and x = 4 × (0.140625 + 0.015625) = 0.625. The 3D call keeps z at 1 throughout, which the
    /// curve must preserve.
    /// </summary>
    [Theory, MemberData(nameof(BezierCases))]
    public void Bezier_points_follow_the_cubic_in_2D_and_3D(float t, float x, float y)
    {
        var p2 = Splines.GetBezierPoint(new Vector2(0, 0), new Vector2(0, 4), new Vector2(4, 0), new Vector2(4, 4), t);
        Assert.Equal(x, p2.X, 4);
        Assert.Equal(y, p2.Y, 4);
        var p3 = Splines.GetBezierPoint3D(new Vector3(0, 0, 1), new Vector3(0, 4, 1), new Vector3(4, 0, 1), new Vector3(4, 4, 1), t);
        Near(new Vector3(x, y, 1), p3);
    }

    /// <summary>
    /// Coinciding neighbours have a distance of zero, and dividing by that would turn the result
    /// into NaN or infinity. Each row repeats a different pair, as each could fail separately.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> RepeatedPoints => new()
    {
        { new(0, 0, 0), new(0, 0, 0), new(1, 0, 0), new(2, 0, 1) },   // p0 = p1
        { new(0, 0, 0), new(1, 0, 0), new(1, 0, 0), new(2, 0, 1) },   // p1 = p2
        { new(0, 0, 0), new(1, 0, 0), new(2, 0, 1), new(2, 0, 1) },   // p2 = p3
        { new(1, 0, 0), new(1, 0, 0), new(1, 0, 0), new(1, 0, 0) },   // all one point
    };

    [Theory, MemberData(nameof(RepeatedPoints))]
    public void Repeated_points_give_finite_points_and_curvature_that_start_and_end_on_the_segment(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        // Steps of 0.125 are exact in binary, so the loop meets t = 1 itself and tests nine
        // values.
        for (float t = 0; t <= 1f; t += 0.125f)
        {
            var p = Splines.GetSplinePoint3D(p0, p1, p2, p3, t);
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"t {t}: {p}");
            Assert.True(float.IsFinite(Splines.GetCurvature3D(p0, p1, p2, p3, t)), $"curvature at t {t}");
            var q = Splines.GetSplinePoint(new Vector2(p0.X, p0.Z), new Vector2(p1.X, p1.Z), new Vector2(p2.X, p2.Z), new Vector2(p3.X, p3.Z), t);
            Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y));
        }
        // The curve runs from p1 to p2 only; p0 and p3 shape it but are not passed through.
        Near(p1, Splines.GetSplinePoint3D(p0, p1, p2, p3, 0f));
        Near(p2, Splines.GetSplinePoint3D(p0, p1, p2, p3, 1f));
    }

    [Fact]
    public void Evenly_spaced_points_on_a_line_give_the_line_itself()
    {
        var mid = Splines.GetSplinePoint3D(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), 0.5f);
        Near(new Vector3(1.5f, 0, 0), mid);
        // At 1 all powers are 1, so the result is just the sum of the coefficients, 1 + 1 + 1 +
        // 0.5; this does not show which coefficient belongs to which power.
        Assert.Equal(3.5f, Splines.EvalCubicPoly(new Vector4(1, 1, 1, 0.5f), 1f), 5);
        Assert.Equal(2f, Splines.VectorDistanceSquared(new Vector2(0, 0), new Vector2(1, 1)), 5);
        Assert.Equal(3f, Splines.VectorDistanceSquared(new Vector3(0, 0, 0), new Vector3(1, 1, 1)), 5);
    }

    static readonly Vector3[] Square = { new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1) };

    [Fact]
    public void A_closed_spline_of_four_points_takes_ten_samples_a_side_and_ends_at_the_first_point()
    {
        Splines.MakeSpline(out Vector3[] spline, Square, 40, true);

        Assert.Equal(41, spline.Length);
        // 40 steps over 4 sides put the corners at indices 0, 10, 20 and 30, and index 40 closes
        // the loop. Index 5 is the middle of the side along z = 0; the square lies at positive z,
        // so a negative z is outside.
        for (int side = 0; side < 4; side++) Near(Square[side], spline[side * 10], 1e-3f);
        Near(Square[0], spline[40]);
        // The corners are rounded outward a little, never inward past the sides' midpoints.
        Assert.True(spline[5].Z < 0f, $"the first side bulges out: {spline[5]}");
    }

    /// <summary>
    /// The ends of an open line have no outer neighbours, though a segment's formula takes four
    /// points. Whatever stands in for them must stay on the line, or y and z would drift from 2 and
    /// 3, and must not make the samples run backwards.
    /// </summary>
    [Fact]
    public void An_open_spline_of_two_points_is_the_straight_segment_between_them()
    {
        var a = new Vector3(1, 2, 3);
        var b = new Vector3(5, 2, 3);
        Splines.MakeSpline(out Vector3[] spline, new[] { a, b }, 8, false);

        Assert.Equal(9, spline.Length);
        Near(a, spline[0]);
        Near(b, spline[8]);
        for (int i = 1; i < 9; i++)
        {
            Assert.Equal(2f, spline[i].Y, 4);
            Assert.Equal(3f, spline[i].Z, 4);
            Assert.True(spline[i].X > spline[i - 1].X, "samples advance along the segment");
        }

        Splines.MakeSpline(out Vector2[] flat, new[] { new Vector2(0, 0), new Vector2(2, 0) }, 4, false);
        Assert.Equal(5, flat.Length);
        Assert.Equal(new Vector2(2, 0), flat[4]);
    }

    [Fact]
    public void An_open_spline_through_three_points_passes_each_of_them()
    {
        var pts = new Vector3[] { new(0, 0, 0), new(2, 0, 0), new(2, 0, 2) };
        Splines.MakeSpline(out Vector3[] spline, pts, 20, false);
        Assert.Equal(21, spline.Length);
        Near(pts[0], spline[0]);
        // Two segments share 20 steps, so the middle point falls on index 10.
        Near(pts[1], spline[10], 1e-3f);
        Near(pts[2], spline[20]);
    }

    /// <summary>
    /// Too few points must give empty arrays and not null or an exception, so callers can loop over
    /// the result unchecked.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fewer_than_two_points_give_no_output(int count)
    {
        var pts = new Vector3[count];
        Splines.MakeSpline(out Vector3[] spline, pts, 10, true);
        Splines.MakeSpline(out Vector2[] flat, new Vector2[count], 10, false);
        Splines.MakeCurvature(out var curvature, pts, 10, true);
        Assert.Empty(spline);
        Assert.Empty(flat);
        Assert.Empty(curvature);
    }

    /// <summary>
    /// Reversing the square reverses each turn, so the sign alone tells the direction. The loop is
    /// closed and rounded, which is why no sample may be zero, even halfway along a side.
    /// </summary>
    [Fact]
    public void Curvature_is_positive_turning_one_way_in_the_ground_plane_and_negative_the_other()
    {
        Splines.MakeCurvature(out var forward, Square, 40, true);
        Splines.MakeCurvature(out var backward, Square.Reverse().ToArray(), 40, true);

        Assert.Equal(41, forward.Length);
        Assert.All(forward, k => Assert.True(k > 0f, $"{k}"));
        Assert.All(backward, k => Assert.True(k < 0f, $"{k}"));

        // Straight on: none.
        Assert.Equal(0f, Splines.GetCurvature3D(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), 0.3f), 5);
    }

    public static TheoryData<int, int> SegmentCounts => new()
    {
        // asked, steps taken (fewer than 3 become 2)
        { 0, 2 }, { 1, 2 }, { 2, 2 }, { 3, 3 }, { 8, 8 },
    };

    [Theory, MemberData(nameof(SegmentCounts))]
    public void Resampling_to_a_number_of_steps_keeps_both_ends_and_equal_spacing(int segments, int steps)
    {
        // The length is 3 + 1 = 4, and the doubled last point adds a piece of length zero that
        // must not upset the walk. With 8 steps of 0.5, the seventh point is at 3.5 along the
        // line, past the bend: (3, 0, 0.5).
        var line = new Vector3[] { new(0, 0, 0), new(3, 0, 0), new(3, 0, 1), new(3, 0, 1) };
        var result = Splines.NormalizeSegmentNum(line, segments);

        Assert.Equal(steps + 1, result.Length);
        Assert.Equal(line[0], result[0]);
        Assert.Equal(line[^1], result[^1]);
        float step = 4f / steps;
        for (int k = 1; k < steps; k++)
        {
            float s = k * step;
            var expected = s <= 3f ? new Vector3(s, 0, 0) : new Vector3(3, 0, s - 3f);
            Near(expected, result[k]);
        }
    }

    public static TheoryData<float, int> SegmentLengths => new()
    {
        // segment length asked, steps for a polyline 4 long: floor(4 / length) + 1, below 3 becomes 2
        { 1f, 5 }, { 0.5f, 9 }, { 0.3f, 14 }, { 3f, 2 }, { 10f, 2 },
    };

    /// <summary>
    /// The step is usually shorter than asked, because the count is rounded up to fill the line
    /// evenly: 4 / 0.3 = 13.3 gives 13 + 1 = 14 steps of about 0.286. A length of 10 gives 0 + 1 =
    /// 1, raised to 2.
    /// </summary>
    [Theory, MemberData(nameof(SegmentLengths))]
    public void Resampling_to_a_step_length_takes_floor_of_length_over_step_plus_one(float segmentLength, int steps)
    {
        var line = new Vector3[] { new(0, 0, 0), new(4, 0, 0) };
        var result = Splines.NormalizeSegmentLength(line, segmentLength);

        Assert.Equal(steps + 1, result.Length);
        Assert.Equal(line[0], result[0]);
        Assert.Equal(line[1], result[^1]);
        Near(new Vector3(4f / steps, 0, 0), result[1]);
    }

    [Fact]
    public void Resampling_a_single_point_repeats_it()
    {
        var result = Splines.NormalizeSegmentNum(new[] { new Vector3(1, 1, 1) }, 4);
        Assert.All(result, p => Assert.Equal(new Vector3(1, 1, 1), p));
        Assert.Empty(Splines.NormalizeSegmentLength(Array.Empty<Vector3>(), 1f));
    }
}
