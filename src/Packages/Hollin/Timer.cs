/*
 * Runs a countdown that advances in Tick, called by its owner with the elapsed time, and reports
 * each phase through events. Start refills timeLeft from duration and sets it running; Tick
 * subtracts until zero is reached, then EndTimer raises the end event and starts again when
 * repeating. isRunning decides whether Tick does anything, while lastIsRunning remembers across a
 * pause whether there is a run to resume.
 */
using Engine;

namespace Hollin;

/// <summary>A countdown with no clock of its own: it runs only as far as its owner ticks it.</summary>
public class Timer : ITimerInternal
{
    float duration;
    float timeLeft;
    bool repeat;
    bool isRunning;
    bool lastIsRunning;

    Action? onStart, onStop, onPause, onResume, onEnd;
    Action<TimerState>? onTick;

    public Timer() { }

    public Timer(float duration, bool repeat)
    {
        this.duration = duration;
        this.repeat = repeat;
    }

    public virtual void Tick(float deltaTime)
    {
        if (!isRunning) return;
        timeLeft -= deltaTime;
        if (timeLeft <= 0f)
        {
            // Clamped before the end handlers run, so they read a TimeLeft of 0 rather than the
            // overshoot.
            timeLeft = 0f;
            EndTimer();
        }
        // When a repeating run ends, EndTimer has already restarted it, so listeners get the
        // zero-delta tick from Start first and then this one.
        RaiseTick(deltaTime);
    }

    void EndTimer()
    {
        // Cleared before the handlers are called, so one that calls Start gets a new run that is
        // not switched off afterwards.
        isRunning = false;
        lastIsRunning = false;
        onEnd?.Invoke();
        // A repeating run starts over with the full duration; the overshoot is dropped.
        if (repeat) Start();
    }

    void RaiseTick(float deltaTime) => onTick?.Invoke(new TimerState(timeLeft, deltaTime, Progress, duration));

    public virtual void Start()
    {
        isRunning = true;
        lastIsRunning = true;
        timeLeft = duration;
        onStart?.Invoke();
        RaiseTick(0f);
    }

    public virtual void Restart() => Start();

    public virtual void Stop()
    {
        isRunning = false;
        lastIsRunning = false;
        timeLeft = duration;
        onStop?.Invoke();
    }

    public virtual void Pause()
    {
        isRunning = false;
        onPause?.Invoke();
    }

    public virtual void Resume()
    {
        // False after Stop or an end, in which case the event is still raised but nothing runs.
        isRunning = lastIsRunning;
        onResume?.Invoke();
    }

    public virtual void Reset() => timeLeft = duration;

    /// <summary>
    /// A run in progress keeps its timeLeft until the next refill, though Progress divides by the
    /// new value at once.
    /// </summary>
    public virtual void SetDuration(float duration) => this.duration = duration;

    public virtual void AddTime(float seconds) => timeLeft += seconds;

    public virtual void SubtractTime(float seconds)
    {
        timeLeft -= seconds;
        // Reaching zero here raises no event; a running timer ends on its next Tick.
        if (timeLeft <= 0f) timeLeft = 0f;
    }

    public virtual event Action OnStart { add => onStart += value; remove => onStart -= value; }
    public virtual event Action OnStop { add => onStop += value; remove => onStop -= value; }
    public virtual event Action OnPause { add => onPause += value; remove => onPause -= value; }
    public virtual event Action OnResume { add => onResume += value; remove => onResume -= value; }
    public virtual event Action OnEnd { add => onEnd += value; remove => onEnd -= value; }
    public virtual event Action<TimerState> OnTick { add => onTick += value; remove => onTick -= value; }

    public virtual bool IsRunning => isRunning;

    public virtual float TimeLeft => timeLeft;

    /// <summary>0 at the start of a run, 1 at its end; 0 while more than the duration is left.</summary>
    public virtual float Progress => 1f - MathUtil.Clamp01(timeLeft / duration);

    public bool IsCompleted => MathUtil.Approximately(timeLeft, 0f);
}
