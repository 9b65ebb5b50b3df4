using System.Numerics;

namespace Engine.Navigation;

/// <summary>Queries over the meshes of every enabled surface. The mesh has one area, so every area mask but 0 finds it.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>The mesh point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = new NavMeshHit { position = new Vector3(float.PositiveInfinity), distance = float.PositiveInfinity };
        if (areaMask == 0 || !(maxDistance >= 0)) return false;
        var s = NavigationSystem.Current.SurfaceNear(sourcePosition, maxDistance, out _, out var q);
        if (s is null) return false;
        hit = new NavMeshHit { hit = true, position = q, normal = Vector3.UnitY, distance = Vector3.Distance(sourcePosition, q), mask = 1 };
        return true;
    }

    /// <summary>
    /// A path into <paramref name="path"/>: complete when it ends at the goal, partial when it ends at the reachable point
    /// nearest to a goal that is cut off or off the mesh, invalid when the start has no mesh near it. False when invalid.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (areaMask == 0) return false;
        var s = NavigationSystem.Current.SurfaceNear(sourcePosition, NavMeshData.StartSnapRadius, out _, out _);
        if (s is null) return false;
        return s.navMeshData!.CalculatePath(sourcePosition, targetPosition, path) != NavMeshPathStatus.Invalid;
    }

    /// <summary>Traces along the mesh between two points; true, with the point, when a mesh edge blocks the way.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        var s = areaMask == 0 ? null : NavigationSystem.Current.SurfaceNear(sourcePosition, NavMeshData.StartSnapRadius, out _, out _);
        if (s is null)
        {
            hit = new NavMeshHit { hit = true, position = sourcePosition };
            return true;
        }
        return s.navMeshData!.Raycast(sourcePosition, targetPosition, out hit);
    }
}
