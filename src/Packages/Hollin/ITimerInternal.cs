namespace Hollin;

/// <summary>The control side of a timer, held only by its owner.</summary>
public interface ITimerInternal : ITimer
{
    void Tick(float deltaTime);
    void Start();
    void Restart();
    void Stop();
    void Pause();
    void Resume();
    void Reset();
    void SetDuration(float duration);
    void AddTime(float seconds);
    void SubtractTime(float seconds);
}
