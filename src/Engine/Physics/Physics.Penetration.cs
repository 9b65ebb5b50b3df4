using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

public static partial class Physics
{
    /// <summary>
    /// Tests two colliders placed at the given poses (their transforms' poses, not where they are now). When they
    /// overlap, <paramref name="direction"/> is the unit direction to move collider A by <paramref name="distance"/> to separate them.
    /// A triangle-mesh collider is tested triangle by triangle against the other, which must be convex.
    /// </summary>
    public static bool ComputePenetration(Collider colliderA, Vector3 positionA, Quaternion rotationA, Collider colliderB, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance)
    {
        ArgumentNullException.ThrowIfNull(colliderA);
        ArgumentNullException.ThrowIfNull(colliderB);
        direction = Vector3.Zero;
        distance = 0f;
        var shapesA = colliderA.QueryShapes();
        var shapesB = colliderB.QueryShapes();
        if (shapesA.Count == 0 || shapesB.Count == 0) return false;
        bool meshA = colliderA.IsTriangleMesh;
        bool meshB = colliderB.IsTriangleMesh;
        if (meshA && meshB) return false;
        var oriA = Quaternion.Normalize(rotationA * colliderA.LocalRotation);
        var oriB = Quaternion.Normalize(rotationB * colliderB.LocalRotation);
        var scaleA = colliderA.transform.lossyScale;
        var scaleB = colliderB.transform.lossyScale;
        var posA = positionA + Vector3.Transform(colliderA.LocalCenter(scaleA), rotationA);
        var posB = positionB + Vector3.Transform(colliderB.LocalCenter(scaleB), rotationB);
        if (meshA) { oriA = Quaternion.Normalize(rotationA); posA = positionA; }
        if (meshB) { oriB = Quaternion.Normalize(rotationB); posB = positionB; }
        bool any = false;
        foreach (var sa in shapesA)
            foreach (var sb in shapesB)
            {
                var a = sa;
                var b = sb;
                if (!NarrowPhase.MprEpa(in a, in b, oriA.ToJ(), oriB.ToJ(), posA.ToJ(), posB.ToJ(), out _, out _, out var n, out float pen, 1e-3f)) continue;
                if (pen <= 0f || pen <= distance) continue;
                any = true;
                distance = pen;
                direction = -Vector3.Normalize(n.ToN());
            }
        return any;
    }
}
