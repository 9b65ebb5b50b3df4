using System.Numerics;

namespace Engine;

/// <summary>Matrix helpers shared by the camera and the renderer. All matrices are System.Numerics row-vector form.</summary>
static class RenderMath
{
    /// <summary>World box around a local box moved by a matrix.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var center = Vector3.Transform(local.center, m);
        var e = local.extents;
        // Extents of a transformed box: sum of absolute axis contributions.
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(center, ext * 2f);
    }

    /// <summary>
    /// Projection from left-handed camera space (+Z forward) to GL clip space (depth -1 at near, +1 at far).
    /// Keeping the world left-handed all the way means only the face winding needs flipping on the GPU.
    /// </summary>
    public static Matrix4x4 Projection(bool orthographic, float fovDegrees, float orthoSize, float aspect, float near, float far)
    {
        var m = new Matrix4x4();
        float depth = far - near;
        if (orthographic)
        {
            m.M11 = 1f / (orthoSize * aspect);
            m.M22 = 1f / orthoSize;
            m.M33 = 2f / depth;
            m.M43 = -(far + near) / depth;
            m.M44 = 1f;
        }
        else
        {
            float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
            m.M11 = f / aspect;
            m.M22 = f;
            m.M33 = (far + near) / depth;
            m.M43 = -2f * far * near / depth;
            m.M34 = 1f;
        }
        return m;
    }
}
