using System.Numerics;

namespace Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its materials (one per draw).</summary>
[DisallowMultiple]
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    internal override Mesh? DrawnMesh
    {
        get
        {
            if (filter is null || !IsAlive(filter)) filter = GetComponent<MeshFilter>();
            var m = filter?.sharedMesh;
            return IsAlive(m) ? m : null;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var m = DrawnMesh;
            if (m is null) return new Bounds(transform.position, Vector3.Zero);
            return RenderMath.TransformBounds(m.bounds, transform.localToWorldMatrix);
        }
    }
}
