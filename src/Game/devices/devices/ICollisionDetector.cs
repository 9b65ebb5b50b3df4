using Engine;

/// <summary>What a projectile does when it touches something.</summary>
public interface ICollisionDetector
{
    void HandleCollision(Collision collision);
    void ReplaceVFX(GameObject? vfx);
}
