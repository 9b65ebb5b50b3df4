using Engine;

/// <summary>A projectile's life in seconds, counted down by frame time; once spent it says so every frame.</summary>
public class LifeTimeChecker : ILifeTimeChecker
{
    public float TimeToLive;

    event Action? lifeTimeEnd;

    public virtual event Action OnLifeTimeEnd
    {
        add => lifeTimeEnd += value;
        remove => lifeTimeEnd -= value;
    }

    public virtual void DecreaseLifeTime()
    {
        TimeToLive -= Time.deltaTime;
        if (TimeToLive <= 0f) lifeTimeEnd?.Invoke();
    }

    public virtual void ResetLifetime(float time) => TimeToLive = time;
}
