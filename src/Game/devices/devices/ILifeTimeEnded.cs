using Engine;

/// <summary>What a projectile does when its life runs out.</summary>
public interface ILifeTimeEnded
{
    void OnLifeTimeEnd();
    void ReplaceVFX(GameObject? vfx);
}
