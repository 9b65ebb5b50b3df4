using Engine;

/// <summary>One teammate's idle timer: continuous idle time up to a drawn limit, then a new limit and the event.</summary>
public sealed class TeammateWandering
{
    public readonly float lowWanderingTime;
    public readonly float highWanderingTime;
    public float wanderingTime;
    public float wanderingTimer;
    public readonly Teammate teammate;

    public event Action<Teammate>? OnWanderingTimeExceeded;

    public TeammateWandering(Teammate teammate, float lowWanderingTime, float highWanderingTime)
    {
        this.teammate = teammate;
        this.lowWanderingTime = lowWanderingTime;
        this.highWanderingTime = highWanderingTime;
    }

    public void Init() => RandomizeWanderingTime();

    public void RandomizeWanderingTime() => wanderingTime = RandomSource.Range(lowWanderingTime, highWanderingTime);

    public void Process(float deltaTime)
    {
        // A teammate destroyed in play stays in the roster's list; its timer rests.
        if (teammate == null) return;
        if (!teammate.IsInitialized) teammate.Init();
        if (teammate.IsWandering) wanderingTimer += deltaTime;
        else wanderingTimer = 0f;
        if (wanderingTimer < wanderingTime) return;
        wanderingTimer = 0f;
        RandomizeWanderingTime();
        OnWanderingTimeExceeded?.Invoke(teammate);
    }
}
