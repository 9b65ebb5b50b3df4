using System.Numerics;

namespace Engine;

/// <summary>
/// A mesh bound to a skeleton of transforms. The bones and root bone are kept for the code that moves
/// meshes between skeletons; the mesh is drawn rigidly at the renderer's object.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;
    public Transform[] bones = Array.Empty<Transform>();
    public Transform? rootBone;

    internal override Mesh? DrawnMesh => IsAlive(sharedMesh) ? sharedMesh : null;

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
