/*
 * Carries the snapshot a timer hands to its tick listeners, a value copy that does not follow the
 * countdown afterwards.
 */
namespace Hollin;

public struct TimerState
{
    public float timeLeft;
    public float deltaTime;
    public float progress;
    public float duration;

    public TimerState(float timeLeft, float deltaTime, float progress, float duration)
    {
        this.timeLeft = timeLeft;
        this.deltaTime = deltaTime;
        this.progress = progress;
        this.duration = duration;
    }
}
