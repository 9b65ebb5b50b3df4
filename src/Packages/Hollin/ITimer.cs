namespace Hollin;

/// <summary>The read side of a timer, for listeners.</summary>
public interface ITimer
{
    event Action OnStart;
    event Action OnStop;
    event Action OnPause;
    event Action OnResume;
    event Action OnEnd;
    event Action<TimerState> OnTick;
    bool IsRunning { get; }
    float TimeLeft { get; }
    float Progress { get; }
}
