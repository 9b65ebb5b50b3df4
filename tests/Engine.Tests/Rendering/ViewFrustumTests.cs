/*
 * Checks which boxes ViewFrustum keeps or culls, for perspective and orthographic cameras. Each
 * row gives an offset from the camera and a radius, from which the test builds the box.
 */
namespace Engine.Tests.Rendering;

public class ViewFrustumTests : EngineFixture
{
    [Theory]
    [InlineData(false, 0, 0, 10, 0.5f, true)]
    [InlineData(false, 0, 0, -10, 0.5f, false)]     // behind
    [InlineData(false, 0, 0, 0.1f, 0.1f, false)]    // before the near plane
    [InlineData(false, 0, 0, 2000, 1f, false)]      // past the far plane
    [InlineData(false, 30, 0, 10, 1f, false)]       // far to the right
    [InlineData(false, 30, 0, 10, 25f, true)]       // ...but big enough to reach in
    [InlineData(false, 0, -12, 10, 1f, false)]      // below
    [InlineData(true, 6, 0, 10, 0.5f, true)]        // orthographic: 4 * 16/9 wide
    [InlineData(true, 0, 5, 10, 0.5f, false)]       // orthographic: 4 high
    public void Culling_keeps_what_the_camera_can_see(bool ortho, float x, float y, float z, float radius, bool visible)
    {
        Screen.SetSize(1600, 900);
        var go = new GameObject("Cam");
        go.transform.position = new System.Numerics.Vector3(5, 0, 0);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        // This is half the view's height: the view reaches 4 up and about 7.1 sideways at 16:9. So
        // x = 6 is inside, while a box at y = 5 with radius 0.5 stops at 4.5 or above.
        cam.orthographicSize = 4f;
        var frustum = new ViewFrustum(cam, cam.worldToCameraMatrix, cam.aspect);
        // The half side is radius / √3, which makes the half diagonal, √3 times as long, equal to
        // the row's radius.
        var b = new Bounds(new System.Numerics.Vector3(5 + x, y, z), new System.Numerics.Vector3(radius * 2f / MathF.Sqrt(3f)));
        Assert.Equal(visible, frustum.MayContain(b));
    }
}
