using System.Numerics;

namespace Engine.Navigation;

/// <summary>The answer of a mesh query: whether it hit, where, how far from the query point, and the surface or edge normal.</summary>
public struct NavMeshHit
{
    public bool hit;
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    /// <summary>Area mask of the polygon found; the mesh has one area, so 1 when found.</summary>
    public int mask;
}
