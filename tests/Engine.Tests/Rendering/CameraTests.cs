/*
 * Pins down how a camera maps between world, viewport and screen space, and which camera counts as
 * the main one. The projection tests set the screen size first, because pixel results and the
 * aspect depend on it, then build a camera with MakeCamera and compare points through Near. Some
 * send a point out and back over a shared set of poses, while others check hand-computed positions
 * that fix the axes and units. The remaining tests cover target textures, the list of enabled
 * cameras and frames without drawing.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class CameraTests : EngineFixture
{
    /// <summary>
    /// Both the field of view and the orthographic size are filled in, so one helper serves both
    /// projections. Tests that depend on an exact value set it again.
    /// </summary>
    static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler)
    {
        var go = new GameObject("Cam");
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.fieldOfView = 50f;
        cam.orthographicSize = 4f;
        return cam;
    }

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row gives the projection, camera position, camera angles and a world point. The point
    /// must lie in front of the camera, since the ray test insists on positive depth. In the third
    /// row the camera looks straight down from a height of 10, so the point at height 0 has depth
    /// 10.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> Poses => new()
    {
        { false, Vector3.Zero, Vector3.Zero, new Vector3(1, 2, 10) },
        { false, new Vector3(3, 4, -5), new Vector3(20, 45, 0), new Vector3(5, 1, 3) },
        { false, new Vector3(0, 10, 0), new Vector3(90, 0, 0), new Vector3(-2, 0, 1) },
        { true, Vector3.Zero, Vector3.Zero, new Vector3(-3, 2, 7) },
        { true, new Vector3(1, 5, -8), new Vector3(30, -60, 10), new Vector3(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_ray_through_a_points_screen_position_passes_through_the_point(bool ortho, Vector3 pos, Vector3 euler, Vector3 world)
    {
        Screen.SetSize(800, 600);
        var cam = MakeCamera(ortho, pos, euler);
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0, "point is in front");
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projecting the offset onto the ray gives the point of the ray nearest to the target, and
        // the two coincide only if the ray passes through it. This relies on the direction having
        // unit length.
        var toPoint = world - ray.origin;
        var along = Vector3.Dot(toPoint, ray.direction);
        Near(world, ray.GetPoint(along));
        Assert.True(along > 0);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Viewport_to_world_undoes_world_to_viewport(bool ortho, Vector3 pos, Vector3 euler, Vector3 world)
    {
        Screen.SetSize(1024, 512);
        var cam = MakeCamera(ortho, pos, euler);
        // The Z value returned by the first call is the depth, and it has to be passed on
        // unchanged: X and Y alone would name a whole line of points.
        Near(world, cam.ViewportToWorldPoint(cam.WorldToViewportPoint(world)));
        Near(world, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_space_has_its_origin_top_left_and_the_world_is_left_handed(bool ortho)
    {
        Screen.SetSize(800, 600);
        var cam = MakeCamera(ortho, Vector3.Zero, Vector3.Zero);
        // A point straight ahead lands in the middle of the 800 by 600 screen, and its Z is the
        // distance of 10.
        Near(new Vector3(400, 300, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(right.X > 400, "+X is to the right");
        Assert.True(up.Y < 300, "+Y is up, so towards the top row");
        // Viewport and screen run in opposite vertical directions, so the same raised point has a
        // smaller screen Y but a larger viewport Y.
        var vp = cam.WorldToViewportPoint(new Vector3(0, 1, 10));
        Assert.True(vp.Y > 0.5f, "viewport y grows upwards");
        var centreRay = cam.ScreenPointToRay(new Vector2(400, 300));
        Near(Vector3.UnitZ, centreRay.direction);
    }

    [Fact]
    public void Field_of_view_is_vertical()
    {
        Screen.SetSize(1600, 900);
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        cam.fieldOfView = 90f;
        // tan(45°) = 1: a point 10 ahead and 10 up sits on the top edge.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, 10, 10)).Y, 3);
        // Viewport (0.5, 1) is the middle of the top edge, so at depth 10 the inverse must give
        // back the same point.
        Near(new Vector3(0, 10, 10), cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10f)));
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        Screen.SetSize(800, 400);
        var cam = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        cam.orthographicSize = 2f;
        // A size of 2 means 2 units from centre to top. The aspect is 800 / 400 = 2, so the right
        // edge is at 4 and the top right corner at (4, 2).
        Near(new Vector3(4, 2, 3), cam.ViewportToWorldPoint(new Vector3(1, 1, 3)));
        // Pixel (0, 0) is the top left corner, hence (-4, 2). Orthographic rays all run forward
        // and differ only in their origin, which lies on the near plane.
        var ray = cam.ScreenPointToRay(new Vector2(0, 0));
        Near(Vector3.UnitZ, ray.direction);
        Near(new Vector3(-4, 2, cam.nearClipPlane), ray.origin);
    }

    [Fact]
    public void A_target_texture_sets_the_pixel_size()
    {
        Screen.SetSize(800, 600);
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        cam.targetTexture = new RenderTexture(316, 181);
        Assert.Equal((316, 181), (cam.pixelWidth, cam.pixelHeight));
        // The centre is half of 316 by 181, which shows that the texture's size has replaced the
        // screen's 800 by 600.
        Near(new Vector3(158, 90.5f, 5), cam.WorldToScreenPoint(new Vector3(0, 0, 5)));
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera()
    {
        var plain = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.Null(Camera.main);
        var first = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        first.tag = "MainCamera";
        var second = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        second.tag = "MainCamera";
        Assert.Same(first, Camera.main);

        // Disabling the first camera hands the role to the next tagged one and also takes it off
        // the list, leaving two of the three.
        first.enabled = false;
        Assert.Same(second, Camera.main);
        Assert.Equal(2, Camera.allCamerasCount);

        // The destroyed camera is gone only after a frame has run. With the first one still
        // disabled, just the untagged camera is left, and that never becomes main.
        EngineObject.Destroy(second.gameObject);
        Runtime.Frame();
        Assert.Null(Camera.main);
        Assert.Equal(new[] { plain }, Camera.allCameras);
    }

    [Fact]
    public void Headless_frames_draw_nothing_so_the_counters_stay_zero()
    {
        Runtime.AddSystem(new RenderSystem());
        MakeCamera(false, Vector3.Zero, Vector3.Zero).tag = "MainCamera";
        // The cube stands in front of a tagged camera, so the zero counters cannot be explained by
        // an empty view.
        Primitives.Create(PrimitiveType.Cube).transform.position = new Vector3(0, 0, 5);
        Runtime.Frames(3);
        Assert.Equal(0, RenderStats.drawCalls);
        Assert.Equal(0, RenderStats.vertices);
    }
}
