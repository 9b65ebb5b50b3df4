/*
 * Tests world-space bounds against a camera's view: the constructor takes the sizes from the
 * camera once, and MayContain moves each bounds' centre through the view matrix, which must put
 * forward on +Z.
 */
using System.Numerics;

namespace Engine;

/// <summary>The view volume in camera space, tested against bounding spheres.</summary>
internal readonly struct ViewFrustum
{
    readonly Matrix4x4 view;
    readonly bool ortho;
    readonly float halfW, halfH, near, far, normW, normH;

    public ViewFrustum(Camera cam, Matrix4x4 view, float aspect)
    {
        this.view = view;
        ortho = cam.orthographic;
        near = cam.nearClipPlane;
        far = cam.farClipPlane;
        // Perspective: half size at distance 1; orthographic: half size in world units.
        halfH = ortho ? cam.orthographicSize : MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
        halfW = halfH * aspect;
        normW = MathF.Sqrt(1f + halfW * halfW);
        normH = MathF.Sqrt(1f + halfH * halfH);
    }

    public bool MayContain(Bounds b)
    {
        var c = Vector3.Transform(b.center, view);
        float r = b.extents.Length();
        if (c.Z + r < near || c.Z - r > far) return false;
        if (ortho) return MathF.Abs(c.X) - r <= halfW && MathF.Abs(c.Y) - r <= halfH;
        // Dividing by the side plane's normal length gives a true distance: at 90 degrees halfH is
        // 1 and normH 1.414, so a centre at Y 3, Z 1 passes from radius 1.42.
        return (MathF.Abs(c.X) - halfW * c.Z) / normW <= r && (MathF.Abs(c.Y) - halfH * c.Z) / normH <= r;
    }
}
