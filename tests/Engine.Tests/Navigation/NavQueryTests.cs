/*
 * Checks what the static NavMesh queries answer on small scenes: nearest point, path and mesh ray.
 * A test lays a floor, adds a wall or pillar where it needs one, and bakes before it asks, because
 * the queries read the baked mesh and not the colliders; the last test leaves the bake out to pin
 * the answers without a mesh. Expected positions come from the scene's faces moved back by the
 * agent radius of 0.3, with a small range for the rounding of the bake.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavQueryTests : NavFixture
{
    /// <summary>
    /// Search radius, height above the floor, whether a point is found. Heights fall on both sides
    /// of the radius: with 0.1, a point 0.09 up is found and one 0.12 up is not.
    /// </summary>
    public static TheoryData<float, float, bool> Radii => new()
    {
        { 0.01f, 0.005f, true }, { 0.01f, 0.02f, false },
        { 0.1f, 0.09f, true }, { 0.1f, 0.12f, false },
        { 0.4f, 0.35f, true }, { 0.5f, 0.6f, false },
        { 1f, 0.9f, true }, { 2f, 2.2f, false },
        { 5f, 4.5f, true }, { 10f, 9.5f, true }, { 10f, 10.5f, false },
    };

    [Theory, MemberData(nameof(Radii))]
    public void Nearest_point_is_found_only_within_the_radius(float radius, float above, bool found)
    {
        Floor(30f);
        Bake();
        // The point hangs straight over open floor, so the nearest mesh point is directly below it
        // and the distance equals the height.
        bool hit = NavMesh.SamplePosition(new Vector3(1.23f, above, -2.1f), out var h, radius, NavMesh.AllAreas);
        Assert.Equal(found, hit);
        if (found)
        {
            Assert.Equal(new Vector3(1.23f, 0f, -2.1f), h.position);
            Assert.Equal(above, h.distance, 4);
        }
    }

    [Fact]
    public void Nearest_point_beyond_the_edge_is_on_the_eroded_edge()
    {
        Floor();
        Bake();
        // The floor ends at x = 6; the mesh keeps the agent radius (0.3) away from the drop.
        Assert.True(NavMesh.SamplePosition(new Vector3(6.2f, 0f, 0f), out var h, 1f, NavMesh.AllAreas));
        // 6 - 0.3 = 5.7, about 0.5 from the asked point and so within the radius of 1.
        Assert.InRange(h.position.X, 5.6f, 5.75f);
    }

    [Fact]
    public void A_path_to_a_goal_on_the_mesh_is_complete_and_ends_at_the_goal()
    {
        Floor();
        // The wall crosses the straight line from start to goal, so the path has to go round its
        // end at z = 1.
        WallAlongZ(0f, -6f, 1f);
        Bake();
        var goal = new Vector3(3.3f, 0f, -2.7f);
        var p = Path(new Vector3(-3f, 0f, -2f), goal);
        Assert.Equal(NavMeshPathStatus.Complete, p.status);
        Assert.Equal(new Vector3(-3f, 0f, -2f), p.corners[0]);
        Assert.True(Vector3.Distance(goal, p.corners[^1]) < 1e-4f);
        Assert.Equal("Complete", p.status.ToString());
    }

    public static TheoryData<Vector3, Vector3> OpenFloorLegs => new()
    {
        { new Vector3(-1.5f, 0f, 0f), new Vector3(5.5f, 0f, 0f) },   // along a tile seam
        { new Vector3(-3.2f, 0f, 0f), new Vector3(4f, 0f, 0f) },     // from a tile corner
        { new Vector3(0f, 0f, -3.2f), new Vector3(0f, 0f, 4.1f) },
        { new Vector3(-4.1f, 0f, -3.9f), new Vector3(4.3f, 0f, 2.2f) },
    };

    [Theory, MemberData(nameof(OpenFloorLegs))]
    public void On_an_open_floor_a_path_is_one_straight_leg(Vector3 from, Vector3 to)
    {
        Floor();
        Bake();
        var p = Path(from, to);
        Assert.Equal(NavMeshPathStatus.Complete, p.status);
        // Exactly two corners: crossing from tile to tile must not add any.
        Assert.Equal(new[] { from, to }, p.corners);
    }

    [Fact]
    public void Corners_hug_the_inner_corner_by_the_agent_radius()
    {
        Floor();
        WallAlongZ(0f, -6f, 1f); // faces at x = -0.1 and 0.1, its end at z = 1
        Bake();
        var p = Path(new Vector3(-3f, 0f, -2f), new Vector3(3f, 0f, -2f));
        // Without start and goal only the turns remain; were there none, the loop below would
        // check nothing.
        var inner = p.corners[1..^1];
        Assert.NotEmpty(inner);
        foreach (var c in inner)
        {
            Assert.True(c.Z >= 1f, $"corner {c} cuts the wall");
            float toCorner = MathF.Min(Vector3.Distance(c, new Vector3(-0.1f, 0f, 1f)), Vector3.Distance(c, new Vector3(0.1f, 0f, 1f)));
            // A turn set off by 0.3 along both axes, such as (-0.4, 0, 1.3), lies 0.42 from the
            // wall's corner, hence an upper bound above the radius.
            Assert.InRange(toCorner, 0.28f, 0.45f);
        }
    }

    [Fact]
    public void A_cut_off_goal_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        Floor();
        WallAlongZ(0f, -6f, 6f);
        Bake();
        var p = Path(new Vector3(-4f, 0f, 0.5f), new Vector3(4f, 0f, 0.5f));
        Assert.Equal(NavMeshPathStatus.Partial, p.status);
        var end = p.corners[^1];
        // The wall's near face at x = -0.1 less the radius gives -0.4; z stays 0.5 because the
        // closest reachable point is straight across from the goal.
        Assert.InRange(end.X, -0.45f, -0.35f);
        Assert.Equal(0.5f, end.Z, 3);
    }

    [Fact]
    public void A_goal_off_the_mesh_gives_a_partial_path_ending_next_to_it()
    {
        Floor();
        // The pillar spans x from 2 to 4 and the goal is its centre, so the path should end near 2
        // - 0.3 = 1.7.
        Block("Pillar", new Vector3(3f, 1.25f, 0f), new Vector3(2f, 2.5f, 2f));
        Bake();
        var p = Path(new Vector3(-4f, 0f, 0f), new Vector3(3f, 0f, 0f));
        Assert.Equal(NavMeshPathStatus.Partial, p.status);
        Assert.InRange(p.corners[^1].X, 1.6f, 1.75f);
    }

    [Fact]
    public void A_start_far_from_any_mesh_gives_an_invalid_path()
    {
        Floor();
        Bake();
        var p = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(new Vector3(0f, 30f, 0f), new Vector3(1f, 0f, 0f), NavMesh.AllAreas, p));
        Assert.Equal(NavMeshPathStatus.Invalid, p.status);
        Assert.Equal(0, p.cornerCount);
    }

    [Fact]
    public void A_mesh_ray_stops_at_a_wall_and_passes_beside_it()
    {
        Floor();
        WallAlongZ(0f, -6f, 1f);
        Bake();
        // True means the ray was stopped, so a clear way returns false and reports the ray's own
        // end as the position.
        Assert.True(NavMesh.Raycast(new Vector3(-3f, 0f, -2f), new Vector3(3f, 0f, -2f), out var blocked, NavMesh.AllAreas));
        Assert.True(blocked.hit);
        Assert.InRange(blocked.position.X, -0.45f, -0.35f);
        Assert.Equal(-2f, blocked.position.Z, 3);

        Assert.False(NavMesh.Raycast(new Vector3(-3f, 0f, 3f), new Vector3(3f, 0f, 2.5f), out var free, NavMesh.AllAreas));
        Assert.False(free.hit);
        Assert.Equal(3f, free.position.X, 3);
    }

    [Fact]
    public void Without_a_mesh_every_query_finds_nothing()
    {
        Floor();
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 10f, NavMesh.AllAreas));
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, new NavMeshPath()));
        // With no mesh the ray counts as blocked, so a caller never takes the missing mesh for a
        // clear way.
        Assert.True(NavMesh.Raycast(Vector3.Zero, Vector3.One, out _, NavMesh.AllAreas));
    }
}
