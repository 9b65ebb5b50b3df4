/*
 * Checks the line renderer's points, mesh and colours, and how the trail renderer records and ages
 * its points. Several line tests build a LineStrip for a fixed viewer and measure its corners, so
 * widths and caps are checked on the triangles themselves. Trail tests move the object, run a
 * frame and count points; their numbers rely on frames of 1/60 s.
 */
using System.Numerics;
using Engine.Effects;

namespace Engine.Tests.Effects;

public class LineAndTrailTests : EngineFixture
{
    static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Frame();
    }

    static LineRenderer Line(Vector3 at, bool world, params Vector3[] points)
    {
        var go = new GameObject("Line");
        go.transform.position = at;
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = world;
        line.SetPositions(points);
        return line;
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 5f)]
    public void Positions_read_back_as_set_and_local_ones_follow_the_object_into_the_world(bool world, float shift)
    {
        // The object stands at x = 5, so point 1 at x = 2 stays at 2 when positions are in world
        // space and lands at 7 when they are local. GetPosition gives back the stored value in
        // both cases.
        var line = Line(new Vector3(5f, 0f, 0f), world, new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 0f), new Vector3(4f, 0f, 0f));

        Assert.Equal(3, line.positionCount);
        Assert.Equal(new Vector3(2f, 1f, 0f), line.GetPosition(1));
        var all = new Vector3[3];
        Assert.Equal(3, line.GetPositions(all));
        Assert.Equal(new Vector3(4f, 0f, 0f), all[2]);
        Assert.Equal(new Vector3(2f + shift, 1f, 0f), line.GetWorldPosition(1));
        // Index 3 equals the count, so it is out of range; setting a position doesn't grow the
        // line.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.Zero));

        // Growing the count adds points at zero, as index 3 shows before anything is set there.
        line.positionCount = 5;
        line.SetPosition(4, Vector3.One);
        Assert.Equal(Vector3.Zero, line.GetPosition(3));
        Assert.Equal(Vector3.One, line.GetPosition(4));
    }

    /// <summary>The strip's triangles for a viewer straight above the line.</summary>
    static LineStrip Strip(LineRenderer line)
    {
        var strip = new LineStrip();
        line.BuildStrip(strip, new Vector3(1f, 50f, 0f), new StripScratch());
        return strip;
    }

    static IEnumerable<Vector3> Corners(LineStrip s) => s.vertices.Take(s.count).Select(v => v.position);

    [Fact]
    public void The_strip_faces_the_viewer_and_runs_from_the_start_width_to_the_end_width()
    {
        var line = Line(Vector3.Zero, true, new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f));
        line.startWidth = 0.4f;
        line.endWidth = 0.1f;
        line.widthMultiplier = 2f;

        var strip = Strip(line);

        // One segment is two triangles, with three vertices each and none shared.
        Assert.Equal(6, strip.count);
        var corners = Corners(strip).ToList();
        // Seen from above the strip lies flat, across the line's direction.
        Assert.All(corners, p => Assert.Equal(0f, p.Y, 4));
        // Widths are scaled by the multiplier: 0.4 * 2 = 0.8 at the start and 0.1 * 2 = 0.2 at the
        // end. They are measured across Z because the line runs along X.
        Assert.Equal(0.8f, corners.Where(p => p.X < 1f).Max(p => p.Z) - corners.Where(p => p.X < 1f).Min(p => p.Z), 4);
        Assert.Equal(0.2f, corners.Where(p => p.X > 1f).Max(p => p.Z) - corners.Where(p => p.X > 1f).Min(p => p.Z), 4);
    }

    [Fact]
    public void A_width_curve_narrows_the_middle_and_caps_round_the_ends_beyond_the_last_points()
    {
        var line = Line(Vector3.Zero, true, new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f));
        line.widthCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 0.5f), new Keyframe(1f, 1f));
        line.widthMultiplier = 0.2f;
        line.numCapVertices = 5;

        var strip = Strip(line);

        var corners = Corners(strip).ToList();
        var middle = corners.Where(p => MathF.Abs(p.X - 1f) < 1e-4f).ToList();
        // The curve gives 0.5 at the middle point, and 0.5 * 0.2 = 0.1.
        Assert.Equal(0.1f, middle.Max(p => p.Z) - middle.Min(p => p.Z), 4);
        // Two segments of two triangles and a six-triangle half disc at each end.
        Assert.Equal(3 * (2 * 2 + 2 * 6), strip.count);
        // A cap's radius is half the end width, 0.1, so the strip reaches from -0.1 to 2.1.
        Assert.Equal(-0.1f, corners.Min(p => p.X), 3);
        Assert.Equal(2.1f, corners.Max(p => p.X), 3);
    }

    [Fact]
    public void Corner_vertices_round_a_bend()
    {
        var line = Line(Vector3.Zero, true, new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 1f));
        line.widthMultiplier = 0.2f;
        int plain = Strip(line).count;

        line.numCornerVertices = 5;

        // Five corner vertices add ten triangles of three vertices at the one bend, 30 vertices in
        // all.
        Assert.Equal(plain + 2 * 5 * 3, Strip(line).count);
    }

    [Fact]
    public void Colours_run_from_start_to_end_or_along_the_gradient()
    {
        var line = Line(Vector3.Zero, true, new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f));
        line.startColor = Color.red;
        line.endColor = Color.blue;
        Assert.Equal(Color.Lerp(Color.red, Color.blue, 0.5f), line.ColorAt(0.5f));

        line.colorGradient = new Gradient(Color.green, Color.white);
        Assert.Equal(Color.green, line.ColorAt(0f));
        Assert.Equal(Color.white, line.ColorAt(1f));
    }

    static TrailRenderer Trail(float time, float minDistance)
    {
        var go = new GameObject("Comet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = time;
        trail.minVertexDistance = minDistance;
        return trail;
    }

    [Fact]
    public void A_trail_records_where_its_object_went_and_drops_points_older_than_its_time()
    {
        var trail = Trail(0.5f, 0.1f);
        for (int i = 0; i < 60; i++)
        {
            trail.transform.position = new Vector3(i * 0.2f, 0f, 0f);
            Runtime.Frame();
        }

        // Half a second of frames at 60 a second, one point each (they are 0.2 m apart).
        Assert.InRange(trail.positionCount, 30, 31);
        // The newest point is last, at 59 * 0.2 = 11.8, and the oldest is first, no further back
        // than 28 * 0.2 = 5.6.
        Assert.Equal(59 * 0.2f, trail.GetPosition(trail.positionCount - 1).X, 4);
        Assert.True(trail.GetPosition(0).X >= (59 - 31) * 0.2f, $"{trail.GetPosition(0)}");
    }

    [Fact]
    public void Standing_still_adds_no_points_and_the_old_ones_drain_away()
    {
        var trail = Trail(0.25f, 0.1f);
        for (int i = 0; i < 5; i++)
        {
            trail.transform.position = new Vector3(i, 0f, 0f);
            Runtime.Frame();
        }
        Assert.Equal(5, trail.positionCount);

        // A life of 0.25 s is 15 frames. Ten frames on, the oldest point is about 14 frames old
        // and still there; after ten more even the newest of the five is past its time, yet the
        // count settles at one, not zero.
        Frames(10);
        Assert.Equal(5, trail.positionCount);
        Frames(10);

        Assert.Equal(1, trail.positionCount);
    }

    [Fact]
    public void Clear_forgets_the_points_and_a_trail_not_emitting_records_none()
    {
        var trail = Trail(5f, 0.01f);
        for (int i = 0; i < 5; i++)
        {
            trail.transform.position = new Vector3(i, 0f, 0f);
            Runtime.Frame();
        }

        trail.Clear();
        Assert.Equal(0, trail.positionCount);

        // The object still moves far enough to record a point each frame, so the zero comes from
        // emitting being off.
        trail.emitting = false;
        for (int i = 0; i < 5; i++)
        {
            trail.transform.position = new Vector3(0f, i, 0f);
            Runtime.Frame();
        }
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void An_autodestructing_trail_takes_its_object_once_its_last_point_is_gone()
    {
        var trail = Trail(0.1f, 0.01f);
        trail.autodestruct = true;
        var go = trail.gameObject;
        for (int i = 0; i < 3; i++)
        {
            trail.transform.position = new Vector3(i, 0f, 0f);
            Runtime.Frame();
        }
        trail.emitting = false;

        // Ten frames outlast the 0.1 s life, which is six. With emitting off no last point is kept
        // at the object, so the trail can run empty.
        Frames(10);

        Assert.False(EngineObject.IsAlive(go));
    }
}
