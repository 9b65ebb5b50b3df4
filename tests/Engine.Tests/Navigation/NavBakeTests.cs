/*
 * Checks what a navigation bake turns into walkable mesh, by building small levels from blocks and
 * asking for a path across them. In the first class a theory row names a level, Build creates it
 * and returns the goal, and a bake and a path query follow. The second class alters or replaces
 * one wall and asks whether it still blocks, then tests the mesh's height on a ramp, its
 * repeatability and the log line. Levels are complete before Bake is called, because the queries
 * run straight after it with no frames between.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavBakeTests : NavFixture
{
    /// <summary>
    /// The flag is the expected answer of Reachable, which wants a complete path ending within 0.05
    /// of the goal, so a path that stops on the floor beside the table counts as false.
    /// </summary>
    public static TheoryData<string, bool> Levels => new()
    {
        { "flat floor", true },
        { "wall across the room", false },
        { "wall with a 2 m doorway", true },
        { "wall with a 0.5 m gap", false },
        { "ramp of 20 degrees", true },
        { "stairs as a 40 degree slope", true },
        { "slope of 55 degrees", false },
        { "step of 0.2 m", true },
        { "step of 0.45 m", false },
        { "table top 1 m up", false },
    };

    /// <summary>Builds the level on a floor and answers the goal; the start is always (-4, 0, 0).</summary>
    static Vector3 Build(string level)
    {
        Floor();
        switch (level)
        {
            case "flat floor": return new Vector3(4f, 0f, 0f);
            case "wall across the room": WallAlongZ(0f, -6f, 6f); return new Vector3(4f, 0f, 0f);
            // The walls leave z = 2 to 4 open; with an agent radius of 0.3 kept clear on both
            // sides, a strip 1.4 m wide remains to walk through.
            case "wall with a 2 m doorway": WallAlongZ(0f, -6f, 2f); WallAlongZ(0f, 4f, 6f); return new Vector3(4f, 0f, 0f);
            // The opening from z = 2 to 2.5 is narrower than the 0.6 m that a radius of 0.3 takes
            // up, so no mesh joins the two halves.
            case "wall with a 0.5 m gap": WallAlongZ(0f, -6f, 2f); WallAlongZ(0f, 2.5f, 6f); return new Vector3(4f, 0f, 0f);
            // Rising 0.8 m at 20 degrees takes a run of 2.2 m, which puts the goal, the platform's
            // top centre, at x = -1 + 2.2 + 1.5 = 2.7.
            case "ramp of 20 degrees": return RampToPlatform(-1f, 20f, 0.8f);
            case "stairs as a 40 degree slope": return RampToPlatform(-1f, 40f, 1.2f);
            case "slope of 55 degrees": return RampToPlatform(-1f, 55f, 1.2f);
            // The centre lies at half the block's height, so the block stands on the floor's top
            // at y = 0 and the goal lies on its upper face.
            case "step of 0.2 m": Block("Step", new Vector3(2.5f, 0.1f, 0f), new Vector3(3f, 0.2f, 3f)); return new Vector3(2.5f, 0.2f, 0f);
            case "step of 0.45 m": Block("Step", new Vector3(2.5f, 0.225f, 0f), new Vector3(3f, 0.45f, 3f)); return new Vector3(2.5f, 0.45f, 0f);
            case "table top 1 m up": Block("Table", new Vector3(2.5f, 0.5f, 0f), new Vector3(1.6f, 1f, 1.2f)); return new Vector3(2.5f, 1f, 0f);
        }
        // A row in Levels without a case above fails here instead of being judged on a bare floor.
        throw new ArgumentException(level);
    }

    [Theory, MemberData(nameof(Levels))]
    public void Reachability_follows_the_agent_settings(string level, bool reachable)
    {
        var goal = Build(level);
        Bake();
        Assert.Equal(reachable, Reachable(new Vector3(-4f, 0f, 0f), goal));
    }
}

public class NavBakeSourceTests : NavFixture
{
    /// <summary>A block across the whole room stops the path only when the bake counts it as level geometry.</summary>
    public static TheoryData<string, bool> Blockers => new()
    {
        { "static collider", true },
        { "kinematic body", true },
        { "dynamic body", false },
        { "trigger", false },
        { "inactive object", false },
        { "disabled collider", false },
        { "layer outside the mask", false },
        { "capsule collider lying across", true },
        { "sphere colliders in a row", true },
        { "mesh collider", true },
        { "convex mesh collider", true },
        { "scene with a physics world of its own", false },
    };

    [Theory, MemberData(nameof(Blockers))]
    public void The_bake_reads_static_and_kinematic_colliders_only(string kind, bool blocks)
    {
        Floor();
        var wall = WallAlongZ(0f, -6f, 6f);
        // "static collider" has no case: the wall stays as built and shows that it blocks before
        // anything is changed.
        switch (kind)
        {
            case "kinematic body": wall.AddComponent<Rigidbody>().isKinematic = true; break;
            case "dynamic body": wall.AddComponent<Rigidbody>(); break;
            case "trigger": wall.GetComponent<BoxCollider>()!.isTrigger = true; break;
            case "inactive object": wall.SetActive(false); break;
            case "disabled collider": wall.GetComponent<BoxCollider>()!.enabled = false; break;
            case "layer outside the mask": wall.layer = 5; break;
            case "scene with a physics world of its own":
            {
                // Such worlds only answer their own queries (placing tests, previews): nobody walks on them.
                var side = SceneManager.CreateScene("side");
                PhysicsScene.Create(side);
                SceneManager.MoveGameObjectToScene(wall, side);
                break;
            }
            case "capsule collider lying across":
            case "sphere colliders in a row":
            case "mesh collider":
            case "convex mesh collider":
                // The wall has to be gone before the bake, or it would block by itself and hide
                // whether the other shape does.
                EngineObject.DestroyImmediate(wall);
                BuildOtherShape(kind);
                break;
        }
        // The mask drops layer 5 and keeps the other 31. All rows bake with it, so they differ in
        // the blocker alone.
        Bake(s => s.layerMask = ~(1 << 5));
        Assert.Equal(blocks, !Reachable(new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f)));
    }

    /// <summary>A 1 m high barrier across the room made of another collider shape.</summary>
    static void BuildOtherShape(string kind)
    {
        var go = new GameObject(kind);
        switch (kind)
        {
            case "capsule collider lying across":
            {
                go.transform.position = new Vector3(0f, 0.5f, 0f);
                var c = go.AddComponent<CapsuleCollider>();
                // Laid along z, the 14 m capsule passes the floor's edges at z = -6 and 6, so its
                // rounded ends leave no way round.
                c.direction = 2;
                c.radius = 0.5f;
                c.height = 14f;
                break;
            }
            case "sphere colliders in a row":
                for (int i = 0; i < 13; i++)
                {
                    var ball = new GameObject("Ball " + i);
                    // Centres 1 m apart with radius 0.6 overlap: halfway between two balls the
                    // solid still reaches sqrt(0.36 - 0.25) = 0.33 m around the row's axis, so the
                    // row has no gap.
                    ball.transform.position = new Vector3(0f, 0.5f, -6f + i);
                    ball.AddComponent<SphereCollider>().radius = 0.6f;
                }
                break;
            // Both mesh rows end here and differ in the convex flag alone.
            default:
                go.transform.position = new Vector3(0f, 0.5f, 0f);
                go.transform.localScale = new Vector3(0.3f, 1f, 14f);
                var mesh = go.AddComponent<MeshCollider>();
                mesh.convex = kind == "convex mesh collider";
                mesh.sharedMesh = Mesh.GetPrimitive(PrimitiveType.Cube);
                break;
        }
    }

    [Fact]
    public void The_mesh_lies_on_a_ramp_within_two_centimetres()
    {
        Floor();
        var top = RampToPlatform(-1f, 20f, 0.8f);
        Bake();
        float tan = MathF.Tan(20f * MathF.PI / 180f);
        // The samples stay on the slope: they start 0.1 m past its foot and stop at the platform's
        // near edge, top.X - 1.5, about 1.2.
        for (float x = -0.9f; x < top.X - 1.5f; x += 0.13f)
        {
            var surface = new Vector3(x, MathF.Max(0f, (x + 1f) * tan), 0.37f);
            Assert.True(NavMesh.SamplePosition(surface, out var hit, 0.02f, NavMesh.AllAreas), $"no mesh within 0.02 of {surface}");
            Assert.InRange(hit.distance, 0f, 0.02f);
        }
    }

    [Fact]
    public void The_same_scene_bakes_the_same_mesh_and_the_same_corners()
    {
        Floor();
        WallAlongZ(0f, -6f, 2f);
        RampToPlatform(2f, 20f, 0.6f);
        var first = Bake().navMeshData!;
        // The wall ends at z = 2, so the path has to turn round it before climbing to the
        // platform; a straight line would give few corners to compare.
        var corners = Path(new Vector3(-4f, 0f, -4f), new Vector3(4.5f, 0.6f, 0f)).corners;
        var second = Bake().navMeshData!;
        Assert.Equal(first.Polys, second.Polys);
        Assert.Equal(first.Links, second.Links);
        Assert.Equal(corners, Path(new Vector3(-4f, 0f, -4f), new Vector3(4.5f, 0.6f, 0f)).corners);
    }

    [Fact]
    public void A_bake_logs_one_line_with_the_surface_time_and_polygon_count()
    {
        var log = CaptureLog();
        Floor();
        var s = Bake();
        var line = Assert.Single(log, e => e.Message.StartsWith("Navigation mesh built", StringComparison.Ordinal));
        Assert.Contains("Surface", line.Message);
        // The line must end with the time to one decimal, written with a point, and the count
        // taken from the baked data itself.
        Assert.Matches(@" \d+\.\d ms, " + s.navMeshData!.polygonCount + " polygons$", line.Message);
    }
}
