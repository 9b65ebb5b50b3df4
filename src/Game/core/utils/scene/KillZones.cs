using System.Numerics;
using Engine;

namespace Quabo;

/// <summary>Builds kill zones into the scene being made.</summary>
public static class KillZones
{
    /// <summary>A trigger box that removes or rescues whatever enters it.</summary>
    public static GameObject Add(Vector3 center, Vector3 size, string name = "KillZone")
    {
        var go = new GameObject(name);
        go.transform.position = center;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        go.AddComponent<DestroyCollider>();
        return go;
    }

    /// <summary>One wide zone under the level, for whatever falls off it.</summary>
    public static GameObject AddBelowLevel(float floorY = 0f, float halfExtent = 500f, float depth = 20f)
        => Add(new Vector3(0f, floorY - depth - 5f, 0f), new Vector3(2f * halfExtent, 10f, 2f * halfExtent), "KillZone");
}
