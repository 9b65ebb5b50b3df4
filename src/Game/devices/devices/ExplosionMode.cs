/// <summary>When a projectile bursts: at its first collision, at the end of its life, or both.</summary>
[Flags]
public enum ExplosionMode
{
    None = 0,
    Collision = 1,
    LifeTime = 2,
}
