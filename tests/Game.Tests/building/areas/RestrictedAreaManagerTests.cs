/*
 * Checks how outlines drawn on the ground become zones that refuse building parts. Most tests
 * author outlines through NewPath and AddPoint, either while a scene is built (SceneWithAreas) or
 * on a manager added directly, and then ask CanPlacingBuildingPart about a box or a part. Others
 * call the geometry underneath: splitting an outline into convex pieces, the point-in-polygon test
 * and the prism mesh. The shared outlines Square and L lie in the x/z plane, and the order of
 * their points matters, because the split gives different pieces for each direction.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;
using Trellmark.Features.Runtime.Buildings.Socket;
using TestSupport;

namespace Game.Tests.Building.Areas;

public class RestrictedAreaManagerTests : GameFixture
{
    static readonly Vector3[] Square = { new(3, 0, 3), new(6, 0, 3), new(6, 0, 6), new(3, 0, 6) };
    /// <summary>
    /// The notch is the missing quarter with x and z from 1 to 2. Index 3, (1, 0, 1), is the one
    /// inward corner, which makes the outline concave; the editing test below relies on these
    /// indices.
    /// </summary>
    static readonly Vector3[] L = { new(0, 0, 0), new(2, 0, 0), new(2, 0, 1), new(1, 0, 1), new(1, 0, 2), new(0, 0, 2) };

    /// <summary>A manager whose outlines are authored while its scene is built, before it starts, as the level does.</summary>
    static RestrictedAreaManager SceneWithAreas(params Vector3[][] outlines)
    {
        // The scene's build callback assigns this while LoadScene runs, so the manager can be
        // returned straight afterwards. Outlines are added inside the callback because the points
        // must exist before the manager starts.
        RestrictedAreaManager manager = null!;
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition("areas", _ =>
            {
                manager = new GameObject("RestrictedAreaManager").AddComponent<RestrictedAreaManager>();
                foreach (var outline in outlines)
                {
                    manager.NewPath();
                    foreach (var p in outline) manager.AddPoint(p);
                }
            }),
        });
        SceneManager.LoadScene(0);
        return manager;
    }

    /// <summary>
    /// Compares exactly: the order of the pieces, the order of points within a piece and the
    /// starting point all count, so an equally valid split in another order fails.
    /// </summary>
    static void SamePieces(Vector3[][] expected, List<List<Vector3>> actual)
    {
        Assert.Equal(expected.Length, actual.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], actual[i]);
    }

    /// <summary>
    /// Each box spans its centre plus and minus the half extents. The first refused one reaches 2.6
    /// + 0.5 = 3.1, past the side at 3; the box at height 60 starts at 59.5, above the prism's top;
    /// the long one starts at z 8 - 2.1 = 5.9, just inside the side at 6.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> SquareCases => new()
    {
        // box centre, half extents, allowed
        { new(1.5f, 0.5f, 1.5f), new(0.5f), true },             // far away
        { new(2.6f, 0.5f, 2.6f), new(0.5f), false },            // over the corner by 0.1 on both axes
        { new(2.5f, 0.5f, 4.5f), new(0.5f), true },             // touching the side, not inside
        { new(4.5f, 0.5f, 4.5f), new(0.5f), false },            // in the middle
        { new(4.5f, 60f, 4.5f), new(0.5f), true },              // above the prism's 50 up
        { new(4.5f, 0.5f, 8f), new(0.2f, 0.2f, 2.1f), false },  // a long box reaching in from outside
    };

    [Theory, MemberData(nameof(SquareCases))]
    public void A_square_area_refuses_boxes_that_reach_into_it_and_allows_those_that_touch(Vector3 centre, Vector3 extents, bool allowed)
    {
        var manager = SceneWithAreas(Square);
        Runtime.Frame();

        // A square is already convex, so its path needs only one collider; more would mean it had
        // been split for nothing.
        var path = Assert.Single(manager.pathes);
        Assert.Single(path.colliders);
        Assert.Equal(allowed, manager.CanPlacingBuildingPart(centre, Quaternion.Identity, extents));
    }

    /// <summary>
    /// Turning matters because a box's corner lies farther from its centre than its side does: 0.5
    /// × √2 ≈ 0.707, so the turned box reaches x 2.45 + 0.707 ≈ 3.157, while the unturned one ends
    /// at 2.95.
    /// </summary>
    [Fact]
    public void A_box_turned_45_degrees_reaches_the_corner_its_unturned_bounds_would_not()
    {
        var manager = SceneWithAreas(Square);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // Unturned, a 1 × 1 box at x 2.45 stays 0.05 short of the side; turned, its corner reaches 0.16 in.
        Assert.False(manager.CanPlacingBuildingPart(new Vector3(2.45f, 0.5f, 4.5f), turn, new Vector3(0.5f)));
        Assert.True(manager.CanPlacingBuildingPart(new Vector3(2.45f, 0.5f, 4.5f), Quaternion.Identity, new Vector3(0.5f)));
    }

    /// <summary>
    /// Both splits cover the L's area of 3: two pieces of 1.5 one way, and 0.5 + 1.5 + 1 the other.
    /// Reversed, the first piece stops at three points because going on to (2, 0, 1) would turn the
    /// wrong way at the inward corner (1, 0, 1).
    /// </summary>
    [Fact]
    public void The_L_shape_splits_into_two_pieces_one_way_round_and_three_the_other()
    {
        var manager = new GameObject("m").AddComponent<RestrictedAreaManager>();

        SamePieces(new[]
        {
            new Vector3[] { new(0, 0, 0), new(2, 0, 0), new(2, 0, 1), new(1, 0, 1) },
            new Vector3[] { new(0, 0, 0), new(1, 0, 1), new(1, 0, 2), new(0, 0, 2) },
        }, manager.SplitToConvex(L, Vector3.UnitY));

        SamePieces(new[]
        {
            new Vector3[] { new(0, 0, 2), new(1, 0, 2), new(1, 0, 1) },
            new Vector3[] { new(1, 0, 1), new(2, 0, 1), new(2, 0, 0), new(0, 0, 0) },
            new Vector3[] { new(0, 0, 2), new(1, 0, 1), new(0, 0, 0) },
        }, manager.SplitToConvex(L.Reverse().ToArray(), Vector3.UnitY));
    }

    /// <summary>
    /// Shows that the pieces are used and not one hull around the whole outline. A hull would close
    /// the notch along the line x + z = 3, which runs through the centre of the first box at (1.5,
    /// 1.5), and would refuse it. The box spans 1.3 to 1.7, so it clears both arms by 0.3. Both
    /// directions are run, as they split differently but must answer alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Inside_the_notch_of_an_L_area_is_free_and_its_arms_are_not(bool reversed)
    {
        var manager = SceneWithAreas(reversed ? L.Reverse().ToArray() : L);
        var small = new Vector3(0.2f);
        Assert.True(manager.CanPlacingBuildingPart(new Vector3(1.5f, 0.5f, 1.5f), Quaternion.Identity, small));
        Assert.False(manager.CanPlacingBuildingPart(new Vector3(1.5f, 0.5f, 0.5f), Quaternion.Identity, small));
        Assert.False(manager.CanPlacingBuildingPart(new Vector3(0.5f, 0.5f, 1.5f), Quaternion.Identity, small));
        Assert.False(manager.CanPlacingBuildingPart(new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Identity, small));
    }

    [Fact]
    public void A_later_point_on_an_edge_of_a_candidate_piece_blocks_that_piece()
    {
        // (1, 0, 1) lies on the diagonal of the first three points, so that triangle is never taken.
        var outline = new Vector3[] { new(0, 0, 0), new(2, 0, 0), new(2, 0, 2), new(0, 0, 2), new(1, 0, 1) };
        var manager = new GameObject("m").AddComponent<RestrictedAreaManager>();

        // The three triangles all meet at (1, 0, 1) and have an area of 1 each, together the
        // square's 4 less the bite of 1 that the last point takes out of it. Taking the blocked
        // triangle first would have left that point on its edge.
        SamePieces(new[]
        {
            new Vector3[] { new(2, 0, 2), new(0, 0, 2), new(1, 0, 1) },
            new Vector3[] { new(2, 0, 0), new(2, 0, 2), new(1, 0, 1) },
            new Vector3[] { new(0, 0, 0), new(2, 0, 0), new(1, 0, 1) },
        }, manager.SplitToConvex(outline, Vector3.UnitY));
    }

    public static TheoryData<Vector3, bool> PointCases => new()
    {
        { new(1, 0, 1), true },     // inside
        { new(3, 0, 1), false },    // outside
        { new(2, 0, 1), true },     // on an edge
        { new(0, 0, 0), true },     // on a corner
        { new(1, 5, 1), true },     // above it: only the turn about the normal counts
    };

    /// <summary>
    /// Each point is tried against the square in both directions with the same normal, so the
    /// answer may not depend on which way round the polygon was drawn. On an edge the turn is zero,
    /// and zero must count as inside.
    /// </summary>
    [Theory, MemberData(nameof(PointCases))]
    public void Points_on_the_edge_lines_of_a_convex_polygon_count_as_inside(Vector3 point, bool inside)
    {
        var square = new Vector3[] { new(0, 0, 0), new(2, 0, 0), new(2, 0, 2), new(0, 0, 2) };
        Assert.Equal(inside, RestrictedAreaManager.IsPointInsideConvexPolygon(square, point, Vector3.UnitY));
        Assert.Equal(inside, RestrictedAreaManager.IsPointInsideConvexPolygon(square.Reverse().ToArray(), point, Vector3.UnitY));
    }

    [Fact]
    public void Fewer_than_three_points_are_no_polygon()
    {
        var e = Assert.Throws<ArgumentException>(() =>
            RestrictedAreaManager.IsPointInsideConvexPolygon(new Vector3[] { new(0, 0, 0), new(1, 0, 0) }, Vector3.Zero, Vector3.UnitY));
        // The text says in Russian that a polygon must have at least 3 points. Only the start is
        // compared, because ArgumentException adds the parameter's name to its message when it is
        // given one.
        Assert.StartsWith("Многоугольник должен содержать хотя бы 3 точки.", e.Message);
    }

    /// <summary>
    /// Two points enclose nothing, yet the path itself is kept in the list. The box tested is
    /// centred on the middle of the segment, so a collider built from the line would be met here.
    /// </summary>
    [Fact]
    public void An_outline_of_two_points_has_no_colliders_and_refuses_nothing()
    {
        var manager = SceneWithAreas(new Vector3[] { new(0, 0, 0), new(4, 0, 4) });
        var path = Assert.Single(manager.pathes);
        Assert.Empty(path.colliders);
        Assert.Empty(path.splinePoints);
        Assert.True(manager.CanPlacingBuildingPart(new Vector3(2, 0.5f, 2), Quaternion.Identity, new Vector3(1f)));
    }

    [Fact]
    public void The_areas_move_into_a_never_stepped_physics_scene_invisible_and_out_of_the_games_world()
    {
        var manager = SceneWithAreas(Square);
        var path = manager.pathes[0];
        Assert.NotNull(path.renderer);
        Assert.False(path.renderer!.enabled);
        // With no parent, the path's object is a root object, and its scene name shows that it
        // left the scene in which the manager was created.
        Assert.Null(path.renderer.transform.parent);
        Assert.Equal("PhysicsScene", path.renderer.gameObject.scene.name);
        Assert.Equal("PhysicsScene", manager.boxCollider!.gameObject.scene.name);
        Assert.Equal("TestCollider", manager.boxCollider.gameObject.name);
        Assert.Single(path.bounds);

        // A ball dropped through the zone in the game's world meets nothing there, and game queries miss the zone.
        var ball = new GameObject("ball");
        // The ball starts inside the zone, which covers x and z from 3 to 6 and heights from 0 to
        // 50. Sixty frames at the fixture's default of 1/60 second make one second, time enough to
        // fall the 2 units to below zero if nothing holds it.
        ball.transform.position = new Vector3(4.5f, 2f, 4.5f);
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        ball.AddComponent<Rigidbody>();
        for (int i = 0; i < 60; i++) Runtime.Frame();
        Assert.True(ball.transform.position.Y < 0f, $"{ball.transform.position}");
        // The ray starts at height 20 and is 19 long, so it ends at height 1, above the ball that
        // has just fallen below zero and could otherwise be hit.
        Assert.False(Physics.Raycast(new Vector3(4.5f, 20f, 4.5f), -Vector3.UnitY, out _, 19f));
        // The manager still refuses the spot, so its own query does look into the separate scene.
        Assert.False(manager.CanPlacingBuildingPart(new Vector3(4.5f, 0.5f, 4.5f), Quaternion.Identity, new Vector3(0.5f)));
    }

    [Fact]
    public void An_area_authored_after_start_goes_straight_into_the_areas_world()
    {
        var manager = new GameObject("RestrictedAreaManager").AddComponent<RestrictedAreaManager>();
        // The test collider is there as soon as AddComponent returns, so the points below are
        // added to a manager that has already set itself up. That is the other order from
        // SceneWithAreas, where they come first.
        Assert.NotNull(manager.boxCollider);
        manager.NewPath();
        foreach (var p in Square) manager.AddPoint(p);
        Runtime.Frame();

        Assert.Equal("PhysicsScene", manager.pathes[0].renderer!.gameObject.scene.name);
        Assert.False(Physics.Raycast(new Vector3(4.5f, 20f, 4.5f), -Vector3.UnitY, out _));
        Assert.False(manager.CanPlacingBuildingPart(new Vector3(4.5f, 0.5f, 4.5f), Quaternion.Identity, new Vector3(0.5f)));
    }

    [Fact]
    public void Editing_points_rebuilds_the_pieces()
    {
        var manager = new GameObject("m").AddComponent<RestrictedAreaManager>();
        manager.NewPath();
        foreach (var p in L) manager.AddPoint(p);
        Assert.Equal(2, manager.pathes[0].colliders.Count);
        // Six points at ten samples a side, plus one that closes the loop: 6 × 10 + 1 = 61.
        Assert.Equal(61, manager.pathes[0].splinePoints.Count);

        // Moving the inner corner out to (2, 0, 2) makes a square: one piece.
        manager.RemovePoint(0, 4);
        manager.Replace(0, 3, new Vector3(2, 0, 2));
        manager.RemovePoint(0, 2);
        Assert.Single(manager.pathes[0].colliders);
        // This spot was the free notch of the L; it is refused now, so the colliders follow the
        // edited points and not the first outline.
        Assert.False(manager.CanPlacingBuildingPart(new Vector3(1.5f, 0.5f, 1.5f), Quaternion.Identity, new Vector3(0.2f)));

        // Path 5 and point 9 do not exist. Such calls must be ignored without an exception and
        // leave the four points in place.
        manager.RemovePoint(5, 0);
        manager.RemovePoint(0, 9);
        manager.Replace(0, 9, Vector3.Zero);
        Assert.Equal(4, manager.pathes[0].points.Count);
    }

    [Fact]
    public void Paths_are_switched_with_wrapping_and_deleting_the_last_leaves_an_empty_one()
    {
        var manager = new GameObject("m").AddComponent<RestrictedAreaManager>();
        manager.log = true;
        var lines = CaptureLog();
        // With no path yet, this call creates one. The two NewPath calls then make three and
        // select the newest, index 2, from which NextPath wraps to 0 and PrevPath wraps back to 2.
        manager.EnsureCurrentPath();
        Assert.Contains(lines, l => l.Message == "Create new path");
        manager.NewPath();
        manager.NewPath();
        Assert.Equal(2, manager.currentPathIndex);
        manager.NextPath();
        Assert.Equal(0, manager.currentPathIndex);
        manager.PrevPath();
        Assert.Equal(2, manager.currentPathIndex);
        Assert.Same(manager.pathes[2], manager.currentPath);

        manager.AddPoint(new Vector3(1, 0, 1));
        Assert.Contains(lines, l => l.Message == "Add point 1");
        var pathObject = manager.pathes[2].renderer!.gameObject;
        manager.DeletePath();
        // The object is only gone after a frame. The comparison uses == because a destroyed engine
        // object compares equal to null while the variable still holds a reference, which
        // Assert.Null would reject.
        Runtime.Frame();
        Assert.True(pathObject == null);
        Assert.Equal(2, manager.pathes.Count);
        Assert.Equal(1, manager.currentPathIndex);

        // Two paths are left, so the second of these calls deletes the last one. A single path
        // must still exist afterwards and be the current one, so that callers need not handle an
        // empty list.
        manager.DeletePath();
        manager.DeletePath();
        Assert.Single(manager.pathes);
        Assert.Same(manager.pathes[0], manager.currentPath);
    }

    [Fact]
    public void The_nearest_point_is_reported_even_beyond_the_radius()
    {
        var manager = new GameObject("m").AddComponent<RestrictedAreaManager>();
        // Without any points the outputs are the zero vector and -1 for both indices, so a caller
        // must check the indices before using the point.
        Assert.False(manager.GetNearestPoint(Vector3.Zero, 1f, out var none, out int noPath, out int noPoint));
        Assert.Equal((Vector3.Zero, -1, -1), (none, noPath, noPoint));

        manager.NewPath();
        manager.AddPoint(new Vector3(5, 0, 5));
        manager.NewPath();
        manager.AddPoint(new Vector3(9, 0, 9));
        manager.AddPoint(new Vector3(2, 0, 0));

        // The distances from the origin are about 7.07, 12.7 and 2, so point 1 of path 1 wins. It
        // lies outside the radius of 1, so the result is false though the outputs are filled in;
        // with a radius of 2.5 the same point gives true.
        Assert.False(manager.GetNearestPoint(Vector3.Zero, 1f, out var nearest, out int pathInd, out int pointInd));
        Assert.Equal((new Vector3(2, 0, 0), 1, 1), (nearest, pathInd, pointInd));
        Assert.True(manager.GetNearestPoint(Vector3.Zero, 2.5f, out _, out _, out _));
    }

    /// <summary>
    /// The test never switches log on itself, yet expects the lines of the split, and log must be
    /// off when Test returns so that later calls stay quiet.
    /// </summary>
    [Fact]
    public void The_test_split_writes_its_progress_lines()
    {
        var manager = new GameObject("m").AddComponent<RestrictedAreaManager>();
        manager.NewPath();
        foreach (var p in L) manager.AddPoint(p);
        var lines = CaptureLog();
        manager.Test();

        var messages = lines.Select(l => l.Message).ToList();
        Assert.Contains("Split 6 points", messages);
        Assert.Contains("Found 0 3", messages);
        Assert.Contains("Add subresult 4", messages);
        Assert.Contains("Add last? 2", messages);
        Assert.Contains("Skip last 2", messages);
        Assert.False(manager.log);
    }

    [Fact]
    public void The_prism_stands_50_up_over_its_outline()
    {
        var mesh = RestrictedAreaManager.MakeMesh(Square);
        Assert.Equal(8, mesh.vertexCount);
        // Two triangles for each of the four sides and two for one four-cornered end make 10; the
        // 8 vertices are the four outline points at the bottom and again at the top.
        Assert.Equal(4 * 2 + 2, mesh.triangleCount);
        Assert.Equal(50f, mesh.bounds.max.Y, 4);
    }

    /// <summary>
    /// The second argument of Bounds is the full size, so a size of 1 gives half extents of 0.5
    /// before scaling.
    /// </summary>
    static BuildingPart PartAt(Vector3 position, Bounds modelBounds, float scale = 1f)
    {
        var go = new GameObject("part");
        go.transform.position = position;
        go.transform.localScale = new Vector3(scale);
        var part = go.AddComponent<BuildingPart>();
        part.m_ModelSettings.m_ModelBounds = modelBounds;
        return part;
    }

    public static TheoryData<float, float, bool> PartCases => new()
    {
        // model bounds centre x (ignored: the box sits at the pivot), scale, allowed
        { 0f, 1f, true },
        { 0f, 2f, false },
        { 1f, 1f, true },
    };

    /// <summary>
    /// At scale 2 the box reaches 2.2 + 1 = 3.2, past the side at 3, and is refused. A bounds
    /// centre of x 1 would bring it to 3.7 if it were counted, so the allowed third case proves
    /// that it is not. A null part is always allowed.
    /// </summary>
    [Theory, MemberData(nameof(PartCases))]
    public void A_part_is_tested_with_its_model_bounds_at_its_scale_around_its_pivot(float centreX, float scale, bool allowed)
    {
        var manager = SceneWithAreas(Square);
        // Half a metre wide at scale 1: the box reaches x 2.7, short of the square's side at 3.
        var part = PartAt(new Vector3(2.2f, 0f, 4.5f), new Bounds(new Vector3(centreX, 0.5f, 0f), new Vector3(1f)), scale);
        Assert.Equal(allowed, manager.CanPlacingBuildingPart(part));
        Assert.True(manager.CanPlacingBuildingPart((BuildingPart?)null));
    }

    [Fact]
    public void The_basics_condition_refuses_a_part_in_an_area_unless_it_hangs_on_a_mount_socket()
    {
        // The returned manager is not passed on: the condition has to find the areas by itself.
        SceneWithAreas(Square);
        var part = PartAt(new Vector3(4.5f, 0f, 4.5f), new Bounds(new Vector3(0, 0.5f, 0), new Vector3(1f)));
        var basics = part.gameObject.AddComponent<BuildingBasicsCondition>();

        Assert.False(basics.CheckPlacingCondition(out var reason));
        Assert.Equal("ui/warning_build_error_5", reason);

        // The part has not moved and still stands in the middle of the area; attaching the socket
        // is all that changes the answer.
        part.AttachedBuildingSocket = new GameObject("slot socket").AddComponent<MountableSocket>();
        Assert.True(basics.CheckPlacingCondition(out _));
    }

    [Fact]
    public void The_placing_test_allocates_nothing_once_running()
    {
        var manager = SceneWithAreas(Square, L);
        var part = PartAt(new Vector3(4.5f, 0f, 4.5f), new Bounds(new Vector3(0, 0.5f, 0), new Vector3(1f)));
        // One call before measuring, so that the cost of a first call is not counted as part of
        // the steady state.
        manager.CanPlacingBuildingPart(part);
        long bytes = Allocations.LeastOf(5, () =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Sweeps x from 2 to 6.95, so both answers are measured: the part is free up to x
                // 2.5, where it touches the side at 3, refused while it overlaps, and free again
                // beyond 6.5.
                part.transform.position = new Vector3(2f + i * 0.05f, 0f, 4.5f);
                manager.CanPlacingBuildingPart(part);
            }
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_area_type_callers_name_is_a_plain_class_with_nothing_of_its_own()
    {
        var type = typeof(RestrictedAreaManager).Assembly.GetType("RestrictedArea");
        Assert.NotNull(type);
        Assert.False(type!.IsAbstract);
        Assert.Equal(typeof(object), type.BaseType);
        // DeclaredOnly leaves out what every class inherits from object, such as ToString, which
        // would otherwise fill the list of methods. The constructor does not count either, since
        // GetMethods does not return constructors.
        const System.Reflection.BindingFlags own = System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        Assert.Empty(type.GetFields(own));
        Assert.Empty(type.GetProperties(own));
        Assert.Empty(type.GetMethods(own));
        Assert.NotNull(Activator.CreateInstance(type));
    }
}
