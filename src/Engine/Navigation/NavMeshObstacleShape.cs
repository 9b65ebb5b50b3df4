/*
 * Chooses how an obstacle's footprint is carved.
 */
namespace Engine.Navigation;

public enum NavMeshObstacleShape
{
    /// <summary>
    /// Carved upright, whatever the object's rotation.
    /// </summary>
    Capsule,
    Box,
}
