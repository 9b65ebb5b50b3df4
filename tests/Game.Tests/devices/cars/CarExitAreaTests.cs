/*
 * Checks how a car finds a place for its occupant to get out. CarExitArea lays a ring of points
 * around itself, tests them in order against obstacles, and moves the get-out transform to the
 * first free one. The tests first pin down the ring geometry, then the check of a single point,
 * and finally CanExit, which joins both. Obstacles are box colliders, and a frame is run after
 * placing them before the area is queried. Ring points lie at the area's height, while the points
 * CanExit checks are raised by 0.3.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Devices.Cars;

public class CarExitAreaTests : GameFixture
{
    /// <summary>
    /// The get-out point is a child one unit to the left, so its authored local position is (-1, 0,
    /// 0); later tests rely on that value.
    /// </summary>
    static CarExitArea Area(Vector3 at, float yaw = 0f, float scale = 1f)
    {
        var go = new GameObject("Area");
        go.transform.position = at;
        go.transform.rotation = QuaternionUtil.Euler(0f, yaw, 0f);
        go.transform.localScale = new Vector3(scale);
        var area = go.AddComponent<CarExitArea>();
        var getOut = new GameObject("GetOutPos").transform;
        getOut.SetParent(go.transform, false);
        getOut.localPosition = new Vector3(-1f, 0f, 0f);
        area.carGetOutPos = getOut;
        return area;
    }

    /// <summary>
    /// The first point is the area's left times size times scale, so size 1 at scale 2 equals size
    /// 2 at scale 1. Shift and yaw both turn the start: 90 degrees takes -X to +Z. The step is 360
    /// / numPoints in the same direction, so 4 points go -X, +Z, +X, and 8 points step by 45
    /// degrees.
    /// </summary>
    public static TheoryData<int, float, float, float, float, Vector3, Vector3> RingCases => new()
    {
        // numPoints, size, shift, scale, yaw, first point, second point (area at the origin)
        { 4, 2f, 0f, 1f, 0f, new Vector3(-2f, 0f, 0f), new Vector3(0f, 0f, 2f) },
        { 4, 1f, 0f, 2f, 0f, new Vector3(-2f, 0f, 0f), new Vector3(0f, 0f, 2f) },
        { 4, 2f, 90f, 1f, 0f, new Vector3(0f, 0f, 2f), new Vector3(2f, 0f, 0f) },
        { 4, 2f, 0f, 1f, 90f, new Vector3(0f, 0f, 2f), new Vector3(2f, 0f, 0f) },
        { 8, 1f, 0f, 1f, 0f, new Vector3(-1f, 0f, 0f), new Vector3(-MathF.Sqrt(0.5f), 0f, MathF.Sqrt(0.5f)) },
    };

    [Theory]
    [MemberData(nameof(RingCases))]
    public void The_ring_starts_on_the_areas_left_turned_by_the_shift_and_steps_evenly_round_the_vertical(int count, float size, float shift, float scale, float yaw, Vector3 first, Vector3 second)
    {
        var area = Area(Vector3.Zero, yaw, scale);
        area.numPoints = count;
        area.size = size;
        area.shift = shift;
        var points = area.GetPoints();
        Assert.Equal(count, points.Length);
        Assert.InRange(Vector3.Distance(first, points[0]), 0f, 1e-4f);
        Assert.InRange(Vector3.Distance(second, points[1]), 0f, 1e-4f);
    }

    [Fact]
    public void The_shape_scales_each_points_radius_by_its_place_along_the_ring()
    {
        var area = Area(new Vector3(3f, 0f, 0f));
        area.numPoints = 4;
        area.size = 1f;
        // The curve is read at i / numPoints, that is 0, 0.25, 0.5 and 0.75, which gives 1, 1.5, 2
        // and 2.5. Its end value 3 is not reached, since position 1 would be the first point
        // again.
        area.shape = AnimationCurve.Linear(0f, 1f, 1f, 3f);
        var points = area.GetPoints();
        float[] expected = { 1f, 1.5f, 2f, 2.5f };
        for (int i = 0; i < 4; i++)
            Assert.InRange(Vector3.Distance(points[i], area.transform.position), expected[i] - 1e-3f, expected[i] + 1e-3f);
    }

    [Fact]
    public void A_point_is_reachable_where_nothing_stands_and_not_inside_a_wall_off_the_navigation_mesh()
    {
        var area = Area(Vector3.Zero);
        var wall = new GameObject("Wall");
        // Fills x 4.5 to 5.5, y 0 to 2 and z -2 to 2, so the second point tested lies inside it.
        wall.transform.position = new Vector3(5f, 1f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 4f);
        Runtime.Frames(1);
        Assert.True(area.IsPointReachable(new Vector3(-3f, 0.3f, 0f)));
        Assert.False(area.IsPointReachable(new Vector3(5f, 0.3f, 0f)));
        // Head height counts: a beam just under 1.8 m blocks.
        var beam = new GameObject("Beam");
        // The beam spans y 1.8 to 2.0 above the point that was free a moment ago. Its underside is
        // 1.5 above the tested height of 0.3, so the check must cover a standing body and not just
        // the spot itself.
        beam.transform.position = new Vector3(-3f, 1.9f, 0f);
        beam.AddComponent<BoxCollider>().size = new Vector3(1f, 0.2f, 1f);
        Runtime.Frames(1);
        Assert.False(area.IsPointReachable(new Vector3(-3f, 0.3f, 0f)));
    }

    [Fact]
    public void The_diagnostics_name_the_point_and_say_it_is_off_the_mesh()
    {
        var area = Area(Vector3.Zero);
        area.numPoints = 4;
        area.size = 2f;
        var wall = new GameObject("Wall");
        // Covers (-2, 0, 0), which is point 0 of this ring.
        wall.transform.position = new Vector3(-2f, 1f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
        Runtime.Frames(1);
        var log = new List<string>();
        void Listen(LogEntry e) => log.Add(e.Message);
        // The handler is removed again below, so messages logged later do not reach this list.
        EngineLog.MessageLogged += Listen;
        area.Test(0);
        // The ring has indices 0 to 3. Index 9 must add no "Check point" line, which is why
        // exactly one is expected.
        area.Test(9);
        EngineLog.MessageLogged -= Listen;
        Assert.Contains(log, m => m.StartsWith("Check point "));
        Assert.Contains("Not on navmesh", log);
        Assert.Single(log, m => m.StartsWith("Check point "));
        // Logging must not stay switched on after a test call.
        Assert.False(area.log);
    }

    [Fact]
    public void Can_exit_takes_the_first_free_point_raised_and_moves_the_get_out_point_there()
    {
        var area = Area(Vector3.Zero);
        area.numPoints = 4;
        area.size = 2f;
        var wall = new GameObject("Wall");
        // Blocks point 0, so the search moves on to point 1 at (0, 0, 2), which is returned at
        // height 0.3.
        wall.transform.position = new Vector3(-2f, 1f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
        Runtime.Frames(1);
        Assert.True(area.CanExit(false, out var point));
        Assert.InRange(Vector3.Distance(new Vector3(0f, 0.3f, 2f), point), 0f, 1e-4f);
        Assert.InRange(Vector3.Distance(point, area.carGetOutPos!.position), 0f, 1e-4f);
    }

    [Fact]
    public void Boxed_in_there_is_no_exit_unless_forced_and_a_forced_exit_leaves_the_get_out_point_alone()
    {
        var area = Area(Vector3.Zero);
        area.numPoints = 8;
        area.size = 2f;
        var box = new GameObject("Box");
        box.transform.position = new Vector3(0f, 1f, 0f);
        // Reaches 3 units to each side, so all eight points at radius 2 are inside it.
        box.AddComponent<BoxCollider>().size = new Vector3(6f, 2f, 6f);
        Runtime.Frames(1);
        // Moved far away first; otherwise a return to the authored place could not be told from
        // never having moved.
        area.carGetOutPos!.position = new Vector3(9f, 9f, 9f);
        Assert.False(area.CanExit(false, out var last));
        // The get-out point went back to where it was authored; the answer is the last point tried.
        Assert.Equal(new Vector3(-1f, 0f, 0f), area.carGetOutPos.localPosition);
        Assert.InRange(Vector3.Distance(area.GetPoints()[7] + new Vector3(0f, 0.3f, 0f), last), 0f, 1e-4f);

        Assert.True(area.CanExit(true, out var forced));
        // The forced answer matches a ring point at its own height, without the 0.3 added to
        // checked points.
        Assert.Contains(area.GetPoints(), p => Vector3.Distance(p, forced) < 1e-4f);
        Assert.Equal(new Vector3(-1f, 0f, 0f), area.carGetOutPos.localPosition);
    }
}
