/// <summary>Counts a projectile's life down and says when it has run out.</summary>
public interface ILifeTimeChecker
{
    void DecreaseLifeTime();
    void ResetLifetime(float time);
    event Action OnLifeTimeEnd;
}
