/*
 * Checks which objects a ShadowCasterList gathers for the sun's shadow map and how it groups them.
 * The constructor sets the same stage for every test: a camera above and behind the origin, a
 * tilted sun with soft shadows and four cubes in a row. A test alters that stage and calls Build,
 * whose result says whether there is anything to draw, and then reads the counts, batches or light
 * matrix that Build left behind.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class ShadowCasterListTests : EngineFixture
{
    readonly ShadowCasterList casters = new();
    readonly Camera cam;
    readonly Light sun;

    public ShadowCasterListTests()
    {
        Screen.SetSize(1600, 900);
        var camGo = new GameObject("Cam");
        camGo.transform.position = new Vector3(0f, 4f, -10f);
        camGo.transform.LookAt(Vector3.Zero);
        cam = camGo.AddComponent<Camera>();
        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = QuaternionUtil.Euler(50f, 30f, 0f);
        sun = sunGo.AddComponent<Light>();
        sun.shadows = LightShadows.Soft;
        // The x positions run -3, -1, 1, 3, and y = 0.5 rests the unit cubes on the ground plane.
        // These four are the baseline in the caster counts below.
        for (int i = 0; i < 4; i++) Primitives.Create(PrimitiveType.Cube, Color.white, $"Box {i}").transform.position = new Vector3(i * 2f - 3f, 0.5f, 0f);
    }

    bool Build() => casters.Build(cam, cam.aspect);

    /// <summary>
    /// Both settings have to allow shadows: levels 0 and 1 draw nothing even when the light asks
    /// for them, and None draws nothing even at level 5. Map size is compared only for rows that
    /// draw.
    /// </summary>
    [Theory]
    [InlineData(0, LightShadows.Soft, 0, 0)]
    [InlineData(1, LightShadows.Hard, 0, 0)]
    [InlineData(2, LightShadows.Hard, 4, 1024)]
    [InlineData(3, LightShadows.Soft, 4, 1024)]
    [InlineData(5, LightShadows.Soft, 4, 2048)]
    [InlineData(5, LightShadows.None, 0, 0)]
    public void The_quality_level_and_the_suns_setting_decide_what_goes_into_the_map(int level, LightShadows setting, int expected, int mapSize)
    {
        QualitySettings.SetQualityLevel(level);
        sun.shadows = setting;

        bool drawn = Build();

        Assert.Equal(expected > 0, drawn);
        Assert.Equal(expected, casters.casterCount);
        if (drawn) Assert.Equal(mapSize, casters.mapSize);
    }

    [Fact]
    public void Casters_far_outside_the_view_and_see_through_ones_are_left_out_and_boxes_of_one_mesh_share_a_batch()
    {
        Primitives.Create(PrimitiveType.Cube, Color.white, "Far Away").transform.position = new Vector3(500f, 0f, 500f);
        Primitives.Create(PrimitiveType.Cube, new Color(1f, 1f, 1f, 0.4f), "Glass").transform.position = new Vector3(0f, 0.5f, 2f);
        var ball = Primitives.Create(PrimitiveType.Sphere, Color.white, "Ball");
        ball.transform.position = new Vector3(0f, 1f, 3f);

        Assert.True(Build());

        // Four boxes and the ball make five; the distant cube and the cube with alpha 0.4 drop
        // out. Two meshes give two batches, and Single also fails if the cubes were split over
        // several.
        Assert.Equal(5, casters.casterCount);
        Assert.Equal(2, casters.batches.Count);
        Assert.Equal(4, casters.batches.Single(b => b.mesh == Mesh.GetPrimitive(PrimitiveType.Cube)).count);
    }

    [Fact]
    public void A_caster_behind_the_view_towards_the_sun_still_throws_its_shadow_into_it()
    {
        // Up towards the sun from a box the camera sees, far out of the view itself.
        var towardsSun = -sun.transform.forward;
        var high = Primitives.Create(PrimitiveType.Cube, Color.white, "High");
        // The start point is the second box's position, moved 25 units against the light's
        // direction, so along the light the new cube covers that box.
        high.transform.position = new Vector3(-1f, 0.5f, 0f) + towardsSun * 25f;

        Assert.True(Build());

        Assert.Equal(5, casters.casterCount);
        // The box projects where the box below it does: both land inside the light's clip box.
        var clip = Vector4.Transform(new Vector4(high.transform.position, 1f), casters.lightViewProjection);
        // X, Y and Z are read without dividing by W, which relies on a parallel projection, where
        // W stays 1. The Z range matters too: a caster in front of the map's near limit would be
        // cut off.
        Assert.InRange(clip.X, -1f, 1f);
        Assert.InRange(clip.Y, -1f, 1f);
        Assert.InRange(clip.Z, -1f, 1f);
    }
}
